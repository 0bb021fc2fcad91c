/*
 * Checks the ball-and-socket joint by hanging a one-metre leg from a kinematic torso and stepping
 * the world in 0.02 s steps. HangLeg builds that scene for most tests, which then move the twist
 * limits, push or fling the leg, and read the joint's angle or anchor separation. The swing cases
 * build their own pair of movable bodies, because there the constraints and the kinematic flag are
 * what varies.
 */
using System.Numerics;
using Moltrane.Platform.Physics;

namespace Moltrane.Platform.Tests.Physics;

public class BallSocketJointTests
{
    [Fact]
    public void RaisedTwistLimits_SwingTheLegThere_WithinAFifthOfASecond()
    {
        using var world = PhysicsWorld.Create();
        var (leg, hip) = HangLeg(world);
        PhysicsTestScene.Steps(world, 20);
        Assert.InRange(hip.TwistAngle, -5.5f, 5.5f);

        // Both limits move past the resting angle, so the low one has to drive the leg up; nothing
        // else lifts it.
        hip.SetTwistLimits(98f, 100f);
        PhysicsTestScene.Steps(world, 10); // 0.2 s

        // The range is wider than the limits because they are soft. The foot hangs 1 m below the
        // hip, so at 98 degrees its z is about sin 98 = 0.99.
        Assert.InRange(hip.TwistAngle, 95f, 103f);
        // Positive twist about -x swings the foot towards +z.
        Assert.True(leg.TransformPoint(new Vector3(0f, -0.5f, 0f)).Z > 0.8f);

        hip.SetTwistLimits(-5f, 5f);
        PhysicsTestScene.Steps(world, 10);
        Assert.InRange(hip.TwistAngle, -8f, 8f);
    }

    [Fact]
    public void LimitsTweenedOverASwing_AreFollowedClosely()
    {
        using var world = PhysicsWorld.Create();
        var (_, hip) = HangLeg(world);
        PhysicsTestScene.Steps(world, 20);

        float worstLag = 0f;
        for (int step = 1; step <= 18; step++) // 0.36 s, the tween takes 0.35 s
        {
            // Step 17 gives 0.34 / 0.35 = 0.97; step 18 would pass 1 and is capped, so the limits
            // end at exactly 98 and 100.
            float t = Math.Min(1f, step * 0.02f / 0.35f);
            hip.SetTwistLimits(-5f + (103f * t), 5f + (95f * t));
            world.Step();
            // The first two steps are not measured, as the leg starts from rest and needs a moment
            // to pick up speed.
            if (step > 2)
            {
                // Positive only while the leg is below its low limit; being ahead of it does not
                // count as lag.
                worstLag = Math.Max(worstLag, hip.LowTwistLimit - hip.TwistAngle);
            }
        }

        PhysicsTestScene.Steps(world, 5);
        Assert.True(worstLag < 15f, $"the leg lagged its limit by {worstLag} degrees");
        Assert.InRange(hip.TwistAngle, 96f, 102f);
    }

    [Fact]
    public void SwingLimit_KeepsTheLegFromSplayingSideways()
    {
        // Without gravity nothing but the joint works against the sideways push.
        using var world = PhysicsWorld.Create(new PhysicsWorldSettings { Gravity = Vector3.Zero });
        var (leg, hip) = HangLeg(world);

        for (int i = 0; i < 30; i++)
        {
            // The foot's world position is worked out anew each step, so the force keeps acting at
            // the end of the leg as it turns.
            leg.AddForceAtPosition(new Vector3(30f, 0f, 0f), leg.TransformPoint(new Vector3(0f, -0.5f, 0f)));
            world.Step();
        }

        Vector3 down = Vector3.Transform(-Vector3.UnitY, leg.Rotation);
        // The angle between the leg and straight down, seen from the front: a direction of (0.17,
        // -0.98) gives about 10 degrees. The absolute value makes left and right count alike.
        float splay = MathF.Atan2(MathF.Abs(down.X), -down.Y) * 180f / MathF.PI;
        Assert.InRange(splay, 0f, 13f); // limit 10 degrees plus softness
        Assert.True(hip.AnchorSeparation < 0.01f);
    }

