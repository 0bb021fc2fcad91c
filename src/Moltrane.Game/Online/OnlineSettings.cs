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
    /// "hashWindowOffset"), overridden by the command line's addresses and offset. A missing file keeps the defaults; a
    /// member of a broken file that cannot be used keeps its default and says why in the log.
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

    /// <summary>
    /// The settings of one file, read member by member: a member of the wrong type or out of range is reported and
    /// ignored, and the other members still count. A file that is not a JSON object keeps the defaults. Each problem is
    /// logged once for the same file contents, however often the settings are loaded.
    /// </summary>
    public static OnlineSettings FromFile(string? path)
    {
        if (path == null || !File.Exists(path)) return Default;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"online settings: {path} could not be read ({e.Message}); using the defaults");
            return Default;
        }
        var problems = new List<string>();
        var s = Parse(text, problems);
        if (problems.Count > 0 && Interlocked.Exchange(ref _reported, path + "\n" + text) != path + "\n" + text)
            foreach (var problem in problems) Log.Warn($"online settings: {path}: {problem}");
        return s;
    }

    private static string? _reported;

    private static OnlineSettings Parse(string text, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            problems.Add($"not valid JSON ({e.Message}); using the defaults");
            return Default;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"holds {Describe(root.ValueKind)}, not an object; using the defaults");
                return Default;
            }
            var s = Default;
            foreach (var member in root.EnumerateObject())
            {
                var value = member.Value;
                switch (member.Name)
                {
                    case "apiUrl" when value.ValueKind == JsonValueKind.String:
                        s = s with { ApiBaseAddress = value.GetString()!.Trim() };
                        break;
                    case "worldCupUrl" when value.ValueKind == JsonValueKind.String:
                        s = s with { WorldCupBaseAddress = value.GetString()!.Trim() };
                        break;
                    case "apiUrl" or "worldCupUrl":
                        problems.Add($"\"{member.Name}\" should be a text, not {Describe(value.ValueKind)}; it is ignored");
                        break;
                    case "hashWindowOffset" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var o) && o is >= 0 and <= OnlineHash.MaxWindowOffset:
                        s = s with { HashWindowOffset = o };
                        break;
                    case "hashWindowOffset":
                        var got = value.ValueKind == JsonValueKind.Number ? value.GetRawText() : Describe(value.ValueKind);
                        problems.Add($"\"hashWindowOffset\" should be a whole number from 0 to {OnlineHash.MaxWindowOffset}, not {got}; using {OnlineHash.DefaultWindowOffset}");
                        break;
                    default:
                        problems.Add($"\"{member.Name}\" is not a setting (apiUrl, worldCupUrl, hashWindowOffset); it is ignored");
                        break;
                }
            }
            return s;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}
