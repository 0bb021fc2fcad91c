using System.Security.Cryptography;
using System.Text;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

/// <summary>
/// What a request log line may show. Values are never logged: a phone id, a login id or a hash each
/// let a reader open an account, and a user id with a phone id is a login id. A line shows the route
/// and the request name only, plus a short fingerprint of the caller keyed with a random key of this
/// process, so the lines of one caller can be followed without naming them.
/// </summary>
internal static class LogRedaction
{
    private const int MaxLoggedLength = 80;
    private static readonly byte[] FingerprintKey = RandomNumberGenerator.GetBytes(32);

    /// <summary>The route and request name of a raw target, without any parameter value: "/games/Moltrane/import/getBoard".</summary>
    public static string Describe(string target)
    {
        var end = target.Length;
        if (target.StartsWith(ApiRoutes.GameApiPrefix, StringComparison.Ordinal))
        {
            var cut = target.AsSpan(ApiRoutes.GameApiPrefix.Length).IndexOfAny('&', '?');
            if (cut >= 0)
                end = ApiRoutes.GameApiPrefix.Length + cut;
        }
        else
        {
            var query = target.IndexOf('?');
            if (query >= 0)
            {
                var cut = target.AsSpan(query + 1).IndexOfAny('&', '=');
                end = cut < 0 ? target.Length : query + 1 + cut;
            }
        }
        var sb = new StringBuilder(Math.Min(end, MaxLoggedLength) + 3);
        for (var i = 0; i < end && sb.Length < MaxLoggedLength; i++)
        {
            var c = target[i];
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '_' or '-' or '?' ? c : '?');
        }
        if (end > MaxLoggedLength)
            sb.Append("...");
        return sb.ToString();
    }

    /// <summary>A short keyed fingerprint of a caller ("u" for a user id, "d" for a device), stable while this process runs.</summary>
    public static string Fingerprint(char kind, string id)
    {
        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(FingerprintKey, Encoding.UTF8.GetBytes(kind + ":" + id), mac);
        return kind + Convert.ToHexStringLower(mac[..4]);
    }
}
