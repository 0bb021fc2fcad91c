using System.Globalization;
using Moltrane.Platform.Netplay;

namespace Moltrane.Bench.Modes;

/// <summary>
/// The friend-match lockstep over a relay of a given round trip: two sessions on a virtual clock, each drawing 60
/// frames a second (with a little frame-time noise) and pacing steps in real time as the window does, joined by an
/// in-memory link that holds each message half the round trip plus jitter, in order, as the server's relay knob
/// does. Prints, per round trip, the input delay the sessions chose and the stalls per minute. The steps
/// themselves cost nothing here: this measures the netcode, not the physics.
/// </summary>
public static class NetplayMode
{
    public static int Run(BenchArgs args, TextWriter output)
    {
        var minutes = args.Double("--minutes", 5);
        var jitterShare = args.Double("--jitter", 0.2);
        var share = args.Double("--deviation-share", 0.75);
        var rtts = (args.Text("--rtt") ?? "0,50,100,200").Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        output.WriteLine($"netplay: {minutes:0} virtual minutes per round trip, jitter ±{jitterShare * 100:0} % of the one-way time, 60 fps on both sides");
        output.WriteLine("round trip | chosen delay (steps, from the start to the end) | stalls per minute (blue, red) | steps per second");
        foreach (var rtt in rtts)
        {
            var r = Play(rtt, rtt / 2 * jitterShare, minutes, seed: 7, share);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{rtt,6:0} ms ±{rtt / 2 * jitterShare:0} | {r.DelayLow}-{r.DelayHigh}, ends at {r.DelayEnd} | {r.BlueStalls:0.00}, {r.RedStalls:0.00} | {r.StepsPerSecond:0.0}"));
        }
        return 0;
    }

    public readonly record struct Outcome(int DelayLow, int DelayHigh, int DelayEnd, double BlueStalls, double RedStalls, double StepsPerSecond);

    public static Outcome Play(double rttMs, double jitterMs, double minutes, int seed, double deviationShare = 0.75)
    {
        var now = 0.0;
        var link = new InMemoryLink(() => now, seed) { OneWayDelayMs = rttMs / 2, JitterMs = jitterMs };
        LockstepSession Session(Side side, IPeerTransport end) =>
            new(new SessionOptions { Side = side, BuildId = "bench", DeviationShare = deviationShare }, end, () => now);
        var blue = new Peer(Session(Side.Blue, link.A), 0, seed);
        // the joiner arrives a little later and draws its frames at another phase
        var red = new Peer(Session(Side.Red, link.B), 137.3, seed + 1);
        var end = minutes * 60_000;
        int low = int.MaxValue, high = 0;
        while (now < end)
        {
            var next = Math.Min(blue.NextFrameAt, red.NextFrameAt);
            now = next;
            var p = blue.NextFrameAt <= red.NextFrameAt ? blue : red;
            p.Frame(now);
            if (now > 5000)
            {
                low = Math.Min(low, p.Session.InputDelay);
                high = Math.Max(high, p.Session.InputDelay);
            }
        }
        var mins = (end - 5000) / 60_000;
        return new Outcome(low, high, blue.Session.InputDelay, blue.StallsAfterWarmUp / mins, red.StallsAfterWarmUp / mins, blue.Session.Step / (end / 1000));
    }

    private sealed class Peer(LockstepSession session, double startMs, int seed)
    {
        private readonly Random _noise = new(seed);
        private readonly StepPacer _pacer = new(20);
        private double _last = startMs;
        private int _stallsAtWarmUp = -1;
        private ulong _state = 1;

        public LockstepSession Session { get; } = session;
        public double NextFrameAt { get; private set; } = startMs;
        public int StallsAfterWarmUp => _pacer.Stalls - Math.Max(0, _stallsAtWarmUp);

        private static SeatButtons Input(int step) => step % 50 < 10 ? SeatButtons.Striker : SeatButtons.None;

        public void Frame(double now)
        {
            Session.Poll(Input);
            if (Session.State == SessionState.Running)
                _pacer.Frame(now - _last, Session.StepAdvantage, () =>
                {
                    if (!Session.TryTakeStep(out var b, out var r)) return false;
                    _state = _state * 31 + (ulong)b + (ulong)r * 3;
                    Session.RecordHash(_state);
                    return true;
                });
            // what the steps just run made due goes out now, not a frame later
            Session.Poll(Input);
            if (_stallsAtWarmUp < 0 && now > 5000) _stallsAtWarmUp = _pacer.Stalls;
            _last = now;
            NextFrameAt = now + 1000.0 / 60 * (1 + (_noise.NextDouble() - 0.5) * 0.1);
        }
    }
}
