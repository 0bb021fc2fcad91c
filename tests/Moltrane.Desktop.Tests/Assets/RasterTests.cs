/*
 * Checks the drawing primitives on small images whose pixels can be worked out by hand, then the
 * PNG header and the atlas lookup rules. Each test builds its own canvas, image or atlas, so none
 * depends on another or on the generated assets.
 */
using Moltrane.Desktop.Assets;
using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Tests.Assets;

public sealed class RasterTests
{
    [Fact]
    public void PixelAlignedBox_CoversExactlyItsPixels()
    {
        var c = Canvas.Create(10, 10);
        c.Fill(new Box(2, 3, 6, 8), Rgba32.White);
        for (var y = 0; y < 10; y++)
        {
            for (var x = 0; x < 10; x++)
            {
                // Box takes two corners, not a size: (2, 3, 6, 8) fills columns 2 to 5 and rows 3
                // to 7, which is 20 pixels.
                var inside = x is >= 2 and < 6 && y is >= 3 and < 8;
                Assert.Equal(inside ? 255 : 0, c.Image[x, y].A);
            }
        }
    }

    [Fact]
    public void CircleEdge_IsAntiAliased()
    {
        var c = Canvas.Create(32, 32);
        c.Fill(new Circle(16, 16, 10.3f), Rgba32.White);
        Assert.Equal(255, c.Image[16, 16].A);
        Assert.Equal(0, c.Image[1, 1].A);
        // Pixels holds four bytes per pixel with alpha last, so i % 4 == 3 picks out the alpha
        // values.
        var partial = c.Image.Pixels.Where((b, i) => i % 4 == 3 && b is > 0 and < 255).Count();
        Assert.True(partial > 20, "edge pixels should be partly covered");
    }

    [Fact]
    public void BlendOverTransparent_KeepsTheSourceColour()
    {
        var img = new Rgba32Image(1, 1);
        img.Blend(0, 0, new Rgba32(200, 100, 50), 0.5f);
        // Only alpha is scaled, 0.5 * 255 = 127.5 giving 128; the colour is not mixed with the
        // empty pixel's black.
        Assert.Equal(new Rgba32(200, 100, 50, 128), img[0, 0]);
    }

    [Fact]
    public void Png_HasSignatureAndHeaderOfTheImage()
    {
        var png = PngEncoder.Encode(new Rgba32Image(300, 20));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // A PNG has 8 signature bytes and a 4-byte chunk length before the chunk type, which puts
        // the width at 16 and the height at 20.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(300, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(20, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Fact]
    public void Atlas_RefusesDuplicatesAndReportsUnknownNames()
    {
        var atlas = new SpriteAtlas();
        atlas.Add("a", new Rgba32Image(1, 1));
        Assert.Throws<InvalidOperationException>(() => atlas.Add("a", new Rgba32Image(1, 1)));
        Assert.False(atlas.TryGet("b", out _));
        Assert.Throws<KeyNotFoundException>(() => atlas["b"]);
    }
}
