namespace Moltrane.Desktop.Rendering;

/// <summary>
/// <see cref="RectCut.Subtract"/> for a caller that makes the same cuts in the same order frame after frame (the UI's
/// panels under the panels drawn over them): the n-th cut of a frame whose rectangle and covers are those of the n-th
/// cut of the last frame hands back the pieces worked out then. The pieces depend on nothing else, so they are the
/// same; a menu at rest makes every cut of its frame again otherwise. Main thread.
/// </summary>
internal sealed class RepeatedCuts
{
    private readonly RectCut _cut = new();
    private readonly List<Entry> _entries = new();
    private int _next;

    private sealed class Entry
    {
        public (float X0, float Y0, float X1, float Y1) Area;
        public readonly List<(float X0, float Y0, float X1, float Y1)> Cuts = new();
        public readonly List<(float X0, float Y0, float X1, float Y1)> Pieces = new();
    }

    /// <summary>Starts a frame's cuts.</summary>
    public void BeginFrame() => _next = 0;

    /// <summary>The rectangle less <paramref name="cuts"/>, as <see cref="RectCut.Subtract"/> gives it; valid until the next frame's cut of the same turn.</summary>
    public List<(float X0, float Y0, float X1, float Y1)> Subtract(float x0, float y0, float x1, float y1,
        List<(float X0, float Y0, float X1, float Y1)> cuts)
    {
        if (_next == _entries.Count) _entries.Add(new Entry { Area = (float.NaN, 0, 0, 0) });
        var e = _entries[_next++];
        if (e.Area == (x0, y0, x1, y1) && Same(e.Cuts, cuts)) return e.Pieces;
        e.Area = (x0, y0, x1, y1);
        e.Cuts.Clear();
        e.Cuts.AddRange(cuts);
        e.Pieces.Clear();
        e.Pieces.AddRange(_cut.Subtract(x0, y0, x1, y1, cuts));
        return e.Pieces;
    }

    private static bool Same(List<(float X0, float Y0, float X1, float Y1)> a, List<(float X0, float Y0, float X1, float Y1)> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
