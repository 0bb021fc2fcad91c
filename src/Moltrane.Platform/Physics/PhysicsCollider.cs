using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Moltrane.Platform.Physics;

/// <summary>
/// A box, sphere or capsule attached to a <see cref="PhysicsBody"/> (a static body for world geometry).
/// Created by <see cref="PhysicsBody.AddBox(Vector3, Vector3)"/> and its siblings. Sizes, centre, material and
/// the trigger flag may be changed at any time on the main thread, between steps.
/// </summary>
public sealed class PhysicsCollider
{
    private readonly RigidBodyShape _primitive;
    private Vector3 _center;
    private Quaternion _localRotation;
    private Vector3 _size;
    private float _radius;
    private float _height;
    private CapsuleDirection _direction;
    private bool _isTrigger;
    private bool _enabled = true;
    private float _bounciness;
    private float _friction = 0.6f;

    internal PhysicsCollider(PhysicsBody body, int index, ColliderShapeKind kind, Vector3 size, float radius,
        float height, CapsuleDirection direction, Vector3 center, Quaternion localRotation)
    {
        Body = body;
        Index = index;
        Kind = kind;
        _size = size;
        _radius = radius;
        _height = height;
        _direction = direction;
        _center = center;
        _localRotation = localRotation;
        _primitive = kind switch
        {
            ColliderShapeKind.Box => new BoxShape(size.ToJ()),
            ColliderShapeKind.Sphere => new SphereShape(radius),
            _ => new CapsuleShape(radius, CapsuleLength(radius, height)),
        };
        Shape = new ColliderShape(_primitive, this);
    }

    /// <summary>The body this collider moves with (for world geometry a static body).</summary>
    public PhysicsBody Body { get; }

    public PhysicsWorld World => Body.World;

    /// <summary>Creation order within the world; contact pairs are ordered by it.</summary>
    public int Index { get; }

    public ColliderShapeKind Kind { get; }

    /// <summary>Free slot for the owner (the collider component) to find itself again from events.</summary>
    public object? UserData { get; set; }

    public bool IsDestroyed { get; private set; }

    internal ColliderShape Shape { get; }

    /// <summary>Centre of the primitive in the body's local frame (relative to the body's position).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            RequireFinite(value, nameof(Center));
            if (_center == value)
            {
                return;
            }

