using Moltrane.Game.Online;
using Moltrane.Game.World;

namespace Moltrane.Game.Tests.Online;

public sealed class OnlineSettingsTests
{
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
            Assert.Equal(api, s.WorldCupBaseAddress);
            Assert.Equal(offset, s.HashWindowOffset);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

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
