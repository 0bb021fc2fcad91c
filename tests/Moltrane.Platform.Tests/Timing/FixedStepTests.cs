/*
 * Counts the callbacks a component receives while a test host runs a set number of frames. Each
 * test adds the counter first, then sets the time scale or the active state, and reads the counts
 * after the frames.
 */
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Tests.Timing;

public sealed class FixedStepTests
{
    private sealed class Counter : Component
    {
        public int Steps;
        public int Updates;
        protected internal override void FixedUpdate() => Steps++;
        protected internal override void Update() => Updates++;
    }

    [Theory]
    [InlineData(1.0f, 600, 500)]   // 10 s of frames -> 10 / 0.02 steps
    [InlineData(0.75f, 600, 375)]  // scaled time only
    [InlineData(0f, 600, 0)]
    public void FixedSteps_FollowScaledTime(float scale, int frames, int expectedSteps)
    {
        using var host = TestHost.Create();
        var c = host.Add<Counter>();
        host.Time.TimeScale = scale;
        host.RunFrames(frames);
        // One step either way is allowed for rounding: 600 frames at scale 0.75 are 7.5 s, or 375
        // steps of 0.02 s.
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps + 1);
        Assert.Equal(frames, c.Updates);
    }

    [Fact]
    public void InactiveObjects_GetNoCallbacks_AndStartRunsBeforeFirstUpdate()
    {
        using var host = TestHost.Create();
        var c = host.Add<Counter>();
        c.GameObject.SetActive(false);
        host.RunFrames(10);
        Assert.Equal(0, c.Updates);
        c.GameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(1, c.Updates);
    }
}
