using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// The jersey catalogue: 40 numbered designs (number 0 is Blue's own plain kit) and Red's own default jersey.
/// A jersey texture is square and is laid over each face of a figure's box torso, so every face reads as
/// the same shirt: the pattern fills the face, a collar band with a V notch runs along the top edge and a
/// hem along the bottom edge.
/// </summary>
public static class JerseyTextures
{
    public const int Count = 40;
    public const int Size = 128;
    public const int IconSize = 64;

    private static readonly Rgba32 White = new(248, 248, 248);
    private static readonly Rgba32 Black = new(34, 34, 40);
    private static readonly Rgba32 RedC = new(214, 32, 40);
    private static readonly Rgba32 Navy = new(22, 40, 96);
    private static readonly Rgba32 Royal = new(30, 80, 200);
    private static readonly Rgba32 Sky = new(110, 190, 240);
    private static readonly Rgba32 Green = new(20, 150, 70);
    private static readonly Rgba32 Yellow = new(255, 214, 20);
    private static readonly Rgba32 Orange = new(255, 128, 20);
    private static readonly Rgba32 Purple = new(110, 50, 170);
    private static readonly Rgba32 Maroon = new(124, 20, 44);
    private static readonly Rgba32 GoldC = new(230, 176, 40);
    private static readonly Rgba32 Teal = new(0, 150, 150);
    private static readonly Rgba32 Pink = new(250, 110, 170);
    private static readonly Rgba32 Lime = new(160, 220, 40);

    /// <summary>The designs of jerseys 0 to 39 (what <c>Blue_formalar</c> holds, and Red's from 1 on).</summary>
    public static readonly IReadOnlyList<JerseyDesign> Designs =
    [
        new(JerseyPattern.Plain, Palette.Blue, Palette.BlueDark, White),
        new(JerseyPattern.VerticalStripes, RedC, White, Black),
        new(JerseyPattern.Hoops, Green, White, Green),
        new(JerseyPattern.Halves, Navy, Sky, White),
        new(JerseyPattern.Sash, White, RedC, RedC),
        new(JerseyPattern.Chevron, Black, Yellow, Yellow),
        new(JerseyPattern.Quarters, Royal, White, Royal),
        new(JerseyPattern.VerticalStripes, Black, White, Black),
        new(JerseyPattern.Hoops, Navy, GoldC, GoldC),
        new(JerseyPattern.Sash, Black, Orange, Orange),
        new(JerseyPattern.Checkers, RedC, White, Navy),
        new(JerseyPattern.ChestBand, White, Navy, Navy),
        new(JerseyPattern.Halves, Orange, Black, Black),
        new(JerseyPattern.PinStripes, Purple, White, White),
        new(JerseyPattern.Chevron, Green, Yellow, Yellow),
        new(JerseyPattern.CentreStripe, Yellow, Green, Green),
        new(JerseyPattern.Hoops, Maroon, Sky, Sky),
        new(JerseyPattern.SidePanels, Teal, White, White),
        new(JerseyPattern.Yoke, White, Black, Black),
        new(JerseyPattern.DiagonalStripes, RedC, Black, Black),
        new(JerseyPattern.Cross, Royal, Yellow, Yellow),
        new(JerseyPattern.Fade, Purple, Pink, White),
        new(JerseyPattern.Dots, Navy, White, White),
        new(JerseyPattern.Zigzag, Orange, White, Navy),
        new(JerseyPattern.Diamonds, Royal, RedC, GoldC),
        new(JerseyPattern.VerticalStripes, Royal, Black, GoldC),
        new(JerseyPattern.Quarters, RedC, Black, White),
        new(JerseyPattern.Sash, Sky, Navy, Navy),
        new(JerseyPattern.Star, Black, GoldC, GoldC),
        new(JerseyPattern.ThinHoops, White, Green, Green),
        new(JerseyPattern.Halves, RedC, Yellow, Yellow),
        new(JerseyPattern.Chevron, Navy, RedC, White),
        new(JerseyPattern.Checkers, Green, Black, White),
        new(JerseyPattern.CentreStripe, White, Royal, Royal),
        new(JerseyPattern.Fade, Orange, RedC, Yellow),
        new(JerseyPattern.Yoke, Maroon, GoldC, GoldC),
        new(JerseyPattern.DiagonalStripes, Lime, Navy, Navy),
        new(JerseyPattern.SidePanels, Pink, Black, Black),
        new(JerseyPattern.Dots, Yellow, Black, Black),
        new(JerseyPattern.Zigzag, Teal, Yellow, Navy),
    ];

