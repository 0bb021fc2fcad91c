/*
 * Runs two LockstepSession peers against each other in one thread, over an in-memory link and a
 * clock that moves only when a test advances it, so delay, loss and silence are simulated without
 * waiting. Pair.RunUntil ticks both sides once per virtual millisecond: a tick polls the session
 * with scripted buttons, takes the steps that are ready, folds their inputs into a toy state and
 * records that state as the hash. Tests then compare steps, states and end reasons. The last test
 * feeds cut-off messages to the codec directly.
 */
using Moltrane.Platform.Netplay;

namespace Moltrane.Platform.Tests.Netplay;

public sealed class LockstepSessionTests
{
    /// <summary>Two peers over one in-memory link on a virtual clock, each with a toy state that folds in every step.</summary>
    private sealed class Pair
    {
        /// <summary>
        /// Virtual milliseconds, read by the link and both sessions through the same closure, so
        /// they cannot drift apart.
        /// </summary>
        public double Now;
        public readonly InMemoryLink Link;
        public readonly LockstepSession Blue, Red;
        /// <summary>
        /// Both start at the same value; equal inputs in equal order must keep them equal.
        /// </summary>
        public ulong BlueState = 1, RedState = 1;
        /// <summary>
        /// Switched off, Red falls silent while the link stays up, which is different from a broken
        /// link.
        /// </summary>
        public bool PollRed = true;

        public Pair(double oneWayMs = 0, double jitterMs = 0, double drop = 0, string redBuild = "b1", int? fixedDelay = null, int seed = 3)
        {
            Link = new InMemoryLink(() => Now, seed) { OneWayDelayMs = oneWayMs, JitterMs = jitterMs, DropRate = drop };
            // The seeds differ on purpose, 77 here and 5 for Red, so a test can tell whose seed is
            // played.
            Blue = new LockstepSession(new SessionOptions { Side = Side.Blue, BuildId = "b1", Seed = 77, StepLimit = 0, FixedDelay = fixedDelay }, Link.A, () => Now);
            Red = new LockstepSession(new SessionOptions { Side = Side.Red, BuildId = redBuild, Seed = 5, FixedDelay = fixedDelay }, Link.B, () => Now);
        }

        /// <summary>
        /// Depends only on side and step, so a test can work out afterwards what a peer must have
        /// pressed. As 7 and 11 share no factor, Striker is held on four of every eleven steps.
        /// </summary>
        public static SeatButtons Script(Side side, int step) => (step * 7 + (int)side * 3) % 11 < 4 ? SeatButtons.Striker : SeatButtons.None;

        /// <summary>Runs 1 ms ticks until both reached <paramref name="steps"/> or <paramref name="maxMs"/> passed.</summary>
        public void RunUntil(int steps, double maxMs = 120_000, Action<Pair>? eachTick = null)
        {
            var end = Now + maxMs;
            // A side that has reached its target is still polled while the other lags, since the
            // other may yet need its messages; the loop ends early only when both sessions are
            // over.
            while (Now < end && (Blue.Step < steps || Red.Step < steps) && !(Blue.IsOver && Red.IsOver))
            {
                Tick(Blue, ref BlueState, steps);
                if (PollRed) Tick(Red, ref RedState, steps);
                eachTick?.Invoke(this);
                Now += 1;
            }
        }

        private static void Tick(LockstepSession s, ref ulong state, int steps)
        {
            // Polling comes first, so inputs that have just arrived can release steps in this same
            // tick.
            s.Poll(step => Script(s.LocalSide, step));
            while (s.Step < steps && s.TryTakeStep(out var b, out var r))
            {
                // Multiplying the old state by 31 makes the order of steps count, and one
                // differing input changes the states that follow.
                state = state * 31 + (ulong)b * 7 + (ulong)r;
                s.RecordHash(state);
            }
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(25, 10, 0)]
    [InlineData(50, 20, 0.2)]
    [InlineData(100, 40, 0.5)]
    public void BothPeersStepTheSameInputsWhateverTheLink(double oneWay, double jitter, double drop)
    {
        var p = new Pair(oneWay, jitter, drop);
        p.RunUntil(600);
        Assert.Equal(600, p.Blue.Step);
        Assert.Equal(600, p.Red.Step);
        Assert.Equal(p.BlueState, p.RedState);
        Assert.Equal(SessionState.Running, p.Blue.State);
        for (var i = 0; i < 600; i++)
        {
            Assert.Equal(p.Blue.InputsAt(i), p.Red.InputsAt(i));
            // the first steps before any input was scheduled for them are empty; after that the script holds
            if (i >= InputDelayPolicy.MaxDelay) Assert.Equal(Pair.Script(Side.Red, i), p.Blue.InputsAt(i).Red);
        }
        Assert.Equal(77UL, p.Red.Seed); // the joiner plays the creator's seed
    }

    [Fact]
    public void ALinkThatComesBackInTimeResumes()
    {
        var p = new Pair(20, 5);
        p.RunUntil(200);
        p.Link.Up = false;
        var stalledAt = p.Blue.Step;
        // 10,000 steps are out of reach, so this runs the full six seconds, shorter than the
        // silence that ends a match. Blue may only use up inputs already scheduled.
        p.RunUntil(10_000, maxMs: 6000);
        Assert.InRange(p.Blue.Step - stalledAt, 0, InputDelayPolicy.MaxDelay + 1); // stalls, never runs on alone
        p.Link.Up = true;
        p.RunUntil(800);
        Assert.Equal((800, 800), (p.Blue.Step, p.Red.Step));
        Assert.Equal(p.BlueState, p.RedState);
    }

