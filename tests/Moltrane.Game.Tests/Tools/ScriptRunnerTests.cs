/*
 * Checks the script runner, which drives a headless game from timed text lines and prints dumps as
 * one JSON object per line. Run plays a whole script on a fresh host and returns the exit code
 * with both outputs, and Lines parses the dumps. The tests cover first-launch values, error
 * messages, dump formats, clicks and calls. The last one checks that scripts keep working while a
 * frame override holds the game clock still.
 */
using System.Text.Json;
using Moltrane.Game.GameState;
using Moltrane.Game.Tools;
using Moltrane.Game.World;

namespace Moltrane.Game.Tests.Tools;

public class ScriptRunnerTests
{
    /// <summary>
    /// Without options the store is kept in memory, so scripts leave nothing on disk and cannot
    /// affect each other. The name test.script is what error messages put before the line number.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string script, GameLaunchOptions? options = null)
    {
        using var host = GameFactory.CreateHost(options ?? new GameLaunchOptions { InMemoryStore = true, Headless = true });
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ScriptRunner.RunText(host, script, stdout, stderr, "test.script");
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Splits on line breaks and drops the empty last piece, so a script without dumps gives an
    /// empty list.
    /// </summary>
    private static List<JsonElement> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    /// <summary>
    /// Uses a real folder instead of the in-memory store, because the values must also be found in
    /// the file after the host is closed.
    /// </summary>
    [Fact]
    public void FreshDataFolder_DumpShowsTheFirstLaunchKeys()
    {
        // A new GUID gives each run an unused folder, which is what makes this a first launch.
        var dir = Path.Combine(Path.GetTempPath(), "moltrane-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, err) = Run("""
                # first launch
                1.0 dump prefs
                1.0 quit
                """, new GameLaunchOptions { DataDir = dir, Headless = true });
            Assert.True(code == 0, err);
            var dump = Assert.Single(Lines(output));
            // The raw text is compared because a parsed number could not tell 1.0 from 1.
            Assert.Equal("1.0", dump.GetProperty("t").GetRawText());
            Assert.Equal("prefs", dump.GetProperty("dump").GetString());
            var values = dump.GetProperty("values");
            Assert.Equal(1, values.GetProperty("firstStartStatus").GetInt32());
            Assert.Equal(1, values.GetProperty("twoButtonsToggleStatus").GetInt32());
            Assert.Equal(0, values.GetProperty("replaysToggleStatus").GetInt32());
            Assert.Equal(0, values.GetProperty("playedGameCount").GetInt32());
            Assert.Equal(1, values.GetProperty("currentCam_").GetInt32());
            Assert.Equal("NetLost", values.GetProperty("netStatus_").GetString());

            // and the store file holds them for --dump-prefs
            using var store = Moltrane.Platform.Storage.PrefStore.Open(Path.Combine(dir, Moltrane.Platform.Storage.DataPaths.StoreFileName));
            var entries = store.Entries().ToList();
            Assert.Contains(("firstStartStatus", "int", "1"), entries);
            Assert.Contains(("netStatus_", "text", "NetLost"), entries);
        }
        finally
        {
            // Pooled SQLite connections can keep the store file open, which on Windows would block
            // the delete.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Failing to remove the temporary folder must not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row breaks one thing: the object, component, operation, argument, verb, time, key
    /// action, key name, number or button. The value 5000000000 is a whole number but too large for
    /// 32 bits, so its message gives the range.
    /// </summary>
    [Theory]
    [InlineData("0.5 call NoSuchObject MainScript newRound", "no object named \"NoSuchObject\"")]
    [InlineData("0.5 call MainObj NoSuchComponent newRound", "has no component NoSuchComponent")]
    [InlineData("0.5 call MainObj MainScript noSuchOperation", "has no public operation noSuchOperation")]
    [InlineData("0.5 call MainObj MainScript gainGoldAnim lots", "cannot take (lots)")]
    [InlineData("0.5 fly MainObj", "unknown verb \"fly\"")]
    [InlineData("soon quit", "is not a time")]
    [InlineData("0.5 key press Space", "must be down, up or tap")]
    [InlineData("0.5 key tap Hyperspace", "unknown key")]
    [InlineData("0.5 set-int currentGold_ many", "is not an integer")]
    [InlineData("0.5 set-int currentGold_ 5000000000", "\"5000000000\" is not an integer from -2147483648 to 2147483647")]
    [InlineData("0.5 click menuTitle", "has no button")]
    public void BadAction_PrintsAReadableLine_AndExits3(string line, string message)
    {
        var (code, _, err) = Run(line + "\n0.6 dump prefs\n");
        Assert.Equal(3, code);
        Assert.Contains("test.script:1:", err);
        Assert.Contains(message, err);
    }

    /// <summary>
    /// Three of the lines ask for a dump and the rest only set values, so exactly three lines of
    /// output are expected, in script order.
    /// </summary>
    [Fact]
    public void Dumps_HaveTheDocumentedForms()
    {
        var (code, output, err) = Run("""
            0.5 set-int currentGold_ 150
            0.5 set-text myUserNickName Ada Lovelace
            0.5 set-text currentHash 0123456789abcdef0123456789abcdef
            0.5 set-text phone_id 123456
            0.5 set-text myRUserID 42_123456
            0.5 set-text myUserID 42
            1.25 dump pos BluePlayer2
            2 dump fields MainObj MainScript
            2 dump prefs
            """);
        Assert.True(code == 0, err);
        var lines = Lines(output);
        Assert.Equal(3, lines.Count);

        var pos = lines[0];
        Assert.Equal("1.25", pos.GetProperty("t").GetRawText());
        Assert.Equal("pos", pos.GetProperty("dump").GetString());
        Assert.Equal("BluePlayer2", pos.GetProperty("object").GetString());
        Assert.Equal(3, pos.GetProperty("pos").GetArrayLength());
        Assert.Equal(3, pos.GetProperty("euler").GetArrayLength());

        var fields = lines[1];
        // The script says 2, yet the time is printed as 2.0. Whole seconds keep one decimal, while
        // 1.25 above is printed as it is.
        Assert.Equal("2.0", fields.GetProperty("t").GetRawText());
        Assert.Equal("MainScript", fields.GetProperty("component").GetString());
        Assert.Equal(3, fields.GetProperty("values").GetProperty("goalThreshold").GetInt32());
        Assert.True(fields.GetProperty("values").GetProperty("canGoal").GetBoolean());

        var prefs = lines[2].GetProperty("values");
        Assert.Equal(150, prefs.GetProperty("currentGold_").GetInt32());
        Assert.Equal("Ada Lovelace", prefs.GetProperty("myUserNickName").GetString());
        // the hash and the ids it derives from are there, but never printed; the public user id is
        foreach (var secret in new[] { "currentHash", "phone_id", "myRUserID" })
            Assert.Equal("(hidden)", prefs.GetProperty(secret).GetString());
        Assert.Equal("42", prefs.GetProperty("myUserID").GetString());
        // The digits 123456 occur in the hash, in phone_id and in myRUserID, so this one search
        // would reveal a leak of any of them anywhere in the output.
        Assert.DoesNotContain("123456", output);
    }

    /// <summary>
    /// Clicks go through the same three menus a player would use. Escape follows at 1.0 and the
    /// dump at 1.5, which leaves the pause half a second to take hold.
    /// </summary>
    [Fact]
    public void ScriptedMatch_ClickStartsAOnePlayerMatch_AndTheBackKeyPauses()
    {
        var (code, output, err) = Run("""
            0.5 click onePlayerButton
            0.6 click _1playerStartButton
            0.7 click matchOptionsStartButton
            1.0 key tap Escape
            1.5 dump fields MainObj MainScript
            1.5 quit
            """);
        Assert.True(code == 0, err);
        var values = Assert.Single(Lines(output)).GetProperty("values");
        Assert.True(values.GetProperty("_1player").GetBoolean());
        Assert.True(values.GetProperty("cpuMode").GetBoolean());
        Assert.True(values.GetProperty("stoppedFlag").GetBoolean());
    }

    /// <summary>
    /// The gold is added over time by a routine, so the dump waits 2.5 s after the call.
    /// </summary>
    [Fact]
    public void Call_StartsRoutineOperations_AndPassesIntArguments()
    {
        var (code, output, err) = Run("""
            0.5 call MainObj MainScript gainGoldAnim 50
            3 dump prefs
            """);
        Assert.True(code == 0, err);
        // 150 first-run gold plus the 50 of the animation
        Assert.Equal(200, Assert.Single(Lines(output)).GetProperty("values").GetProperty("currentGold_").GetInt32());
    }

    /// <summary>Takes the frames for a while (as a friend match does) and notes what the input said in each.</summary>
    private sealed class KeyWatcher(Moltrane.Platform.GameHost host, float until) : Moltrane.Platform.IFrameOverride
    {
        public readonly List<(float Clock, bool Space, bool Enter)> Frames = new();

        public bool Frame(float unscaledDelta)
        {
            Frames.Add((host.FrameClock, host.Input.GetKey(Moltrane.Platform.Input.Key.Space), host.Input.GetKey(Moltrane.Platform.Input.Key.Enter)));
            // Returning false gives the frames back to the game. The test later finds
            // host.Override cleared.
            return host.FrameClock < until;
        }
    }

    /// <summary>
    /// Runs the same script in both ways: attached to a host that the test steps itself, and run by
    /// RunText, which steps the host until the script quits.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhileAnOverrideHasTheFrames_TheScriptGoesOn_AndItsKeysReachTheOverride(bool attached)
    {
        using var host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true });
        host.Start();
        host.RunSeconds(0.2f);
        // Taken before the override is installed, so the later difference leaves out the 0.2 s
        // already played.
        var gameClock = host.Time.UnscaledTime;
        var watcher = new KeyWatcher(host, until: 2.0f);
        host.Override = watcher;
        const string script = """
            0.5 key down Space
            1.0 key up Space
            1.2 key tap Enter
            1.5 set-int currentGold_ 77
            2.5 quit
            """;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        if (attached)
        {
            // Starting from 0.2 s, another 2.4 s reaches 2.6, just past the script's quit at 2.5.
            using (ScriptRunner.AttachText(host, script, stdout, stderr)) host.RunSeconds(2.4f);
        }
        else Assert.Equal(0, ScriptRunner.RunText(host, script, stdout, stderr));
        Assert.Equal("", stderr.ToString());

        Assert.Null(host.Override);
        // the game's own clock stood still under the override and goes on after it; the frame clock went on throughout
        Assert.InRange(host.Time.UnscaledTime - gameClock, 0.3f, 0.6f);
        Assert.InRange(host.FrameClock, 2.39f, 2.61f);
        // a key set at the end of one frame is read by the next: Space held from 0.5 to 1.0, Enter for one frame
        var space = watcher.Frames.Where(f => f.Space).Select(f => f.Clock).ToList();
        Assert.InRange(space.Min(), 0.5f, 0.54f);
        Assert.InRange(space.Max(), 0.99f, 1.02f);
        // A tap must be seen as held in exactly one frame: none would mean it was lost, two that
        // it was released late.
        Assert.Single(watcher.Frames, f => f.Enter);
        // The value was set at 1.5, while the override still had the frames, so store actions also
        // run then.
        Assert.Equal(77, host.Store.Get(Keys.currentGold_));
    }
}
