using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tools;

/// <summary>`--dump-prefs`: every stored key as "key TAB int|text TAB value", sorted by key.</summary>
public static class PrefsDump
{
    public static void Write(PrefStore store, TextWriter output)
    {
        foreach (var (key, kind, value) in store.Entries())
            output.WriteLine($"{key}\t{kind}\t{Escape(value)}");
    }

    // a text value with a tab or a line break would break the one-line form
    private static string Escape(string v) => v.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");
}
