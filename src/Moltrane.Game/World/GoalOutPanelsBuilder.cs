using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>The goal display, the out display and the replay button that slides in after goals.</summary>
public static class GoalOutPanelsBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var goalObj = UiKit.Node(scene, "GoalPanelObj", canvas);
        var goal = UiKit.Group(scene, Names.GoalPanel, goalObj.Transform, alpha: 0);
        UiKit.Box(scene, "goalBand", goal.Transform, 0, 30, 1280, 230, UiPalette.Dark, 0, depth: -1);
        UiKit.Box(scene, "goalBandLineTop", goal.Transform, 0, 145, 1280, 4, UiPalette.Gold, 0);
        UiKit.Box(scene, "goalBandLineBottom", goal.Transform, 0, -85, 1280, 4, UiPalette.Gold, 0);
        // sized so the display scale of the goal routine shows the 8:3 banner at about 460 x 170
        var sprite = UiKit.Sprite(scene, Names.goalSprite, goal.Transform, "blueGoal", 0, 55, 540, 90, depth: 2);
        sprite.Transform.LocalScale = Vector3.Zero;
        var goalCaption = UiKit.Label(scene, "goalCaption", goal.Transform, "", 0, -58, 34, UiPalette.Text, width: 900, depth: 3);
        var sides = m.GetComponent<SideLabels>();
        goal.AddComponent<BannerCaption>().Set(sprite, goalCaption, sides, static (s, blue) => s.Scores(blue),
            ("blueGoal", "BLUE SCORES!", UiPalette.Blue, true), ("redGoal", "RED SCORES!", UiPalette.Red, false));
        goalObj.SetActive(false);
        m.GoalPanelObj = goalObj;

        var autObj = UiKit.Node(scene, "AutPanelObj", canvas);
        var aut = UiKit.Group(scene, Names.AutPanel, autObj.Transform, alpha: 0);
        UiKit.Box(scene, "autBand", aut.Transform, 0, 25, 1280, 200, UiPalette.Dark, 0, depth: -1);
        var autSprite = UiKit.Sprite(scene, Names.autSprite, aut.Transform, "blueAut", 0, 50, 340, 128, depth: 2);
        autSprite.Transform.LocalScale = Vector3.Zero;
        var autCaption = UiKit.Label(scene, "autCaption", aut.Transform, "", 0, -45, 28, UiPalette.Text, width: 900, depth: 3);
        aut.AddComponent<BannerCaption>().Set(autSprite, autCaption, sides, static (s, blue) => s.Ball(blue),
            ("blueAut", "BLUE'S BALL", UiPalette.Blue, true), ("redAut", "RED'S BALL", UiPalette.Red, false),
            ("blueDead", "BLUE'S BALL", UiPalette.Blue, true), ("redDead", "RED'S BALL", UiPalette.Red, false));
        autObj.SetActive(false);
        m.AutPanelObj = autObj;

        // the replay button; the game records no replays, so it only shows where one would be offered
        var replayPanel = UiKit.Node(scene, "everyplayPanel", canvas);
        var replay = UiKit.Button(scene, Names.replayButton, replayPanel.Transform, "REPLAY", 1200, -250, 220, 70, UiPalette.Grey, captionSize: 28);
        replay.ColliderEnabled = false;
        replayPanel.SetActive(false);
        m.everyplayPanel = replayPanel;
    }
}

/// <summary>
/// Writes the line under a goal or out banner from the banner's sprite: who scored, whose ball it is, named as the
/// mode names the side ("YOU SCORE!", "P2'S BALL"), or in colours when the mode gives the sides no names.
/// </summary>
public sealed class BannerCaption : Component
{
    private UiSprite? _banner;
    private UiLabel? _caption;
    private SideLabels? _sides;
    private Func<SideLabels, bool, string>? _phrase;
    private (string Sprite, string Text, Color Colour, bool Blue)[] _lines = [];

    public void Set(UiSprite banner, UiLabel caption, SideLabels? sides, Func<SideLabels, bool, string> phrase,
        params (string Sprite, string Text, Color Colour, bool Blue)[] lines)
    {
        (_banner, _caption, _sides, _phrase) = (banner, caption, sides, phrase);
        _lines = lines;
    }

    protected override void LateUpdate()
    {
        if (_banner == null || _caption == null) return;
        foreach (var (sprite, text, colour, blue) in _lines)
        {
            if (sprite != _banner.SpriteName) continue;
            var named = _sides != null && _phrase != null ? _phrase(_sides, blue) : "";
            _caption.Text = named.Length > 0 ? named : text;
            _caption.Color = UiPalette.Lighter(colour);
        }
    }
}
