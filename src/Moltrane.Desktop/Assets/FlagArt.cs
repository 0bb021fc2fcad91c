/*
 * Paints small national flags in code: a table maps each country code to a drawing routine that
 * works straight onto a canvas. Render creates the canvas, runs the routine found for the code or
 * fills the canvas grey, then passes it to Finish, which cuts the rounded corners and lays shading
 * and an edge over the picture. The routines share helpers for bands, stripes, crosses, suns,
 * crescents and checkerboards, and the more involved flags have methods of their own. Order
 * matters throughout, because later fills cover earlier ones: the field comes first, then emblems,
 * then the finish. Coordinates are pixels from the top left with y growing downwards.
 */
using System.Numerics;
using Moltrane.Desktop.Assets.Raster;
using Moltrane.Game.World;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// Simplified but recognisable national flags, one per code of <see cref="Countries.WorldCup"/> (which includes
/// every tournament country). A flag's sprite name is its code. Flags are 3:2 with rounded corners, a thin dark
/// edge and a soft sheen so they sit well on light and dark panels alike.
/// </summary>
public static class FlagArt
{
    /// <summary>
    /// The size can't be changed on its own: some painters scale with W and H, but many emblem
    /// positions, radii and line widths are plain pixel numbers chosen for 96 by 64, such as the
    /// shield boxes of ESP and CRO.
    /// </summary>
    public const int Width = 96;
    public const int Height = 64;

    /// <summary>
    /// Float copies of the size, so that fractions in the painters aren't cut by integer division:
    /// H / 9 gives 7.11, where Height / 9 would give 7.
    /// </summary>
    private const float W = Width;
    private const float H = Height;

