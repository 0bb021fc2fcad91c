namespace Moltrane.Desktop.Assets.Raster;

/// <summary>
/// A small seeded generator (xorshift64*) so generated art and sound are identical on every run and
/// every machine, independent of the runtime's own random source.
/// </summary>
public sealed class Prng(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15ul : seed;

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1Dul;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1ul << 24);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>Uniform integer in [0, n).</summary>
    public int Next(int n) => (int)(NextULong() % (ulong)n);

    /// <summary>A stable hash of a pixel position, in [0, 1), for per-pixel texture noise.</summary>
    public static float Hash(int x, int y, int salt = 0)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + salt * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }
}
