namespace Moltrane.Desktop.Rendering;

/// <summary>
/// GLSL of the world shader: one directional sun, a sky/ground ambient and a little distance haze. Every world
/// mesh is already in drawing coordinates (the batch transforms on the CPU), so the vertex stage only projects.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 hazeColor;
        uniform vec2 hazeRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // a vertex without a normal asks to be drawn unlit (pitch lines, glows)
            float len2 = dot(fragNormal, fragNormal);
            vec3 n = fragNormal * inversesqrt(max(len2, 1e-6));
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = albedo.rgb * (ambient + sunColor * sun);
            lit = mix(lit, albedo.rgb, max(unlit, 1.0 - step(0.2, len2)));
            float d = length(fragPosition - viewPosition);
            float haze = clamp((d - hazeRange.x) / (hazeRange.y - hazeRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, hazeColor, haze * 0.55), albedo.a);
        }
        """;
}
