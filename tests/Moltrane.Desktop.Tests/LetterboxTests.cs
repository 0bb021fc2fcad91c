using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)] // bars above and below
    [InlineData(2560, 720, 1f, 640f, 0f)] // bars left and right
    public void Canvas_FitsTheWindowWithOneScale(float w, float h, float scale, float barX, float barY)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(barX, barY), box.Origin);
        // the canvas corners land on the inner edges of the bars, and the mapping inverts
        Assert.Equal(new Vector2(barX, barY), box.ToWindow(new Vector2(-640, 360)));
        Assert.Equal(new Vector2(w - barX, h - barY), box.ToWindow(new Vector2(640, -360)));
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(123, -45), new Vector2(-600, 300) })
        {
            var back = box.ToCanvas(box.ToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
    }

    /// <summary>Two buttons side by side near a corner, the right one drawn on top and overlapping the left.</summary>
    private static (Scene Scene, UiButton Left, UiButton Right) TwoButtons()
    {
        var scene = new Scene(new GameTime(), new GameRandom(1));
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var panel = scene.CreateObject("Panel", canvas.Transform);
        panel.Transform.LocalPosition = new Vector3(-400, -250, 0);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        UiButton Make(string name, float x, int depth)
        {
            var go = scene.CreateObject(name, panel.Transform);
            go.Transform.LocalPosition = new Vector3(x, 0, 0);
            var s = go.AddComponent<UiSprite>();
            s.Size = new Vector2(60, 40);
            s.Depth = depth;
            return go.AddComponent<UiButton>();
        }
        return (scene, Make("Left", 0, 0), Make("Right", 50, 1));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    [InlineData(2560, 720)]
    public void WindowClicks_HitTheSameButtonsAtEverySize(float w, float h)
    {
        var (scene, left, right) = TwoButtons();
        var ui = new UiInputSystem();
        var box = new Letterbox(w, h);
        // canvas points: panel at (-400,-250) scaled 2: Left spans x -460..-340, Right -360..-240, both y -290..-210
        UiButton? HitAt(Vector2 canvas) => ui.HitTest(scene, box.ToCanvas(box.ToWindow(canvas)));
        Assert.Same(left, HitAt(new Vector2(-440, -250)));
        Assert.Same(right, HitAt(new Vector2(-350, -250))); // the overlap: the one on top wins
        Assert.Same(right, HitAt(new Vector2(-250, -280)));
        Assert.Null(HitAt(new Vector2(-230, -250)));
        Assert.Null(HitAt(new Vector2(-440, -200)));

        // and through raw window pixels: the left button's centre on screen
        var centre = box.ToWindow(new Vector2(-400 - 0, -250)) + new Vector2(-40 * box.Scale, 0);
        Assert.Same(left, ui.HitTest(scene, box.ToCanvas(centre)));

        right.ColliderEnabled = false;
        Assert.Same(left, HitAt(new Vector2(-350, -250)));
    }
}
