/*
 * Steps tweens of alpha, position and scale and checks their values midway, at the end and after a
 * pause, a kill or a replacement. The host runs 60 frames a second, so a frame count stands for a
 * span of time.
 */
using System.Numerics;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Platform.Tests.Tweening;

public sealed class TweenTests
{
    [Fact]
    public void Fade_ReachesTargetInScaledTime_AndCompletes()
    {
        using var host = TestHost.Create();
        var panel = host.Add<UiPanel>("panel");
        panel.Alpha = 0;
        var done = 0;
        panel.FadeTo(1, 0.3f).SetEase(Ease.Linear).OnComplete(() => done++);
        host.RunFrames(9); // 0.15 s
        Assert.InRange(panel.Alpha, 0.45f, 0.55f);
        host.Time.TimeScale = 0; // paused: no progress
        host.RunFrames(60);
        Assert.InRange(panel.Alpha, 0.45f, 0.55f);
        host.Time.TimeScale = 1;
        // Nine frames before the pause and ten after it make 0.32 s, just over the 0.3 s fade.
        host.RunFrames(10);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_StopsWhereItIs_AndNewTweenOnSameChannelReplacesOld()
    {
        using var host = TestHost.Create();
        var t = host.Scene.CreateObject("t").Transform;
        t.MoveLocalTo(new Vector3(10, 0, 0), 1f, Ease.Linear);
        host.RunFrames(30);
        t.MoveLocalTo(new Vector3(0, 5, 0), 1f, Ease.Linear); // replaces: x must stop moving
        // The second move starts near x = 5; the first, if still alive, would pull x towards 10.
        host.RunFrames(60);
        Assert.InRange(t.LocalPosition.X, 0f, 0.01f);
        Assert.InRange(t.LocalPosition.Y, 4.99f, 5.01f);
        var tw = t.ScaleTo(3f, 1f);
        host.RunFrames(6);
        tw.Kill();
        var s = t.LocalScale.X;
        host.RunFrames(60);
        Assert.Equal(s, t.LocalScale.X);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    [Fact]
    public void Shake_EndsWhereItStarted()
    {
        using var host = TestHost.Create();
        var t = host.Scene.CreateObject("cam").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.ShakePosition(0.5f, 0.4f, 20, 90);
        host.RunFrames(10);
        Assert.NotEqual(new Vector3(1, 2, 3), t.LocalPosition);
        // Forty frames in all are 0.67 s. The comparison is exact, so the shake must put the start
        // position back, not merely come close.
        host.RunFrames(30);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
    }
}
