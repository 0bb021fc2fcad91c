using System.Text.Json;

namespace Moltrane.Reliability.Tests.Support;

/// <summary>The store's tracked keys, as printed by "moltrane --dump-prefs" or by a script's "dump prefs" line.</summary>
internal static class StoreDump
{
    /// <summary>What a player must never lose: gold, the jerseys' lock states and the tournament entry.</summary>
    public static bool Tracked(string key) =>
        key is "currentGold_" or "is_in_tournament" or "whichTournament" || key.StartsWith("formalarLockStatus", StringComparison.Ordinal);

    /// <summary>Parses the tab-separated lines of --dump-prefs into the tracked keys, sorted, as "key=value" text.</summary>
    public static string FromDumpPrefs(string output) =>
        Canonical(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t'))
            .Where(p => p.Length == 3)
            .Select(p => (p[0], p[2])));

    /// <summary>
    /// The "dump prefs" lines of a script's output, in order. A last line cut short by the kill is not valid JSON
    /// and is left out: its frame had not finished.
    /// </summary>
    public static List<string> FromScriptOutput(string output)
    {
        var states = new List<string>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(line); }
            catch (JsonException) { continue; }
            using (doc)
            {
                if (!doc.RootElement.TryGetProperty("dump", out var d) || d.GetString() != "prefs") continue;
                states.Add(Canonical(doc.RootElement.GetProperty("values").EnumerateObject()
                    .Select(p => (p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()))));
            }
        }
        return states;
    }

    private static string Canonical(IEnumerable<(string Key, string Value)> entries) =>
        string.Join(";", entries.Where(e => Tracked(e.Key)).OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}"));
}
