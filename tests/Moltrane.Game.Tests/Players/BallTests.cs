/*
 * Tests the ball's behaviour on a simulated pitch: speed caps, the serve, the push that keeps a
 * slow ball moving, stuns, kicks and rebounds. Each test places the ball with DropBall, sets the
 * ballStart flags it needs, advances frames and then reads the physics body or the flags. Because
 * the flags carry the state of the serve and the first contact, setting them by hand lets a test
 * skip those phases. The limits are ranges, since results depend on the size of a step.
 */
using System.Numerics;
using Moltrane.Platform.Rendering;

namespace Moltrane.Game.Tests.Players;

public class BallTests
{
    [Fact]
    public void SpeedCaps_HoldAtEveryStep()
    {
        using var f = new PitchFixture().Settled();
        // Starts far above the caps, at 30 upward and 40 along the pitch, so the first step
        // already has to cut both down.
        f.DropBall(new Vector3(0.23f, 1f, 0f), new Vector3(0, 30f, -40f));
        var maxUp = 0f;
        var maxAlong = 0f;
        for (var i = 0; i < 90; i++)
        {
            f.Frames(1);
            var v = f.BallBody.Velocity;
            // Only upward speed is recorded, so falling speed is not limited here. Speed along the
            // pitch counts in both directions.
            maxUp = MathF.Max(maxUp, v.Y);
            maxAlong = MathF.Max(maxAlong, MathF.Abs(v.Z));
        }
        Assert.InRange(maxUp, 0f, 12.5f);
        Assert.InRange(maxAlong, 0f, 12.5f + 1e-3f);
    }

    [Fact]
    public void Serve_HoldsTheBallForOnePointOneTwoSecondsWithThreeBlinks()
    {
        using var f = new PitchFixture().Settled();
        var at = new Vector3(0.23f, 5.85f, -2f);
        f.DropBall(at);
        f.BallStart.startFade();
        var mesh = f.Ball.GetComponent<MeshShape>()!;
        var hides = 0;
        var shown = mesh.Enabled;
        var t0 = f.Host.Time.Time;
        // The ball is held for as long as its body is kinematic. The 3 second bound ends the loop
        // if it is never released.
        while (f.BallBody.IsKinematic && f.Host.Time.Time - t0 < 3f)
        {
            f.Frames(1);
            // Counts only the change from visible to hidden, so a blink that lasts several frames
            // counts once.
            if (shown && !mesh.Enabled) hides++;
            shown = mesh.Enabled;
            if (f.BallBody.IsKinematic) Assert.Equal(at, f.Ball.Transform.Position);
        }
        Assert.InRange(f.Host.Time.Time - t0, 1.12f - 0.02f, 1.12f + 0.02f);
        Assert.Equal(3, hides);
        Assert.True(mesh.Enabled);
        // The ball is heavier on release, at 1.55, and drops to 1.25 once it has touched the
        // ground.
        Assert.Equal(1.55f, f.BallBody.Mass);
        f.Seconds(1.5f);
        Assert.True(f.BallStart.topYereCarpti);
        Assert.Equal(1.25f, f.BallBody.Mass);
    }

    [Theory]
    [InlineData(true)]  // a player touches it: the slow ball between the players is kept rolling at once
    [InlineData(false)] // nobody does: it is taken along once it has lain untouched for the serve's grace
    public void MidfieldPush_WaitsForAPlayerTouchOrTheServeGrace(bool touched)
    {
        using var f = new PitchFixture().Settled();
        f.DropBall(new Vector3(0.23f, 2f, 0f), new Vector3(0, 0, 0.5f));
        f.BallStart.startFade();
        while (f.Host.Time.Time < 10f && !f.BallStart.topYereCarpti) f.Frames(1);
        var landed = f.Host.Time.Time;
        // Stops 0.3 seconds before the grace ends. The ball must still be slow here in both cases,
        // which rules out a push that starts at landing.
        f.Seconds(Moltrane.Game.Players.ballStart.ServeGrace - 0.3f);
        Assert.True(f.BallStart.ilkVurus);
        Assert.True(MathF.Abs(f.BallBody.Velocity.Z) < 2f, $"pushed {f.Host.Time.Time - landed:0.00} s after landing: vz {f.BallBody.Velocity.Z}");

        // Clearing ilkVurus stands for a player's touch and the push must follow within two
        // frames. Without it, 30 frames are run to get past the 0.3 seconds that remain.
        if (touched) f.BallStart.ilkVurus = false;
        f.Frames(touched ? 2 : 30);
        Assert.True(MathF.Abs(f.BallBody.Velocity.Z) >= 5f, $"vz {f.BallBody.Velocity.Z}");
    }

    [Fact]
    public void MidfieldPush_LeavesABallInsideAPenaltyArea()
    {
        using var f = new PitchFixture().Settled();
        f.DropBall(new Vector3(0.23f, 0.23f, -4.5f), new Vector3(0, 0, 0.3f));
        // With the landing and the first touch already marked as done, the penalty area is the
        // only thing left that can hold back the push.
        f.BallStart.topYereCarpti = true;
        f.BallStart.ilkVurus = false;
        f.Frames(1);
        Assert.True(f.BallStart.cezaSahasiIcinde);
        Assert.True(MathF.Abs(f.BallBody.Velocity.Z) < 1f);
    }

