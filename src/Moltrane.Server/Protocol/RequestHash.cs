using System.Security.Cryptography;
using System.Text;

namespace Moltrane.Server.Protocol;

/// <summary>
/// The 32-character request hash that accompanies every game API request. It is derived from an id
/// text (a phone id, or a login id "userid_phoneid"): MD5 of the text and MD5 of the reversed text,
/// both as lowercase hex, joined into 64 characters, of which a 32-character window is taken.
/// Client and server must use the same window offset. Pure and thread-safe; no dependencies beyond the BCL.
/// </summary>
public static class RequestHash
{
    /// <summary>The window offset both sides use unless configured otherwise.</summary>
    public const int DefaultWindowOffset = 8;

    /// <summary>Largest valid window offset (the window must fit inside the 64 joined characters).</summary>
    public const int MaxWindowOffset = 32;

    /// <summary>Length of a hash in characters.</summary>
    public const int Length = 32;

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="text"/> as 32 lowercase hex characters.</summary>
    public static string ComputeHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(Encoding.UTF8.GetBytes(text), digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>The request hash of an id text for the given window offset (0 to 32).</summary>
    public static string Derive(string id, int windowOffset = DefaultWindowOffset)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (windowOffset is < 0 or > MaxWindowOffset)
            throw new ArgumentOutOfRangeException(nameof(windowOffset), windowOffset, "The window offset must be between 0 and 32.");
        var reversed = new string(id.Reverse().ToArray());
        var joined = ComputeHash(id) + ComputeHash(reversed);
        return joined.Substring(windowOffset, Length);
    }

    /// <summary>True when <paramref name="hash"/> is the hash of <paramref name="id"/>; compares in constant time.</summary>
    public static bool Matches(string id, string? hash, int windowOffset = DefaultWindowOffset)
    {
        if (hash is null || hash.Length != Length)
            return false;
        var expected = Derive(id, windowOffset);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.UTF8.GetBytes(hash));
    }

    /// <summary>The login id of a registered player: user id, "_", phone id.</summary>
    public static string LoginId(long userId, string phoneId) => userId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + phoneId;
}
