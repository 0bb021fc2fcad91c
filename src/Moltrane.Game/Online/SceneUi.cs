using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Online;

/// <summary>
/// Driving widgets of the scene by object name, the way the online screens are addressed. A missing object or widget
/// is logged once per name and otherwise ignored, so a screen built without some label never stops a routine.
/// </summary>
internal static class SceneUi
{
    private static readonly HashSet<string> Missing = new();

    public static GameObject? Obj(this Scene scene, string name)
    {
        var go = scene.Find(name);
        if (go == null) Miss(name);
        return go;
    }

    public static void SetText(this Scene scene, string name, string text)
    {
        var go = scene.Obj(name);
        if (go == null) return;
        if (go.GetComponent<UiLabel>() is { } label) label.Text = text;
        else if (go.GetComponent<WorldLabel>() is { } world) world.Text = text;
        else if (go.GetComponent<UiTextInput>() is { } input) input.Text = text;
        else Miss(name + " (label)");
    }

    public static string GetText(this Scene scene, string name)
    {
        var go = scene.Obj(name);
        if (go?.GetComponent<UiLabel>() is { } label) return label.Text;
        if (go?.GetComponent<WorldLabel>() is { } world) return world.Text;
        return "";
    }

    public static void SetActive(this Scene scene, string name, bool active) => scene.Obj(name)?.SetActive(active);

    /// <summary>Takes the keyboard from a text input: while one has focus, the buttons' keys (the kick keys too) rest.</summary>
    public static void Unfocus(this Scene scene, string name)
    {
        if (scene.Find(name)?.GetComponent<UiTextInput>() is { } input) input.Focused = false;
    }

    /// <summary>
    /// Fades the panel (or, without one, the widget) of an object. UI fades run on real time, so a screen opened while
    /// the match is frozen (the network-problem screen) still appears.
    /// </summary>
    public static void Fade(this Scene scene, string name, float alpha, float duration)
    {
        if (AlphaOf(scene.Obj(name)) is { } target) target.FadeTo(alpha, duration).SetUpdate(true);
        else Miss(name + " (alpha)");
    }

    public static void SetAlpha(this Scene scene, string name, float alpha)
    {
        if (AlphaOf(scene.Obj(name)) is { } target)
        {
            scene.Tweens.Kill(target);
            target.Alpha = alpha;
        }
    }

    public static void ColorTo(this Scene scene, string name, Color color, float duration)
    {
        if (scene.Obj(name)?.GetComponent<UiWidget>() is { } w) w.ColorTo(color, duration).SetUpdate(true);
    }

    public static void SetColor(this Scene scene, string name, Color color)
    {
        if (scene.Obj(name)?.GetComponent<UiWidget>() is { } w)
        {
            scene.Tweens.Kill(w);
            w.Color = color;
        }
    }

    /// <summary>Switches the touch area of a button on or off and tints its sprite.</summary>
    public static void SetTouch(this Scene scene, string name, bool touchable, Color color)
    {
        var go = scene.Obj(name);
        if (go == null) return;
        if (go.GetComponent<UiButton>() is { } b) b.ColliderEnabled = touchable;
        if (go.GetComponent<UiWidget>() is { } w) w.Color = color;
    }

    /// <summary>
    /// Dresses a figure with a jersey texture: the body mesh of its child "Base_mesh" (a world figure) or the sprite
    /// there (a figure drawn on the UI). An empty texture name leaves the figure as it is.
    /// </summary>
    public static void Dress(this Scene scene, GameObject? figure, string texture)
    {
        if (figure == null || texture.Length == 0) return;
        var mesh = FindChild(figure.Transform, Names.Base_mesh);
        if (mesh == null)
        {
            Miss(figure.Name + "/Base_mesh");
            return;
        }
        if (mesh.GetComponent<MeshShape>() is { } shape) shape.Texture = texture;
        else if (mesh.GetComponent<UiSprite>() is { } sprite) sprite.SpriteName = texture;
    }

    public static void Dress(this Scene scene, string figureName, string texture) => scene.Dress(scene.Obj(figureName), texture);

    private static GameObject? FindChild(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name) return c.GameObject;
            if (FindChild(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static IAlphaTarget? AlphaOf(GameObject? go) =>
        go == null ? null : (IAlphaTarget?)go.GetComponent<UiPanel>() ?? go.GetComponent<UiWidget>();

    private static void Miss(string what)
    {
        lock (Missing)
            if (!Missing.Add(what)) return;
        Log.Debug($"online ui: no {what} in the scene");
    }
}
