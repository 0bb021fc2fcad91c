using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moltrane.Platform.Net;

/// <summary>
/// Reading replies of the web APIs. Parsing either gives a whole tree or reports the body as not JSON; the readers
/// never throw: a missing member, an element past the end or a value of the wrong kind reads as "not there".
/// "As text" accepts a string, a number (its literal) or a boolean; "as integer" accepts an integral number in the
/// 32-bit range or a text that holds one.
/// </summary>
public static class Json
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64 };

    /// <summary>
    /// Parses a body. False when it is not valid JSON (also for duplicate member names, which a tree cannot hold).
    /// The literal <c>null</c> parses to a null node.
    /// </summary>
    public static bool TryParse(string? text, out JsonNode? node)
    {
        node = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            node = JsonNode.Parse(text, documentOptions: DocumentOptions);
            // Objects are built lazily; walk the tree now so a duplicate member fails here and not in a reader.
            Touch(node);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            node = null;
            return false;
        }
    }

    /// <summary>The member of an object; null when the node is not an object or has no such member.</summary>
    public static JsonNode? Member(JsonNode? node, string name) =>
        node is JsonObject o && o.TryGetPropertyValue(name, out var v) ? v : null;

    /// <summary>True when the node is an object that has the member (even with the value null).</summary>
    public static bool Has(JsonNode? node, string name) => node is JsonObject o && o.ContainsKey(name);

    /// <summary>The element at a position of an array; null when not an array or out of range.</summary>
    public static JsonNode? Element(JsonNode? node, int index) =>
        node is JsonArray a && index >= 0 && index < a.Count ? a[index] : null;

    /// <summary>Number of elements of an array, or -1 when the node is not an array.</summary>
    public static int Count(JsonNode? node) => node is JsonArray a ? a.Count : -1;

    public static bool TryText(JsonNode? node, out string value)
    {
        value = "";
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.String:
                value = v.GetValue<string>();
                return true;
            case JsonValueKind.Number:
                value = v.ToJsonString();
                return true;
            case JsonValueKind.True:
                value = "true";
                return true;
            case JsonValueKind.False:
                value = "false";
                return true;
            default:
                return false;
        }
    }

    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                return v.TryGetValue(out value) || IntegralLiteral(v.ToJsonString(), out value);
            case JsonValueKind.String:
                var s = v.GetValue<string>();
                return s.Length is > 0 and <= 12 && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    public static bool TryText(JsonNode? node, string member, out string value) => TryText(Member(node, member), out value);

    public static bool TryInt(JsonNode? node, string member, out int value) => TryInt(Member(node, member), out value);

    /// <summary>A short one-line rendering of any node for log lines ("(missing)" for none).</summary>
    public static string Describe(JsonNode? node, int maxLength = 120)
    {
        if (node == null) return "(missing)";
        if (TryText(node, out var t)) return Shorten(t, maxLength);
        string s;
        try { s = node.ToJsonString(); }
        catch (InvalidOperationException) { s = "(unreadable)"; }
        return Shorten(s, maxLength);
    }

    private static string Shorten(string s, int max) => s.Length <= max ? s : s[..max] + "…";

    // "5.0" or "5e0" are integral numbers that the 32-bit reader refuses; accept them when they are whole and in range.
    private static bool IntegralLiteral(string literal, out int value)
    {
        value = 0;
        if (!double.TryParse(literal, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    private static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var kv in o) Touch(kv.Value);
                break;
            case JsonArray a:
                foreach (var e in a) Touch(e);
                break;
        }
    }
}
