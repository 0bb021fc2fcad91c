using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest <see cref="Rigidbody"/> on its object
/// or an ancestor; without one it is static world geometry that follows its object's transform. Sizes and
/// the centre are in the object's local space and scale with it. It exists in the physics world while the
/// component is enabled on an active object.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>A trigger reports overlaps to <see cref="ITriggerHandler"/>s and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Handle is { IsDestroyed: false } handle)
            {
                handle.IsTrigger = value;
            }
        }
    }

    /// <summary>
    /// The surface. Colliders may share one material; changing it changes them all. A collider without one
    /// has bounciness 0 and friction 0.6.
    /// </summary>
    public PhysicMaterial? SharedMaterial { get; set; }

    /// <summary>Alias of <see cref="SharedMaterial"/>.</summary>
    public PhysicMaterial? Material
    {
        get => SharedMaterial;
        set => SharedMaterial = value;
    }

    /// <summary>The rigid body this collider moves with, null for world geometry.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space bounds as of the last physics step.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => Handle is { IsDestroyed: false } h ? h.GetWorldBounds() : default;

    internal PhysicsCollider? Handle { get; set; }

    /// <summary>The static body carrying this collider when it has no rigid body.</summary>
    internal PhysicsBody? StaticBody { get; set; }

    /// <summary>The shape values or the transform's scale changed; the physics layer rebuilds the shape.</summary>
    internal bool ShapeDirty { get; set; } = true;

    /// <summary>Scale and pose the shape was last built for (read back from the transform).</summary>
    internal Vector3 BuiltScale { get; set; }

    internal Vector3 BuiltPosition { get; set; }

    internal Quaternion BuiltRotation { get; set; }

    /// <summary>The scene's transform tick when <see cref="BuiltScale"/> was last found true (-1: look again).</summary>
    internal long BuiltScaleTick { get; set; } = -1;

    /// <summary>The same for <see cref="BuiltPosition"/> and <see cref="BuiltRotation"/>.</summary>
    internal long BuiltPoseTick { get; set; } = -1;

    /// <summary>The handlers this collider's touches were last delivered to (see <see cref="ScenePhysics"/>).</summary>
    internal TouchTargets? TouchTargets { get; set; }

    protected internal override void OnEnable() => ScenePhysics.Of(Scene).AddCollider(this);

    protected internal override void OnDisable() => ScenePhysics.Of(Scene).RemoveCollider(this);

    /// <summary>Adds the shape to <paramref name="body"/> at a pose in the body's frame, sizes scaled.</summary>
    internal abstract PhysicsCollider CreateShape(PhysicsBody body, Vector3 center, Quaternion localRotation,
        Vector3 scale);

    /// <summary>Writes the sizes, scaled, into an existing shape.</summary>
    internal abstract void UpdateShape(PhysicsCollider handle, Vector3 scale);

    internal void ApplyMaterial()
    {
        if (Handle is not { IsDestroyed: false } handle)
        {
            return;
        }

        if (SharedMaterial is { } material)
        {
            handle.Bounciness = material.Bounciness;
            handle.Friction = material.DynamicFriction;
            handle.BounceCombine = material.BounceCombine;
            handle.FrictionCombine = material.FrictionCombine;
        }
        else
        {
            handle.Bounciness = 0f;
            handle.Friction = 0.6f;
            handle.BounceCombine = PhysicMaterialCombine.Average;
            handle.FrictionCombine = PhysicMaterialCombine.Average;
        }
    }

    protected void MarkShapeDirty() => ShapeDirty = true;

    protected static float AbsMax(float a, float b) => Math.Max(Math.Abs(a), Math.Abs(b));

    protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
