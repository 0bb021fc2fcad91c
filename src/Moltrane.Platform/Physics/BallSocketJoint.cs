using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Moltrane.Platform.Physics;

/// <summary>
/// A ball-and-socket joint with a twist limit about an axis and swing limits away from it (a character
/// joint). <see cref="Body"/> hangs on <see cref="ConnectedBody"/>; the twist angle is the rotation of
/// <see cref="Body"/> relative to <see cref="ConnectedBody"/> about the twist axis, right-handed, measured from
/// the pose both bodies had when the joint was made. The twist limits may be changed every step.
/// Created by <see cref="PhysicsWorld.CreateBallSocketJoint"/>; main thread only, between steps.
/// </summary>
public sealed class BallSocketJoint
{
    /// <summary>Fraction of a limit error corrected per step by default: a full leg swing lands in about 0.1 s.</summary>
    public const float DefaultLimitBias = 0.45f;

    /// <summary>Default compliance of the limits (small: the limits feel hard).</summary>
    public const float DefaultLimitSoftness = 0.0005f;

    /// <summary>Default share of the anchors' separation corrected per substep (Jitter's own).</summary>
    public const float DefaultAnchorBias = 0.2f;

    private const float MaxTwistDegrees = 179f;
    private const float MinSwingDegrees = 0.5f;
    private const float MaxSwingDegrees = 177f;

    private readonly World _world;
    private readonly BallSocket _socket;
    private readonly TwistAngle _twist;
    private readonly EllipticalConeLimit _swing;
    private readonly Vector3 _localAnchorConnected;
    private readonly Vector3 _localAnchorBody;
    private readonly Vector3 _localTwistAxisBody;
    private float _lowTwistLimit;
    private float _highTwistLimit;
    private float _swing1Limit;
    private float _swing2Limit;
    private bool _enabled = true;

    internal BallSocketJoint(World world, PhysicsBody connectedBody, PhysicsBody body, Vector3 worldAnchor,
        Vector3 twistAxis, Vector3 swingAxis, float lowTwist, float highTwist, float swing1, float swing2,
        bool enableCollision)
    {
        _world = world;
        ConnectedBody = connectedBody;
        Body = body;
        EnableCollision = enableCollision;
        _localAnchorConnected = connectedBody.InverseTransformPoint(worldAnchor);
        _localAnchorBody = body.InverseTransformPoint(worldAnchor);
        _localTwistAxisBody = Vector3.Transform(Vector3.Normalize(twistAxis), Quaternion.Inverse(body.Rotation));
        _lowTwistLimit = ClampTwist(lowTwist);
        _highTwistLimit = ClampTwist(highTwist);
        _swing1Limit = ClampSwing(swing1);
        _swing2Limit = ClampSwing(swing2);

        JVector anchor = worldAnchor.ToJ();
        JVector axis = Vector3.Normalize(twistAxis).ToJ();
        JVector reference = Vector3.Normalize(Vector3.Cross(twistAxis, swingAxis)).ToJ();

        _socket = world.CreateConstraint<BallSocket>(connectedBody.J, body.J);
        _socket.Initialize(anchor);

        _twist = world.CreateConstraint<TwistAngle>(connectedBody.J, body.J);
        _twist.Initialize(axis, axis, TwistLimit());

        _swing = world.CreateConstraint<EllipticalConeLimit>(connectedBody.J, body.J);
        _swing.Initialize(axis, axis, reference, SwingLimit(_swing1Limit), SwingLimit(_swing2Limit));

        LimitBias = DefaultLimitBias;
        LimitSoftness = DefaultLimitSoftness;
        RefreshSwingLimit();
    }

    public PhysicsBody ConnectedBody { get; }

    public PhysicsBody Body { get; }

    /// <summary>Whether the two joined bodies may collide with each other (false by default).</summary>
    public bool EnableCollision { get; }

    public bool IsDestroyed { get; private set; }

    public object? UserData { get; set; }

    /// <summary>The anchor in world space, as held by <see cref="Body"/>.</summary>
    public Vector3 Anchor => Body.TransformPoint(_localAnchorBody);

    /// <summary>How far apart the two bodies hold the anchor (a measure of joint stretch; ideally 0).</summary>
    public float AnchorSeparation => Vector3.Distance(ConnectedBody.TransformPoint(_localAnchorConnected), Anchor);

