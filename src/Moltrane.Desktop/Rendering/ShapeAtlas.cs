using System.Numerics;
using Moltrane.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// One texture holding every picture the world's shapes wear (jerseys, the ball, shadows), so the whole world draws
/// in one call whatever mix of textures the scene uses. Pictures are packed in shelves on first use, each with a
/// border of repeated edge pixels so filtering never reads a neighbour. The untouched white area stands in for
/// "no texture". The texture starts a few shelves tall and doubles its height when a picture does not fit (a menu
/// and a match use a tenth of the full size, which the software GL keeps in memory as a whole). Main thread (GL
/// context) only.
/// </summary>
public sealed unsafe class ShapeAtlas : IDisposable
{
    public const int Width = 2048;
    public const int MaxHeight = 2048;
    internal const int FirstHeight = 256;
    private const int Pad = 2;

    private readonly ITextureSource _source;
    private readonly Dictionary<string, Shelves.Place?> _slots = new(StringComparer.Ordinal);
    private readonly Shelves _shelves = new(Width, FirstHeight, MaxHeight);
    private bool _fullLogged;

    public ShapeAtlas(ITextureSource source)
    {
        _source = source;
        Texture = WhiteTexture(FirstHeight);
    }

    public Texture2D Texture { get; private set; }

    /// <summary>
    /// Called when the texture has grown, with the factor that maps a v coordinate handed out before to the same
    /// texel now (old height / new height). Slots already handed out this frame are stale by that factor.
    /// </summary>
    public Action<float>? Grown { get; set; }

    /// <summary>
    /// Where plain colour comes from: a white texel (offset, zero scale). The top row left of the first shelf is
    /// never packed, and v = 0 reads that row whatever the texture's height.
    /// </summary>
    public static Vector4 White => new(4f / Width, 0, 0, 0);

    /// <summary>The picture's place as (u offset, v offset, u scale, v scale), or null when no source has it.</summary>
    public Vector4? Slot(string name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (!_slots.TryGetValue(name, out var place))
        {
            place = Pack(name);
            _slots[name] = place;
        }
        if (place is not { } p) return null;
        float h = _shelves.Height;
        return new Vector4((p.X + Pad) / (float)Width, (p.Y + Pad) / h, (p.Width - 2 * Pad) / (float)Width, (p.Height - 2 * Pad) / h);
    }

    private Shelves.Place? Pack(string name)
    {
        if (!_source.TryGetImage(name, out var w, out var h, out var rgba) || w <= 0 || h <= 0 || rgba.Length < w * h * 4)
        {
            Log.Debug($"renderer: no picture named '{name}'");
            return null;
        }
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        var oldHeight = _shelves.Height;
        if (_shelves.Add(pw, ph) is not { } place)
        {
            if (!_fullLogged) Log.Warn($"renderer: the shape atlas is full; '{name}' and later pictures draw plain");
            _fullLogged = true;
            return null;
        }
        if (_shelves.Height != oldHeight) Grow(oldHeight, _shelves.Height);
        var padded = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
        {
            var sy = Math.Clamp(y - Pad, 0, h - 1);
            for (var x = 0; x < pw; x++)
            {
                var sx = Math.Clamp(x - Pad, 0, w - 1);
                var s = (sy * w + sx) * 4;
                var d = (y * pw + x) * 4;
                padded[d] = rgba[s];
                padded[d + 1] = rgba[s + 1];
                padded[d + 2] = rgba[s + 2];
                padded[d + 3] = rgba[s + 3];
            }
        }
        fixed (byte* p = padded)
            Raylib.UpdateTextureRec(Texture, new Rectangle(place.X, place.Y, pw, ph), p);
        return place;
    }

    /// <summary>A taller texture with the old one's texels at the same places (read back from the GL).</summary>
    private void Grow(int oldHeight, int newHeight)
    {
        Texture = Taller(Texture, WhiteTexture(newHeight), Width, oldHeight);
        Log.Debug($"renderer: the shape atlas grew to {Width}x{newHeight}");
        Grown?.Invoke(oldHeight / (float)newHeight);
    }

    private static Texture2D WhiteTexture(int height) => Filled(Width, height, new Color(255, 255, 255, 255), TextureFilter.Bilinear);

    /// <summary>A texture of one colour, clamped at its edges.</summary>
    internal static Texture2D Filled(int width, int height, Color colour, TextureFilter filter)
    {
        var img = Raylib.GenImageColor(width, height, colour);
        var texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Copies the old texture's rows (read back from the GL) into the top of a taller one, and frees the old.</summary>
    internal static Texture2D Taller(Texture2D old, Texture2D grown, int width, int oldHeight)
    {
        var image = Raylib.LoadImageFromTexture(old);
        if (image.Data != null)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.UpdateTextureRec(grown, new Rectangle(0, 0, width, oldHeight), image.Data);
            Raylib.UnloadImage(image);
        }
        Raylib.UnloadTexture(old);
        return grown;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);

    /// <summary>
    /// Shelf packing into a fixed width and a height that doubles (up to a cap) when a rectangle does not fit. A
    /// rectangle's place never moves. The first shelf starts 16 pixels in, leaving the white corner free.
    /// </summary>
    internal sealed class Shelves(int width, int height, int maxHeight)
    {
        private int _x = 16, _y, _row = 16;

        public readonly record struct Place(int X, int Y, int Width, int Height);

        public int Height { get; private set; } = height;

        /// <summary>The place of a new rectangle, or null when it cannot fit even at the largest height.</summary>
        public Place? Add(int w, int h)
        {
            int x = _x, y = _y, row = _row;
            if (x + w > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            if (w > width || y + h > maxHeight) return null;
            while (y + h > Height) Height *= 2;
            _x = x + w;
            _y = y;
            _row = Math.Max(row, h);
            return new Place(x, y, w, h);
        }
    }
}
