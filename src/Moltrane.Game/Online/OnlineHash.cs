using Moltrane.Platform.Net;

namespace Moltrane.Game.Online;

/// <summary>
/// The request hash of the game API, the same derivation the game server checks: MD5 of the id text and MD5 of the
/// id reversed, as lowercase hex, joined (first one first) into 64 characters, of which the 32 starting at the window
/// offset are the hash. The default offset must equal the server's default.
/// </summary>
public static class OnlineHash
{
    public const int DefaultWindowOffset = 8;
    public const int MaxWindowOffset = 32;
    public const int Length = 32;

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lowercase hexadecimal characters.</summary>
    public static string ComputeHash(string text) => Md5.Hex(text);

    /// <summary>The hash of an id text (a phone id, or a login id "userid_phoneid"). Offsets outside 0..32 are clamped.</summary>
    public static string Derive(string id, int windowOffset = DefaultWindowOffset)
    {
        var chars = id.ToCharArray();
        Array.Reverse(chars);
        var joined = ComputeHash(id) + ComputeHash(new string(chars));
        return joined.Substring(Math.Clamp(windowOffset, 0, MaxWindowOffset), Length);
    }
}
