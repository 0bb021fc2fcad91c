/*
 * Edits the text at its end through Type and Backspace, which raise Changed, while Submit passes
 * the text on without clearing it.
 */
namespace Moltrane.Platform.Ui;

/// <summary>A one-line text input. Typed characters arrive through <see cref="UiInputSystem"/> while it has focus.</summary>
public sealed class UiTextInput : UiWidget
{
    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 32;
    public bool Focused { get; set; }
    public float FontSize { get; set; } = 28;
    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    public void Type(string chars)
    {
        foreach (var ch in chars)
        {
            if (char.IsControl(ch)) continue;
            // With 30 of 32 characters used, "abc" adds only "ab" and the rest is dropped.
            if (Text.Length >= MaxLength) break;
            Text += ch;
        }
        // Raised once per call, not per character, even when none was accepted.
        Changed?.Invoke(Text);
    }

    public void Backspace()
    {
        if (Text.Length == 0) return;
        Text = Text[..^1];
        Changed?.Invoke(Text);
    }

    public void Submit() => Submitted?.Invoke(Text);
}
