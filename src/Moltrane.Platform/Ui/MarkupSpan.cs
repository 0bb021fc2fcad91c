namespace Moltrane.Platform.Ui;

/// <summary>A run of label text in one colour; a null colour means the label's own colour.</summary>
public readonly record struct MarkupSpan(string Text, Color? Color);
