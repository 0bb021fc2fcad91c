namespace Moltrane.Desktop.Rendering;

/// <summary>
/// A well-mixed 32-bit integer hash: fixed patterns (the crowd's seats, the grass grain) and stateless particle
/// motion are functions of an index through it.
/// </summary>
internal static class IntHash
{
    public static uint Of(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}
