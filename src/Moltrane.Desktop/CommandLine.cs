/*
 * Turns the argument list into an immutable LaunchArgs, or into one line of error text. Parse
 * walks the arguments once, left to right, and replaces the record with a changed copy for each
 * flag, so a repeated flag keeps its last value; the first bad argument ends the walk. Ranges,
 * blank names and addresses are tested as each flag is read, while rules between flags wait for
 * Check after the walk, so the order of the flags does not matter there. DesktopApp then picks the
 * mode from the finished record, using WantsWindow to tell window runs from the others.
 */
using System.Globalization;

namespace Moltrane.Desktop;

/// <summary>What the command line asked for. Every field has the value of "flag not given" by default.</summary>
public sealed record LaunchArgs
{
    public bool Headless { get; init; }
    /// <summary>Frames to run before quitting; null runs until the game quits.</summary>
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public string? ApiUrl { get; init; }
    public string? WorldCupUrl { get; init; }
    public int? HashWindowOffset { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>
    /// Tells an explicit --seed 1 from the default, which is also 1.
    /// </summary>
    public bool SeedGiven { get; init; }
    public int? Simulate { get; init; }
    public bool PowerUps { get; init; }
    public bool Json { get; init; }
    public int Parallel { get; init; } = 1;
    public string? Script { get; init; }
    public bool DumpPrefs { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Seconds of game time before the screenshot is taken.</summary>
    public float After { get; init; } = 2f;
    public bool Fullscreen { get; init; }
    /// <summary>The developer keys are live (T, H, D, Q, W).</summary>
    public bool DevKeys { get; init; }
    public int? BenchFrames { get; init; }
    /// <summary>With --bench-frames or --screenshot: the window's size instead of 1280x720.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>
    /// Null unless both are set. Check refuses one without the other, so in a parsed record this is
    /// null only when neither was given.
    /// </summary>
    public (int W, int H)? BenchSize => Width is { } w && Height is { } h ? (w, h) : null;
    /// <summary>With --simulate: a folder that receives one pose recording per match.</summary>
    public string? RecordDir { get; init; }
    /// <summary>A pose recording to play in the window.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>A folder that receives a recording of the window's input (for repeatable bug reports).</summary>
    public string? RecordInputDir { get; init; }
    /// <summary>An input recording to play back instead of the devices.</summary>
    public string? ReplayInputFile { get; init; }
    /// <summary>Headless: open a friend room on --api-url and play it.</summary>
    public bool FriendHost { get; init; }
    /// <summary>Headless: join the friend room with this code on --api-url.</summary>
    public string? FriendJoin { get; init; }
    public bool Help { get; init; }

    /// <summary>True when this run opens the window (no headless-only mode was asked for).</summary>
    public bool WantsWindow => !Headless && Simulate == null && (Script == null || Screenshot != null || BenchFrames != null) && !DumpPrefs;
}

/// <summary>Parses the desktop app's flags. Bad input gives one line that says what is wrong and how to call.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: moltrane [--headless] [--frames N] [--data-dir DIR] [--api-url URL] [--worldcup-url URL] [--hash-offset N] [--seed N] " +
        "[--simulate N [--powerups] [--json] [--parallel K]] [--script FILE] [--dump-prefs] " +
        "[--screenshot FILE [--after SECONDS]] [--fullscreen] [--dev-keys] [--bench-frames N [--width W --height H] [--script FILE]] [--record DIR] [--replay FILE] [--record-input DIR] [--replay-input FILE] [--friend-host | --friend-join CODE]";

    /// <summary>
    /// Parse fills exactly one of the two: Args on success, Error otherwise.
    /// </summary>
    public readonly record struct Result(LaunchArgs? Args, string? Error)
    {
        public bool Ok => Args != null;
    }

    /// <summary>
    /// Flag names are case-sensitive. Help is a flag like the rest: the other arguments are still
    /// parsed and checked, so "--help --json" gives the --json conflict and not the usage.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> argv)
    {
        var a = new LaunchArgs();
        // After defaults to 2, so the record alone cannot tell "--after 2" from no --after, and
        // Check needs to know.
        var afterGiven = false;
        for (var i = 0; i < argv.Count; i++)
        {
            var flag = argv[i];
            string? inlineValue = null;
            var eq = flag.IndexOf('=');
            // Splits "--seed=5" into "--seed" and "5" at the first '=', so the value may itself
            // contain '='. The name needs a character after the dashes: "--=x" has its '=' at
            // index 2, stays whole and ends as an unknown flag.
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = flag[(eq + 1)..];
                flag = flag[..eq];
            }

            // Shared by Value, Int and the cases below, and fresh for each argument. A case may
            // store a useless value in the record after a failure, because the test after the
            // switch then drops the whole record.
            string? error = null;
            // a flag takes a value exactly when its case below asks for one
            var takesValue = false;
            // Takes the inline value if there is one, even an empty one, else the next argument,
            // moving i past it so that the loop does not read it as a flag. An argument that
            // starts with "--" is left alone: "--frames --headless" reports that --frames needs a
            // value. A single dash passes, so "--seed -5" fails later, at the number.
            string Value()
            {
                takesValue = true;
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= argv.Count || argv[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{flag} needs a value";
                    return "";
                }
                return argv[++i];
            }
            // Both bounds are included. NumberStyles.None allows digits only, so signs, spaces and
            // separators are refused, and a number too big for int fails to parse and gets the
            // same message. A missing value keeps the message from Value.
            int Int(int min, int max)
            {
                var v = Value();
                if (error != null) return 0;
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    error = $"{flag} wants a whole number from {min} to {max}, not '{v}'";
                return n;
            }

            switch (flag)
            {
                case "--headless": a = a with { Headless = true }; break;
                case "--frames": a = a with { Frames = Int(0, 100_000_000) }; break;
                case "--data-dir":
                    var dir = Value();
                    // An inline "--data-dir=" gets past Value with an empty string, so blanks are
                    // caught here.
                    if (error == null && dir.Trim().Length == 0) error = "--data-dir needs a folder";
                    a = a with { DataDir = dir };
                    break;
                // Arguments are evaluated left to right, so Value has run, and may have set error,
                // before Url looks at it. The NonEmpty calls below depend on the same order.
                case "--api-url": a = a with { ApiUrl = Url(flag, Value(), ref error) }; break;
                case "--worldcup-url": a = a with { WorldCupUrl = Url(flag, Value(), ref error) }; break;
                case "--hash-offset": a = a with { HashWindowOffset = Int(0, 32) }; break;
                case "--seed":
                    // Parsed here and not through Int, since a seed may use the whole ulong range.
                    var s = Value();
                    if (error != null) break;
                    if (ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        a = a with { Seed = seed, SeedGiven = true };
                    else error = $"--seed wants a whole number from 0, not '{s}'";
                    break;
                case "--simulate": a = a with { Simulate = Int(1, 1_000_000) }; break;
                case "--powerups": a = a with { PowerUps = true }; break;
                case "--json": a = a with { Json = true }; break;
                case "--parallel": a = a with { Parallel = Int(1, 256) }; break;
                case "--script": a = a with { Script = NonEmpty(flag, Value(), ref error) }; break;
                case "--dump-prefs": a = a with { DumpPrefs = true }; break;
                case "--screenshot": a = a with { Screenshot = NonEmpty(flag, Value(), ref error) }; break;
                case "--after":
                    var t = Value();
                    afterGiven = true;
                    if (error != null) break;
                    // The Float style accepts forms such as "1.5" and "1e2" (100 seconds), and the
                    // invariant culture keeps '.' as the decimal point whatever the system's
                    // language. NaN and infinity are refused.
                    if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) && float.IsFinite(secs) && secs is >= 0 and <= 3600)
                        a = a with { After = secs };
                    else error = $"--after wants seconds from 0 to 3600, not '{t}'";
                    break;
                case "--fullscreen": a = a with { Fullscreen = true }; break;
                case "--dev-keys": a = a with { DevKeys = true }; break;
                case "--bench-frames": a = a with { BenchFrames = Int(1, 10_000_000) }; break;
                case "--width": a = a with { Width = Int(320, 16384) }; break;
                case "--height": a = a with { Height = Int(200, 16384) }; break;
                case "--record": a = a with { RecordDir = NonEmpty(flag, Value(), ref error) }; break;
                case "--replay": a = a with { ReplayFile = NonEmpty(flag, Value(), ref error) }; break;
                case "--record-input": a = a with { RecordInputDir = NonEmpty(flag, Value(), ref error) }; break;
                case "--replay-input": a = a with { ReplayInputFile = NonEmpty(flag, Value(), ref error) }; break;
                case "--friend-host": a = a with { FriendHost = true }; break;
                // NonEmpty refuses a blank code, so an accepted one still has at least one
                // character after trimming.
                case "--friend-join": a = a with { FriendJoin = NonEmpty(flag, Value(), ref error).Trim() }; break;
                case "--help" or "-h": a = a with { Help = true }; break;
                default:
                    // A stray value also lands here: in "--headless true" the word "true" is an
                    // unexpected argument.
                    error = flag.StartsWith('-') ? $"unknown flag '{flag}'" : $"unexpected argument '{flag}'";
                    break;
            }
            // takesValue is set only when a case called Value, so "--headless=1" is refused here.
            // An earlier error is kept, as it names the first problem.
            if (error == null && inlineValue != null && !takesValue) error = $"{flag} takes no value";
            if (error != null) return new Result(null, error);
        }

