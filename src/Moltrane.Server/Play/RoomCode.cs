using System.Security.Cryptography;

namespace Moltrane.Server.Play;

/// <summary>
/// Room codes: six characters drawn with the system's cryptographic generator from an alphabet without 0, O, 1 and
/// I, so a code read aloud or off a screen is never mistyped. 32 symbols give about a billion codes.
/// </summary>
public static class RoomCode
{
    public const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int Length = 6;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code as typed (any case, spaces around) in its canonical form, or null when it cannot be a code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null) return null;
        var code = typed.Trim().ToUpperInvariant();
        if (code.Length != Length) return null;
        foreach (var c in code)
            if (!Alphabet.Contains(c, StringComparison.Ordinal)) return null;
        return code;
    }

    /// <summary>A seat's secret: who holds it may (re)connect that seat to the relay.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
