using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Moltrane.Platform.Physics;

/// <summary>
/// A rigid body with Unity-like semantics. <see cref="Position"/> and <see cref="Rotation"/> are the body's
/// pivot (its own frame), not its centre of mass. Created by <see cref="PhysicsWorld.CreateBody"/> (dynamic) or
/// <see cref="PhysicsWorld.CreateStaticBody"/> (world geometry). Main thread only, between steps.
/// </summary>
public sealed partial class PhysicsBody
{
    private readonly List<PhysicsCollider> _colliders = [];
    private readonly List<BallSocketJoint> _joints = [];
    private readonly List<PhysicsBody> _ignoredBodies = [];
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private bool _isKinematic;
    private float _maxAngularVelocity = 7f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;

    internal PhysicsBody(PhysicsWorld world, RigidBody jitterBody, int index, bool isStatic)
    {
        World = world;
        J = jitterBody;
        Index = index;
        IsStatic = isStatic;
        J.Tag = this;
        J.AffectedByGravity = false;
        if (isStatic)
        {
            J.MotionType = MotionType.Static;
        }
        else
        {
            J.DeactivationTime = NeverSleeps;
            ApplyDamping();
        }

        PreviousPosition = Position;
        PreviousRotation = Rotation;
    }

    /// <summary>
    /// A body that has rested this long would fall asleep. No match lasts that long, so a moving body never sleeps: a
    /// sleeping figure or ball would wake a step late and change play.
    /// </summary>
    private static readonly TimeSpan NeverSleeps = TimeSpan.FromDays(365 * 1000);

    public PhysicsWorld World { get; }

    /// <summary>Creation order within the world.</summary>
    public int Index { get; }

