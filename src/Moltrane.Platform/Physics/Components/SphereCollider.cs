/*
 * Supplies the sphere shape for a collider: the radius, scaled and kept positive, goes to the body
 * on creation and to the existing handle on update.
 */
using System.Numerics;

namespace Moltrane.Platform.Physics.Components;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"SphereCollider on {Name}: radius {value} is not finite, kept {_radius}");
                return;
            }

            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override PhysicsCollider CreateShape(PhysicsBody body, Vector3 center, Quaternion localRotation,
        Vector3 scale) => body.AddSphere(Scaled(scale), center);

    internal override void UpdateShape(PhysicsCollider handle, Vector3 scale) => handle.Radius = Scaled(scale);

    /// <summary>
    /// Using the magnitude lets a negative radius work: -0.5 at scale (1, 3, 2) gives 1.5. The 1e-4
    /// floor matters because AddSphere throws on a zero radius.
    /// </summary>
    private float Scaled(Vector3 scale) =>
        Math.Max(Math.Abs(_radius) * AbsMax(scale.X, AbsMax(scale.Y, scale.Z)), 1e-4f);
}
