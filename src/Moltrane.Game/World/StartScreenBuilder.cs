/*
 * Builds the start screen under one root group and connects it to the match controller.
 * MainMenuScript on the root gets the controller and handles the three play buttons, while
 * settings and exit call the controller directly. The controller in turn receives the root, the
 * replays button and the exit button, so it can reach them later. The last two are created
 * inactive.
 */
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>The start screen on "MainMenuButtonsPanel": the game's name and the three ways to play.</summary>
public static class StartScreenBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Group(scene, "MainMenuButtonsPanel", canvas);
        var menu = root.AddComponent<MainMenuScript>();
        // The link must be in place before a play button can be pressed, since the handlers below
        // are methods of this menu object.
        menu.m = m;
        m.MainMenuButtonsPanel = root;

        UiKit.Box(scene, "menuBackdrop", root.Transform, 0, 0, 1280, 720, UiPalette.Dim, 0, depth: -5);
        UiKit.Label(scene, "menuTitle", root.Transform, "MOLTRANE", 0, 215, 96, UiPalette.Accent, width: 900);
        UiKit.Label(scene, "menuSubtitle", root.Transform, "ONE-BUTTON FOOTBALL", 0, 148, 26, UiPalette.Muted, width: 900);
        UiKit.Box(scene, "menuRule", root.Transform, 0, 120, 360, 3, UiPalette.Gold, 1);

        UiKit.Button(scene, "onePlayerButton", root.Transform, "1 PLAYER", 0, 40, 420, 90, UiPalette.Blue, keyHint: "1", keys: [Key.D1], captionSize: 40,
            onClick: menu.onePlayerStart);
        UiKit.Button(scene, "twoPlayersButton", root.Transform, "2 PLAYERS", 0, -70, 420, 90, UiPalette.Red, keyHint: "2", keys: [Key.D2], captionSize: 40,
            onClick: menu.twoPlayerStart);
        UiKit.Button(scene, "cpuVsCpuButton", root.Transform, "CPU VS CPU", 0, -180, 420, 90, UiPalette.Grey, keyHint: "3", keys: [Key.D3], captionSize: 40,
            onClick: menu.cpuvscpuPlayerStart);

        UiKit.Label(scene, "menuHint", root.Transform, "SPACE jumps Blue  \u2022  ENTER jumps Red  \u2022  ESC pauses", 0, -290, 22, UiPalette.Muted, width: 1000);

        // The press is ignored as soon as one of the four mode flags is set, so settings open from
        // here only while no mode has been chosen.
        var settings = UiKit.Button(scene, "settingsButton", root.Transform, "", -570, 310, 76, 76, UiPalette.Dark,
            onClick: () => { if (!m._1player && !m._2players && !m._cpuvscpumode && !m._penaltymode) m.settingsMenuIn(); });
        UiKit.Sprite(scene, "settingsButtonIcon", settings.Transform, "iconSettings", 0, 0, 40, 40, depth: 3);

        // Hidden in two ways: the collider is off and the object is inactive. Showing it through
        // the controller's reference takes both.
        var replay = UiKit.Button(scene, "everyplayOpenButtonMainMenu", root.Transform, "REPLAYS", -540, -300, 170, 60, UiPalette.Grey, captionSize: 24);
        replay.ColliderEnabled = false;
        replay.GameObject.SetActive(false);
        m.everyplayOpenButtonMainMenu = replay.GameObject;

        // EXIT stays inactive until something activates it through m.mainExitButton; its click
        // handler is already bound.
        var exit = UiKit.Button(scene, "mainExitButton", root.Transform, "EXIT", -440, 310, 130, 60, UiPalette.Grey, captionSize: 26,
            onClick: m.iOS_ExitButton);
        exit.GameObject.SetActive(false);
        m.mainExitButton = exit.GameObject;
        root.AddComponent<FadeGatedButtons>();
    }
}
