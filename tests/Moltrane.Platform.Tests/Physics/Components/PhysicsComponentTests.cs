/*
 * Runs physics components inside a hosted scene and checks that what they show (transforms,
 * callbacks, bodies, joints, raycasts) agrees with the simulation behind them. A test builds
 * objects, advances time with RunFrames or RunSeconds, then asserts; most start from BuildGround,
 * which puts the walking surface at y = 0, and several drop a ball made by AddBall. ContactProbe
 * is added next to a body or collider to record the collision and trigger callbacks that reach its
 * object. Changes to a transform or to active state are followed by a few frames before the body
 * is inspected, because the tests look at the state after the simulation has taken them up.
 */
using System.Numerics;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Tests.Physics.Components;

public class PhysicsComponentTests
{
    /// <summary>
    /// The ball falls 1.75 m from a centre height of 2 to its resting height of 0.25, which takes
    /// about 0.6 s. The remaining 0.9 s of the run is contact, long enough for more than ten stay
    /// callbacks but still a single enter.
    /// </summary>
    [Fact]
    public void FallingBall_FollowsPhysics_AndHearsEnterStayExit()
    {
        using var host = TestHost.Create(BuildGround);
        var ball = AddBall(host.Scene, new Vector3(0f, 2f, 0f));
        var probe = ball.GameObject.AddComponent<ContactProbe>();

        host.RunSeconds(1.5f);

        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(1, probe.Count("enter"));
        Assert.True(probe.Count("stay") > 10);
        Assert.Equal("Ground", probe.FirstOther);
        // Compared to one decimal, since the solver lets the ball sink slightly into the ground
        // whose top is y = 0.
        Assert.Equal(0f, probe.FirstPoint.Y, 1);
        Assert.True(probe.FirstNormal.Y > 0.9f, $"normal {probe.FirstNormal} should point at the ball");

        ball.Transform.Position = new Vector3(0f, 5f, 0f); // teleport away
        host.RunFrames(3);
        Assert.Equal(1, probe.Count("exit"));
        // The body has to have taken the new height from the transform. The margin of 0.1 leaves
        // room for the fall during the three frames.
        Assert.True(ball.Body!.Position.Y > 4.9f);
    }

    /// <summary>
    /// The volume spans z 2.5 to 3.5, so a ball of radius 0.25 overlaps it from about z = 2.25 to
    /// 3.75. At 6 m/s the ball is past it well within the second, which gives one entry and one
    /// exit.
    /// </summary>
    [Fact]
    public void TriggerVolume_TellsBothSides_AndDoesNotDeflect()
    {
        using var host = TestHost.Create(BuildGround);
        var volume = host.Scene.CreateObject("redGoalTrigger");
        volume.Transform.Position = new Vector3(0f, 1f, 3f);
        volume.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 1f);
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var volumeProbe = volume.AddComponent<ContactProbe>();
        var ball = AddBall(host.Scene, new Vector3(0f, 1f, 0f));
        // With gravity off and nothing else to touch, a change in the z velocity could come only
        // from the trigger.
        ball.UseGravity = false;
        var ballProbe = ball.GameObject.AddComponent<ContactProbe>();
        host.RunFrames(1);
        ball.Velocity = new Vector3(0f, 0f, 6f);

        host.RunSeconds(1f);

