/*
 * Paints the 64 by 64 icons and power-up badges, each offered as a name paired with a function
 * that draws it on request. A glyph is a drawing routine taking a canvas, a growth in pixels and a
 * paint, so one routine can run several times: grown for the shadow or outline, then at growth 0
 * for the fill. Icon makes three such passes for the tintable icons, and PowerUp makes two over a
 * coloured orb. A growth of exactly 0 also tells some glyphs to add their inner detail.
 */
using System.Numerics;
using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

public static partial class UiSprites
{
    /// <summary>Draws a glyph's shapes grown by the given pixels in the given paint (outline pass, then fill pass).</summary>
    private delegate void Glyph(Canvas c, float grow, LinearGradient paint);

    /// <summary>The power-up kinds; each badge's sprite name is the kind's name.</summary>
    public static readonly string[] PowerUpKinds =
    [
        "YELLOWpowerupballBiggerObj", "YELLOWpowerupballSmallerObj",
        "GREENpowerupPlayerJumpIncrease", "GREENpowerupPlayerOppFreeze", "GREENpowerupBasketOwnDecrease", "GREENpowerupBasketOppIncrease",
        "REDpowerupPlayerJumpDecrease", "REDpowerupPlayerOwnFreeze", "REDpowerupBasketOppDecrease", "REDpowerupBasketOwnIncrease",
    ];

