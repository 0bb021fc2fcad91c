using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// The game's colours, defined once so art, UI and renderer agree. Team colours are the ones the game's
/// screens use for the two sides; the rest is a bright, clean look: saturated greens, warm gold, dark slate UI.
/// </summary>
public static class Palette
{
    // Pitch
    public static readonly Rgba32 PitchLight = new(104, 188, 74);
    public static readonly Rgba32 PitchDark = new(88, 170, 62);
    public static readonly Rgba32 PitchLine = new(245, 250, 240);
    public static readonly Rgba32 Sky = new(126, 200, 240);
    public static readonly Rgba32 SkyHorizon = new(205, 235, 250);
    public static readonly Rgba32 Stand = new(62, 72, 96);

    // Teams
    public static readonly Rgba32 Blue = new(52, 164, 201);
    public static readonly Rgba32 BlueDark = new(28, 104, 140);
    public static readonly Rgba32 BlueLight = new(130, 210, 235);
    public static readonly Rgba32 Red = new(231, 29, 29);
    public static readonly Rgba32 RedDark = new(150, 16, 22);
    public static readonly Rgba32 RedLight = new(255, 120, 110);

    // Gold
    public static readonly Rgba32 Gold = new(255, 196, 30);
    public static readonly Rgba32 GoldLight = new(255, 232, 120);
    public static readonly Rgba32 GoldDark = new(196, 128, 8);
    public static readonly Rgba32 GoldEdge = new(150, 92, 10);

    // UI
    public static readonly Rgba32 UiDark = new(30, 36, 52);
    public static readonly Rgba32 UiDarker = new(18, 22, 34);
    public static readonly Rgba32 UiMid = new(70, 82, 110);
    public static readonly Rgba32 UiLight = new(236, 240, 246);
    public static readonly Rgba32 UiGrey = new(150, 158, 174);
    public static readonly Rgba32 Accent = new(255, 150, 30);
    public static readonly Rgba32 Success = new(70, 200, 90);
    public static readonly Rgba32 Danger = new(225, 55, 60);
    public static readonly Rgba32 Outline = new(22, 26, 38);

    // Power-up families
    public static readonly Rgba32 PowerYellow = new(255, 210, 40);
    public static readonly Rgba32 PowerGreen = new(60, 200, 80);
    public static readonly Rgba32 PowerRed = new(230, 50, 50);

    // People
    public static readonly Rgba32 Skin = new(240, 196, 160);
}
