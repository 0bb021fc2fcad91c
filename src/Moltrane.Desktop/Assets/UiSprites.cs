/*
 * Paints the interface sprites in code and lists them through All as pairs of a sprite name and a
 * function that makes the image. Walking the list draws nothing; the work happens when a caller
 * runs a pair's function, which creates its own canvas, paints layers from back to front and
 * returns the image. All yields the sprites painted here first, then passes on the pairs from
 * Icons and PowerUps in the same partial class. Names have to be unique, because SpriteAtlas.Add
 * throws on a second entry with the same name.
 */
using System.Numerics;
using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// The interface sprites: coin frames, goal and out banners, crowns, arrows, panels, buttons, checks, icons
/// and power-up badges. Sprites meant to be tinted by the UI (arrows, icons, the cup, the badge, "white")
/// are drawn white with grey shading so a colour multiply gives the intended look.
/// </summary>
public static partial class UiSprites
{
    /// <summary>Corner inset, in pixels, for drawing "panel", "panelLight" and the buttons as nine-slice sprites.</summary>
    public const int SliceBorder = 24;

    /// <summary>
    /// Endings of the "button..." sprite names, the same ones SpriteNames.Button expects. A new
    /// entry also needs a case in ButtonColour, or it gets the near-white default.
    /// </summary>
    public static readonly string[] ButtonColours = ["Green", "Blue", "Red", "Orange", "Grey", "Gold", "White"];

    /// <summary>
    /// The yield order becomes the order of SpriteAtlas.Names when the pairs are added as they
    /// come.
    /// </summary>
    public static IEnumerable<(string Name, Func<Rgba32Image> Make)> All()
    {
        for (var i = 1; i <= 8; i++)
        {
            // The lambda needs its own copy, because a for loop has a single i for all rounds: a
            // function run after the loop would otherwise see 9.
            var frame = i;
            yield return ($"gold{frame}", () => Coin(frame));
        }

        yield return (SpriteNames.BlueGoal, () => Banner("GOAL!", Palette.Blue, Palette.BlueDark, goal: true));
        yield return (SpriteNames.RedGoal, () => Banner("GOAL!", Palette.Red, Palette.RedDark, goal: true));
        yield return (SpriteNames.BlueAut, () => Banner("OUT!", Palette.Blue, Palette.BlueDark, goal: false));
        yield return (SpriteNames.RedAut, () => Banner("OUT!", Palette.Red, Palette.RedDark, goal: false));
        yield return (SpriteNames.BlueDead, () => Banner("DEAD BALL", Palette.Blue, Palette.BlueDark, goal: false));
        yield return (SpriteNames.RedDead, () => Banner("DEAD BALL", Palette.Red, Palette.RedDark, goal: false));
        yield return (SpriteNames.Crown, Crown);
        yield return (SpriteNames.ArrowDown, () => Arrow(0f));
        yield return (SpriteNames.ArrowLeft, () => Arrow(MathF.PI / 2));
        yield return (SpriteNames.ArrowUp, () => Arrow(MathF.PI));
        yield return (SpriteNames.ArrowRight, () => Arrow(-MathF.PI / 2));
        yield return (SpriteNames.Panel, () => Panel(Palette.UiDark.WithAlpha((byte)235), Palette.UiMid));
        yield return (SpriteNames.PanelLight, () => Panel(Palette.UiLight, Palette.UiGrey));
        yield return (SpriteNames.PanelBlue, () => Panel(Palette.BlueDark, Palette.BlueLight));
        yield return (SpriteNames.PanelRed, () => Panel(Palette.RedDark, Palette.RedLight));
        foreach (var colour in ButtonColours)
        {
            var c = colour;
            yield return ($"button{c}", () => Button(ButtonColour(c)));
        }

        yield return (SpriteNames.ControlBlue, () => ControlButton(Palette.Blue));
        yield return (SpriteNames.ControlRed, () => ControlButton(Palette.Red));
        yield return (SpriteNames.Check, Check);
        yield return (SpriteNames.CheckBox, CheckBox);
        yield return (SpriteNames.White, () => Canvas.Create(8, 8).Clear(Rgba32.White).Image);
        yield return (SpriteNames.Circle, () => Canvas.Create(64, 64).Fill(new Circle(32, 32, 31), Rgba32.White).Image);
        foreach (var icon in Icons())
        {
            yield return icon;
        }

        foreach (var p in PowerUps())
        {
            yield return p;
        }
    }

