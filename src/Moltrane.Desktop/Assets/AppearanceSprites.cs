/*
 * Draws small hair, shirt and shoe sprites from geometric shapes. All pairs each sprite name with
 * a function that draws it, so nothing is rendered until a caller invokes that function. Hair and
 * Shirt pick a style's shapes as a delegate and run it with a different grow and paint for the
 * outline and the item, which keeps the two images aligned. Shoe paints its outline into the same
 * image instead. Later fills cover earlier ones, so the order of the Fill calls matters
 * throughout.
 */
using System.Numerics;
using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// The appearance items of the customization screen, drawn as flat side-view sprites that face right
/// (mirror them for a figure facing left). Entry i of <see cref="Hairs"/> goes with entry i of
/// <see cref="HairOutlines"/>, likewise for shirts; the outline is drawn behind the item.
/// <list type="bullet">
/// <item>Hair: 64x64; the head's side face is the 48x48 square at x 8..56, y 16..64 (bottom-centred), so hair may
/// overhang 8 px at the sides and 16 px above.</item>
/// <item>Shirt: 64x64 laid exactly over the torso's side face; drawn white and grey so the UI can tint it
/// with the jersey's main colour.</item>
/// <item>Shoes: 48x32, sole along the bottom edge, toe to the right.</item>
/// </list>
/// </summary>
public static class AppearanceSprites
{
    /// <summary>
    /// Each count sets how many names exist and which styles All asks for. HairColours and
    /// ShoeColours need at least that many entries, or drawing the extra style throws; an extra
    /// shirt style would silently repeat the last design.
    /// </summary>
    public const int HairCount = 10;
    public const int ShirtCount = 6;
    public const int ShoeCount = 8;

    public static IReadOnlyList<string> Hairs { get; } = Names("hair", HairCount);

    public static IReadOnlyList<string> HairOutlines { get; } = Names("hairOutline", HairCount);

    public static IReadOnlyList<string> Shirts { get; } = Names("shirt", ShirtCount);

    public static IReadOnlyList<string> ShirtOutlines { get; } = Names("shirtOutline", ShirtCount);

    public static IReadOnlyList<string> Shoes { get; } = Names("shoes", ShoeCount);

    private static readonly Rgba32 OutlineColour = Palette.Outline;

    private static readonly Rgba32[] HairColours =
    [
        new(92, 58, 34), new(30, 26, 26), new(214, 100, 40), new(44, 30, 24), new(240, 200, 90),
        new(130, 80, 40), new(226, 180, 80), new(40, 32, 28), new(110, 66, 36), new(24, 22, 30),
    ];

    private static readonly (Rgba32 Main, Rgba32 Accent)[] ShoeColours =
    [
        (new(30, 30, 36), new(245, 245, 245)),
        (new(245, 245, 245), new(220, 30, 40)),
        (new(30, 90, 210), new(255, 140, 20)),
        (new(240, 190, 40), new(30, 30, 36)),
        (new(40, 170, 70), new(255, 230, 40)),
        (new(255, 90, 170), new(30, 30, 36)),
        (new(220, 30, 40), new(245, 245, 245)),
        (new(190, 196, 206), new(30, 90, 210)),
    ];

    /// <summary>
    /// Yields an item directly before its outline, and every call of Make draws a new image.
    /// </summary>
    public static IEnumerable<(string Name, Func<Rgba32Image> Make)> All()
    {
        for (var i = 0; i < HairCount; i++)
        {
            // A for loop has one variable for all its rounds, so a lambda that captured i would
            // draw the wrong style, or run past the colour table, if called after the loop moved
            // on. The copy fixes the style per entry.
            var k = i;
            yield return (Hairs[k], () => Hair(k, outline: false));
            yield return (HairOutlines[k], () => Hair(k, outline: true));
        }

        for (var i = 0; i < ShirtCount; i++)
        {
            var k = i;
            yield return (Shirts[k], () => Shirt(k, outline: false));
            yield return (ShirtOutlines[k], () => Shirt(k, outline: true));
        }

        for (var i = 0; i < ShoeCount; i++)
        {
            var k = i;
            yield return (Shoes[k], () => Shoe(k));
        }
    }

    private static string[] Names(string stem, int n) => Enumerable.Range(0, n).Select(i => $"{stem}{i}").ToArray();

    /// <summary>Fills with the given grow in a flat colour (outline pass) or with shaded colour (item pass).</summary>
    private delegate void Shapes(Canvas c, float grow, LinearGradient paint);

