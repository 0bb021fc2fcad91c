using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

/// <summary>
/// Puts its object under physics control: after every physics step the object's transform takes the body's
/// pose; writing the transform (or a parent's) teleports the body at the next step. The colliders on the
/// object and on children without a rigid body of their own make up its shape. Values set while the object is
/// inactive are kept and applied when it becomes active. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3? _centerOfMass;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _maxAngularVelocity = 7f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private int _collisionGroup;
    private bool _continuous;
    private RigidbodyInterpolation _interpolation;

    /// <summary>World pose of the transform right after the last physics write (to see outside moves).</summary>
    internal Vector3 SyncedPosition { get; private set; }

    internal Quaternion SyncedRotation { get; private set; }

    /// <summary>The scene's transform tick when the synced pose was read (-1: compare the pose again).</summary>
    internal long SyncedTick { get; private set; } = -1;

    /// <summary>Keeps a world pose as the one physics last saw, read at the scene's transform tick <paramref name="tick"/>.</summary>
    internal void RememberSyncedPose(Vector3 position, Quaternion rotation, long tick)
    {
        SyncedPosition = position;
        SyncedRotation = rotation;
        SyncedTick = tick;
    }

    /// <summary>The same for the transform's pose as it stands.</summary>
    internal void RememberSyncedPose(long tick) => RememberSyncedPose(Transform.Position, Transform.Rotation, tick);

    /// <summary>The physics body while the component is live, else null.</summary>
    public PhysicsBody? Body { get; internal set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warn($"Rigidbody on {Name}: mass {value} is not positive, kept {_mass}");
                return;
            }

            _mass = value;
            Body?.Mass = value;
        }
    }

    /// <summary>Centre of mass in the object's local frame; until set it follows the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => Body?.CenterOfMass ?? _centerOfMass ?? Vector3.Zero;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Warn($"Rigidbody on {Name}: centre of mass {value} is not finite");
                return;
            }

            _centerOfMass = value;
            Body?.CenterOfMass = value;
        }
    }

    public Vector3 WorldCenterOfMass => Body?.WorldCenterOfMass ?? Transform.Position;

    /// <summary>A kinematic body follows its transform and is not moved by forces; switching discards motion.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            Body?.IsKinematic = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.UseGravity = value;
        }
    }

    /// <summary>Linear speed bound in m/s, none by default.</summary>
    public float MaxLinearVelocity
    {
        get => _maxLinearVelocity;
        set
        {
            if (TrySpeedBound(value, ref _maxLinearVelocity)) Body?.MaxLinearVelocity = _maxLinearVelocity;
        }
    }

    private float _maxLinearVelocity = float.PositiveInfinity;

    // a NaN bound is ignored and a negative one is 0
    private static bool TrySpeedBound(float value, ref float bound)
    {
        if (float.IsNaN(value)) return false;
        bound = Math.Max(0f, value);
        return true;
    }

    /// <summary>Angular speed bound in rad/s, 7 by default.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (TrySpeedBound(value, ref _maxAngularVelocity)) Body?.MaxAngularVelocity = _maxAngularVelocity;
        }
    }

    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value)) return;
            _drag = Math.Max(0f, value);
            Body?.Drag = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value)) return;
            _angularDrag = Math.Max(0f, value);
            Body?.AngularDrag = _angularDrag;
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Body?.Constraints = value;
        }
    }

    /// <summary>Bodies sharing a non-zero group never collide (the parts of one figure).</summary>
    public int CollisionGroup
    {
        get => _collisionGroup;
        set
        {
            _collisionGroup = value;
            Body?.CollisionGroup = value;
        }
    }

    /// <summary>Continuous collision detection, for fast small bodies.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            Body?.ContinuousCollision = value;
        }
    }

    /// <summary>Whether the renderer draws the body between its last two physics poses.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            _interpolation = value;
            Body?.Interpolate = value == RigidbodyInterpolation.Interpolate;
        }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (Body is { } body && Finite(value, nameof(Velocity)))
            {
                body.Velocity = value;
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (Body is { } body && Finite(value, nameof(AngularVelocity)))
            {
                body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's position; setting it teleports the body and its object at once.</summary>
    public Vector3 Position
    {
        get => Body?.Position ?? Transform.Position;
        set
        {
            if (!Finite(value, nameof(Position)))
            {
                return;
            }

            if (Body is { } body)
            {
                body.Position = value;
                ScenePhysics.Of(Scene).WriteTransform(this);
            }
            else
            {
                Transform.Position = value;
            }
        }
    }

    /// <summary>The body's rotation; setting it teleports the body and its object at once.</summary>
    public Quaternion Rotation
    {
        get => Body?.Rotation ?? Transform.Rotation;
        set
        {
            if (Body is { } body)
            {
                body.Rotation = value;
                ScenePhysics.Of(Scene).WriteTransform(this);
            }
            else
            {
                Transform.Rotation = value;
            }
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is { } body && Finite(force, nameof(AddForce)))
        {
            body.AddForce(force, mode);
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is { } body && Finite(force, nameof(AddRelativeForce)))
        {
            body.AddRelativeForce(force, mode);
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is { } body && Finite(force, nameof(AddForceAtPosition)) &&
            Finite(position, nameof(AddForceAtPosition)))
        {
            body.AddForceAtPosition(force, position, mode);
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is { } body && Finite(torque, nameof(AddTorque)))
        {
            body.AddTorque(torque, mode);
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is { } body && Finite(torque, nameof(AddRelativeTorque)))
        {
            body.AddRelativeTorque(torque, mode);
        }
    }

    /// <summary>Moves the body to a pose (a teleport: for kinematic bodies moved from code).</summary>
    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    public Vector3 GetPointVelocity(Vector3 worldPoint) => Body?.GetPointVelocity(worldPoint) ?? Vector3.Zero;

    protected internal override void OnEnable() => ScenePhysics.Of(Scene).AddRigidbody(this);

    protected internal override void OnDisable() => ScenePhysics.Of(Scene).RemoveRigidbody(this);

    /// <summary>Pushes every stored value into a freshly made body.</summary>
    internal void Configure(PhysicsBody body)
    {
        Body = body;
        body.UserData = this;
        body.Mass = _mass;
        body.UseGravity = _useGravity;
        body.MaxAngularVelocity = _maxAngularVelocity;
        body.MaxLinearVelocity = _maxLinearVelocity;
        body.Drag = _drag;
        body.AngularDrag = _angularDrag;
        body.Constraints = _constraints;
        body.CollisionGroup = _collisionGroup;
        body.ContinuousCollision = _continuous;
        body.Interpolate = _interpolation == RigidbodyInterpolation.Interpolate;
        body.IsKinematic = _isKinematic;
    }

    /// <summary>Applies the stored centre of mass once the colliders are on the body.</summary>
    internal void ApplyCenterOfMass()
    {
        if (Body is { } body && _centerOfMass is { } center)
        {
            body.CenterOfMass = center;
        }
    }

    private bool Finite(Vector3 value, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
        {
            return true;
        }

        Log.Warn($"Rigidbody on {Name}: {what} ignored a non-finite value {value}");
        return false;
    }
}
