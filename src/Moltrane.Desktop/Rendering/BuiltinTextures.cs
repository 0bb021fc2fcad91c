namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The renderer's own pictures: the soft ground-shadow blob, the particle dot, the crowd of the stands, and a
/// plain fallback for jerseys until the asset registry provides them.
/// </summary>
public sealed class BuiltinTextures : ITextureSource
{
    public const string Shadow = "@shadow";
    public const string Dot = "@dot";
    public const string Crowd = "@crowd";
    public const string Grass = "@grass";
    /// <summary>A white disc with a smooth rim: its quarters are the corners of rounded UI panels.</summary>
    public const string Round = "@round";

    public bool TryGetImage(string name, out int width, out int height, out byte[] rgba)
    {
        switch (name)
        {
            case Shadow: return Radial(64, 0.0f, 1f, out width, out height, out rgba);
            case Dot: return Radial(32, 0.55f, 1f, out width, out height, out rgba);
            case Crowd: return CrowdImage(out width, out height, out rgba);
            case Grass: return GrassImage(out width, out height, out rgba);
            case Round: return Disc(64, out width, out height, out rgba);
        }
        width = height = 0;
        rgba = [];
        return false;
    }

    /// <summary>White with alpha falling from the centre to the rim: solid up to <paramref name="core"/> of the radius.</summary>
    private static bool Radial(int size, float core, float peak, out int width, out int height, out byte[] rgba)
    {
        width = height = size;
        rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var t = Math.Clamp((d - core) / (1 - core), 0, 1);
                var a = peak * (1 - t * t) * (1 - t);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        return true;
    }

    /// <summary>A solid white disc filling the square, its rim one texel of falling alpha.</summary>
    private static bool Disc(int size, out int width, out int height, out byte[] rgba)
    {
        width = height = size;
        rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(Math.Clamp(r - d + 0.5f, 0, 1) * 255);
            }
        return true;
    }

    /// <summary>Rows of seated spectators: a bright shirt and a head per seat on dark seat rows, colours from a fixed hash.</summary>
    private static bool CrowdImage(out int width, out int height, out byte[] rgba)
    {
        width = 256;
        height = 64;
        var px = new byte[width * height * 4];
        ReadOnlySpan<uint> shirts = [0x2F6FE4, 0xE4453A, 0xF5C242, 0xFFFFFF, 0x3FAE49, 0xFF8A3D, 0x8E5BD8, 0x2FC4E4, 0xE44A9A, 0x1B2333];
        ReadOnlySpan<uint> skins = [0xF1C7A5, 0xD9A47E, 0xA9714B, 0x6E4630, 0xF6D9C0];
        const int seatW = 8, seatH = 16;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var row = y / seatH;
                var col = (x + (row % 2) * 4) / seatW;
                var h = IntHash.Of((uint)(row * 977 + col * 131 + 7));
                var lx = (x + (row % 2) * 4) % seatW;
                var ly = y % seatH;
                uint rgb = 0x30384A; // seat row
                if (ly >= 9) rgb = 0x262C3A;
                var shirt = shirts[(int)(h % (uint)shirts.Length)];
                var skin = skins[(int)((h >> 8) % (uint)skins.Length)];
                var empty = (h >> 16) % 9 == 0;
                if (!empty)
                {
                    if (ly is >= 7 and <= 14 && lx is >= 1 and <= 6) rgb = shirt;
                    else if (ly is >= 2 and <= 6 && lx is >= 2 and <= 5) rgb = (h >> 20) % 4 == 0 ? 0x2A1E16 : skin;
                }
                var i = (y * width + x) * 4;
                px[i] = (byte)(rgb >> 16);
                px[i + 1] = (byte)(rgb >> 8);
                px[i + 2] = (byte)rgb;
                px[i + 3] = 255;
            }
        rgba = px;
        return true;
    }

    /// <summary>Mown stripes in two greens (tinted by the ground's own colour) with a faint grain.</summary>
    private static bool GrassImage(out int width, out int height, out byte[] rgba)
    {
        width = 64;
        height = 64;
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var stripe = y < 32 ? 1.0f : 0.9f;
                var grain = 0.96f + (IntHash.Of((uint)(x * 73 + y * 151)) % 9) / 100f;
                var v = (byte)Math.Clamp(255 * stripe * grain, 0, 255);
                var i = (y * width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        rgba = px;
        return true;
    }
}
