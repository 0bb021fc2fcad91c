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
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _white;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Raylib.UnloadShader(Shader);
    }
}
