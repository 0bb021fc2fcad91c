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
    private readonly int _locUnlit, _locSun, _locSunColor, _locSky, _locGround, _locHaze, _locHazeRange, _locDim;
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
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // a sun from high behind the near touchline, slightly warm, and a bright sky fill: a clear afternoon
        var sun = Vector3.Normalize(Handedness.Direction(new Vector3(0.35f, -1.0f, 0.45f)));
        SetVec3(_locSun, sun);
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

    /// <summary>0 a clear afternoon, 1 a grey rainy day: the sun dims and the sky's fill goes flat and cool.</summary>
    public void SetOvercast(float overcast)
    {
        overcast = Math.Clamp(overcast, 0, 1);
        if (overcast == _overcast) return;
        _overcast = overcast;
        SetVec3(_locSunColor, Vector3.Lerp(new Vector3(0.62f, 0.60f, 0.55f), new Vector3(0.30f, 0.31f, 0.33f), overcast));
        SetVec3(_locSky, Vector3.Lerp(new Vector3(0.62f, 0.66f, 0.72f), new Vector3(0.70f, 0.72f, 0.76f), overcast));
        SetVec3(_locGround, Vector3.Lerp(new Vector3(0.42f, 0.42f, 0.40f), new Vector3(0.46f, 0.47f, 0.48f), overcast));
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Per frame: the haze colour and distances.</summary>
    public void BeginFrame(Vector3 hazeColor, float hazeNear, float hazeFar)
    {
        SetVec3(_locHaze, hazeColor);
        Raylib.SetShaderValue(Shader, _locHazeRange, new Vector2(hazeNear, MathF.Max(hazeFar, hazeNear + 1)), ShaderUniformDataType.Vec2);
    }

    public void Draw(Mesh mesh, Color color, Texture2D? texture = null, bool unlit = false)
    {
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
