using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Moltrane.Platform.Physics;

/// <summary>
/// The Jitter shape behind a <see cref="PhysicsCollider"/>: the primitive placed in its body's frame,
/// carrying a reference back to its owner so filters and queries find it without a lookup.
/// </summary>
internal sealed class ColliderShape(RigidBodyShape primitive, PhysicsCollider owner)
    : TransformedShape(primitive, JVector.Zero, JMatrix.Identity)
{
    public PhysicsCollider Owner { get; } = owner;
}
