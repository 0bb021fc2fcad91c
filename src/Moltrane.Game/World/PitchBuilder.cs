using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>The ground, goals, goal and out volumes, walls and the ball.</summary>
public static class PitchBuilder
{
    public static void Build(Scene scene) { }
}
