namespace Moltrane.Desktop.Rendering;

/// <summary>
/// GLSL of the world shader: one directional sun, a sky/ground ambient and a little distance haze. Every world
/// mesh is already in drawing coordinates (the batch transforms on the CPU). The light is worked out per vertex:
/// the shapes are boxes with flat faces and small rounded parts, where that looks the same as per pixel, and a
/// software rasteriser then sets up fewer values per triangle and shades each pixel with less work. The haze is
/// per pixel, from the depth, so the huge quads of the surround fade right.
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
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            // a vertex without a normal asks to be drawn unlit (pitch lines, glows)
            float len2 = dot(vertexNormal, vertexNormal);
            vec3 n = vertexNormal * inversesqrt(max(len2, 1e-6));
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * sun;
            light = mix(light, vec3(1.0), max(unlit, 1.0 - step(0.2, len2)));
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * light, base.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 hazeColor;
        uniform vec2 hazeRange;
        uniform vec4 dim;
        uniform vec4 backing;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            // backing: a colour (lit, alpha 1) that shows through a picture's see-through parts, drawing it as one
            // solid layer; (0, 0, 0, 0) leaves the picture as it is. No branch: a few operations in every fragment.
            c = vec4(mix(backing.rgb, c.rgb, max(c.a, 1.0 - backing.a)), max(c.a, backing.a));
            // haze by the depth in view (1 / w), close to the distance at these angles and free per pixel
            float d = 1.0 / gl_FragCoord.w;
            float haze = clamp((d - hazeRange.x) / (hazeRange.y - hazeRange.x), 0.0, 1.0) * 0.55;
            // dim: a colour over the whole window folded in (see DimShader), (0, 0, 0, 1) without one; after the
            // clamp the framebuffer would do, since a bright sunlit face goes past 1
            finalColor = vec4(clamp(mix(c.rgb, hazeColor, haze), 0.0, 1.0) * dim.a + dim.rgb, c.a);
        }
        """;
}
