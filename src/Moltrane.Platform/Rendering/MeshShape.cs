using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Rendering;

/// <summary>The primitive a <see cref="MeshShape"/> draws.</summary>
public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Disc, Quad }

/// <summary>
/// Something the renderer draws in the world: a primitive of <see cref="Size"/> (box extents; sphere and disc use X as
/// the diameter; capsule and cylinder X diameter, Y height) centred on the object, scaled by the transform.
/// </summary>
public sealed class MeshShape : Component, Tweening.IColorTarget
{
    public ShapeKind Kind { get; set; } = ShapeKind.Box;
    public System.Numerics.Vector3 Size { get; set; } = System.Numerics.Vector3.One;
    public System.Numerics.Vector3 Offset { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Texture name from the asset registry (a jersey, the ball's panels...); empty for a plain colour.</summary>
    public string Texture { get; set; } = "";
    public bool CastShadow { get; set; } = true;
    public bool Unlit { get; set; }
    /// <summary>What the shape is (a net, a ground shadow, the pitch...): how the renderer treats it.</summary>
    public ShapeRole Role { get; set; }
}
