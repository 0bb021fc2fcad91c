/*
 * Checks how a single PhysicsBody reacts to forces, limits, mode switches and pose changes, using
 * a PhysicsWorld without a scene. Forces are queued by the Add calls and take effect in the next
 * Step, so tests apply a push, step, and read the velocities. The force and torque equivalence
 * tests share AfterOneStep, which repeats the same setup for two different pushes so the results
 * can be compared exactly. The expected values assume the world's default step equals Dt.
 */
using System.Numerics;
using Moltrane.Platform.Physics;

namespace Moltrane.Platform.Tests.Physics;

public class PhysicsBodyTests
{
    /// <summary>
    /// Must match the default step of PhysicsWorld, as the expected velocities are worked out from
    /// it.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Each row states an identity: a force F over one step equals an impulse F * Dt, an
    /// acceleration equals a velocity change times Dt, and an impulse of 2.5 F on a mass of 2.5
    /// equals a velocity change F. For x = 40 the first row compares a force of 40 with an impulse
    /// of 0.8.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, ForceMode.Impulse, Dt)]
    [InlineData(ForceMode.Acceleration, 1f, ForceMode.VelocityChange, Dt)]
    [InlineData(ForceMode.Impulse, 2.5f, ForceMode.VelocityChange, 1f)] // mass 2.5
    public void ForceModes_MatchTheirEquivalentAfterOneStep(ForceMode mode, float scale, ForceMode otherMode,
        float otherScale)
    {
        var force = new Vector3(40f, 120f, -75f);

        Vector3 a = VelocityAfterOneStep(body => body.AddForce(force * scale, mode));
        Vector3 b = VelocityAfterOneStep(body => body.AddForce(force * otherScale, otherMode));

        Assert.Equal(a, b);
        // Guards against both sides being equal because neither push did anything; the run without
        // a push still includes gravity.
        Assert.NotEqual(VelocityAfterOneStep(_ => { }), a);
    }

    [Fact]
    public void ForceForOneStep_ActsOnTheNextStepOnly_AndSurvivesALaterVelocitySet()
    {
        using var world = PhysicsWorld.Create();
        var body = PhysicsTestScene.AddBall(world, new Vector3(0f, 5f, 0f), mass: 2f);
        body.UseGravity = false;

        body.AddForce(new Vector3(0f, 0f, 100f));
        body.Velocity = new Vector3(1f, 0f, 0f); // as a speed clamp later in the same frame would
        world.Step();
        Vector3 afterFirst = body.Velocity;
        world.Step();

        Assert.Equal(1f, afterFirst.X, 5);
        // 100 / 2 * 0.02 gives 1 m/s. The velocity set after AddForce replaces the current
        // velocity but not the waiting force, so both x and z end up at 1.
        Assert.Equal(100f / 2f * Dt, afterFirst.Z, 4);
        // Unchanged after the second step: the force was used up by the first.
        Assert.Equal(afterFirst.Z, body.Velocity.Z, 5);
    }

    [Fact]
    public void TorqueForce_EqualsAngularImpulseOfTorqueTimesDt()
    {
        var torque = new Vector3(3f, -1f, 2f);

        Vector3 a = AngularVelocityAfterOneStep(body => body.AddTorque(torque));
        Vector3 b = AngularVelocityAfterOneStep(body => body.AddTorque(torque * Dt, ForceMode.Impulse));

        Assert.Equal(a, b);
        Assert.True(a.LengthSquared() > 0f);
    }

    /// <summary>
    /// Each step adds a torque impulse far beyond the limit. The upper bound shows that the cap
    /// holds after the step, and the lower bound that the body really reached it.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(1.5f)]
    public void MaxAngularVelocity_HoldsAfterEveryStep(float max)
    {
        using var world = PhysicsWorld.Create();
        var body = world.CreateBody(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        body.AddBox(new Vector3(0.5f, 1f, 0.3f), Vector3.Zero);
        body.UseGravity = false;
        body.MaxAngularVelocity = max;

        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            body.AddTorque(new Vector3(500f, 200f, 0f), ForceMode.Impulse);
            world.Step();
            highest = Math.Max(highest, body.AngularVelocity.Length());
        }

        Assert.InRange(highest, max * 0.99f, max * 1.0001f);
    }

