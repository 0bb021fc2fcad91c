using System.Numerics;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

/// <summary>
/// A touchable button. Press fires when a pointer goes down on it (or its key goes down), release when that
/// pointer or key goes up, click when the release happens over the button. Handlers run on the main thread in
/// the input phase of the frame.
/// </summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _press = new(1);
    private readonly List<Action> _release = new(1);
    private readonly List<Action> _click = new(1);

    /// <summary>When false the button cannot be touched (it still draws).</summary>
    public bool ColliderEnabled { get; set; } = true;
    /// <summary>Hit area; zero means the size of the widget on the same object.</summary>
    public Vector2 HitSize { get; set; }
    /// <summary>Keys that act like touching this button (desktop shortcuts).</summary>
    public List<Key> Keys { get; } = new(1);
    public bool IsPressed { get; private set; }
    /// <summary>Scale feedback while pressed, drawn by the renderer.</summary>
    public float PressedScale { get; set; } = 0.94f;
    public bool Hovered { get; internal set; }

    public void AddPress(Action a) => _press.Add(a);
    public void AddRelease(Action a) => _release.Add(a);
    public void AddClick(Action a) => _click.Add(a);

    public void ClearHandlers()
    {
        _press.Clear();
        _release.Clear();
        _click.Clear();
    }

    public bool CanTouch => ColliderEnabled && IsActiveAndEnabled;

    public UiRect HitRect
    {
        get
        {
            var size = HitSize;
            if (size == Vector2.Zero) size = GameObject.GetComponent<UiWidget>()?.Size ?? new Vector2(100, 40);
            return UiLayout.RectOf(Transform, size);
        }
    }

    /// <summary>Presses the button as a touch would (scripts and tests use this too).</summary>
    public void Hold()
    {
        if (!CanTouch) return;
        IsPressed = true;
        Fire(_press, "press");
    }

    /// <summary>Releases the button; <paramref name="click"/> when the pointer is still over it.</summary>
    public void Release(bool click = true)
    {
        if (!IsPressed) return;
        IsPressed = false;
        Fire(_release, "release");
        if (click && CanTouch) Fire(_click, "click");
    }

    /// <summary>A full touch: press then release over the button.</summary>
    public void Click()
    {
        if (!CanTouch) return;
        Hold();
        Release();
    }

    protected internal override void OnDisable() => IsPressed = false;

    private void Fire(List<Action> handlers, string what)
    {
        for (var i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Log.Error($"button {GameObject.Name} {what}: {e}"); }
        }
    }
}
