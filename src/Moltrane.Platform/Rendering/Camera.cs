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
