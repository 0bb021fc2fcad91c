/*
 * Stores every latency sample and works out percentiles on demand, with LatencyTable grouping the
 * samples by request kind. Nothing here locks, so each client fills its own table and the tables
 * are merged once the client tasks have ended.
 */
namespace Moltrane.ServerBench;

/// <summary>Request latencies of one kind, collected per client and merged at the end.</summary>
internal sealed class Latencies
{
    private readonly List<double> _milliseconds = new(4096);

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    public void AddRange(Latencies other) => _milliseconds.AddRange(other._milliseconds);

    /// <summary>The latency below which the given share of requests finished (nearest rank).</summary>
    public double Percentile(double share)
    {
        // NaN marks a kind without samples, so it can't be mistaken for a latency of zero.
        if (_milliseconds.Count == 0)
            return double.NaN;
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        // With 150 samples and a share of 0.99, 148.5 rounds up to the 149th value, index 148. The
        // clamp keeps a share of 0 at the first sample.
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}

/// <summary>Latencies by request kind.</summary>
internal sealed class LatencyTable
{
    private readonly Dictionary<string, Latencies> _byKind = new(StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, Latencies>> Kinds => _byKind.OrderBy(k => k.Key, StringComparer.Ordinal);

    /// <summary>
    /// Reading an unknown kind adds an empty entry for it, which lets callers add samples without
    /// registering the kind first.
    /// </summary>
    public Latencies this[string kind] => _byKind.TryGetValue(kind, out var l) ? l : _byKind[kind] = new Latencies();

    public void Reset() => _byKind.Clear();

    public void Merge(LatencyTable other)
    {
        foreach (var (kind, latencies) in other._byKind)
            this[kind].AddRange(latencies);
    }

    public Latencies All()
    {
        var all = new Latencies();
        foreach (var l in _byKind.Values)
            all.AddRange(l);
        return all;
    }
}