    [Fact]
    public void SilencePastTheWindowEndsTheMatch_TheStayingSideSeesTheFriendLeft()
    {
        var p = new Pair(10);
        p.RunUntil(100);
        p.PollRed = false; // the other game is gone; its socket to the relay looks up
        p.RunUntil(100_000, maxMs: 11_000);
        Assert.Equal(SessionState.PeerLeft, p.Blue.State);

        var q = new Pair(10);
        q.RunUntil(100);
        // Here the link itself is down, so both sides report a lost connection, where above the
        // live link made it PeerLeft.
        q.Link.Up = false;
        q.RunUntil(100_000, maxMs: 11_000);
        Assert.Equal(SessionState.ConnectionLost, q.Blue.State);
        Assert.Equal(SessionState.ConnectionLost, q.Red.State);
    }

    [Fact]
    public void LeavingTellsTheOtherSideAtOnce()
    {
        var p = new Pair(30);
        p.RunUntil(100);
        p.Red.Leave();
        // 200 ms covers the 30 ms trip but is far too short for the silence window, so only the
        // leave message can explain the result.
        p.RunUntil(100_000, maxMs: 200);
        Assert.Equal(SessionState.PeerLeft, p.Blue.State);
        Assert.Equal(SessionState.Finished, p.Red.State);
    }

    [Fact]
    public void AnotherBuildIsRefusedOnBothSides()
    {
        var p = new Pair(redBuild: "b2");
        p.RunUntil(10, maxMs: 2000);
        Assert.Equal(SessionState.VersionMismatch, p.Blue.State);
        Assert.Equal(SessionState.VersionMismatch, p.Red.State);
        Assert.Equal(0, p.Blue.Step);
    }

    [Fact]
    public void APerturbedStateIsCaughtAtTheNextHash_BothEndAndTheReportHasTheInputs()
    {
        var p = new Pair(15, 5);
        p.RunUntil(500, eachTick: q =>
        {
            // Red may stay at step 100 for several ticks. Both branches only raise the state and
            // leave it odd, so a repeat cannot undo the change.
            if (q.Red.Step == 100 && q.RedState % 2 == 0) q.RedState++;
            else if (q.Red.Step == 100) q.RedState += 2;
        });
        Assert.Equal(SessionState.Desynced, p.Blue.State);
        Assert.Equal(SessionState.Desynced, p.Red.State);
        // The hash of step 100 was recorded before the change, so the next compared hash, at step
        // 120, is the first to differ.
        Assert.Equal(120, p.Blue.DesyncStep);
        Assert.InRange(p.Blue.Step, 120, 140);

        var json = System.Text.Json.JsonDocument.Parse(DesyncReport.Render(p.Blue, "b1")).RootElement;
        Assert.Equal("b1", json.GetProperty("build").GetString());
        Assert.Equal(77UL, json.GetProperty("seed").GetUInt64());
        // The report holds one character per step taken.
        Assert.Equal(p.Blue.Step, json.GetProperty("blue_inputs").GetString()!.Length);
        Assert.True(json.GetProperty("hashes").TryGetProperty("90", out _));
    }

    [Theory]
    [InlineData(0, 0, 2, 2)]
    [InlineData(50, 10, 2, 3)]
    [InlineData(100, 20, 3, 4)]
    [InlineData(200, 40, 5, 7)]
    public void TheDelayFollowsTheRoundTrip(double roundTrip, double jitter, int min, int max)
    {
        var p = new Pair(roundTrip / 2, jitter);
        // The step target cannot be reached, so the run lasts 15 virtual seconds and the delay has
        // time to settle.
        p.RunUntil(int.MaxValue, maxMs: 15_000);
        Assert.InRange(p.Blue.InputDelay, min, max);
        Assert.InRange(p.Red.InputDelay, min, max);
    }

    [Fact]
    public void AStepCapEndsBothSidesAtTheSameStep()
    {
        var p = new Pair(5);
        // Uses only the link and clock of the pair, whose own sessions are never polled. The cap
        // is set on Blue alone, yet Red must stop at 90 too.
        var blue = new LockstepSession(new SessionOptions { Side = Side.Blue, BuildId = "b1", StepLimit = 90 }, p.Link.A, () => p.Now);
        var red = new LockstepSession(new SessionOptions { Side = Side.Red, BuildId = "b1" }, p.Link.B, () => p.Now);
        for (var t = 0; t < 5000; t++, p.Now++)
            foreach (var s in new[] { blue, red })
            {
                s.Poll(_ => SeatButtons.None);
                while (s.TryTakeStep(out _, out _)) s.RecordHash(1);
            }
        Assert.Equal((90, 90), (blue.Step, red.Step));
    }

    [Fact]
    public void BrokenFramesAreIgnored()
    {
        var good = NetplayCodec.Inputs(new InputsMessage(0, 3, 4, 5, [1, 2, 3], 30, 99));
        // Tries every shorter, non-empty prefix of a valid message; none may be read as complete.
        for (var cut = 1; cut < good.Length; cut++)
            Assert.False(NetplayCodec.TryReadInputs(good.AsSpan(0, cut), out _));
        Assert.True(NetplayCodec.TryReadInputs(good, out var m));
        Assert.Equal([1, 2, 3], m.Inputs);
        Assert.Null(NetplayCodec.KindOf([0x55]));
        Assert.Null(NetplayCodec.KindOf([]));
        var hello = NetplayCodec.Hello(new HelloMessage(1, "x", Side.Red, 9, 0, true, [7]));
        Assert.False(NetplayCodec.TryReadHello(hello.AsSpan(0, hello.Length - 1), out _));
    }
}
