using Moltrane.Platform;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>Textures by name, uploaded from the sources the first time a name is drawn. Main thread (GL context) only.</summary>
public sealed unsafe class TextureCache(ITextureSource source) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    /// <summary>The texture of a name, or null when no source has it (logged once).</summary>
    public Texture2D? Get(string name, bool repeat = false)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_textures.TryGetValue(name, out var t)) return t;
        t = Load(name, repeat);
        _textures[name] = t;
        return t;
    }

    private Texture2D? Load(string name, bool repeat)
    {
        try
        {
            if (!source.TryGetImage(name, out var w, out var h, out var rgba) || w <= 0 || h <= 0 || rgba.Length < w * h * 4)
            {
                Log.Debug($"renderer: no picture named '{name}'");
                return null;
            }
            Texture2D tex;
            fixed (byte* p = rgba)
            {
                var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            if (!Raylib.IsTextureValid(tex)) return null;
            // no mipmaps: on the software rasteriser every draw with a large mipmapped picture (the stands' crowds)
            // cost the main thread about 70 microseconds more, and the stands are never far enough to shimmer
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return tex;
        }
        catch (Exception e)
        {
            Log.Warn($"renderer: picture '{name}' could not be made: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
