using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>Builds the whole game scene: world, figures, UI screens and the components that drive them.</summary>
public static class GameScene
{
    public static void Build(Scene scene, GameLaunchOptions options)
    {
        PitchBuilder.Build(scene);
        FigureBuilder.Build(scene);
        OnlineScreens.Build(scene, options);
    }
}
