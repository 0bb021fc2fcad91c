using System.Numerics;
using Moltrane.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// One texture holding every picture the world's shapes wear (jerseys, the ball, shadows), so the whole world draws
/// in one call whatever mix of textures the scene uses. Pictures are packed in shelves on first use, each with a
/// border of repeated edge pixels so filtering never reads a neighbour. The untouched white area stands in for
/// "no texture". Main thread (GL context) only.
/// </summary>
public sealed unsafe class ShapeAtlas : IDisposable
{
    public const int Size = 2048;
    private const int Pad = 2;

    private readonly ITextureSource _source;
    private readonly Dictionary<string, Vector4?> _slots = new(StringComparer.Ordinal);
    private int _x = 16, _y, _row = 16;
    private bool _fullLogged;

    public ShapeAtlas(ITextureSource source)
    {
        _source = source;
        var img = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 255));
        Texture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture { get; }

    /// <summary>Where plain colour comes from: a white texel (offset, zero scale).</summary>
    public static Vector4 White => new(4f / Size, 4f / Size, 0, 0);

    /// <summary>The picture's place as (u offset, v offset, u scale, v scale), or null when no source has it.</summary>
    public Vector4? Slot(string name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_slots.TryGetValue(name, out var slot)) return slot;
        slot = Pack(name);
        _slots[name] = slot;
        return slot;
    }

    private Vector4? Pack(string name)
    {
        if (!_source.TryGetImage(name, out var w, out var h, out var rgba) || w <= 0 || h <= 0 || rgba.Length < w * h * 4)
        {
            Log.Debug($"renderer: no picture named '{name}'");
            return null;
        }
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        if (_x + pw > Size)
        {
            _x = 0;
            _y += _row;
            _row = 0;
        }
        if (pw > Size || _y + ph > Size)
        {
            if (!_fullLogged) Log.Warn($"renderer: the shape atlas is full; '{name}' and later pictures draw plain");
            _fullLogged = true;
            return null;
        }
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
            Raylib.UpdateTextureRec(Texture, new Rectangle(_x, _y, pw, ph), p);
        var slot = new Vector4((_x + Pad) / (float)Size, (_y + Pad) / (float)Size, w / (float)Size, h / (float)Size);
        _x += pw;
        _row = Math.Max(_row, ph);
        return slot;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
