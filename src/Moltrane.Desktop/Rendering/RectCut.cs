namespace Moltrane.Desktop.Rendering;

/// <summary>Rectangles less others, for drawing only what nothing covers (the UI's panels, the stadium's ground).</summary>
internal static class RectCut
{
    /// <summary>
    /// The rectangle (x0, y0)–(x1, y1) less <paramref name="cuts"/>, as pieces that tile exactly what is left: cut into
    /// rows at every cut's top and bottom, and each row into the spans between the cuts that cross all of it. The
    /// lists are the caller's, reused from frame to frame.
    /// </summary>
    public static void Subtract(float x0, float y0, float x1, float y1, List<(float X0, float Y0, float X1, float Y1)> cuts,
        List<(float X0, float Y0, float X1, float Y1)> pieces, List<float> rows, List<(float X0, float X1)> spans)
    {
        pieces.Clear();
        if (cuts.Count == 0)
        {
            pieces.Add((x0, y0, x1, y1));
            return;
        }
        rows.Clear();
        rows.Add(y0);
        rows.Add(y1);
        foreach (var c in cuts)
        {
            rows.Add(Math.Clamp(c.Y0, y0, y1));
            rows.Add(Math.Clamp(c.Y1, y0, y1));
        }
        rows.Sort();
        for (var i = 0; i + 1 < rows.Count; i++)
        {
            var (ya, yb) = (rows[i], rows[i + 1]);
            if (yb <= ya) continue;
            spans.Clear();
            foreach (var c in cuts)
                if (c.Y0 <= ya && c.Y1 >= yb && c.X1 > c.X0) spans.Add((c.X0, c.X1));
            spans.Sort(static (a, b) => a.X0.CompareTo(b.X0));
            var x = x0;
            foreach (var (sx0, sx1) in spans)
            {
                if (sx0 > x) pieces.Add((x, ya, MathF.Min(sx0, x1), yb));
                x = MathF.Max(x, sx1);
            }
            if (x < x1) pieces.Add((x, ya, x1, yb));
        }
    }
}
