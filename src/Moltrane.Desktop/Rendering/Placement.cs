using System.Numerics;
using Moltrane.Platform.Rendering;

namespace Moltrane.Desktop.Rendering;

/// <summary>Where a shape's box lies and whether it is drawn solid: kept to see when something the renderer leaves out under it moved.</summary>
internal readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Size, Vector3 Offset, bool Solid)
{
    public static Placement Of(MeshShape s) =>
        new(s.Transform.Position, s.Transform.Rotation, s.Transform.LossyScale, s.Size, s.Offset, s.IsActiveAndEnabled && s.Color.A >= 0.995f);

    /// <summary>Whether every shape still lies as it was taken.</summary>
    public static bool Unmoved(List<(MeshShape Shape, Placement At)> taken)
    {
        foreach (var (shape, at) in taken)
            if (Of(shape) != at) return false;
        return true;
    }

    /// <summary>A box's bounds along the world axes (game coordinates), when it is turned only by quarter turns about the vertical.</summary>
    public static (Vector3 Min, Vector3 Max)? UprightBounds(MeshShape s)
    {
        var t = s.Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var across = Vector3.Transform(Vector3.UnitX, rot);
        if (up.Y < 0.9999f || MathF.Max(MathF.Abs(across.X), MathF.Abs(across.Z)) < 0.9999f) return null;
        var scale = t.LossyScale;
        var size = new Vector3(MathF.Abs(s.Size.X * scale.X), MathF.Abs(s.Size.Y * scale.Y), MathF.Abs(s.Size.Z * scale.Z));
        var half = MathF.Abs(across.X) > 0.5f ? size / 2 : new Vector3(size.Z, size.Y, size.X) / 2;
        var centre = t.Position + Vector3.Transform(s.Offset * scale, rot);
        return (centre - half, centre + half);
    }
}
