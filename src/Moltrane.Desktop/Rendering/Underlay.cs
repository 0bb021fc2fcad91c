using System.Numerics;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The see-through UI colours folded into the drawing under the UI instead of shaded over it: a dim over the whole
/// window, and up to <see cref="MaxRects"/> window rectangles where a see-through panel is the first UI drawn. A
/// colour over what lies under it is colour × a + under × (1 − a), linear in what is under it, so each region
/// keeps one pair of terms (added colour, what is left of the colour under it) and the world's shaders finish
/// every fragment with them. The UI then leaves those rectangles out of its panels. Filled by the renderer once a
/// frame, main thread.
/// </summary>
public sealed class Underlay
{
    /// <summary>
    /// Rectangles the shaders test each fragment against. Each costs every fragment under the UI a test, so only the
    /// largest few are worth it: on a software GL two cost about nothing and eight made the whole frame half as slow
    /// again (they are no longer unrolled into plain tests).
    /// </summary>
    public const int MaxRects = 2;

    /// <summary>Terms of the dim, (0, 0, 0, 1) without one.</summary>
    public Vector4 Dim { get; private set; } = None;

    /// <summary>Rectangles in GL window coordinates (x0, y0, x1, y1; y up, whole pixels), and their terms.</summary>
    public readonly Vector4[] Rects = new Vector4[MaxRects];
    public readonly Vector4[] Terms = new Vector4[MaxRects];
    public int Count { get; private set; }

    public static readonly Vector4 None = new(0, 0, 0, 1);

    public bool IsEmpty => Count == 0 && Dim == None;

    /// <summary>The terms of a colour (straight alpha) laid over what <paramref name="under"/> already gives.</summary>
    public static Vector4 Over(Vector4 under, Color colour)
    {
        var a = colour.A / 255f;
        var c = new Vector3(colour.R, colour.G, colour.B) / 255f * a;
        return new Vector4(new Vector3(under.X, under.Y, under.Z) * (1 - a) + c, under.W * (1 - a));
    }

    public void Set(Color? dim, IReadOnlyList<(Rectangle Px, Color Tint)> panels, int windowHeight)
    {
        Dim = dim is { } d ? Over(None, d) : None;
        Count = 0;
        foreach (var (px, tint) in panels)
        {
            if (Count == MaxRects) break;
            var r = new Vector4(px.X, windowHeight - px.Y - px.Height, px.X + px.Width, windowHeight - px.Y);
            Rects[Count] = r;
            Terms[Count] = Over(Dim, tint);
            Count++;
        }
        // the rest never hold a pixel
        for (var i = Count; i < MaxRects; i++) Rects[i] = Terms[i] = Vector4.Zero;
    }

    public void Clear()
    {
        Dim = None;
        Count = 0;
        Array.Clear(Rects);
        Array.Clear(Terms);
    }

    /// <summary>
    /// GLSL for a fragment shader: the terms of the fragment's pixel. Rectangles of different panels never overlap (two
    /// of one panel have the same terms), so any that holds the pixel is the one.
    /// </summary>
    public const string Glsl = """
        uniform vec4 dim;
        uniform vec4 underRects[2];
        uniform vec4 underTerms[2];
        vec4 underlayTerms()
        {
            vec4 t = dim;
            vec2 p = gl_FragCoord.xy;
            for (int i = 0; i < 2; i++)
            {
                vec4 r = underRects[i];
                if (p.x >= r.x && p.y >= r.y && p.x < r.z && p.y < r.w) t = underTerms[i];
            }
            return t;
        }
        """;

    /// <summary>The uniforms of <see cref="Glsl"/> in one shader.</summary>
    public sealed class Uniforms(Shader shader)
    {
        private readonly int _dim = Raylib.GetShaderLocation(shader, "dim");
        private readonly int _rects = Raylib.GetShaderLocation(shader, "underRects");
        private readonly int _terms = Raylib.GetShaderLocation(shader, "underTerms");
        private readonly Vector4[] _lastRects = new Vector4[MaxRects], _lastTerms = new Vector4[MaxRects];
        private Vector4 _lastDim = new(-1);

        /// <summary>Sends what changed since the last frame (a software GL copies its constants again after each change).</summary>
        public void Apply(Underlay u)
        {
            if (u.Dim != _lastDim)
            {
                Raylib.SetShaderValue(shader, _dim, u.Dim, ShaderUniformDataType.Vec4);
                _lastDim = u.Dim;
            }
            if (!u.Rects.AsSpan().SequenceEqual(_lastRects))
            {
                Raylib.SetShaderValueV(shader, _rects, u.Rects, ShaderUniformDataType.Vec4, MaxRects);
                u.Rects.CopyTo(_lastRects, 0);
            }
            if (!u.Terms.AsSpan().SequenceEqual(_lastTerms))
            {
                Raylib.SetShaderValueV(shader, _terms, u.Terms, ShaderUniformDataType.Vec4, MaxRects);
                u.Terms.CopyTo(_lastTerms, 0);
            }
        }
    }
}
