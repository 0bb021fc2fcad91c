namespace Moltrane.Platform.Ui;

public enum TextAlign { Center, Left, Right }

/// <summary>A text with inline colour markup: "[rrggbb]" or "[rrggbbaa]" opens a span, "[-]" closes it.</summary>
public sealed class UiLabel : UiWidget
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Draw a soft dark outline behind the glyphs (readability over the pitch).</summary>
    public bool Outline { get; set; } = true;
}
