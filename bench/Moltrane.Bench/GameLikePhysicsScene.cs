/*
 * Builds the pitch, figures and ball directly as bodies in a PhysicsWorld, without scene objects,
 * and plays a repeating script on them. Play lets each Figure apply its forces and hip limits,
 * puts everything back to its starting pose once per 1500 steps, and then steps the world. _step
 * is the script's clock and also decides on which side the ball restarts. Health reads the
 * figures' present state between steps, so a caller can tell whether the simulation is still
 * sound. The scene owns its world, and Dispose releases it.
 */
using System.Numerics;
using Moltrane.Platform.Physics;

namespace Moltrane.Bench;

/// <summary>
/// A physics scene shaped like a match: ground, two goal frames, side walls, four six-part figures on
/// ball-socket joints, a ball and four trigger volumes. <see cref="Play"/> hops the figures and swings
/// their kicking legs on a fixed script so contacts keep changing, as in play.
/// </summary>
public sealed class GameLikePhysicsScene : IDisposable
{
    /// <summary>
    /// Goal frames stand 0.5 beyond this, at z = ±10.5, and the trigger volumes are placed from it
    /// too.
    /// </summary>
    private const float PitchHalfLength = 10f;
    private readonly Figure[] _figures;
    private readonly PhysicsBody _ball;
    /// <summary>
    /// Counts finished Play calls; it is raised after the world step, so the first call runs as
    /// step 0.
    /// </summary>
    private int _step;

