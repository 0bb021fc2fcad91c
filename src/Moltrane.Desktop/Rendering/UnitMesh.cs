using System.Numerics;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// A unit primitive as plain triangle lists (no indices) in the game's axes: positions, normals and texture
/// coordinates, three entries per triangle. The world batch transforms these on the CPU each frame.
/// </summary>
public sealed class UnitMesh
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly Vector2[] Uvs;
    /// <summary>The distinct positions, and which of them each entry of <see cref="Positions"/> is: a box has 8 corners for 36 entries.</summary>
    public readonly Vector3[] Corners;
    public readonly int[] CornerOf;
    /// <summary>Per triangle: whether its three normals are the same (a flat face), so one transformed normal serves all three.</summary>
    public readonly bool[] Flat;

    private UnitMesh(List<Vector3> p, List<Vector3> n, List<Vector2> uv)
    {
        Positions = p.ToArray();
        Normals = n.ToArray();
        Uvs = uv.ToArray();
        var corners = new Dictionary<Vector3, int>();
        CornerOf = new int[Positions.Length];
        for (var i = 0; i < Positions.Length; i++)
        {
            if (!corners.TryGetValue(Positions[i], out var c)) corners[Positions[i]] = c = corners.Count;
            CornerOf[i] = c;
        }
        Corners = new Vector3[corners.Count];
        foreach (var (position, c) in corners) Corners[c] = position;
        Flat = new bool[Positions.Length / 3];
        for (var t = 0; t < Flat.Length; t++) Flat[t] = Normals[3 * t] == Normals[3 * t + 1] && Normals[3 * t] == Normals[3 * t + 2];
    }

    public int Count => Positions.Length;

    /// <summary>A 1x1x1 cube; every face shows the whole texture upright (a jersey on each side of a torso).</summary>
    public static UnitMesh Box()
    {
        var b = new Builder();
        Walls(b);
        Face(b, Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ);
        Face(b, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        return b.Build();
    }

    // the cube's four upright faces; each face: normal, right and up directions as seen from outside
    private static void Walls(Builder b)
    {
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
    }

    /// <summary>
    /// The cube with only some stretches of its top: those across it between <c>From</c> and <c>To</c> along z (or
    /// along x without <paramref name="alongZ"/>), whole across the other way, and a strip <paramref name="edge"/>
    /// wide along the two edges the left-out stretches reach, so a grazing view under what lies on the top there
    /// still meets the top. The strips overlap the stretches in the same plane, so no crack opens between them.
    /// </summary>
    public static UnitMesh BoxWithTop(IReadOnlyList<(float From, float To)> kept, bool alongZ, float edge)
    {
        var b = new Builder();
        Walls(b);
        Face(b, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ);
        foreach (var (from, to) in kept) Top(b, alongZ ? (-0.5f, 0.5f, from, to) : (from, to, -0.5f, 0.5f));
        if (edge > 0)
        {
            var e = MathF.Min(edge, 0.5f);
            Top(b, alongZ ? (-0.5f, -0.5f + e, -0.5f, 0.5f) : (-0.5f, 0.5f, -0.5f, -0.5f + e));
            Top(b, alongZ ? (0.5f - e, 0.5f, -0.5f, 0.5f) : (-0.5f, 0.5f, 0.5f - e, 0.5f));
        }
        return b.Build();

        // a piece of the top face with the face's own texture mapping: u runs against x, v along z
        static void Top(Builder b, (float X0, float X1, float Z0, float Z1) r) =>
            b.Quad(new(r.X0, 0.5f, r.Z0), new(r.X1, 0.5f, r.Z0), new(r.X1, 0.5f, r.Z1), new(r.X0, 0.5f, r.Z1), Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY,
                new(0.5f - r.X0, 0.5f + r.Z0), new(0.5f - r.X1, 0.5f + r.Z0), new(0.5f - r.X1, 0.5f + r.Z1), new(0.5f - r.X0, 0.5f + r.Z1));
    }

    private static void Face(Builder b, Vector3 n, Vector3 right, Vector3 up)
    {
        var c = n * 0.5f;
        var r = right * 0.5f;
        var u = up * 0.5f;
        b.Quad(c - r - u, c + r - u, c + r + u, c - r + u, n, n, n, n,
            new(0, 1), new(1, 1), new(1, 0), new(0, 0));
    }

    /// <summary>A sphere of diameter 1; u wraps around y, v runs from the top.</summary>
    public static UnitMesh Sphere(int rings = 10, int slices = 16)
    {
        var b = new Builder();
        for (var r = 0; r < rings; r++)
        {
            var t0 = MathF.PI * r / rings;
            var t1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < slices; s++)
            {
                var p0 = 2 * MathF.PI * s / slices;
                var p1 = 2 * MathF.PI * (s + 1) / slices;
                var a = Dir(t0, p0); var bb = Dir(t0, p1); var c = Dir(t1, p1); var d = Dir(t1, p0);
                var ua = new Vector2((float)s / slices, (float)r / rings);
                var uc = new Vector2((float)(s + 1) / slices, (float)(r + 1) / rings);
                b.Quad(d * 0.5f, c * 0.5f, bb * 0.5f, a * 0.5f, d, c, bb, a,
                    new(ua.X, uc.Y), uc, new(uc.X, ua.Y), ua);
            }
        }
        return b.Build();

        static Vector3 Dir(float theta, float phi) => new(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
    }

    /// <summary>A cylinder of diameter 1 from y -0.5 to 0.5 with caps; with <paramref name="caps"/> false, the tube only.</summary>
    public static UnitMesh Cylinder(int slices = 16, bool caps = true)
    {
        var b = new Builder();
        for (var s = 0; s < slices; s++)
        {
            var p0 = 2 * MathF.PI * s / slices;
            var p1 = 2 * MathF.PI * (s + 1) / slices;
            var n0 = new Vector3(MathF.Sin(p0), 0, MathF.Cos(p0));
            var n1 = new Vector3(MathF.Sin(p1), 0, MathF.Cos(p1));
            var lo0 = n0 * 0.5f - Vector3.UnitY * 0.5f; var lo1 = n1 * 0.5f - Vector3.UnitY * 0.5f;
            var hi0 = lo0 + Vector3.UnitY; var hi1 = lo1 + Vector3.UnitY;
            float u0 = (float)s / slices, u1 = (float)(s + 1) / slices;
            b.Quad(lo0, lo1, hi1, hi0, n0, n1, n1, n0, new(u0, 1), new(u1, 1), new(u1, 0), new(u0, 0));
            if (!caps) continue;
            b.Tri(Vector3.UnitY * 0.5f, hi0, hi1, Vector3.UnitY, new(0.5f, 0.5f), new(0.5f + n0.X / 2, 0.5f + n0.Z / 2), new(0.5f + n1.X / 2, 0.5f + n1.Z / 2));
            b.Tri(-Vector3.UnitY * 0.5f, lo1, lo0, -Vector3.UnitY, new(0.5f, 0.5f), new(0.5f + n1.X / 2, 0.5f + n1.Z / 2), new(0.5f + n0.X / 2, 0.5f + n0.Z / 2));
        }
        return b.Build();
    }

    /// <summary>A flat disc of diameter 1 in the XZ plane, facing +y, texture mapped across it.</summary>
    public static UnitMesh Disc(int slices = 28)
    {
        var b = new Builder();
        for (var s = 0; s < slices; s++)
        {
            var p0 = 2 * MathF.PI * s / slices;
            var p1 = 2 * MathF.PI * (s + 1) / slices;
            var a = new Vector3(MathF.Sin(p0), 0, MathF.Cos(p0)) * 0.5f;
            var c = new Vector3(MathF.Sin(p1), 0, MathF.Cos(p1)) * 0.5f;
            b.Tri(Vector3.Zero, a, c, Vector3.UnitY, new(0.5f, 0.5f), new(0.5f + a.X, 0.5f + a.Z), new(0.5f + c.X, 0.5f + c.Z));
        }
        return b.Build();
    }

    /// <summary>A 1x1 square in the XZ plane facing +y (ground decals, shadows).</summary>
    public static UnitMesh Plane()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f),
            Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return b.Build();
    }

    /// <summary>A 1x1 square in the XY plane facing -z, upright texture (pictures, boards).</summary>
    public static UnitMesh Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        b.Quad(new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), n, n, n, n,
            new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        return b.Build();
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _p = new(), _n = new();
        private readonly List<Vector2> _uv = new();

        /// <summary>Counter-clockwise a-b-c-d seen from the front, in the game's axes.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd,
            Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            Add(a, na, ua); Add(b, nb, ub); Add(c, nc, uc);
            Add(a, na, ua); Add(c, nc, uc); Add(d, nd, ud);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            Add(a, n, ua); Add(b, n, ub); Add(c, n, uc);
        }

        private void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p);
            _n.Add(n);
            _uv.Add(uv);
        }

        /// <summary>
        /// Puts every triangle in one winding: clockwise by the right-hand rule in the game's axes, which the mirror
        /// into drawing coordinates turns into OpenGL's counter-clockwise front faces.
        /// </summary>
        public UnitMesh Build()
        {
            for (var t = 0; t < _p.Count; t += 3)
            {
                var face = Vector3.Cross(_p[t + 1] - _p[t], _p[t + 2] - _p[t]);
                if (Vector3.Dot(face, _n[t] + _n[t + 1] + _n[t + 2]) <= 0) continue;
                (_p[t + 1], _p[t + 2]) = (_p[t + 2], _p[t + 1]);
                (_n[t + 1], _n[t + 2]) = (_n[t + 2], _n[t + 1]);
                (_uv[t + 1], _uv[t + 2]) = (_uv[t + 2], _uv[t + 1]);
            }
            return new(_p, _n, _uv);
        }
    }
}
