namespace Moltrane.Platform.Physics;

/// <summary>The primitive a <see cref="PhysicsCollider"/> is made of.</summary>
public enum ColliderShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// How the bounciness or friction of two touching colliders is combined. When the two colliders ask for
/// different modes the later one in this list wins (Average &lt; Minimum &lt; Multiply &lt; Maximum).
/// </summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
