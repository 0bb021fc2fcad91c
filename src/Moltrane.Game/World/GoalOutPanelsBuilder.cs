using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>The goal display, the out display and the replay button that slides in after goals.</summary>
public static class GoalOutPanelsBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var goalObj = UiKit.Node(scene, "GoalPanelObj", canvas);
        var goal = UiKit.Group(scene, "GoalPanel", goalObj.Transform, alpha: 0);
        UiKit.Box(scene, "goalBand", goal.Transform, 0, 30, 1280, 230, UiPalette.Dark, 0, depth: -1);
        UiKit.Box(scene, "goalBandLineTop", goal.Transform, 0, 145, 1280, 4, UiPalette.Gold, 0);
        UiKit.Box(scene, "goalBandLineBottom", goal.Transform, 0, -85, 1280, 4, UiPalette.Gold, 0);
        var sprite = UiKit.Sprite(scene, "goalSprite", goal.Transform, "blueGoal", 0, 30, 600, 110, depth: 2);
        sprite.Transform.LocalScale = Vector3.Zero;
        goalObj.SetActive(false);
        m.GoalPanelObj = goalObj;

        var autObj = UiKit.Node(scene, "AutPanelObj", canvas);
        var aut = UiKit.Group(scene, "AutPanel", autObj.Transform, alpha: 0);
        UiKit.Box(scene, "autBand", aut.Transform, 0, 30, 1280, 170, UiPalette.Dark, 0, depth: -1);
        var autSprite = UiKit.Sprite(scene, "autSprite", aut.Transform, "blueAut", 0, 30, 460, 130, depth: 2);
        autSprite.Transform.LocalScale = Vector3.Zero;
        autObj.SetActive(false);
        m.AutPanelObj = autObj;

        // the replay button; the game records no replays, so it only shows where one would be offered
        var replayPanel = UiKit.Node(scene, "everyplayPanel", canvas);
        var replay = UiKit.Button(scene, "replayButton", replayPanel.Transform, "REPLAY", 1200, -250, 220, 70, UiPalette.Grey, captionSize: 28);
        replay.ColliderEnabled = false;
        replayPanel.SetActive(false);
        m.everyplayPanel = replayPanel;
    }
}
