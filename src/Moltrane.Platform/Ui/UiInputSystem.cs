using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

/// <summary>
/// Delivers the pointer and the button shortcut keys to buttons and typed text to the focused input.
/// Runs in the input phase of the frame, before any component's update. Hit-testing is done on canvas
/// coordinates, topmost button first. While a dialog is open (<see cref="UiDialogs"/>) only the buttons inside the
/// topmost one are reached, and the back key does that dialog's back; while a text field has focus it takes every
/// key that types (<see cref="InputState.TypingCaptured"/>).
/// </summary>
public sealed class UiInputSystem
{
    private readonly UiTree _tree = new();
    private UiButton? _pointerButton;
    private UiDialog? _top;

    public UiTree Tree => _tree;

    public void Process(Scene scene, InputState input)
    {
        var typing = AnyInputFocused(scene);
        if (typing) input.CaptureTyping();
        _top = UiDialogs.Of(scene).Top;
        if (_top?.Back is { } back && input.BackPressed)
        {
            input.TakeBack();
            back();
            _top = UiDialogs.Of(scene).Top;
        }

        var pointerEvents = input.PointerWentDown || input.PointerWentUp || input.Pointer.HasValue;
        if (pointerEvents) _tree.Collect(scene);

        if (input.Pointer is { } p)
        {
            var hover = HitTest(p);
            var all = scene.ComponentsOfType<UiButton>();
            for (var i = 0; i < all.Count; i++) all[i].Hovered = false;
            if (hover != null) hover.Hovered = true;
            if (input.PointerWentDown)
            {
                FocusInputAt(scene, p);
                _pointerButton = hover;
                hover?.Hold();
            }
        }
        if (input.PointerWentUp && _pointerButton != null)
        {
            var over = input.Pointer is { } q && _pointerButton.CanTouch && _pointerButton.HitRect.Contains(q);
            _pointerButton.Release(over);
            _pointerButton = null;
        }

        // Without a key edge this frame no button can act on a key.
        IReadOnlyList<UiButton> buttons = input.AnyKeyEdge ? scene.ComponentsOfType<UiButton>() : [];
        var treeFresh = pointerEvents;
        for (var bi = 0; bi < buttons.Count; bi++)
        {
            var b = buttons[bi];
            if (!HasKeyEdge(input, b.Keys)) continue;
            if (b.IsPressed && !b.CanTouch) continue;
            if (!b.IsPressed && (typing || !b.CanTouch || !Visible(b) || !UiDialogs.Reaches(_top, b.Transform))) continue;
            foreach (var k in b.Keys)
            {
                // the raw key: a key held down before a field took focus still releases its button
                var up = input.KeyWentUp[(int)k];
                if (input.GetKeyDown(k) && !b.IsPressed && !Covered(scene, b, ref treeFresh))
                {
                    b.Hold();
                    // a tap that went down and up between two frames is a whole press, not a key left held
                    if (up && !input.GetKey(k)) b.Release();
                }
                else if (up && b.IsPressed && b != _pointerButton) b.Release();
            }
        }
        TypeIntoFocused(scene, input);
    }

    /// <summary>
    /// A key acts like a touch on its button's middle: when a screen on top (a dialog's backdrop, another button)
    /// would take that touch, the key does nothing either.
    /// </summary>
    private bool Covered(Scene scene, UiButton b, ref bool treeFresh)
    {
        if (!treeFresh)
        {
            _tree.Collect(scene);
            treeFresh = true;
        }
        var top = HitTest(b.HitRect.Center);
        return top != null && top != b;
    }

    /// <summary>A button whose groups are all faded out cannot be reached by its keys either.</summary>
    private static bool Visible(UiButton b)
    {
        for (var t = b.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UiPanel>() is { } p && p.Alpha <= 0.001f) return false;
        return true;
    }

    // Most frames no key changes: then no button can act, and the visibility and dialog walks are skipped.
    private static bool HasKeyEdge(InputState input, List<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
            if (input.KeyWentDown[(int)keys[i]] || input.KeyWentUp[(int)keys[i]]) return true;
        return false;
    }

    private static bool AnyInputFocused(Scene scene)
    {
        var inputs = scene.ComponentsOfType<UiTextInput>();
        for (var i = 0; i < inputs.Count; i++)
            if (inputs[i].Focused && inputs[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The topmost touchable button under a canvas point, or null.</summary>
    public UiButton? HitTest(System.Numerics.Vector2 point)
    {
        var nodes = _tree.Nodes;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var b = nodes[i].GameObject.GetComponent<UiButton>();
            if (b != null && b.CanTouch && b.HitRect.Contains(point)) return UiDialogs.Reaches(_top, b.Transform) ? b : null;
        }
        return null;
    }

    /// <summary>Rebuilds the draw order and hit-tests a point (for tests and the renderer).</summary>
    public UiButton? HitTest(Scene scene, System.Numerics.Vector2 point)
    {
        _tree.Collect(scene);
        return HitTest(point);
    }

    private static void FocusInputAt(Scene scene, System.Numerics.Vector2 p)
    {
        foreach (var t in scene.ComponentsOfType<UiTextInput>()) t.Focused = t.IsActiveAndEnabled && t.CanvasRect.Contains(p);
    }

    private static void TypeIntoFocused(Scene scene, InputState input)
    {
        // the field's own keys, read past the capture that keeps them from the rest of the game
        var backspace = input.KeyWentDown[(int)Key.Backspace];
        var enter = input.KeyWentDown[(int)Key.Enter] || input.KeyWentDown[(int)Key.KeypadEnter];
        if (input.Typed.Length == 0 && !backspace && !enter) return;
        foreach (var t in scene.ComponentsOfType<UiTextInput>())
        {
            if (!t.Focused || !t.IsActiveAndEnabled) continue;
            if (input.Typed.Length > 0) t.Type(input.Typed);
            if (backspace) t.Backspace();
            if (enter) t.Submit();
        }
    }
}
