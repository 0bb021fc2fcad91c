using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// Every screen of the offline tournament, in one call after the menus' screens: the cup chooser (replacing a simpler
/// one built before it), the gate panels, the country picker and the fixture with the result buttons. Also hands
/// the country tables to the match controller.
/// </summary>
public static class TournamentScreens
{
    /// <summary>Above the menus and the online screens (40), below the cross-promotion panel (60).</summary>
    public const int CanvasSortOrder = 50;

    public static void Build(Scene scene, Transform menuCanvas, MainScript m)
    {
        m.countries = [.. Countries.TournamentNames];
        m.countriesIOC = [.. Countries.TournamentCodes];
        var root = scene.Find(Names.TournamentUI) ?? scene.CreateObject(Names.TournamentUI);
        root.AddComponent(new UiCanvas { SortOrder = CanvasSortOrder });
        var canvas = root.Transform;
        TournamentChooserBuilder.Build(scene, canvas, m);
        TournamentPickerBuilder.Build(scene, canvas, m);
        TournamentFixtureBuilder.Build(scene, canvas, m);
        TournamentChooserBuilder.BuildGatePanels(scene, canvas, m);
        // the not-enough-gold panel opens over the cup chooser, so it joins this canvas, last
        if (scene.Find(Names.insuffPanel) is { } insuff && insuff.Transform.Parent == menuCanvas)
            insuff.Transform.SetParent(canvas, worldPositionStays: false);
    }

    /// <summary>
    /// Moves an object built earlier under the same name aside, with everything below it, so the names find the
    /// new screen's objects.
    /// </summary>
    internal static void Retire(Scene scene, string name)
    {
        foreach (var old in scene.FindAll(name).ToArray())
        {
            RenameTree(old.Transform);
            old.SetActive(false);
        }
    }

    private static void RenameTree(Transform t)
    {
        t.GameObject.Name += "_replaced";
        foreach (var child in t.Children.ToArray()) RenameTree(child);
    }

    /// <summary>A dim layer over the whole canvas that also takes the clicks that miss the screen's own buttons.</summary>
    internal static void Blocker(Scene scene, string name, Transform parent)
    {
        var dim = UiKit.Dim(scene, name, parent);
        var b = dim.GameObject.AddComponent<UiButton>();
        b.PressedScale = 1f;
    }

    /// <summary>A small amount with a coin in front: "[coin] 250".</summary>
    internal static UiLabel CoinAmount(Scene scene, string labelName, Transform parent, string text, float x, float y, float size, float width = 160)
    {
        UiKit.Sprite(scene, labelName + "_coin", parent, "gold1", x - width / 2 + size / 2, y, size * 1.1f, size * 1.1f, depth: 4);
        var l = UiKit.Label(scene, labelName, parent, text, x + size * 0.6f, y, size, UiPalette.Accent, TextAlign.Center, width - size, depth: 4);
        return l;
    }

    /// <summary>A gold counter (its label is one of the customization's gold labels).</summary>
    internal static GameObject GoldBar(Scene scene, string name, Transform parent, float x, float y, string? coinTag = null)
    {
        var bar = UiKit.Box(scene, name, parent, x, y, 236, 68, UiPalette.DarkSolid, 34, depth: 2);
        var coin = UiKit.Sprite(scene, name + "Coin", bar.Transform, "gold1", -80, 0, 44, 44, depth: 3);
        if (coinTag != null) coin.GameObject.Tag = coinTag;
        UiKit.Label(scene, Customization.GoldLabelName, bar.Transform, "0", 18, 0, 32, UiPalette.Gold, width: 150, depth: 3);
        return bar.GameObject;
    }
}