    /// <summary>World geometry: never moves by simulation; <see cref="Position"/> may still be set.</summary>
    public bool IsStatic { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Free slot for the owner (the rigid body component) to map back from events and queries.</summary>
    public object? UserData { get; set; }

    /// <summary>
    /// Bodies sharing a non-zero group never collide with each other (one figure's parts). 0 = no group.
    /// </summary>
    public int CollisionGroup
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                World.PairRulesChanged();
            }
        }
    }

    /// <summary>Whether drawing should use <see cref="GetInterpolatedPose"/> (else the current pose).</summary>
    public bool Interpolate { get; set; }

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    /// <summary>Pivot position at the start of the last step (for interpolation).</summary>
    public Vector3 PreviousPosition { get; private set; }

    /// <summary>Rotation at the start of the last step (for interpolation).</summary>
    public Quaternion PreviousRotation { get; private set; }

    internal RigidBody J { get; }

    internal Vector3 VelocityBeforeStep { get; private set; }

    // A pose was set since the last step began. Only a static body uses it: nothing else moves one, so its pose at
    // the start of a step is the one of the step before unless this is set.
    private bool _movedSinceStep = true;

    internal bool IsDynamic => !IsStatic && !_isKinematic;

    /// <summary>World position of the pivot. Setting it teleports the body (no sweep, no interpolation).</summary>
    public Vector3 Position
    {
        get => J.Position.ToN() - Vector3.Transform(_centerOfMass, J.Orientation.ToN());
        set
        {
            RequireFinite(value, nameof(Position));
            J.Position = (value + Vector3.Transform(_centerOfMass, J.Orientation.ToN())).ToJ();
            PreviousPosition = value;
            _movedSinceStep = true;
        }
    }

    /// <summary>World rotation. Setting it teleports the body, turning it about its pivot.</summary>
    public Quaternion Rotation
    {
        get => J.Orientation.ToN();
        set
        {
            value = JitterInterop.SafeNormalize(value);
            Vector3 pivot = Position;
            J.Orientation = value.ToJ();
            J.Position = (pivot + Vector3.Transform(_centerOfMass, value)).ToJ();
            PreviousRotation = value;
            PreviousPosition = pivot;
            _movedSinceStep = true;
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => J.Position.ToN();

    /// <summary>Linear velocity of the centre of mass. Kinematic and static bodies always read zero.</summary>
    public Vector3 Velocity
    {
        get => IsDynamic ? J.Velocity.ToN() : Vector3.Zero;
        set
        {
            RequireFinite(value, nameof(Velocity));
            if (IsDynamic)
            {
                J.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => IsDynamic ? J.AngularVelocity.ToN() : Vector3.Zero;
        set
        {
            RequireFinite(value, nameof(AngularVelocity));
            if (IsDynamic)
            {
                J.AngularVelocity = ClampAngular(value).ToJ();
            }
        }
    }

    /// <summary>Mass (1 by default). The inertia follows the colliders' shape, scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            }

            if (_mass == value)
            {
                return;
            }

            _mass = value;
            UpdateMassProperties();
        }
    }

    /// <summary>
    /// Centre of mass in the body's local frame. Until it is set it follows the colliders (their
    /// volume-weighted centre); <see cref="ResetCenterOfMass"/> returns to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            RequireFinite(value, nameof(CenterOfMass));
            _centerOfMassSet = true;
            MoveCenterOfMass(value);
        }
    }

    /// <summary>
    /// A kinematic body is moved only by setting its pose; forces, gravity, contacts and joints do not move it,
    /// but it pushes dynamic bodies. Switching in either direction discards the body's motion.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (IsStatic || _isKinematic == value)
            {
                return;
            }

            J.Velocity = JVector.Zero;
            J.AngularVelocity = JVector.Zero;
            _isKinematic = value;
            World.KinematicBodyCount += value ? 1 : -1;
            J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            ClearPendingForces();
            RefreshJointLimits();
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Upper bound of the angular speed (rad/s), enforced after every substep. 7 by default.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = SpeedBound(value, nameof(MaxAngularVelocity));
    }

    /// <summary>Upper bound of the linear speed, enforced after every substep; no bound by default.</summary>
    public float MaxLinearVelocity
    {
        get => _maxLinearVelocity;
        set => _maxLinearVelocity = SpeedBound(value, nameof(MaxLinearVelocity));
    }

    private float _maxLinearVelocity = float.PositiveInfinity;

    /// <summary>Linear drag: each step the velocity is multiplied by 1 − drag × dt (clamped to [0, 1]).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = RequireNonNegative(value, nameof(Drag));
            ApplyDamping();
        }
    }

    /// <summary>Angular drag (0.05 by default), applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = RequireNonNegative(value, nameof(AngularDrag));
            ApplyDamping();
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (IsStatic || _constraints == value)
            {
                return;
            }

            _constraints = value;
            J.AllowedMotion = ToMotionAxes(value);
            RefreshJointLimits();
        }
    }

    /// <summary>Continuous collision detection for fast bodies (costs extra work per step).</summary>
    public bool ContinuousCollision
    {
        get => J.EnableCcd;
        set => J.EnableCcd = value;
    }

    /// <summary>Returns to the automatic centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        MoveCenterOfMass(AutomaticCenterOfMass());
    }

    /// <summary>
    /// Pose for drawing between steps: alpha 0 is the pose before the last step, 1 the current one.
    /// Bodies with <see cref="Interpolate"/> off return the current pose for any alpha.
    /// </summary>
    public void GetInterpolatedPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        position = Position;
        rotation = Rotation;
        if (!Interpolate || !(alpha < 1f))
        {
            return;
        }

        alpha = Math.Max(alpha, 0f);
        position = Vector3.Lerp(PreviousPosition, position, alpha);
        rotation = Quaternion.Slerp(PreviousRotation, rotation, alpha);
    }

    /// <summary>Turns a point from the body's local frame into world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Position + Vector3.Transform(localPoint, Rotation);

    /// <summary>Turns a world point into the body's local frame.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        Vector3.Transform(worldPoint - Position, Quaternion.Conjugate(Rotation));

    /// <summary>Velocity of a world-space point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public PhysicsCollider AddBox(Vector3 size, Vector3 center) => AddBox(size, center, Quaternion.Identity);

    public PhysicsCollider AddBox(Vector3 size, Vector3 center, Quaternion localRotation)
    {
        if (!JitterInterop.IsFinite(size) || size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Box size must be positive and finite.");
        }

        return Attach(ColliderShapeKind.Box, size, 0f, 0f, CapsuleDirection.Y, center, localRotation);
    }

    public PhysicsCollider AddSphere(float radius, Vector3 center)
    {
        RequirePositive(radius, nameof(radius));
        return Attach(ColliderShapeKind.Sphere, Vector3.Zero, radius, 0f, CapsuleDirection.Y, center,
            Quaternion.Identity);
    }

    /// <summary>A capsule of total length <paramref name="height"/> (caps included) along a local axis.</summary>
    public PhysicsCollider AddCapsule(float radius, float height, CapsuleDirection direction, Vector3 center)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        if (!Enum.IsDefined(direction))
        {
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Unknown capsule direction.");
        }

        return Attach(ColliderShapeKind.Capsule, Vector3.Zero, radius, height, direction, center, Quaternion.Identity);
    }

    /// <summary>Removes a collider of this body. Touches in progress end with no end event.</summary>
    public void RemoveCollider(PhysicsCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.Body != this || collider.IsDestroyed)
        {
            return;
        }

        World.ForgetPairsOf(collider, removeLiveContacts: false);
        World.Unregister(collider);
        J.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
        _colliders.Remove(collider);
        collider.MarkDestroyed();
        OnCollidersChanged();
    }

    /// <summary>Removes the body, its colliders and its joints from the world.</summary>
    public void Destroy() => World.DestroyBody(this);

    public override string ToString() => UserData is { } owner ? $"Body({owner})" : $"Body#{Index}";

    /// <summary>Joints this body takes part in (either side).</summary>
    public IReadOnlyList<BallSocketJoint> Joints => _joints;

    internal void AddJoint(BallSocketJoint joint) => _joints.Add(joint);

    internal void RemoveJoint(BallSocketJoint joint) => _joints.Remove(joint);

    /// <summary>
    /// Whether simulation can turn this body only about <paramref name="unitAxis"/> (a world direction) or not at all:
    /// static bodies never turn, kinematic ones turn however their poses are set.
    /// </summary>
    internal bool TurnsOnlyAbout(Vector3 unitAxis)
    {
        if (IsStatic)
        {
            return true;
        }

        if (_isKinematic)
        {
            return false;
        }

        const float Parallel = 0.99999f;
        bool x = (_constraints & RigidbodyConstraints.FreezeRotationX) == 0;
        bool y = (_constraints & RigidbodyConstraints.FreezeRotationY) == 0;
        bool z = (_constraints & RigidbodyConstraints.FreezeRotationZ) == 0;
        return ((x ? 1 : 0) + (y ? 1 : 0) + (z ? 1 : 0)) switch
        {
            0 => true,
            1 => MathF.Abs(x ? unitAxis.X : y ? unitAxis.Y : unitAxis.Z) >= Parallel,
            _ => false,
        };
    }

    private void RefreshJointLimits()
    {
        foreach (var joint in _joints)
        {
            joint.RefreshSwingLimit();
        }
    }

    internal void IgnoreCollisionWith(PhysicsBody other)
    {
        _ignoredBodies.Add(other);
        World.PairRulesChanged();
    }

    internal void StopIgnoring(PhysicsBody other)
    {
        _ignoredBodies.Remove(other);
        World.PairRulesChanged();
    }

    internal bool IgnoresCollisionWith(PhysicsBody other)
    {
        for (int i = 0; i < _ignoredBodies.Count; i++)
        {
            if (ReferenceEquals(_ignoredBodies[i], other))
            {
                return true;
            }
        }

        return false;
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var collider in _colliders)
        {
            collider.MarkDestroyed();
        }
    }

    internal void OnCollidersChanged()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!_centerOfMassSet && !IsStatic)
        {
            MoveCenterOfMass(AutomaticCenterOfMass(), force: true);
        }
        else
        {
            foreach (var collider in _colliders)
            {
                collider.UpdatePlacement(_centerOfMass);
            }

            UpdateMassProperties();
            J.Position = J.Position; // refreshes the broad phase bounds of every shape
        }
    }

    private PhysicsCollider Attach(ColliderShapeKind kind, Vector3 size, float radius, float height,
        CapsuleDirection direction, Vector3 center, Quaternion localRotation)
    {
        RequireFinite(center, nameof(center));
        World.RequireAlive(this);
        var collider = new PhysicsCollider(this, World.NextColliderIndex(), kind, size, radius, height, direction,
            center, JitterInterop.SafeNormalize(localRotation));
        collider.UpdatePlacement(_centerOfMass);
        _colliders.Add(collider);
        J.AddShape(collider.Shape, MassInertiaUpdateMode.Preserve);
        World.Register(collider);
        OnCollidersChanged();
        return collider;
    }

    private Vector3 AutomaticCenterOfMass()
    {
        Vector3 weighted = Vector3.Zero;
        float total = 0f;
        foreach (var collider in _colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            float volume = collider.Volume;
            weighted += collider.Center * volume;
            total += volume;
        }

        return total > 0f ? weighted / total : Vector3.Zero;
    }

    private void MoveCenterOfMass(Vector3 centerOfMass, bool force = false)
    {
        if (IsStatic)
        {
            return;
        }

        if (!force && centerOfMass == _centerOfMass)
        {
            return;
        }

        Vector3 pivot = Position;
        Vector3 previous = PreviousPosition;
        _centerOfMass = centerOfMass;
        foreach (var collider in _colliders)
        {
            collider.UpdatePlacement(centerOfMass);
        }

        UpdateMassProperties();
        J.Position = (pivot + Vector3.Transform(centerOfMass, Rotation)).ToJ();
        PreviousPosition = previous;
        foreach (var joint in _joints)
        {
            joint.RefreshAnchors();
        }
    }

    private void UpdateMassProperties()
    {
        if (IsStatic)
        {
            return;
        }

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var collider in _colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            collider.Shape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float shapeVolume);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            volume += shapeVolume;
        }

        inertia = volume > 0f
            ? JSymmetricMatrix.Multiply(inertia, _mass / volume)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, _mass);
        J.SetMassInertia(inertia, _mass, false);
    }

    private void ApplyDamping()
    {
        if (IsStatic)
        {
            return;
        }

        float dt = World.FixedDeltaTime;
        J.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    private Vector3 ClampAngular(Vector3 angularVelocity)
    {
        float lengthSquared = angularVelocity.LengthSquared();
        if (lengthSquared > _maxAngularVelocity * _maxAngularVelocity)
        {
            return angularVelocity * (_maxAngularVelocity / MathF.Sqrt(lengthSquared));
        }

        return angularVelocity;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints constraints)
    {
        MotionAxes axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private static void RequireFinite(Vector3 value, string name)
    {
        if (!JitterInterop.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
        }
    }

    private static void RequirePositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be positive and finite.");
        }
    }

    // a speed bound may be infinite (no bound)
    private static float SpeedBound(float value, string name) =>
        float.IsNaN(value) || value < 0f
            ? throw new ArgumentOutOfRangeException(nameof(value), value, $"{name} must be at least 0.")
            : value;

    private static float RequireNonNegative(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite and at least 0.");
        }

        return value;
    }
}
