using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Presentation;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>The match HUD: the scoreboard with both scores, the crowns over the leader, the name plates, the pause button, the kick-off arrows.</summary>
public static class MatchHudBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var hud = UiKit.Group(scene, "MatchHud", canvas, alpha: 0);
        hud.AddComponent<MatchHudVisibility>().Main = m;

        // scoreboard: a dark pill with a coloured block per side
        var board = UiKit.Box(scene, "scoreBoard", hud.Transform, 0, 300, 300, 72, UiPalette.Dark, 36);
        UiKit.Box(scene, "scoreBlueBlock", board.Transform, -75, 0, 120, 60, UiPalette.Blue, 30, depth: 1);
        UiKit.Box(scene, "scoreRedBlock", board.Transform, 75, 0, 120, 60, UiPalette.Red, 30, depth: 1);
        m.blueScoreStatusLabel.Add(UiKit.Label(scene, "blueScoreLabel", board.Transform, "0", -75, 0, 46, width: 110, depth: 3));
        m.redScoreStatusLabel.Add(UiKit.Label(scene, "redScoreLabel", board.Transform, "0", 75, 0, 46, width: 110, depth: 3));
        UiKit.Label(scene, "scoreDash", board.Transform, "-", 0, 2, 34, UiPalette.Accent, width: 30, depth: 3);

        // name plates beside the scoreboard
        var bluePlate = UiKit.Label(scene, MainScript.NamePlateBlue, hud.Transform, "", -300, 300, 30, UiPalette.Text, TextAlign.Right, 260);
        var redPlate = UiKit.Label(scene, MainScript.NamePlateRed, hud.Transform, "", 300, 300, 30, UiPalette.Text, TextAlign.Left, 260);
        bluePlate.Alpha = redPlate.Alpha = 0;

        // under each plate, who the side is in this mode (P1/P2, the country) when the plate does not say it already
        var sides = m.GameObject.GetComponent<SideLabels>() ?? m.GameObject.AddComponent<SideLabels>();
        (sides.Main, sides.BluePlate, sides.RedPlate) = (m, bluePlate, redPlate);
        var blueTag = UiKit.Label(scene, "sideTagBlue", hud.Transform, "", -300, 266, 20, UiPalette.Lighter(UiPalette.Blue), TextAlign.Right, 260);
        var redTag = UiKit.Label(scene, "sideTagRed", hud.Transform, "", 300, 266, 20, UiPalette.Lighter(UiPalette.Red), TextAlign.Left, 260);
        SideText.On(blueTag, sides, true, static (s, blue) => s.Of(blue)).Unless = bluePlate;
        SideText.On(redTag, sides, false, static (s, blue) => s.Of(blue)).Unless = redPlate;

        // two crowns per side: over the score block and beside the name plate
        m.blueCrowns.Add(Crown(scene, "blueCrown1", hud.Transform, -75, 346));
        m.blueCrowns.Add(Crown(scene, "blueCrown2", hud.Transform, -460, 300));
        m.redCrowns.Add(Crown(scene, "redCrown1", hud.Transform, 75, 346));
        m.redCrowns.Add(Crown(scene, "redCrown2", hud.Transform, 460, 300));

        // the pause (back) button
        var pause = UiKit.Button(scene, "backButton", hud.Transform, "", 590, 312, 76, 76, UiPalette.Dark, keyHint: "ESC",
            onClick: () => m.stopFunction());
        UiKit.Sprite(scene, "backButtonIcon", pause.Transform, "iconPause", 0, 8, 36, 36, depth: 3);
        pause.GameObject.AddComponent<UiPanel>();
        m.backButtons.Add(pause.GameObject);

        // kick-off arrows over the players: 0 and 1 over Red, 2 and 3 over Blue
        string[] over = ["RedPlayer2", "RedPlayer1", "BluePlayer2", "BluePlayer1"];
        for (var i = 0; i < over.Length; i++)
        {
            var player = scene.Find(over[i]);
            var arrow = scene.CreateObject("arrowIcon" + i, player?.Transform);
            arrow.Transform.LocalPosition = new Vector3(0, 2.4f, 0);
            var label = arrow.AddComponent<WorldLabel>();
            label.Text = "\u2193";
            label.Color = UiPalette.Accent;
            label.Size = 46;
            arrow.SetActive(false);
            m.arrowIcons.Add(arrow);
        }

        // the small markers that stay over the player's own pair all match
        var own = m.GameObject.AddComponent<OwnPairMarker>();
        (own.Sides, own.Main) = (sides, m);
        string[] seats = ["BluePlayer1", "BluePlayer2", "RedPlayer1", "RedPlayer2"];
        for (var i = 0; i < seats.Length; i++)
        {
            var marker = scene.CreateObject("ownMarker" + i, scene.Find(seats[i])?.Transform);
            marker.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
            own.Markers[i] = marker.AddComponent<WorldLabel>();
            own.Markers[i].Color = UiPalette.Accent;
            own.Markers[i].Size = 22;
            own.Arrows[i] = m.arrowIcons[Array.IndexOf(over, seats[i])];
        }
    }

    private static GameObject Crown(Scene scene, string name, Transform parent, float x, float y)
    {
        var c = UiKit.Sprite(scene, name, parent, "crown", x, y, 46, 34, UiPalette.Gold, depth: 4).GameObject;
        c.SetActive(false);
        return c;
    }
}

/// <summary>The HUD shows while a match is on (a round in progress or its end screen) and fades away in the menu.</summary>
public sealed class MatchHudVisibility : Component
{
    public MainScript? Main;
    private UiPanel? _panel;

    protected override void Start() => _panel = GetComponent<UiPanel>();

    protected override void LateUpdate()
    {
        if (_panel == null || Main == null) return;
        var target = Main.blueAttacking || Main.redttacking || Main.gameEndFlag ? 1f : 0f;
        var step = Time.UnscaledDeltaTime / 0.25f;
        _panel.Alpha = _panel.Alpha < target ? MathF.Min(target, _panel.Alpha + step) : MathF.Max(target, _panel.Alpha - step);
    }
}
