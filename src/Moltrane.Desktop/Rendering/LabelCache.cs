using System.Numerics;
using System.Runtime.InteropServices;
using Moltrane.Platform;
using Moltrane.Platform.Ui;
using Raylib_cs;
using GameColor = Moltrane.Platform.Color;
using Color = Raylib_cs.Color;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Pictures of the UI's labels that stay the same from one frame to the next: such a label is drawn as one quad
/// instead of two quads a glyph (its outline, then its fill). Under the software GL each quad costs the main thread
/// its set-up and the rasteriser its fragments, and the menu's text was a third of the UI's. A label asked for with
/// the same text, size, colour and place within a pixel in <see cref="SteadyFrames"/> frames in a row gets its picture
/// at the start of the last of them: the glyphs are drawn by the GL into a scratch target as they would be onto the window (the same rounding
/// to whole pixels, the same sampling), read back, and kept in an atlas with straight alpha, so drawing the picture
/// with the usual blending gives what drawing the glyphs gave, up to a level of rounding. A label that changes every
/// frame (a counter, a fade) is drawn glyph by glyph. Main thread, with the GL context current.
/// </summary>
internal sealed unsafe class LabelCache(TextRenderer text) : IDisposable
{
    private const int AtlasWidth = 1024;
    private const int AtlasStart = 512;
    private const int AtlasMax = 2048;
    private const int ScratchWidth = 1024, ScratchHeight = 512;
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    /// <summary>What a label looks like: the same key draws the same pixels, moved by an even number of whole pixels.</summary>
    public readonly record struct Key(string Text, float Px, GameColor Colour, bool Outline, TextAlign Align, float FracX, float FracY);

    /// <summary>A picture in the atlas, and where its top left lies from the anchor's whole pixel.</summary>
    private readonly record struct Entry(Rectangle Source, int Dx, int Dy);

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<Key, (long First, long Last)> _asked = new();
    private readonly HashSet<Key> _tooBig = new();
    private readonly List<(Key Key, Vector2 Anchor)> _new = new();
    private readonly List<(int X, int Y, int W, int H, int Left, int Top)> _slots = new();
    private Texture2D _atlas;
    private ShapeAtlas.Shelves _shelves = new(AtlasWidth, AtlasStart, AtlasMax);
    private RenderTexture2D _scratch;
    private uint[] _upload = [];
    private long _frame;
    private bool _failed;

    /// <remarks>
    /// The place is kept within two pixels: the text rounds its lines to whole pixels half to even, so a picture
    /// drawn one pixel over could differ from the glyphs drawn there by a pixel's rounding.
    /// </remarks>
    public static Key KeyOf(string text, float px, GameColor colour, bool outline, TextAlign align, Vector2 anchor) =>
        new(text, px, colour, outline, align, anchor.X - 2 * MathF.Floor(anchor.X / 2), anchor.Y - 2 * MathF.Floor(anchor.Y / 2));

    /// <summary>Labels of this frame that <see cref="Build"/> will make pictures of.</summary>
    internal int Pending => _new.Count;

    /// <summary>Starts a frame's requests (before <see cref="Want"/>).</summary>
    public void BeginFrame()
    {
        _frame++;
        _new.Clear();
        if (_asked.Count > 4096) _asked.Clear();
    }

    /// <summary>
    /// Frames in a row a label must be asked for before it gets a picture. Making pictures waits for the rasteriser,
    /// a few milliseconds: a counter that ticks several times a second stays glyph by glyph rather than costing that
    /// at every tick.
    /// </summary>
    public const int SteadyFrames = 6;

    /// <summary>This frame will draw the label: one asked for in each of the last <see cref="SteadyFrames"/> frames gets its picture in <see cref="Build"/>.</summary>
    public void Want(in Key key, Vector2 anchor)
    {
        if (_failed || _entries.ContainsKey(key) || _tooBig.Contains(key)) return;
        var known = _asked.TryGetValue(key, out var seen);
        // the same label twice in a frame (two alike at one place) counts once
        if (known && seen.Last == _frame) return;
        var first = known && seen.Last == _frame - 1 ? seen.First : _frame;
        if (_frame - first + 1 >= SteadyFrames) _new.Add((key, anchor));
        _asked[key] = (first, _frame);
    }

