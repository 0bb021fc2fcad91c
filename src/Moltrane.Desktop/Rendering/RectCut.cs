namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Rectangles less others, for drawing only what nothing covers (the UI's panels, the stadium's ground). One instance
/// keeps its lists from call to call, so cutting allocates nothing once they have grown. Main thread.
/// </summary>
internal sealed class RectCut
{
    private readonly List<(float X0, float Y0, float X1, float Y1)> _pieces = new();
    private readonly List<(float X0, float Y0, float X1, float Y1)> _across = new();
    private readonly List<(float X0, float Y0, float X1, float Y1)> _turned = new();
    private readonly List<float> _rows = new();
    private readonly List<(float From, float To)> _spans = new();
    private readonly List<(float From, float To)> _gaps = new();
    private readonly List<int> _open = new(), _next = new();

    /// <summary>
    /// The rectangle (x0, y0)–(x1, y1) less <paramref name="cuts"/>, as pieces that tile exactly what is left, in as
    /// few pieces as the better of two ways gives: cut into rows at every cut's top and bottom, each row into the spans
    /// between the cuts that cross all of it, and a span that continues one of the row above with the same ends
    /// joined to it; or the same in columns. Every piece is a quad the GL sets up on the drawing thread, and a stack
    /// of buttons on a card leaves tall strips beside them that rows alone cut at every button's corners. The pieces
    /// are valid until the next call. The list itself is handed back, not an interface over it: the UI cuts its panels
    /// every frame, and a loop over an interface allocates its enumerator.
    /// </summary>
    public List<(float X0, float Y0, float X1, float Y1)> Subtract(float x0, float y0, float x1, float y1,
        List<(float X0, float Y0, float X1, float Y1)> cuts)
    {
        _pieces.Clear();
        _across.Clear();
        if (cuts.Count == 0)
        {
            _pieces.Add((x0, y0, x1, y1));
            return _pieces;
        }
        InRows(x0, y0, x1, y1, cuts, _pieces);
        if (_pieces.Count <= 2) return _pieces;
        // the same in columns: rows of the rectangle turned about its diagonal, turned back
        _turned.Clear();
        foreach (var c in cuts) _turned.Add((c.Y0, c.X0, c.Y1, c.X1));
        InRows(y0, x0, y1, x1, _turned, _across);
        if (_across.Count >= _pieces.Count) return _pieces;
        for (var i = 0; i < _across.Count; i++)
        {
            var p = _across[i];
            _across[i] = (p.Y0, p.X0, p.Y1, p.X1);
        }
        return _across;
    }

    private void InRows(float x0, float y0, float x1, float y1, List<(float X0, float Y0, float X1, float Y1)> cuts,
        List<(float X0, float Y0, float X1, float Y1)> pieces)
    {
        _rows.Clear();
        _rows.Add(y0);
        _rows.Add(y1);
        foreach (var c in cuts)
        {
            _rows.Add(Math.Clamp(c.Y0, y0, y1));
            _rows.Add(Math.Clamp(c.Y1, y0, y1));
        }
        _rows.Sort();
        _open.Clear();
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
            _next.Clear();
            foreach (var (gx0, gx1) in _gaps)
            {
                var joined = -1;
                foreach (var k in _open)
                {
                    var p = pieces[k];
                    if (p.X0 != gx0 || p.X1 != gx1 || p.Y1 != ya) continue;
                    pieces[k] = p with { Y1 = yb };
                    joined = k;
                    break;
                }
                if (joined < 0)
                {
                    joined = pieces.Count;
                    pieces.Add((gx0, ya, gx1, yb));
                }
                _next.Add(joined);
            }
            _open.Clear();
            _open.AddRange(_next);
        }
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
