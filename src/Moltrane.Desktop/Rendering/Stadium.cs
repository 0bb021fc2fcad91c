using System.Numerics;
using Moltrane.Platform.Rendering;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The backdrop around the pitch: a wide surround of darker grass, advertising boards, four sloped stands full of
/// spectators and a roof band. It is sized from the shape the scene marks as the pitch and kept outside the shapes
/// it marks as its own stands, and rebuilt when those change. Purely decorative: it is not in the scene and nothing collides with it.
/// </summary>
public sealed class Stadium(TextureCache textures) : IDisposable
{
    private const float BoardMargin = 1.6f;
    private const float StandMargin = 3.4f;
    private const float StandDepth = 11f;
    private const float StandRise = 6.5f;
    private const float ApronReach = 90f;
    private const float ApronY = -0.03f;
    private const float HoleInset = 0.02f;
    private const float UnderWall = 0.6f;
    // how high above the grass a solid box may stand and still hide it, and how far inside its edges the grass
    // stops: a grazing view under its foot meets the grass there
    private const float FootGap = 0.1f;
    private const float FootInset = 0.5f;
    // the grass's pieces overlap by this much: the same colour in the same plane, so no crack opens along a seam
    private const float Overlap = 0.01f;

    private Mesh? _crowdBlue, _crowdRed, _boards, _plain, _underStands;
    private static readonly Color Apron = new(58, 132, 64, 255);
    // inside the stands' front walls (game x and z), where the ground under them is left out; null when it is not
    private (float X0, float Z0, float X1, float Z1)? _within;
    private (float X0, float X1, float Z0, float Z1) _bounds = (float.NaN, 0, 0, 0);
    private (float X, float Z) _extent;
    private int _lastShapeCount = -1;
    private int _framesSinceCheck;
    // the pitch the surround leaves a hole under, while it stays a solid box that covers the hole
    private MeshShape? _holeUnder;
    // the scene's other solid boxes standing on the grass (terraces), and where they stood when the hole under them was made
    private readonly List<(MeshShape Shape, Placement At)> _footings = new();
    private readonly List<(MeshShape Shape, Placement At)> _found = new();
    private readonly List<(float X0, float Y0, float X1, float Y1)> _holes = new();
    private readonly RectCut _cut = new();

    /// <summary>
    /// Finds the pitch among the shapes (cheaply: only when the scene changed) and rebuilds if it moved. Shapes of a
    /// physics body (<paramref name="bodies"/>: the ball, the figures) never push the stands back.
    /// </summary>
    public void Update(List<MeshShape> shapes, IReadOnlyList<Moltrane.Platform.Rendering.Camera> cameras, BodyOwners bodies)
    {
        var holeStillCovered = (_holeUnder == null || CoversItsBounds(_holeUnder)) && Placement.Unmoved(_footings);
        if (shapes.Count == _lastShapeCount && ++_framesSinceCheck < 120 && _plain != null && holeStillCovered) return;
        _lastShapeCount = shapes.Count;
        _framesSinceCheck = 0;
        var b = FindPitch(shapes, out var pitch) ?? (-9f, 9f, -15f, 15f);
        var holeUnder = pitch != null && CoversItsBounds(pitch) ? pitch : null;
        var e = Extent(shapes, pitch, bodies);
        // never build a stand around a camera: the stands stay outside every camera of the scene
        foreach (var c in cameras)
        {
            var p = c.Transform.Position;
            if (MathF.Abs(p.X) > 60 || MathF.Abs(p.Z) > 60) continue;
            // on a 4-unit grid, so a moving camera rarely makes the stands rebuild
            e = (MathF.Max(e.X, MathF.Ceiling((MathF.Abs(p.X) + 2f) / 4) * 4), MathF.Max(e.Z, MathF.Ceiling((MathF.Abs(p.Z) + 2f) / 4) * 4));
        }
        FindFootings(shapes, pitch, bodies);
        if (b == _bounds && e == _extent && holeUnder == _holeUnder && _plain != null && Same(_found, _footings)) return;
        _bounds = b;
        _extent = e;
        _holeUnder = holeUnder;
        _footings.Clear();
        _footings.AddRange(_found);
        Rebuild();
    }