    /// <summary>
    /// In each pair the outer lambda delays drawing until the caller runs it, and the inner one is
    /// the glyph that Icon replays per pass. Coordinates are pixels on Icon's 64 by 64 canvas with
    /// y growing downwards. A shape that ignored g would be covered exactly by its own fill and
    /// show no outline.
    /// </summary>
    private static IEnumerable<(string, Func<Rgba32Image>)> Icons()
    {
        yield return (SpriteNames.IconPause, () => Icon((c, g, p) =>
        {
            c.Fill(new Grow<Box>(new Box(17, 14, 28, 50, 3), g), p);
            c.Fill(new Grow<Box>(new Box(36, 14, 47, 50, 3), g), p);
        }));
        yield return (SpriteNames.IconPlay, () => Icon((c, g, p) => c.Fill(new Grow<Polygon>(Polygon.Of(22, 13, 50, 32, 22, 51), g), p)));
        yield return (SpriteNames.IconBack, () => Icon((c, g, p) => c.Fill(new Grow<Polygon>(Polygon.Of(10, 32, 30, 12, 30, 24, 52, 24, 52, 40, 30, 40, 30, 52), g), p)));
        yield return (SpriteNames.IconClose, () => Icon((c, g, p) =>
        {
            // A capsule takes g in its radius, so it needs no Grow wrapper: 5.5 becomes 8 in the
            // outline pass.
            c.Fill(new Capsule(17, 17, 47, 47, 5.5f + g), p);
            c.Fill(new Capsule(47, 17, 17, 47, 5.5f + g), p);
        }));
        yield return (SpriteNames.IconMusic, () => Icon((c, g, p) =>
        {
            c.Fill(new Grow<Ellipse>(new Ellipse(22, 46, 8, 6.5f), g), p);
            c.Fill(new Grow<Ellipse>(new Ellipse(44, 42, 8, 6.5f), g), p);
            c.Fill(new Grow<Box>(new Box(27, 14, 31, 46), g), p);
            c.Fill(new Grow<Box>(new Box(49, 10, 53, 42), g), p);
            c.Fill(new Grow<Polygon>(Polygon.Of(27, 14, 53, 8, 53, 17, 27, 23), g), p);
        }));
        yield return (SpriteNames.IconSound, () => Icon((c, g, p) =>
        {
            c.Fill(new Grow<Polygon>(Polygon.Of(10, 24, 20, 24, 32, 12, 32, 52, 20, 40, 10, 40), g), p);
            // A ring takes g twice because both of its edges move by g: width 4 becomes 9 at a
            // growth of 2.5. The clip box keeps only the part right of x = 36, which turns the
            // ring into a sound wave.
            c.Fill(new Intersect<Outline<Circle>, Box>(new Outline<Circle>(new Circle(32, 32, 11), 4 + g * 2), new Box(36, 0, 64, 64)), p);
            c.Fill(new Intersect<Outline<Circle>, Box>(new Outline<Circle>(new Circle(32, 32, 20), 4 + g * 2), new Box(40, 0, 64, 64)), p);
        }));
        yield return (SpriteNames.IconCamera, () => Icon((c, g, p) =>
        {
            // Grow wraps the body with its hole already cut, so growing also narrows the hole. In
            // the outline pass the hole shrinks from radius 9 to 6.5 while the lens below grows
            // from 5 to 7.5, which closes the gap with outline colour; the fill pass then leaves a
            // dark ring between 5 and 9.
            c.Fill(new Grow<Subtract<Box, Circle>>(new(new Box(8, 18, 56, 50, 7), new Circle(32, 34, 9)), g), p);
            c.Fill(new Grow<Box>(new Box(22, 12, 40, 20, 3), g), p);
            c.Fill(new Grow<Circle>(new Circle(32, 34, 5), g), p);
        }));
        yield return (SpriteNames.IconSettings, () => Icon((c, g, p) =>
        {
            var pts = new Vector2[32];
            for (var i = 0; i < pts.Length; i++)
            {
                var a = i * MathF.PI * 2 / pts.Length;
                // Points alternate in pairs, two at radius 25 and two at 19, so 32 points give 8
                // flat-topped teeth. The point count has to stay a multiple of 4 for the last
                // tooth to meet the first evenly.
                var r = (i / 2) % 2 == 0 ? 25f : 19f;
                pts[i] = new Vector2(32 + r * MathF.Cos(a), 32 + r * MathF.Sin(a));
            }

            c.Fill(new Grow<Subtract<Polygon, Circle>>(new(new Polygon(pts), new Circle(32, 32, 8)), g), p);
        }));
        yield return (SpriteNames.IconLock, () => Icon((c, g, p) =>
        {
            c.Fill(new Grow<Box>(new Box(14, 28, 50, 54, 6), g), p);
            // The shackle is a rounded box outline cut off at y = 30. The lock's body starts at y
            // = 28, so the two overlap by 2 pixels and no gap shows between them.
            c.Fill(new Intersect<Outline<Box>, Box>(new Outline<Box>(new Box(20, 10, 44, 40, 12), 6 + g * 2), new Box(0, 0, 64, 30)), p);
        }));
        yield return (SpriteNames.IconRefresh, () => Icon((c, g, p) =>
        {
            // The wedge from the centre towards the upper right opens the ring, and the arrowhead
            // drawn next sits at that opening. The wedge is not grown, so the opening is cut along
            // the same lines in every pass.
            c.Fill(new Subtract<Outline<Circle>, Polygon>(new Outline<Circle>(new Circle(32, 33, 17), 7 + g * 2), Polygon.Of(32, 33, 64, 0, 64, 24)), p);
            c.Fill(new Grow<Polygon>(Polygon.Of(40, 6, 56, 20, 38, 26), g), p);
        }));
        yield return (SpriteNames.IconHome, () => Icon((c, g, p) =>
        {
            c.Fill(new Grow<Polygon>(Polygon.Of(32, 8, 58, 32, 50, 32, 50, 54, 14, 54, 14, 32, 6, 32), g), p);
        }));
        yield return (SpriteNames.Cup, () => Icon((c, g, p) =>
        {
            c.Fill(new Grow<Polygon>(Polygon.Of(16, 8, 48, 8, 46, 26, 40, 34, 24, 34, 18, 26), g), p);
            c.Fill(new Outline<Circle>(new Circle(15, 19, 7), 4 + g * 2), p);
            c.Fill(new Outline<Circle>(new Circle(49, 19, 7), 4 + g * 2), p);
            c.Fill(new Grow<Box>(new Box(29, 33, 35, 46), g), p);
            c.Fill(new Grow<Box>(new Box(20, 46, 44, 56, 2), g), p);
        }));
        yield return (SpriteNames.Star, () => Icon((c, g, p) => c.Fill(new Grow<Polygon>(Polygon.Star(32, 34, 26, 11), g), p)));
        yield return (SpriteNames.Badge, () => Icon((c, g, p) =>
        {
            // The star is a hole in the disc. Growing the cut shape pushes the outline inwards
            // over the star's edge as well as outwards around the disc.
            c.Fill(new Grow<Subtract<Circle, Polygon>>(new(new Circle(32, 32, 24), Polygon.Star(32, 33, 14, 6)), g), p);
        }));
    }