    /// <summary>
    /// "White" has no case of its own and takes the default, as does any name not listed.
    /// </summary>
    private static Rgba32 ButtonColour(string name) => name switch
    {
        "Green" => Palette.Success,
        "Blue" => Palette.Blue,
        "Red" => Palette.Danger,
        "Orange" => Palette.Accent,
        "Grey" => Palette.UiMid,
        "Gold" => Palette.Gold,
        _ => new Rgba32(240, 240, 240),
    };

    /// <summary>Frame <paramref name="frame"/> (1..8) of a coin turning half a revolution about its vertical axis.</summary>
    private static Rgba32Image Coin(int frame)
    {
        const int s = 64;
        var c = Canvas.Create(s, s);
        // Steps of 22.5 degrees: frame 1 faces the viewer, frame 5 is edge-on at 90 and frame 8
        // stands at 157.5. A ninth step would look like frame 1 again, so the eight frames loop
        // without a jump.
        var theta = (frame - 1) * MathF.PI / 8f;
        // The absolute value keeps the width positive past the edge-on frame, where the cosine
        // turns negative.
        var squeeze = MathF.Abs(MathF.Cos(theta));
        var r = 28f;
        // Edge-on the width would drop to about 0, so a floor of 2.5 keeps the face visible.
        var rx = MathF.Max(r * squeeze, 2.5f);
        var thick = 5f * MathF.Sin(theta);
        // The face moves left by half the rim's thickness so that face and rim together stay
        // centred. In frame 5 the rim is 5 thick and spans 29.5 to 34.5.
        var cx = s / 2f - thick / 2f;
        var cy = s / 2f;

        // Rim: the coin's edge seen as it turns.
        if (thick > 0.2f)
        {
            c.Fill(new Box(cx, cy - r, cx + thick, cy + r), Palette.GoldEdge);
            c.Fill(new Ellipse(cx + thick, cy, rx, r), Palette.GoldEdge);
        }

        c.Fill(new Grow<Ellipse>(new Ellipse(cx, cy, rx, r), 1.2f), Palette.GoldEdge.Darken(0.3f));
        c.Fill(new Ellipse(cx, cy, rx, r), new RadialGradient(cx - rx * 0.35f, cy - r * 0.4f, r * 1.6f, Palette.GoldLight, Palette.GoldDark));
        // Only frame 5 fails this test, with rx at 2.5; its neighbours have about 10.7, still wide
        // enough for the ring and star.
        if (rx > 6f)
        {
            c.Stroke(new Ellipse(cx, cy, rx * 0.78f, r * 0.78f), 2.2f, Palette.GoldDark);
            var star = Polygon.Star(0, 0, r * 0.5f, r * 0.21f);
            // The star is built about the origin and then narrowed by the same factor as the coin,
            // so that it appears to turn with it.
            var pts = star.Points.Select(p => new Vector2(cx + p.X * squeeze, cy + p.Y + 1)).ToArray();
            c.Fill(new Polygon(pts), Palette.GoldDark);
            // A light copy shifted up and left leaves the dark star showing along its lower right
            // edges, which makes it look raised.
            c.Fill(new Polygon(pts.Select(p => p + new Vector2(-0.8f, -1.2f)).ToArray()), Palette.GoldLight);
        }

        c.Fill(new Ellipse(cx - rx * 0.42f, cy - r * 0.5f, MathF.Max(rx * 0.18f, 1f), r * 0.16f), new Rgba32(255, 255, 255, 150));
        return c.Image;
    }