    /// <summary>
    /// Both ends have the same colour, so a solid fill can be passed wherever a gradient is
    /// expected.
    /// </summary>
    private static LinearGradient Flat(Rgba32 c) => new(0, 0, c, 0, 1, c);

    private static Rgba32Image Hair(int style, bool outline)
    {
        var c = Canvas.Create(64, 64);
        var col = HairColours[style];
        // Every style must apply g to all its shapes and use p in the outline pass. The same
        // lambda runs with 2.5 for the outline, 0 for the hair and -3 for the shine, so a shape
        // that ignored g would get no rim.
        Shapes shapes = style switch
        {
            0 => (cv, g, p) => // short crop
            {
                // The cap spans x 6 to 58, 2 px past the head's side face on both sides. The next
                // box hangs down at the left, which is the back of the head because the sprite
                // faces right.
                cv.Fill(new Grow<Box>(new Box(6, 12, 58, 28, 10), g), p);
                cv.Fill(new Grow<Box>(new Box(6, 14, 20, 44, 6), g), p);
                cv.Fill(new Grow<Box>(new Box(38, 24, 44, 36, 2), g), p);
            },
            1 => (cv, g, p) => // spiky
            {
                cv.Fill(new Grow<Box>(new Box(6, 14, 58, 28, 8), g), p);
                cv.Fill(new Grow<Box>(new Box(6, 14, 18, 40, 5), g), p);
                // The points alternate between tips and valleys along the top; the tip at y -1
                // reaches just over the canvas edge.
                cv.Fill(new Grow<Polygon>(Polygon.Of(6, 20, 4, 6, 14, 15, 18, 1, 26, 13, 32, -1, 38, 12, 46, 1, 48, 13, 60, 6, 58, 22), g), p);
            },
            2 => (cv, g, p) => // mohawk
            {
                cv.Fill(new Grow<Box>(new Box(10, 16, 54, 22, 3), g), p);
                cv.Fill(new Grow<Polygon>(Polygon.Of(8, 22, 10, 10, 18, 2, 30, -2, 44, 0, 56, 6, 62, 14, 54, 20, 40, 16, 20, 18), g), p);
            },
            3 => (cv, g, p) => // afro
            {
                foreach (var (x, y, r) in new[] { (14f, 24f, 13f), (28f, 12f, 14f), (44f, 12f, 13f), (54f, 22f, 9f), (10f, 38f, 10f), (22f, 24f, 14f), (40f, 20f, 12f) })
                {
                    // A circle grows through its radius, so it needs no Grow wrapper: 13 becomes
                    // 15.5 in the outline pass.
                    cv.Fill(new Circle(x, y, r + g), p);
                }
            },
            4 => (cv, g, p) => // long
            {
                cv.Fill(new Grow<Box>(new Box(6, 12, 58, 28, 11), g), p);
                cv.Fill(new Grow<Box>(new Box(2, 14, 22, 62, 8), g), p);
                cv.Fill(new Grow<Polygon>(Polygon.Of(40, 20, 58, 18, 60, 32, 52, 26), g), p);
            },
            5 => (cv, g, p) => // bowl cut
            {
                cv.Fill(new Grow<Box>(new Box(4, 10, 60, 34, 14), g), p);
                cv.Fill(new Grow<Box>(new Box(4, 20, 16, 40, 4), g), p);
            },
            6 => (cv, g, p) => // quiff
            {
                cv.Fill(new Grow<Box>(new Box(6, 14, 56, 28, 8), g), p);
                cv.Fill(new Grow<Box>(new Box(6, 14, 18, 40, 5), g), p);
                cv.Fill(new Grow<Polygon>(Polygon.Of(30, 16, 40, 4, 54, 0, 64, 6, 60, 16, 56, 22, 44, 20), g), p);
            },
            7 => (cv, g, p) => // buzz with headband
            {
                cv.Fill(new Grow<Box>(new Box(8, 14, 56, 24, 9), g), p);
                cv.Fill(new Grow<Box>(new Box(8, 16, 16, 36, 4), g), p);
                // The band keeps its own red in the item pass but must take the outline colour
                // when g is above 0, or the outline sprite would show a red stripe. The shine pass
                // also paints it red, yet MaskTo clears everything that far down.
                cv.Fill(new Grow<Box>(new Box(6, 22, 58, 29, 2), g), g > 0 ? p : Flat(new Rgba32(230, 40, 50)));
                cv.Fill(new Grow<Polygon>(Polygon.Of(8, 24, 0, 34, 4, 36, 10, 28), g), g > 0 ? p : Flat(new Rgba32(230, 40, 50)));
            },
            8 => (cv, g, p) => // ponytail
            {
                cv.Fill(new Grow<Box>(new Box(6, 12, 58, 28, 10), g), p);
                cv.Fill(new Grow<Box>(new Box(6, 14, 20, 40, 6), g), p);
                cv.Fill(new Grow<Ellipse>(new Ellipse(5, 36, 5, 14), g), p);
                cv.Fill(new Grow<Box>(new Box(3, 20, 11, 25, 2), g), g > 0 ? p : Flat(new Rgba32(250, 210, 60)));
            },
            _ => (cv, g, p) => // curly
            {
                for (var i = 0; i < 7; i++)
                {
                    // Seven circles sit 8 px apart from x 8 to 56, with y alternating between 17
                    // and 20. At radius 7 neighbours overlap, giving a bumpy edge without gaps.
                    cv.Fill(new Circle(8 + i * 8, 17 + (i % 2) * 3, 7 + g), p);
                }

                cv.Fill(new Circle(10, 30, 7 + g), p);
                cv.Fill(new Circle(11, 40, 6 + g), p);
                cv.Fill(new Grow<Box>(new Box(8, 16, 56, 24), g), p);
            },
        };

        if (outline)
        {
            // Growing by 2.5 px makes the silhouette larger than the item, so a rim of that width
            // shows when it is drawn behind.
            shapes(c, 2.5f, Flat(OutlineColour));
        }
        else
        {
            shapes(c, 0f, LinearGradient.Vertical(0, col.Lighten(0.25f), 44, col.Darken(0.2f)));
            // A soft shine strip so the hair reads as a volume.
            if (style is not 3 and not 9)
            {
                // The shine gets its own canvas because MaskTo lowers the alpha of a whole image
                // and would otherwise cut away the hair as well.
                var shine = Canvas.Create(64, 64);
                // Shrinking by 3 px keeps the shine off the hair's edge, and alpha 40 leaves the
                // hair colour visible through it.
                shapes(shine, -3f, Flat(new Rgba32(255, 255, 255, 40)));
                MaskTo(shine.Image, new Box(10, 8, 50, 18, 5));
                c.Image.Draw(shine.Image, 0, 0);
            }
        }

        return c.Image;
    }