    /// <summary>Red's own jersey 0 (<c>Red_forma1</c>), which replaces entry 0 of Red's catalogue.</summary>
    public static readonly JerseyDesign RedDefault = new(JerseyPattern.Plain, Palette.Red, Palette.RedDark, White);

    /// <summary>Sprite name of jersey <paramref name="number"/>'s texture ("jersey0" .. "jersey39").</summary>
    public static string SpriteName(int number) => $"jersey{number}";

    /// <summary>Sprite name of Red's own jersey 0.</summary>
    public const string RedDefaultSpriteName = "jerseyRed0";

    /// <summary>Sprite name of the small shirt-shaped icon of jersey <paramref name="number"/>.</summary>
    public static string IconName(int number) => $"jerseyIcon{number}";

    public const string RedDefaultIconName = "jerseyIconRed0";

    /// <summary>The jersey's main colour (for icons, name plates and UI tints).</summary>
    public static Rgba32 MainColor(int number) =>
        (uint)number < Count ? Designs[number].Main : throw new ArgumentOutOfRangeException(nameof(number));

    public static Rgba32Image Render(JerseyDesign d)
    {
        var c = Canvas.Create(Size, Size);
        c.Shade((x, y) => ColorAt(d, x / Size, y / Size));
        return c.Image;
    }

    /// <summary>A T-shirt silhouette filled with the jersey, with a dark outline, for menus.</summary>
    public static Rgba32Image RenderIcon(Rgba32Image jersey)
    {
        var s = IconSize;
        var shirt = ShirtOutline(s);
        var c = Canvas.Create(s, s);
        c.Shadow(shirt, 0, 2, 3, new Rgba32(0, 0, 0, 90));
        c.Fill(new Grow<Polygon>(shirt, 2f), Palette.Outline);
        var src = jersey;
        var inner = new Grow<Polygon>(shirt, -0.5f);
        c.Fill(inner, new TexturePaint(src, 6f, 4f, s - 12f, s - 8f));
        // Soft fold shading on the sleeves.
        c.Fill(new Intersect<Polygon, Box>(shirt, new Box(0, 0, s * 0.22f, s)), new Rgba32(0, 0, 0, 40));
        c.Fill(new Intersect<Polygon, Box>(shirt, new Box(s * 0.78f, 0, s, s)), new Rgba32(0, 0, 0, 40));
        return c.Image;
    }

    private static Polygon ShirtOutline(float s) => Polygon.Of(
        s * 0.36f, s * 0.10f, s * 0.44f, s * 0.16f, s * 0.56f, s * 0.16f, s * 0.64f, s * 0.10f,
        s * 0.94f, s * 0.26f, s * 0.84f, s * 0.46f, s * 0.76f, s * 0.42f, s * 0.76f, s * 0.92f,
        s * 0.24f, s * 0.92f, s * 0.24f, s * 0.42f, s * 0.16f, s * 0.46f, s * 0.06f, s * 0.26f);

    /// <summary>The jersey's colour at (u, v) in 0..1, v growing downwards.</summary>
    internal static Rgba32 ColorAt(JerseyDesign d, float u, float v)
    {
        // Collar band with a V notch in the middle, and a hem.
        var notch = 0.13f - MathF.Abs(u - 0.5f) * 0.9f;
        var collar = v < 0.06f || (notch > 0f && v < 0.06f + notch && v > notch - 0.01f);
        if (collar || v > 0.95f)
        {
            return Fabric(d.Trim, u, v);
        }

        var second = PatternHit(d.Pattern, u, v, out var blend);
        var baseColor = d.Pattern == JerseyPattern.Fade ? d.Main.Lerp(d.Second, blend) : second ? d.Second : d.Main;
        return Fabric(baseColor, u, v);
    }

