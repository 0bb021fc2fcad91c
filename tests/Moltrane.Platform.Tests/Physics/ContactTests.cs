/*
 * Exercises contacts directly on a PhysicsWorld, without a scene: which pairs touch, which Begin,
 * Stay and End events they raise, and how hard a contact pushes. ContactEvents describes the
 * latest Step, so tests that follow a contact over time read it after each step and gather the
 * results themselves. ThrowBallThroughVolume and PeakAfterNextBounce each run a small experiment
 * and return a measurement for the tests to compare. Several thresholds depend on the default step
 * of 0.02 s and on the ground's top being at y = 0.
 */
using System.Numerics;
using Moltrane.Platform.Physics;

namespace Moltrane.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The same throw is flown with and without the volume. Comparing the two recordings shows that
    /// the trigger changes nothing, which looking at a single flight could not.
    /// </summary>
    [Fact]
    public void Trigger_ReportsEntryStayAndExit_AndNeverDeflects()
    {
        var (withTrigger, events) = ThrowBallThroughVolume(addTrigger: true);
        var (without, _) = ThrowBallThroughVolume(addTrigger: false);

        Assert.Equal(without, withTrigger); // bit-identical flight
        // Distinct yields the kinds in the order they first appear, so this checks the sequence as
        // well as the set. The two asserts below rule out a Begin or End missing from the ends of
        // the list.
        Assert.Equal([ContactEventKind.Begin, ContactEventKind.Stay, ContactEventKind.End],
            events.Distinct().ToArray());
        Assert.Equal(ContactEventKind.Begin, events[0]);
        Assert.Equal(ContactEventKind.End, events[^1]);
    }

    /// <summary>
    /// Neither body is dynamic here: one is static and the other kinematic and moved by pose. The
    /// pair still has to be detected. The volume reaches from z = -1 to 1, so the ball starts clear
    /// of it at 5 and is inside at 0.5.
    /// </summary>
    [Fact]
    public void StaticTrigger_DetectsAKinematicBodyMovedIntoIt()
    {
        using var world = PhysicsWorld.Create();
        var volume = world.CreateStaticBody(new Vector3(0f, 1f, 0f), Quaternion.Identity)
            .AddBox(new Vector3(2f, 2f, 2f), Vector3.Zero);
        volume.IsTrigger = true;
        var held = PhysicsTestScene.AddBall(world, new Vector3(0f, 1f, 5f));
        held.IsKinematic = true;
        world.Step();
        Assert.Empty(world.ContactEvents.ToArray());

        held.Position = new Vector3(0f, 1f, 0.5f);
        world.Step();

        var entry = Assert.Single(world.ContactEvents.ToArray());
        Assert.Equal(ContactEventKind.Begin, entry.Kind);
        Assert.True(entry.IsTrigger);
        // Other takes one side of the pair and returns the opposite collider, so the caller need
        // not know which is A and which is B.
        Assert.Same(held, entry.Other(volume).Body);
    }

    /// <summary>
    /// The contact already exists and holds the ball up when the floor becomes a trigger, so the
    /// existing contact must lose its effect, not merely new ones.
    /// </summary>
    [Fact]
    public void SwitchingAResolvedContactToTrigger_StopsPushingAtOnce()
    {
        using var world = PhysicsWorld.Create();
        var floor = PhysicsTestScene.AddGround(world);
        var ball = PhysicsTestScene.AddBall(world, new Vector3(0f, 0.25f, 0f));
        PhysicsTestScene.Steps(world, 20);
        Assert.Equal(0.25f, ball.Position.Y, 1);

        floor.IsTrigger = true;
        // Twenty steps are 0.4 s of free fall, about 0.8 m, taking the ball from 0.25 to just
        // below -0.5. That leaves almost no room for a step in which the floor still pushes.
        PhysicsTestScene.Steps(world, 20);

        Assert.True(ball.Position.Y < -0.5f, $"ball at {ball.Position}");
    }

    /// <summary>
    /// Group 0 means no group, so two bodies in 0 still collide although their numbers are equal.
    /// The boxes close at 6 m/s over a gap of 1.5 m and would meet after 0.25 s; 40 steps last 0.8
    /// s, enough to swap sides if they pass through.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 0, false)]
    public void CollisionGroups_SameNonZeroGroupPassesThrough(int groupA, int groupB, bool passes)
    {
        using var world = PhysicsWorld.Create(new PhysicsWorldSettings { Gravity = Vector3.Zero });
        var a = world.CreateBody(new Vector3(0f, 1f, -1f), Quaternion.Identity);
        a.AddBox(new Vector3(0.5f, 0.5f, 0.5f), Vector3.Zero);
        var b = world.CreateBody(new Vector3(0f, 1f, 1f), Quaternion.Identity);
        b.AddBox(new Vector3(0.5f, 0.5f, 0.5f), Vector3.Zero);
        a.CollisionGroup = groupA;
        b.CollisionGroup = groupB;
        a.Velocity = new Vector3(0f, 0f, 3f);
        b.Velocity = new Vector3(0f, 0f, -3f);
        int contactEvents = 0;

        for (int i = 0; i < 40; i++)
        {
            world.Step();
            contactEvents += world.ContactEvents.Length;
        }

        Assert.Equal(passes, a.Position.Z > b.Position.Z);
        // Passing through must also be silent: a pair that is filtered out raises no events.
        Assert.Equal(passes, contactEvents == 0);
    }

    // Two overlapping bodies at rest never leave their broad-phase bounds: once the rule keeping them apart goes,
    // they must touch on the next step all the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodiesKeptApart_TouchOnTheNextStep_OnceTheRuleGoes(bool byGroup)
    {
        // Without gravity nothing moves the boxes, which are 0.5 deep and 0.45 apart and so
        // overlap by 0.05 throughout.
        using var world = PhysicsWorld.Create(new PhysicsWorldSettings { Gravity = Vector3.Zero });
        var a = world.CreateBody(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var b = world.CreateBody(new Vector3(0f, 1f, 0.45f), Quaternion.Identity);
        BallSocketJoint? joint = null;
        if (byGroup)
        {
            a.CollisionGroup = b.CollisionGroup = 3;
        }
        else
        {
            joint = world.CreateBallSocketJoint(a, b, new Vector3(0f, 1f, 0.2f), Vector3.UnitZ, Vector3.UnitX,
                -180f, 180f, 180f, 180f);
        }

        // The shapes are added once the group or joint is in place, so no step and no shape exists
        // before the rule.
        a.AddBox(new Vector3(0.5f, 0.5f, 0.5f), Vector3.Zero);
        b.AddBox(new Vector3(0.5f, 0.5f, 0.5f), Vector3.Zero);

        PhysicsTestScene.Steps(world, 5);
        Assert.Equal(0, world.TouchingPairCount);

        if (byGroup)
        {
            b.CollisionGroup = 0;
        }
        else
        {
            joint!.Destroy();
        }

        world.Step();
        var begin = Assert.Single(world.ContactEvents.ToArray());
        Assert.Equal(ContactEventKind.Begin, begin.Kind);
    }

    /// <summary>
    /// The bounciness is changed on a live collider between two bounces of one ball. Rebound height
    /// goes with the square of bounciness, so 0.3 gives about 0.09 of the drop, well under the
    /// quarter allowed.
    /// </summary>
    [Fact]
    public void Bounciness_ChangedDuringPlay_ActsOnTheNextBounce()
    {
        using var world = PhysicsWorld.Create();
        PhysicsTestScene.AddGround(world);
        var ball = PhysicsTestScene.AddBall(world, new Vector3(0f, 3f, 0f));
        var surface = ball.Colliders[0];
        surface.Bounciness = 1f;
        surface.BounceCombine = PhysicMaterialCombine.Maximum;

        float lively = PeakAfterNextBounce(world, ball);
        surface.Bounciness = 0.3f;
        float damped = PeakAfterNextBounce(world, ball);

        Assert.True(lively > 2.2f, $"lively peak {lively}");
        Assert.True(damped < lively * 0.25f, $"damped peak {damped} after {lively}");
    }

    /// <summary>
    /// For 0.9 and 0 the average is 0.45, the minimum 0 and the maximum 0.9. The other side is set
    /// to Average and the sides are swapped in the second call, so Minimum and Maximum must win
    /// over Average whichever collider asks for them.
    /// </summary>
    [Theory]
    [InlineData(PhysicMaterialCombine.Average, 0.45f)]
    [InlineData(PhysicMaterialCombine.Minimum, 0f)]
    [InlineData(PhysicMaterialCombine.Maximum, 0.9f)]
    public void Bounciness_CombinesLikeUnity(PhysicMaterialCombine mode, float expected)
    {
        Assert.Equal(expected, PhysicsCollider.CombineValues(0.9f, 0f, mode, PhysicMaterialCombine.Average), 5);
        Assert.Equal(expected, PhysicsCollider.CombineValues(0f, 0.9f, PhysicMaterialCombine.Average, mode), 5);
    }

    /// <summary>
    /// The box starts 0.1 above the ground, so the first event is a real landing with a downward
    /// speed. After it, each event must be a Stay: a contact that flickered would show up as an End
    /// or a second Begin.
    /// </summary>
    [Fact]
    public void RestingBox_BeginsOnce_StaysEveryStep_EndsWhenLifted()
    {
        using var world = PhysicsWorld.Create();
        var ground = PhysicsTestScene.AddGround(world);
        var box = world.CreateBody(new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        var boxCollider = box.AddBox(Vector3.One, Vector3.Zero);
        var kinds = new List<ContactEventKind>();
        ContactEvent first = default;

        for (int i = 0; i < 30; i++)
        {
            world.Step();
            foreach (var contact in world.ContactEvents)
            {
                kinds.Add(contact.Kind);
                // The kind has already been added, so a count of 1 marks the very first event;
                // later ones leave the stored value alone.
                first = kinds.Count == 1 ? contact : first;
            }
        }

        box.Position = new Vector3(0f, 5f, 0f);
        world.Step();
        var lifted = world.ContactEvents.ToArray();

        Assert.Equal(ContactEventKind.Begin, kinds[0]);
        Assert.All(kinds.Skip(1), kind => Assert.Equal(ContactEventKind.Stay, kind));
        // The ground is side A and the box side B. The upward normal thus points from A to B, and
        // the negative y of the relative velocity is B's motion as seen from A.
        Assert.Same(ground, first.ColliderA);
        Assert.Same(boxCollider, first.ColliderB);
        Assert.Equal(0f, first.Point.Y, 1);
        Assert.True(first.Normal.Y > 0.9f, $"normal {first.Normal}");
        Assert.True(first.RelativeVelocity.Y < 0f);
        Assert.Equal(ContactEventKind.End, Assert.Single(lifted).Kind);
    }

    /// <summary>
    /// Unlike lifting a body away, destroying it raises no End event, so a listener cannot count on
    /// one to balance its Begin. The touching pair is still removed, and the collider stays
    /// readable to report that it is destroyed.
    /// </summary>
    [Fact]
    public void DestroyedCollider_EndsItsTouchesSilently()
    {
        using var world = PhysicsWorld.Create();
        PhysicsTestScene.AddGround(world);
        var ball = PhysicsTestScene.AddBall(world, new Vector3(0f, 0.25f, 0f));
        PhysicsTestScene.Steps(world, 5);
        Assert.Equal(1, world.TouchingPairCount);

        ball.Destroy();
        world.Step();

        Assert.Empty(world.ContactEvents.ToArray());
        Assert.Equal(0, world.TouchingPairCount);
        Assert.True(ball.Colliders[0].IsDestroyed);
    }

    /// <summary>
    /// Returns the flight as text, so that one string comparison covers position and velocity of
    /// all 60 steps, together with the trigger events in order. Without the volume no event is a
    /// trigger and the list stays empty.
    /// </summary>
    private static (string Flight, List<ContactEventKind> Events) ThrowBallThroughVolume(bool addTrigger)
    {
        using var world = PhysicsWorld.Create();
        PhysicsTestScene.AddGround(world);
        PhysicsCollider? volume = null;
        if (addTrigger)
        {
            volume = world.CreateStaticBody(new Vector3(0f, 2f, 4f), Quaternion.Identity)
                .AddBox(new Vector3(3f, 2f, 1f), Vector3.Zero);
            volume.IsTrigger = true;
        }

        var ball = PhysicsTestScene.AddBall(world, new Vector3(0f, 2f, 0f));
        // The ball reaches the volume's depth, z 3.5 to 4.5, after roughly 0.4 s at a height near
        // 2.8, inside its y range of 1 to 3.
        ball.Velocity = new Vector3(0f, 4f, 8f);
        var events = new List<ContactEventKind>();
        var flight = new System.Text.StringBuilder();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            flight.Append(ball.Position).Append(ball.Velocity);
            foreach (var contact in world.ContactEvents)
            {
                if (contact.IsTrigger)
                {
                    Assert.Same(volume, contact.ColliderA);
                    events.Add(contact.Kind);
                }
            }
        }

        return (flight.ToString(), events);
    }

    /// <summary>
    /// Returns the highest centre position between the next bounce and the top of the rise. It can
    /// be called again straight away, because it stops when the ball no longer rises, which is
    /// where the next fall begins. The ball must be able to bounce, since the first loop ends only
    /// on upward motion at or below 0.5.
    /// </summary>
    private static float PeakAfterNextBounce(PhysicsWorld world, PhysicsBody ball)
    {
        // The height test tells a fresh bounce from a rise already under way. Leaving the ground
        // at about 7 m/s, the ball moves some 0.15 m per step, so its first rising step is still
        // below 0.5.
        while (ball.Velocity.Y <= 0f || ball.Position.Y > 0.5f)
        {
            world.Step(); // fall to the ground and bounce
        }

        float peak = ball.Position.Y;
        while (ball.Velocity.Y > 0f)
        {
            world.Step();
            peak = Math.Max(peak, ball.Position.Y);
        }

        return peak;
    }

    [Fact]
    public void BodiesSetDownInsideEachOther_ArePushedApartGently()
    {
        // Two boxes overlapping by 0.9 of their size; speeds are read from how fast the gap between them opens. Without
        // auxiliary contact points the two faces part on fewer points, in about 2.5 s rather than 2.
        static (float Fastest, float Gap) Separate(float maxDepth)
        {
            using var world = PhysicsWorld.Create(new PhysicsWorldSettings { Gravity = Vector3.Zero, MaxContactDepth = maxDepth });
            var a = world.CreateBody(new Vector3(0f, 1f, -0.05f), Quaternion.Identity);
            a.AddBox(Vector3.One, Vector3.Zero);
            var b = world.CreateBody(new Vector3(0f, 1f, 0.05f), Quaternion.Identity);
            b.AddBox(Vector3.One, Vector3.Zero);
            var fastest = 0f;
            for (var i = 0; i < 150; i++)
            {
                var before = b.Position.Z - a.Position.Z;
                world.Step();
                fastest = MathF.Max(fastest, (b.Position.Z - a.Position.Z - before) / world.FixedDeltaTime);
            }
            return (fastest, b.Position.Z - a.Position.Z);
        }

        // An infinite depth removes the cap. This run is the control: it shows that the overlap is
        // violent enough for the cap to matter in the second run.
        var unlimited = Separate(float.PositiveInfinity);
        var gentle = Separate(PhysicsWorldSettings.Default.MaxContactDepth);

        Assert.True(unlimited.Fastest > 7f, $"the deep overlap alone parts them at {unlimited.Fastest} m/s");
        Assert.True(gentle.Fastest < 5f, $"pushed apart at {gentle.Fastest} m/s");
        // Being gentle is not enough; the boxes must also have come nearly a full box size apart
        // within the 150 steps, or 3 s.
        Assert.True(gentle.Gap > 0.98f, $"still overlapping: centres {gentle.Gap} apart");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void PlanarFigureSetDownOnAPlanarBall_NeitherIsFlung(float offset)
    {
        // Both move only in the y-z plane, the ball beside the figure's middle across x: a round reset that puts a
        // figure on its mark while the ball lies there.
        using var world = PhysicsWorld.Create();
        PhysicsTestScene.AddGround(world);
        var ball = PhysicsTestScene.AddBall(world, new Vector3(0.23f, 0.23f, 0f), 0.23f, 1.25f);
        // With x frozen on the ball and on the figure's parts, the overlap cannot be resolved
        // sideways, although the ball's centre lies 0.23 to the side. The correction has to go
        // into y and z, where it could fling them.
        ball.Constraints = RigidbodyConstraints.FreezePositionX;
        ball.ContinuousCollision = true;
        var figure = PhysicsTestScene.AddFigure(world, new Vector3(0f, 0f, 3f), 1);
        foreach (var part in figure)
        {
            part.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY |
                RigidbodyConstraints.FreezeRotationZ;
            part.ContinuousCollision = true;
        }
        PhysicsTestScene.Steps(world, 20);

        // Shifting each part by the same vector keeps the figure's pose. It was set up at z = 3,
        // so the shift brings it to the given offset from the ball: 0 or 0.1.
        foreach (var part in figure) part.Position += new Vector3(0f, 0f, offset - 3f);
        var fastest = 0f;
        for (var i = 0; i < 30; i++)
        {
            world.Step();
            // The maximum is taken over the steps and over the ball as well as the parts, so a
            // brief kick to one limb is caught.
            foreach (var body in figure.Append(ball)) fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        Assert.True(fastest < 3f, $"a body left at {fastest} m/s");
    }
}
