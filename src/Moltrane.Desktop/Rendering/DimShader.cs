using System.Numerics;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// A see-through colour laid over the whole window, folded into the drawing under it instead: every colour drawn
/// becomes colour × (1 − a) + dim × a. Blending mixes colours linearly, so the world drawn this way ends up as it
/// would under the dim drawn on top. This is raylib's own shader for shapes, pictures and text with that last
/// step; the world's lit shader does the same through <see cref="WorldMeshes.SetDim"/>. Main thread only.
/// </summary>
public sealed class DimShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 dim;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * dim.a + dim.rgb, c.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _locDim;
    private bool _on;

    public DimShader()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _locDim = Raylib.GetShaderLocation(_shader, "dim");
    }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>The shader's form of a dim colour: its colour times its alpha, and what is left of the colour under it.</summary>
    public static Vector4 Terms(Color dim)
    {
        var a = dim.A / 255f;
        return new Vector4(dim.R / 255f * a, dim.G / 255f * a, dim.B / 255f * a, 1f - a);
    }

    /// <summary>Draws what follows (until <see cref="End"/>) under the dim.</summary>
    public void Begin(Vector4 terms)
    {
        Raylib.SetShaderValue(_shader, _locDim, terms, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_shader);
        _on = true;
    }

    public void End()
    {
        if (!_on) return;
        Raylib.EndShaderMode();
        _on = false;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
