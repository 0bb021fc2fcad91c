namespace Moltrane.Platform.Ui;

/// <summary>A sprite from the atlas by name, tinted by its colour.</summary>
public sealed class UiSprite : UiWidget
{
    public string SpriteName { get; set; } = "";
    /// <summary>Rounded corner radius in canvas pixels for plain rectangles (sprite "" draws a filled rectangle).</summary>
    public float CornerRadius { get; set; }
    public bool FlipX { get; set; }
    /// <summary>0..1 of the width drawn from the left (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;
}
