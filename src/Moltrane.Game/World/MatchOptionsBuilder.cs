/*
 * Builds the hidden match options panel and the rain and snow effects that go with its weather
 * row. Row makes each setting's caption, arrows and value text, and the arrows call the
 * customisation, which is looked up at the press and may be null. The back and start buttons go to
 * the match and the menu in the same way.
 */
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>The match options screen ("MatchSettingsPanel"): power-ups and weather, start and back.</summary>
public static class MatchOptionsBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Group(scene, Names.MatchSettingsPanel, canvas, alpha: 0, x: 0, y: 24.00032f);
        var t = root.Transform;
        Customization? C() => GameRefs.Of(scene).Customization;
        // the panel sits 24 up; its dim reaches down to the canvas's edge all the same
        UiKit.Box(scene, "matchOptionsDim", t, 0, -24, 1280, 768, UiPalette.Dim, 0, depth: -5);
        var card = UiKit.Card(scene, "matchOptionsCard", t, 0, 0, 720, 520, "MATCH OPTIONS");
        var ct = card.Transform;

        // Up works the left arrow and Down the right one, because the Left and Right keys belong
        // to the weather row on the same panel.
        Row(scene, ct, "POWER-UPS", 100, "powerUpText", "ON",
            () => C()?.powerUpButtonLeft(), () => C()?.powerUpButtonRight(), Key.Up, Key.Down);
        UiKit.Label(scene, "powerUpHint", ct, "Pickups float over the pitch: fly the ball through them.", 0, 48, 18, UiPalette.Muted, width: 640);
        Row(scene, ct, "WEATHER", -10, "weatherText", "NORMAL",
            () => C()?.WeatherButtonLeft(), () => C()?.WeatherButtonRight(), Key.Left, Key.Right);

        var bar = UiKit.Box(scene, "matchOptionsGoldBar", ct, 0, -95, 200, 52, UiPalette.DarkSolid, 26, depth: 1);
        UiKit.Sprite(scene, Names.GoldSprite(2), bar.Transform, "gold1", -65, 0, 38, 38, depth: 3);
        UiKit.Label(scene, Customization.GoldLabelName, bar.Transform, "0", 15, 0, 28, UiPalette.Gold, width: 120);

        UiKit.Button(scene, "matchOptionsBackButton", ct, "BACK", -150, -185, 220, 72, UiPalette.Grey,
            () => GameRefs.Of(scene).Match?.backButtonforMatchStartPanel(), keyHint: "BACKSPACE", keys: [Key.Backspace], captionSize: 28);
        UiKit.Button(scene, "matchOptionsStartButton", ct, "START", 150, -185, 260, 72, UiPalette.Green,
            () => GameRefs.Of(scene).Menu?.StartAfterMatchSettings(), keyHint: "ENTER / R", keys: [Key.Enter], captionSize: 32);
        root.SetActive(false);

        // An effect already set on the main script is kept, so a second build adds no duplicate.
        // The effects are scene roots, not children of the panel, so hiding the panel does not
        // hide the weather.
        if (m.rainObj == null) m.rainObj = Weather(scene, "rainObj", ParticleKind.Rain, new Color(0.75f, 0.82f, 1f, 0.7f), 900);
        if (m.snowObj == null) m.snowObj = Weather(scene, "snowObj", ParticleKind.Snow, new Color(1f, 1f, 1f, 0.9f), 600);
    }

    /// <summary>
    /// Lays out one setting around height y. The arrows only run the given actions; the value text
    /// is not changed here.
    /// </summary>
    private static void Row(Scene scene, Transform parent, string caption, float y, string labelName, string initial,
        Action left, Action right, Key leftKey, Key rightKey)
    {
        UiKit.Label(scene, labelName + "Caption", parent, caption, -200, y, 30, UiPalette.Text, TextAlign.Left, 240);
        UiKit.Button(scene, labelName + "Left", parent, "<", 30, y, 70, 60, UiPalette.DarkSolid, left, keyHint: leftKey.ToString().ToUpperInvariant(), keys: [leftKey], captionSize: 36);
        UiKit.Label(scene, labelName, parent, initial, 170, y - 2, 30, UiPalette.Accent, width: 180, depth: 3);
        // A dark shadow of the value, 2 right and 3 down from it and one depth behind. It carries
        // the same name as the value label, and both must get the same text or the old value shows
        // behind the new one.
        UiKit.Label(scene, labelName, parent, initial, 172, y - 5, 30, UiPalette.DarkSolid.WithAlpha(0.6f), width: 180, depth: 2);
        UiKit.Button(scene, labelName + "Right", parent, ">", 310, y, 70, 60, UiPalette.DarkSolid, right, keyHint: rightKey.ToString().ToUpperInvariant(), keys: [rightKey], captionSize: 36);
    }

    /// <summary>
    /// Returns the effect inactive, so nothing falls until the object is switched on.
    /// </summary>
    private static GameObject Weather(Scene scene, string name, ParticleKind kind, Color color, int count)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = new System.Numerics.Vector3(0, 6, 0);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Kind = kind;
        fx.Color = color;
        fx.Count = count;
        fx.Area = new System.Numerics.Vector3(24, 12, 30);
        go.SetActive(false);
        return go;
    }
}
