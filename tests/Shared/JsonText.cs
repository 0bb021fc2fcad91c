using System.Text;

namespace Moltrane.Tests.Shared;

/// <summary>
/// JSON text for generated server replies, written by hand so the generators do not lean on the readers they
/// test. Compiled into each test project that fuzzes replies.
/// </summary>
internal static class JsonText
{
    public static string Array(IEnumerable<string> items) => "[" + string.Join(",", items) + "]";

    public static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var ch in s)
        {
            if (ch == '"' || ch == '\\') sb.Append('\\').Append(ch);
            else if (ch < 0x20) sb.Append($"\\u{(int)ch:x4}");
            else sb.Append(ch);
        }
        return sb.Append('"').ToString();
    }
}