    /// <summary>
    /// With goal set, the body takes the side's colour, a white border and gold stars; otherwise
    /// the body is grey and the side shows in the border, the tails and a tint in the letters.
    /// </summary>
    private static Rgba32Image Banner(string text, Rgba32 main, Rgba32 dark, bool goal)
    {
        const int w = 512;
        const int h = 192;
        var c = Canvas.Create(w, h);

        // Ribbon tails behind the body.
        var tailColour = dark.Darken(0.25f);
        c.Fill(Polygon.Of(70, 70, 6, 64, 34, 104, 6, 146, 70, 140), tailColour);
        // Mirrors the left tail by replacing each x with w - x. Both tails run 30 pixels under the
        // body, which is painted later and hides their inner ends.
        c.Fill(Polygon.Of(w - 70, 70, w - 6, 64, w - 34, 104, w - 6, 146, w - 70, 140), tailColour);
        c.Stroke(Polygon.Of(70, 70, 6, 64, 34, 104, 6, 146, 70, 140), 3, Palette.Outline);
        c.Stroke(Polygon.Of(w - 70, 70, w - 6, 64, w - 34, 104, w - 6, 146, w - 70, 140), 3, Palette.Outline);

        var body = new Box(40, 34, w - 40, h - 34, 30);
        c.Shadow(body, 0, 6, 10, new Rgba32(0, 0, 0, 110));
        c.Fill(new Grow<Box>(body, 4), Palette.Outline);
        if (goal)
        {
            c.Fill(body, LinearGradient.Vertical(34, main.Lighten(0.35f), h - 34, dark));
        }
        else
        {
            c.Fill(body, LinearGradient.Vertical(34, Palette.UiMid, h - 34, Palette.UiDarker));
        }

        c.Stroke(new Grow<Box>(body, -7), 5, goal ? new Rgba32(255, 255, 255, 200) : main);
        // A gloss over the upper part: the body shrunk by 12 and cut at y = 86, so it covers y =
        // 46 to 86.
        c.Fill(new Intersect<Grow<Box>, Box>(new Grow<Box>(body, -12), new Box(0, 0, w, 86)), new Rgba32(255, 255, 255, 45));

        if (goal)
        {
            foreach (var (x, y, r) in new[] { (70f, 40f, 14f), (448f, 44f, 12f), (96f, 156f, 9f), (420f, 152f, 10f) })
            {
                c.Fill(new Grow<Polygon>(Polygon.Star(x, y, r, r * 0.45f), 2.5f), Palette.Outline);
                c.Fill(Polygon.Star(x, y, r, r * 0.45f), Palette.Gold);
            }
        }

        // a longer word is set smaller so it stays inside the ribbon's body
        var size = MathF.Min(goal ? 76f : 72f, 380f / StrokeLetters.Measure(text));
        // Measure gives the width at size 1, so the limit of 380 / Measure keeps tw at 380 or
        // less, inside the 432 pixel body. A text measuring 6 would get size 63.3 instead of 72 or
        // 76.
        var tw = StrokeLetters.Measure(text) * size;
        var tx = (w - tw) / 2f;
        var ty = (h - size) / 2f;
        var stroke = size * 0.085f;
        // Shadow, outline and fill each run over the whole text before the next starts. Done
        // letter by letter, the outline of one letter could cover the fill of the one before. The
        // capsule radius follows the size, so shorter text also has bolder strokes.
        StrokeLetters.Segments(text, tx + 3, ty + 5, size, (a, b) => c.Fill(new Capsule(a.X, a.Y, b.X, b.Y, stroke + 6), new Rgba32(0, 0, 0, 120)));
        StrokeLetters.Segments(text, tx, ty, size, (a, b) => c.Fill(new Capsule(a.X, a.Y, b.X, b.Y, stroke + 5), Palette.Outline));
        var fill = goal ? LinearGradient.Vertical(ty, Rgba32.White, ty + size, Palette.GoldLight) : LinearGradient.Vertical(ty, Rgba32.White, ty + size, main.Lighten(0.55f));
        StrokeLetters.Segments(text, tx, ty, size, (a, b) => c.Fill(new Capsule(a.X, a.Y, b.X, b.Y, stroke), fill));
        return c.Image;
    }

