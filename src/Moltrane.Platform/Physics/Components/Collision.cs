using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

/// <summary>One point of a touch, seen from the component receiving the callback.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// What a collision callback is told: the other object and the first contact point. One instance is reused for
/// every callback; read it during the call, do not keep it.
/// </summary>
public sealed class Collision
{
    private ContactPoint _contact;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, null for world geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one, before the step.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points held (one: the first).</summary>
    public int ContactCount => 1;

    /// <summary>The first contact point; its normal points from the other collider towards this one.</summary>
    public ContactPoint Contact => _contact;

    public ContactPoint GetContact(int index) =>
        index == 0 ? _contact : throw new ArgumentOutOfRangeException(nameof(index), index, "Only contact 0 is held.");

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normalTowardsSelf, Vector3 relativeVelocity)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contact = new ContactPoint(point, normalTowardsSelf, self, other);
    }
}
