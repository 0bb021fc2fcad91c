/*
 * Builds small dialogs, each with a panel and a button bound to its own key, and checks which one
 * receives clicks, keys and Escape as they open and fade. A second test taps keys while a text
 * field has the focus and uses a component that records the keys still reaching the scene. Input
 * is set on the host and read as frames run, so a tap spans two frames.
 */
using System.Numerics;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Platform.Tests.Ui;

/// <summary>The modal layer: the dialog opened last takes touches, keys and back; fading out hands over at once.</summary>
public sealed class ModalLayerTests
{
    private sealed record Screen(UiPanel Panel, UiDialog Dialog, UiButton Button)
    {
        /// <summary>
        /// A field that can change, because the click handler raises it on the one instance the
        /// test holds.
        /// </summary>
        public int Clicks;
    }

    private static Screen Build(Scene s, Transform canvas, string name, Key key)
    {
        var panel = s.CreateObject(name, canvas).AddComponent<UiPanel>();
        var dialog = panel.GameObject.AddComponent<UiDialog>();
        var b = s.CreateObject(name + "Button", panel.Transform);
        b.AddComponent<UiSprite>().Size = new Vector2(200, 80);
        var button = b.AddComponent<UiButton>();
        button.Keys.Add(key);
        // Made before the handler is added, since the handler captures it.
        var screen = new Screen(panel, dialog, button);
        button.AddClick(() => screen.Clicks++);
        return screen;
    }

    private static void Tap(GameHost host, Key key)
    {
        host.Input.SetKey(key, true);
        host.RunFrames(1);
        host.Input.SetKey(key, false);
        host.RunFrames(1);
    }

    [Fact]
    public void TheDialogOpenedLast_TakesClicksKeysAndBack_AndAFadingOneHandsOverAtOnce()
    {
        using var host = TestHost.Create();
        var s = host.Scene;
        var canvas = s.CreateObject("canvas");
        canvas.AddComponent<UiCanvas>();
        var under = Build(s, canvas.Transform, "under", Key.A);
        // built first on a canvas drawn later: without the layer it would sit on top
        var upper = s.CreateObject("upper canvas");
        upper.AddComponent<UiCanvas>().SortOrder = 5;
        var over = Build(s, canvas.Transform, "over", Key.B);
        var high = Build(s, upper.Transform, "high", Key.C);
        // Closed before the first frame, so it takes no part until it is activated further down.
        high.Panel.GameObject.SetActive(false);
        var backs = new List<string>();
        under.Dialog.Back = () => backs.Add("under");
        over.Dialog.Back = () => backs.Add("over");
        high.Dialog.Back = () => backs.Add("high");
        host.RunFrames(1);

        // both under and over open: over opened together with it but is later in the scene
        Assert.Same(over.Dialog, UiDialogs.Of(s).Top);
        Tap(host, Key.A);
        Tap(host, Key.B);
        Assert.Equal((0, 1), (under.Clicks, over.Clicks));

        high.Panel.GameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Same(high.Dialog, UiDialogs.Of(s).Top);
        // No button is given a position, so the three share the spot that is probed here.
        Assert.Same(high.Button, host.Ui.HitTest(s, Vector2.Zero));
        Tap(host, Key.Escape);
        Assert.Equal(["high"], backs);

        // a fade-out hands the input back in the same frame it starts
        high.Panel.FadeTo(0, 0.3f);
        Assert.Same(over.Dialog, UiDialogs.Of(s).Top);
        // A tap takes two frames, a small part of the 0.3 s fade, so the fading panel is still
        // there while the dialog below gets the key.
        Tap(host, Key.B);
        Assert.Equal(2, over.Clicks);
    }

    [Fact]
    public void AFocusedTextField_TakesEveryTypingKey_ButNotEscape()
    {
        using var host = TestHost.Create();
        var s = host.Scene;
        var canvas = s.CreateObject("canvas");
        canvas.AddComponent<UiCanvas>();
        var field = s.CreateObject("field", canvas.Transform).AddComponent<UiTextInput>();
        field.Focused = true;
        var seen = new List<Key>();
        var back = false;
        s.CreateObject("reader").AddComponent(new KeyReader(seen, () => back = true));
        foreach (var k in new[] { Key.E, Key.R, Key.D1, Key.Space, Key.Enter, Key.Escape, Key.F1 })
        {
            // Queues the character before the key goes down, taken from the first letter of the
            // key's name: D1 gives 'd', hence the "erd" expected below. Enter and Space are tapped
            // without a character.
            if (InputState.IsTextKey(k) && k is not (Key.Enter or Key.Space)) host.Input.AddTyped(k.ToString().ToLowerInvariant()[0]);
            Tap(host, k);
        }
        Assert.Equal([Key.Escape, Key.F1], seen);
        Assert.True(back);
        Assert.Equal("erd", field.Text);
    }

    private sealed class KeyReader(List<Key> seen, Action back) : Component
    {
        public KeyReader() : this([], () => { }) { }

        protected internal override void Update()
        {
            var input = Scene.GetService<InputState>()!;
            // Asks about each key from A up to Key.Count, so the list holds the presses that the
            // field did not keep for itself.
            for (var k = Key.A; k < Key.Count; k++)
                if (input.GetKeyDown(k)) seen.Add(k);
            if (input.BackPressed) back();
        }
    }
}