        Assert.Equal(1, ballProbe.Count("trigger-enter"));
        Assert.Equal(1, ballProbe.Count("trigger-exit"));
        Assert.Equal("redGoalTrigger", ballProbe.FirstOther);
        Assert.Equal(1, volumeProbe.Count("trigger-enter"));
        Assert.Equal("SoccerBall", volumeProbe.FirstOther);
        // A trigger must not also be reported as a solid collision.
        Assert.Equal(0, ballProbe.Count("enter"));
        Assert.Equal(6f, ball.Velocity.Z, 3);
    }

    /// <summary>
    /// Both bodies are kinematic, so neither is moved by forces, and a new body pose has to come
    /// from the transform hierarchy. Only the root is moved; the leg must follow through its
    /// parent.
    /// </summary>
    [Fact]
    public void MovingAParent_TeleportsTheBodiesBelowIt()
    {
        using var host = TestHost.Create(BuildGround);
        var root = host.Scene.CreateObject("BluePlayer2");
        root.Transform.Position = new Vector3(0f, 1.3f, 0f);
        var torso = root.AddComponent<Rigidbody>();
        torso.IsKinematic = true;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.6f, 0.3f);
        var legObject = host.Scene.CreateObject("BluePlayer2UpperLeg_Right_jnt", root.Transform);
        legObject.Transform.LocalPosition = new Vector3(0.13f, -0.8f, 0f);
        var leg = legObject.AddComponent<Rigidbody>();
        leg.IsKinematic = true;
        legObject.AddComponent<BoxCollider>().Size = new Vector3(0.18f, 1f, 0.2f);
        host.RunFrames(2);

        root.Transform.Position = new Vector3(0f, 1.3f, -5f);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        host.RunFrames(2);

        Assert.Equal(root.Transform.Position, torso.Body!.Position);
        Assert.True(Vector3.Distance(legObject.Transform.Position, leg.Body!.Position) < 1e-5f);
        // The turn of 0.3 rad about x carries the leg's offset of -0.8 in y to -0.8 * sin(0.3),
        // about -0.24 in z. The leg body therefore lands near z = -5.24, while a move without the
        // rotation would leave it at -5.
        Assert.True(leg.Body.Position.Z < -5.1f, "the leg turned with its parent");
    }

    /// <summary>
    /// The joint component is added first, then the bodies and last the connected body, so the
    /// joint has to wait until its parts exist. The second half changes the twist limits of the
    /// live joint and expects the leg to be driven into the new range.
    /// </summary>
    [Fact]
    public void CharacterJoint_MadeBeforeItsBodies_SwingsWithItsTwistLimits()
    {
        using var host = TestHost.Create();
        var scene = host.Scene;
        var torsoObject = scene.CreateObject("torso");
        var legObject = scene.CreateObject("leg");
        torsoObject.Transform.Position = new Vector3(0f, 1.3f, 0f);
        legObject.Transform.Position = new Vector3(0.13f, 0.5f, 0f);
        var hip = legObject.AddComponent<CharacterJoint>(); // before any body exists
        // Half the leg's length above its centre: world (0.13, 1.0, 0), level with the underside
        // of the torso, whose centre is 1.3 and height 0.6.
        hip.Anchor = new Vector3(0f, 0.5f, 0f);
        hip.Axis = -Vector3.UnitX;
        hip.LowTwistLimit = new SoftJointLimit(-5f, 0.2f, 1f);
        hip.HighTwistLimit = new SoftJointLimit(5f);
        hip.Swing1Limit = new SoftJointLimit(10f);
        hip.Swing2Limit = new SoftJointLimit(10f);
        var torso = torsoObject.AddComponent<Rigidbody>();
        torso.IsKinematic = true;
        torsoObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.6f, 0.3f);
        legObject.AddComponent<BoxCollider>().Size = new Vector3(0.18f, 1f, 0.2f);
        legObject.AddComponent<Rigidbody>().MaxAngularVelocity = 70f;
        hip.ConnectedBody = torso;
        host.RunSeconds(0.3f);
        Assert.NotNull(hip.Joint);

        // Between these two assignments the low limit (98) lies above the high one (5). No step
        // runs in that state, so keep both changes together before the next run.
        hip.LowTwistLimit = hip.LowTwistLimit with { Limit = 98f };
        hip.HighTwistLimit = hip.HighTwistLimit with { Limit = 100f };
        host.RunSeconds(0.2f);

        Assert.InRange(hip.TwistAngle, 94f, 103f);
        // The with expression replaces Limit alone, so the bounciness given at the start must
        // still be there.
        Assert.Equal(0.2f, hip.LowTwistLimit.Bounciness);
        // At a twist of about 98 degrees round -x, the foot, 1 m from the hip, points almost
        // straight along +z: sin(98°) is about 0.99. This catches a twist of the right size but
        // the wrong direction.
        Assert.True(legObject.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f)).Z > 0.8f);
    }

    [Fact]
    public void ScaledBall_RestsOnItsScaledRadius()
    {
        using var host = TestHost.Create(BuildGround);
        var ball = AddBall(host.Scene, new Vector3(0f, 1f, 0f));
        host.RunSeconds(1f);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 1);

        // The radius grows from 0.25 to 0.5 while the ball lies on the ground, so it starts 0.25
        // deep and has to be pushed up to its new resting height.
        ball.Transform.LocalScale = new Vector3(2f);
        host.RunSeconds(1f);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Deactivation removes the body from the world instead of merely freezing it, and reactivation
    /// makes the component own a body again. The body count is taken as a difference, so the ground
    /// does not matter to the result.
    /// </summary>
    [Fact]
    public void DeactivatedObject_LeavesThePhysics_AndComesBack()
    {
        using var host = TestHost.Create(BuildGround);
        var ball = AddBall(host.Scene, new Vector3(0f, 0.3f, 0f));
        host.RunFrames(10);
        int bodies = ScenePhysics.Of(host.Scene).World.Bodies.Count;

        ball.GameObject.SetActive(false);
        host.RunFrames(2);
        Assert.Null(ball.Body);
        Assert.Equal(bodies - 1, ScenePhysics.Of(host.Scene).World.Bodies.Count);

        ball.GameObject.SetActive(true);
        host.RunFrames(10);
        Assert.NotNull(ball.Body);
        Assert.Equal(bodies, ScenePhysics.Of(host.Scene).World.Bodies.Count);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        // The collider must be bound again to the same component after the round trip.
        Assert.Same(ball, ball.GameObject.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    /// <summary>
    /// The same material object is changed after the collider has been using it, and is not
    /// assigned again. Maximum combining lets the ball's value of 1 win over a lower one on the
    /// ground.
    /// </summary>
    [Fact]
    public void SharedMaterial_BouncinessChange_ReachesTheContact()
    {
        using var host = TestHost.Create(BuildGround);
        var ball = AddBall(host.Scene, new Vector3(0f, 3f, 0f));
        var material = new PhysicMaterial("ball") { Bounciness = 0f, BounceCombine = PhysicMaterialCombine.Maximum };
        ball.GameObject.GetComponent<SphereCollider>()!.SharedMaterial = material;
        host.RunSeconds(1.2f);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f); // dead ball

        material.Bounciness = 1f;
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.Velocity = Vector3.Zero;
        float peakAfterBounce = 0f;
        bool bounced = false;
        for (int frame = 0; frame < 120; frame++)
        {
            host.RunFrames(1);
            // Heights count only once the ball is rising. Without this flag the drop height of 3
            // would itself pass as the peak and the test could not fail.
            bounced |= ball.Velocity.Y > 1f;
            if (bounced)
            {
                peakAfterBounce = Math.Max(peakAfterBounce, ball.Transform.Position.Y);
            }
        }

        Assert.True(peakAfterBounce > 2f, $"peak {peakAfterBounce}");
    }

    /// <summary>
    /// The alpha is set by hand with no frame in between, so both reads concern the same pair of
    /// steps: 0 gives the pose before the last step and 1 the pose after it. As the ball is
    /// falling, the earlier pose is the higher one.
    /// </summary>
    [Fact]
    public void RenderPose_IsInterpolatedBetweenSteps()
    {
        using var host = TestHost.Create(BuildGround);
        var ball = AddBall(host.Scene, new Vector3(0f, 5f, 0f));
        ball.Interpolation = RigidbodyInterpolation.Interpolate;
        host.RunFrames(5);
        var physics = ScenePhysics.Of(host.Scene);
        var poses = host.Scene.Service<RenderPoses>();

        physics.InterpolationAlpha = 0f;
        poses.Get(ball.GameObject, out Vector3 atStart, out _);
        physics.InterpolationAlpha = 1f;
        poses.Get(ball.GameObject, out Vector3 atEnd, out _);

        Assert.Equal(ball.Body!.PreviousPosition, atStart);
        Assert.Equal(ball.Transform.Position.Y, atEnd.Y, 4);
        Assert.True(atStart.Y > atEnd.Y);
    }

    [Fact]
    public void Raycast_FindsTheColliderComponent()
    {
        using var host = TestHost.Create(BuildGround);
        host.RunFrames(1);

        Assert.True(ScenePhysics.Of(host.Scene).Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit));

        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.Equal(3f, hit.Distance, 3);
    }

    /// <summary>
    /// The child has no Rigidbody, so its box belongs to the body on the root. The box's underside
    /// is 1 + 0.1 = 1.1 below the root, which is the height the root comes to rest at.
    /// </summary>
    [Fact]
    public void ColliderOnAChildObject_IsPartOfTheParentsBody()
    {
        using var host = TestHost.Create(BuildGround);
        var root = host.Scene.CreateObject("root");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var foot = host.Scene.CreateObject("foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var footBox = foot.AddComponent<BoxCollider>();
        footBox.Size = new Vector3(1f, 0.2f, 1f);
        var probe = root.AddComponent<ContactProbe>();

        host.RunSeconds(2f);

        Assert.Same(body, footBox.AttachedRigidbody);
        Assert.Equal(1.1f, root.Transform.Position.Y, 1); // standing on the child's box
        Assert.Equal(1, probe.Count("enter")); // told on the body's object
    }

    /// <summary>
    /// Passed to TestHost.Create to fill the scene. The box is 1 high and centred at -0.5, which
    /// puts its top at y = 0; the expected heights in these tests rely on that.
    /// </summary>
    private static void BuildGround(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
    }

    /// <summary>
    /// Radius 0.25 means a resting centre height of 0.25 on the ground. The object's name is
    /// asserted by the trigger test.
    /// </summary>
    private static Rigidbody AddBall(Scene scene, Vector3 position)
    {
        var ball = scene.CreateObject("SoccerBall");
        ball.Transform.Position = position;
        var body = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        return body;
    }

    /// <summary>Counts the callbacks its object receives and remembers the first one's details.</summary>
    private sealed class ContactProbe : Component, ICollisionHandler, ITriggerHandler
    {
        private readonly Dictionary<string, int> _counts = [];

        /// <summary>
        /// Set by the first callback of whatever kind and then kept.
        /// </summary>
        public string? FirstOther { get; private set; }

        /// <summary>
        /// Written at each collision enter, so it describes the first touch as long as there has
        /// been just one. FirstNormal works the same way.
        /// </summary>
        public Vector3 FirstPoint { get; private set; }

        public Vector3 FirstNormal { get; private set; }

        /// <summary>
        /// A kind that was never noted counts as 0, so tests can assert absence. The text must
        /// match the one passed to Note exactly.
        /// </summary>
        public int Count(string kind) => _counts.GetValueOrDefault(kind);

        public void OnCollisionEnter(Collision collision)
        {
            Note("enter", collision.GameObject.Name);
            FirstPoint = collision.Contact.Point;
            FirstNormal = collision.Contact.Normal;
        }

        public void OnCollisionStay(Collision collision) => Note("stay", collision.GameObject.Name);

        public void OnCollisionExit(Collision collision) => Note("exit", collision.GameObject.Name);

        public void OnTriggerEnter(Collider other) => Note("trigger-enter", other.Name);

        public void OnTriggerExit(Collider other) => Note("trigger-exit", other.Name);

        private void Note(string kind, string other)
        {
            FirstOther ??= other;
            _counts[kind] = Count(kind) + 1;
        }
    }
}
