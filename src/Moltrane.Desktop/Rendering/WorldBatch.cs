using System.Numerics;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Collects every shape of a frame into two dynamic meshes, the solid and the see-through, textured from one
/// <see cref="ShapeAtlas"/>, so the world costs two draw calls however many shapes the scene has. Vertices are
/// transformed on the CPU into drawing coordinates (through <see cref="Handedness"/>); the lit shader shades them,
/// and a vertex with no normal is drawn unlit. Main thread only.
/// </summary>
public sealed unsafe class WorldBatch(ShapeAtlas atlas) : IDisposable
{
    private readonly Group _solid = new();
    private readonly Group _seeThrough = new();

    public int VerticesLastFrame { get; private set; }
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>The eye in game coordinates, for dropping triangles that face away from it. Set once per frame.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>
    /// Adds a unit primitive placed by a game-space model matrix (row-vector form). Triangles facing away from
    /// <see cref="Eye"/> are left out: closed shapes lose their hidden half, flat ones drawn both ways keep one side.
    /// </summary>
    /// <param name="picture">The picture's slot in the atlas (<see cref="ShapeAtlas.Slot"/>).</param>
    public void Add(UnitMesh unit, in Matrix4x4 model, Color colour, Vector4 picture, bool unlit, bool transparent)
    {
        var g = transparent ? _seeThrough : _solid;
        var n = unit.Count;
        g.Reserve(n);
        var packed = (uint)(colour.R | colour.G << 8 | colour.B << 16 | colour.A << 24);
        var nrm = unit.Normals;
        var uv = unit.Uvs;
        var flat = unit.Flat;
        var of = unit.CornerOf;
        // each distinct corner is placed once: a box's 36 entries share 8
        var corners = unit.Corners;
        Span<Vector3> placed = corners.Length <= 512 ? stackalloc Vector3[corners.Length] : new Vector3[corners.Length];
        for (var k = 0; k < corners.Length; k++) placed[k] = Vector3.Transform(corners[k], model);
        var eye = Eye;
        var i = g.Count;
        for (var t = 0; t < n; t += 3)
        {
            var a = placed[of[t]];
            var b = placed[of[t + 1]];
            var c = placed[of[t + 2]];
            // unit meshes wind clockwise by the right-hand rule, so this cross product points into the shape
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a - eye) <= 0) continue;
            var na = Normal(nrm[t], model, unlit);
            var flatFace = flat[t / 3];
            Put(g, i, a, na, uv[t], packed, picture);
            Put(g, i + 1, b, flatFace ? na : Normal(nrm[t + 1], model, unlit), uv[t + 1], packed, picture);
            Put(g, i + 2, c, flatFace ? na : Normal(nrm[t + 2], model, unlit), uv[t + 2], packed, picture);
            i += 3;
        }
        g.Count = i;
    }

    // a vertex's normal in game coordinates, or none for an unlit one
    private static Vector3 Normal(Vector3 n, in Matrix4x4 m, bool unlit)
    {
        if (unlit) return Vector3.Zero;
        var wn = Vector3.TransformNormal(n, m);
        var len = wn.Length();
        return len > 1e-8f ? wn / len : Vector3.UnitY;
    }

    private static void Put(Group g, int i, Vector3 wp, Vector3 wn, Vector2 uv, uint colour, Vector4 picture)
    {
        g.Positions[i] = new Vector3(-wp.X, wp.Y, wp.Z); // Handedness.Point, inlined on this hot path
        g.Normals[i] = new Vector3(-wn.X, wn.Y, wn.Z);
        g.Uvs[i] = new Vector2(picture.X + uv.X * picture.Z, picture.Y + uv.Y * picture.W);
        g.Colours[i] = colour;
    }

    /// <summary>
    /// Maps the v coordinates of what this frame added so far onto a grown atlas (see <see cref="ShapeAtlas.Grown"/>):
    /// every v is an atlas row over the atlas's height, so one factor serves them all.
    /// </summary>
    public void RescaleV(float factor)
    {
        foreach (var g in (ReadOnlySpan<Group>)[_solid, _seeThrough])
            for (var i = 0; i < g.Count; i++)
                g.Uvs[i].Y *= factor;
    }

    /// <summary>Draws the solid shapes.</summary>
    public void DrawOpaque(WorldMeshes meshes) => Draw(_solid, meshes);

    /// <summary>Starts a frame: forgets what the last one added (also when that frame was cut short by an error).</summary>
    public void Begin()
    {
        _solid.Count = 0;
        _seeThrough.Count = 0;
    }

    /// <summary>Draws the see-through shapes (the caller turns depth writes off).</summary>
    public void DrawTransparent(WorldMeshes meshes)
    {
        Draw(_seeThrough, meshes);
        VerticesLastFrame = _solid.Count + _seeThrough.Count;
        DrawCallsLastFrame = (_solid.Count > 0 ? 1 : 0) + (_seeThrough.Count > 0 ? 1 : 0);
    }

    private void Draw(Group g, WorldMeshes meshes)
    {
        if (g.Count == 0) return;
        g.Upload();
        var mesh = g.Mesh;
        mesh.VertexCount = g.Count;
        mesh.TriangleCount = g.Count / 3;
        meshes.Draw(mesh, new Color(255, 255, 255, 255), atlas.Texture);
    }

    public void Dispose()
    {
        _solid.Dispose();
        _seeThrough.Dispose();
    }

    private sealed class Group : IDisposable
    {
        public Vector3[] Positions = new Vector3[1024];
        public Vector3[] Normals = new Vector3[1024];
        public Vector2[] Uvs = new Vector2[1024];
        public uint[] Colours = new uint[1024];
        public int Count;
        public Mesh Mesh;
        private int _gpuCapacity;

        public void Reserve(int more)
        {
            var need = Count + more;
            if (need <= Positions.Length) return;
            var cap = Math.Max(need, Positions.Length * 2);
            Array.Resize(ref Positions, cap);
            Array.Resize(ref Normals, cap);
            Array.Resize(ref Uvs, cap);
            Array.Resize(ref Colours, cap);
        }

        public void Upload()
        {
            if (Count > _gpuCapacity) Recreate(Math.Max(Count, Positions.Length));
            fixed (Vector3* p = Positions) Raylib.UpdateMeshBuffer(Mesh, 0, p, Count * 12, 0);
            fixed (Vector2* t = Uvs) Raylib.UpdateMeshBuffer(Mesh, 1, t, Count * 8, 0);
            fixed (Vector3* n = Normals) Raylib.UpdateMeshBuffer(Mesh, 2, n, Count * 12, 0);
            fixed (uint* c = Colours) Raylib.UpdateMeshBuffer(Mesh, 3, c, Count * 4, 0);
        }

        private void Recreate(int capacity)
        {
            if (_gpuCapacity > 0) Raylib.UnloadMesh(Mesh);
            var m = new Mesh { VertexCount = capacity, TriangleCount = capacity / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(capacity * 12));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(capacity * 8));
            m.Normals = (float*)Raylib.MemAlloc((uint)(capacity * 12));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(capacity * 4));
            Raylib.UploadMesh(ref m, true);
            Mesh = m;
            _gpuCapacity = capacity;
        }

        public void Dispose()
        {
            if (_gpuCapacity > 0) Raylib.UnloadMesh(Mesh);
            _gpuCapacity = 0;
        }
    }
}
