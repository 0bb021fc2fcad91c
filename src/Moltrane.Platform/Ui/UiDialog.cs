using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

/// <summary>
/// Marks a screen or dialog as modal: while it is the topmost open one, only the buttons inside it take clicks and
/// keys, and the back key does its <see cref="Back"/>. Open means switched on and not fading out (every group
/// above it heading for a visible alpha), so a dialog in its close delay already lets the one under it take over.
/// </summary>
public sealed class UiDialog : Component
{
    /// <summary>What the back key does while this dialog is on top; null lets the press through to the game.</summary>
    public Action? Back { get; set; }

    /// <summary>Overlays (banners, badges) that are not modal hide while any dialog is open; this one does not count.</summary>
    public bool HidesOverlays { get; set; } = true;

    /// <summary>
    /// The group that fades the dialog, when it is not on the dialog's own object or above it (a dialog whose
    /// buttons slide outside its fading card): the dialog counts as closed while this one fades out.
    /// </summary>
    public UiPanel? Fade { get; set; }

    internal long OpenedOrder { get; set; }
    internal bool WasOpen { get; set; }

    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            if (Fade != null && Fade.Goal <= 0.001f) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<UiPanel>() is { } p && p.Goal <= 0.001f) return false;
            return true;
        }
    }
}

/// <summary>
/// The modal layer of a scene: the open dialogs in the order they opened. Read on the main thread at any point of
/// the frame; it follows the dialogs' own state, so nothing has to register or unregister.
/// </summary>
public sealed class UiDialogs
{
    private readonly Scene _scene;
    private long _opened;

    private UiDialogs(Scene scene) => _scene = scene;

    /// <summary>The scene's layer, created on first use.</summary>
    public static UiDialogs Of(Scene scene)
    {
        var layer = scene.GetService<UiDialogs>();
        if (layer != null) return layer;
        layer = new UiDialogs(scene);
        scene.SetService(layer);
        return layer;
    }

    /// <summary>The open dialog opened last (the one drawn last when two opened together), or null.</summary>
    public UiDialog? Top
    {
        get
        {
            UiDialog? top = null;
            var all = _scene.ComponentsOfType<UiDialog>();
            for (var i = 0; i < all.Count; i++)
            {
                var d = all[i];
                var open = d.IsOpen;
                if (open && !d.WasOpen) d.OpenedOrder = ++_opened;
                d.WasOpen = open;
                if (open && (top == null || d.OpenedOrder >= top.OpenedOrder)) top = d;
            }
            return top;
        }
    }

    /// <summary>True while a dialog that hides the overlays is open.</summary>
    public bool OverlaysHidden
    {
        get
        {
            _ = Top;
            var all = _scene.ComponentsOfType<UiDialog>();
            for (var i = 0; i < all.Count; i++)
                if (all[i].HidesOverlays && all[i].WasOpen) return true;
            return false;
        }
    }

    /// <summary>Whether a button may take a click or a key now: no dialog is open, or it sits inside the topmost one.</summary>
    public bool Reaches(UiButton button) => Reaches(Top, button.Transform);

    internal static bool Reaches(UiDialog? top, Transform t)
    {
        if (top == null) return true;
        for (var p = t; p != null; p = p.Parent)
            if (p == top.Transform) return true;
        return false;
    }
}