    [Fact]
    public void AFlungLimb_IsPulledBackSooner_ByAHigherAnchorBias()
    {
        static float SeparationAfterAFling(float? bias)
        {
            using var world = PhysicsWorld.Create(new PhysicsWorldSettings { Gravity = Vector3.Zero });
            var (leg, hip) = HangLeg(world);
            // Null leaves the joint's own default in place, which is the run to compare with.
            if (bias is { } b) hip.AnchorBias = b;
            world.Step();
            leg.Velocity = new Vector3(0f, 0f, 40f); // a ball's blow on a light part
            // Only two steps, so the result shows how fast the gap closes and not whether it
            // closes in the end.
            PhysicsTestScene.Steps(world, 2);
            return hip.AnchorSeparation;
        }

        // Both runs build a fresh world, so the bias is the only difference between them.
        float usual = SeparationAfterAFling(null);
        float stiff = SeparationAfterAFling(1f);

        Assert.True(stiff < usual * 0.6f, $"separation {stiff} with bias 1 against {usual}");
    }

    [Fact]
    public void JoinedBodies_DoNotCollide_UnlessAsked()
    {
        using var world = PhysicsWorld.Create();
        var (leg, hip) = HangLeg(world);
        PhysicsTestScene.Steps(world, 5);

        Assert.False(hip.EnableCollision);
        // The torso's underside and the top of the leg meet at y = 1, so the pair would be
        // touching if the joint did not exclude it.
        Assert.Equal(0, world.TouchingPairCount);
        Assert.Equal(hip, Assert.Single(leg.Joints));
    }

    /// <summary>
    /// Leaves a body free to move along y and z and to turn about x, the axis the hip twists on.
    /// </summary>
    private const RigidbodyConstraints TurnsAboutXOnly =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>
    /// Each row holds the torso's constraints, the leg's constraints, whether the torso is
    /// kinematic, and whether the swing limit is expected to matter.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, RigidbodyConstraints, bool, bool> SwingCases => new()
    {
        // both turn only about the twist axis: the swing angle cannot leave zero
        { TurnsAboutXOnly, TurnsAboutXOnly, false, false },
        { TurnsAboutXOnly, RigidbodyConstraints.FreezeRotation, false, false },
        // a body that may also turn about y can splay sideways
        { TurnsAboutXOnly, RigidbodyConstraints.FreezeRotationZ, false, true },
        { RigidbodyConstraints.None, TurnsAboutXOnly, false, true },
        // a kinematic body turns however its pose is set
        { TurnsAboutXOnly, TurnsAboutXOnly, true, true },
    };

    [Theory]
    [MemberData(nameof(SwingCases))]
    public void SwingLimit_IsLeftOutOnlyWhereItCanNeverAct(RigidbodyConstraints upper, RigidbodyConstraints lower,
        bool upperKinematic, bool swingWorks)
    {
        using var world = PhysicsWorld.Create();
        var torso = world.CreateBody(new Vector3(0f, 1.3f, 0f), Quaternion.Identity);
        torso.AddBox(new Vector3(0.5f, 0.6f, 0.3f), Vector3.Zero);
        var leg = world.CreateBody(new Vector3(0.13f, 0.5f, 0f), Quaternion.Identity);
        leg.AddBox(new Vector3(0.18f, 1f, 0.2f), Vector3.Zero);
        var hip = world.CreateBallSocketJoint(torso, leg, new Vector3(0.13f, 1f, 0f), -Vector3.UnitX, Vector3.UnitY);
        Assert.True(hip.SwingCanWork);

        // Changed after the joint was made, so SwingCanWork has to follow the bodies' present
        // settings and not those at creation.
        torso.Constraints = upper;
        torso.IsKinematic = upperKinematic;
        leg.Constraints = lower;
        Assert.Equal(swingWorks, hip.SwingCanWork);

        // freed again, the limit is back
        leg.Constraints = RigidbodyConstraints.None;
        Assert.True(hip.SwingCanWork);
    }

    /// <summary>A leg hanging from a kinematic torso on a hip whose twist axis is -x.</summary>
    private static (PhysicsBody Leg, BallSocketJoint Hip) HangLeg(PhysicsWorld world)
    {
        var torso = world.CreateBody(new Vector3(0f, 1.3f, 0f), Quaternion.Identity);
        torso.AddBox(new Vector3(0.5f, 0.6f, 0.3f), Vector3.Zero);
        torso.IsKinematic = true;
        var leg = world.CreateBody(new Vector3(0.13f, 0.5f, 0f), Quaternion.Identity);
        leg.AddBox(new Vector3(0.18f, 1f, 0.2f), Vector3.Zero);
        // Swinging 98 degrees in 0.2 s takes about 8.6 radians per second on average, so this cap
        // leaves the limits ample room to drive the leg.
        leg.MaxAngularVelocity = 70f;
        var hip = world.CreateBallSocketJoint(torso, leg, new Vector3(0.13f, 1f, 0f), -Vector3.UnitX, Vector3.UnitY,
            -5f, 5f, 10f, 10f);
        return (leg, hip);
    }
}
