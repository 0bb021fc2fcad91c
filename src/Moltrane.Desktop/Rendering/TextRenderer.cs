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

    private readonly List<Font> _fonts = new();
    private readonly bool _ownFonts;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Dictionary<string, Layout> _layouts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Layout> _plainLayouts = new(StringComparer.Ordinal);
    private readonly List<MarkupSpan> _spans = new();

    public TextRenderer(string? fontPath)
    {
        if (fontPath != null && File.Exists(fontPath))
        {
            var codepoints = Codepoints();
            foreach (var size in Sizes)
            {
                var f = Raylib.LoadFontEx(fontPath, size, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(f) || f.GlyphCount == 0) continue;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                _fonts.Add(f);
            }
            _ownFonts = _fonts.Count > 0;
        }
        if (_fonts.Count == 0)
        {
            Log.Warn($"renderer: font {fontPath ?? FontFile} not found; using the built-in font");
            _fonts.Add(Raylib.GetFontDefault());
        }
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
        var font = FontFor(pixelSize);
        var lineHeight = pixelSize * 1.12f;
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
            if (outline)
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
        var font = FontFor(pixelSize);
        var w = 0f;
        foreach (var line in LayoutOf(text, markup).Lines) w = MathF.Max(w, Width(line, font, pixelSize));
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
                var adv = font.Glyphs[i].AdvanceX;
                w += adv == 0 ? font.Recs[i].Width : adv;
            }
            widths[fi] = w;
        }
        return widths[fi] * size / font.BaseSize;
    }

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

    private Font FontFor(float pixelSize)
    {
        foreach (var f in _fonts)
            if (f.BaseSize >= pixelSize * 0.92f) return f;
        return _fonts[^1];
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
                if (parts[p].Length > 0) line.Add(new Segment(ToCodepoints(parts[p].Replace("\r", "")), span.Color, _fonts.Count));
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
    private static int[] Codepoints()
    {
        var cps = new List<int>();
        for (var c = 32; c < 127; c++) cps.Add(c);
        for (var c = 160; c < 384; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2716, 0x25B6, 0x25C0, 0x266A]);
        return cps.ToArray();
    }

    public void Dispose()
    {
        if (_ownFonts)
            foreach (var f in _fonts) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    private sealed class Layout
    {
        public readonly List<List<Segment>> Lines = new(1);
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
