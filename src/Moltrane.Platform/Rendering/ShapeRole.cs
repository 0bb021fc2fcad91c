namespace Moltrane.Platform.Rendering;

/// <summary>What a shape is to the renderer, set by the scene that builds it: the renderer never infers it.</summary>
public enum ShapeRole
{
    /// <summary>A plain solid drawn as its kind.</summary>
    Solid,
    /// <summary>The playing surface: the stadium's stands and boards are laid out around it.</summary>
    Pitch,
    /// <summary>A goal net: drawn as a see-through grid of cords.</summary>
    Net,
    /// <summary>A flat shadow on the ground: drawn as a soft dark blob.</summary>
    Shadow,
    /// <summary>Part of the scene's own surroundings (terraces, boards, fans): the drawn stands keep outside it.</summary>
    Stand,
}

/// <summary>What a particle effect shows.</summary>
public enum ParticleKind
{
    /// <summary>Bright flakes fluttering down.</summary>
    Confetti,
    /// <summary>Falling streaks; the sky turns grey.</summary>
    Rain,
    /// <summary>Drifting white flakes; the sky greys a little.</summary>
    Snow,
    /// <summary>A puff of grey balls that spreads and fades.</summary>
    Smoke,
}
