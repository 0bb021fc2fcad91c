/*
 * Checks how the online settings are read from a JSON file in the data directory and then
 * overridden by launch options. Load combines both sources, while FromFile reads the file alone
 * and reports members it cannot use. Every test writes to its own temporary directory and deletes
 * it in a finally block, so a failed assertion leaves nothing behind for the next run.
 */
using Moltrane.Game.Online;
using Moltrane.Game.World;

namespace Moltrane.Game.Tests.Online;

public sealed class OnlineSettingsTests
{
    /// <summary>
    /// The command line wins over the file for the address. An offset of 40 lies outside 0 to 32
    /// and falls back to the default, as do a missing offset, a file that is not JSON and a file
    /// that does not exist.
    /// </summary>
    [Theory]
    [InlineData("""{"apiUrl":"http://10.0.0.5:5080","hashWindowOffset":12}""", null, "http://10.0.0.5:5080", 12)]
    [InlineData("""{"apiUrl":"http://10.0.0.5:5080","hashWindowOffset":40}""", null, "http://10.0.0.5:5080", OnlineHash.DefaultWindowOffset)]
    [InlineData("""{"apiUrl":"http://10.0.0.5:5080"}""", "http://127.0.0.1:9000", "http://127.0.0.1:9000", OnlineHash.DefaultWindowOffset)]
    [InlineData("not json", null, "", OnlineHash.DefaultWindowOffset)]
    [InlineData(null, null, "", OnlineHash.DefaultWindowOffset)]
    public void FileThenCommandLine_Addresses(string? file, string? commandLine, string api, int offset)
    {
        var dir = Directory.CreateTempSubdirectory("moltrane-settings").FullName;
        try
        {
            if (file != null) File.WriteAllText(Path.Combine(dir, OnlineSettings.FileName), file);
            var s = OnlineSettings.Load(new GameLaunchOptions { DataDir = dir, ApiUrl = commandLine });
            Assert.Equal(api, s.ApiBaseAddress);
            // No case names a World Cup address, so Load must use the API address for it,
            // including one that came from the command line.
            Assert.Equal(api, s.WorldCupBaseAddress);
            Assert.Equal(offset, s.HashWindowOffset);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A bad member costs only itself: a text offset is dropped while the address beside it still
    /// counts, and the reverse. Names are case sensitive, so apiURL is reported as unknown.
    /// FromFile does not copy the API address to the World Cup address as Load does.
    /// </summary>
    [Theory]
    [InlineData("""{"apiUrl":"http://10.0.0.5:5080","hashWindowOffset":"12"}""", "http://10.0.0.5:5080", "", 8, "\"hashWindowOffset\" should be a whole number from 0 to 32, not a text")]
    [InlineData("""{"hashWindowOffset":12.5,"apiUrl":"http://10.0.0.5:5080"}""", "http://10.0.0.5:5080", "", 8, "not 12.5")]
    [InlineData("""{"apiUrl":5080,"hashWindowOffset":12}""", "", "", 12, "\"apiUrl\" should be a text, not a number")]
    [InlineData("""{"apiUrl":"http://a:1","worldCupUrl":null}""", "http://a:1", "", 8, "\"worldCupUrl\" should be a text, not null")]
    [InlineData("""{"apiURL":"http://a:1","worldCupUrl":"http://w:2"}""", "", "http://w:2", 8, "\"apiURL\" is not a setting")]
    [InlineData("""["http://a:1"]""", "", "", 8, "holds an array, not an object")]
    public void UnusableMember_IsReportedAndIgnored_AndTheOthersCount(string file, string api, string worldCup, int offset, string message)
    {
        var dir = Directory.CreateTempSubdirectory("moltrane-settings").FullName;
        var lines = new List<string>();
        try
        {
            var path = Path.Combine(dir, OnlineSettings.FileName);
            File.WriteAllText(path, file);
            OnlineSettings s;
            // The listener may be called from another thread, so the list is locked here and where
            // it is read.
            using (Moltrane.Platform.Log.Listen((_, line) => { lock (lines) lines.Add(line); }))
            {
                s = OnlineSettings.FromFile(path);
                // loading the same file again (the game does, several times a start) does not repeat the report
                Assert.Equal(s, OnlineSettings.FromFile(path));
            }
            Assert.Equal(api, s.ApiBaseAddress);
            Assert.Equal(worldCup, s.WorldCupBaseAddress);
            Assert.Equal(offset, s.HashWindowOffset);
            lock (lines)
            {
                // The temporary path is unique to this run, so filtering by it ignores log lines
                // from other tests. Single also proves that the second load stayed silent.
                var line = Assert.Single(lines, l => l.Contains(path, StringComparison.Ordinal));
                Assert.Contains(message, line);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The offset follows the same precedence as the address: 3 from the file holds until the
    /// launch options give 20.
    /// </summary>
    [Fact]
    public void CommandLineOffset_OverridesTheFile()
    {
        var dir = Directory.CreateTempSubdirectory("moltrane-settings").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, OnlineSettings.FileName), "{\"hashWindowOffset\":3}");
            Assert.Equal(3, OnlineSettings.Load(new GameLaunchOptions { DataDir = dir }).HashWindowOffset);
            Assert.Equal(20, OnlineSettings.Load(new GameLaunchOptions { DataDir = dir, HashWindowOffset = 20 }).HashWindowOffset);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
