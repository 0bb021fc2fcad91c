using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

/// <summary>
/// A ball-and-socket joint holding this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/>, with a
/// twist limit about <see cref="Axis"/> and swing limits away from it. Anchor and axes are in this object's local
/// space and are read when the joint is made (when both bodies exist, at the next physics step); the twist is
/// measured from the pose of that moment, right-handed about the axis. The twist limits may be written every
/// frame (a kicking leg swings by moving them); the new limits act from the next physics step.
/// </summary>
public sealed class CharacterJoint : Component
{
    private SoftJointLimit _lowTwistLimit = new(-20f);
    private SoftJointLimit _highTwistLimit = new(70f);
    private SoftJointLimit _swing1Limit = new(40f);
    private SoftJointLimit _swing2Limit = new(40f);
    private float _limitBias = BallSocketJoint.DefaultLimitBias;
    private float _limitSoftness = BallSocketJoint.DefaultLimitSoftness;
    private float _anchorBias = BallSocketJoint.DefaultAnchorBias;
    private Rigidbody? _connectedBody;

    /// <summary>The body this one hangs on (the parent limb or the torso).</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value))
            {
                return;
            }

            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>Joint position in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Twist axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    /// <summary>Swing axis in this object's local space (swing 1 turns about it).</summary>
    public Vector3 SwingAxis { get; set; } = Vector3.UnitY;

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool EnableCollision { get; set; }

    public SoftJointLimit LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            PushTwist();
        }
    }

    public SoftJointLimit HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            PushTwist();
        }
    }

    public SoftJointLimit Swing1Limit
    {
        get => _swing1Limit;
        set
        {
            _swing1Limit = value;
            PushSwing();
        }
    }

    public SoftJointLimit Swing2Limit
    {
        get => _swing2Limit;
        set
        {
            _swing2Limit = value;
            PushSwing();
        }
    }

    /// <summary>Fraction of a limit violation corrected per step (see <see cref="BallSocketJoint.LimitBias"/>).</summary>
    public float LimitBias
    {
        get => _limitBias;
        set
        {
            if (Keep(ref _limitBias, value)) Joint?.LimitBias = value;
        }
    }

    /// <summary>Compliance of the limits (see <see cref="BallSocketJoint.LimitSoftness"/>).</summary>
    public float LimitSoftness
    {
        get => _limitSoftness;
        set
        {
            if (Keep(ref _limitSoftness, value)) Joint?.LimitSoftness = value;
        }
    }

    /// <summary>Fraction of the anchors' separation corrected per substep (see <see cref="BallSocketJoint.AnchorBias"/>).</summary>
    public float AnchorBias
    {
        get => _anchorBias;
        set
        {
            if (Keep(ref _anchorBias, value)) Joint?.AnchorBias = value;
        }
    }

    // a joint value is taken only when finite (a NaN would poison the solver), and then passed on to a live joint
    private static bool Keep(ref float field, float value)
    {
        if (!float.IsFinite(value)) return false;
        field = value;
        return true;
    }

    /// <summary>The current twist in degrees (0 before the joint is made).</summary>
    public float TwistAngle => Joint?.TwistAngle ?? 0f;

    /// <summary>The physics joint once made.</summary>
    public BallSocketJoint? Joint { get; internal set; }

    protected internal override void OnEnable() => ScenePhysics.Of(Scene).AddJoint(this);

    protected internal override void OnDisable() => ScenePhysics.Of(Scene).RemoveJoint(this);

    /// <summary>Makes the joint if both bodies exist; returns false to try again at the next step.</summary>
    internal bool TryCreate(PhysicsWorld world)
    {
        var own = GetComponent<Rigidbody>();
        if (own?.Body is not { } body || _connectedBody?.Body is not { } connected)
        {
            return false;
        }

        if (ReferenceEquals(body, connected))
        {
            Log.Warn($"CharacterJoint on {Name}: connected to its own body, no joint made");
            return true;
        }

        Vector3 twist = Transform.TransformDirection(Axis);
        Vector3 swing = Transform.TransformDirection(SwingAxis);
        if (twist.LengthSquared() < 1e-12f || Vector3.Cross(Vector3.Normalize(twist), swing).LengthSquared() < 1e-8f)
        {
            Log.Warn($"CharacterJoint on {Name}: axis {Axis} and swing axis {SwingAxis} do not make a frame");
            return true;
        }

        var joint = world.CreateBallSocketJoint(connected, body, Transform.TransformPoint(Anchor), twist, swing,
            _lowTwistLimit.Limit, _highTwistLimit.Limit, _swing1Limit.Limit, _swing2Limit.Limit, EnableCollision);
        joint.LimitBias = _limitBias;
        joint.LimitSoftness = _limitSoftness;
        joint.AnchorBias = _anchorBias;
        joint.UserData = this;
        Joint = joint;
        return true;
    }

    private void Rebuild()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var physics = ScenePhysics.Of(Scene);
        physics.RemoveJoint(this);
        physics.AddJoint(this);
    }

    private void PushTwist()
    {
        if (Joint is { } joint && Finite(_lowTwistLimit.Limit, _highTwistLimit.Limit))
        {
            joint.SetTwistLimits(_lowTwistLimit.Limit, _highTwistLimit.Limit);
        }
    }

    private void PushSwing()
    {
        if (Joint is { } joint && Finite(_swing1Limit.Limit, _swing2Limit.Limit))
        {
            joint.SetSwingLimits(_swing1Limit.Limit, _swing2Limit.Limit);
        }
    }

    private bool Finite(float a, float b)
    {
        if (float.IsFinite(a) && float.IsFinite(b))
        {
            return true;
        }

        Log.Warn($"CharacterJoint on {Name}: limits {a}, {b} are not finite, the joint keeps its old ones");
        return false;
    }
}
