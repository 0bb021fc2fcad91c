using System.Text.Json;
using Moltrane.Game.World;
using Moltrane.Platform;

namespace Moltrane.Game.Online;

/// <summary>
/// Where the online client talks to: the game API and world cup API base addresses (scheme and host, no path) and the
/// hash window offset shared with the server. Registered as a scene service; read at every request.
/// </summary>
public sealed record OnlineSettings
{
    /// <summary>Name of the optional settings file in the data folder.</summary>
    public const string FileName = "online.json";

    public static readonly OnlineSettings Default = new();

    /// <summary>Base address of the game API, for example "http://127.0.0.1:5080"; empty when no server is known.</summary>
    public string ApiBaseAddress { get; init; } = "";

    public string WorldCupBaseAddress { get; init; } = "";

    public int HashWindowOffset { get; init; } = OnlineHash.DefaultWindowOffset;

    /// <summary>
    /// The settings from the file "online.json" of the data folder (members "apiUrl", "worldCupUrl",
    /// "hashWindowOffset"), overridden by the command line's addresses and offset. A missing or broken file keeps the defaults
    /// and says why in the log.
    /// </summary>
    public static OnlineSettings Load(GameLaunchOptions options)
    {
        var settings = FromFile(string.IsNullOrEmpty(options.DataDir) ? null : Path.Combine(options.DataDir, FileName));
        if (!string.IsNullOrWhiteSpace(options.ApiUrl)) settings = settings with { ApiBaseAddress = options.ApiUrl.Trim() };
        if (!string.IsNullOrWhiteSpace(options.WorldCupUrl)) settings = settings with { WorldCupBaseAddress = options.WorldCupUrl.Trim() };
        if (options.HashWindowOffset is { } offset and >= 0 and <= OnlineHash.MaxWindowOffset) settings = settings with { HashWindowOffset = offset };
        if (string.IsNullOrEmpty(settings.WorldCupBaseAddress)) settings = settings with { WorldCupBaseAddress = settings.ApiBaseAddress };
        return settings;
    }

    public static OnlineSettings FromFile(string? path)
    {
        if (path == null || !File.Exists(path)) return Default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var s = Default;
            if (root.TryGetProperty("apiUrl", out var api) && api.ValueKind == JsonValueKind.String) s = s with { ApiBaseAddress = api.GetString()!.Trim() };
            if (root.TryGetProperty("worldCupUrl", out var wc) && wc.ValueKind == JsonValueKind.String) s = s with { WorldCupBaseAddress = wc.GetString()!.Trim() };
            if (root.TryGetProperty("hashWindowOffset", out var off) && off.TryGetInt32(out var o))
            {
                if (o is >= 0 and <= OnlineHash.MaxWindowOffset) s = s with { HashWindowOffset = o };
                else Log.Warn($"online settings: hashWindowOffset {o} is outside 0..32; using {OnlineHash.DefaultWindowOffset}");
            }
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warn($"online settings: {path} could not be read ({e.Message}); using the defaults");
            return Default;
        }
    }
}
