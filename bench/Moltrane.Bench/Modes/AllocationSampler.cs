using System.Diagnostics.Tracing;

namespace Moltrane.Bench.Modes;

/// <summary>
/// Listens to the runtime's allocation ticks (one event per ~100 KB allocated) and counts them by type, so a report
/// can say what the frame loop allocates. Only a sample: use a trace for call stacks.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private readonly object _gate = new();
    private bool _on;

    public void Begin() { lock (_gate) { _bytes.Clear(); _on = true; } }
    public void End() { lock (_gate) _on = false; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var j and >= 0 ? Convert.ToInt64(e.Payload[j]) : 100_000;
        lock (_gate)
        {
            if (!_on) return;
            _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
        }
    }

    public IReadOnlyList<(string Type, long Bytes)> Top(int n)
    {
        lock (_gate) return _bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
