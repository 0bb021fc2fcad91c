using System.Numerics;
using Moltrane.Platform.Rendering;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The pitch's box drawn without the stretches of its top that solid boxes lying on it cover from one side to the
/// other (mowing stripes): each such stretch was shaded twice, once for the pitch and once for what lies on it.
/// Only plain boxes turned by quarter turns with the pitch, opaque, at rest and no more than a centimetre above its top
/// count. The stretch left out stops a few centimetres inside the cover's edges, so the seams lie under it. Found
/// again when the scene's shapes change, checked every frame. Main thread.
/// </summary>
internal sealed class PitchTop
{
    private const float MaxGap = 0.01f;
    private const float Inset = 0.05f;
    private const float EdgeStrip = 0.05f;
    private const int RecheckFrames = 120;

    private readonly List<(MeshShape Shape, Placement At)> _covers = new();
    private readonly List<(float From, float To)> _cuts = new();
    private readonly List<(float From, float To)> _kept = new();
    private MeshShape? _pitch;
    private Placement _pitchAt;
    private UnitMesh? _mesh;
    // what the last mesh was made from: a check that finds the same stretches (every few seconds) keeps it
    private UnitMesh? _made;
    private readonly List<(float From, float To)> _madeFrom = new();
    private (bool AlongZ, float Edge) _madeAs;
    private int _lastCount = -1;
    private int _frames;

    /// <summary>The unit mesh to draw the pitch with (null: the plain box), after <see cref="Update"/> this frame.</summary>
    public UnitMesh? MeshFor(MeshShape shape) => shape == _pitch ? _mesh : null;

    /// <param name="bodies">Which objects carry a physics body: a shape that moves with one is no cover.</param>
    public void Update(List<MeshShape> shapes, BodyOwners bodies)
    {
        if (shapes.Count == _lastCount && ++_frames < RecheckFrames && StillSame()) return;
        _lastCount = shapes.Count;
        _frames = 0;
        Find(shapes, bodies);
    }

    private bool StillSame() => _pitch == null || Placement.Of(_pitch) == _pitchAt && Placement.Unmoved(_covers);

    private void Find(List<MeshShape> shapes, BodyOwners bodies)
    {
        _pitch = null;
        _mesh = null;
        _covers.Clear();
        Stadium.FindPitch(shapes, out var pitch);
        if (pitch == null || pitch.Kind != ShapeKind.Box || !Placement.Of(pitch).Solid || bodies.Moves(pitch.Transform)) return;
        if (Placement.UprightBounds(pitch) is not { } p) return;
        _cuts.Clear();
        var alongZ = true;
        for (var pass = 0; pass < 2 && _cuts.Count == 0; pass++)
        {
            alongZ = pass == 0;
            foreach (var s in shapes)
            {
                if (s == pitch || s.Kind != ShapeKind.Box || s.Texture.Length > 0 || s.Role is ShapeRole.Net or ShapeRole.Shadow || !Placement.Of(s).Solid || bodies.Moves(s.Transform)) continue;
                if (Placement.UprightBounds(s) is not { } c) continue;
                var gap = c.Min.Y - p.Max.Y;
                if (gap < 0 || gap > MaxGap) continue;
                // it must reach across the whole top, so what is left of the top is whole stretches meeting edge to edge
                var (across0, across1, pAcross0, pAcross1) = alongZ ? (c.Min.X, c.Max.X, p.Min.X, p.Max.X) : (c.Min.Z, c.Max.Z, p.Min.Z, p.Max.Z);
                if (across0 > pAcross0 || across1 < pAcross1) continue;
                var (from, to) = alongZ ? (c.Min.Z, c.Max.Z) : (c.Min.X, c.Max.X);
                // and lie over it, not beside it
                if (from >= (alongZ ? p.Max.Z : p.Max.X) || to <= (alongZ ? p.Min.Z : p.Min.X)) continue;
                var inset = MathF.Min(Inset, (to - from) / 4);
                from += inset;
                to -= inset;
                if (to <= from) continue;
                _cuts.Add((from, to));
                _covers.Add((s, Placement.Of(s)));
            }
        }
        _pitch = pitch;
        _pitchAt = Placement.Of(pitch);
        if (_cuts.Count == 0) return;

        // what is left of the top, in the pitch's own unit coordinates along the cut axis
        var (lo, hi) = alongZ ? (p.Min.Z, p.Max.Z) : (p.Min.X, p.Max.X);
        _cuts.Sort();
        _kept.Clear();
        RectCut.Gaps(lo, hi, _cuts, _kept);
        var axisOfCut = Vector3.Transform(alongZ ? Vector3.UnitZ : Vector3.UnitX, Quaternion.Inverse(pitch.Transform.Rotation));
        var localZ = MathF.Abs(axisOfCut.Z) > 0.5f;
        var flip = (localZ ? axisOfCut.Z : axisOfCut.X) < 0;
        for (var i = 0; i < _kept.Count; i++)
        {
            var (from, to) = (Unit(_kept[i].From), Unit(_kept[i].To));
            _kept[i] = flip ? (-to, -from) : (from, to);
        }
        // a strip of the top stays along the edges the covers reach: a grazing view under a cover's end meets it
        var across = alongZ ? p.Max.X - p.Min.X : p.Max.Z - p.Min.Z;
        var edge = EdgeStrip / across;
        if (_made == null || _madeAs != (localZ, edge) || !_madeFrom.SequenceEqual(_kept))
        {
            _made = UnitMesh.BoxWithTop(_kept, localZ, edge);
            _madeAs = (localZ, edge);
            _madeFrom.Clear();
            _madeFrom.AddRange(_kept);
        }
        _mesh = _made;
        return;

        float Unit(float world) => (world - (lo + hi) / 2) / (hi - lo);
    }
}
