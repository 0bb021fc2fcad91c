/*
 * Checks how the data folder is chosen for each system. DataPaths.Choose receives the system, the
 * environment lookup, the home and executable folders and the file check as arguments, so all
 * systems can be tried on one machine. A portable marker beside the executable wins, then comes
 * the system's own variable, and last a folder under home.
 */
using Moltrane.Platform.Storage;

namespace Moltrane.Platform.Tests.Storage;

public sealed class DataPathsTests
{
    private const string Home = "/home/ana";
    private const string ExeDir = "/opt/moltrane";

    /// <summary>
    /// Blank or relative values are ignored and the home folder is used. Each variable counts only
    /// on its own system, so XDG_DATA_HOME changes nothing on Windows or macOS. Drive and server
    /// paths must be seen as absolute even when the tests run on Linux, where Path would call them
    /// relative.
    /// </summary>
    public static TheoryData<HostOs, string?, string?, string> Cases => new()
    {
        // system, XDG_DATA_HOME, APPDATA, expected folder
        { HostOs.Linux, null, null, Path.Combine(Home, ".local", "share", "moltrane") },
        { HostOs.Linux, "/data/xdg", null, Path.Combine("/data/xdg", "moltrane") },
        { HostOs.Linux, "relative/xdg", null, Path.Combine(Home, ".local", "share", "moltrane") },
        { HostOs.Linux, "  ", null, Path.Combine(Home, ".local", "share", "moltrane") },
        { HostOs.Windows, null, @"C:\Users\ana\AppData\Roaming", Path.Combine(@"C:\Users\ana\AppData\Roaming", "Moltrane") },
        { HostOs.Windows, null, @"\\server\profiles\ana", Path.Combine(@"\\server\profiles\ana", "Moltrane") },
        { HostOs.Windows, null, null, Path.Combine(Home, "AppData", "Roaming", "Moltrane") },
        { HostOs.Windows, null, "Roaming", Path.Combine(Home, "AppData", "Roaming", "Moltrane") },
        { HostOs.Windows, "/data/xdg", @"D:\AppData", Path.Combine(@"D:\AppData", "Moltrane") },
        { HostOs.MacOS, null, null, Path.Combine(Home, "Library", "Application Support", "Moltrane") },
        { HostOs.MacOS, "/data/xdg", null, Path.Combine(Home, "Library", "Application Support", "Moltrane") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachSystem_UsesItsOwnFolder(HostOs os, string? xdg, string? appData, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        var asked = new List<string>();
        // The file check notes each path and answers no, which shows that the marker is looked for
        // once, in one place, and on every system.
        var dir = DataPaths.Choose(os, k => env.GetValueOrDefault(k), Home, ExeDir, p => { asked.Add(p); return false; });
        Assert.Equal(expected, dir);
        Assert.Equal([Path.Combine(ExeDir, "portable")], asked);
    }

    [Theory]
    [InlineData(HostOs.Linux)]
    [InlineData(HostOs.Windows)]
    [InlineData(HostOs.MacOS)]
    public void PortableMarkerBesideTheExecutable_KeepsDataBesideIt(HostOs os)
    {
        // Both variables are set, so the result also proves that the marker goes before them.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/data/xdg", ["APPDATA"] = @"C:\AppData" };
        var marker = Path.Combine(ExeDir, "portable");
        var dir = DataPaths.Choose(os, k => env.GetValueOrDefault(k), Home, ExeDir, p => p == marker);
        Assert.Equal(Path.Combine(ExeDir, "data"), dir);
    }

    [Fact]
    public void UnknownExecutableFolder_FallsBackToTheUsersFolder()
    {
        // The file check says yes to everything, so only the missing executable folder can keep
        // portable mode off.
        var dir = DataPaths.Choose(HostOs.Linux, _ => null, Home, null, _ => true);
        Assert.Equal(Path.Combine(Home, ".local", "share", "moltrane"), dir);
    }

    [Fact]
    public void RealPortableFile_IsFound()
    {
        var exe = Directory.CreateTempSubdirectory("moltrane-portable-").FullName;
        try
        {
            // The same call is made before and after the marker is written, so the marker alone
            // accounts for the change.
            Assert.NotEqual(Path.Combine(exe, "data"), DataPaths.Choose(HostOs.Linux, _ => null, Home, exe, File.Exists));
            File.WriteAllText(Path.Combine(exe, DataPaths.PortableMarker), "");
            Assert.Equal(Path.Combine(exe, "data"), DataPaths.Choose(HostOs.Linux, _ => null, Home, exe, File.Exists));
        }
        finally { Directory.Delete(exe, true); }
    }
}
