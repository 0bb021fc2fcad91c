/*
 * Scans the argument list from the front, so the first occurrence of a name wins, and parses
 * numbers with the invariant culture; a malformed number throws instead of giving the fallback.
 */
using System.Globalization;

namespace Moltrane.Bench;

/// <summary>The options after a mode's name: "--name value" pairs and bare flags.</summary>
public sealed class BenchArgs(IReadOnlyList<string> args)
{
    public bool Flag(string name) => args.Contains(name);

    public int Int(string name, int fallback)
    {
        // Stops one short of the end: a name in last place has no value.
        for (var i = 0; i < args.Count - 1; i++)
            if (args[i] == name) return int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        return fallback;
    }

    public double Double(string name, double fallback)
    {
        for (var i = 0; i < args.Count - 1; i++)
            if (args[i] == name) return double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        return fallback;
    }

    public string? Text(string name)
    {
        for (var i = 0; i < args.Count - 1; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }
}