    [Fact]
    public void Kinematic_IgnoresGravityAndForces_AndSwitchingBackDiscardsMotion()
    {
        using var world = PhysicsWorld.Create();
        var body = PhysicsTestScene.AddBall(world, new Vector3(0f, 5f, 0f));
        PhysicsTestScene.Steps(world, 10);
        Assert.True(body.Velocity.Y < -1f);

        body.IsKinematic = true;
        Vector3 held = body.Position;
        // Applied while kinematic, this must be dropped and not stored. The z velocity of exactly
        // 0 after switching back proves it.
        body.AddForce(new Vector3(0f, 0f, 1000f), ForceMode.Impulse);
        PhysicsTestScene.Steps(world, 10);
        Assert.Equal(held, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        Assert.Equal(Vector3.Zero, body.Velocity);
        world.Step();
        // One step of gravity from rest, -9.81 * 0.02 = -0.196. The speed gathered before the body
        // became kinematic is gone.
        Assert.Equal(-9.81f * Dt, body.Velocity.Y, 4);
        Assert.Equal(0f, body.Velocity.Z);
    }

    [Fact]
    public void KinematicBody_PushesDynamicBodies_WhenMovedByPose()
    {
        // Face against face, a box moved by pose needs the auxiliary contact points: on the few points found without
        // them it sinks half into the box it pushes. The game moves no kinematic body into another.
        using var world = PhysicsWorld.Create(new PhysicsWorldSettings { AuxiliaryContactPoints = true });
        PhysicsTestScene.AddGround(world);
        var pusher = world.CreateBody(new Vector3(0f, 0.5f, -1f), Quaternion.Identity);
        pusher.AddBox(Vector3.One, Vector3.Zero);
        pusher.IsKinematic = true;
        var box = world.CreateBody(new Vector3(0f, 0.5f, 0.2f), Quaternion.Identity);
        box.AddBox(Vector3.One, Vector3.Zero);
        PhysicsTestScene.Steps(world, 5);

        // The pusher travels 30 * 0.03 = 0.9 m, which brings its front face from -0.5 to 0.4. A
        // box pushed without any sinking would end centred near 0.9, so the limit of 0.6 tolerates
        // 0.3 of penetration.
        for (int i = 0; i < 30; i++)
        {
            pusher.Position += new Vector3(0f, 0f, 0.03f);
            world.Step();
        }

        Assert.True(box.Position.Z > 0.6f, $"box at {box.Position}");
    }

    /// <summary>
    /// Position is the pivot and must stay put when the centre of mass moves. The box is offset by
    /// 1 in y, so the computed centre starts there; setting it to zero puts it on the pivot, and
    /// the reset derives it from the shape again.
    /// </summary>
    [Fact]
    public void CenterOfMass_MovesTheMassNotThePivot()
    {
        using var world = PhysicsWorld.Create();
        var body = world.CreateBody(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
        body.AddBox(new Vector3(1f, 2f, 1f), new Vector3(0f, 1f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), body.CenterOfMass);

        body.CenterOfMass = Vector3.Zero;

        Assert.Equal(1f, body.Position.X, 5);
        Assert.Equal(2f, body.Position.Y, 5);
        Assert.Equal(3f, body.Position.Z, 5);
        Assert.Equal(body.Position, body.WorldCenterOfMass);
        body.ResetCenterOfMass();
        Assert.Equal(body.TransformPoint(new Vector3(0f, 1f, 0f)), body.WorldCenterOfMass);
    }

    [Fact]
    public void OffCentreForce_SpinsTheBody_AboutItsCentreOfMass()
    {
        using var world = PhysicsWorld.Create();
        var body = world.CreateBody(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        body.AddBox(Vector3.One, Vector3.Zero);
        body.UseGravity = false;

        // The push acts 0.5 above the centre, so the angular impulse is (0, 0.5, 0) x (0, 0, 10) =
        // (5, 0, 0). The linear part is unaffected by the offset: 10 on the default mass of 1
        // gives 10 m/s.
        body.AddForceAtPosition(new Vector3(0f, 0f, 10f), new Vector3(0f, 5.5f, 0f), ForceMode.Impulse);
        world.Step();

        Assert.True(body.AngularVelocity.X > 0.1f); // a push along +z above the centre turns it about +x
        Assert.Equal(10f, body.Velocity.Z, 4);
    }

    [Fact]
    public void FreezePositionX_KeepsTheBodyOnItsLine()
    {
        using var world = PhysicsWorld.Create();
        PhysicsTestScene.AddGround(world);
        var body = PhysicsTestScene.AddBall(world, new Vector3(0.5f, 1f, 0f));
        body.Constraints = RigidbodyConstraints.FreezePositionX;

        // The largest part of the push is along the frozen axis. It must vanish there while the z
        // part still carries the ball away.
        body.AddForce(new Vector3(300f, 50f, 80f), ForceMode.Impulse);
        PhysicsTestScene.Steps(world, 50);

        Assert.Equal(0.5f, body.Position.X, 4);
        Assert.True(body.Position.Z > 1f);
    }

    /// <summary>
    /// A pose set from outside moves both ends of the interpolation. Otherwise alpha 0 would still
    /// give the old place and the body would be drawn sliding across the gap.
    /// </summary>
    [Fact]
    public void Teleport_ResetsInterpolation()
    {
        using var world = PhysicsWorld.Create();
        var body = PhysicsTestScene.AddBall(world, new Vector3(0f, 5f, 0f));
        body.Interpolate = true;
        world.Step();
        body.GetInterpolatedPose(0.5f, out Vector3 halfway, out _);
        Assert.True(halfway.Y < 5f && halfway.Y > body.Position.Y);

        body.Position = new Vector3(3f, 1f, 0f);
        body.GetInterpolatedPose(0f, out Vector3 atStart, out _);

        Assert.Equal(new Vector3(3f, 1f, 0f), atStart);
    }

    private static Vector3 VelocityAfterOneStep(Action<PhysicsBody> push) => AfterOneStep(push).Velocity;

    private static Vector3 AngularVelocityAfterOneStep(Action<PhysicsBody> push) => AfterOneStep(push).AngularVelocity;

    /// <summary>
    /// Runs one push on a fresh body for one step. The push is queued before the step and gravity
    /// stays on, so results are comparable with each other but not free of the fall.
    /// </summary>
    private static (Vector3 Velocity, Vector3 AngularVelocity) AfterOneStep(Action<PhysicsBody> push)
    {
        using var world = PhysicsWorld.Create();
        var body = world.CreateBody(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        body.AddBox(new Vector3(0.4f, 0.8f, 0.6f), Vector3.Zero);
        // The Impulse row of the force mode test uses this value as its scale; change both
        // together.
        body.Mass = 2.5f;
        // Lifts the cap on spin so that it cannot clip two different torques to the same result.
        body.MaxAngularVelocity = float.PositiveInfinity;
        push(body);
        world.Step();
        return (body.Velocity, body.AngularVelocity);
    }
}