    private static bool PatternHit(JerseyPattern p, float u, float v, out float t)
    {
        t = 0f;
        switch (p)
        {
            case JerseyPattern.Plain:
                // Thin side seams in the second colour so even plain kits have a detail.
                return u < 0.05f || u > 0.95f;
            case JerseyPattern.VerticalStripes:
                return Frac(u * 5f) >= 0.5f;
            case JerseyPattern.PinStripes:
                return Frac(u * 9f + 0.5f) < 0.14f;
            case JerseyPattern.Hoops:
                return Frac((v - 0.06f) * 4f) >= 0.5f;
            case JerseyPattern.ThinHoops:
                return Frac((v - 0.06f) * 8f) < 0.3f;
            case JerseyPattern.Halves:
                return u >= 0.5f;
            case JerseyPattern.Sash:
                return MathF.Abs(u - v) < 0.16f;
            case JerseyPattern.Chevron:
            {
                var y = v - 0.25f - MathF.Abs(u - 0.5f) * 0.7f;
                return y > 0f && y < 0.2f;
            }

            case JerseyPattern.Quarters:
                return (u >= 0.5f) ^ (v >= 0.5f);
            case JerseyPattern.Checkers:
                return ((int)(u * 6f) + (int)(v * 6f)) % 2 == 1;
            case JerseyPattern.ChestBand:
                return v > 0.28f && v < 0.5f;
            case JerseyPattern.CentreStripe:
                return MathF.Abs(u - 0.5f) < 0.13f;
            case JerseyPattern.SidePanels:
                return u < 0.2f || u > 0.8f;
            case JerseyPattern.Yoke:
                return v < 0.3f + MathF.Abs(u - 0.5f) * 0.2f;
            case JerseyPattern.DiagonalStripes:
                return Frac((u + v) * 3.5f) < 0.42f;
            case JerseyPattern.Cross:
                return MathF.Abs(u - 0.38f) < 0.08f || MathF.Abs(v - 0.48f) < 0.08f;
            case JerseyPattern.Fade:
                t = Math.Clamp((v - 0.15f) / 0.8f, 0f, 1f);
                t = t * t * (3f - 2f * t);
                return false;
            case JerseyPattern.Dots:
            {
                var gx = Frac(u * 5f + (((int)(v * 5f) & 1) == 0 ? 0f : 0.5f)) - 0.5f;
                var gy = Frac(v * 5f) - 0.5f;
                return gx * gx + gy * gy < 0.07f;
            }

            case JerseyPattern.Zigzag:
            {
                var tri = MathF.Abs(Frac(u * 4f) - 0.5f) * 0.25f;
                var y = v - 0.3f - tri;
                return (y > 0f && y < 0.12f) || (y > 0.3f && y < 0.42f);
            }

            case JerseyPattern.Diamonds:
            {
                var gx = MathF.Abs(Frac(u * 3f) - 0.5f);
                var gy = MathF.Abs(Frac(v * 3f) - 0.5f);
                return gx + gy < 0.28f;
            }

            case JerseyPattern.Star:
                return StarHit(u, v) || v > 0.84f;
            default:
                return false;
        }
    }

    private static readonly Polygon StarShape = Polygon.Star(0.5f, 0.45f, 0.3f, 0.13f);

    private static bool StarHit(float u, float v) => StarShape.Distance(u, v) < 0f;

    /// <summary>Adds a faint knit texture and a soft highlight so flat colours look like cloth.</summary>
    private static Rgba32 Fabric(Rgba32 c, float u, float v)
    {
        var xi = (int)(u * Size);
        var yi = (int)(v * Size);
        var knit = ((xi + yi) & 1) == 0 ? 0.025f : -0.01f;
        var light = 0.06f * (1f - v) + knit;
        return light >= 0f ? c.Lighten(light) : c.Darken(-light);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Samples another image stretched over a rectangle (nearest texel).</summary>
    private readonly record struct TexturePaint(Rgba32Image Src, float X, float Y, float W, float H) : IPaint
    {
        public Rgba32 At(float x, float y)
        {
            var sx = Math.Clamp((int)((x - X) / W * Src.Width), 0, Src.Width - 1);
            var sy = Math.Clamp((int)((y - Y) / H * Src.Height), 0, Src.Height - 1);
            return Src[sx, sy];
        }
    }
}
