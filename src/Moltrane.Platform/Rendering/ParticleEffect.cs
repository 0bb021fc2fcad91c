using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Rendering;

/// <summary>A particle effect the renderer animates (rain, snow, smoke puffs, confetti) while its object is active.</summary>
public sealed class ParticleEffect : Component
{
    public ParticleKind Kind { get; set; }
    public System.Numerics.Vector3 Area { get; set; } = new(20, 10, 30);
    public int Count { get; set; } = 300;
    public Color Color { get; set; } = Color.White;
}
