/*
 * Checks the physics world from outside: bad settings are refused by name, equal histories give
 * equal bits, settled steps allocate nothing, and raycasts tell solids from triggers. Most scenes
 * come from PhysicsTestScene. The two determinism tests share RunScriptedHistory, which plays a
 * fixed script and turns poses and contact events into one string, so a single string comparison
 * covers the whole run.
 */
using System.Numerics;
using Moltrane.Platform.Physics;

namespace Moltrane.Platform.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Each row spoils one value and leaves the others at 0.02, 6, 2 and 3, so the name in the
    /// message can only come from that value. A step of 0.1 is refused for being too long, not for
    /// its sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 6, 2, 3, "FixedDeltaTime")]
    [InlineData(-0.02f, 6, 2, 3, "FixedDeltaTime")]
    [InlineData(0.1f, 6, 2, 3, "FixedDeltaTime")]
    [InlineData(0.02f, 0, 2, 3, "SolverIterations")]
    [InlineData(0.02f, 6, -1, 3, "RelaxationIterations")]
    [InlineData(0.02f, 6, 2, 0, "Substeps")]
    public void Create_RefusesBadSettings_NamingTheValue(float dt, int iterations, int relaxation, int substeps,
        string named)
    {
        var settings = new PhysicsWorldSettings
        {
            FixedDeltaTime = dt, SolverIterations = iterations, RelaxationIterations = relaxation, Substeps = substeps,
        };

        var error = Assert.Throws<ArgumentException>(() => PhysicsWorld.Create(settings));

        Assert.Contains(named, error.Message);
    }

    /// <summary>
    /// The rows sit just outside the accepted ranges. NaN has its own row because every ordered
    /// comparison with it is false, so a check written only as "below 0 or above 1" would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f, "CcdIterations")]
    [InlineData(65, 0.8f, "CcdIterations")]
    [InlineData(2, -0.1f, "CcdRelaxationFactor")]
    [InlineData(2, 1.5f, "CcdRelaxationFactor")]
    [InlineData(2, float.NaN, "CcdRelaxationFactor")]
    public void Create_RefusesBadContinuousCollisionSettings(int iterations, float relaxation, string named)
    {
        var settings = new PhysicsWorldSettings { CcdIterations = iterations, CcdRelaxationFactor = relaxation };

        var error = Assert.Throws<ArgumentException>(() => PhysicsWorld.Create(settings));

        Assert.Contains(named, error.Message);
    }

    /// <summary>
    /// Infinity passes a plain "not negative" check, so the threshold has to be tested for being
    /// finite as well.
    /// </summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Create_RefusesABadSweepThreshold(float threshold)
    {
        var settings = new PhysicsWorldSettings { CcdVelocityThreshold = threshold };

        var error = Assert.Throws<ArgumentException>(() => PhysicsWorld.Create(settings));

        Assert.Contains("CcdVelocityThreshold", error.Message);
    }

    [Fact]
    public void Create_RefusesNonFiniteGravity()
    {
        var settings = new PhysicsWorldSettings { Gravity = new Vector3(0f, float.NaN, 0f) };

        Assert.Throws<ArgumentException>(() => PhysicsWorld.Create(settings));
    }

    /// <summary>
    /// Both runs must happen in the same process: HashCode is seeded at random per process, so the
    /// returned string cannot be stored and compared with a later run.
    /// </summary>
    [Fact]
    public void SameHistoryTwice_GivesBitIdenticalPoses()
    {
        Assert.Equal(RunScriptedHistory(), RunScriptedHistory());
    }

    [Fact]
    public void FreeFall_FollowsGravityFromTheFirstStep()
    {
        using var world = PhysicsWorld.Create();
        var ball = PhysicsTestScene.AddBall(world, new Vector3(0f, 10f, 0f));

        world.Step();

        // With the default gravity and step the speed after one step is -9.81 * 0.02 = -0.1962,
        // compared to four decimals. A world that applied gravity only from the second step would
        // still read 0 here.
        Assert.Equal(-9.81f * 0.02f, ball.Velocity.Y, 4);
        Assert.True(ball.Position.Y < 10f);
    }

    [Fact]
    public void SteadySteps_AllocateNothing()
    {
        using var world = PhysicsWorld.Create();
        PhysicsTestScene.AddGround(world);
        var trigger = world.CreateStaticBody(new Vector3(3f, 0.5f, 0f), Quaternion.Identity)
            .AddBox(Vector3.One, Vector3.Zero);
        trigger.IsTrigger = true;
        PhysicsTestScene.AddFigure(world, Vector3.Zero, group: 1);
        var ball = PhysicsTestScene.AddBall(world, new Vector3(3f, 0.3f, 0f));
        // Warm-up: buffers may grow while the figure falls and settles, and that growth must be
        // over before the counter is read.
        PhysicsTestScene.Steps(world, 300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The force runs from -10 to 9 along z and repeats every 20 steps, so the measured
            // steps have changing input. Reading the contact events is inside the measured span
            // too, so their enumeration must not allocate either.
            ball.AddForce(new Vector3(0f, 0f, (i % 20) - 10f));
            world.Step();
            foreach (var contact in world.ContactEvents)
            {
                _ = contact.Point;
            }
        }

        // Taken before the asserts, which may allocate themselves. The touching pair check then
        // proves that the steps had real contacts to solve, as an empty world would pass too
        // easily.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(world.TouchingPairCount > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Raycast_HitsNearestSolid_AndTriggersOnlyWhenAsked()
    {
        using var world = PhysicsWorld.Create();
        var ground = PhysicsTestScene.AddGround(world);
        var volume = world.CreateStaticBody(new Vector3(0f, 2f, 0f), Quaternion.Identity)
            .AddBox(Vector3.One, Vector3.Zero);
        volume.IsTrigger = true;
        world.Step();

        // From y = 5 downwards the trigger box, spanning 1.5 to 2.5, is met after 2.5 and the
        // ground at 0 after 5. The first ray must pass through the trigger, the second must stop
        // at it, and the upward one meets nothing.
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 100f, out var solid));
        Assert.True(world.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 100f, out var any, includeTriggers: true));
        Assert.False(world.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY, 100f, out _));

        Assert.Same(ground, solid.Collider);
        Assert.Equal(5f, solid.Distance, 3);
        Assert.Equal(Vector3.UnitY, solid.Normal);
        Assert.Same(volume, any.Collider);
        Assert.Equal(2.5f, any.Distance, 3);
    }

    [Fact]
    public void PairTableKeptSmall_PlaysExactlyAsJittersOwn()
    {
        // A crowd of balls dropped in a heap for a while: Jitter grows the table for its pairs, and it is cut back
        // once the crowd is gone.
        var slots = new List<int>();
        string small = RunScriptedHistory(keepPairSetSmall: true, crowd: 200, slots);
        string jitters = RunScriptedHistory(keepPairSetSmall: false, crowd: 200);

        Assert.Equal(jitters, small);
        string sizes = string.Join(",", slots.Distinct());
        // Slots hold one entry per step, so the index is the step number: 0 is before the crowd,
        // 150 is 50 steps after it arrives at step 100, and the last is 149 steps after it is
        // destroyed at step 250.
        Assert.True(slots[0] < 16384 && slots[150] >= 16384 && slots[^1] == slots[0], $"table sizes {sizes}");
    }

    /// <summary>
    /// Two figures, a ball and a trigger (and a crowd of balls for a while when asked), pushed around by a fixed
    /// script; returns a hash of every pose.
    /// </summary>
    private static string RunScriptedHistory(bool keepPairSetSmall = true, int crowd = 0, List<int>? slots = null)
    {
        using var world = PhysicsWorld.Create();
        world.KeepPairSetSmall = keepPairSetSmall;
        var crowded = new List<PhysicsBody>();
        PhysicsTestScene.AddGround(world, bounciness: 0.2f);
        var blue = PhysicsTestScene.AddFigure(world, new Vector3(0f, 0f, -1f), group: 1);
        var red = PhysicsTestScene.AddFigure(world, new Vector3(0.1f, 0f, 1f), group: 2);
        var ball = PhysicsTestScene.AddBall(world, new Vector3(0.05f, 3f, 0f));
        ball.Collider0().Bounciness = 0.9f;
        var trigger = world.CreateStaticBody(new Vector3(0f, 0.5f, 3f), Quaternion.Identity)
            .AddBox(new Vector3(4f, 1f, 1f), Vector3.Zero);
        trigger.IsTrigger = true;

        var hash = new HashCode();
        for (int step = 0; step < 400; step++)
        {
            if (step % 50 == 10)
            {
                // Runs at steps 10, 60, 110 and so on. Element 0 is the torso, so the legs and
                // head are dragged along through the joints.
                blue[0].AddForce(new Vector3(0f, 9000f, 1500f));
                red[0].AddTorque(new Vector3(800f, 0f, 0f));
            }

            if (step % 37 == 5)
            {
                // Runs at steps 5, 42, 79 and so on. As 37 is odd, the step parity alternates, so
                // successive kicks go to -4 and then +4 along z.
                ball.AddForce(new Vector3(0.3f, 2f, step % 2 == 0 ? 4f : -4f), ForceMode.Impulse);
            }

            if (step == 100)
            {
                for (int i = 0; i < crowd; i++)
                {
                    // Sixteen balls per layer in a 4 by 4 grid: i = 21 lands at x 6.3, y 1.1, z
                    // 0.3. Spacing of 0.3 is less than the 0.5 diameter, so neighbours overlap
                    // from the start and give the pair table many pairs.
                    crowded.Add(PhysicsTestScene.AddBall(world,
                        new Vector3(6f + 0.3f * (i % 4), 0.5f + 0.6f * (i / 16), 0.3f * (i / 4 % 4))));
                }
            }
            else if (step == 250)
            {
                crowded.ForEach(body => body.Destroy());
            }

            world.Step();
            slots?.Add(world.PairSetSlots);
            foreach (var contact in world.ContactEvents)
            {
                // HashCode depends on order, so the same contacts reported in another order also
                // count as a difference.
                hash.Add(contact.Kind);
                hash.Add(contact.ColliderA.Index);
                hash.Add(contact.ColliderB.Index);
            }
        }

        var text = new System.Text.StringBuilder();
        foreach (var body in world.Bodies)
        {
            Vector3 p = body.Position;
            Quaternion q = body.Rotation;
            foreach (float value in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                // Written as raw bits, so a change in the last bit shows, as does 0 against -0,
                // which a float comparison would miss. For example, 1 becomes 3f800000.
                text.Append(BitConverter.SingleToInt32Bits(value).ToString("x8")).Append(' ');
            }
        }

        return text.Append(hash.ToHashCode()).ToString();
    }
}

internal static class PhysicsBodyTestExtensions
{
    /// <summary>
    /// Needs a body that already has a collider; the ball made by AddBall has exactly one, its
    /// sphere.
    /// </summary>
    public static PhysicsCollider Collider0(this PhysicsBody body) => body.Colliders[0];
}
