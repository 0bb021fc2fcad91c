/*
 * Drives players on the real pitch through press, release, stun and reset, and checks the
 * resulting motion against the physics. Each test starts from a settled PitchFixture, except the
 * determinism test, which starts two worlds from one seed. KickHold begins the swing and perhaps a
 * hop, the test steps frames, and the flags, joint limits and poses are read afterwards. Frame
 * counts convert at 60 a second, so 15 frames are 0.25 s.
 */
using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Tests.Players;

public class PlayerMovementTests
{
    [Fact]
    public void Tap_FromStanding_HopsHighAndLandsUpright()
    {
        using var f = new PitchFixture().Settled();
        var striker = f.Player("BluePlayer2");
        Assert.True(striker.leftLegOnGround || striker.rightLegOnGround, "the striker stands on its feet");
        var startY = striker.Transform.Position.Y;
        var maxY = startY;

        striker.KickHold();
        // Two seconds are stepped one frame at a time so the top of the hop is caught. The release
        // comes after 12 frames, or 0.2 s.
        for (var i = 0; i < 120; i++)
        {
            if (i == 12) striker.KickRelease();
            f.Frames(1);
            maxY = MathF.Max(maxY, striker.Transform.Position.Y);
        }

        Assert.True(maxY - startY >= 0.8f, $"hop height {maxY - startY}");
        Assert.True(striker.leftLegOnGround || striker.rightLegOnGround, "landed");
        // The signed pitch matters here: a lean of 355 degrees reads as -5 and passes.
        Assert.InRange(f.SignedPitch("BluePlayer2"), -10f, 10f);
    }

    [Theory]
    [InlineData("BluePlayer2", 18f, 1f)]
    [InlineData("RedPlayer2", -18f, -1f)]
    public void LeaningForward_HopsForward(string name, float pitch, float attack)
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player(name);
        p.Transform.Rotation = EulerMath.FromEuler(pitch, 0, 0);
        f.Frames(2);
        var z0 = p.Transform.Position.Z;

        p.KickHold();
        f.Seconds(0.6f);

