namespace Moltrane.Platform.Storage;

/// <summary>Where the game keeps its store and log: $XDG_DATA_HOME/moltrane, else ~/.local/share/moltrane.</summary>
public static class DataPaths
{
    public const string StoreFileName = "prefs.db";
    public const string LogFileName = "moltrane.log";

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "moltrane");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "moltrane");
    }
}
