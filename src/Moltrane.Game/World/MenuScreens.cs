using Moltrane.Game.Match;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// Every screen of the menus, in one call after the match's screens: the main menu (replacing any start screen),
/// the jersey screen, the match options, the menus' dialogs, the settings additions, the pickups and the figures'
/// appearance tags.
/// </summary>
public static class MenuScreens
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        MenuBuilder.Build(scene, canvas, m);
        JerseyScreenBuilder.Build(scene, canvas, m);
        MatchOptionsBuilder.Build(scene, canvas, m);
        MenuDialogsBuilder.Build(scene, canvas, m);
        SettingsControlsBuilder.Build(scene, canvas, m);
        MatchOptionsPowerUpBuilder.Build(scene);
        JerseyFigureDecor.Build(scene);
        if (m.GetComponent<Moltrane.Game.Menus.Showcase>() == null) m.GameObject.AddComponent<Moltrane.Game.Menus.Showcase>();
    }
}