        // Multiplying by the attack direction makes forward positive for both: a red move of -0.5
        // counts as 0.5.
        Assert.True((p.Transform.Position.Z - z0) * attack > 0.3f, $"moved {p.Transform.Position.Z - z0} along z");
    }

    [Theory]
    [InlineData(0f, -40f)]  // flung below the ground
    [InlineData(6f, 0f)]    // a limb torn far from the torso
    public void AFigureBlownApart_IsPutBackOnItsMark(float limbAway, float rootDown)
    {
        // a solver fault once threw a whole figure out of the world; nothing in play would ever bring it back
        using var f = new PitchFixture().Settled();
        var keeper = f.Player("RedPlayer1");
        var mark = keeper.Transform.Position;
        var head = keeper.LimbBodies[1];
        head.Position = head.Transform.Position + new Vector3(0, limbAway, 0);
        // In the first row only the root moves, 40 below its mark. In the second the root stays
        // and the head alone is lifted by 6.
        if (rootDown != 0) f.Root("RedPlayer1").Position = mark + new Vector3(0, rootDown, 0);
        f.Seconds(1f);
        Assert.True(Vector3.Distance(keeper.Transform.Position, mark) < 0.5f, $"keeper at {keeper.Transform.Position}");
        Assert.True(Vector3.Distance(head.Transform.Position, keeper.Transform.Position) < 2f, "the head is back on the torso");
    }

    [Fact]
    public void HoldInTheAir_SwingsButNeitherJumpsNorStartsCooldown()
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("BluePlayer2");
        p.KickHold();
        f.Seconds(0.2f);
        p.KickRelease();
        f.Seconds(0.1f);
        // After 0.3 s the cooldown is over but both feet are off the ground, so only the missing
        // ground contact can stop the next hop.
        Assert.False(p.leftLegOnGround || p.rightLegOnGround, "in the air");
        Assert.False(p.jumpOnCD);
        var vy = p.r!.Velocity.Y;

        p.KickHold();
        Assert.False(p.jumpOnCD);
        Assert.True(p.isShootingNow);
        f.Frames(1);
        // A hop would add upward speed at once. The margin of 0.05 only covers small solver
        // changes.
        Assert.True(p.r.Velocity.Y <= vy + 0.05f, "no second hop in the air");
        f.Seconds(0.35f);
        // The swing shows in the leg joint's upper twist limit, which must have been driven past
        // 90.
        Assert.True(p.shooterLeg!.HighTwistLimit.Limit > 90f, "the leg swung forward");
    }

    [Fact]
    public void HoldWhileStunned_DoesNothingAndKillsTheSwing()
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("BluePlayer2");
        p.KickHold();
        f.Seconds(0.15f);
        p.yikilFunc();
        var frozenAt = p.shooterLeg!.HighTwistLimit.Limit;
        // The stun has to land in the middle of the swing, or a frozen limit could not be told
        // from a finished one.
        Assert.InRange(frozenAt, 6f, 99f);

        p.KickHold();
        Assert.False(p.jumpOnCD);
        f.Seconds(0.3f);
        // Exact equality is meant: neither the old swing nor the new press may move the limit at
        // all.
        Assert.Equal(frozenAt, p.shooterLeg.HighTwistLimit.Limit);
    }

    [Fact]
    public void Stun_LeavesTheLooserClampAfterTwoSeconds()
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("RedPlayer1");
        Assert.Equal(1.4f, p.maxAngular);
        p.yikilFunc();
        Assert.True(p.isStunnedKafaPunch);
        Assert.Equal(5f, p.maxAngular);
        // Just past the 2 s stun. The clamp goes from 1.4 to 5 and then to 1.85, so it does not
        // return to its starting value.
        f.Seconds(2.05f);
        Assert.False(p.isStunnedKafaPunch);
        Assert.Equal(1.85f, p.maxAngular);
    }

    [Theory]
    [InlineData(15, true)]   // 0.25 s apart
    [InlineData(16, false)]  // 0.267 s apart: more than 0.25
    public void PressCounting_SetsSpammingOnlyWithinAQuarterSecond(int framesApart, bool spamming)
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("BluePlayer1");
        p.KickHold();
        f.Seconds(0.3f);
        // This press comes 0.3 s after the first, too late to count as spamming. It becomes the
        // start of the interval measured by the third.
        p.KickHold();
        Assert.False(p.isSpamming);
        f.Frames(framesApart);
        p.KickHold();
        Assert.Equal(spamming, p.isSpamming);
    }

    [Fact]
    public void PressCounting_FirstPressAfterResetNeverSpams()
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("BluePlayer1");
        p.KickHold();
        f.Frames(8);
        p.KickHold();
        Assert.True(p.isSpamming);
        f.Frames(8);
        p.resetPlayerPhysicsValues();
        Assert.False(p.isSpamming);
        // Without the reset this press would count, as it comes only 8 frames, about 0.13 s, after
        // the previous one.
        p.KickHold();
        Assert.False(p.isSpamming);
    }

    [Fact]
    public void FullSwing_LiftsABallRestingAtTheFoot()
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("BluePlayer2");
        var foot = p.Transform.Position;
        f.DropBall(new Vector3(0.23f, 0.24f, foot.Z + 0.42f));
        // The dropped ball gets a few frames to come to rest before its start position is taken.
        f.Frames(3);
        var start = f.Ball.Transform.Position;
        var maxUp = 0f;
        var maxAlong = 0f;

        p.KickHold();
        for (var i = 0; i < 150; i++)
        {
            f.Frames(1);
            var b = f.Ball.Transform.Position;
            // Peaks are kept for every frame because the ball may have fallen or bounced back by
            // the end.
            maxUp = MathF.Max(maxUp, b.Y - start.Y);
            maxAlong = MathF.Max(maxAlong, b.Z - start.Z);
        }

        Assert.True(maxUp >= 1.5f || maxAlong >= 5f, $"ball rose {maxUp}, travelled {maxAlong}");
    }

    [Fact]
    public void ResetPlayerPhysicsValues_StandsThePlayerUpStill()
    {
        using var f = new PitchFixture().Settled();
        var p = f.Player("RedPlayer2");
        // The player is first swung, stunned and left to fall, so the reset has something to undo.
        p.KickHold();
        p.yikilFunc();
        f.Seconds(0.5f);

        p.resetPlayerPhysicsValues();
        p.Transform.Position = new Vector3(0, 0.36f, 3f);
        Assert.False(p.isStunnedKafaPunch);
        Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
        Assert.Equal(Vector3.Zero, p.r!.Velocity);
        f.Seconds(1.5f);
        Assert.InRange(p.Transform.Position.Z, 2.5f, 3.5f);
        Assert.InRange(f.SignedPitch("RedPlayer2"), -10f, 10f);
    }

    [Fact]
    public void SamePressesAndSeed_GiveBitIdenticalPosesAfterTenSeconds()
    {
        // Each call builds and disposes its own world, so nothing carries over from one run to the
        // next.
        static List<int> Run()
        {
            using var f = new PitchFixture(seed: 7);
            f.DropBall(new Vector3(0.23f, 5.85f, -2f));
            for (var frame = 0; frame < 600; frame++)
            {
                // Blue presses every 50 frames and red every 70. The pattern repeats only after
                // 350, so the 600 frames mix many overlaps of holds and releases.
                if (frame % 50 == 0) f.Buttons.twoplayersBlue_onebuttonmodeKickHold();
                if (frame % 50 == 12) f.Buttons.twoplayersBlue_onebuttonmodeKickRelease();
                if (frame % 70 == 5) f.Buttons.twoplayersRed_onebuttonmodeKickHold();
                if (frame % 70 == 30) f.Buttons.twoplayersRed_onebuttonmodeKickRelease();
                f.Frames(1);
            }
            return f.PoseBits();
        }

        // The lists hold raw float bits, so a difference in the last bit of any pose fails the
        // test.
        Assert.Equal(Run(), Run());
    }
}
