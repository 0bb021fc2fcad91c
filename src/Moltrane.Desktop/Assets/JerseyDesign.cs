using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>The pattern drawn over a jersey's main colour in its second colour.</summary>
public enum JerseyPattern
{
    Plain,
    VerticalStripes,
    PinStripes,
    Hoops,
    ThinHoops,
    Halves,
    Sash,
    Chevron,
    Quarters,
    Checkers,
    ChestBand,
    CentreStripe,
    SidePanels,
    Yoke,
    DiagonalStripes,
    Cross,
    Fade,
    Dots,
    Zigzag,
    Diamonds,
    Star,
}

/// <summary>One jersey: a pattern, its main and second colour, and the colour of collar and hem.</summary>
public sealed record JerseyDesign(JerseyPattern Pattern, Rgba32 Main, Rgba32 Second, Rgba32 Trim);
