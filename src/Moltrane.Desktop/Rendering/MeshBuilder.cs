/*
 * Gathers coloured triangles in game coordinates on the CPU and turns them into one raylib mesh in
 * drawing coordinates. Quad splits into two Tri calls, and Tri appends three vertices to four
 * lists that share one index per vertex. Upload walks those lists, mirrors x through Handedness
 * and hands the arrays to the GL. It leaves the lists filled, so a second call makes another mesh
 * holding the earlier triangles too.
 */
using System.Numerics;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>Collects triangles with normals, texture coordinates and vertex colours, then uploads them as one mesh.</summary>
public sealed unsafe class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    /// <summary>
    /// One colour per vertex, red in the lowest byte and alpha in the highest.
    /// </summary>
    private readonly List<uint> _col = new();

    public int VertexCount => _pos.Count;

    /// <summary>A quad a-b-c-d (counter-clockwise seen from the front) as two triangles, one normal and colour.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvC, Color color)
    {
        // The picture is axis-aligned on the quad: with uvA (0, 0) and uvC (1, 1), b gets (1, 0)
        // and d gets (0, 1).
        var uvB = new Vector2(uvC.X, uvA.Y);
        var uvD = new Vector2(uvA.X, uvC.Y);
        Tri(a, b, c, normal, uvA, uvB, uvC, color);
        Tri(a, c, d, normal, uvA, uvC, uvD, color);
    }

    /// <summary>
    /// Adds three entries to every list, which keeps them equally long and the vertex count a
    /// multiple of three. Vertices are not shared between triangles, and the normal is stored as
    /// given; LitShader draws a zero one unlit.
    /// </summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc, Color color)
    {
        var packed = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nrm.Add(n); _nrm.Add(n); _nrm.Add(n);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        _col.Add(packed); _col.Add(packed); _col.Add(packed);
    }

    /// <summary>Copies the triangles into raylib-owned memory and uploads them (an empty mesh when there are none).</summary>
    public Mesh Upload()
    {
        var n = _pos.Count;
        if (n == 0) return default;
        var mesh = new Mesh { VertexCount = n, TriangleCount = n / 3 };
        // These arrays come from raylib's allocator because raylib's UnloadMesh frees them with
        // its own.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (var i = 0; i < n; i++)
        {
            var p = Handedness.Point(_pos[i]);
            var q = Handedness.Direction(_nrm[i]);
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
            mesh.TexCoords[i * 2] = _uv[i].X; mesh.TexCoords[i * 2 + 1] = _uv[i].Y;
            var c = _col[i];
            // Unpacks lowest byte first, giving the R, G, B, A order raylib expects: 0x04030201
            // becomes 1, 2, 3, 4.
            mesh.Colors[i * 4] = (byte)c; mesh.Colors[i * 4 + 1] = (byte)(c >> 8);
            mesh.Colors[i * 4 + 2] = (byte)(c >> 16); mesh.Colors[i * 4 + 3] = (byte)(c >> 24);
        }
        // Needs the window's GL context; passed by ref so raylib can write the buffer ids into the
        // mesh returned.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
