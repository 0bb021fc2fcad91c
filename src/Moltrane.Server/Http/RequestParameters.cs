using System.Globalization;
using System.Text;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

/// <summary>
/// The command and parameters of a game API request: the text after the API prefix, shaped as
/// "command&amp;name=value&amp;name=value" (no question mark; one right after the command is tolerated).
/// Values are percent-decoded strictly ("+" is a space); names are plain ASCII.
/// </summary>
internal sealed class RequestParameters
{
    public const int MaxRawLength = 2048;
    public const int MaxValueLength = 64;
    private const int MaxParameters = 16;
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly Dictionary<string, string> _values;

    private RequestParameters(string command, Dictionary<string, string> values)
    {
        Command = command;
        _values = values;
    }

    public string Command { get; }

    /// <summary>The client's address (the forwarded one behind a trusted proxy), for the per-address caps.</summary>
    public System.Net.IPAddress? ClientAddress { get; set; }

    /// <summary>The caller's kind ('u' user, 'd' device) and id, once the command has read it; fingerprinted only for a log line.</summary>
    public (char Kind, string Id)? Caller { get; set; }

    /// <summary>Parses the raw (still percent-encoded) text after the prefix; on failure gives the reply code.</summary>
    public static RequestParameters? Parse(string raw, out string? failureCode)
    {
        failureCode = null;
        if (raw.Length > MaxRawLength)
        {
            failureCode = ReplyCodes.TooLong;
            return null;
        }
        var end = raw.AsSpan().IndexOfAny('&', '?');
        var command = end < 0 ? raw : raw[..end];
        if (command.Length == 0 || !command.All(char.IsAsciiLetterOrDigit))
        {
            failureCode = ReplyCodes.UnknownCommand;
            return null;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var rest = end < 0 ? "" : raw[(end + 1)..];
        foreach (var segment in rest.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = segment.IndexOf('=');
            var name = eq < 0 ? segment : segment[..eq];
            var encoded = eq < 0 ? "" : segment[(eq + 1)..];
            if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') || values.Count >= MaxParameters)
            {
                failureCode = ReplyCodes.BadRequest;
                return null;
            }
            if (!TryDecode(encoded, out var value))
            {
                failureCode = ReplyCodes.BadEncoding;
                return null;
            }
            if (!values.TryAdd(name, value))
            {
                failureCode = ReplyCodes.BadRequest; // the same parameter twice: ambiguous
                return null;
            }
        }
        return new RequestParameters(command, values);
    }

    /// <summary>Strict percent-decoding to UTF-8 text; false on a broken escape, invalid UTF-8 or a control character.</summary>
    public static bool TryDecode(string encoded, out string value)
    {
        value = "";
        if (encoded.IndexOfAny(['%', '+']) < 0 && Ascii.IsValid(encoded))
        {
            if (encoded.AsSpan().ContainsAnyInRange('\0', '\u001f') || encoded.Contains('\u007f', StringComparison.Ordinal))
                return false;
            value = encoded;
            return true;
        }
        var bytes = new byte[encoded.Length];
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var c = encoded[i];
            if (c == '%')
            {
                if (i + 2 >= encoded.Length || !char.IsAsciiHexDigit(encoded[i + 1]) || !char.IsAsciiHexDigit(encoded[i + 2]))
                    return false;
                bytes[n++] = (byte)((HexValue(encoded[i + 1]) << 4) | HexValue(encoded[i + 2]));
                i += 2;
            }
            else if (c == '+')
            {
                bytes[n++] = (byte)' ';
            }
            else if (c < 0x80)
            {
                bytes[n++] = (byte)c;
            }
            else
            {
                return false; // raw non-ASCII cannot reach us through a request line
            }
        }
        if (bytes.AsSpan(0, n).ContainsAnyInRange((byte)0, (byte)0x1F) || bytes.AsSpan(0, n).Contains((byte)0x7F))
            return false; // no value of the protocol holds a control character
        try
        {
            value = StrictUtf8.GetString(bytes, 0, n);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    /// <summary>The decoded text of a parameter; the failure code when it is missing or too long.</summary>
    public string? Text(string name, out string? failureCode)
    {
        failureCode = null;
        if (!_values.TryGetValue(name, out var value) || value.Length == 0)
        {
            failureCode = ReplyCodes.MissingParameter;
            return null;
        }
        if (value.Length > MaxValueLength)
        {
            failureCode = ReplyCodes.BadParameter;
            return null;
        }
        return value;
    }

    /// <summary>A non-negative decimal integer of at most 18 digits (no sign, no blanks).</summary>
    public bool Number(string name, out long number, out string? failureCode)
    {
        number = 0;
        var text = Text(name, out failureCode);
        if (text is null)
            return false;
        if (!TryParseNumber(text, out number))
        {
            failureCode = ReplyCodes.BadParameter;
            return false;
        }
        return true;
    }

    public static bool TryParseNumber(string text, out long number)
    {
        number = 0;
        return text.Length is > 0 and <= 18 && text.All(char.IsAsciiDigit)
            && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>Two numbers separated by a comma ("12,7").</summary>
    public bool NumberPair(string name, out long first, out long second, out string? failureCode)
    {
        first = second = 0;
        var text = Text(name, out failureCode);
        if (text is null)
            return false;
        var comma = text.IndexOf(',');
        if (comma < 0 || !TryParseNumber(text[..comma], out first) || !TryParseNumber(text[(comma + 1)..], out second))
        {
            failureCode = ReplyCodes.BadParameter;
            return false;
        }
        return true;
    }
}