    /// <summary>A white, tintable glyph with a dark outline and a soft shadow.</summary>
    private static Rgba32Image Icon(Glyph glyph)
    {
        var c = Canvas.Create(64, 64);
        // Glyph accepts only a gradient, so a flat colour is passed as one with the same colour at
        // both ends.
        var outline = new LinearGradient(0, 0, Palette.Outline, 0, 1, Palette.Outline);
        var shadow = new LinearGradient(0, 0, new Rgba32(0, 0, 0, 60), 0, 1, new Rgba32(0, 0, 0, 60));
        var shadowCanvas = Canvas.Create(64, 64);
        // The shadow has its own canvas because glyph coordinates are fixed: the 2 pixel offset
        // comes from drawing the finished shadow image. Its growth of 3.5 exceeds the outline's
        // 2.5, so a rim of it stays visible around the icon.
        glyph(shadowCanvas, 3.5f, shadow);
        c.Image.Draw(shadowCanvas.Image, 0, 2);
        glyph(c, 2.5f, outline);
        // The fill must come last, since it covers the inside of the outline pass and leaves only
        // the 2.5 pixel border dark.
        glyph(c, 0f, LinearGradient.Vertical(8, Rgba32.White, 56, new Rgba32(214, 218, 226)));
        return c.Image;
    }

    private static IEnumerable<(string, Func<Rgba32Image>)> PowerUps()
    {
        // The kind serves both as the sprite name and as the key from which PowerUp picks its
        // colour and symbol.
        foreach (var kind in PowerUpKinds)
        {
            var k = kind;
            yield return (k, () => PowerUp(k));
        }
    }

    private static Rgba32Image PowerUp(string kind)
    {
        // The prefix alone sets the orb's colour, and a kind that starts with neither YELLOW nor
        // GREEN comes out red.
        var family = kind.StartsWith("YELLOW", StringComparison.Ordinal) ? Palette.PowerYellow
            : kind.StartsWith("GREEN", StringComparison.Ordinal) ? Palette.PowerGreen : Palette.PowerRed;
        var c = Canvas.Create(64, 64);
        var orb = new Circle(32, 32, 28);
        c.Fill(new Grow<Circle>(orb, 2.5f), Palette.Outline);
        c.Fill(orb, new RadialGradient(24, 22, 44, family.Lighten(0.45f), family.Darken(0.3f)));
        c.Stroke(new Circle(32, 32, 24.5f), 2, new Rgba32(255, 255, 255, 110));

        var outline = new LinearGradient(0, 0, Palette.Outline, 0, 1, Palette.Outline);
        var white = LinearGradient.Vertical(12, Rgba32.White, 52, new Rgba32(220, 224, 230));
        // The symbol shows the effect and not the family, so the green and red freezes share one
        // drawing. The two basket decrease kinds reach the default arm, as would any new kind
        // without an arm of its own.
        Glyph symbol = kind switch
        {
            "YELLOWpowerupballBiggerObj" => (cv, g, p) => { BallGlyph(cv, g, p, 11.5f); Corners(cv, g, p, outward: true); },
            "YELLOWpowerupballSmallerObj" => (cv, g, p) => { BallGlyph(cv, g, p, 5.5f); Corners(cv, g, p, outward: false); },
            "GREENpowerupPlayerJumpIncrease" => (cv, g, p) => VerticalArrow(cv, g, p, up: true),
            "REDpowerupPlayerJumpDecrease" => (cv, g, p) => VerticalArrow(cv, g, p, up: false),
            "GREENpowerupPlayerOppFreeze" or "REDpowerupPlayerOwnFreeze" => SnowGlyph,
            "GREENpowerupBasketOppIncrease" or "REDpowerupBasketOwnIncrease" => (cv, g, p) => { GoalGlyph(cv, g, p, 1f); Sides(cv, g, p, outward: true); },
            _ => (cv, g, p) => { GoalGlyph(cv, g, p, 0.72f); Sides(cv, g, p, outward: false); },
        };
        symbol(c, 2.2f, outline);
        symbol(c, 0f, white);
        // The gloss goes on after the symbol, so the highlight lies over both the orb and the
        // symbol.
        c.Fill(new Ellipse(24, 16, 11, 5.5f), new Rgba32(255, 255, 255, 110));
        return c.Image;
    }

    private static void BallGlyph(Canvas c, float g, LinearGradient p, float r)
    {
        c.Fill(new Grow<Circle>(new Circle(32, 32, r), g), p);
        // The pentagon belongs to the fill pass only and ignores p, as it must stay dark on the
        // white ball. The exact comparison works because callers pass a literal 0 for that pass.
        if (g == 0f)
        {
            c.Fill(Polygon.Regular(32, 32, r * 0.42f, 5), Palette.Outline);
        }
    }

