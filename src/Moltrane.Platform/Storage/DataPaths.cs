namespace Moltrane.Platform.Storage;

/// <summary>The desktop systems the game chooses a data folder for.</summary>
public enum HostOs { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps its store and log. Linux: $XDG_DATA_HOME/moltrane, else ~/.local/share/moltrane;
/// Windows: %APPDATA%\Moltrane; macOS: ~/Library/Application Support/Moltrane. A file named
/// <see cref="PortableMarker"/> beside the executable keeps everything in <c>data/</c> beside it instead
/// (a game run from a USB stick or an unpacked folder that should leave no trace).
/// </summary>
public static class DataPaths
{
    public const string StoreFileName = "prefs.db";
    public const string LogFileName = "moltrane.log";
    public const string PortableMarker = "portable";
    public const string PortableDataFolder = "data";

    public static string DefaultDataDir() => Choose(CurrentOs(), Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), AppContext.BaseDirectory, File.Exists);

    public static HostOs CurrentOs() =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <summary>
    /// The data folder for a system, its environment, the user's home folder and the executable's folder
    /// (null when unknown). <paramref name="fileExists"/> is asked only about the portable marker.
    /// </summary>
    public static string Choose(HostOs os, Func<string, string?> env, string home, string? exeDir, Func<string, bool> fileExists)
    {
        if (!string.IsNullOrEmpty(exeDir) && fileExists(Path.Combine(exeDir, PortableMarker)))
            return Path.Combine(exeDir, PortableDataFolder);
        switch (os)
        {
            case HostOs.Windows:
                // a relative or empty %APPDATA% would put saves wherever the game was started from
                var appData = env("APPDATA");
                if (!IsRooted(appData, os)) appData = Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(appData!, "Moltrane");
            case HostOs.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Moltrane");
            default:
                var xdg = env("XDG_DATA_HOME");
                if (IsRooted(xdg, os)) return Path.Combine(xdg!, "moltrane");
                return Path.Combine(home, ".local", "share", "moltrane");
        }
    }

    // Path.IsPathRooted answers for the system the game runs on; the choice is also made (in tests) for the others
    private static bool IsRooted(string? path, HostOs os)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (os != HostOs.Windows) return path[0] == '/';
        return (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal);
    }
}
