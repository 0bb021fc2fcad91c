/*
 * Builds a walled pitch with goals, four jointed figures and a bouncy ball out of scene objects,
 * then advances it by script. The constructor installs ScenePhysics first and then adds the
 * objects; Figure assembles a tree of bodies through Part and Joint and records its torso, right
 * hip and direction in _figures. Play goes through that list, applies forces and hip limits
 * according to _step, and ends with a physics step that also delivers contacts to the Listener
 * components. There is no restart, so state carries on from one Play call to the next.
 */
using System.Numerics;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Bench;

/// <summary>
/// The match-like scene of <see cref="GameLikePhysicsScene"/> built from scene objects and physics components,
/// as the game builds it: figures are a root torso with limb children, every part has a contact listener,
/// the ball a trigger listener. <see cref="Play"/> drives it and runs one <see cref="ScenePhysics.Step"/>
/// (transform sync, world step, callbacks).
/// </summary>
public sealed class GameLikeComponentScene
{
    private readonly ScenePhysics _physics;
    /// <summary>
    /// Filled by Figure in creation order; the index in this list also sets the figure's offset in
    /// the script.
    /// </summary>
    private readonly List<(Rigidbody Torso, CharacterJoint Hip, float Forward)> _figures = [];
    private int _step;

    public GameLikeComponentScene(PhysicsWorldSettings? settings = null)
    {
        // The fixed seed 1 starts the random source in the same state for each instance, which
        // keeps runs comparable.
        Scene = new Scene(new GameTime(), new GameRandom(1));
        _physics = ScenePhysics.Install(Scene, settings);
        // The ground's top lies at y = 0 (centre -0.5 plus half of 1), and the heights below count
        // from there. The side walls' inner faces stand at x = ±2.
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 26f), "Ground");
        StaticBox("WallLeft", new Vector3(-2.2f, 2f, 0f), new Vector3(0.4f, 4f, 26f));
        StaticBox("WallRight", new Vector3(2.2f, 2f, 0f), new Vector3(0.4f, 4f, 26f));
        StaticBox("WallBack", new Vector3(0f, 2f, -13.2f), new Vector3(4.8f, 4f, 0.4f));
        StaticBox("WallFront", new Vector3(0f, 2f, 13.2f), new Vector3(4.8f, 4f, 0.4f));
        foreach (float z in (ReadOnlySpan<float>)[-10.5f, 10.5f])
        {
            StaticBox("Post", new Vector3(-1.6f, 1.1f, z), new Vector3(0.15f, 2.2f, 0.15f), "kaleDirekUst");
            StaticBox("Post", new Vector3(1.6f, 1.1f, z), new Vector3(0.15f, 2.2f, 0.15f), "kaleDirekUst");
            StaticBox("Crossbar", new Vector3(0f, 2.25f, z), new Vector3(3.35f, 0.15f, 0.15f), "kaleDirekUst");
        }

        Trigger("blueGoalTrigger", new Vector3(0f, 1f, -10.9f), new Vector3(3f, 2f, 0.8f));
        Trigger("redGoalTrigger", new Vector3(0f, 1f, 10.9f), new Vector3(3f, 2f, 0.8f));
        // These volumes span y 3 to 4, clear above the crossbar, whose top is at 2.25 + 0.075 =
        // 2.325.
        Trigger("blueAutTrigger", new Vector3(0f, 3.5f, -11.5f), new Vector3(4f, 1f, 2f));
        Trigger("redAutTrigger", new Vector3(0f, 3.5f, 11.5f), new Vector3(4f, 1f, 2f));

        // Blue stands at negative z and faces +z, Red the reverse; the group number differs per
        // figure and is shared by its six parts.
        Figure("BluePlayer1", -7.5f, 1, 1f);
        Figure("BluePlayer2", -2.5f, 2, 1f);
        Figure("RedPlayer1", 7.5f, 3, -1f);
        Figure("RedPlayer2", 2.5f, 4, -1f);

        var ball = Scene.CreateObject("SoccerBall");
        ball.Transform.Position = new Vector3(0.23f, 5.85f, -1.5f);
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 1.25f;
        body.MaxAngularVelocity = 25f;
        body.Drag = 0.1f;
        // The ball keeps x = 0.23 and moves in the y-z plane, as the torsos do with their own
        // frozen x.
        body.Constraints = RigidbodyConstraints.FreezePositionX;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.SharedMaterial = new PhysicMaterial("ball") { Bounciness = 0.86f, BounceCombine = PhysicMaterialCombine.Maximum };
        ball.AddComponent<Listener>();
    }

    public Scene Scene { get; }

    public int BodyCount => _physics.World.Bodies.Count;

    /// <summary>Hops and swings on a fixed script, then one physics step.</summary>
    public void Play()
    {
        for (int i = 0; i < _figures.Count; i++)
        {
            var (torso, hip, forward) = _figures[i];
            // Staggers the figures by 13 steps so they don't hop together: with offsets 0, 13, 26
            // and 39, the last one reaches phase 0 at step 21 and the second at step 47.
            int phase = (_step + (i * 13)) % 60;
            // The torso starts at 1.45, so a height of 1.7 or more means it is still up from an
            // earlier hop, and this cycle's hop and kick are skipped.
            if (phase == 0 && torso.Position.Y < 1.7f)
            {
                torso.AddForce(new Vector3(0f, 7600f, 1200f * forward));
                // Moving the range from ±5 to 98..100 puts the hip outside its limits, and the
                // solver swings the leg to get back inside. Low exceeds high between these two
                // lines, so both must be set before the step runs.
                hip.LowTwistLimit = hip.LowTwistLimit with { Limit = 98f };
                hip.HighTwistLimit = hip.HighTwistLimit with { Limit = 100f };
            }
            else if (phase == 18)
            {
                hip.LowTwistLimit = hip.LowTwistLimit with { Limit = -5f };
                hip.HighTwistLimit = hip.HighTwistLimit with { Limit = 5f };
            }

            // With y and z rotation frozen, the quaternion's X is the sine of half the lean. The
            // clamp keeps a rounding excess over 1 from turning Asin into NaN.
            float pitch = 2f * MathF.Asin(Math.Clamp(torso.Rotation.X, -1f, 1f));
            // Pushes against the lean by 5 per degree: at 10° the pitch is 0.1745 rad, times 57.3
            // is 10, which gives a torque of -50.
            torso.AddTorque(new Vector3(-50f * pitch * 57.3f / 10f, 0f, 0f));
        }

        _physics.Step(0.02f);
        _step++;
    }

    /// <summary>
    /// Adds a collider without a Rigidbody, so the box is fixed scenery; the tag matters to
    /// Listener, which looks for "Ground".
    /// </summary>
    private void StaticBox(string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var go = Scene.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private void Trigger(string tag, Vector3 position, Vector3 size)
    {
        var go = Scene.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
    }

    /// <summary>
    /// Positions are local to the parent part, so parents must be made first. In world heights the
    /// hips are at 1.45 - 0.6 = 0.85 and the shins at 0.85 - 0.55 = 0.3, which puts the 0.6 tall
    /// shin's sole on the ground.
    /// </summary>
    private void Figure(string name, float z, int group, float forward)
    {
        string seat = name;
        var root = Part(null, name, new Vector3(0f, 1.45f, z), new Vector3(0.55f, 0.7f, 0.35f), 20f, group, seat);
        var head = Part(root, "Head_jnt", new Vector3(0f, 0.55f, 0f), new Vector3(0.36f, 0.36f, 0.36f), 2f, group, seat);
        var upperLeft = Part(root, name + "UpperLeg_Left_jnt", new Vector3(-0.14f, -0.6f, 0f), new Vector3(0.18f, 0.5f, 0.2f), 2f, group, seat);
        var upperRight = Part(root, name + "UpperLeg_Right_jnt", new Vector3(0.14f, -0.6f, 0f), new Vector3(0.18f, 0.5f, 0.2f), 2f, group, seat);
        var lowerLeft = Part(upperLeft, name + "LowerLeg_Left_jnt", new Vector3(0f, -0.55f, 0.03f), new Vector3(0.2f, 0.6f, 0.26f), 2f, group, seat);
        var lowerRight = Part(upperRight, name + "LowerLeg_Right_jnt", new Vector3(0f, -0.55f, 0.03f), new Vector3(0.2f, 0.6f, 0.26f), 2f, group, seat);
        root.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY |
                           RigidbodyConstraints.FreezeRotationZ;

        // Mirrored with the direction, so the same twist numbers in Play serve figures facing
        // either way.
        Vector3 hipAxis = new(-forward, 0f, 0f);
        Joint(head, root, new Vector3(0f, -0.2f, 0f), Vector3.UnitY, Vector3.UnitX, 10f, 15f);
        // The anchor is in the limb's own space: 0.25 above a centre at 0.85 is 1.1, the torso's
        // lower face.
        Joint(upperLeft, root, new Vector3(0f, 0.25f, 0f), hipAxis, Vector3.UnitY, 5f, 8f);
        var hip = Joint(upperRight, root, new Vector3(0f, 0.25f, 0f), hipAxis, Vector3.UnitY, 5f, 8f);
        Joint(lowerLeft, upperLeft, new Vector3(0f, 0.3f, 0f), hipAxis, Vector3.UnitY, 2f, 5f);
        Joint(lowerRight, upperRight, new Vector3(0f, 0.3f, 0f), hipAxis, Vector3.UnitY, 2f, 5f);
        _figures.Add((root, hip, forward));
    }

    /// <summary>
    /// With a null parent the object has no parent transform, and its local position is then its
    /// world position.
    /// </summary>
    private Rigidbody Part(Rigidbody? parent, string name, Vector3 position, Vector3 size, float mass, int group,
        string seat)
    {
        var go = Scene.CreateObject(name, parent?.Transform);
        go.Tag = seat;
        go.Transform.LocalPosition = position;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.CollisionGroup = group;
        body.MaxAngularVelocity = 70f;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<Listener>();
        return body;
    }

    private static CharacterJoint Joint(Rigidbody limb, Rigidbody parent, Vector3 anchor, Vector3 axis,
        Vector3 swingAxis, float twist, float swing)
    {
        var joint = limb.GameObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent;
        joint.Anchor = anchor;
        joint.Axis = axis;
        joint.SwingAxis = swingAxis;
        joint.LowTwistLimit = new SoftJointLimit(-twist);
        joint.HighTwistLimit = new SoftJointLimit(twist);
        joint.Swing1Limit = new SoftJointLimit(swing);
        joint.Swing2Limit = new SoftJointLimit(swing);
        return joint;
    }

    /// <summary>Stands in for the game's contact sensors: reads the other object's tag on every callback.</summary>
    private sealed class Listener : Component, ICollisionHandler, ITriggerHandler
    {
        public int Touches { get; private set; }

        public void OnCollisionEnter(Collision collision) => Count(collision.GameObject);

        public void OnCollisionStay(Collision collision) => Count(collision.GameObject);

        public void OnCollisionExit(Collision collision) => Count(collision.GameObject);

        public void OnTriggerEnter(Collider other) => Count(other.GameObject);

        /// <summary>
        /// Enter, stay and exit each add one, so Touches counts callbacks, not separate contacts:
        /// an enter, three stays and an exit make 5. Objects with other tags cost the comparison
        /// and add nothing.
        /// </summary>
        private void Count(GameObject other)
        {
            if (other.CompareTag("Ground"))
            {
                Touches++;
            }
        }
    }
}