        var conflict = Check(a, afterGiven);
        return conflict == null ? new Result(a, null) : new Result(null, conflict);
    }

    /// <summary>The one line printed for bad input: what is wrong, then how to call.</summary>
    public static string ErrorLine(string error) => $"moltrane: {error}; {Usage}";

    /// <summary>
    /// Returns the message of the first broken rule between flags, or null. Some tests lean on the
    /// ones before them, so keep their order.
    /// </summary>
    private static string? Check(LaunchArgs a, bool afterGiven)
    {
        // "--parallel 1" equals the default, so it passes without --simulate.
        if (a.Simulate == null && (a.PowerUps || a.Json || a.Parallel != 1))
            return "--powerups, --json and --parallel go with --simulate";
        if (afterGiven && a.Screenshot == null) return "--after goes with --screenshot";
        // a script may drive the window up to its screenshot, or to the screen the frame bench measures
        var modes = (a.Simulate != null ? 1 : 0) + (a.Script != null && a.Screenshot == null && a.BenchFrames == null ? 1 : 0) + (a.DumpPrefs ? 1 : 0)
                    + (a.Screenshot != null ? 1 : 0) + (a.BenchFrames != null ? 1 : 0);
        // "--script f --screenshot g" counts 1, as the script then only leads up to the picture,
        // while "--script f --simulate 5" counts 2 and is refused.
        if (modes > 1) return "choose one of --simulate, --script, --dump-prefs, --screenshot and --bench-frames";
        if (a.Headless && (a.Screenshot != null || a.BenchFrames != null || a.Fullscreen))
            return "--screenshot, --bench-frames and --fullscreen need the window, not --headless";
        // Past this test, Width alone stands for both in the next one.
        if ((a.Width == null) != (a.Height == null)) return "--width and --height go together";
        if (a.Width != null && a.BenchFrames == null && a.Screenshot == null) return "--width and --height go with --bench-frames or --screenshot";
        if (a.RecordDir != null && a.Simulate == null) return "--record goes with --simulate (it saves each match's recording)";
        // A replay may go with --screenshot or --bench-frames, which use the window, but a script
        // is refused even then.
        if (a.ReplayFile != null && (a.Headless || a.Simulate != null || a.Script != null)) return "--replay plays a recording in the window";
        if (a.RecordInputDir != null && a.ReplayInputFile != null) return "--record-input and --replay-input cannot be used together";
        if (a.FriendHost || a.FriendJoin != null)
        {
            if (a.FriendHost && a.FriendJoin != null) return "choose one of --friend-host and --friend-join";
            // Requiring --headless also rules out --screenshot, --bench-frames, --fullscreen and
            // --replay, through the tests above, so the next test names only what is left.
            if (!a.Headless || a.ApiUrl == null) return "--friend-host and --friend-join go with --headless and --api-url";
            if (a.Simulate != null || a.DumpPrefs || a.RecordInputDir != null || a.ReplayInputFile != null)
                return "--friend-host and --friend-join play a friend match (a --script may press the buttons)";
        }
        return null;
    }

    /// <summary>
    /// Accepts an absolute http or https address and drops its trailing slashes, so it reads the
    /// same with or without them. An error already set by Value is kept.
    /// </summary>
    private static string Url(string flag, string value, ref string? error)
    {
        if (error != null) return value;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            error = $"{flag} wants an http:// or https:// address, not '{value}'";
        return value.TrimEnd('/');
    }

    /// <summary>
    /// Refuses a blank value but returns a good one untrimmed, so spaces around a path stay.
    /// Whether the file or folder exists is not tested here.
    /// </summary>
    private static string NonEmpty(string flag, string value, ref string? error)
    {
        if (error == null && value.Trim().Length == 0) error = $"{flag} needs a file or folder name";
        return value;
    }
}