    /// <summary>
    /// Keys are compared ordinally, so lookups are case-sensitive and "bra" doesn't find "BRA".
    /// Each painter must cover the whole canvas before drawing details, as Render clears it only
    /// for unknown codes. A code added here also appears in Codes and Has without further work.
    /// </summary>
    private static readonly Dictionary<string, Action<Canvas>> Painters = new(StringComparer.Ordinal)
    {
        ["BRA"] = Brazil,
        ["ARG"] = c =>
        {
            Bands(c, false, (Rgb(116, 172, 223), 1), (Rgba32.White, 1), (Rgb(116, 172, 223), 1));
            Sun(c, W / 2, H / 2, 7.5f, Rgb(246, 180, 14));
        },
        ["GER"] = c => Bands(c, false, (Rgb(20, 20, 20), 1), (Rgb(221, 0, 0), 1), (Rgb(255, 206, 0), 1)),
        ["FRA"] = c => Bands(c, true, (Rgb(0, 35, 149), 1), (Rgba32.White, 1), (Rgb(237, 41, 57), 1)),
        ["ESP"] = c =>
        {
            Bands(c, false, (Rgb(198, 11, 30), 1), (Rgb(255, 196, 0), 2), (Rgb(198, 11, 30), 1));
            // The shield lies inside the double-weight middle band, which runs from y 16 to 48.
            // The fill comes before the stroke so that the outline stays visible, and the crown
            // box ends at y 23, where the shield begins.
            c.Fill(new Box(22, 23, 34, 41, 4), Rgb(180, 30, 40));
            c.Stroke(new Box(22, 23, 34, 41, 4), 1.5f, Rgb(170, 120, 20));
            c.Fill(new Box(21, 19, 35, 23, 1.5f), Rgb(200, 150, 30));
        },
        ["ITA"] = c => Bands(c, true, (Rgb(0, 146, 70), 1), (Rgba32.White, 1), (Rgb(206, 43, 55), 1)),
        ["NED"] = c => Bands(c, false, (Rgb(174, 28, 40), 1), (Rgba32.White, 1), (Rgb(33, 70, 139), 1)),
        ["POR"] = c =>
        {
            Bands(c, true, (Rgb(0, 102, 0), 2), (Rgb(255, 0, 0), 3));
            // The emblem is centred on the seam between the bands: weights 2 and 3 put it at 2/5
            // of the width, x = 38.4, which is W * 0.4. If the weights change, these positions
            // must follow.
            c.Stroke(new Circle(W * 0.4f, H / 2, 12), 3.5f, Rgb(255, 220, 0));
            c.Fill(new Box(W * 0.4f - 6, H / 2 - 7, W * 0.4f + 6, H / 2 + 7, 5), Rgba32.White);
            c.Fill(new Box(W * 0.4f - 4, H / 2 - 5, W * 0.4f + 4, H / 2 + 5, 4), Rgb(220, 0, 0));
        },
        ["BEL"] = c => Bands(c, true, (Rgb(20, 20, 20), 1), (Rgb(253, 218, 36), 1), (Rgb(239, 51, 64), 1)),
        ["URU"] = c =>
        {
            Stripes(c, 9, Rgba32.White, Rgb(0, 56, 168));
            // The canton is exactly five of the nine stripes high (35.6 pixels), so its lower edge
            // meets a stripe boundary. The sun's centre is half the canton's width and height.
            c.Fill(new Box(0, 0, W * 0.4f, H * 5f / 9f), Rgba32.White);
            Sun(c, W * 0.2f, H * 5f / 18f, 6.5f, Rgb(252, 209, 22));
        },
        ["CRO"] = c =>
        {
            Bands(c, false, (Rgb(255, 0, 0), 1), (Rgba32.White, 1), (Rgb(23, 23, 150), 1));
            Checkerboard(c, new Box(37, 16, 59, 44, 6), 5, Rgb(255, 0, 0), Rgba32.White);
            // Stroked after the squares, over the same box, so that the outline covers their outer
            // edges.
            c.Stroke(new Box(37, 16, 59, 44, 6), 1.5f, Rgb(23, 23, 150));
        },
        ["MEX"] = c =>
        {
            Bands(c, true, (Rgb(0, 104, 71), 1), (Rgba32.White, 1), (Rgb(206, 17, 38), 1));
            c.Stroke(new Ellipse(W / 2, H / 2 + 3, 9, 6), 2.5f, Rgb(0, 120, 70));
            c.Fill(new Ellipse(W / 2, H / 2 - 2, 6, 8), Rgb(140, 90, 40));
            c.Fill(new Circle(W / 2 + 2, H / 2 - 9, 3), Rgb(120, 80, 30));
        },
        ["USA"] = UnitedStates,
        ["JPN"] = c =>
        {
            c.Clear(Rgba32.White);
            c.Fill(new Circle(W / 2, H / 2, H * 0.3f), Rgb(188, 0, 45));
        },
        ["TUR"] = c =>
        {
            c.Clear(Rgb(227, 10, 23));
            // The numbers come to a disc of radius 16 and a cut of radius 12.8 moved 4 to the
            // right. The cut reaches 16.8 from the disc's centre, just past its edge, which is
            // what leaves the crescent open. The last colour must equal the field, because the cut
            // is painted and not transparent.
            Crescent(c, W * 0.36f, H / 2, H * 0.25f, H * 0.2f, H * 0.0625f, Rgba32.White, Rgb(227, 10, 23));
            c.Fill(Polygon.Star(W * 0.54f, H / 2, H * 0.125f, H * 0.05f, 5, -MathF.PI / 2), Rgba32.White);
        },
        ["SWE"] = c => NordicCross(c, Rgb(0, 106, 167), Rgb(254, 204, 0), W * 0.375f, H * 0.2f, null, 0),
        ["DEN"] = c => NordicCross(c, Rgb(200, 16, 46), Rgba32.White, W * 0.38f, H * 0.14f, null, 0),
        ["NOR"] = c => NordicCross(c, Rgb(186, 12, 47), Rgba32.White, W * 0.364f, H * 0.25f, Rgb(0, 32, 91), H * 0.125f),
        ["SUI"] = c =>
        {
            c.Clear(Rgb(218, 41, 28));
            c.Fill(new Box(W / 2 - 6, H / 2 - 20, W / 2 + 6, H / 2 + 20), Rgba32.White);
            c.Fill(new Box(W / 2 - 20, H / 2 - 6, W / 2 + 20, H / 2 + 6), Rgba32.White);
        },
        ["AUT"] = c => Bands(c, false, (Rgb(200, 16, 46), 1), (Rgba32.White, 1), (Rgb(200, 16, 46), 1)),
        ["POL"] = c => Bands(c, false, (Rgba32.White, 1), (Rgb(220, 20, 60), 1)),
        ["CZE"] = c =>
        {
            Bands(c, false, (Rgba32.White, 1), (Rgb(215, 20, 26), 1));
            // The triangle's tip is the flag's centre, on the seam of the two bands, so it has to
            // be drawn over them.
            c.Fill(Polygon.Of(0, 0, W / 2, H / 2, 0, H), Rgb(17, 69, 126));
        },
        ["SRB"] = c =>
        {
            Bands(c, false, (Rgb(198, 54, 60), 1), (Rgb(12, 64, 118), 1), (Rgba32.White, 1));
            var shield = new Box(W * 0.3f - 8, H / 2 - 12, W * 0.3f + 8, H / 2 + 10, 5);
            c.Fill(shield, Rgb(198, 54, 60));
            c.Stroke(shield, 2, Rgb(220, 170, 60));
            c.Fill(new Box(W * 0.3f - 1.5f, H / 2 - 9, W * 0.3f + 1.5f, H / 2 + 7), Rgba32.White);
            c.Fill(new Box(W * 0.3f - 6, H / 2 - 2.5f, W * 0.3f + 6, H / 2 + 0.5f), Rgba32.White);
            c.Fill(new Box(W * 0.3f - 6, H / 2 - 18, W * 0.3f + 6, H / 2 - 13, 2), Rgb(220, 170, 60));
        },
        ["GRE"] = c =>
        {
            var blue = Rgb(13, 94, 175);
            Stripes(c, 9, blue, Rgba32.White);
            // The canton is a square with a side of five stripes, 35.6 pixels. Each arm of the
            // cross is a fifth of that, 7.1 pixels, the height of one stripe, so the horizontal
            // arm lines up with the third stripe.
            var s = H * 5f / 9f;
            c.Fill(new Box(0, 0, s, s), blue);
            c.Fill(new Box(s * 0.4f, 0, s * 0.6f, s), Rgba32.White);
            c.Fill(new Box(0, s * 0.4f, s, s * 0.6f), Rgba32.White);
        },
        ["IRL"] = c => Bands(c, true, (Rgb(22, 155, 98), 1), (Rgba32.White, 1), (Rgb(255, 136, 62), 1)),
        ["HUN"] = c => Bands(c, false, (Rgb(206, 41, 57), 1), (Rgba32.White, 1), (Rgb(71, 112, 80), 1)),
        ["ISL"] = c => NordicCross(c, Rgb(2, 82, 156), Rgba32.White, W * 0.36f, H * 0.22f, Rgb(220, 30, 53), H * 0.11f),
        ["KOR"] = Korea,
        ["AUS"] = Australia,
        ["IRI"] = c =>
        {
            Bands(c, false, (Rgb(35, 159, 64), 1), (Rgba32.White, 1), (Rgb(218, 0, 0), 1));
            var red = Rgb(218, 0, 0);
            c.Stroke(new Ellipse(W / 2, H / 2, 5, 7), 2f, red);
            c.Fill(new Box(W / 2 - 1, H / 2 - 9, W / 2 + 1, H / 2 + 9), red);
        },
        ["KSA"] = c =>
        {
            c.Clear(Rgb(0, 108, 53));
            for (var i = 0; i < 5; i++)
            {
                // Five slanted strokes, 10 pixels apart, stand in for lettering; their upper ends
                // alternate between y 22 and 26 to look uneven.
                var x = 26 + i * 10f;
                c.Fill(new Capsule(x, 30, x + 6, 22 + (i % 2) * 4, 1.6f), Rgba32.White);
            }

            c.Fill(new Capsule(22, 28, 74, 29, 1.4f), Rgba32.White);
            c.Fill(new Capsule(26, 42, 72, 42, 1.8f), Rgba32.White);
            c.Fill(new Capsule(66, 39, 66, 45, 1.6f), Rgba32.White);
        },
        ["CHN"] = c =>
        {
            c.Clear(Rgb(238, 28, 37));
            var gold = Rgb(255, 255, 0);
            // The start angle of -pi/2 points a tip straight up, since y grows downwards. The four
            // small stars use the same angle, so they stand upright too and aren't turned towards
            // the large one.
            c.Fill(Polygon.Star(W * 0.17f, H * 0.27f, H * 0.15f, H * 0.06f, 5, -MathF.PI / 2), gold);
            c.Fill(Polygon.Star(W * 0.33f, H * 0.1f, H * 0.05f, H * 0.02f, 5, -MathF.PI / 2), gold);
            c.Fill(Polygon.Star(W * 0.4f, H * 0.2f, H * 0.05f, H * 0.02f, 5, -MathF.PI / 2), gold);
            c.Fill(Polygon.Star(W * 0.4f, H * 0.35f, H * 0.05f, H * 0.02f, 5, -MathF.PI / 2), gold);
            c.Fill(Polygon.Star(W * 0.33f, H * 0.45f, H * 0.05f, H * 0.02f, 5, -MathF.PI / 2), gold);
        },
        ["PAR"] = c =>
        {
            Bands(c, false, (Rgb(213, 43, 30), 1), (Rgba32.White, 1), (Rgb(0, 56, 168), 1));
            c.Stroke(new Circle(W / 2, H / 2, 8), 2f, Rgb(0, 120, 60));
            c.Fill(Polygon.Star(W / 2, H / 2, 4, 1.6f, 5, -MathF.PI / 2), Rgb(252, 209, 22));
        },
        ["EGY"] = c =>
        {
            Bands(c, false, (Rgb(206, 17, 38), 1), (Rgba32.White, 1), (Rgb(20, 20, 20), 1));
            var gold = Rgb(192, 147, 0);
            c.Fill(Polygon.Of(W / 2, 24, W / 2 + 8, 28, W / 2 + 5, 40, W / 2, 42, W / 2 - 5, 40, W / 2 - 8, 28), gold);
            c.Fill(new Circle(W / 2, 23, 3), gold);
        },
        ["MAR"] = c =>
        {
            c.Clear(Rgb(193, 39, 45));
            var star = Polygon.Star(W / 2, H / 2 + 1, 15, 6);
            for (var i = 0; i < 5; i++)
            {
                // Joins each tip to the tip two places on, which draws a five-pointed star as
                // interlaced lines. Even entries are taken as tips, and ten is the point count of
                // a five-pointed star: the lines run 0-4, 2-6, 4-8, 6-0 and 8-2. The star polygon
                // itself is never filled.
                var a = star.Points[i * 2];
                var b = star.Points[(i * 2 + 4) % 10];
                c.Fill(new Capsule(a.X, a.Y, b.X, b.Y, 1.4f), Rgb(0, 98, 51));
            }
        },
        ["TUN"] = c =>
        {
            var red = Rgb(231, 0, 19);
            c.Clear(red);
            c.Fill(new Circle(W / 2, H / 2, H * 0.27f), Rgba32.White);
            // The crescent lies on the white disc and not on the red field, so its cut is painted
            // white.
            Crescent(c, W / 2 - 2, H / 2, H * 0.19f, H * 0.15f, H * 0.05f, red, Rgba32.White);
            c.Fill(Polygon.Star(W / 2 + 3, H / 2, H * 0.1f, H * 0.04f, 5, -MathF.PI / 2), red);
        },
        ["SEN"] = c =>
        {
            Bands(c, true, (Rgb(0, 133, 63), 1), (Rgb(253, 239, 66), 1), (Rgb(227, 27, 35), 1));
            c.Fill(Polygon.Star(W / 2, H / 2 + 1, 10, 4), Rgb(0, 133, 63));
        },
        ["NGR"] = c => Bands(c, true, (Rgb(0, 135, 81), 1), (Rgba32.White, 1), (Rgb(0, 135, 81), 1)),
        ["GHA"] = c =>
        {
            Bands(c, false, (Rgb(206, 17, 38), 1), (Rgb(252, 209, 22), 1), (Rgb(0, 107, 63), 1));
            c.Fill(Polygon.Star(W / 2, H / 2 + 1, 10, 4), Rgb(20, 20, 20));
        },
        ["CMR"] = c =>
        {
            Bands(c, true, (Rgb(0, 122, 94), 1), (Rgb(206, 17, 38), 1), (Rgb(252, 209, 22), 1));
            c.Fill(Polygon.Star(W / 2, H / 2 + 1, 10, 4), Rgb(252, 209, 22));
        },
        ["CIV"] = c => Bands(c, true, (Rgb(247, 127, 0), 1), (Rgba32.White, 1), (Rgb(0, 158, 96), 1)),
        ["ALG"] = c =>
        {
            Bands(c, true, (Rgb(0, 98, 51), 1), (Rgba32.White, 1));
            var red = Rgb(210, 16, 52);
            // Crescent can't be used here: the shape straddles the green and white halves, so no
            // single background colour would hide the cut. Subtract leaves the bands showing
            // through instead.
            c.Fill(new Subtract<Circle, Circle>(new Circle(W / 2, H / 2, H * 0.25f), new Circle(W / 2 + 5, H / 2, H * 0.2f)), red);
            c.Fill(Polygon.Star(W / 2 + 7, H / 2, H * 0.12f, H * 0.05f, 5, -MathF.PI / 2), red);
        },
        ["CAN"] = c =>
        {
            Bands(c, true, (Rgb(216, 6, 33), 1), (Rgba32.White, 2), (Rgb(216, 6, 33), 1));
            c.Fill(MapleLeaf(W / 2, H / 2 - 1, H * 0.34f), Rgb(216, 6, 33));
        },
        ["COL"] = c => Bands(c, false, (Rgb(252, 209, 22), 2), (Rgb(0, 56, 147), 1), (Rgb(206, 17, 38), 1)),
        ["CHI"] = c =>
        {
            Bands(c, false, (Rgba32.White, 1), (Rgb(213, 43, 30), 1));
            // W / 3 and H / 2 are both 32, so the canton is square and as high as the upper band;
            // the star below sits at its centre, (16, 16).
            c.Fill(new Box(0, 0, W / 3, H / 2), Rgb(0, 57, 166));
            c.Fill(Polygon.Star(W / 6, H / 4, 8, 3.2f), Rgba32.White);
        },
        ["PER"] = c => Bands(c, true, (Rgb(217, 16, 35), 1), (Rgba32.White, 1), (Rgb(217, 16, 35), 1)),
        ["ECU"] = c =>
        {
            Bands(c, false, (Rgb(255, 221, 0), 2), (Rgb(3, 78, 162), 1), (Rgb(237, 28, 36), 1));
            c.Fill(new Ellipse(W / 2, H / 2, 7, 9), Rgb(110, 170, 220));
            c.Stroke(new Ellipse(W / 2, H / 2, 7, 9), 2, Rgb(180, 140, 40));
            c.Fill(Polygon.Of(W / 2 - 12, H / 2 - 12, W / 2, H / 2 - 8, W / 2 + 12, H / 2 - 12, W / 2, H / 2 - 5), Rgb(90, 70, 50));
        },
        ["CRC"] = c => Bands(c, false, (Rgb(0, 43, 127), 1), (Rgba32.White, 1), (Rgb(206, 17, 38), 2), (Rgba32.White, 1), (Rgb(0, 43, 127), 1)),
    };

