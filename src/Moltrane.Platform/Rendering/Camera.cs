using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Rendering;

/// <summary>A view of the world. The renderer uses the enabled camera on an active object with the highest depth.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public int Depth { get; set; }
    public Color Background { get; set; } = new(0.53f, 0.78f, 0.95f);

    public static Camera? Active(Scene scene)
    {
        // the cached list of cameras: no walk over the whole scene every frame
        var cameras = scene.ComponentsOfType<Camera>();
        Camera? best = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth)) best = c;
        }
        return best;
    }
}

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

/// <summary>A particle effect the renderer animates (rain, snow, smoke puffs, confetti) while its object is active.</summary>
public sealed class ParticleEffect : Component
{
    public ParticleKind Kind { get; set; }
    public System.Numerics.Vector3 Area { get; set; } = new(20, 10, 30);
    public int Count { get; set; } = 300;
    public Color Color { get; set; } = Color.White;
}

/// <summary>Text floating in the world (name plates), drawn facing the camera.</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 22;
}