            _center = value;
            Body.OnCollidersChanged();
        }
    }

    /// <summary>Rotation of the primitive in the body's local frame.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            value = JitterInterop.SafeNormalize(value);
            if (_localRotation == value)
            {
                return;
            }

            _localRotation = value;
            Body.OnCollidersChanged();
        }
    }

    /// <summary>Full edge lengths of a box.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            RequireKind(ColliderShapeKind.Box, nameof(Size));
            if (!JitterInterop.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Box size must be positive and finite.");
            }

            if (_size == value)
            {
                return;
            }

            _size = value;
            ((BoxShape)_primitive).Size = value.ToJ();
            Body.OnCollidersChanged();
        }
    }

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (Kind == ColliderShapeKind.Box)
            {
                throw new InvalidOperationException("A box collider has no radius.");
            }

            RequirePositive(value, nameof(Radius));
            if (_radius == value)
            {
                return;
            }

            _radius = value;
            if (_primitive is SphereShape sphere)
            {
                sphere.Radius = value;
            }
            else
            {
                var capsule = (CapsuleShape)_primitive;
                capsule.Radius = value;
                capsule.Length = CapsuleLength(value, _height);
            }

            Body.OnCollidersChanged();
        }
    }

    /// <summary>Total length of a capsule including both caps (a height below 2 × radius makes a sphere).</summary>
    public float Height
    {
        get => _height;
        set
        {
            RequireKind(ColliderShapeKind.Capsule, nameof(Height));
            RequirePositive(value, nameof(Height));
            if (_height == value)
            {
                return;
            }

            _height = value;
            ((CapsuleShape)_primitive).Length = CapsuleLength(_radius, value);
            Body.OnCollidersChanged();
        }
    }

    /// <summary>The local axis a capsule runs along.</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            RequireKind(ColliderShapeKind.Capsule, nameof(Direction));
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown capsule direction.");
            }

            if (_direction == value)
            {
                return;
            }

            _direction = value;
            Body.OnCollidersChanged();
        }
    }

    /// <summary>
    /// A trigger reports overlaps as contact events and never pushes anything. Triggers do not count
    /// towards their body's centre of mass or inertia.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World.ForgetPairsOf(this, removeLiveContacts: true);
            Body.OnCollidersChanged();
        }
    }

    /// <summary>
    /// A disabled collider takes part in nothing (no contacts, no events, no ray hits). Touches in progress
    /// end silently, with no end event, as when it is destroyed.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!value)
            {
                World.ForgetPairsOf(this, removeLiveContacts: true);
            }
        }
    }

    /// <summary>Restitution in [0, 1]. Changes act on the next step, also on contacts already touching.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must be finite.");
            }

            _bounciness = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Friction coefficient, at least 0 (0.6 by default).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be finite.");
            }

            _friction = Math.Max(0f, value);
        }
    }

    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>The axis-aligned world bounds of the collider as of the last step or move.</summary>
    public (Vector3 Min, Vector3 Max) GetWorldBounds()
    {
        var box = Shape.WorldBoundingBox;
        return (box.Min.ToN(), box.Max.ToN());
    }

    /// <summary>Removes the collider from its body. Touches in progress end with no end event.</summary>
    public void Destroy() => Body.RemoveCollider(this);

    public override string ToString() => UserData is { } owner ? $"{Kind}({owner})" : $"{Kind}#{Index}";

    /// <summary>Volume of the primitive, the weight of its centre in the automatic centre of mass.</summary>
    internal float Volume => Kind switch
    {
        ColliderShapeKind.Box => _size.X * _size.Y * _size.Z,
        ColliderShapeKind.Sphere => 4f / 3f * MathF.PI * _radius * _radius * _radius,
        _ => (4f / 3f * MathF.PI * _radius * _radius * _radius)
             + (MathF.PI * _radius * _radius * CapsuleLength(_radius, _height)),
    };

    /// <summary>Places the primitive in the Jitter body's frame, whose origin is the centre of mass.</summary>
    internal void UpdatePlacement(Vector3 centerOfMass)
    {
        Quaternion rotation = _localRotation * DirectionRotation(Kind, _direction);
        Shape.Transformation = rotation == Quaternion.Identity
            ? JMatrix.Identity
            : JMatrix.CreateFromQuaternion(rotation.ToJ());
        Shape.Translation = (_center - centerOfMass).ToJ();
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal static float CombineValues(float a, float b, PhysicMaterialCombine modeA, PhysicMaterialCombine modeB) =>
        (PhysicMaterialCombine)Math.Max((int)modeA, (int)modeB) switch
        {
            PhysicMaterialCombine.Minimum => Math.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => Math.Max(a, b),
            _ => (a + b) * 0.5f,
        };

    private static float CapsuleLength(float radius, float height) => Math.Max(0f, height - (2f * radius));

    // Jitter's capsule runs along its local y axis; turn it onto the requested axis.
    private static Quaternion DirectionRotation(ColliderShapeKind kind, CapsuleDirection direction) =>
        kind != ColliderShapeKind.Capsule
            ? Quaternion.Identity
            : direction switch
            {
                CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                _ => Quaternion.Identity,
            };

    private void RequireKind(ColliderShapeKind kind, string property)
    {
        if (Kind != kind)
        {
            throw new InvalidOperationException($"{property} applies to {kind} colliders, this one is a {Kind}.");
        }
    }

    private static void RequirePositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be positive and finite.");
        }
    }

    private static void RequireFinite(Vector3 value, string name)
    {
        if (!JitterInterop.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
        }
    }
}
