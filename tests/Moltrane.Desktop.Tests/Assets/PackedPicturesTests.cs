/*
 * Packs the generated sprites once, then unpacks each by name and compares it byte for byte with
 * the atlas.
 */
using Moltrane.Desktop.Assets;

namespace Moltrane.Desktop.Tests.Assets;

public sealed class PackedPicturesTests(GeneratedAssetsFixture fixture) : IClassFixture<GeneratedAssetsFixture>
{
    [Fact]
    public void EveryPicture_UnpacksToItsOwnPixels_InAnyOrder()
    {
        var sprites = fixture.Assets.Sprites;
        var packed = PackedPictures.Pack(sprites);
        // largest first, then smaller ones: the reused buffer is then longer than the picture asked for
        foreach (var name in sprites.Names.OrderByDescending(n => sprites[n].Pixels.Length))
        {
            Assert.True(packed.TryUnpack(name, out var w, out var h, out var rgba), name);
            var image = sprites[name];
            Assert.Equal((image.Width, image.Height), (w, h));
            // The buffer may be longer than the picture, so only its first w * h * 4 bytes are
            // compared.
            Assert.True(image.Pixels.AsSpan().SequenceEqual(rgba.AsSpan(0, w * h * 4)), $"{name} differs after unpacking");
        }
        Assert.False(packed.TryUnpack("noSuchPicture", out _, out _, out _));
        // The cast makes the sum 64-bit. Forty million bytes of pixels would have to pack into
        // fewer than ten million.
        Assert.True(packed.Bytes < sprites.Names.Sum(n => (long)sprites[n].Pixels.Length) / 4, $"{packed.Bytes} bytes deflated");
    }
}
