namespace Moltrane.Platform.Timing;

/// <summary>Uniform random numbers; integers in a half-open range, floats in a closed range.</summary>
public interface IRandom
{
    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [min, max].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }
}

/// <summary>A seeded xoshiro128** generator: the same seed gives the same sequence on every machine.</summary>
public sealed class GameRandom : IRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed)
    {
        // splitmix64 spreads any seed (even 0) over the whole state
        var x = seed;
        _s0 = (uint)Next(ref x); _s1 = (uint)Next(ref x); _s2 = (uint)Next(ref x); _s3 = (uint)Next(ref x);
        static ulong Next(ref ulong z)
        {
            z += 0x9E3779B97F4A7C15UL;
            var r = z;
            r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
            r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
            return r ^ (r >> 31);
        }
    }

    /// <summary>The generator's whole state, for comparing two runs (it is not a way to set it).</summary>
    public (uint S0, uint S1, uint S2, uint S3) State => (_s0, _s1, _s2, _s3);

    public uint NextUInt()
    {
        var result = RotL(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(((ulong)NextUInt() * span) >> 32));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        return minInclusive + (maxInclusive - minInclusive) * Value;
    }

    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));
}
