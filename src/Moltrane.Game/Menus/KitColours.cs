using Moltrane.Platform;

namespace Moltrane.Game.Menus;

/// <summary>
/// The main colour of every jersey, as the art paints it, and the test of whether two kits are too alike to tell
/// apart on the pitch. Kits are compared in CIE L*a*b*, where a distance follows what the eye sees: light blue
/// and sky blue are close there even though their red, green and blue values differ a lot.
/// </summary>
public static class KitColours
{
    /// <summary>Kits closer than this (CIE76 delta E) read as the same colour at match distance.</summary>
    public const float ClashDistance = 32f;

    private readonly record struct Rgb(byte R, byte G, byte B);

    /// <summary>Main colours of jerseys 0 to 39, in catalogue order.</summary>
    private static readonly Rgb[] Mains =
    [
        new(52, 164, 201), new(214, 32, 40), new(20, 150, 70), new(22, 40, 96), new(248, 248, 248),
        new(34, 34, 40), new(30, 80, 200), new(34, 34, 40), new(22, 40, 96), new(34, 34, 40),
        new(214, 32, 40), new(248, 248, 248), new(255, 128, 20), new(110, 50, 170), new(20, 150, 70),
        new(255, 214, 20), new(124, 20, 44), new(0, 150, 150), new(248, 248, 248), new(214, 32, 40),
        new(30, 80, 200), new(110, 50, 170), new(22, 40, 96), new(255, 128, 20), new(30, 80, 200),
        new(30, 80, 200), new(214, 32, 40), new(110, 190, 240), new(34, 34, 40), new(248, 248, 248),
        new(214, 32, 40), new(22, 40, 96), new(20, 150, 70), new(248, 248, 248), new(255, 128, 20),
        new(124, 20, 44), new(160, 220, 40), new(250, 110, 170), new(255, 214, 20), new(0, 150, 150),
    ];

    private static readonly Rgb RedDefault = new(231, 29, 29);

    /// <summary>The main colour of a jersey texture, or null for a texture the catalogue does not hold.</summary>
    public static Color? MainOf(string? texture)
    {
        if (texture == JerseyNames.RedDefaultTexture) return ToColor(RedDefault);
        if (texture == null || !texture.StartsWith("jersey", StringComparison.Ordinal)) return null;
        return int.TryParse(texture.AsSpan("jersey".Length), out var n) && (uint)n < (uint)Mains.Length ? ToColor(Mains[n]) : null;
    }

    /// <summary>True when the two textures' main colours are too close to tell the sides apart; unknown textures never clash.</summary>
    public static bool Clash(string? a, string? b) =>
        MainOf(a) is { } x && MainOf(b) is { } y && Distance(x, y) < ClashDistance;

    /// <summary>The CIE76 distance of two colours in L*a*b* (D65 white).</summary>
    public static float Distance(Color x, Color y)
    {
        var (l1, a1, b1) = Lab(x);
        var (l2, a2, b2) = Lab(y);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static Color ToColor(Rgb c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static (float L, float A, float B) Lab(Color c)
    {
        float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        var x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        var y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        var z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