    private static void Corners(Canvas c, float g, LinearGradient p, bool outward)
    {
        // Four diagonal arrows: for (1, 1) the near end is (45, 45) and the far end (53, 53).
        // Outward puts the tip at the far end to suggest growth; inward swaps the ends.
        foreach (var (dx, dy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var near = new Vector2(32 + dx * 13, 32 + dy * 13);
            var far = new Vector2(32 + dx * 21, 32 + dy * 21);
            var (tip, tail) = outward ? (far, near) : (near, far);
            c.Fill(new Capsule(tail.X, tail.Y, tip.X, tip.Y, 2f + g), p);
            var dir = Vector2.Normalize(tip - tail);
            var side = new Vector2(-dir.Y, dir.X);
            // The head's base lies 6 pixels behind the tip and its point 1.5 beyond, giving a
            // triangle 7.5 long and 10 wide that covers the shaft's round end.
            var b = tip - dir * 6;
            c.Fill(new Grow<Polygon>(new Polygon(tip + dir * 1.5f, b + side * 5, b - side * 5), g), p);
        }
    }

    private static void VerticalArrow(Canvas c, float g, LinearGradient p, bool up)
    {
        var s = up ? 1f : -1f;
        // Mirrors the arrow about y = 32 when it points down: the tip at 11 becomes 53, while for
        // up each y comes back unchanged.
        float Y(float y) => 32 - s * (32 - y);
        c.Fill(new Grow<Polygon>(Polygon.Of(32, Y(11), 48, Y(30), 38, Y(30), 38, Y(52), 26, Y(52), 26, Y(30), 16, Y(30)), g), p);
    }

    private static void SnowGlyph(Canvas c, float g, LinearGradient p)
    {
        for (var i = 0; i < 3; i++)
        {
            // Three bars through the centre, 60 degrees apart and starting upright, make the six
            // arms.
            var a = i * MathF.PI / 3 + MathF.PI / 2;
            var (sn, cs) = MathF.SinCos(a);
            c.Fill(new Capsule(32 - cs * 19, 32 - sn * 19, 32 + cs * 19, 32 + sn * 19, 2.4f + g), p);
            // Each bar has twigs at both ends; the factor -1 turns the start point and the
            // direction round together, so twigs always lean outwards. They start 12 from the
            // centre and reach about 17, short of the arm's end at 19.
            foreach (var end in new[] { 1f, -1f })
            {
                var bx = 32 + cs * 12 * end;
                var by = 32 + sn * 12 * end;
                var (s2, c2) = MathF.SinCos(a + 0.7f);
                var (s3, c3) = MathF.SinCos(a - 0.7f);
                c.Fill(new Capsule(bx, by, bx + c2 * 7 * end, by + s2 * 7 * end, 1.8f + g), p);
                c.Fill(new Capsule(bx, by, bx + c3 * 7 * end, by + s3 * 7 * end, 1.8f + g), p);
            }
        }
    }

    /// <summary>A goal frame (posts, bar and a hint of net) scaled about the badge centre.</summary>
    private static void GoalGlyph(Canvas c, float g, LinearGradient p, float scale)
    {
        float X(float x) => 32 + (x - 32) * scale;
        float Y(float y) => 34 + (y - 34) * scale;
        // The post radius shrinks with the scale only down to 0.8, so the small goal at 0.72 gets
        // 2.08 and not 1.87 and stays readable.
        var r = 2.6f * MathF.Max(scale, 0.8f) + g;
        c.Fill(new Capsule(X(18), Y(46), X(18), Y(22), r), p);
        c.Fill(new Capsule(X(46), Y(46), X(46), Y(22), r), p);
        c.Fill(new Capsule(X(18), Y(22), X(46), Y(22), r), p);
        if (g == 0f)
        {
            // The net is left out of the outline pass, where its thin lines would turn into thick
            // dark bars.
            for (var i = 1; i < 4; i++)
            {
                c.Fill(new Capsule(X(18 + i * 7), Y(24), X(18 + i * 7), Y(46), 0.6f), new Rgba32(255, 255, 255, 170));
                c.Fill(new Capsule(X(19), Y(22 + i * 6), X(45), Y(22 + i * 6), 0.6f), new Rgba32(255, 255, 255, 170));
            }
        }
    }

    private static void Sides(Canvas c, float g, LinearGradient p, bool outward)
    {
        foreach (var dx in new[] { -1f, 1f })
        {
            var near = 32 + dx * 19;
            var far = 32 + dx * 27;
            var (tip, tail) = outward ? (far, near) : (near, far);
            // The sign points from tail to tip. On the right side, outward gives tail 51, tip 59
            // and s = 1, so the head runs from 54 to 61 and the shaft stops inside it at 56.
            var s = MathF.Sign(tip - tail);
            c.Fill(new Grow<Polygon>(Polygon.Of(tip + s * 2, 34, tip - s * 5, 28, tip - s * 5, 40), g), p);
            c.Fill(new Capsule(tail, 34, tip - s * 3, 34, 1.8f + g), p);
        }
    }
}
