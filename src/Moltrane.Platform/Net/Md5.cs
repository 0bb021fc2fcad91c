using System.Security.Cryptography;
using System.Text;

namespace Moltrane.Platform.Net;

/// <summary>The MD5 digest used by the game API's request hash. Pure; callable from any thread.</summary>
public static class Md5
{
    /// <summary>MD5 of the UTF-8 bytes of the text, as 32 lowercase hexadecimal characters, two per byte in byte order.</summary>
    public static string Hex(string text)
    {
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(Encoding.UTF8.GetBytes(text ?? ""), digest);
        return Convert.ToHexStringLower(digest);
    }
}
