using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>The four jointed figures at their marks.</summary>
public static class FigureBuilder
{
    public static void Build(Scene scene) { }
}
