/*
 * Checks the rules that decide whether a press gives a hop, how strong it is and which way it
 * goes. Some tests ask JumpForce or IsPitchedFarForward directly after posing a settled player,
 * and others go through KickHold and read the cooldown and press-counting state it leaves behind.
 */
using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Tests.Players;

public class JumpRuleTests
{
    [Theory]
    [InlineData(-8.61f, 0f, 6200f, 1f)]    // in its goal mouth: out forward with the goal-mouth scale
    [InlineData(-8.6f, 0f, 8800f, 0f)]     // exactly at the line: the ordinary hop (upright: straight up)
    [InlineData(-5f, -5f, 8800f, -1f)]     // ball level: hop back towards the own goal
    [InlineData(-5f, -9f, 8800f, -1f)]     // ball behind
    public void BlueKeeper_HopDependsOnGoalMouthAndBall(float keeperZ, float ballZ, float scale, float zSign)
    {
        using var f = new PitchFixture().Settled();
        var keeper = f.Player("BluePlayer1");
        keeper.Transform.Position = new Vector3(0, 0.36f, keeperZ);
        // lean slightly forward so a hop back has a z component to turn round
        keeper.Transform.Rotation = EulerMath.FromEuler(5, 0, 0);
        f.ParkBall(new Vector3(0.23f, 0.23f, ballZ));
        var force = keeper.JumpForce()!.Value;
        // The 5 degree lean costs the vertical part little: cos 5 is about 0.996, so 6200 gives
        // about 6176, above the lower bound of 6076.
        Assert.InRange(force.Y, scale * 0.98f, scale * 1.001f);
        // A zSign of 0 marks the row with no turning back. The lean alone then gives a small
        // positive z, about 0.087 of the scale.
        if (zSign == 0) Assert.True(force.Z > 0, "an upright-ish keeper with the ball ahead hops the way it leans");
        else Assert.Equal(zSign, MathF.Sign(force.Z));
    }

    [Fact]
    public void HeldBackPress_NoForceButSoundAndCooldown()
    {
        using var f = new PitchFixture().Settled();
        var striker = f.Player("BluePlayer2");
        f.ParkBall(striker.Transform.Position + new Vector3(0.23f, 0.5f, 2f));
        striker.isSpamming = true;
        // Asked before any press, so the null comes from isSpamming and not from a running
        // cooldown.
        Assert.Null(striker.JumpForce());
        var y = striker.Transform.Position.Y;
        // The press is still taken: it starts the cooldown although no force is applied.
        striker.KickHold();
        Assert.True(striker.jumpOnCD);
        f.Seconds(0.3f);
        Assert.True(striker.Transform.Position.Y < y + 0.15f, "no hop");
    }

    [Theory]
    [InlineData(65f, false)]
    [InlineData(66f, true)]
    [InlineData(89.5f, true)]
    public void BluePitchedFarForward_MakesTheReducedSwing(float pitch, bool reduced)
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("BluePlayer2");
        p.Transform.Rotation = EulerMath.FromEuler(pitch, 0, 0);
        Assert.Equal(reduced, p.IsPitchedFarForward());
    }

    [Fact]
    public void HoldOnCooldown_SwingsButNeitherHopsNorCounts()
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("RedPlayer2");
        p.KickHold();
        var t1 = p.isSpammingTime1;
        p.KickRelease();
        // No frame runs between the two presses, so the first one's cooldown is still on. The
        // swing starts again regardless.
        p.KickHold();
        Assert.Equal(t1, p.isSpammingTime1);
        Assert.False(p.isSpamControlStarted);
        Assert.True(p.isShootingNow);
    }
}
