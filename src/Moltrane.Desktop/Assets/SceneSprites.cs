/*
 * Draws the scene's textures in code, either by painting shapes and gradients on a canvas or by
 * computing each pixel from a formula. All is the main way in: it pairs sprite names with
 * functions, and a picture is made when its function is called. The makers keep no state here
 * between calls, so they can run in any order. Noise comes from hashed pixel positions and
 * fixed-seed generators, so it repeats from run to run. Within a maker the order of fills matters,
 * because later shapes cover earlier ones.
 */
using System.Numerics;
using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// Pictures for the 3D scene: weather particles, the soft ground shadow, tileable grass and net, the
/// crowd strips behind the goals, the ball's skin and a sky gradient.
/// </summary>
public static class SceneSprites
{
    /// <summary>
    /// Enumerating this draws nothing; the work happens on each call to Make, and calling it twice
    /// draws the picture twice. A new sprite needs an entry here to be listed.
    /// </summary>
    public static IEnumerable<(string Name, Func<Rgba32Image> Make)> All()
    {
        yield return (SpriteNames.RainDrop, RainDrop);
        yield return (SpriteNames.SnowFlake, SnowFlake);
        yield return (SpriteNames.Shadow, Shadow);
        yield return (SpriteNames.Sparkle, Sparkle);
        yield return (SpriteNames.Grass, Grass);
        yield return (SpriteNames.Net, Net);
        // The two stands use different seeds so that they differ in arrangement as well as in home
        // colour.
        yield return (SpriteNames.CrowdBlue, () => Crowd(Palette.Blue, 11));
        yield return (SpriteNames.CrowdRed, () => Crowd(Palette.Red, 23));
        yield return (SpriteNames.AdBoards, AdBoards);
        yield return (SpriteNames.BallSkin, BallSkin);
        yield return (SpriteNames.Ball, () => BallIcon());
        yield return (SpriteNames.Sky, Sky);
    }

    private static Rgba32Image RainDrop()
    {
        var c = Canvas.Create(8, 32);
        // With its round ends the capsule spans y 1.4 to 29.6, just inside the gradient's range of
        // 0 to 30, so the drop fades in from a clear top to a nearly opaque bottom.
        c.Fill(new Capsule(4, 3, 4, 28, 1.6f), LinearGradient.Vertical(0, new Rgba32(220, 235, 255, 0), 30, new Rgba32(230, 242, 255, 220)));
        return c.Image;
    }

    private static Rgba32Image SnowFlake()
    {
        var c = Canvas.Create(24, 24);
        c.Fill(new Circle(12, 12, 9), new RadialGradient(12, 12, 9, new Rgba32(255, 255, 255, 120), new Rgba32(255, 255, 255, 0)));
        for (var i = 0; i < 3; i++)
        {
            // Each stroke runs through the centre to both sides, so three of them at 0, 60 and 120
            // degrees make six arms.
            var (s, co) = MathF.SinCos(i * MathF.PI / 3);
            c.Fill(new Capsule(12 - co * 8, 12 - s * 8, 12 + co * 8, 12 + s * 8, 0.9f), new Rgba32(255, 255, 255, 235));
        }

        c.Fill(new Circle(12, 12, 2.6f), Rgba32.White);
        return c.Image;
    }

    /// <summary>A round soft shadow, darkest in the middle; the renderer stretches it under figures and the ball.</summary>
    private static Rgba32Image Shadow()
    {
        const int s = 64;
        var img = new Rgba32Image(s, s);
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
            {
                var dx = (x + 0.5f - s / 2f) / (s / 2f);
                var dy = (y + 0.5f - s / 2f) / (s / 2f);
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // The distance is 1 at the middle of each side, so the clamp leaves the corners
                // fully clear. The smoothstep below flattens the fall-off at both ends: halfway
                // out a is 0.5, which gives 0.25 * 2 * 170 = alpha 85.
                var a = Math.Clamp(1f - d, 0f, 1f);
                img[x, y] = new Rgba32(0, 0, 0, Rgba32.ToByte(a * a * (3 - 2 * a) * 170f));
            }
        }

