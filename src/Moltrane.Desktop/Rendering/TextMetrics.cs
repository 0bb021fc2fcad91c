using Moltrane.Platform.Ui;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The renderer's text measures without a window: the same rasterised font sizes, the same choice of size for a
/// pixel height, the same glyph advances and line height as <see cref="TextRenderer"/> draws with. For layout
/// checks that run headless; the rules both use live here.
/// </summary>
public sealed unsafe class TextMetrics
{
    /// <summary>A line's height as a share of the pixel size.</summary>
    public const float LineHeight = 1.12f;

    private readonly int[] _bases;
    private readonly Dictionary<int, float>[] _advances;

    public TextMetrics(TextRenderer.Pictures pictures)
    {
        var bases = new List<int>();
        var advances = new List<Dictionary<int, float>>();
        foreach (var atlas in pictures.Sizes)
        {
            if (atlas is not { } a) continue;
            var table = new Dictionary<int, float>(a.Count);
            for (var i = 0; i < a.Count; i++) table[a.Glyphs[i].Value] = Advance(a.Glyphs[i], a.Recs[i]);
            bases.Add(a.Size);
            advances.Add(table);
        }
        if (bases.Count == 0) throw new InvalidOperationException("no font sizes to measure with");
        _bases = [.. bases];
        _advances = [.. advances];
    }

    /// <summary>Width in pixels of the widest line at a pixel size (markup excluded), as the renderer measures it.</summary>
    public float Measure(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var i = PickSize(_bases, pixelSize);
        var table = _advances[i];
        var fallback = table.GetValueOrDefault('?', pixelSize * 0.6f);
        var widest = 0f;
        foreach (var line in UiMarkup.Strip(text).Replace("\r", "").Split('\n'))
        {
            var w = 0f;
            foreach (var rune in line.EnumerateRunes()) w += table.GetValueOrDefault(rune.Value, fallback);
            widest = MathF.Max(widest, w * pixelSize / _bases[i]);
        }
        return widest;
    }

    /// <summary>How many lines the text takes (markup excluded).</summary>
    public static int Lines(string text) => string.IsNullOrEmpty(text) ? 0 : UiMarkup.Strip(text).Split('\n').Length;

    /// <summary>The rasterised size drawn for a pixel size: the first that is not much smaller, else the largest.</summary>
    internal static int PickSize(IReadOnlyList<int> baseSizes, float pixelSize)
    {
        for (var i = 0; i < baseSizes.Count; i++)
            if (BigEnough(baseSizes[i], pixelSize)) return i;
        return baseSizes.Count - 1;
    }

    /// <summary>A rasterised size a little smaller than asked still draws crisply enough scaled up.</summary>
    internal static bool BigEnough(int baseSize, float pixelSize) => baseSize >= pixelSize * 0.92f;

    /// <summary>A glyph's advance at its font's own size; a glyph without one advances by its picture's width.</summary>
    internal static float Advance(GlyphInfo glyph, Rectangle rec) => glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;
}
