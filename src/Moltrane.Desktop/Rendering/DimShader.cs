using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Raylib's own shader for shapes, pictures and text with the see-through UI folded in as a last step (see
/// <see cref="Underlay"/>): what is drawn under the UI outside the world's lit meshes (the sky, nets, particles,
/// name plates) goes through it while there is something to fold; the world's lit shader does the same through
/// <see cref="WorldMeshes.SetUnderlay"/>. Main thread only.
/// </summary>
public sealed class DimShader : IDisposable
{
    private const string Fragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        {{Underlay.Glsl}}
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec4 t = underlayTerms();
            finalColor = vec4(c.rgb * t.a + t.rgb, c.a);
        }
        """;

    private readonly Shader _shader;
    private readonly Underlay.Uniforms _uniforms;
    private bool _on;

    public DimShader()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _uniforms = new Underlay.Uniforms(_shader);
    }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>Draws what follows (until <see cref="End"/>) under the UI that <paramref name="underlay"/> folds.</summary>
    public void Begin(Underlay underlay)
    {
        _uniforms.Apply(underlay);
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
