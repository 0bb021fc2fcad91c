using System.Collections;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// The open and close moves every menu panel shares: activate and fade in; fade out and deactivate a fixed delay
/// later. The delayed deactivation runs as a routine of the given owner, so it ends if the owner goes away.
/// </summary>
public static class PanelFx
{
    /// <summary>The thing whose alpha a panel fades: its UiPanel, else its widget.</summary>
    public static IAlphaTarget? AlphaOf(GameObject? go) =>
        go == null ? null : (IAlphaTarget?)go.GetComponent<UiPanel>() ?? go.GetComponent<UiWidget>();

    public static Tween? Fade(GameObject? go, float alpha, float duration)
    {
        var a = AlphaOf(go);
        return a?.FadeTo(alpha, duration);
    }

    public static void SetAlpha(GameObject? go, float alpha)
    {
        var a = AlphaOf(go);
        if (a != null) a.Alpha = alpha;
    }

    /// <summary>A settings row's check mark: shown at full size when on, faded out and doubled when off.</summary>
    public static void ShowCheck(GameObject? check, bool on, bool animate)
    {
        if (check == null) return;
        if (animate)
        {
            check.Transform.ScaleTo(on ? 1f : 2f, 0.1f);
            Fade(check, on ? 1f : 0f, 0.1f)?.SetUpdate(true);
        }
        else
        {
            SetAlpha(check, on ? 1f : 0f);
            check.Transform.LocalScale = new System.Numerics.Vector3(on ? 1f : 2f);
        }
    }

    public static void Open(GameObject? panel, float duration = 0.3f)
    {
        if (panel == null) return;
        panel.SetActive(true);
        Fade(panel, 1f, duration);
    }

    public static void Close(Component owner, GameObject? panel, float fade = 0.3f, float deactivateAfter = 0.3f)
    {
        if (panel == null) return;
        Fade(panel, 0f, fade);
        DeactivateLater(owner, panel, deactivateAfter);
    }

    /// <summary>Deactivates <paramref name="go"/> after <paramref name="seconds"/> of scaled time.</summary>
    /// <remarks>Opening the object again before then cancels it.</remarks>
    public static void DeactivateLater(Component owner, GameObject? go, float seconds) => Deactivation.Later(owner, go, seconds);

    /// <summary>Sets the sprite of a UI sprite, or the texture of a world shape, on an object.</summary>
    public static void SetSprite(GameObject? go, string name)
    {
        if (go == null) return;
        if (go.GetComponent<UiSprite>() is { } s) s.SpriteName = name;
        else if (go.GetComponent<Moltrane.Platform.Rendering.MeshShape>() is { } m) m.Texture = name;
    }

    public static void SetText(GameObject? go, string text)
    {
        if (go?.GetComponent<UiLabel>() is { } l) l.Text = text;
        else if (go?.GetComponent<Moltrane.Platform.Rendering.WorldLabel>() is { } w) w.Text = text;
    }

    public static string GetText(GameObject? go) =>
        go?.GetComponent<UiLabel>()?.Text ?? go?.GetComponent<Moltrane.Platform.Rendering.WorldLabel>()?.Text ?? "";

    /// <summary>Turns a button's touch area on or off (no-op for objects without one).</summary>
    public static void SetClickable(GameObject? go, bool on)
    {
        if (go?.GetComponent<UiButton>() is { } b) b.ColliderEnabled = on;
    }

    /// <summary>Finds a descendant by name, depth first, inactive ones included.</summary>
    public static GameObject? FindChild(GameObject? root, string name)
    {
        if (root == null) return null;
        foreach (var c in root.Transform.Children)
        {
            if (c.GameObject.Name == name) return c.GameObject;
            var deeper = FindChild(c.GameObject, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
