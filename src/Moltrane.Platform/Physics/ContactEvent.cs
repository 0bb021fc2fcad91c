using System.Numerics;

namespace Moltrane.Platform.Physics;

/// <summary>Phase of a touch between two colliders, as seen after one step.</summary>
public enum ContactEventKind : byte
{
    /// <summary>The colliders touch (or overlap, for triggers) after this step and did not before it.</summary>
    Begin,

    /// <summary>The colliders touched before this step and still do after it.</summary>
    Stay,

    /// <summary>The colliders touched before this step and no longer do.</summary>
    End,
}

/// <summary>
/// One touch reported by <see cref="PhysicsWorld.ContactEvents"/>. <see cref="ColliderA"/> is always the
/// collider created first. A value stays readable after later steps, but its colliders may since have
/// been destroyed (see <see cref="PhysicsCollider.IsDestroyed"/>).
/// </summary>
public readonly struct ContactEvent(
    ContactEventKind kind,
    PhysicsCollider colliderA,
    PhysicsCollider colliderB,
    Vector3 point,
    Vector3 normal,
    Vector3 relativeVelocity)
{
    public ContactEventKind Kind { get; } = kind;

    public PhysicsCollider ColliderA { get; } = colliderA;

    public PhysicsCollider ColliderB { get; } = colliderB;

    /// <summary>True when either collider is a trigger: an overlap with no response.</summary>
    public bool IsTrigger => ColliderA.IsTrigger || ColliderB.IsTrigger;

    /// <summary>First contact point in world space (for an end: the last known one).</summary>
    public Vector3 Point { get; } = point;

    /// <summary>Contact normal in world space, pointing from A towards B (zero for triggers).</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Velocity of B's body minus velocity of A's body before the step (linear, at the centres of mass).</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;

    /// <summary>The collider of the pair that is not <paramref name="self"/>.</summary>
    public PhysicsCollider Other(PhysicsCollider self) => ReferenceEquals(self, ColliderA) ? ColliderB : ColliderA;

    public override string ToString() => $"{Kind} {ColliderA} / {ColliderB} at {Point}";
}