    private static void MaskTo(Rgba32Image img, Box keep)
    {
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                // Measured at the pixel's centre, this fades over 3 px across the box edge: 1.5 px
                // inside gives 1, on the edge 0.5 and 1.5 px outside 0. An alpha of 40 on the edge
                // thus becomes 20.
                var cov = Math.Clamp(0.5f - keep.Distance(x + 0.5f, y + 0.5f) / 3f, 0f, 1f);
                var p = img[x, y];
                img[x, y] = p.WithAlpha((byte)(p.A * cov));
            }
        }
    }

    private static Rgba32Image Shirt(int style, bool outline)
    {
        var c = Canvas.Create(64, 64);
        var trim = new Rgba32(226, 230, 236);
        // As in Hair, one lambda serves both passes. Details under a g == 0 test belong to the
        // item only and are left out of the outline sprite.
        Shapes shapes = style switch
        {
            0 => (cv, g, p) => // crew neck and short sleeve
            {
                cv.Fill(new Grow<Box>(new Box(14, 0, 50, 7, 3), g), p);
                cv.Fill(new Grow<Box>(new Box(16, 6, 46, 28, 10), g), p);
            },
            1 => (cv, g, p) => // polo collar
            {
                cv.Fill(new Grow<Polygon>(Polygon.Of(20, 0, 58, 0, 60, 12, 48, 10, 38, 16, 28, 10), g), p);
                cv.Fill(new Grow<Box>(new Box(16, 12, 44, 30, 8), g), p);
                if (g == 0f)
                {
                    // The two buttons lie outside the collar and sleeve shapes and already have
                    // the outline colour, so they need no rim.
                    cv.Fill(new Circle(52, 18, 1.8f), Palette.Outline);
                    cv.Fill(new Circle(52, 25, 1.8f), Palette.Outline);
                }
            },
            2 => (cv, g, p) => // v-neck
            {
                cv.Fill(new Grow<Polygon>(Polygon.Of(38, 0, 64, 0, 64, 4, 60, 22, 54, 22, 58, 4, 42, 4), g), p);
                cv.Fill(new Grow<Box>(new Box(14, 6, 42, 28, 10), g), p);
            },
            3 => (cv, g, p) => // raglan sleeve
            {
                // A slanted band: x 10 to 30 at the top moves to x 30 to 50 at y 34.
                cv.Fill(new Grow<Polygon>(Polygon.Of(10, 0, 30, 0, 50, 34, 30, 34), g), p);
            },
            4 => (cv, g, p) => // striped sleeve
            {
                cv.Fill(new Grow<Box>(new Box(16, 4, 46, 30, 10), g), p);
                if (g == 0f)
                {
                    // Painted after the sleeve so that the stripes lie on top, in a fixed colour
                    // instead of the gradient p.
                    cv.Fill(new Box(16, 19, 46, 22), Palette.UiMid);
                    cv.Fill(new Box(16, 24, 46, 27), Palette.UiMid);
                }
            },
            _ => (cv, g, p) => // captain's armband
            {
                cv.Fill(new Grow<Box>(new Box(16, 4, 46, 30, 10), g), p);
                // The armband is 1 px wider than the sleeve on both sides, so it has to be part of
                // the outline pass too; its gold applies only to the item.
                cv.Fill(new Grow<Box>(new Box(15, 18, 47, 27, 2), g), g > 0 ? p : Flat(Palette.Gold));
                if (g == 0f)
                {
                    cv.Fill(new Capsule(28, 20.5f, 28, 24.5f, 1.3f), Palette.Outline);
                    // Cutting the ring at x 34 removes its right side and leaves an arc open to
                    // the right, beside the upright stroke at x 28.
                    cv.Fill(new Intersect<Outline<Circle>, Box>(new Outline<Circle>(new Circle(33, 22.5f, 3), 2), new Box(0, 0, 34, 64)), Palette.Outline);
                }
            },
        };

        if (outline)
        {
            shapes(c, 2f, Flat(OutlineColour));
        }
        else
        {
            // The gradient ends at y 34, the lowest edge of any shirt shape, so the shading covers
            // the full height of the drawing.
            shapes(c, 0f, LinearGradient.Vertical(0, Rgba32.White, 34, trim));
        }

        return c.Image;
    }

    private static Rgba32Image Shoe(int style)
    {
        var c = Canvas.Create(48, 32);
        var (main, accent) = ShoeColours[style];
        var upper = Polygon.Of(4, 8, 18, 8, 22, 14, 36, 16, 44, 20, 46, 26, 4, 26);
        // Both grown shapes go down before any colour. If the sole's outline came after the upper,
        // it would paint over the upper's lower edge.
        c.Fill(new Grow<Polygon>(upper, 2f), Palette.Outline);
        c.Fill(new Grow<Box>(new Box(2, 24, 47, 29, 2), 1.5f), Palette.Outline);
        c.Fill(upper, LinearGradient.Vertical(8, main.Lighten(0.2f), 26, main.Darken(0.15f)));
        // Intersecting with the upper keeps the slanted stripe from spilling past the shoe's edge.
        // The second stripe is the same shape moved 8 px right and 2 px down at its top, following
        // the slope.
        c.Fill(new Intersect<Polygon, Polygon>(upper, Polygon.Of(14, 26, 22, 12, 27, 13, 20, 26)), accent);
        c.Fill(new Intersect<Polygon, Polygon>(upper, Polygon.Of(22, 26, 30, 14, 35, 15, 28, 26)), accent);
        // Drawn after the upper and stripes, which reach down to y 26, so the sole's top edge at
        // 24 covers their lower ends.
        c.Fill(new Box(2, 24, 47, 29, 2), Palette.UiDarker);
        foreach (var x in new[] { 8f, 16f, 30f, 40f })
        {
            // Each stud is 4 px wide and starts at y 28, 1 px inside the sole, so no gap shows
            // between them. The wider step from 16 to 30 leaves the middle of the foot free.
            c.Fill(new Box(x - 2, 28, x + 2, 31.5f, 1), new Rgba32(210, 214, 222));
        }

        // A translucent highlight towards the toe, painted last so that it lies over the finished
        // upper.
        c.Fill(new Ellipse(36, 19, 5, 1.6f), new Rgba32(255, 255, 255, 90));
        _ = new Vector2();
        return c.Image;
    }
}