    public GameLikePhysicsScene(PhysicsWorldSettings? settings = null)
    {
        World = PhysicsWorld.Create(settings);
        AddStaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 26f), "Ground");
        AddStaticBox(new Vector3(-2.2f, 2f, 0f), new Vector3(0.4f, 4f, 26f), "WallLeft");
        AddStaticBox(new Vector3(2.2f, 2f, 0f), new Vector3(0.4f, 4f, 26f), "WallRight");
        AddStaticBox(new Vector3(0f, 2f, -13.2f), new Vector3(4.8f, 4f, 0.4f), "WallBack");
        AddStaticBox(new Vector3(0f, 2f, 13.2f), new Vector3(4.8f, 4f, 0.4f), "WallFront");
        AddGoal(-PitchHalfLength - 0.5f);
        AddGoal(PitchHalfLength + 0.5f);
        // Centred at 10.9 with a depth of 0.8, this volume starts at 10.5, the centre line of the
        // posts, and reaches back to 11.3.
        AddTrigger(new Vector3(0f, 1f, -PitchHalfLength - 0.9f), new Vector3(3f, 2f, 0.8f));
        AddTrigger(new Vector3(0f, 1f, PitchHalfLength + 0.9f), new Vector3(3f, 2f, 0.8f));
        AddTrigger(new Vector3(0f, 3.5f, -PitchHalfLength - 1.5f), new Vector3(4f, 1f, 2f));
        AddTrigger(new Vector3(0f, 3.5f, PitchHalfLength + 1.5f), new Vector3(4f, 1f, 2f));

        _figures =
        [
            new Figure(World, new Vector3(0f, 0f, -7.5f), group: 1, forward: 1f),
            new Figure(World, new Vector3(0f, 0f, -2.5f), group: 2, forward: 1f),
            new Figure(World, new Vector3(0f, 0f, 7.5f), group: 3, forward: -1f),
            new Figure(World, new Vector3(0f, 0f, 2.5f), group: 4, forward: -1f),
        ];

        _ball = World.CreateBody(new Vector3(0.23f, 5.85f, -1.5f), Quaternion.Identity);
        var ballCollider = _ball.AddSphere(0.3f, Vector3.Zero);
        ballCollider.Bounciness = 0.86f;
        // Maximum takes the larger bounciness of the two touching surfaces, so a duller ground
        // does not damp the ball's 0.86.
        ballCollider.BounceCombine = PhysicMaterialCombine.Maximum;
        _ball.Mass = 1.25f;
        _ball.MaxAngularVelocity = 25f;
        _ball.Drag = 0.1f;
        _ball.Constraints = RigidbodyConstraints.FreezePositionX;
    }

    public PhysicsWorld World { get; }

    public int BodyCount => World.Bodies.Count;

    /// <summary>One fixed step of scripted play.</summary>
    public void Play()
    {
        for (int i = 0; i < _figures.Length; i++)
        {
            // The offset of 13 steps per figure spreads the hops over the 60-step cycle.
            _figures[i].Drive(_step + (i * 13), _ball);
        }

        // True on the 1500th call, the 3000th and so on, which is 25 whole hop cycles. It runs
        // before the world step, so that step already starts from the restored poses.
        if (_step % 1500 == 1499)
        {
            Reset();
        }

        World.Step();
        _step++;
    }

    public void Dispose() => World.Dispose();

    /// <summary>Health of the figures since the last call: largest joint stretch, lowest and highest torso.</summary>
    public (float MaxJointGap, float MinTorsoY, float MaxTorsoY) Health()
    {
        // The result comes from the poses at the moment of the call; no peak is remembered between
        // calls. The extreme starting values of low and high give way to the first figure's
        // height.
        float gap = 0f;
        float low = float.MaxValue;
        float high = float.MinValue;
        foreach (var figure in _figures)
        {
            gap = Math.Max(gap, figure.MaxJointGap());
            low = Math.Min(low, figure.TorsoY);
            high = Math.Max(high, figure.TorsoY);
        }

        return (gap, low, high);
    }

    private void Reset()
    {
        foreach (var figure in _figures)
        {
            figure.Reset();
        }

        // Alternates the side: at step 1499 the quotient is 0, which gives z = 1.5; at step 2999
        // it is 1, which gives -1.5, the place the constructor used.
        _ball.Position = new Vector3(0.23f, 5.85f, (_step / 1500 % 2 == 0) ? 1.5f : -1.5f);
        // Setting a position does not stop a body, so the speed and spin from before the restart
        // are cleared as well.
        _ball.Velocity = Vector3.Zero;
        _ball.AngularVelocity = Vector3.Zero;
    }

    private void AddStaticBox(Vector3 position, Vector3 size, string name)
    {
        var body = World.CreateStaticBody(position, Quaternion.Identity);
        body.AddBox(size, Vector3.Zero).UserData = name;
    }

    private void AddGoal(float z)
    {
        AddStaticBox(new Vector3(-1.6f, 1.1f, z), new Vector3(0.15f, 2.2f, 0.15f), "Post");
        AddStaticBox(new Vector3(1.6f, 1.1f, z), new Vector3(0.15f, 2.2f, 0.15f), "Post");
        // The bar's 3.35 width is the 3.2 between post centres plus one post's 0.15, so it ends
        // flush with their outer faces.
        AddStaticBox(new Vector3(0f, 2.25f, z), new Vector3(3.35f, 0.15f, 0.15f), "Crossbar");
    }

    private void AddTrigger(Vector3 position, Vector3 size)
    {
        var body = World.CreateStaticBody(position, Quaternion.Identity);
        var collider = body.AddBox(size, Vector3.Zero);
        collider.IsTrigger = true;
    }

    private sealed class Figure
    {
        /// <summary>
        /// Torso first: Drive and TorsoY rely on index 0.
        /// </summary>
        private readonly PhysicsBody[] _parts;
        /// <summary>
        /// Starting positions, index for index with _parts, for Reset.
        /// </summary>
        private readonly Vector3[] _rest;
        private readonly BallSocketJoint _kickingHip;
        /// <summary>
        /// The figure's joints without repeats, for MaxJointGap.
        /// </summary>
        private readonly List<BallSocketJoint> _joints = [];
        private readonly float _forward;

        /// <summary>
        /// Heights are measured from feet, which lies on the ground; joint anchors are given in
        /// world space, such as the hips at 1.1, where the torso's box ends (1.45 - 0.35).
        /// </summary>
        public Figure(PhysicsWorld world, Vector3 feet, int group, float forward)
        {
            _forward = forward;
            var torso = Part(world, feet + new Vector3(0f, 1.45f, 0f), new Vector3(0.55f, 0.7f, 0.35f), 20f, group);
            var head = Part(world, feet + new Vector3(0f, 2.0f, 0f), new Vector3(0.36f, 0.36f, 0.36f), 2f, group);
            var upperLeft = Part(world, feet + new Vector3(-0.14f, 0.85f, 0f), new Vector3(0.18f, 0.5f, 0.2f), 2f, group);
            var upperRight = Part(world, feet + new Vector3(0.14f, 0.85f, 0f), new Vector3(0.18f, 0.5f, 0.2f), 2f, group);
            var lowerLeft = Part(world, feet + new Vector3(-0.14f, 0.3f, 0.03f), new Vector3(0.2f, 0.6f, 0.26f), 2f, group);
            var lowerRight = Part(world, feet + new Vector3(0.14f, 0.3f, 0.03f), new Vector3(0.2f, 0.6f, 0.26f), 2f, group);
            torso.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY |
                                RigidbodyConstraints.FreezeRotationZ;

            Vector3 hipAxis = new(-forward, 0f, 0f);
            world.CreateBallSocketJoint(torso, head, feet + new Vector3(0f, 1.8f, 0f), Vector3.UnitY, Vector3.UnitX,
                -10f, 10f, 15f, 15f);
            world.CreateBallSocketJoint(torso, upperLeft, feet + new Vector3(-0.14f, 1.1f, 0f), hipAxis,
                Vector3.UnitY, -5f, 5f, 8f, 8f);
            // Kept in a field because Drive moves this joint's twist limits; the other four joints
            // keep theirs.
            _kickingHip = world.CreateBallSocketJoint(torso, upperRight, feet + new Vector3(0.14f, 1.1f, 0f), hipAxis,
                Vector3.UnitY, -5f, 5f, 8f, 8f);
            world.CreateBallSocketJoint(upperLeft, lowerLeft, feet + new Vector3(-0.14f, 0.6f, 0f), hipAxis,
                Vector3.UnitY, -2f, 2f, 5f, 5f);
            world.CreateBallSocketJoint(upperRight, lowerRight, feet + new Vector3(0.14f, 0.6f, 0f), hipAxis,
                Vector3.UnitY, -2f, 2f, 5f, 5f);

            _parts = [torso, head, upperLeft, upperRight, lowerLeft, lowerRight];
            foreach (var part in _parts)
            {
                foreach (var joint in part.Joints)
                {
                    // A joint that shows up in the lists of both bodies it connects is stored
                    // once.
                    if (!_joints.Contains(joint))
                    {
                        _joints.Add(joint);
                    }
                }
            }
            // Taken before the world has stepped, so these are the undisturbed positions.
            _rest = Array.ConvertAll(_parts, part => part.Position);
        }

        /// <summary>Every 60 steps: hop forward and swing the kicking leg; release it 18 steps later.</summary>
        public void Drive(int step, PhysicsBody ball)
        {
            var torso = _parts[0];
            int phase = step % 60;
            // A torso at 1.7 or higher is still in the air, and the hop waits for the next cycle.
            if (phase == 0 && torso.Position.Y < 1.7f)
            {
                torso.AddForce(new Vector3(0f, 7600f, 1200f * _forward));
                // A range far from the present angle makes the joint swing the leg up; ±5 at phase
                // 18 brings it back down.
                _kickingHip.SetTwistLimits(98f, 100f);
            }
            else if (phase == 18)
            {
                _kickingHip.SetTwistLimits(-5f, 5f);
            }

            // Righting torque about x, as the balance rule does.
            float pitch = 2f * MathF.Asin(Math.Clamp(torso.Rotation.X, -1f, 1f));
            torso.AddTorque(new Vector3(-50f * pitch * 57.3f / 10f, 0f, 0f));
            Vector3 velocity = torso.Velocity;
            // Caps the travel along the pitch and leaves the other two components alone: a z speed
            // of -9 becomes -8.2.
            if (MathF.Abs(velocity.Z) > 8.2f)
            {
                torso.Velocity = velocity with { Z = MathF.CopySign(8.2f, velocity.Z) };
            }

            _ = ball;
        }

        public float TorsoY => _parts[0].Position.Y;

        /// <summary>
        /// The widest distance between the two anchor points of a joint, ideally near 0; a growing
        /// value means the solver is losing hold.
        /// </summary>
        public float MaxJointGap()
        {
            float gap = 0f;
            foreach (var joint in _joints)
            {
                gap = Math.Max(gap, joint.AnchorSeparation);
            }

            return gap;
        }

        /// <summary>
        /// Each part is kinematic while its pose is written and is then given back to the solver.
        /// The hip's twist limits are not touched here; the script sets them at its next phase 0 or
        /// 18.
        /// </summary>
        public void Reset()
        {
            for (int i = 0; i < _parts.Length; i++)
            {
                _parts[i].IsKinematic = true;
                _parts[i].Rotation = Quaternion.Identity;
                _parts[i].Position = _rest[i];
                _parts[i].IsKinematic = false;
            }
        }

        private static PhysicsBody Part(PhysicsWorld world, Vector3 position, Vector3 size, float mass, int group)
        {
            var body = world.CreateBody(position, Quaternion.Identity);
            body.AddBox(size, Vector3.Zero);
            body.Mass = mass;
            body.CollisionGroup = group;
            body.MaxAngularVelocity = 70f;
            body.Interpolate = true;
            return body;
        }
    }
}
