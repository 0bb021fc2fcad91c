/*
 * Checks when UiRenderer.Begin returns a colour to be folded into the world and when it returns
 * null. Each case names a layout, the test builds that canvas in a small host, and Begin is called
 * once on the started scene. No picture is loaded and nothing is compared on screen; only the
 * returned colour is checked.
 */
using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform;
using Moltrane.Platform.Ui;
using GameColor = Moltrane.Platform.Color;

namespace Moltrane.Desktop.Tests;

/// <summary>Which colour over the whole window the renderer folds into the world instead of drawing it.</summary>
public sealed class DimFoldTests
{
    /// <summary>
    /// Finds no picture at all, yet still has to set the out values, as C# demands.
    /// </summary>
    private sealed class NoPictures : ITextureSource
    {
        public bool TryGetImage(string name, out int width, out int height, out byte[] rgba)
        {
            width = height = 0;
            rgba = [];
            return false;
        }
    }

    /// <summary>
    /// These names must match the strings compared in the test exactly; a name that matches none of
    /// them builds the plain dim.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "plain dim first", true },
        { "a faded-out panel before the dim", true },
        { "a picture over the whole canvas", false },
        { "a card drawn before the dim", false },
        { "a dim that does not cover the canvas", false },
        { "no dim", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Begin_FoldsOnlyAPlainColourOverTheWholeCanvasDrawnFirst(string layout, bool folds)
    {
        using var host = new GameHost(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<UiCanvas>();
            // The sprites are created in the order in which they should be drawn, which decides
            // whether the dim comes first.
            UiSprite Sprite(string name, Vector2 size)
            {
                var sprite = s.CreateObject(name, canvas.Transform).AddComponent<UiSprite>();
                sprite.Size = size;
                return sprite;
            }
            var full = new Vector2(UiCanvas.Width, UiCanvas.Height);
            if (layout == "a card drawn before the dim") Sprite("card", new Vector2(300, 200));
            // With alpha 0 the panel paints nothing, so it must not count as something drawn
            // before the dim.
            if (layout == "a faded-out panel before the dim") Sprite("hidden", new Vector2(300, 200)).Color = GameColor.White.WithAlpha(0);
            if (layout != "no dim")
            {
                var dim = Sprite("dim", layout == "a dim that does not cover the canvas" ? new Vector2(1000, 720) : full);
                dim.Color = new GameColor(0.1f, 0.1f, 0.2f, 0.55f);
                if (layout == "a picture over the whole canvas") dim.SpriteName = "backdrop";
            }
            // The button is there in each layout. Without a dim it comes first, but it is far too
            // small to be taken for one.
            Sprite("button", new Vector2(200, 80));
        });
        host.Start();
        // The second argument is null, so Begin has to decide without using it.
        var ui = new UiRenderer(new TextureCache(new NoPictures()), null!);

        var dim = ui.Begin(host.Scene, new Letterbox(1280, 720));

        Assert.Equal(folds, dim != null);
        // Channels are rounded to the nearest byte: 0.1 * 255 = 25.5 gives 26, 0.2 gives 51, and
        // 0.55 * 255 = 140.25 gives 140.
        if (folds) Assert.Equal((26, 26, 51, 140), (dim!.Value.R, dim.Value.G, dim.Value.B, dim.Value.A));
    }
}