    private static Rgba32Image Crown()
    {
        const int w = 64;
        const int h = 52;
        var c = Canvas.Create(w, h);
        var shape = Polygon.Of(8, 44, 4, 14, 18, 28, 32, 6, 46, 28, 60, 14, 56, 44);
        c.Shadow(shape, 0, 2, 3, new Rgba32(0, 0, 0, 90));
        c.Fill(new Grow<Polygon>(shape, 2.2f), Palette.GoldEdge.Darken(0.35f));
        c.Fill(shape, LinearGradient.Vertical(6, Palette.GoldLight, 44, Palette.GoldDark));
        // The band covers the crown's base from y = 36 to 44, and the gems below are centred on it
        // at y = 40, so it has to be painted before them.
        c.Fill(new Box(8, 36, 56, 44), Palette.GoldDark);
        // The balls sit one pixel above the three points of the shape, at (4, 14), (32, 6) and
        // (60, 14).
        foreach (var (x, y) in new[] { (4f, 13f), (32f, 5f), (60f, 13f) })
        {
            c.Fill(new Circle(x, y, 4.2f), Palette.GoldEdge.Darken(0.35f));
            c.Fill(new Circle(x, y, 3f), Palette.GoldLight);
        }

        c.Fill(new Circle(32, 40, 3.4f), new Rgba32(230, 40, 60));
        c.Fill(new Circle(19, 40, 2.6f), new Rgba32(40, 120, 230));
        c.Fill(new Circle(45, 40, 2.6f), new Rgba32(40, 120, 230));
        c.Fill(new Circle(30.5f, 38.6f, 1f), new Rgba32(255, 255, 255, 200));
        return c.Image;
    }

    /// <summary>A chunky arrow; rotation 0 points down (the kick-off side markers), others rotate it.</summary>
    private static Rgba32Image Arrow(float rotation)
    {
        const int s = 48;
        var c = Canvas.Create(s, s);
        var (sin, cos) = MathF.SinCos(rotation);
        // Turns a point about the canvas centre. With y growing downwards a positive angle takes
        // down to left: at a quarter turn the tip (0, 20) lands on (4, 24).
        Vector2 R(float x, float y) => new(s / 2f + x * cos - y * sin, s / 2f + x * sin + y * cos);
        var shape = new Polygon(R(-8, -20), R(8, -20), R(8, -2), R(18, -2), R(0, 20), R(-18, -2), R(-8, -2));
        c.Shadow(shape, 0, 2, 3, new Rgba32(0, 0, 0, 100));
        c.Fill(new Grow<Polygon>(shape, 2.5f), Palette.Outline);
        // Only the outline points are rotated, so shadow and shading fall the same way for all
        // four directions.
        c.Fill(shape, LinearGradient.Vertical(4, Rgba32.White, 44, new Rgba32(200, 205, 215)));
        return c.Image;
    }

    private static Rgba32Image Panel(Rgba32 fill, Rgba32 border)
    {
        const int s = 96;
        var c = Canvas.Create(s, s);
        // The corner curve ends at 3 + 18 = 21 pixels from the edge, inside SliceBorder's 24, so
        // nine-slice stretching leaves it undistorted. A larger radius or inset has to stay within
        // that limit.
        var box = new Box(3, 3, s - 3, s - 3, 18);
        c.Fill(new Grow<Box>(box, 2), new Rgba32(0, 0, 0, 90));
        c.Fill(box, LinearGradient.Vertical(0, fill.Lighten(0.06f), s, fill.Darken(0.06f)));
        c.Stroke(new Grow<Box>(box, -1.5f), 3, border);
        c.Stroke(new Grow<Box>(box, -5f), 1, new Rgba32(255, 255, 255, 30));
        return c.Image;
    }

