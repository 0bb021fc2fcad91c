using System.Numerics;
using Moltrane.Platform.Rendering;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The backdrop around the pitch: a wide surround of darker grass, advertising boards, four sloped stands full of
/// spectators and a roof band. It is sized from the pitch the scene builds (the largest flat box) and rebuilt when
/// that changes. Purely decorative: it is not in the scene and nothing collides with it.
/// </summary>
public sealed class Stadium(TextureCache textures) : IDisposable
{
    private const float BoardMargin = 1.6f;
    private const float StandMargin = 3.4f;
    private const float StandDepth = 11f;
    private const float StandRise = 6.5f;

    private Mesh? _crowd;
    private Mesh? _plain;
    private (float X0, float X1, float Z0, float Z1) _bounds = (float.NaN, 0, 0, 0);
    private int _lastShapeCount = -1;
    private int _framesSinceCheck;

    /// <summary>Finds the pitch among the shapes (cheaply: only when the scene changed) and rebuilds if it moved.</summary>
    public void Update(List<MeshShape> shapes)
    {
        if (shapes.Count == _lastShapeCount && ++_framesSinceCheck < 120 && _crowd != null) return;
        _lastShapeCount = shapes.Count;
        _framesSinceCheck = 0;
        var b = FindPitch(shapes) ?? (-9f, 9f, -15f, 15f);
        if (b == _bounds) return;
        _bounds = b;
        Rebuild();
    }

    /// <summary>The XZ bounds of the largest flat, wide box whose top is near the ground, or null.</summary>
    internal static (float, float, float, float)? FindPitch(List<MeshShape> shapes)
    {
        MeshShape? best = null;
        var bestArea = 40f;
        foreach (var s in shapes)
        {
            if (s.Kind != ShapeKind.Box || !s.IsActiveAndEnabled) continue;
            var ls = s.Transform.LossyScale;
            var size = new Vector3(MathF.Abs(s.Size.X * ls.X), MathF.Abs(s.Size.Y * ls.Y), MathF.Abs(s.Size.Z * ls.Z));
            var area = size.X * size.Z;
            if (area <= bestArea || size.Y > 0.25f * MathF.Min(size.X, size.Z)) continue;
            var top = s.Transform.Position.Y + s.Offset.Y + size.Y / 2;
            if (MathF.Abs(top) > 1f) continue;
            best = s;
            bestArea = area;
        }
        if (best == null) return null;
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
        var crowd = new MeshBuilder();
        var plain = new MeshBuilder();
        var white = new Color(255, 255, 255, 255);

        // surround: darker grass, a little below the pitch so it never fights with it
        var apron = new Color(52, 128, 60, 255);
        plain.Quad(new(x0 - 80, -0.03f, z0 - 80), new(x1 + 80, -0.03f, z0 - 80), new(x1 + 80, -0.03f, z1 + 80), new(x0 - 80, -0.03f, z1 + 80),
            Vector3.UnitY, Vector2.Zero, Vector2.One, apron);

        // four sides, each described by an origin on the inner line, the direction along it and the outward normal
        Side(new(x1, 0, z0), new(x1, 0, z1), Vector3.UnitX);
        Side(new(x0, 0, z1), new(x0, 0, z0), -Vector3.UnitX);
        Side(new(x1, 0, z1), new(x0, 0, z1), Vector3.UnitZ);
        Side(new(x0, 0, z0), new(x1, 0, z0), -Vector3.UnitZ);

        _crowd = crowd.Upload();
        _plain = plain.Upload();
        return;

        void Side(Vector3 a, Vector3 b, Vector3 outward)
        {
            var along = Vector3.Normalize(b - a);
            var ext = StandMargin + StandDepth;
            var a0 = a - along * ext;
            var b0 = b + along * ext;
            var len = Vector3.Distance(a0, b0);

            // advertising boards: panels of alternating colours facing the pitch
            var boardA = a + outward * BoardMargin - along * BoardMargin;
            var boardLen = Vector3.Distance(a, b) + BoardMargin * 2;
            var panels = Math.Max(1, (int)(boardLen / 3.2f));
            ReadOnlySpan<uint> boardColours = [0x1B2333, 0xF5C242, 0x2F6FE4, 0xFFFFFF, 0xE4453A, 0x1B2333, 0x3FAE49];
            for (var i = 0; i < panels; i++)
            {
                var p0 = boardA + along * (boardLen * i / panels);
                var p1 = boardA + along * (boardLen * (i + 1) / panels);
                var rgb = boardColours[(i + (int)(MathF.Abs(outward.X) * 3)) % boardColours.Length];
                var col = new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);
                plain.Quad(p0, p1, p1 + Vector3.UnitY * 0.75f, p0 + Vector3.UnitY * 0.75f, -outward, Vector2.Zero, Vector2.One, col);
                // a darker top edge so the boards read as boards
                var top = new Color((byte)(col.R * 0.6f), (byte)(col.G * 0.6f), (byte)(col.B * 0.6f), (byte)255);
                plain.Quad(p0 + Vector3.UnitY * 0.75f, p1 + Vector3.UnitY * 0.75f, p1 + new Vector3(0, 0.8f, 0) + outward * 0.1f,
                    p0 + new Vector3(0, 0.8f, 0) + outward * 0.1f, Vector3.UnitY, Vector2.Zero, Vector2.One, top);
            }

            // the sloped stand with the crowd: u repeats every 4 units, v shows 4 rows per repeat
            var inner = outward * StandMargin + Vector3.UnitY * 0.9f;
            var outer = outward * (StandMargin + StandDepth) + Vector3.UnitY * (0.9f + StandRise);
            var normal = Vector3.Normalize(-outward * StandRise + Vector3.UnitY * StandDepth);
            var rows = 14f;
            crowd.Quad(a0 + inner, b0 + inner, b0 + outer, a0 + outer, normal, new Vector2(0, rows / 4), new Vector2(len / 4, 0), white);

            // the front wall below the first row, and the back wall with a roof band above the last row
            var wall = new Color(70, 78, 96, 255);
            plain.Quad(a0 + outward * StandMargin, b0 + outward * StandMargin, b0 + inner, a0 + inner, -outward, Vector2.Zero, Vector2.One, wall);
            var backTop = outer + Vector3.UnitY * 2.2f;
            plain.Quad(a0 + outer, b0 + outer, b0 + backTop, a0 + backTop, -outward, Vector2.Zero, Vector2.One, new Color(46, 54, 72, 255));
            var roofOut = backTop - outward * 4.5f + Vector3.UnitY * 0.8f;
            plain.Quad(a0 + backTop, b0 + backTop, b0 + roofOut, a0 + roofOut, -Vector3.UnitY, Vector2.Zero, Vector2.One, new Color(214, 220, 230, 255));
        }
    }

    public void Draw(WorldMeshes meshes)
    {
        if (_crowd is not { } crowd || _plain is not { } plain) return;
        Rlgl.DisableBackfaceCulling();
        var white = new Color(255, 255, 255, 255);
        meshes.Draw(plain, Matrix4x4.Identity, white);
        meshes.Draw(crowd, Matrix4x4.Identity, white, textures.Get(BuiltinTextures.Crowd, repeat: true));
        Rlgl.EnableBackfaceCulling();
    }

    private void Unload()
    {
        if (_crowd is { } c) Raylib.UnloadMesh(c);
        if (_plain is { } p) Raylib.UnloadMesh(p);
        _crowd = _plain = null;
    }

    public void Dispose() => Unload();
}
