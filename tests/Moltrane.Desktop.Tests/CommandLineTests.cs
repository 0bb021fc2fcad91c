/*
 * Fixes what the program accepts on its command line and how it answers. CommandLine.Parse returns
 * either arguments or an error text, and DesktopApp.Run turns such an error into an exit code and
 * a usage line. The parsing tests name files and addresses without creating or contacting them, so
 * parsing must not depend on them. Only the preference dump works on disk, in a temporary
 * directory of its own.
 */
namespace Moltrane.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoFlags_OpenTheWindowWithDefaults()
    {
        var r = CommandLine.Parse([]);
        Assert.True(r.Ok);
        Assert.True(r.Args!.WantsWindow);
        Assert.Equal(1UL, r.Args.Seed);
        // Null, not 0, marks a frame count that was not given.
        Assert.Null(r.Args.Frames);
    }

    [Fact]
    public void EveryFlag_IsRead()
    {
        // The flags are spread over several calls because not all of them may be combined, as the
        // refusals further down show.
        var a = CommandLine.Parse(["--headless", "--frames", "600", "--data-dir", "/tmp/x", "--api-url", "http://127.0.0.1:5080/",
            "--worldcup-url", "https://cup.example", "--seed", "7", "--replay-input", "in.txt"]).Args!;
        Assert.True(a.Headless);
        Assert.Equal(600, a.Frames);
        Assert.Equal("/tmp/x", a.DataDir);
        // The slash at the end of the given address is dropped; the cup address, given without
        // one, comes back unchanged.
        Assert.Equal("http://127.0.0.1:5080", a.ApiUrl);
        Assert.Equal("https://cup.example", a.WorldCupUrl);
        Assert.Equal(7UL, a.Seed);
        Assert.Equal("in.txt", a.ReplayInputFile);
        // Without --headless the window is the default, as the first test shows, so the flag has
        // to switch this off.
        Assert.False(a.WantsWindow);

        // A value may be the next argument or follow an equals sign, as in --seed=3 here and
        // --height=1080 below.
        var sim = CommandLine.Parse(["--simulate", "20", "--powerups", "--json", "--parallel", "4", "--seed=3"]).Args!;
        Assert.Equal((20, true, true, 4, 3UL), (sim.Simulate!.Value, sim.PowerUps, sim.Json, sim.Parallel, sim.Seed));

        var shot = CommandLine.Parse(["--screenshot", "out/shot.png", "--after", "2.5", "--fullscreen"]).Args!;
        Assert.Equal(("out/shot.png", 2.5f, true), (shot.Screenshot, shot.After, shot.Fullscreen));
        Assert.Equal(600, CommandLine.Parse(["--bench-frames", "600"]).Args!.BenchFrames);
        // the developer keys are off unless asked for
        Assert.False(CommandLine.Parse([]).Args!.DevKeys);
        Assert.True(CommandLine.Parse(["--dev-keys"]).Args!.DevKeys);
        Assert.Equal((1920, 1080), CommandLine.Parse(["--bench-frames", "60", "--width", "1920", "--height=1080"]).Args!.BenchSize);
        // Without --width and --height the size stays null, so a caller can tell "not given" from
        // a real size.
        Assert.Null(CommandLine.Parse(["--bench-frames", "60"]).Args!.BenchSize);
        // a script may take the frame bench to the screen it measures (a match), in the window
        var bench = CommandLine.Parse(["--bench-frames", "60", "--script", "match.txt"]).Args!;
        Assert.Equal(("match.txt", true), (bench.Script, bench.WantsWindow));
        Assert.True(CommandLine.Parse(["--dump-prefs", "--data-dir", "d"]).Args!.DumpPrefs);
        Assert.Equal("s.txt", CommandLine.Parse(["--headless", "--script", "s.txt"]).Args!.Script);
        Assert.Equal("rec", CommandLine.Parse(["--simulate", "1", "--record", "rec"]).Args!.RecordDir);
        Assert.Equal("m.replay", CommandLine.Parse(["--replay", "m.replay"]).Args!.ReplayFile);
        Assert.Equal("rec", CommandLine.Parse(["--record-input", "rec"]).Args!.RecordInputDir);
        var host = CommandLine.Parse(["--headless", "--api-url", "http://h:1", "--friend-host", "--script", "s.txt", "--frames", "900"]).Args!;
        Assert.Equal((true, null, "s.txt", 900), (host.FriendHost, host.FriendJoin, host.Script, host.Frames));
        // Spaces around the code are trimmed off before it is stored.
        Assert.Equal("ABC234", CommandLine.Parse(["--headless", "--api-url", "http://h:1", "--friend-join", " ABC234 "]).Args!.FriendJoin);
    }

    /// <summary>
    /// Each row holds a part of the expected message, then the arguments, which params gathers into
    /// argv. NaN needs a row of its own because it can parse as a number and yet is no length of
    /// time. In "--data-dir --headless" the second flag is not taken as the directory, so the value
    /// counts as missing. From "go with --simulate" on, most rows use flags that are valid alone
    /// but are refused for what they are combined with or lack.
    /// </summary>
    [Theory]
    [InlineData("unknown flag '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames wants a whole number", "--frames", "ten")]
    [InlineData("--frames wants a whole number", "--frames", "-5")]
    [InlineData("--seed wants a whole number", "--seed", "1.5")]
    [InlineData("--simulate wants a whole number", "--simulate", "0")]
    [InlineData("--parallel wants a whole number", "--simulate", "3", "--parallel", "0")]
    [InlineData("--after wants seconds", "--screenshot", "a.png", "--after", "NaN")]
    [InlineData("--after wants seconds", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("--api-url wants an http", "--api-url", "ftp://x")]
    [InlineData("--api-url wants an http", "--api-url", "not a url")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("go with --simulate", "--json")]
    [InlineData("--after goes with --screenshot", "--after", "2")]
    [InlineData("choose one of", "--simulate", "2", "--dump-prefs")]
    [InlineData("need the window", "--headless", "--screenshot", "a.png")]
    [InlineData("cannot be used together", "--record-input", "d", "--replay-input", "f")]
    [InlineData("--record goes with --simulate", "--record", "d")]
    [InlineData("go with --headless and --api-url", "--friend-host")]
    [InlineData("go with --headless and --api-url", "--headless", "--friend-join", "ABC234")]
    [InlineData("choose one of --friend-host and --friend-join", "--headless", "--api-url", "http://h:1", "--friend-host", "--friend-join", "ABC234")]
    [InlineData("--friend-join needs a value", "--headless", "--friend-join")]
    [InlineData("play a friend match", "--headless", "--api-url", "http://h:1", "--friend-host", "--simulate", "2")]
    [InlineData("--width and --height go together", "--bench-frames", "9", "--width", "800")]
    [InlineData("go with --bench-frames or --screenshot", "--width", "800", "--height", "600")]
    [InlineData("--height wants a whole number", "--bench-frames", "9", "--width", "800", "--height", "0")]
    public void BadInput_IsRefusedWithAReason(string reason, params string[] argv)
    {
        var r = CommandLine.Parse(argv);
        Assert.False(r.Ok);
        // Only a part of the message is compared, so its other words may change without breaking
        // the rows.
        Assert.Contains(reason, r.Error);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--seed")]
    public void BadInput_ExitsWithTwoAndOneUsageLine(params string[] argv)
    {
        // Run writes to the writers it is given, so both streams can be checked without a real
        // console.
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = DesktopApp.Run(argv, stdout, stderr);
        Assert.Equal(2, code);
        // The complaint goes to stderr alone, so a script that reads stdout gets nothing it could
        // mistake for a result.
        Assert.Equal("", stdout.ToString());
        // Empty entries are removed so that the line break at the end doesn't count as a second
        // line.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("usage: moltrane", lines[0]);
    }

    [Fact]
    public void DumpPrefs_PrintsSortedKeysWithKindsAndKeepsOneKeyPerLine()
    {
        var dir = Directory.CreateTempSubdirectory("moltrane-dump-").FullName;
        try
        {
            // The inner block closes the store before Run opens the same directory, so the dump
            // shows what was kept on disk.
            using (var store = Moltrane.Platform.Storage.PrefStore.Open(Path.Combine(dir, Moltrane.Platform.Storage.DataPaths.StoreFileName)))
            {
                // The keys are set out of alphabetical order, so printing them in the order of
                // insertion would fail.
                store.SetInt("b_count", 3);
                // Printed raw, the line break and the tab would split one entry over two lines and
                // add a column. The dump must write them as a backslash and a letter.
                store.SetString("a_name", "two\nlines\tand tab");
                store.SetInt("c_neg", -1);
                // the hash and the ids it derives from are there, but never printed; the public user id is
                store.SetString("currentHash", "0123456789abcdef0123456789abcdef");
                store.SetString("phone_id", "123456");
                store.SetString("myRUserID", "42_123456");
                store.SetString("myUserID", "42");
            }
            var stdout = new StringWriter();
            Assert.Equal(0, DesktopApp.Run(["--dump-prefs", "--data-dir", dir], stdout, new StringWriter()));
            // Each line is key, kind and value with tabs between them. A hidden entry keeps its
            // key and kind, and only the value is replaced. The comparison is exact, so even a
            // carriage return before the line break would fail.
            Assert.Equal(["a_name\ttext\ttwo\\nlines\\tand tab", "b_count\tint\t3", "c_neg\tint\t-1", "currentHash\ttext\t(hidden)",
                    "myRUserID\ttext\t(hidden)", "myUserID\ttext\t42", "phone_id\ttext\t(hidden)"],
                stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            // This stands in finally so that the directory goes away even when an assertion fails.
            Directory.Delete(dir, true);
        }
    }
}
