using System.Numerics;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The GPU side of the world: the lit shader and one material. <see cref="Draw"/> takes a mesh already in drawing
/// coordinates (nothing is placed by a model matrix).
/// </summary>
public sealed unsafe class WorldMeshes : IDisposable
{
    public Shader Shader { get; }

    private Material _material;
    private readonly Texture2D _white;
    private readonly int _locUnlit, _locSun, _locSunColor, _locSky, _locGround, _locHaze, _locHazeRange, _locDim, _locBacking;
    private float _unlit = -1;

    public WorldMeshes()
    {
        Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        _locSun = Raylib.GetShaderLocation(Shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locSky = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _locGround = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _locHaze = Raylib.GetShaderLocation(Shader, "hazeColor");
        _locHazeRange = Raylib.GetShaderLocation(Shader, "hazeRange");
        _locDim = Raylib.GetShaderLocation(Shader, "dim");
        _locBacking = Raylib.GetShaderLocation(Shader, "backing");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // a sun from high behind the near touchline, slightly warm, and a bright sky fill: a clear afternoon
        _sun = Vector3.Normalize(Handedness.Direction(new Vector3(0.35f, -1.0f, 0.45f)));
        SetVec3(_locSun, _sun);
        SetOvercast(0);
        SetDim(NoDim);
    }

    private static readonly Vector4 NoDim = new(0, 0, 0, 1);
    private Vector4 _dim = new(-1);

    /// <summary>A colour over the whole window to fold into the world's (<see cref="DimShader.Terms"/>), or none.</summary>
    public void SetDim(Vector4? terms)
    {
        var t = terms ?? NoDim;
        if (t == _dim) return;
        _dim = t;
        Raylib.SetShaderValue(Shader, _locDim, t, ShaderUniformDataType.Vec4);
    }

    private float _overcast = -1;
    private readonly Vector3 _sun;
    private Vector3 _sunColour, _skyAmbient, _groundAmbient;
    private Vector4 _backing = new(-1);

    /// <summary>0 a clear afternoon, 1 a grey rainy day: the sun dims and the sky's fill goes flat and cool.</summary>
    public void SetOvercast(float overcast)
    {
        overcast = Math.Clamp(overcast, 0, 1);
        if (overcast == _overcast) return;
        _overcast = overcast;
        _sunColour = Vector3.Lerp(new Vector3(0.62f, 0.60f, 0.55f), new Vector3(0.30f, 0.31f, 0.33f), overcast);
        _skyAmbient = Vector3.Lerp(new Vector3(0.62f, 0.66f, 0.72f), new Vector3(0.70f, 0.72f, 0.76f), overcast);
        _groundAmbient = Vector3.Lerp(new Vector3(0.42f, 0.42f, 0.40f), new Vector3(0.46f, 0.47f, 0.48f), overcast);
        SetVec3(_locSunColor, _sunColour);
        SetVec3(_locSky, _skyAmbient);
        SetVec3(_locGround, _groundAmbient);
    }

    /// <summary>A colour as the lit shader shades a face with that normal (drawing coordinates), before the haze.</summary>
    public Vector3 Lit(Color colour, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        var light = Vector3.Lerp(_groundAmbient, _skyAmbient, n.Y * 0.5f + 0.5f) + _sunColour * MathF.Max(Vector3.Dot(n, -_sun), 0);
        return new Vector3(colour.R, colour.G, colour.B) / 255f * light;
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Per frame: the haze colour and distances.</summary>
    public void BeginFrame(Vector3 hazeColor, float hazeNear, float hazeFar)
    {
        SetVec3(_locHaze, hazeColor);
        Raylib.SetShaderValue(Shader, _locHazeRange, new Vector2(hazeNear, MathF.Max(hazeFar, hazeNear + 1)), ShaderUniformDataType.Vec2);
    }

    // a run of draws (BeginRun): whether the shader's state is set for it, and the diffuse colour it holds
    private bool _run, _runBound;
    private Color _runColour;

    /// <summary>
    /// Starts a run of <see cref="Draw"/> calls that keep the shader bound, with its matrices and its sampler set once
    /// and its colour set again only when it changes, until <see cref="EndRun"/>. Raylib's DrawMesh binds the
    /// shader, uploads its uniforms and binds the picture for every mesh and unbinds all of it after, and the software
    /// GL then works the shader's state out again for the next draw, on the main thread. Nothing may go through
    /// raylib's own batch (shapes, text, rectangles) or change the matrices while a run is open.
    /// </summary>
    public void BeginRun()
    {
        _run = IsValid;
        _runBound = false;
    }

    /// <summary>Ends a run: unbinds what its draws left bound, as DrawMesh does after every draw.</summary>
    public void EndRun()
    {
        if (_run && _runBound)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
            Rlgl.DisableShader();
        }
        _run = false;
        _runBound = false;
    }

    // What DrawMesh sets for every draw, once: the shader, its sampler and its model-view-projection matrix, worked
    // out by raylib's own functions from its current matrices and a model matrix of identity, so it is the same matrix.
    private void BindRun()
    {
        Rlgl.EnableShader(Shader.Id);
        var model = Raymath.MatrixMultiply(Matrix4x4.Identity, Rlgl.GetMatrixTransform());
        var modelView = Raymath.MatrixMultiply(model, Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
        var unit = 0;
        Rlgl.SetUniform(Shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        _runBound = true;
        SetDiffuse(new Color(255, 255, 255, 255));
    }

    private void SetDiffuse(Color c)
    {
        _runColour = c;
        var loc = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc < 0) return;
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <param name="backing">A colour (already lit) that shows through the texture's see-through parts, drawing the mesh as one solid layer.</param>
    public void Draw(Mesh mesh, Color color, Texture2D? texture = null, bool unlit = false, Vector3? backing = null)
    {
        var b = backing is { } colour ? new Vector4(colour, 1) : Vector4.Zero;
        if (b != _backing)
        {
            Raylib.SetShaderValue(Shader, _locBacking, b, ShaderUniformDataType.Vec4);
            _backing = b;
        }
        var u = unlit ? 1f : 0f;
        if (u != _unlit)
        {
            Raylib.SetShaderValue(Shader, _locUnlit, u, ShaderUniformDataType.Float);
            _unlit = u;
        }
        if (_run && mesh.Indices == null && mesh.VaoId != 0)
        {
            if (!_runBound) BindRun();
            // by its bytes: raylib's colour has no typed equality, and Equals would box both
            if (color.R != _runColour.R || color.G != _runColour.G || color.B != _runColour.B || color.A != _runColour.A) SetDiffuse(color);
            // bound again each time, at no cost to the GL when unchanged: a picture uploaded between two draws of the
            // run (the shape atlas takes new pictures as shapes are batched) leaves another texture bound
            Rlgl.EnableShader(Shader.Id);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture((texture ?? _white).Id);
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
            return;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        // DrawMesh (an indexed mesh, none of the world's, or outside a run) leaves nothing bound: a run binds again
        _runBound = false;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Raylib.UnloadShader(Shader);
    }
}
