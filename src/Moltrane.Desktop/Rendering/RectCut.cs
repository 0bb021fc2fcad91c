namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Rectangles less others, for drawing only what nothing covers (the UI's panels, the stadium's ground). One instance
/// keeps its lists from call to call, so cutting allocates nothing once they have grown. Main thread.
/// </summary>
internal sealed class RectCut
{
    private readonly List<(float X0, float Y0, float X1, float Y1)> _pieces = new();
    private readonly List<float> _rows = new();
    private readonly List<(float From, float To)> _spans = new();
    private readonly List<(float From, float To)> _gaps = new();

    /// <summary>
    /// The rectangle (x0, y0)–(x1, y1) less <paramref name="cuts"/>, as pieces that tile exactly what is left: cut into
    /// rows at every cut's top and bottom, and each row into the spans between the cuts that cross all of it. The
    /// pieces are valid until the next call.
    /// </summary>
    public IReadOnlyList<(float X0, float Y0, float X1, float Y1)> Subtract(float x0, float y0, float x1, float y1,
        List<(float X0, float Y0, float X1, float Y1)> cuts)
    {
        _pieces.Clear();
        if (cuts.Count == 0)
        {
            _pieces.Add((x0, y0, x1, y1));
            return _pieces;
        }
        _rows.Clear();
        _rows.Add(y0);
        _rows.Add(y1);
        foreach (var c in cuts)
        {
            _rows.Add(Math.Clamp(c.Y0, y0, y1));
            _rows.Add(Math.Clamp(c.Y1, y0, y1));
        }
        _rows.Sort();
        for (var i = 0; i + 1 < _rows.Count; i++)
        {
            var (ya, yb) = (_rows[i], _rows[i + 1]);
            if (yb <= ya) continue;
            _spans.Clear();
            foreach (var c in cuts)
                if (c.Y0 <= ya && c.Y1 >= yb && c.X1 > c.X0) _spans.Add((c.X0, c.X1));
            _spans.Sort(static (a, b) => a.From.CompareTo(b.From));
            _gaps.Clear();
            Gaps(x0, x1, _spans, _gaps);
            foreach (var (gx0, gx1) in _gaps) _pieces.Add((gx0, ya, gx1, yb));
        }
        return _pieces;
    }

    /// <summary>Appends to <paramref name="gaps"/> the stretches of lo–hi that none of <paramref name="covers"/> (sorted by their start) reaches.</summary>
    public static void Gaps(float lo, float hi, List<(float From, float To)> covers, List<(float From, float To)> gaps)
    {
        var at = lo;
        foreach (var (from, to) in covers)
        {
            if (from > at) gaps.Add((at, MathF.Min(from, hi)));
            at = MathF.Max(at, to);
        }
        if (at < hi) gaps.Add((at, hi));
    }
}
