/*
 * Checks that a key bound to a button clicks it only where a touch could reach it. The same key is
 * tapped three times while the scene changes (dialog on top, dialog gone, menu transparent), and
 * the running click count shows which taps got through.
 */
using System.Numerics;
using Moltrane.Platform.Input;
using Moltrane.Platform.Ui;

namespace Moltrane.Platform.Tests.Ui;

public sealed class ButtonKeyTests
{
    [Fact]
    public void ButtonKey_ActsLikeATouch_NotThroughADialogAbove_NorWhileFadedOut()
    {
        using var host = TestHost.Create();
        var s = host.Scene;
        var canvas = s.CreateObject("canvas");
        canvas.AddComponent<UiCanvas>();
        var menu = s.CreateObject("menu", canvas.Transform).AddComponent<UiPanel>();
        var play = s.CreateObject("play", menu.Transform);
        play.AddComponent<UiSprite>().Size = new Vector2(200, 80);
        var button = play.AddComponent<UiButton>();
        button.Keys.Add(Key.E);
        var clicks = 0;
        button.AddClick(() => clicks++);

        var dialog = s.CreateObject("dialog");
        dialog.AddComponent<UiCanvas>().SortOrder = 10;
        var backdrop = s.CreateObject("backdrop", dialog.Transform);
        // Larger than the 200 by 80 button and on a higher canvas, so it covers the button
        // completely.
        backdrop.AddComponent<UiSprite>().Size = new Vector2(1280, 720);
        backdrop.AddComponent<UiButton>();

        // One frame with the key down and one with it up, so the next tap is a new press.
        void Tap()
        {
            host.Input.SetKey(Key.E, true);
            host.RunFrames(1);
            host.Input.SetKey(Key.E, false);
            host.RunFrames(1);
        }

        Tap();
        Assert.Equal(0, clicks); // the dialog's backdrop takes it
        dialog.SetActive(false);
        Tap();
        Assert.Equal(1, clicks);
        menu.Alpha = 0;
        Tap();
        Assert.Equal(1, clicks); // faded out: nothing to press
    }
}