    /// <summary>Draws the pictures the frame's new steady labels need. Call before anything of the frame is drawn.</summary>
    public void Build()
    {
        if (_new.Count == 0) return;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            BuildPictures();
            Log.Debug(FormattableString.Invariant($"renderer: pictures of {_new.Count} labels made in {clock.Elapsed.TotalMilliseconds:0.0} ms (atlas {AtlasWidth}x{_shelves.Height})"));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // labels keep drawing glyph by glyph
            Log.Warn($"renderer: label pictures failed, text is drawn glyph by glyph: {e.Message}");
            _failed = true;
            _entries.Clear();
        }
    }

    /// <summary>
    /// Where a label's picture lies in <see cref="Atlas"/> and where on the window it goes; false when it has none (the
    /// caller draws its glyphs). An empty source means the label draws nothing.
    /// </summary>
    public bool TryGet(in Key key, Vector2 anchor, out Rectangle source, out Rectangle dest)
    {
        dest = default;
        if (!_entries.TryGetValue(key, out var e))
        {
            source = default;
            return false;
        }
        source = e.Source;
        if (e.Source.Width > 0)
            dest = new Rectangle(MathF.Floor(anchor.X) + e.Dx, MathF.Floor(anchor.Y) + e.Dy, e.Source.Width, e.Source.Height);
        return true;
    }

    /// <summary>The texture the pictures <see cref="TryGet"/> finds are in.</summary>
    public Texture2D Atlas => _atlas;

    private void Targets()
    {
        if (_scratch.Id == 0) _scratch = ColourTarget(ScratchWidth, ScratchHeight);
        if (_atlas.Id == 0) _atlas = NewAtlas(_shelves.Height);
    }

    /// <summary>A render target with colour only: the labels need no depth, and raylib's own target holds 2 MB of it.</summary>
    private static RenderTexture2D ColourTarget(int width, int height)
    {
        var fb = Rlgl.LoadFramebuffer();
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (fb == 0 || colour == 0) throw new InvalidOperationException("no render target");
        Rlgl.FramebufferAttach(fb, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = fb,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!Rlgl.FramebufferComplete(fb))
        {
            Raylib.UnloadRenderTexture(target);
            throw new InvalidOperationException("the render target is not complete");
        }
        return target;
    }

    // colour blended as on the window, alpha accumulated: the target holds the label premultiplied
    private static void BeginPremultiplied()
    {
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void BuildPictures()
    {
        var readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)ReadPixels;
        Targets();

        // the scratch target is laid out in shelves; each label's box has room for its outline on every side
        _slots.Clear();
        var shelf = new ShapeAtlas.Shelves(ScratchWidth, ScratchHeight, ScratchHeight);
        var count = 0;
        foreach (var (key, anchor) in _new)
        {
            var pad = (int)MathF.Ceiling(key.Px * 0.3f) + 4;
            var w = (int)MathF.Ceiling(text.Measure(key.Text, key.Px)) + 2 * pad;
            var h = (int)MathF.Ceiling(TextMetrics.Lines(key.Text) * key.Px * TextMetrics.LineHeight) + 2 * pad;
            var alignOffset = key.Align switch { TextAlign.Left => 0f, TextAlign.Right => w - 2 * pad, _ => (w - 2 * pad) / 2f };
            var left = (int)MathF.Floor(anchor.X - alignOffset) - pad;
            var top = (int)MathF.Floor(anchor.Y - (h - 2 * pad) / 2f) - pad;
            // The label is moved into its slot by whole pixels, an even number each way: the text rounds its lines to
            // whole pixels half to even, so only an even move keeps every rounding as on the window. The slot has a
            // pixel more each way for that.
            if (shelf.Add(w + 1, h + 1) is not { } place)
            {
                if (w + 1 > ScratchWidth || h + 1 > ScratchHeight) _tooBig.Add(key);
                _slots.Add((0, 0, 0, 0, 0, 0));
                continue;
            }
            if (((left - place.X) & 1) != 0) left--;
            if (((top - place.Y) & 1) != 0) top--;
            _slots.Add((place.X, place.Y, w + 1, h + 1, left, top));
            count++;
        }
        if (count == 0) return;

        Raylib.BeginTextureMode(_scratch);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        BeginPremultiplied();
        for (var i = 0; i < _new.Count; i++)
        {
            var (key, anchor) = _new[i];
            var s = _slots[i];
            if (s.W == 0) continue;
            var at = anchor - new Vector2(s.Left - s.X, s.Top - s.Y);
            text.DrawMarkup(key.Text, at, key.Px, key.Colour, key.Align, key.Outline);
        }
        Raylib.EndBlendMode();
        var used = 0;
        foreach (var s in _slots) used = Math.Max(used, s.Y + s.H);
        // what is read is needed only until the pictures are in the atlas, and so is the target (remade on the next
        // screen's labels): neither stays in memory between screens
        var read = (byte*)NativeMemory.Alloc((nuint)(ScratchWidth * used * 4));
        try
        {
            Rlgl.DrawRenderBatchActive();
            // the target's rows run bottom up: the top `used` rows of the picture are its last rows
            readPixels(0, ScratchHeight - used, ScratchWidth, used, Rgba, UnsignedByte, read);
            Raylib.EndTextureMode();
            Raylib.UnloadRenderTexture(_scratch);
            _scratch = default;

            for (var i = 0; i < _new.Count; i++)
            {
                var s = _slots[i];
                if (s.W == 0 || Keep(_new[i].Key, _new[i].Anchor, s, read, used)) continue;
                // the atlas is full: start it again, the labels ask again from the next frame
                _entries.Clear();
                _shelves = new ShapeAtlas.Shelves(AtlasWidth, AtlasStart, AtlasMax);
                Raylib.UnloadTexture(_atlas);
                _atlas = NewAtlas(_shelves.Height);
                return;
            }
        }
        finally
        {
            NativeMemory.Free(read);
        }
    }

    private static nint _readPixels;

    private static nint ReadPixels => _readPixels != 0 ? _readPixels
        : (_readPixels = GlProcs.Find("glReadPixels")) != 0 ? _readPixels : throw new InvalidOperationException("no glReadPixels");

    /// <summary>Trims a label's slot to what it drew, turns it to straight alpha and puts it in the atlas.</summary>
    private bool Keep(in Key key, Vector2 anchor, (int X, int Y, int W, int H, int Left, int Top) s, byte* read, int used)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        // row y of the slot from the top is row (used - 1 - (s.Y + y)) of what was read; alpha is a pixel's top byte
        for (var y = 0; y < s.H; y++)
        {
            var row = (uint*)read + (used - 1 - (s.Y + y)) * ScratchWidth + s.X;
            var first = 0;
            while (first < s.W && row[first] >> 24 == 0) first++;
            if (first == s.W) continue;
            var last = s.W - 1;
            while (row[last] >> 24 == 0) last--;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last);
            y0 = Math.Min(y0, y);
            y1 = y;
        }
        if (x1 < 0)
        {
            _entries[key] = new Entry(default, 0, 0);
            return true;
        }
        var w = x1 - x0 + 1;
        var h = y1 - y0 + 1;
        // a transparent texel around each picture, so nothing of a neighbour is ever sampled
        int pw = w + 2, ph = h + 2;
        var oldHeight = _shelves.Height;
        if (_shelves.Add(pw, ph) is not { } place) return false;
        if (_shelves.Height != oldHeight) GrowAtlas(oldHeight);
        if (_upload.Length < pw * ph) _upload = new uint[pw * ph];
        var data = _upload.AsSpan(0, pw * ph);
        data.Clear();
        for (var y = 0; y < h; y++)
        {
            var row = (uint*)read + (used - 1 - (s.Y + y0 + y)) * ScratchWidth + s.X + x0;
            var to = data.Slice((y + 1) * pw + 1, w);
            for (var x = 0; x < w; x++)
            {
                var p = row[x];
                var a = p >> 24;
                if (a == 0) continue;
                var k = Straight[a];
                uint r = Math.Min(255u, ((p & 0xFF) * k + 32768) >> 16);
                uint g = Math.Min(255u, ((p >> 8 & 0xFF) * k + 32768) >> 16);
                uint b = Math.Min(255u, ((p >> 16 & 0xFF) * k + 32768) >> 16);
                to[x] = r | g << 8 | b << 16 | a << 24;
            }
        }
        fixed (uint* up = _upload)
            Raylib.UpdateTextureRec(_atlas, new Rectangle(place.X, place.Y, pw, ph), up);
        _entries[key] = new Entry(new Rectangle(place.X + 1, place.Y + 1, w, h),
            s.Left + x0 - (int)MathF.Floor(anchor.X), s.Top + y0 - (int)MathF.Floor(anchor.Y));
        return true;
    }

    // 255 / alpha in 16.16 fixed point: a premultiplied channel times this is the straight channel
    private static readonly uint[] Straight = Enumerable.Range(0, 256).Select(a => a == 0 ? 0u : (uint)((255 * 65536 + a / 2) / a)).ToArray();

    // drawn texel for pixel: nearest sampling takes each texel as it is
    private static Texture2D NewAtlas(int height) => ShapeAtlas.Filled(AtlasWidth, height, new Color(0, 0, 0, 0), TextureFilter.Point);

    /// <summary>A taller atlas with the pictures at the same places: the entries' texels are whole, so they stay valid.</summary>
    private void GrowAtlas(int oldHeight) => _atlas = ShapeAtlas.Taller(_atlas, NewAtlas(_shelves.Height), AtlasWidth, oldHeight);

    public void Dispose()
    {
        if (_atlas.Id != 0) Raylib.UnloadTexture(_atlas);
        if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
        _atlas = default;
        _scratch = default;
        _entries.Clear();
    }
}
