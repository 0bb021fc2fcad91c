using System.Numerics;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Raylib_cs;
using Transform = Moltrane.Platform.Scenes.Transform;

namespace Moltrane.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>Height of the ground plane the shadows lie on.</summary>
    private const float GroundY = 0f;
    private const float NetCell = 0.22f;

    /// <summary>A goal net: drawn as a see-through grid of cords, not as a solid box.</summary>
    internal static bool IsNet(MeshShape s) => s.Role == ShapeRole.Net;

    /// <summary>A shadow on the ground (the players', the ball's, the goals'): drawn as a soft dark blob.</summary>
    internal static bool IsShadow(MeshShape s) => s.Role == ShapeRole.Shadow;

    private static readonly UnitMesh UnitBox = UnitMesh.Box();
    private static readonly UnitMesh UnitSphere = UnitMesh.Sphere();
    private static readonly UnitMesh UnitCylinder = UnitMesh.Cylinder();
    private static readonly UnitMesh UnitTube = UnitMesh.Cylinder(caps: false);
    private static readonly UnitMesh UnitDisc = UnitMesh.Disc();
    private static readonly UnitMesh UnitPlane = UnitMesh.Plane();
    private static readonly UnitMesh UnitQuad = UnitMesh.Quad();

    /// <summary>Where a shape is drawn: its world pose (interpolated, or a replay's) and its world scale.</summary>
    internal readonly record struct Pose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    }

    /// <summary>The pose to draw an object at: the scene's pose source (physics interpolation, a replay) or its transform.</summary>
    private Pose PoseOf(Transform t)
    {
        Vector3 p;
        Quaternion r;
        if (_poses != null) _poses.Get(t.GameObject, out p, out r);
        else (p, r) = (t.Position, t.Rotation);
        return new Pose(p, r, t.LossyScale);
    }

    /// <summary>Game-space model matrix of a shape's unit primitive scaled to <paramref name="size"/>.</summary>
    internal static Matrix4x4 ModelMatrix(in Pose t, Vector3 size, Vector3 offset, out Vector3 centre)
    {
        var rot = t.Rotation;
        var s = t.Scale;
        centre = t.Position + Vector3.Transform(offset * s, rot);
        var scale = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z));
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre);
    }

    private void AddShape(MeshShape s, in Pose t, bool transparent)
    {
        var ls = t.Scale;
        var centre = t.Position + Vector3.Transform(s.Offset * ls, t.Rotation);
        var extent = new Vector3(s.Size.X * ls.X, s.Size.Y * ls.Y, s.Size.Z * ls.Z);
        if (!InView(centre, extent.Length() * 0.5f + 0.05f)) return;
        var color = ToRl(s.Color);
        var tex = _atlas.Slot(s.Texture) ?? ShapeAtlas.White;
        var size = s.Size;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                _batch.Add(_pitchTop.MeshFor(s) ?? UnitBox, ModelMatrix(t, size, s.Offset, out _), color, tex, s.Unlit, transparent);
                break;
            case ShapeKind.Sphere:
                _batch.Add(UnitSphere, ModelMatrix(t, new Vector3(size.X), s.Offset, out _), color, tex, s.Unlit, transparent);
                break;
            case ShapeKind.Cylinder:
                _batch.Add(UnitCylinder, ModelMatrix(t, new Vector3(size.X, size.Y, size.X), s.Offset, out _), color, tex, s.Unlit, transparent);
                break;
            case ShapeKind.Capsule:
                var d = size.X;
                var body = MathF.Max(size.Y - d, 0);
                var half = new Vector3(0, body / 2, 0);
                _batch.Add(UnitTube, ModelMatrix(t, new Vector3(d, body, d), s.Offset, out _), color, tex, s.Unlit, transparent);
                _batch.Add(UnitSphere, ModelMatrix(t, new Vector3(d), s.Offset + half, out _), color, tex, s.Unlit, transparent);
                _batch.Add(UnitSphere, ModelMatrix(t, new Vector3(d), s.Offset - half, out _), color, tex, s.Unlit, transparent);
                break;
            case ShapeKind.Disc:
                // flat things are seen from both sides: add the back face too
                var md = ModelMatrix(t, new Vector3(size.X, 1, size.X), s.Offset, out _);
                _batch.Add(UnitDisc, md, color, tex, s.Unlit, transparent);
                _batch.Add(UnitDisc, Matrix4x4.CreateRotationX(MathF.PI) * md, color, tex, s.Unlit, transparent);
                break;
            case ShapeKind.Quad:
                var mq = ModelMatrix(t, new Vector3(size.X, size.Y, 1), s.Offset, out _);
                _batch.Add(UnitQuad, mq, color, tex, s.Unlit, transparent);
                _batch.Add(UnitQuad, Matrix4x4.CreateRotationY(MathF.PI) * mq, color, tex, s.Unlit, transparent);
                break;
        }
        if (s.CastShadow && s.Kind is not (ShapeKind.Disc or ShapeKind.Quad)) AddContactShadow(s, t);
    }

    /// <summary>The game's own flat shadow objects, as soft blobs of their colour (dark by default).</summary>
    private void AddShadow(MeshShape s, in Pose t)
    {
        var tex = _atlas.Slot(BuiltinTextures.Shadow) ?? ShapeAtlas.White;
        var c = s.Color;
        // a white or untinted shadow object still means "shadow": draw it dark
        if (c.R + c.G + c.B > 2.4f) c = new Moltrane.Platform.Color(0.05f, 0.08f, 0.06f, c.A >= 0.99f ? 0.45f : c.A);
        var lift = Matrix4x4.CreateTranslation(0, 0.003f, 0);
        if (s.Kind == ShapeKind.Quad && MathF.Abs(t.Forward.Y) > 0.5f)
        {
            // a quad the game turned to lie on the ground
            _batch.Add(UnitQuad, ModelMatrix(t, new Vector3(s.Size.X, s.Size.Y, 1), s.Offset, out _) * lift, ToRl(c), tex, unlit: true, transparent: true);
            return;
        }
        // an upright quad or a disc means a patch on the ground below it: its X by its Y (a disc: its diameter)
        var size = s.Kind == ShapeKind.Disc ? new Vector3(s.Size.X, 1, s.Size.X) : new Vector3(s.Size.X, 1, s.Size.Y > 0 ? s.Size.Y : s.Size.X);
        _batch.Add(UnitPlane, ModelMatrix(t, size, s.Offset, out _) * lift, ToRl(c), tex, unlit: true, transparent: true);
    }

    /// <summary>
    /// A faint contact shadow straight below small raised shapes (limbs, heads, the ball): it grounds them even
    /// where the game draws no shadow of its own, and fades as the shape rises.
    /// </summary>
    private void AddContactShadow(MeshShape s, in Pose t)
    {
        var ls = t.Scale;
        var footprint = MathF.Max(MathF.Abs(s.Size.X * ls.X), s.Kind == ShapeKind.Box ? MathF.Abs(s.Size.Z * ls.Z) : 0);
        var height = MathF.Abs(s.Size.Y * ls.Y);
        if (footprint > 3f || footprint < 0.02f || height < 0.15f && s.Kind == ShapeKind.Box) return;
        var centre = t.Position + Vector3.Transform(s.Offset * ls, t.Rotation);
        var lift = centre.Y - GroundY;
        if (lift < 0 || lift > 6f) return;
        var fade = 1f - lift / 6f;
        var radius = footprint * (1.1f + lift * 0.25f);
        var m = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(centre.X, GroundY + 0.004f, centre.Z);
        var a = (byte)(0.22f * fade * fade * 255);
        _batch.Add(UnitPlane, m, new Raylib_cs.Color((byte)10, (byte)22, (byte)12, a), _atlas.Slot(BuiltinTextures.Shadow) ?? ShapeAtlas.White, unlit: true, transparent: true);
    }

    /// <summary>One face of a goal net, in drawing coordinates, with how many cells it spans each way.</summary>
    private readonly record struct NetFace(Vector3 A, Vector3 B, Vector3 C, Vector3 D, float CellsU, float CellsV, Raylib_cs.Color Colour);

    /// <summary>Cords over every face of the net's box except the one facing the pitch centre (the goal mouth).</summary>
    private void AddNet(MeshShape s, in Pose t)
    {
        var ls = t.Scale;
        var half = new Vector3(MathF.Abs(s.Size.X * ls.X), MathF.Abs(s.Size.Y * ls.Y), MathF.Abs(s.Size.Z * ls.Z)) / 2;
        var rot = t.Rotation;
        var centre = t.Position + Vector3.Transform(s.Offset * ls, rot);
        if (!InView(centre, half.Length() + 0.05f)) return;
        var toPitch = new Vector3(-centre.X, 0, -centre.Z);
        if (toPitch.LengthSquared() > 1e-6f) toPitch = Vector3.Normalize(toPitch);
        var c = s.Color;
        var color = ToRl(c with { A = MathF.Min(c.A, 0.85f) });
        Span<Vector3> axes = [Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot)];
        Span<float> ext = [half.X, half.Y, half.Z];
        for (var axis = 0; axis < 3; axis++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var normal = axes[axis] * sign;
                if (Vector3.Dot(normal, toPitch) > 0.7f) continue;
                if (axis == 1 && sign < 0) continue; // no cords on the grass
                var faceCentre = centre + normal * ext[axis];
                var u = (axis + 1) % 3;
                var v = (axis + 2) % 3;
                var hu = axes[u] * ext[u];
                var hv = axes[v] * ext[v];
                _netFaces.Add(new NetFace(
                    Handedness.Point(faceCentre - hu - hv), Handedness.Point(faceCentre + hu - hv),
                    Handedness.Point(faceCentre + hu + hv), Handedness.Point(faceCentre - hu + hv),
                    MathF.Max(1, MathF.Round(ext[u] * 2 / NetCell)), MathF.Max(1, MathF.Round(ext[v] * 2 / NetCell)), color));
            }
    }

    /// <summary>
    /// The nets' faces as see-through quads tiled with <see cref="NetTexture"/>: a few quads however many cords,
    /// seen from both sides. Called with depth writes off, after the other see-through things.
    /// </summary>
    private void DrawNets()
    {
        if (_netFaces.Count == 0 || _netTexture.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_netTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var f in _netFaces)
        {
            Rlgl.Color4ub(f.Colour.R, f.Colour.G, f.Colour.B, f.Colour.A);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(f.A.X, f.A.Y, f.A.Z);
            Rlgl.TexCoord2f(f.CellsU, 0);
            Rlgl.Vertex3f(f.B.X, f.B.Y, f.B.Z);
            Rlgl.TexCoord2f(f.CellsU, f.CellsV);
            Rlgl.Vertex3f(f.C.X, f.C.Y, f.C.Z);
            Rlgl.TexCoord2f(0, f.CellsV);
            Rlgl.Vertex3f(f.D.X, f.D.Y, f.D.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
