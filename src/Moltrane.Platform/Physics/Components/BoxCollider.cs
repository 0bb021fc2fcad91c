/*
 * Keeps the unscaled box size and applies the scale only when a shape is created or updated; a
 * finite write to the size stores it and marks the shape dirty.
 */
using System.Numerics;

namespace Moltrane.Platform.Physics.Components;

/// <summary>A box collider; <see cref="Size"/> is the full edge lengths in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Warn($"BoxCollider on {Name}: size {value} is not finite, kept {_size}");
                return;
            }

            _size = value;
            MarkShapeDirty();
        }
    }

    internal override PhysicsCollider CreateShape(PhysicsBody body, Vector3 center, Quaternion localRotation,
        Vector3 scale) => body.AddBox(Scaled(scale), center, localRotation);

    internal override void UpdateShape(PhysicsCollider handle, Vector3 scale) => handle.Size = Scaled(scale);

    /// <summary>
    /// Mirrored scales count as positive and no edge reaches zero: size (2, 0, 1) at scale (-1, 1,
    /// 1) gives (2, 0.0001, 1).
    /// </summary>
    private Vector3 Scaled(Vector3 scale) => Vector3.Max(Abs(_size * scale), new Vector3(1e-4f));
}
