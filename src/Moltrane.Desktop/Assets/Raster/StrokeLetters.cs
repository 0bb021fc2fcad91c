using System.Numerics;

namespace Moltrane.Desktop.Assets.Raster;

/// <summary>
/// A handful of capital letters drawn as thick round-ended strokes, for the big banners ("GOAL!", "OUT!", "DEAD BALL")
/// that are pictures rather than UI text. Glyphs live in a box one unit high, y growing down.
/// </summary>
public static class StrokeLetters
{
    private static readonly Dictionary<char, (float Width, Vector2[][] Strokes)> Glyphs = new()
    {
        ['G'] = (0.78f, [Arc(0.39f, 0.5f, 0.39f, 0.5f, -40f, -360f + 0f, 20), [new(0.78f, 0.52f), new(0.44f, 0.52f)], [new(0.78f, 0.52f), new(0.78f, 0.86f)]]),
        ['O'] = (0.82f, [Arc(0.41f, 0.5f, 0.41f, 0.5f, 0f, 360f, 28)]),
        ['A'] = (0.8f, [[new(0f, 1f), new(0.4f, 0f), new(0.8f, 1f)], [new(0.18f, 0.64f), new(0.62f, 0.64f)]]),
        ['L'] = (0.58f, [[new(0f, 0f), new(0f, 1f), new(0.58f, 1f)]]),
        ['U'] = (0.72f, [[new(0f, 0f), new(0f, 0.62f), .. Arc(0.36f, 0.64f, 0.36f, 0.36f, 180f, 0f, 12)[1..], new(0.72f, 0f)]]),
        ['T'] = (0.74f, [[new(0f, 0f), new(0.74f, 0f)], [new(0.37f, 0f), new(0.37f, 1f)]]),
        ['D'] = (0.72f, [[new(0f, 0f), new(0.34f, 0f), .. Arc(0.34f, 0.5f, 0.38f, 0.5f, -90f, 90f, 16)[1..], new(0f, 1f), new(0f, 0f)]]),
        ['E'] = (0.6f, [[new(0.6f, 0f), new(0f, 0f), new(0f, 1f), new(0.6f, 1f)], [new(0f, 0.5f), new(0.48f, 0.5f)]]),
        ['B'] = (0.66f, [[new(0f, 0f), new(0f, 1f)],
            [new(0f, 0f), new(0.3f, 0f), .. Arc(0.3f, 0.25f, 0.3f, 0.25f, -90f, 90f, 10)[1..], new(0f, 0.5f)],
            [new(0f, 0.5f), new(0.33f, 0.5f), .. Arc(0.33f, 0.75f, 0.33f, 0.25f, -90f, 90f, 10)[1..], new(0f, 1f)]]),
        ['!'] = (0.08f, [[new(0.04f, 0f), new(0.04f, 0.66f)], [new(0.04f, 0.98f)]]),
    };

    /// <summary>Width of <paramref name="text"/> in units of the letter height (spacing included).</summary>
    public static float Measure(string text, float spacing = 0.22f)
    {
        var w = 0f;
        foreach (var ch in text)
        {
            w += (Glyphs.TryGetValue(ch, out var g) ? g.Width : 0.4f) + spacing;
        }

        return Math.Max(0f, w - spacing);
    }

    /// <summary>
    /// Visits every stroke segment of <paramref name="text"/> laid out from (x, y) (top-left of the first letter)
    /// at letter height <paramref name="size"/> pixels.
    /// </summary>
    public static void Segments(string text, float x, float y, float size, Action<Vector2, Vector2> segment, float spacing = 0.22f)
    {
        foreach (var ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var g))
            {
                foreach (var stroke in g.Strokes)
                {
                    for (var i = 0; i < Math.Max(1, stroke.Length - 1); i++)
                    {
                        var a = stroke[i];
                        var b = stroke[Math.Min(i + 1, stroke.Length - 1)];
                        segment(new Vector2(x + a.X * size, y + a.Y * size), new Vector2(x + b.X * size, y + b.Y * size));
                    }
                }

                x += (g.Width + spacing) * size;
            }
            else
            {
                x += (0.4f + spacing) * size;
            }
        }
    }

    /// <summary>Points along an elliptical arc; angles in degrees, 0 = right, growing clockwise on screen.</summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to, int steps)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }

        return pts;
    }
}
