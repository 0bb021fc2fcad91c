/*
 * Takes the program from its arguments to its exit code. Run answers the asset tools, --version,
 * bad input and --help before RunMode opens the data folder and the log, then turns whatever
 * RunMode throws into a line on stderr and an exit code. RunMode prepares the data folder, the log
 * and the crash reporter in that order, then takes the first mode that matches: preferences dump,
 * friend match, simulation, script, window or headless loop.
 */
using System.Diagnostics;
using Moltrane.Desktop.Input;
using Moltrane.Desktop.Window;
using Moltrane.Game.Online;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Storage;

namespace Moltrane.Desktop;

/// <summary>The executable: reads the command line and runs the mode it names.</summary>
public static class DesktopApp
{
    /// <summary>
    /// Returns 2 for a bad command line, the code a UserFacingException carries, 1 for other
    /// exceptions, or else what the mode itself returned.
    /// </summary>
    public static int Run(string[] argv, TextWriter stdout, TextWriter stderr)
    {
        if (Assets.AssetsCli.Handles(argv)) return Assets.AssetsCli.Run(argv, stdout);
        // like every tool's --version: answers whatever else the line says
        if (argv.Contains("--version"))
        {
            stdout.WriteLine($"moltrane {AppVersion.Text}");
            return 0;
        }
        var parsed = CommandLine.Parse(argv);
        if (!parsed.Ok)
        {
            stderr.WriteLine(CommandLine.ErrorLine(parsed.Error!));
            return 2;
        }
        var args = parsed.Args!;
        if (args.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }

        try
        {
            return RunMode(args, stdout, stderr);
        }
        catch (UserFacingException e)
        {
            stderr.WriteLine($"moltrane: {e.Message}");
            return e.ExitCode;
        }
        catch (StoreUnavailableException e)
        {
            // An unavailable store gets its message only, with no crash report.
            Log.Write(LogLevel.Debug, e.Message);
            stderr.WriteLine($"moltrane: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            // The inner call runs first: the report is written, then its path, or null, goes into
            // the notice. The log is closed only afterwards, in the finally block.
            stderr.WriteLine(CrashReporter.Notice(e, CrashReporter.Report(e)));
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static int RunMode(LaunchArgs args, TextWriter stdout, TextWriter stderr)
    {
        // A relative --data-dir is resolved against the current directory once, so everything
        // below gets the same absolute path.
        var dataDir = Path.GetFullPath(args.DataDir ?? DataPaths.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log and the crash reports live in this folder, so neither is set up yet; the
            // exception carries the reason to stderr.
            throw new UserFacingException($"cannot use the data folder {dataDir}: {e.Message}", 1);
        }
        Log.OpenFile(Path.Combine(dataDir, DataPaths.LogFileName));
        CrashReporter.Install(dataDir);
        Log.Info($"moltrane starting: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");

        // This mode and the next two return before the embedded server and the game host below are
        // set up.
        if (args.DumpPrefs) return DumpPrefs(dataDir, stdout);

        if (args.FriendHost || args.FriendJoin != null) return FriendCli.Run(args, dataDir, stdout, stderr);

        if (args.Simulate is { } matches)
            return Simulator.Run(new SimulateOptions(matches, args.Seed, args.PowerUps, args.Json, args.Parallel, args.RecordDir), stdout, stderr);

        var launch = new GameLaunchOptions
        {
            DataDir = dataDir,
            ApiUrl = args.ApiUrl,
            WorldCupUrl = args.WorldCupUrl,
            HashWindowOffset = args.HashWindowOffset,
            Seed = args.Seed,
            Headless = !args.WantsWindow,
            DeveloperKeys = args.DevKeys,
        };
        // measured and timed runs (frames, screenshots, frame benches) do without the embedded server
        var timedRun = args.Frames != null || args.Screenshot != null || args.BenchFrames != null;
        if (args.WantsWindow) Window.NativeHeap.TuneForWindow();
        // Resolve takes launch by ref and may change it, so make hosts from launch only after this
        // line. Null means no embedded server, which using accepts. The server is disposed when
        // RunMode ends, after the hosts of the script and headless runs.
        using var embeddedServer = timedRun && args.ApiUrl == null ? null : EmbeddedServer.Resolve(ref launch);
        // the game's requests in its first moments would reach the embedded server before it listens
        if (EmbeddedServer.ReadyOf(embeddedServer) is { } serverReady) Moltrane.Platform.Net.HttpWebClient.Shared.SendAfter = serverReady;

        // With --screenshot or --bench-frames the script belongs to the window run below.
        if (args.Script is { } script && args.Screenshot == null && args.BenchFrames == null)
        {
            if (!File.Exists(script)) throw new UserFacingException($"script file not found: {script}", 2);
            using var host = GameFactory.CreateHost(launch);
            return ScriptRunner.Run(host, script, stdout, stderr);
        }

        if (args.WantsWindow)
        {
            var why = DisplayProbe.WhyNoDisplay();
            if (why == null)
                return WindowShell.Run(args, launch, stdout, o => CrashReporter.ArmDrill(GameFactory.CreateHost(o)), EmbeddedServer.ReadyOf(embeddedServer));
            // A picture or a frame bench cannot be had without a window, so these fail, while a
            // plain run goes on headless.
            if (args.Screenshot != null || args.BenchFrames != null)
                throw new UserFacingException($"{(args.Screenshot != null ? "--screenshot" : "--bench-frames")} needs a window: {why}", 1);
            stderr.WriteLine($"moltrane: {why}; running headless");
            launch = launch with { Headless = true };
        }
        return RunHeadless(args, launch, stdout);
    }

    /// <summary>Runs the game with no window and no sound, frame by frame at 1/60 s of game time.</summary>
    private static int RunHeadless(LaunchArgs args, GameLaunchOptions launch, TextWriter stdout)
    {
        using var host = CrashReporter.ArmDrill(GameFactory.CreateHost(launch));
        // Disposed before the host, whose input it was given, as using declarations unwind in
        // reverse order.
        using var recorder = InputRecorder.Create(args, host.Input);
        var sw = Stopwatch.StartNew();
        if (args.Frames is { } n)
        {
            // Runs without sleeping. A quit or the end of a replay stops it early, and --frames 0
            // runs no frame. A recorder may supply the frame time in place of the fixed one.
            for (var i = 0; i < n && !host.QuitRequested && !(recorder?.ReplayFinished ?? false); i++)
            {
                host.RunFrame(recorder?.BeforeFrame(GameHost.HeadlessFrameTime) ?? GameHost.HeadlessFrameTime);
            }
            Log.Info($"headless: {n} frames in {sw.Elapsed.TotalMilliseconds:0} ms");
            return 0;
        }

        // no frame count: keep real time, like the window would, until the game quits or Ctrl+C
        using var stop = new CancellationTokenSource();
        // Cancel = true keeps Ctrl+C from ending the process at once, so the loop stops after the
        // current frame and the recorder, host and log are closed on the way out.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        var next = sw.Elapsed.TotalSeconds;
        while (!host.QuitRequested && !stop.IsCancellationRequested && !(recorder?.ReplayFinished ?? false))
        {
            host.RunFrame(recorder?.BeforeFrame(GameHost.HeadlessFrameTime) ?? GameHost.HeadlessFrameTime);
            // The time the coming frame is due. A frame of 5 ms leaves about 11.7 of its 16.7 ms
            // to sleep. One of 40 ms is about 23.3 ms late, so the schedule restarts from now and
            // the lost time is dropped, not made up by a burst of frames.
            next += GameHost.HeadlessFrameTime;
            var wait = next - sw.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else next = sw.Elapsed.TotalSeconds;
        }
        return 0;
    }

    /// <summary>
    /// Prints key, kind and value separated by tabs, with DeviceIdentity.Hidden in place of a
    /// secret key's value.
    /// </summary>
    private static int DumpPrefs(string dataDir, TextWriter stdout)
    {
        using var store = PrefStore.Open(Path.Combine(dataDir, DataPaths.StoreFileName));
        foreach (var (key, kind, value) in store.Entries())
            stdout.WriteLine($"{OneLine(key)}\t{kind}\t{(DeviceIdentity.IsSecretKey(key) ? DeviceIdentity.Hidden : OneLine(value))}");
        return 0;
    }


    /// <summary>Keeps one key per output line: backslash, tab and line breaks inside a text are escaped.</summary>
    internal static string OneLine(string s)
    {
        if (s.AsSpan().IndexOfAny("\\\t\r\n") < 0) return s;
        // The backslash goes first, or the ones added for tabs and line breaks would be doubled
        // too. A tab becomes \t, while a backslash followed by a t becomes \\t, so the two stay
        // distinct.
        return s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\r", "\\r").Replace("\n", "\\n");
    }
}

/// <summary>A failure caused by what the user asked for: its message is shown as is, with no stack trace.</summary>
public sealed class UserFacingException(string message, int exitCode) : Exception(message)
{
    /// <summary>
    /// Run returns this: 2 for a missing script file, 1 for an unusable data folder or a missing
    /// display.
    /// </summary>
    public int ExitCode { get; } = exitCode;
}
