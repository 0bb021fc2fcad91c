namespace Moltrane.Platform.Netplay;

/// <summary>
/// Two connected in-process transports over a shared clock, with a one-way delay, jitter and loss like a relay on a
/// real network, and a switch that takes the link down and up again. Order is kept, as a WebSocket keeps it: a
/// message never overtakes an earlier one. For tests and the bench; single-threaded.
/// </summary>
public sealed class InMemoryLink
{
    private readonly Func<double> _nowMs;
    private readonly Random _random;
    private readonly End _a, _b;

    public InMemoryLink(Func<double> nowMs, int seed = 1)
    {
        _nowMs = nowMs;
        _random = new Random(seed);
        _a = new End(this);
        _b = new End(this);
        _a.Other = _b;
        _b.Other = _a;
    }

    public IPeerTransport A => _a;
    public IPeerTransport B => _b;
    public double OneWayDelayMs { get; set; }
    /// <summary>Each message's delay varies uniformly by up to this much either way.</summary>
    public double JitterMs { get; set; }
    /// <summary>Share of messages lost on the way (0 to 1).</summary>
    public double DropRate { get; set; }
    /// <summary>While false nothing gets through and both ends report the link down.</summary>
    public bool Up { get; set; } = true;
    public int Sent { get; private set; }

    private double DelayOf()
    {
        var jitter = JitterMs > 0 ? (_random.NextDouble() * 2 - 1) * JitterMs : 0;
        return Math.Max(0, OneWayDelayMs + jitter);
    }

    private sealed class End(InMemoryLink link) : IPeerTransport
    {
        private readonly Queue<(double At, byte[] Message)> _inbox = new();
        private double _lastAt;
        public End Other = null!;

        public bool Connected => link.Up;

        public void Send(byte[] message)
        {
            link.Sent++;
            if (!link.Up || (link.DropRate > 0 && link._random.NextDouble() < link.DropRate)) return;
            var at = Math.Max(Other._lastAt, link._nowMs() + link.DelayOf());
            Other._lastAt = at;
            Other._inbox.Enqueue((at, message));
        }

        public bool TryReceive(out byte[] message)
        {
            if (_inbox.Count > 0 && _inbox.Peek().At <= link._nowMs())
            {
                message = _inbox.Dequeue().Message;
                return true;
            }
            message = [];
            return false;
        }

        public void Dispose() { }
    }
}