    private static bool Same(List<(MeshShape Shape, Placement At)> a, List<(MeshShape Shape, Placement At)> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>
    /// The scene's plain solid boxes at rest that stand on the grass, at most <see cref="FootGap"/> above it: their
    /// footprint (less <see cref="FootInset"/>) hides the grass from any view from above.
    /// </summary>
    private void FindFootings(List<MeshShape> shapes, MeshShape? pitch, BodyOwners bodies)
    {
        _found.Clear();
        foreach (var s in shapes)
        {
            if (s == pitch || s.Kind != ShapeKind.Box || s.Role is not (ShapeRole.Stand or ShapeRole.Solid) || s.Texture.Length > 0) continue;
            var at = Placement.Of(s);
            if (!at.Solid || Placement.UprightBounds(s) is not { } box || box.Min.Y > ApronY + FootGap || box.Max.Y < ApronY + FootGap) continue;
            if (box.Max.X - box.Min.X < 2 * FootInset || box.Max.Z - box.Min.Z < 2 * FootInset || bodies.Moves(s.Transform)) continue;
            _found.Add((s, at));
        }
    }

    /// <summary>
    /// The footprints of <see cref="_footings"/> less their inset, as holes in the grass's (mirrored) drawing x: boxes
    /// side by side with the same width (a terrace's steps) make one hole, so no strip is left between them.
    /// </summary>
    private void FootingHoles(List<(float X0, float Y0, float X1, float Y1)> into)
    {
        var first = into.Count;
        foreach (var (shape, _) in _footings)
        {
            var (min, max) = Placement.UprightBounds(shape)!.Value;
            var r = (X0: -max.X, Y0: min.Z, X1: -min.X, Y1: max.Z);
            for (var i = first; i < into.Count; i++)
            {
                var o = into[i];
                if (MathF.Abs(o.X0 - r.X0) > 1e-3f || MathF.Abs(o.X1 - r.X1) > 1e-3f || o.Y0 > r.Y1 + 1e-3f || r.Y0 > o.Y1 + 1e-3f) continue;
                r = (r.X0, MathF.Min(r.Y0, o.Y0), r.X1, MathF.Max(r.Y1, o.Y1));
                into.RemoveAt(i);
                i = first - 1;
            }
            into.Add(r);
        }
        for (var i = into.Count - 1; i >= first; i--)
        {
            var h = into[i];
            if (h.X1 - h.X0 > 2 * FootInset && h.Y1 - h.Y0 > 2 * FootInset) into[i] = (h.X0 + FootInset, h.Y0 + FootInset, h.X1 - FootInset, h.Y1 - FootInset);
            else into.RemoveAt(i);
        }
    }

    /// <summary>
    /// Whether the pitch hides all of the surround under its bounds from any view from above: a solid, untextured
    /// box turned only by quarter turns about the vertical, its top above the surround. Its sides reach below the
    /// surround, so even a grazing view into the bounds meets the box first.
    /// </summary>
    private static bool CoversItsBounds(MeshShape pitch)
    {
        if (!pitch.IsActiveAndEnabled || pitch.Kind != ShapeKind.Box || pitch.Color.A < 0.995f || pitch.Texture.Length > 0) return false;
        var t = pitch.Transform;
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        var across = Vector3.Transform(Vector3.UnitX, t.Rotation);
        if (up.Y < 0.9999f || MathF.Max(MathF.Abs(across.X), MathF.Abs(across.Z)) < 0.9999f) return false;
        var half = MathF.Abs(pitch.Size.Y * t.LossyScale.Y) / 2;
        var centreY = t.Position.Y + pitch.Offset.Y * t.LossyScale.Y;
        return centreY + half >= ApronY && centreY - half <= ApronY - 0.01f;
    }

    /// <summary>
    /// How far the scene's own things reach from the centre, beside the pitch: its stands (terraces, boards, fans)
    /// and its other fixed solids; nets and shadows lie within the goals and the pitch.
    /// </summary>
    private static (float X, float Z) Extent(List<MeshShape> shapes, MeshShape? pitch, BodyOwners bodies)
    {
        float x = 0, z = 0;
        foreach (var s in shapes)
        {
            if (s == pitch || s.Role is not (ShapeRole.Stand or ShapeRole.Solid) || !s.IsActiveAndEnabled || bodies.Moves(s.Transform)) continue;
            var p = s.Transform.Position;
            if (MathF.Abs(p.X) > 60 || MathF.Abs(p.Z) > 60 || p.Y > 30) continue;
            var ls = s.Transform.LossyScale;
            var r = MathF.Max(MathF.Abs(s.Size.X * ls.X), MathF.Abs(s.Size.Z * ls.Z)) / 2;
            if (r > 30) continue;
            x = MathF.Max(x, MathF.Abs(p.X) + (s.Kind == ShapeKind.Box ? MathF.Abs(s.Size.X * ls.X) / 2 : r));
            z = MathF.Max(z, MathF.Abs(p.Z) + (s.Kind == ShapeKind.Box ? MathF.Abs(s.Size.Z * ls.Z) / 2 : r));
        }
        // on a 2-unit grid: bobbing fans and moving things must not shift the stands
        return (MathF.Ceiling(x / 2) * 2, MathF.Ceiling(z / 2) * 2);
    }

    /// <summary>The XZ bounds of the shape the scene marks as the pitch, or null when it marks none.</summary>
    internal static (float, float, float, float)? FindPitch(List<MeshShape> shapes, out MeshShape? pitch)
    {
        pitch = null;
        MeshShape? best = null;
        foreach (var s in shapes)
        {
            if (s.Role != ShapeRole.Pitch || !s.IsActiveAndEnabled) continue;
            best = s;
            break;
        }
        if (best == null) return null;
        pitch = best;
        var t = best.Transform;
        var l = t.LossyScale;
        var h = new Vector3(MathF.Abs(best.Size.X * l.X), 0, MathF.Abs(best.Size.Z * l.Z)) / 2;
        var c = t.Position + best.Offset;
        // the pitch may be turned by 90 degrees; take the extents along the world axes
        var ax = Vector3.Transform(Vector3.UnitX, t.Rotation);
        var ex = MathF.Abs(ax.X) * h.X + MathF.Abs(ax.Z) * h.Z;
        var ez = MathF.Abs(ax.Z) * h.X + MathF.Abs(ax.X) * h.Z;
        return (c.X - ex, c.X + ex, c.Z - ez, c.Z + ez);
    }

    private void Rebuild()
    {
        Unload();
        var (x0, x1, z0, z1) = _bounds;
        var blue = new MeshBuilder();
        var red = new MeshBuilder();
        var boards = new MeshBuilder();
        var plain = new MeshBuilder();
        var underStands = new MeshBuilder();
        var white = new Color(255, 255, 255, 255);

        // the stands start beyond the pitch and beyond whatever the scene already put beside it
        var sideGap = MathF.Max(StandMargin, _extent.X - x1 + 1.2f);
        var endGap = MathF.Max(StandMargin, _extent.Z - z1 + 1.2f);
        var endBoards = endGap <= StandMargin + 0.01f;

        // Surround: darker grass, a little below the pitch so it never fights with it. It lies under most of the
        // window in every view, so it leaves out what always covers it: under a pitch that hides it, and under the
        // stands, whose front walls, slopes and see-through-free crowds hide the ground under them from anywhere
        // inside their front walls (a view ray that reaches that ground from there crosses a wall or a slope first),
        // and under the scene's own solid boxes standing on it (terraces). The stadium is built in drawing
        // coordinates from the pitch's bounds in the game's, so the pitch itself lies at the mirrored x. The hole
        // under the pitch stops a little short of its edges, so its seams always lie under the box.
        var inset = MathF.Min(HoleInset, MathF.Min(x1 - x0, z1 - z0) / 4);
        var pitchHole = _holeUnder != null ? (X0: -x1 + inset, Z0: z0 + inset, X1: -x0 - inset, Z1: z1 - inset) : ((float X0, float Z0, float X1, float Z1)?)null;
        var outer = (X0: x0 - ApronReach, Z0: z0 - ApronReach, X1: x1 + ApronReach, Z1: z1 + ApronReach);
        var within = (X0: x0 - sideGap, Z0: z0 - endGap, X1: x1 + sideGap, Z1: z1 + endGap);
        var beyond = (X0: within.X0 - StandDepth, Z0: within.Z0 - StandDepth, X1: within.X1 + StandDepth, Z1: within.Z1 + StandDepth);
        // the corners are covered by one stand or the other only while the gaps differ by less than a stand's depth
        _within = MathF.Abs(sideGap - endGap) < StandDepth && (pitchHole is not { } ph || ph.X0 > within.X0 && ph.X1 < within.X1 && ph.Z0 > within.Z0 && ph.Z1 < within.Z1)
            ? within : null;
        _holes.Clear();
        if (pitchHole is { } hole) _holes.Add(hole);
        FootingHoles(_holes);
        if (_within == null) Grass(plain, outer, _holes);
        else
        {
            // the grass within reaches a little under the front walls: their foot stands just above it, and a
            // grazing view under that foot meets the grass there
            var w = (X0: within.X0 - UnderWall, Z0: within.Z0 - UnderWall, X1: within.X1 + UnderWall, Z1: within.Z1 + UnderWall);
            Grass(plain, w, _holes);
            Grass(underStands, beyond, OnlyHole(w));
            Grass(plain, outer, OnlyHole(beyond));
        }

        // each side: the inner line (from a to b), its outward normal, the gap to its stand, and the crowd by end
        Side(new(x1, 0, z0), new(x1, 0, z1), Vector3.UnitX, sideGap, true);
        Side(new(x0, 0, z1), new(x0, 0, z0), -Vector3.UnitX, sideGap, true);
        Side(new(x1, 0, z1), new(x0, 0, z1), Vector3.UnitZ, endGap, endBoards);
        Side(new(x0, 0, z0), new(x1, 0, z0), -Vector3.UnitZ, endGap, endBoards);

        _crowdBlue = blue.Upload();
        _crowdRed = red.Upload();
        _boards = boards.Upload();
        _plain = plain.Upload();
        _underStands = underStands.Upload();
        return;

        void Side(Vector3 a, Vector3 b, Vector3 outward, float gap, bool withBoards)
        {
            var along = Vector3.Normalize(b - a);
            var ext = gap + StandDepth;
            var a0 = a - along * ext;
            var b0 = b + along * ext;

            if (withBoards)
            {
                // advertising boards facing the pitch, a little lean back and a dark top edge
                var boardA = a + outward * BoardMargin - along * BoardMargin;
                var boardB = b + outward * BoardMargin + along * BoardMargin;
                var boardLen = Vector3.Distance(boardA, boardB);
                var up = Vector3.UnitY * 0.8f + outward * 0.08f;
                boards.Quad(boardA, boardB, boardB + up, boardA + up, -outward, new Vector2(0, 1), new Vector2(boardLen / 14f, 0), white);
                var top = new Color(30, 36, 50, 255);
                plain.Quad(boardA + up, boardB + up, boardB + up + outward * 0.15f, boardA + up + outward * 0.15f, Vector3.UnitY, Vector2.Zero, Vector2.One, top);
            }

            // the sloped stand: u repeats every 18 units, v shows three rows per repeat; the half of each side
            // nearer Blue's goal (negative z) holds Blue's fans
            var inner = outward * gap + Vector3.UnitY * 0.9f;
            var outer = outward * (gap + StandDepth) + Vector3.UnitY * (0.9f + StandRise);
            var normal = Vector3.Normalize(-outward * StandRise + Vector3.UnitY * StandDepth);
            const float rows = 10f;
            if (MathF.Abs(outward.X) > 0.5f)
            {
                var mid = a0 + (b0 - a0) / 2;
                var (negStart, negEnd) = a0.Z < b0.Z ? (a0, mid) : (mid, b0);
                var (posStart, posEnd) = a0.Z < b0.Z ? (mid, b0) : (a0, mid);
                Strip(blue, negStart, negEnd);
                Strip(red, posStart, posEnd);
            }
            else Strip(outward.Z < 0 ? blue : red, a0, b0);

            // the front wall below the first row, the back wall, and a roof band above the last row
            var wall = new Color(64, 72, 92, 255);
            plain.Quad(a0 + outward * gap, b0 + outward * gap, b0 + inner, a0 + inner, -outward, Vector2.Zero, Vector2.One, wall);
            var backTop = outer + Vector3.UnitY * 2.4f;
            plain.Quad(a0 + outer, b0 + outer, b0 + backTop, a0 + backTop, -outward, Vector2.Zero, Vector2.One, new Color(44, 52, 70, 255));
            var roofOut = backTop - outward * 5f + Vector3.UnitY * 0.9f;
            plain.Quad(a0 + backTop, b0 + backTop, b0 + roofOut, a0 + roofOut, -Vector3.UnitY, Vector2.Zero, Vector2.One, new Color(222, 228, 236, 255));
            return;

            void Strip(MeshBuilder m, Vector3 s0, Vector3 s1)
            {
                var len = Vector3.Distance(s0, s1);
                m.Quad(s0 + inner, s1 + inner, s1 + outer, s0 + outer, normal, new Vector2(0, rows / 3), new Vector2(len / 18f, 0), white);
            }
        }
    }

    /// <summary>The grass over a rectangle less the holes, in as few quads as the holes leave, each reaching a little under its neighbours.</summary>
    private void Grass(MeshBuilder m, (float X0, float Z0, float X1, float Z1) area, List<(float X0, float Y0, float X1, float Y1)> holes)
    {
        foreach (var (x0, z0, x1, z1) in _cut.Subtract(area.X0, area.Z0, area.X1, area.Z1, holes))
            Ground(m, MathF.Max(area.X0, x0 - Overlap), MathF.Min(area.X1, x1 + Overlap), MathF.Max(area.Z0, z0 - Overlap), MathF.Min(area.Z1, z1 + Overlap));
    }

    private List<(float X0, float Y0, float X1, float Y1)> OnlyHole((float X0, float Z0, float X1, float Z1) r)
    {
        _holes.Clear();
        _holes.Add(r);
        return _holes;
    }

    private static void Ground(MeshBuilder m, float x0, float x1, float z0, float z1) =>
        m.Quad(new(x0, ApronY, z0), new(x1, ApronY, z0), new(x1, ApronY, z1), new(x0, ApronY, z1), Vector3.UnitY, Vector2.Zero, Vector2.One, Apron);

    /// <summary>
    /// The solid ground the surround (and the pitch over its hole) lays under everything, in drawing coordinates,
    /// once built: a view ray from above that meets it nearer than the far plane ends on something solid.
    /// </summary>
    public bool TryGetGround(out float y, out (float X0, float X1, float Z0, float Z1) area)
    {
        var (x0, x1, z0, z1) = _bounds;
        y = ApronY;
        area = (x0 - ApronReach, x1 + ApronReach, z0 - ApronReach, z1 + ApronReach);
        return _plain != null;
    }

    /// <param name="eye">The camera in game coordinates: seen from outside the stands, the ground under them is drawn too.</param>
    public void Draw(WorldMeshes meshes, Vector3 eye)
    {
        if (_plain is not { } plain) return;
        Rlgl.DisableBackfaceCulling();
        var white = new Color(255, 255, 255, 255);
        meshes.Draw(plain, white);
        var inside = _within is { } w && eye.Y > ApronY && eye.X > w.X0 && eye.X < w.X1 && eye.Z > w.Z0 && eye.Z < w.Z1;
        if (!inside && _underStands is { VertexCount: > 0 } u) meshes.Draw(u, white);
        // the ground under the stands is what showed between the painted fans: they are drawn over its colour instead
        Vector3? backing = inside ? meshes.Lit(Apron, Vector3.UnitY) : null;
        if (_boards is { VertexCount: > 0 } b) meshes.Draw(b, white, textures.Get("adBoards", repeat: true) ?? textures.Get(BuiltinTextures.Crowd, repeat: true));
        if (_crowdBlue is { VertexCount: > 0 } cb) meshes.Draw(cb, white, textures.Get("crowdBlue", repeat: true) ?? textures.Get(BuiltinTextures.Crowd, repeat: true), backing: backing);
        if (_crowdRed is { VertexCount: > 0 } cr) meshes.Draw(cr, white, textures.Get("crowdRed", repeat: true) ?? textures.Get(BuiltinTextures.Crowd, repeat: true), backing: backing);
        Rlgl.EnableBackfaceCulling();
    }

    private void Unload()
    {
        foreach (var m in (ReadOnlySpan<Mesh?>)[_crowdBlue, _crowdRed, _boards, _plain, _underStands])
            if (m is { } mesh && mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        _crowdBlue = _crowdRed = _boards = _plain = _underStands = null;
    }

    public void Dispose() => Unload();
}
