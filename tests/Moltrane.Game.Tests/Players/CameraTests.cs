/*
 * Runs the chase camera on the real pitch and compares where it settles, how fast it moves, how it
 * shakes and what frame rate it reports. The attack flags on Main choose the framing, and the
 * tests step time long enough for the smoothing to finish before reading a resting pose.
 */
using System.Numerics;
using Moltrane.Game.Presentation;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Tests.Players;

public class CameraTests
{
    private static FPSDisplay Chase(PitchFixture f) => f.Scene.Find("Main Camera")!.GetComponent<FPSDisplay>()!;

    [Fact]
    public void ChaseCamera_BlueAttackingBallHigh_SettlesOnTheHighFraming()
    {
        using var f = new PitchFixture();
        f.Main.blueAttacking = true;
        // The parked ball is kinematic, so it stays at height 8 for the whole 8 s.
        f.ParkBall(new Vector3(0.23f, 8f, 0f));
        f.Seconds(8f);
        var cam = Chase(f);
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(14.4f, 13.5f, -13.12f)) < 0.01f, $"{cam.Transform.Position}");
        var e = cam.Transform.EulerAngles;
        Assert.InRange(e.X, 35.9f, 36.1f);
        // Wrap180 brings the angle into the signed range, so a yaw of 308 reads as -52.
        Assert.InRange(EulerMath.Wrap180(e.Y), -52.1f, -51.9f);
    }

    [Fact]
    public void ChaseCamera_ReturnsToRestFasterThanItFollowsAnAttack()
    {
        using var f = new PitchFixture();
        var cam = Chase(f);
        f.Main.redttacking = true;
        f.Seconds(6f);
        var start = cam.Transform.Position.Z;
        f.Main.redttacking = false;
        f.Seconds(0.3f);
        var back = start - cam.Transform.Position.Z;

        f.Main.redttacking = true;
        // Another 6 s brings the camera back to the red framing, so both distances are measured
        // from the same start.
        f.Seconds(6f);
        // The red flag stays set here, so both attack flags are true for this 0.3 s.
        f.Main.blueAttacking = true;
        f.Seconds(0.3f);
        var follow = start - cam.Transform.Position.Z;
        Assert.True(back > 1.8f * follow, $"rest {back} vs attack {follow}");
    }

    [Fact]
    public void Shake_SettlesBackOnTheFraming()
    {
        using var f = new PitchFixture();
        f.Seconds(3f);
        var cam = Chase(f);
        var rest = cam.Transform.Position;
        cam.ShakeCam();
        f.Seconds(0.3f);
        Assert.True(Vector3.Distance(cam.Transform.Position, rest) > 0.05f, "shaking");
        // This makes 1.5 s since the shake began, by which time the offset must be gone.
        f.Seconds(1.2f);
        Assert.True(Vector3.Distance(cam.Transform.Position, rest) < 1e-3f, "back at rest");
    }

    [Fact]
    public void FrameRateMeasurement_AveragesTheLastThirtySamplesOnce()
    {
        using var f = new PitchFixture();
        var cam = Chase(f);
        cam.fpsCheckStart();
        f.Seconds(1.9f);
        // Counting has not begun after 1.9 s. It starts and finishes within the next 2 s.
        Assert.False(cam.fpsCountingStarted);
        f.Seconds(2f);
        Assert.False(cam.canChecked_onetime);
        Assert.InRange(cam.AverageFps, 58f, 66f); // the smoothing still settles from 0 during the samples
        var measured = cam.AverageFps;
        f.Seconds(1f);
        Assert.Equal(measured, cam.AverageFps);
    }
}
