using System.Numerics;
using Moltrane.Platform;
using Moltrane.Platform.Ui;
using Raylib_cs;
using GameColor = Moltrane.Platform.Color;
using Color = Raylib_cs.Color;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Draws label text with colour markup: DejaVu Sans Bold rasterised at a few sizes (the nearest one at or above the
/// wanted size is scaled down), raylib's built-in font when the file is missing. Laid-out texts are cached by string,
/// so an unchanged label costs no allocation. Main thread only.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    public const string FontFile = "DejaVuSans-Bold.ttf";
    private static readonly int[] Sizes = [16, 24, 34, 48, 72, 104];

    /// <summary>
    /// Sizes from here on hold the ASCII letters only: big text is titles, scores and buttons, and the full set at
    /// 72 and 104 pixels took 25 MB of texture (a quarter of that now). A text with any other letter is drawn from
    /// the largest full size, scaled up.
    /// </summary>
    private const int AsciiOnlyFrom = 72;

    private readonly List<Font> _fonts = new();
    /// <summary>Per font, the same glyphs' outlines (null for the built-in font, which is outlined in four passes).</summary>
    private readonly List<Font?> _halos = new();
    private readonly bool _ownFonts;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Dictionary<string, Layout> _layouts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Layout> _plainLayouts = new(StringComparer.Ordinal);
    private readonly List<MarkupSpan> _spans = new();

    /// <summary>Makes the textures of a font rasterised beforehand (main thread, the window open).</summary>
    public TextRenderer(Pictures pictures)
    {
        foreach (var atlas in pictures.Sizes)
        {
            if (atlas is not { } a || !TryUpload(a, out var fill, out var halo)) continue;
            _fonts.Add(fill);
            _halos.Add(halo);
        }
        _ownFonts = _fonts.Count > 0;
        if (_fonts.Count == 0)
        {
            Log.Warn($"renderer: font {pictures.Path ?? FontFile} not found; using the built-in font");
            _fonts.Add(Raylib.GetFontDefault());
            _halos.Add(null);
        }
    }

    /// <summary>The font rasterised at every size, not yet textures.</summary>
    public sealed class Pictures
    {
        internal Pictures(string? path, Atlas?[] sizes)
        {
            Path = path;
            Sizes = sizes;
        }

        internal string? Path { get; }
        internal Atlas?[] Sizes { get; }
    }

    /// <summary>
    /// Rasterises and outlines every size of the font at once: plain CPU work, safe off the main thread, so the
    /// window starts it while it opens. A missing file gives no sizes (the built-in font is used).
    /// </summary>
    public static Pictures Rasterise(string? fontPath)
    {
        var sizes = new Atlas?[Sizes.Length];
        if (fontPath != null && File.Exists(fontPath))
        {
            try
            {
                var file = File.ReadAllBytes(fontPath);
                var codepoints = Codepoints();
                // ASCII comes first in the full set, so a glyph's index is the same in every size
                var ascii = codepoints[..AsciiCount];
                Parallel.For(0, Sizes.Length, i => sizes[i] = Rasterise(file, Sizes[i], Sizes[i] >= AsciiOnlyFrom ? ascii : codepoints));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"renderer: font {fontPath} could not be read: {e.Message}");
            }
        }
        return new Pictures(fontPath, sizes);
    }

    /// <summary>One size of the font before it is a texture: the picture, and the glyph metrics raylib allocated.</summary>
    internal readonly struct Atlas(int size, int count, Image picture, int fillHeight, Rectangle* recs, GlyphInfo* glyphs)
    {
        public readonly int Size = size, Count = count, FillHeight = fillHeight;
        public readonly Image Picture = picture;
        public readonly Rectangle* Recs = recs;
        public readonly GlyphInfo* Glyphs = glyphs;
    }

    /// <summary>
    /// Rasterises the font at one size into a picture whose lower half holds every glyph's outline: the glyph
    /// shifted diagonally four ways and laid over itself, as drawing it four times would give. An outlined glyph
    /// then costs two quads instead of five, on one texture. Safe off the main thread.
    /// </summary>
    private static Atlas? Rasterise(byte[] file, int size, int[] codepoints)
    {
        // room between glyphs for the outline on both neighbours, plus a texel for filtering
        var reach = OutlineReach(size);
        var spacing = (int)MathF.Ceiling(reach) + 2;
        var count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, count, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, spacing, 0);
        if (atlas.Data == null)
        {
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        var w = atlas.Width;
        var h = atlas.Height;
        var coverage = new float[w * h];
        var src = (byte*)atlas.Data;
        for (var i = 0; i < coverage.Length; i++) coverage[i] = src[i * 4 + 3] / 255f;
        Raylib.UnloadImage(atlas);

        // the atlas is a power of two tall and its glyphs fill a half to four fifths of it: the texture keeps only the
        // rows down to the lowest glyph's outline (the halo's padding) and a texel for filtering, whole rows as before
        var margin = (int)MathF.Ceiling(reach) + 1;
        var bottom = 0f;
        for (var g = 0; g < count; g++) bottom = MathF.Max(bottom, recs[g].Y + recs[g].Height);
        var used = Math.Min(h, (int)MathF.Ceiling(bottom) + margin + 2);

        // one byte a texel, the coverage: the texture reads it as the alpha of white (see TryUpload)
        var dst = (byte*)Raylib.MemAlloc((uint)(w * used * 2));
        new Span<byte>(dst, w * used * 2).Clear();
        for (var i = 0; i < w * used; i++) dst[i] = (byte)(coverage[i] * 255 + 0.5f);
        var both = new Image { Data = dst, Width = w, Height = used * 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        // only around each glyph: the rest of the atlas is empty, and the spacing keeps neighbours apart
        var lower = dst + w * used;
        for (var g = 0; g < count; g++)
        {
            var r = recs[g];
            var x0 = Math.Max(0, (int)r.X - margin);
            var y0 = Math.Max(0, (int)r.Y - margin);
            var x1 = Math.Min(w, (int)(r.X + r.Width) + margin + 1);
            var y1 = Math.Min(used, (int)(r.Y + r.Height) + margin + 1);
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    lower[y * w + x] = (byte)(OutlineAt(coverage, w, h, x, y, reach) * 255 + 0.5f);
        }
        return new Atlas(size, count, both, used, recs, glyphs);
    }

    /// <summary>Makes the texture of a rasterised size (main thread) and frees the picture.</summary>
    private static bool TryUpload(Atlas a, out Font fill, out Font? halo)
    {
        fill = default;
        halo = null;
        var texture = Raylib.LoadTextureFromImage(a.Picture);
        if (Raylib.IsTextureValid(texture) && !GlProcs.SwizzleToAlpha(texture.Id))
        {
            // a GL that cannot read the one channel as alpha gets the grey-and-alpha picture, twice the size
            Raylib.UnloadTexture(texture);
            texture = LoadAsWhiteWithAlpha(a.Picture);
        }
        Raylib.UnloadImage(a.Picture);
        if (!Raylib.IsTextureValid(texture))
        {
            Raylib.UnloadFontData(a.Glyphs, a.Count);
            Raylib.MemFree(a.Recs);
            return false;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        fill = new Font { BaseSize = a.Size, GlyphCount = a.Count, GlyphPadding = 1, Texture = texture, Recs = a.Recs, Glyphs = a.Glyphs };
        // the outline font shares the glyph metrics and the texture; only its rectangles (lower half) and padding differ
        var haloRecs = (Rectangle*)Raylib.MemAlloc((uint)(a.Count * sizeof(Rectangle)));
        for (var i = 0; i < a.Count; i++) haloRecs[i] = a.Recs[i] with { Y = a.Recs[i].Y + a.FillHeight };
        halo = fill with { Recs = haloRecs, GlyphPadding = (int)MathF.Ceiling(OutlineReach(a.Size)) + 1 };
        return true;
    }

    private static Texture2D LoadAsWhiteWithAlpha(Image coverage)
    {
        var n = coverage.Width * coverage.Height;
        var src = (byte*)coverage.Data;
        var data = (byte*)Raylib.MemAlloc((uint)(n * 2));
        for (var i = 0; i < n; i++)
        {
            data[i * 2] = 255;
            data[i * 2 + 1] = src[i];
        }
        var image = coverage with { Data = data, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.MemFree(data);
        return texture;
    }

    /// <summary>How far, in the atlas's own pixels, the outline reaches from a glyph at its base size.</summary>
    internal static float OutlineReach(int baseSize) => MathF.Max(1f, baseSize / 16f);

    /// <summary>Strength of the outline's shade the lower half is baked for (the dark shade; the light one is close).</summary>
    private const float OutlineStrength = 170f / 255f;

    /// <summary>
    /// Coverage of the outline at a texel: the glyph's coverage sampled at the four diagonal offsets and composited
    /// as four passes of strength <see cref="OutlineStrength"/> would be, divided by that strength so drawing the
    /// result once at the shade's alpha gives the same edge. Where passes overlap it stays at one pass's strength,
    /// an even outline instead of darker corners.
    /// </summary>
    internal static float OutlineAt(float[] coverage, int w, int h, int x, int y, float reach)
    {
        var clear = 1 - OutlineStrength * Sample(coverage, w, h, x + reach, y + reach);
        clear *= 1 - OutlineStrength * Sample(coverage, w, h, x - reach, y + reach);
        clear *= 1 - OutlineStrength * Sample(coverage, w, h, x + reach, y - reach);
        clear *= 1 - OutlineStrength * Sample(coverage, w, h, x - reach, y - reach);
        return MathF.Min(1f, (1 - clear) / OutlineStrength);
    }

    /// <summary>Bilinear sample, zero outside the image.</summary>
    private static float Sample(float[] c, int w, int h, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        return (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy) + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;

        float At(int px, int py) => px < 0 || py < 0 || px >= w || py >= h ? 0 : c[py * w + px];
    }

    /// <summary>Draws <paramref name="text"/> centred vertically on <paramref name="anchor"/> (window pixels).</summary>
    /// <param name="anchor">Left edge, centre or right edge of the text block, by <paramref name="align"/>.</param>
    /// <param name="markup">False draws brackets as typed (user input).</param>
    public void DrawMarkup(string text, Vector2 anchor, float pixelSize, GameColor colour, TextAlign align, bool outline, bool markup = true)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1f || colour.A <= 0.004f) return;
        var layout = LayoutOf(text, markup);
        // light text gets a dark outline; dark text a soft light one (crisp on a light button, readable on the grass)
        var darkText = 0.299f * colour.R + 0.587f * colour.G + 0.114f * colour.B < 0.4f;
        var font = FontFor(pixelSize, layout.BeyondAscii);
        var lineHeight = pixelSize * TextMetrics.LineHeight;
        var y = anchor.Y - layout.Lines.Count * lineHeight / 2;
        var shade = darkText
            ? new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(colour.A, 0, 1) * 150))
            : new Color((byte)12, (byte)16, (byte)28, (byte)(Math.Clamp(colour.A, 0, 1) * 170));
        var r = MathF.Max(1f, pixelSize / 16f);
        foreach (var line in layout.Lines)
        {
            var width = Width(line, font, pixelSize);
            var x = align switch
            {
                TextAlign.Left => anchor.X,
                TextAlign.Right => anchor.X - width,
                _ => anchor.X - width / 2,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline && HaloOf(font) is { } halo) Run(line, halo, pos, pixelSize, shade, null);
            else if (outline)
            {
                Run(line, font, pos + new Vector2(-r, -r), pixelSize, shade, null);
                Run(line, font, pos + new Vector2(r, -r), pixelSize, shade, null);
                Run(line, font, pos + new Vector2(-r, r), pixelSize, shade, null);
                Run(line, font, pos + new Vector2(r, r), pixelSize, shade, null);
            }
            Run(line, font, pos, pixelSize, default, colour);
            y += lineHeight;
        }
    }

    /// <summary>Width in pixels of the widest line at a size (markup excluded).</summary>
    public float Measure(string text, float pixelSize, bool markup = true)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var layout = LayoutOf(text, markup);
        var font = FontFor(pixelSize, layout.BeyondAscii);
        var w = 0f;
        foreach (var line in layout.Lines) w = MathF.Max(w, Width(line, font, pixelSize));
        return w;
    }

    private void Run(List<Segment> line, Font font, Vector2 pos, float size, Color shade, GameColor? tint)
    {
        foreach (var seg in line)
        {
            if (seg.Codepoints.Length == 0) continue;
            Color c;
            if (tint is { } t)
            {
                var sc = seg.Colour ?? t;
                c = SceneRenderer.ToRl(new GameColor(sc.R, sc.G, sc.B, (seg.Colour?.A ?? 1f) * t.A));
            }
            else c = shade;
            fixed (int* cp = seg.Codepoints)
                Raylib.DrawTextCodepoints(font, cp, seg.Codepoints.Length, pos, size, 0, c);
            pos.X += Width(seg, font, size);
        }
    }

    private float Width(List<Segment> line, Font font, float size)
    {
        var w = 0f;
        foreach (var seg in line) w += Width(seg, font, size);
        return w;
    }

    private float Width(Segment seg, Font font, float size)
    {
        // the run's width at the font's own size is measured once per font and scaled after
        var fi = FontIndex(font);
        var widths = seg.BaseWidths;
        if (float.IsNaN(widths[fi]))
        {
            var w = 0f;
            foreach (var cp in seg.Codepoints)
            {
                var i = IndexOf(font, cp);
                w += TextMetrics.Advance(font.Glyphs[i], font.Recs[i]);
            }
            widths[fi] = w;
        }
        return widths[fi] * size / font.BaseSize;
    }

    private Font? HaloOf(Font font) => _halos[FontIndex(font)];

    private int FontIndex(Font font)
    {
        for (var i = 0; i < _fonts.Count; i++)
            if (_fonts[i].BaseSize == font.BaseSize) return i;
        return 0;
    }

    private int IndexOf(Font font, int cp)
    {
        if (_glyphIndex.TryGetValue(cp, out var i)) return i;
        i = Raylib.GetGlyphIndex(font, cp);
        _glyphIndex[cp] = i;
        return i;
    }

    // text within ASCII takes the size the layout check measures with; other letters need an atlas that has them
    private Font FontFor(float pixelSize, bool beyondAscii) => Pick(_fonts, pixelSize, beyondAscii);

    /// <summary>The smallest size at least about as big as asked that has the text's letters, else the largest that has them.</summary>
    internal static Font Pick(List<Font> fonts, float pixelSize, bool beyondAscii)
    {
        Font? full = null;
        foreach (var f in fonts)
        {
            var complete = !beyondAscii || f.GlyphCount > AsciiCount;
            if (complete) full = f;
            if (complete && TextMetrics.BigEnough(f.BaseSize, pixelSize)) return f;
        }
        return full ?? fonts[^1];
    }

    private Layout LayoutOf(string text, bool markup)
    {
        var cache = markup ? _layouts : _plainLayouts;
        if (cache.TryGetValue(text, out var layout)) return layout;
        if (cache.Count > 4096) cache.Clear();
        if (markup) UiMarkup.Parse(text, _spans);
        else
        {
            _spans.Clear();
            _spans.Add(new MarkupSpan(text, null));
        }
        layout = new Layout();
        var line = new List<Segment>();
        layout.Lines.Add(line);
        foreach (var span in _spans)
        {
            var parts = span.Text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    line = new List<Segment>();
                    layout.Lines.Add(line);
                }
                if (parts[p].Length == 0) continue;
                var segment = new Segment(ToCodepoints(parts[p].Replace("\r", "")), span.Color, _fonts.Count);
                foreach (var cp in segment.Codepoints) layout.BeyondAscii |= cp is < 32 or >= 127;
                line.Add(segment);
            }
        }
        cache[text] = layout;
        return layout;
    }

    private static int[] ToCodepoints(string s)
    {
        var list = new List<int>(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                list.Add(char.ConvertToUtf32(s[i], s[i + 1]));
                i++;
            }
            else list.Add(s[i] == '\t' ? ' ' : s[i]);
        }
        return list.ToArray();
    }

    /// <summary>Latin with the Turkish and other European letters, and the few symbols the screens use.</summary>
    internal const int AsciiCount = 127 - 32;

    private static int[] Codepoints()
    {
        var cps = new List<int>();
        for (var c = 32; c < 127; c++) cps.Add(c);
        for (var c = 160; c < 384; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2716, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x266A]);
        return cps.ToArray();
    }

    public void Dispose()
    {
        if (_ownFonts)
        {
            foreach (var f in _fonts) Raylib.UnloadFont(f);
            foreach (var h in _halos)
                if (h is { } halo) Raylib.MemFree(halo.Recs);
        }
        _fonts.Clear();
        _halos.Clear();
    }

    private sealed class Layout
    {
        public readonly List<List<Segment>> Lines = new(1);
        /// <summary>A letter outside ASCII: the ASCII-only sizes cannot draw it.</summary>
        public bool BeyondAscii;
    }

    private sealed class Segment(int[] codepoints, GameColor? colour, int fonts)
    {
        public readonly int[] Codepoints = codepoints;
        public readonly GameColor? Colour = colour;
        public readonly float[] BaseWidths = NaNs(fonts);

        private static float[] NaNs(int n)
        {
            var a = new float[Math.Max(1, n)];
            Array.Fill(a, float.NaN);
            return a;
        }
    }
}
