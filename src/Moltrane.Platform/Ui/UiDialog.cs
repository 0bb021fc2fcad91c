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