    /// <summary>
    /// The ball meets the head at 12, and the last touch is set to another player. Only the
    /// first-contact rule prevents the stun, and ilkCarpis turning false shows that the contact
    /// took place.
    /// </summary>
    [Fact]
    public void FirstContactAfterServe_NeverStunsEvenAtSpeed()
    {
        using var f = new PitchFixture().Settled();
        var head = f.Scene.Find("BluePlayer2")!.Transform.Find("Head_jnt")!;
        var p = f.Player("BluePlayer2");
        f.DropBall(head.Position + new Vector3(0, 0, 1.2f));
        f.BallStart.startFade();
        f.Seconds(1.12f);
        f.BallStart.balllastHitTagName = "player2_2";
        f.BallBody.Velocity = new Vector3(0, 0, -12f);
        f.Seconds(0.3f);
        Assert.False(f.BallStart.ilkCarpis);
        Assert.False(p.isStunnedKafaPunch);
    }

    [Fact]
    public void HardBallToTheHead_FromAnotherPlayer_Stuns()
    {
        using var f = new PitchFixture().Settled();
        var head = f.Scene.Find("BluePlayer2")!.Transform.Find("Head_jnt")!;
        var p = f.Player("BluePlayer2");
        f.DropBall(head.Position + new Vector3(0, 0.14f, 1.0f), new Vector3(0, 0, -12f));
        // Marks the first contact as used up, so a hit at the same speed of 12 now stuns.
        f.BallStart.ilkCarpis = false;
        f.BallStart.balllastHitTagName = "player2_2";
        f.Seconds(0.3f);
        Assert.True(p.isStunnedKafaPunch);
    }

    /// <summary>
    /// The sides attack in opposite directions along Z, so the sign puts the ball 0.35 in front of
    /// either striker.
    /// </summary>
    [Theory]
    [InlineData("BluePlayer2", 1f)]
    [InlineData("RedPlayer2", -1f)]
    public void AKick_PausesTheMidfieldRoll_ForEitherSide(string striker, float attack)
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player(striker);
        f.DropBall(new Vector3(0.23f, 0.24f, p.Transform.Position.Z + attack * 0.35f));
        f.Frames(3);
        p.KickHold();
        var paused = false;
        // ballMinZSync may be false only for a short time, so it is checked after each frame and
        // the loop ends at the first pause.
        for (var i = 0; i < 30 && !paused; i++)
        {
            f.Frames(1);
            paused = !f.BallStart.ballMinZSync;
        }
        Assert.True(paused);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(6f)]
    [InlineData(12f)]
    public void DroppedOnThePitch_TheBallRebounds(float impactSpeed)
    {
        // the engine lost the bounce of contacts made a step early (the ball's continuous collision): it died on the grass
        using var f = new PitchFixture().Settled();
        const float r = 0.23f;
        f.DropBall(new Vector3(0.23f, r + 0.3f, 0f), new Vector3(0, -MathF.Sqrt(impactSpeed * impactSpeed + 2 * 9.81f * 0.3f), 0));
        var rose = false;
        var apex = 0f;
        // Ends when the ball falls again after rising, so the apex belongs to the first rebound
        // and later bounces do not count.
        for (var i = 0; i < 150 && !(rose && f.BallBody.Velocity.Y < -0.05f); i++)
        {
            f.Frames(1);
            rose |= f.BallBody.Velocity.Y > 0.05f;
            if (rose) apex = MathF.Max(apex, f.Ball.Transform.Position.Y - r);
        }
        // The ball must regain at least 35 percent of the height v²/2g. For an impact speed of 6
        // that is 0.35 × 36 / 19.62, or about 0.64 metres.
        Assert.True(apex >= 0.35f * impactSpeed * impactSpeed / (2 * 9.81f), $"rebound {apex:0.00} m");
    }

    [Fact]
    public void AStepNeverThrowsTheBallPastHalfAgainItsCaps()
    {
        // the downward speed has no cap of its own: a solver fault once threw the ball out of the world in one step
        using var f = new PitchFixture().Settled();
        // At 60 frames a second, a speed of 400 covers about 6.7 in one frame, more than the 6 the
        // ball starts above the ground.
        f.DropBall(new Vector3(0.23f, 6f, 0f), new Vector3(0, -400f, 0));
        f.Frames(2);
        // The limit is 1.5 × 12.5 = 18.75 for the whole velocity, so it also covers the fall,
        // which the separate caps leave out.
        Assert.True(f.BallBody.Velocity.Length() <= 1.5f * 12.5f + 1e-3f, $"speed {f.BallBody.Velocity.Length()}");
        Assert.True(f.Ball.Transform.Position.Y > -0.5f, "the ball stays above the ground");
    }
}