    /// <summary>The codes that have a flag (all world cup countries).</summary>
    public static IEnumerable<string> Codes => Painters.Keys;

    /// <summary>
    /// An exact, case-sensitive test. It isn't required before Render, which also accepts unknown
    /// codes.
    /// </summary>
    public static bool Has(string code) => Painters.ContainsKey(code);

    /// <summary>Draws the flag of <paramref name="code"/>; an unknown code gives a neutral grey flag.</summary>
    public static Rgba32Image Render(string code)
    {
        // Nothing is cached here, so every call paints the flag again. A null code throws in the
        // dictionary lookup and doesn't reach the grey fallback.
        var c = Canvas.Create(Width, Height);
        if (Painters.TryGetValue(code, out var paint))
        {
            paint(c);
        }
        else
        {
            c.Clear(Palette.UiGrey);
        }

        // Runs for the grey fallback as well, so that an unknown flag has the same corners and
        // edge as the others.
        Finish(c);
        return c.Image;
    }

    /// <summary>Rounds the corners, adds a soft top sheen and a thin dark edge.</summary>
    private static void Finish(Canvas c)
    {
        // The outline is inset by half a pixel and is shared by the corner cut, the shading and
        // the edge line, so that all three follow the same rounded shape.
        var edge = new Box(0.5f, 0.5f, W - 0.5f, H - 0.5f, 5);
        var img = c.Image;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Turns the signed distance at the pixel's centre into coverage: half a pixel or
                // more inside gives 1, on the outline 0.5, half a pixel or more outside 0. This
                // makes the corners smooth. In the middle of the top row the distance is 0, so an
                // opaque pixel ends with alpha 127.
                var cov = Math.Clamp(0.5f - edge.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                var p = img[x, y];
                img[x, y] = p.WithAlpha((byte)(p.A * cov));
            }
        }