    private static Rgba32Image Button(Rgba32 colour)
    {
        const int w = 192;
        const int h = 72;
        var c = Canvas.Create(w, h);
        var lip = new Box(3, 8, w - 3, h - 3, 22);
        // The face ends 6 pixels above the lip's bottom, and that darker strip gives the button
        // its depth.
        var face = new Box(3, 3, w - 3, h - 9, 22);
        c.Fill(new Grow<Box>(lip, 2), Palette.Outline);
        // Both outlines come before the lip, because the face's outline painted later would draw a
        // dark line across the visible strip.
        c.Fill(new Grow<Box>(face, 2), Palette.Outline);
        c.Fill(lip, colour.Darken(0.35f));
        c.Fill(face, LinearGradient.Vertical(3, colour.Lighten(0.25f), h - 9, colour.Darken(0.05f)));
        c.Fill(new Intersect<Grow<Box>, Box>(new Grow<Box>(face, -4), new Box(0, 0, w, h * 0.4f)), new Rgba32(255, 255, 255, 55));
        return c.Image;
    }

    private static Rgba32Image ControlButton(Rgba32 colour)
    {
        const int s = 128;
        var c = Canvas.Create(s, s);
        // The disc sits 2 pixels above the centre to leave room for the shadow, whose lower edge
        // reaches y = 126 on the 128 pixel canvas.
        var disc = new Circle(s / 2f, s / 2f - 2, 56);
        c.Fill(new Circle(s / 2f, s / 2f + 4, 58), new Rgba32(0, 0, 0, 90));
        c.Fill(new Grow<Circle>(disc, 3), Palette.Outline);
        c.Fill(disc, new RadialGradient(s / 2f - 14, s / 2f - 22, 80, colour.Lighten(0.4f), colour.Darken(0.25f)));
        c.Stroke(new Circle(s / 2f, s / 2f - 2, 50), 3, new Rgba32(255, 255, 255, 120));
        c.Fill(new Ellipse(s / 2f - 12, s / 2f - 30, 22, 10), new Rgba32(255, 255, 255, 70));
        return c.Image;
    }

    /// <summary>
    /// The tick spans y = 8 to 40, the same range Check uses for its gradient; moving the points
    /// means changing both.
    /// </summary>
    private static Polygon CheckShape() => Polygon.Of(8, 26, 15, 19, 21, 26, 37, 8, 44, 15, 21, 40);

    private static Rgba32Image Check()
    {
        var c = Canvas.Create(48, 48);
        var shape = CheckShape();
        c.Shadow(shape, 0, 2, 3, new Rgba32(0, 0, 0, 100));
        c.Fill(new Grow<Polygon>(shape, 2.5f), Palette.Outline);
        c.Fill(shape, LinearGradient.Vertical(8, Palette.Success.Lighten(0.3f), 40, Palette.Success.Darken(0.15f)));
        return c.Image;
    }

    private static Rgba32Image CheckBox()
    {
        var c = Canvas.Create(48, 48);
        var box = new Box(4, 4, 44, 44, 9);
        c.Fill(new Grow<Box>(box, 1.5f), Palette.Outline);
        c.Fill(box, LinearGradient.Vertical(4, Palette.UiLight, 44, Palette.UiGrey));
        // Shrinking by 5 leaves the gradient visible as a 5 pixel frame around the white middle.
        // The canvas has the same 48 pixel size as Check's, so the tick lines up when both are
        // drawn at the same place.
        c.Fill(new Grow<Box>(box, -5), new Rgba32(255, 255, 255, 230));
        return c.Image;
    }
}
