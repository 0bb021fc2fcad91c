/*
 * Keeps a capsule's unscaled radius, height and axis, and applies the scale only when the physics
 * shape is created or updated. Property writes refuse bad values with a warning; accepted ones are
 * stored and mark the shape dirty. CreateShape and UpdateShape both take their sizes from Scaled,
 * so a new shape and an updated one agree.
 */
using System.Numerics;

namespace Moltrane.Platform.Physics.Components;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the total length (caps included) along <see cref="Direction"/>
/// (0 = x, 1 = y, 2 = z); the radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"CapsuleCollider on {Name}: radius {value} is not finite, kept {_radius}");
                return;
            }

            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"CapsuleCollider on {Name}: height {value} is not finite, kept {_height}");
                return;
            }

            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Warn($"CapsuleCollider on {Name}: direction {value} is not 0, 1 or 2, kept {_direction}");
                return;
            }

            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override PhysicsCollider CreateShape(PhysicsBody body, Vector3 center, Quaternion localRotation,
        Vector3 scale)
    {
        var (radius, height) = Scaled(scale);
        var handle = body.AddCapsule(radius, height, (CapsuleDirection)_direction, center);
        // AddCapsule is given the axis but no rotation, so the rotation is set on the new handle.
        handle.LocalRotation = localRotation;
        return handle;
    }

    internal override void UpdateShape(PhysicsCollider handle, Vector3 scale)
    {
        var (radius, height) = Scaled(scale);
        handle.Radius = radius;
        handle.Height = height;
        // Scaled picks its factors by direction, so the axis goes out together with the sizes
        // worked out for it.
        handle.Direction = (CapsuleDirection)_direction;
    }

    /// <summary>
    /// With direction 1, radius 0.5, height 2 and scale (2, 3, -4), the factor along the axis is 3
    /// and the one across it is 4, giving radius 2 and height 6. The 1e-4 floors keep both above
    /// zero.
    /// </summary>
    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float axis = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => Math.Max(s.Y, s.Z), 2 => Math.Max(s.X, s.Y), _ => Math.Max(s.X, s.Z) };
        float radius = Math.Max(Math.Abs(_radius) * across, 1e-4f);
        return (radius, Math.Max(Math.Abs(_height) * axis, 1e-4f));
    }
}