        // The shading is clipped to the rounded shape, as otherwise it would tint the corners just
        // made transparent. White fades out by y 28.8 and the dark shade starts at y 35.2, which
        // leaves a strip in the middle with the flag's plain colours.
        c.Fill(new Intersect<Box, Box>(edge, new Box(0, 0, W, H * 0.45f)), LinearGradient.Vertical(0, new Rgba32(255, 255, 255, 70), H * 0.45f, new Rgba32(255, 255, 255, 0)));
        c.Fill(new Intersect<Box, Box>(edge, new Box(0, H * 0.55f, W, H)), LinearGradient.Vertical(H * 0.55f, new Rgba32(0, 0, 0, 0), H, new Rgba32(0, 0, 0, 45)));
        // Drawn last so that neither the flag nor the shading covers it, and moved half a pixel
        // inwards from the cut outline.
        c.Stroke(new Grow<Box>(edge, -0.5f), 1.2f, new Rgba32(0, 0, 0, 110));
    }

    private static Rgba32 Rgb(byte r, byte g, byte b) => new(r, g, b);

    /// <summary>Proportional bands, vertical (left to right) or horizontal (top to bottom).</summary>
    private static void Bands(Canvas c, bool vertical, params (Rgba32 Color, float Weight)[] bands)
    {
        // Weights are relative and needn't add up to anything special. For ESP, 1, 2 and 1 total
        // 4, so over 64 pixels the bands cover 0 to 16, 16 to 48 and 48 to 64.
        var total = bands.Sum(b => b.Weight);
        var at = 0f;
        var len = vertical ? W : H;
        foreach (var (color, weight) in bands)
        {
            // Both edges come from the running weight, so a band starts at exactly the value where
            // the one before ended and rounding can't open a gap.
            var from = at / total * len;
            at += weight;
            var to = at / total * len;
            // The box runs one pixel past the canvas at both ends of the band, so that its short
            // edges aren't blended into the picture.
            c.Fill(vertical ? new Box(from, -1, to, H + 1) : new Box(-1, from, W + 1, to), color);
        }
    }

    /// <summary>Equal horizontal stripes alternating two colours, the first on top.</summary>
    private static void Stripes(Canvas c, int count, Rgba32 first, Rgba32 second)
    {
        for (var i = 0; i < count; i++)
        {
            // Edges are computed from the index and not by adding up a rounded height, so
            // neighbours share the same edge and the last stripe ends at H. With an odd count the
            // top and bottom stripes have the same colour.
            c.Fill(new Box(-1, H * i / count, W + 1, H * (i + 1) / count), i % 2 == 0 ? first : second);
        }
    }

    /// <summary>
    /// Both arms have the same thickness; the horizontal one is centred in height, while centreX
    /// moves the vertical one towards the left. The inner cross is optional, and innerThick is
    /// ignored when inner is null.
    /// </summary>
    private static void NordicCross(Canvas c, Rgba32 field, Rgba32 cross, float centreX, float thick, Rgba32? inner, float innerThick)
    {
        c.Clear(field);
        c.Fill(new Box(centreX - thick / 2, -1, centreX + thick / 2, H + 1), cross);
        c.Fill(new Box(-1, H / 2 - thick / 2, W + 1, H / 2 + thick / 2), cross);
        // Both outer arms are finished before the inner ones start, or the second outer arm would
        // cut across the inner cross. For NOR the arms are 16 and 8 pixels thick, which leaves 4
        // pixels of white on each side.
        if (inner is { } ic)
        {
            c.Fill(new Box(centreX - innerThick / 2, -1, centreX + innerThick / 2, H + 1), ic);
            c.Fill(new Box(-1, H / 2 - innerThick / 2, W + 1, H / 2 + innerThick / 2), ic);
        }
    }

    /// <summary>
    /// The radius is a base size and not the drawn extent: rays reach 1.45 r, the notches between
    /// them 0.95 r and the darker disc 0.85 r. For r = 7.5 that is 10.9, 7.1 and 6.4, so a thin
    /// ring of the ray colour stays visible around the disc.
    /// </summary>
    private static void Sun(Canvas c, float cx, float cy, float r, Rgba32 color)
    {
        c.Fill(Polygon.Star(cx, cy, r * 1.45f, r * 0.95f, 16), color);
        c.Fill(new Circle(cx, cy, r * 0.85f), color.Darken(0.08f));
    }

    /// <summary>A crescent opening to the right: a disc with a smaller disc of the background cut out.</summary>
    private static void Crescent(Canvas c, float cx, float cy, float r, float cut, float shift, Rgba32 color, Rgba32 background)
    {
        c.Fill(new Circle(cx, cy, r), color);
        // The cut is painted over the disc, so background must match what lies around the
        // crescent. For the shape to open, shift + cut must exceed r; otherwise a closed ring
        // remains.
        c.Fill(new Circle(cx + shift, cy, cut), background);
    }

    private static void Checkerboard(Canvas c, Box area, int n, Rgba32 a, Rgba32 b)
    {
        // Cells take the proportions of the area and needn't be square: the CRO shield, 22 by 28
        // in five parts, gives cells of 4.4 by 5.6.
        var cw = (area.X1 - area.X0) / n;
        var ch = (area.Y1 - area.Y0) / n;
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var cell = new Box(area.X0 + i * cw, area.Y0 + j * ch, area.X0 + (i + 1) * cw, area.Y0 + (j + 1) * ch);
                // Clipping each cell to the area lets the corner cells follow its rounded corners.
                // With an odd n all four corners get colour a, because their index sums are even.
                c.Fill(new Intersect<Box, Box>(cell, area), (i + j) % 2 == 0 ? a : b);
            }
        }
    }

    /// <summary>
    /// Used where a bar has to lie at a slant, since Box only has edges parallel to the axes. The
    /// side w runs along the angle and h across it.
    /// </summary>
    private static Polygon RotatedBox(float cx, float cy, float w, float h, float angle)
    {
        var (s, co) = MathF.SinCos(angle);
        // Rotates an offset from the centre and then moves it into place. At a quarter turn, the
        // offset (6, 0) becomes (0, 6).
        Vector2 P(float x, float y) => new(cx + x * co - y * s, cy + x * s + y * co);
        return new Polygon(P(-w / 2, -h / 2), P(w / 2, -h / 2), P(w / 2, h / 2), P(-w / 2, h / 2));
    }

    private static void Brazil(Canvas c)
    {
        c.Clear(Rgb(0, 151, 57));
        c.Fill(Polygon.Of(W / 2, 7, W - 8, H / 2, W / 2, H - 7, 8, H / 2), Rgb(254, 221, 0));
        var globe = new Circle(W / 2, H / 2, 14.5f);
        c.Fill(globe, Rgb(1, 33, 105));
        // The white band is a piece of a much larger ring, centred at (42, 66) with radius 36,
        // clipped to the globe. Its middle line is highest at y 30 near x 42 and drops to about 36
        // at the right edge; the stars below are placed under that curve.
        c.Fill(new Intersect<Circle, Outline<Circle>>(globe, new Outline<Circle>(new Circle(W / 2 - 6, H / 2 + 34, 36), 3.2f)), Rgba32.White);
        foreach (var (x, y) in new[] { (44f, 38f), (50f, 40f), (54f, 36f), (47f, 43f), (41f, 34f) })
        {
            c.Fill(new Circle(x, y, 0.9f), Rgba32.White);
        }
    }

    private static void UnitedStates(Canvas c)
    {
        Stripes(c, 13, Rgb(178, 34, 52), Rgba32.White);
        var cw = W * 0.42f;
        // Seven of the thirteen stripes high, so the canton's lower edge falls on a stripe
        // boundary.
        var ch = H * 7f / 13f;
        c.Fill(new Box(0, 0, cw, ch), Rgb(60, 59, 110));
        for (var row = 0; row < 9; row++)
        {
            // Five rows of six and four rows of five give the 50 stars.
            var cols = row % 2 == 0 ? 6 : 5;
            for (var col = 0; col < cols; col++)
            {
                // The canton's width is divided into twelve steps: long rows use steps 1, 3 to 11
                // and short rows 2, 4 to 10, so each short row sits in the gaps of its neighbours.
                // Ten steps in height leave an equal margin above and below the nine rows.
                var x = cw / 12f * (col * 2 + (row % 2 == 0 ? 1 : 2));
                var y = ch / 10f * (row + 1);
                c.Fill(new Circle(x, y, 1.05f), Rgba32.White);
            }
        }
    }

    private static void Korea(Canvas c)
    {
        c.Clear(Rgba32.White);
        var cx = W / 2;
        var cy = H / 2;
        var r = H * 0.25f;
        var red = Rgb(205, 46, 58);
        var blue = Rgb(0, 71, 160);
        // The disc starts as a red upper and a blue lower half that meet at cy.
        c.Fill(new Intersect<Circle, Box>(new Circle(cx, cy, r), new Box(cx - r - 1, cy - r - 1, cx + r + 1, cy)), red);
        c.Fill(new Intersect<Circle, Box>(new Circle(cx, cy, r), new Box(cx - r - 1, cy, cx + r + 1, cy + r + 1)), blue);
        // The two half-size discs turn the straight seam into an S: red bulges down on the left
        // and blue bulges up on the right. They must follow both halves, as each one covers part
        // of the other colour.
        c.Fill(new Circle(cx - r / 2, cy, r / 2), red);
        c.Fill(new Circle(cx + r / 2, cy, r / 2), blue);

        // The four trigrams, each three bars (solid or broken) set on the diagonals.
        var black = Rgb(20, 20, 20);
        var patterns = new[] { "111", "101", "010", "000" };
        // Signs for the corners in the order top left, top right, bottom left, bottom right; the
        // rows of broken follow the same order.
        var corners = new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) };
        // One row per corner, with its bars listed from the centre outwards; true means the bar is
        // split in two.
        var broken = new[] { new[] { false, false, false }, new[] { false, true, false }, new[] { true, false, true }, new[] { true, true, true } };
        for (var k = 0; k < 4; k++)
        {
            var (sx, sy) = corners[k];
            // The factor 1.5 matches the 3:2 shape, so the direction points at the flag's corner.
            // The bars are turned a quarter turn from it and so lie across the diagonal.
            var dir = Vector2.Normalize(new Vector2(sx * 1.5f, sy));
            var angle = MathF.Atan2(dir.Y, dir.X) + MathF.PI / 2;
            for (var b = 0; b < 3; b++)
            {
                // The disc's radius is 16, so the bars' centres lie 22, 25.4 and 28.8 pixels from
                // the middle.
                var dist = r + 6 + b * 3.4f;
                var p = new Vector2(cx, cy) + dir * dist;
                if (broken[k][b])
                {
                    // A unit vector along the bar. Halves of length 5 centred 3.3 to either side
                    // cover 0.8 to 5.8, which leaves a gap of 1.6 and a total length of 11.6,
                    // close to the 12 of a solid bar.
                    var t = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    c.Fill(RotatedBox(p.X - t.X * 3.3f, p.Y - t.Y * 3.3f, 5f, 2.2f, angle), black);
                    c.Fill(RotatedBox(p.X + t.X * 3.3f, p.Y + t.Y * 3.3f, 5f, 2.2f, angle), black);
                }
                else
                {
                    c.Fill(RotatedBox(p.X, p.Y, 12f, 2.2f, angle), black);
                }
            }

            _ = patterns[k];
        }
    }

    /// <summary>
    /// Fills the rectangle from the top left corner to (w, h), so that it can serve as a canton.
    /// The order is white diagonals, thinner red diagonals, then the white and the red upright
    /// cross, because each layer must cover the ones below where they meet.
    /// </summary>
    private static void UnionJack(Canvas c, float w, float h)
    {
        var area = new Box(0, 0, w, h);
        c.Fill(area, Rgb(1, 33, 105));
        // The diagonals end at the rectangle's corners, so their thickness would spill onto the
        // rest of the flag if they weren't clipped to the area.
        c.Fill(new Intersect<Capsule, Box>(new Capsule(0, 0, w, h, h * 0.1f), area), Rgba32.White);
        c.Fill(new Intersect<Capsule, Box>(new Capsule(0, h, w, 0, h * 0.1f), area), Rgba32.White);
        c.Fill(new Intersect<Capsule, Box>(new Capsule(0, 0, w, h, h * 0.035f), area), Rgb(200, 16, 46));
        c.Fill(new Intersect<Capsule, Box>(new Capsule(0, h, w, 0, h * 0.035f), area), Rgb(200, 16, 46));
        c.Fill(new Box(w / 2 - h * 0.17f, 0, w / 2 + h * 0.17f, h), Rgba32.White);
        c.Fill(new Box(0, h / 2 - h * 0.17f, w, h / 2 + h * 0.17f), Rgba32.White);
        c.Fill(new Box(w / 2 - h * 0.1f, 0, w / 2 + h * 0.1f, h), Rgb(200, 16, 46));
        c.Fill(new Box(0, h / 2 - h * 0.1f, w, h / 2 + h * 0.1f), Rgb(200, 16, 46));
    }

    private static void Australia(Canvas c)
    {
        c.Clear(Rgb(1, 33, 105));
        UnionJack(c, W / 2, H / 2);
        // The large star is centred under the canton, at a quarter of the width and three quarters
        // of the height.
        c.Fill(Polygon.Star(W / 4, H * 0.75f, 8.5f, 4f, 7), Rgba32.White);
        // Positions are fractions of the flag's size, but the third number is a radius in pixels.
        // Only the last star is smaller than 3, so it alone gets five points and the others seven.
        foreach (var (x, y, r) in new[] { (0.75f, 0.2f, 4.5f), (0.62f, 0.48f, 4.5f), (0.87f, 0.4f, 4.5f), (0.75f, 0.82f, 4.5f), (0.8f, 0.58f, 2.6f) })
        {
            c.Fill(Polygon.Star(W * x, H * y, r, r * 0.45f, r < 3 ? 5 : 7), Rgba32.White);
        }
    }

    /// <summary>
    /// The outline is a list of x, y pairs around (0, 0), going from the top tip down the right
    /// side to the stem and back up the left side. The left side mirrors the right, so a change to
    /// one point needs the same change to its partner with x negated.
    /// </summary>
    private static Polygon MapleLeaf(float cx, float cy, float s)
    {
        float[] p =
        [
            0, -1, 0.2f, -0.62f, 0.34f, -0.7f, 0.26f, -0.2f, 0.58f, -0.5f, 0.62f, -0.34f, 0.92f, -0.4f, 0.8f, -0.1f,
            0.94f, -0.02f, 0.5f, 0.32f, 0.56f, 0.48f, 0.07f, 0.4f, 0.07f, 0.82f, -0.07f, 0.82f, -0.07f, 0.4f,
            -0.56f, 0.48f, -0.5f, 0.32f, -0.94f, -0.02f, -0.8f, -0.1f, -0.92f, -0.4f, -0.62f, -0.34f, -0.58f, -0.5f,
            -0.26f, -0.2f, -0.34f, -0.7f, -0.2f, -0.62f,
        ];
        // Scales and moves the pairs in place, which is harmless because the array is created anew
        // on each call. For CAN the scale is 21.76 around y 31, so the tip lands at about y 9.2
        // and the stem ends near 48.8.
        for (var i = 0; i < p.Length; i += 2)
        {
            p[i] = cx + p[i] * s;
            p[i + 1] = cy + p[i + 1] * s;
        }

        return Polygon.Of(p);
    }
}
