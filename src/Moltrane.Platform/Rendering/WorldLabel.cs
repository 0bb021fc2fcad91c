using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Rendering;

/// <summary>Text floating in the world (name plates), drawn facing the camera.</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float Size { get; set; } = 22;
}
