using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// One mesh cell of a goal net, tiled over the net's faces: a cord along the left and the top edge of the cell.
/// The smaller levels of detail are drawn by hand rather than averaged, so the cords stay a crisp texel wide at
/// any distance (as thin lines would be) instead of fading into a grey veil.
/// </summary>
public static unsafe class NetTexture
{
    private const int Size = 32;

    public static Texture2D Create()
    {
        var levels = 0;
        var bytes = 0;
        for (var s = Size; s >= 1; s /= 2, levels++) bytes += s * s * 4;
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        var at = data;
        for (var s = Size; s >= 1; s /= 2)
        {
            // two texels of cord at full size, one below it; a single texel is mostly cord
            var cord = s == Size ? 2 : 1;
            var alpha = s == 1 ? (byte)190 : (byte)255;
            for (var y = 0; y < s; y++)
                for (var x = 0; x < s; x++)
                {
                    var p = at + (y * s + x) * 4;
                    p[0] = p[1] = p[2] = 255;
                    p[3] = x < cord || y < cord ? alpha : (byte)0;
                }
            at += s * s * 4;
        }
        var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
