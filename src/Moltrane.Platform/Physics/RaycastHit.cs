using System.Numerics;

namespace Moltrane.Platform.Physics;

/// <summary>The nearest hit of <see cref="PhysicsWorld.Raycast"/>.</summary>
public readonly record struct RaycastHit(PhysicsCollider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The body the hit collider belongs to.</summary>
    public PhysicsBody Body => Collider.Body;
}
