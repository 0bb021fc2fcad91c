using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// Buttons under a faded-out screen stay in the scene but must not be touched or keyed: while the screen's panel is
/// below half alpha its buttons are untouchable, and a button still held when that happens is released (so a
/// held kick never sticks).
/// </summary>
public sealed class FadeGatedButtons : Component
{
    private readonly List<UiButton> _buttons = new();
    private UiPanel? _panel;

    protected override void Start()
    {
        _panel = GetComponent<UiPanel>();
        GameObject.GetComponentsInChildren(includeInactive: true, into: _buttons);
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var live = (_panel?.Alpha ?? 1f) >= 0.5f;
        foreach (var b in _buttons)
        {
            if (b.ColliderEnabled == live) continue;
            if (!live && b.IsPressed) b.Release(click: false);
            b.ColliderEnabled = live;
        }
    }
}
