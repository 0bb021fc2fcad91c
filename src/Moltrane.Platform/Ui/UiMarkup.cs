namespace Moltrane.Platform.Ui;

/// <summary>
/// The inline colour markup of label texts: "[rrggbb]" or "[rrggbbaa]" opens a coloured span, "[-]" closes the
/// innermost one and returns to the colour before it. Brackets that are neither stay in the text as typed, and a
/// "[-]" with nothing open is dropped. Pure functions: callable from any thread.
/// </summary>
public static class UiMarkup
{
    /// <summary>The spans of <paramref name="text"/> in order; neighbouring runs of one colour are merged.</summary>
    public static List<MarkupSpan> Parse(string text)
    {
        var spans = new List<MarkupSpan>();
        Parse(text, spans);
        return spans;
    }

    public static void Parse(string text, List<MarkupSpan> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var stack = new List<Color>(2);
        var run = new System.Text.StringBuilder(text.Length);
        Color? current = null;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryTag(text, i, out var length, out var colour, out var close))
            {
                Color? next;
                if (close)
                {
                    if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                    next = stack.Count > 0 ? stack[^1] : null;
                }
                else
                {
                    stack.Add(colour);
                    next = colour;
                }
                if (next != current)
                {
                    Flush(into, run, current);
                    current = next;
                }
                i += length;
                continue;
            }
            run.Append(text[i]);
            i++;
        }
        Flush(into, run, current);
    }

    /// <summary>The text without its markup (what a player reads).</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0) return text ?? "";
        var spans = Parse(text);
        return spans.Count == 1 ? spans[0].Text : string.Concat(spans.Select(s => s.Text));
    }

    private static void Flush(List<MarkupSpan> into, System.Text.StringBuilder run, Color? colour)
    {
        if (run.Length == 0) return;
        var s = run.ToString();
        run.Clear();
        if (into.Count > 0 && into[^1].Color == colour) into[^1] = new MarkupSpan(into[^1].Text + s, colour);
        else into.Add(new MarkupSpan(s, colour));
    }

    private static bool TryTag(string text, int at, out int length, out Color colour, out bool close)
    {
        colour = default;
        close = false;
        length = 0;
        if (at + 2 < text.Length && text[at + 1] == '-' && text[at + 2] == ']')
        {
            close = true;
            length = 3;
            return true;
        }
        foreach (var digits in (ReadOnlySpan<int>)[6, 8])
        {
            var end = at + 1 + digits;
            if (end >= text.Length || text[end] != ']') continue;
            if (Color.TryParseHex(text.AsSpan(at + 1, digits), out colour))
            {
                length = digits + 2;
                return true;
            }
        }
        return false;
    }
}
