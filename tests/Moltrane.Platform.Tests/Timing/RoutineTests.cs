/*
 * Exercises coroutines through a probe component whose routines write to a log at the points they
 * reach. The tests start routines, run a counted number of frames and compare the log, so order
 * and timing are read from one list. A routine runs to its first yield inside the start call, so
 * entries exist before a frame has run.
 */
using System.Collections;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Platform.Tests.Timing;

public sealed class RoutineTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Scaled(float seconds)
        {
            Log.Add("begin");
            yield return new WaitForSeconds(seconds);
            // Two decimals are enough to show a late resume: frame 30 gives 0.50, frame 31 would
            // give 0.52.
            Log.Add("scaled@" + Time.Time.ToString("0.00"));
        }

        public IEnumerator Real(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Log.Add("real");
        }

        public IEnumerator Outer()
        {
            Log.Add("outer");
            yield return Inner();
            Log.Add("outer-after");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
            Log.Add("inner-after");
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Log.Add("eof" + Time.FrameCount);
        }
    }

    [Fact]
    public void FirstStepRunsAtOnce_AndScaledWaitEndsOnTime()
    {
        using var host = TestHost.Create();
        var p = host.Add<Probe>();
        p.StartCoroutine(p.Scaled(0.5f));
        Assert.Equal(new[] { "begin" }, p.Log);
        // At 60 frames a second, 29 frames are 0.48 s, just short of the wait.
        host.RunFrames(29);
        Assert.Single(p.Log);
        host.RunFrames(2);
        Assert.Equal("scaled@0.50", p.Log[1]);
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledWaits_ButNotRealtimeWaits()
    {
        using var host = TestHost.Create();
        var p = host.Add<Probe>();
        p.StartCoroutine(p.Scaled(0.1f));
        p.StartCoroutine(p.Real(0.1f));
        host.Time.TimeScale = 0;
        // Half a second of frames outlasts the 0.1 s real wait while the scaled one gains nothing;
        // the 8 frames at scale 1 (0.13 s) then finish it.
        host.RunFrames(30);
        Assert.Equal(new[] { "begin", "real" }, p.Log);
        host.Time.TimeScale = 1;
        host.RunFrames(8);
        Assert.Contains(p.Log, l => l.StartsWith("scaled"));
    }

    [Fact]
    public void StopByName_StopsOnlyThatName_AndHandlesAreNotRecycled()
    {
        using var host = TestHost.Create();
        var p = host.Add<Probe>();
        var first = p.StartCoroutine(nameof(Probe.Scaled), 0.2f)!;
        p.StartCoroutine(p.Real(0.2f), "other");
        p.StopCoroutine(nameof(Probe.Scaled));
        var second = p.StartCoroutine(nameof(Probe.Scaled), 0.2f)!;
        first.Stop(); // the old handle must not stop the new run
        host.RunFrames(20);
        Assert.False(first.IsRunning);
        // The logged time is replaced by a fixed text, so only order and number count: a surviving
        // first run would add another scaled entry.
        Assert.Equal(new[] { "begin", "begin", "real", "scaled@0.22" }, p.Log.Select(l => l.StartsWith("scaled") ? "scaled@0.22" : l));
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void Deactivating_TheOwner_EndsItsRoutines()
    {
        using var host = TestHost.Create();
        var p = host.Add<Probe>();
        var r = p.StartCoroutine(p.Scaled(0.1f));
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        // Long enough for the 0.1 s wait to end if reactivating had revived the routine.
        host.RunFrames(20);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "begin" }, p.Log);
    }

    [Fact]
    public void NestedRoutine_RunsInside_ThenOuterContinues_AndEndOfFrameResumesSameFrame()
    {
        using var host = TestHost.Create();
        var p = host.Add<Probe>();
        p.StartCoroutine(p.Outer());
        Assert.Equal(new[] { "outer", "inner" }, p.Log);
        // One frame ends the inner yield, and the outer routine goes on in that same frame.
        host.RunFrames(1);
        Assert.Equal(new[] { "outer", "inner", "inner-after", "outer-after" }, p.Log);
        p.Log.Clear();
        p.StartCoroutine(p.EndOfFrame());
        host.RunFrames(1);
        // The routine logs the frame number it sees; a resume one frame later would leave the log
        // empty here.
        Assert.Equal(new[] { "eof" + host.Time.FrameCount }, p.Log);
    }
}
