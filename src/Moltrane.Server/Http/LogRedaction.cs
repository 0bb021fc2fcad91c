using System.Text;

namespace Moltrane.Server.Http;

/// <summary>Makes request targets safe to log: hash values removed, control characters replaced, length capped.</summary>
internal static class LogRedaction
{
    public const string Mask = "[redacted]";
    private const int MaxLoggedLength = 300;

    /// <summary>Replaces the value of every "hash" parameter (any case, after "&amp;" or "?") with a mask.</summary>
    public static string Redact(string target)
    {
        var sb = new StringBuilder(Math.Min(target.Length, MaxLoggedLength) + 16);
        var i = 0;
        while (i < target.Length)
        {
            var c = target[i];
            sb.Append(char.IsControl(c) ? '?' : c);
            i++;
            if ((c == '&' || c == '?') && i + 5 <= target.Length && target.AsSpan(i, 5).Equals("hash=", StringComparison.OrdinalIgnoreCase))
            {
                sb.Append(target, i, 5).Append(Mask);
                i += 5;
                while (i < target.Length && target[i] != '&')
                    i++;
            }
            if (sb.Length >= MaxLoggedLength)
            {
                sb.Append("...");
                break;
            }
        }
        return sb.ToString();
    }
}
