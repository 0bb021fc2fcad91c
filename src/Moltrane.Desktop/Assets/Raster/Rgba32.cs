namespace Moltrane.Desktop.Assets.Raster;

/// <summary>A straight-alpha 8-bit RGBA colour.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba32 Transparent = new(0, 0, 0, 0);
    public static readonly Rgba32 White = new(255, 255, 255);
    public static readonly Rgba32 Black = new(0, 0, 0);

    /// <summary>Parses "rrggbb" or "rrggbbaa" (a leading '#' is allowed).</summary>
    public static Rgba32 Hex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8)
        {
            throw new ArgumentException($"colour '{hex}' is not rrggbb or rrggbbaa", nameof(hex));
        }

        byte Part(int i) => Convert.ToByte(s.Substring(i * 2, 2), 16);
        return new Rgba32(Part(0), Part(1), Part(2), s.Length == 8 ? Part(3) : (byte)255);
    }

    public Rgba32 WithAlpha(byte a) => this with { A = a };

    public Rgba32 WithAlpha(float a) => this with { A = ToByte(a * 255f) };

    /// <summary>Mixes towards <paramref name="other"/> by <paramref name="t"/> (0 keeps this colour).</summary>
    public Rgba32 Lerp(Rgba32 other, float t) => new(
        ToByte(R + (other.R - R) * t),
        ToByte(G + (other.G - G) * t),
        ToByte(B + (other.B - B) * t),
        ToByte(A + (other.A - A) * t));

    public Rgba32 Lighten(float t) => Lerp(White.WithAlpha(A), t);

    public Rgba32 Darken(float t) => Lerp(Black.WithAlpha(A), t);

    /// <summary>Relative brightness in 0..1 (Rec. 601 weights), used to pick a readable contrast colour.</summary>
    public float Luma => (0.299f * R + 0.587f * G + 0.114f * B) / 255f;

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";

    internal static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);
}