        return img;
    }

    private static Rgba32Image Sparkle()
    {
        var c = Canvas.Create(32, 32);
        c.Fill(new Circle(16, 16, 10), new RadialGradient(16, 16, 10, new Rgba32(255, 250, 210, 150), new Rgba32(255, 250, 210, 0)));
        c.Fill(Polygon.Star(16, 16, 15, 2.6f, 4), new Rgba32(255, 252, 230));
        return c.Image;
    }

    /// <summary>Tileable grass, 256x256: two mowing stripes of 128 px with fine blade noise.</summary>
    private static Rgba32Image Grass()
    {
        const int s = 256;
        var img = new Rgba32Image(s, s);
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
            {
                var stripe = y < s / 2 ? Palette.PitchLight : Palette.PitchDark;
                // Blades: short vertical streaks from a hash of the column and a coarse row.
                var n = Prng.Hash(x, y / 3) * 0.6f + Prng.Hash(x, y) * 0.4f;
                // The weights 0.6 and 0.4 add up to 1, so n stays within 0 to 1 and the shade
                // moves by at most 0.08 lighter or 0.07 darker. For example, n = 0.75 lightens by
                // 0.04.
                var c = n > 0.5f ? stripe.Lighten((n - 0.5f) * 0.16f) : stripe.Darken((0.5f - n) * 0.14f);
                img[x, y] = c;
            }
        }

        return img;
    }

    /// <summary>Tileable goal net, 64x64: a white diamond mesh on transparent.</summary>
    private static Rgba32Image Net()
    {
        const int s = 64;
        var c = Canvas.Create(s, s);
        var colour = new Rgba32(250, 250, 250, 215);
        // The copies one tile to the left and right supply the strands that cross a side edge. The
        // strand from (32, 0) leaves at (64, 32), and its k = -1 copy enters at (0, 32), so
        // neighbouring tiles join up.
        for (var k = -1; k <= 1; k++)
        {
            c.Fill(new Capsule(k * s, 0, k * s + s, s, 1.1f), colour);
            c.Fill(new Capsule(k * s + s, 0, k * s, s, 1.1f), colour);
            c.Fill(new Capsule(k * s + s / 2f, 0, k * s + s * 1.5f, s, 1.1f), colour);
            c.Fill(new Capsule(k * s + s / 2f, 0, k * s - s / 2f, s, 1.1f), colour);
        }

        return c.Image;
    }

    /// <summary>A strip of spectators, 512x128, tileable sideways; most wear the home side's colour.</summary>
    private static Rgba32Image Crowd(Rgba32 home, ulong seed)
    {
        const int w = 512;
        const int h = 128;
        var c = Canvas.Create(w, h);
        c.Fill(new Box(0, 56, w, h), LinearGradient.Vertical(56, Palette.Stand.Lighten(0.1f), h, Palette.Stand.Darken(0.3f)));
        // The picture depends on the order and number of draws from this generator; adding or
        // moving one changes the spectators that come after it.
        var rng = new Prng(seed);
        Rgba32[] skins = [new(240, 196, 160), new(200, 150, 110), new(150, 100, 70), new(250, 214, 180), new(110, 72, 50)];
        Rgba32[] others = [Palette.UiLight, Palette.Gold, Palette.UiMid, new(40, 40, 48), home.Lighten(0.4f)];
        for (var row = 0; row < 3; row++)
        {
            // Rows start at y 40, 70 and 100 and are painted back to front, so the heads of a
            // nearer row overlap the bodies behind.
            var y = 40 + row * 30f;
            for (var i = 0; i < 26; i++)
            {
                var x = i * (w / 26f) + (row % 2) * 10f + rng.NextSigned() * 4f;
                // Either branch takes exactly one more number after the 65% test, a shade or an
                // index, so the choice of shirt does not shift the sequence.
                var shirt = rng.NextFloat() < 0.65f ? home.Darken(rng.NextFloat() * 0.2f) : others[rng.Next(others.Length)];
                var skin = skins[rng.Next(skins.Length)];
                var bob = rng.NextSigned() * 3f;
                // Body and head are painted three times, one strip width apart, so a figure cut by
                // one side edge continues at the other.
                for (var wrap = -1; wrap <= 1; wrap++)
                {
                    var px = x + wrap * w;
                    c.Fill(new Box(px - 8, y + bob, px + 8, y + bob + 30, 6), shirt);
                    c.Fill(new Circle(px, y + bob - 5, 6.5f), skin);
                    // The number is drawn before wrap is tested, so each spectator uses three here
                    // although only the middle pass can add a scarf.
                    if (rng.NextFloat() < 0.15f && wrap == 0)
                    {
                        // A raised scarf in the home colour.
                        c.Fill(new Capsule(px + 6, y + bob + 2, px + 14, y + bob - 16, 2.2f), home.Lighten(0.2f));
                    }
                }
            }
        }

        return c.Image;
    }

    /// <summary>Pitch-side advertising boards, 512x64, tileable sideways: bright panels with simple logo shapes.</summary>
    private static Rgba32Image AdBoards()
    {
        const int w = 512;
        const int h = 64;
        var c = Canvas.Create(w, h);
        Rgba32[] fills = [Palette.Accent, Palette.UiDark, Palette.Blue, Palette.Gold, Palette.Success, Palette.Red, Palette.UiLight, Palette.BlueDark];
        // Eight panels of 64 px fill the 512 px width exactly. The logo repeats every four panels,
        // so each appears twice on different backgrounds; changing the number of fills means
        // changing the width too.
        for (var i = 0; i < fills.Length; i++)
        {
            var x0 = i * 64f;
            var bg = fills[i];
            // Bright panels get a dark logo and the others a white one, so the shape stays
            // readable on any fill.
            var fg = bg.Luma > 0.6f ? Palette.UiDark : Rgba32.White;
            c.Fill(new Box(x0, 0, x0 + 64, h), LinearGradient.Vertical(0, bg.Lighten(0.12f), h, bg.Darken(0.12f)));
            switch (i % 4)
            {
                case 0:
                    c.Fill(Polygon.Star(x0 + 20, 32, 14, 6), fg);
                    c.Fill(new Box(x0 + 38, 24, x0 + 58, 30, 2), fg);
                    c.Fill(new Box(x0 + 38, 34, x0 + 52, 40, 2), fg);
                    break;
                case 1:
                    c.Stroke(new Circle(x0 + 32, 32, 16), 5, fg);
                    c.Fill(new Circle(x0 + 32, 32, 6), fg);
                    break;
                case 2:
                    c.Fill(Polygon.Of(x0 + 8, 44, x0 + 24, 18, x0 + 34, 34, x0 + 42, 24, x0 + 56, 44), fg);
                    break;
                default:
                    for (var k = 0; k < 3; k++)
                    {
                        c.Fill(new Capsule(x0 + 12 + k * 14, 44, x0 + 22 + k * 14, 20, 3.5f), fg);
                    }

                    break;
            }
        }

        // These strips go on last so that they tint the finished panels: a light top edge 3 px
        // high and a dark bottom edge 4 px high.
        c.Fill(new Box(0, 0, w, 3), new Rgba32(255, 255, 255, 120));
        c.Fill(new Box(0, h - 4, w, h), new Rgba32(0, 0, 0, 90));
        return c.Image;
    }

    /// <summary>
    /// The ball's skin, 256x128, for a UV sphere (u around, v pole to pole): white with twelve black patches
    /// centred on the corners of an icosahedron, like a classic football.
    /// </summary>
    private static Rgba32Image BallSkin()
    {
        const int w = 256;
        const int h = 128;
        var phi = (1f + MathF.Sqrt(5f)) / 2f;
        var centres = new List<Vector3>();
        // Two signs for a, two for b and three coordinate arrangements give the 12 corners. They
        // are normalised so that the dot product with a unit vector below is the cosine of the
        // angle between them.
        foreach (var a in new[] { -1f, 1f })
        {
            foreach (var b in new[] { -phi, phi })
            {
                centres.Add(Vector3.Normalize(new Vector3(0, a, b)));
                centres.Add(Vector3.Normalize(new Vector3(a, b, 0)));
                centres.Add(Vector3.Normalize(new Vector3(b, 0, a)));
            }
        }

        var img = new Rgba32Image(w, h);
        for (var y = 0; y < h; y++)
        {
            // Row 0 lies next to the +Y pole and the last row next to the -Y pole. Longitude
            // covers a full turn, so the left and right edges meet on the sphere.
            var lat = (y + 0.5f) / h * MathF.PI;
            for (var x = 0; x < w; x++)
            {
                var lon = (x + 0.5f) / w * 2f * MathF.PI;
                var p = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                // Ends up as the cosine of the angle to the nearest patch centre; larger means
                // closer. Starting at 0 is enough, since some corner is always well within 90
                // degrees.
                var best = 0f;
                foreach (var cpos in centres)
                {
                    best = MathF.Max(best, Vector3.Dot(p, cpos));
                }

                // Patch edge about 20 degrees from its centre, softened over a degree or two.
                var t = Math.Clamp((best - 0.935f) / 0.012f, 0f, 1f);
                // A cosine of 0.854 to 0.866 is a thin ring about 30 to 31 degrees from the
                // nearest centre. The patch blend t is already 0 there, so the ring shows as a
                // grey line on white.
                var seam = MathF.Abs(best - 0.86f) < 0.006f ? 0.25f : 0f;
                var white = new Rgba32(248, 248, 248).Darken(seam);
                img[x, y] = white.Lerp(new Rgba32(28, 28, 34), t);
            }
        }

        return img;
    }

    /// <summary>The ball as an icon: the window's icon, and (larger) the desktop entry's picture.</summary>
    internal static Rgba32Image BallIcon(int size = 64)
    {
        // Coordinates are laid out on a 64-unit grid and scaled by k, so size 128 gives k = 2 and
        // a ball radius of 56 px.
        var k = size / 64f;
        var c = Canvas.Create(size, size);
        var ball = new Circle(32 * k, 32 * k, 28 * k);
        // Painted before the ball, which then covers all but a rim 2 units wide.
        c.Fill(new Grow<Circle>(ball, 2 * k), Palette.Outline);
        c.Fill(ball, new RadialGradient(24 * k, 22 * k, 40 * k, Rgba32.White, new Rgba32(196, 200, 210)));
        c.Fill(new Intersect<Polygon, Circle>(Polygon.Regular(32 * k, 32 * k, 10 * k, 5), ball), new Rgba32(30, 30, 36));
        for (var i = 0; i < 5; i++)
        {
            // Starts straight up and steps by 72 degrees, matching the corners of the central
            // pentagon, so each seam begins at a corner, 10 units out, and ends at 20.
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            var (s, co) = MathF.SinCos(a);
            c.Fill(new Capsule((32 + co * 10) * k, (32 + s * 10) * k, (32 + co * 20) * k, (32 + s * 20) * k, 1.2f * k), new Rgba32(60, 60, 70));
            var (s2, c2) = MathF.SinCos(a + MathF.PI / 5);
            // These patches sit halfway between the seams. Their centres are 29 units out, beyond
            // the ball's radius of 28, so the intersection trims them to the rim. The added
            // quarter turn cancels the one Regular subtracts, which points a corner outwards and a
            // flat side at the middle.
            c.Fill(new Intersect<Polygon, Circle>(Polygon.Regular((32 + c2 * 29) * k, (32 + s2 * 29) * k, 9 * k, 5, a + MathF.PI / 5 + MathF.PI / 2), ball), new Rgba32(30, 30, 36));
        }

        return c.Image;
    }

    private static Rgba32Image Sky()
    {
        // Four pixels of width are enough because the colour changes only from top to bottom.
        var c = Canvas.Create(4, 128);
        c.Fill(new Box(0, 0, 4, 128), LinearGradient.Vertical(0, Palette.Sky.Darken(0.08f), 128, Palette.SkyHorizon));
        return c.Image;
    }
}