    /// <summary>Lower twist limit in degrees, clamped to [−179, 179].</summary>
    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set => SetTwistLimits(value, _highTwistLimit);
    }

    /// <summary>Upper twist limit in degrees, clamped to [−179, 179]. A low above the high fixes the midpoint.</summary>
    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set => SetTwistLimits(_lowTwistLimit, value);
    }

    /// <summary>Swing limit (degrees) for rotation about the swing axis; clamped to [0.5, 177].</summary>
    public float Swing1Limit
    {
        get => _swing1Limit;
        set => SetSwingLimits(value, _swing2Limit);
    }

    /// <summary>Swing limit (degrees) for rotation about the axis perpendicular to twist and swing axes.</summary>
    public float Swing2Limit
    {
        get => _swing2Limit;
        set => SetSwingLimits(_swing1Limit, value);
    }

    /// <summary>Current twist angle in degrees.</summary>
    public float TwistAngle => IsDestroyed ? 0f : (float)_twist.Angle.Degree;

    /// <summary>
    /// Fraction of a limit violation corrected per step (twist and swing). Higher follows moved limits
    /// faster; above about 0.8 the limbs start to jitter.
    /// </summary>
    public float LimitBias
    {
        get => _twist.Bias;
        set
        {
            float bias = Math.Clamp(RequireFinite(value, nameof(LimitBias)), 0f, 1f);
            _twist.Bias = bias;
            _swing.Bias = bias;
        }
    }

    /// <summary>
    /// Share of the anchors' separation corrected per substep. Higher pulls a limb thrown off its socket back
    /// sooner; near 1 the joint overshoots.
    /// </summary>
    public float AnchorBias
    {
        get => _socket.Bias;
        set => _socket.Bias = Math.Clamp(RequireFinite(value, nameof(AnchorBias)), 0f, 1f);
    }

    /// <summary>Compliance of the limits; 0 is hard, larger values let the limb overshoot and spring back.</summary>
    public float LimitSoftness
    {
        get => _twist.Softness;
        set
        {
            float softness = Math.Max(0f, RequireFinite(value, nameof(LimitSoftness)));
            _twist.Softness = softness;
            _swing.Softness = softness;
        }
    }

    /// <summary>A disabled joint holds nothing; the bodies move freely until it is enabled again.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (IsDestroyed || _enabled == value)
            {
                return;
            }

            _enabled = value;
            _socket.IsEnabled = value;
            _twist.IsEnabled = value;
            _swing.IsEnabled = value && SwingCanWork;
        }
    }

    /// <summary>
    /// False while both bodies can turn only about the twist axis: then the swing angle stays zero, the swing limit can
    /// never act and is left out of the solver (a planar figure's joints cost a third fewer constraints).
    /// </summary>
    public bool SwingCanWork { get; private set; } = true;

    /// <summary>Sets both twist limits at once (degrees); takes effect on the next step.</summary>
    public void SetTwistLimits(float low, float high)
    {
        RequireFinite(low, nameof(low));
        RequireFinite(high, nameof(high));
        _lowTwistLimit = ClampTwist(low);
        _highTwistLimit = ClampTwist(high);
        if (!IsDestroyed)
        {
            _twist.Limit = TwistLimit();
        }
    }

    public void SetSwingLimits(float swing1, float swing2)
    {
        RequireFinite(swing1, nameof(swing1));
        RequireFinite(swing2, nameof(swing2));
        _swing1Limit = ClampSwing(swing1);
        _swing2Limit = ClampSwing(swing2);
        if (!IsDestroyed)
        {
            _swing.SetLimits(SwingLimit(_swing1Limit), SwingLimit(_swing2Limit));
        }
    }

    /// <summary>Removes the joint from the world.</summary>
    public void Destroy() => Body.World.DestroyJoint(this);

    internal void RemoveFromWorld()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        _world.Remove(_socket);
        _world.Remove(_twist);
        _world.Remove(_swing);
    }

    /// <summary>Called when either body's frozen axes or kind change.</summary>
    internal void RefreshSwingLimit()
    {
        if (IsDestroyed)
        {
            return;
        }

        Vector3 axis = Vector3.Transform(_localTwistAxisBody, Body.Rotation);
        SwingCanWork = !(Body.TurnsOnlyAbout(axis) && ConnectedBody.TurnsOnlyAbout(axis));
        _swing.IsEnabled = _enabled && SwingCanWork;
    }

    /// <summary>Re-seats the anchor after a body's centre of mass (its Jitter origin) moved.</summary>
    internal void RefreshAnchors()
    {
        if (IsDestroyed)
        {
            return;
        }

        _socket.Anchor1 = ConnectedBody.TransformPoint(_localAnchorConnected).ToJ();
        _socket.Anchor2 = Body.TransformPoint(_localAnchorBody).ToJ();
    }

    private AngularLimit TwistLimit() => AngularLimit.FromDegree(_lowTwistLimit, _highTwistLimit);

    private static AngularLimit SwingLimit(float degrees) => AngularLimit.FromDegree(0f, degrees);

    private static float ClampTwist(float degrees) => Math.Clamp(degrees, -MaxTwistDegrees, MaxTwistDegrees);

    private static float ClampSwing(float degrees) => Math.Clamp(degrees, MinSwingDegrees, MaxSwingDegrees);

    private static float RequireFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
        }

        return value;
    }
}
