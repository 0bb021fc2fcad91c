using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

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
    public UiDialog? Top => Refresh();

    /// <summary>Gives each dialog opened since the last look its place in the opening order; returns the topmost.</summary>
    internal UiDialog? Refresh()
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

    /// <summary>True while any dialog is open: the overlays that are not modal (banners, badges) hide meanwhile.</summary>
    public bool OverlaysHidden => Top != null;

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
