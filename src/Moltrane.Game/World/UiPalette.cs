using Moltrane.Platform;

namespace Moltrane.Game.World;

/// <summary>The game's colours; every screen builder takes its colours from here.</summary>
public static class UiPalette
{
    public static readonly Color Pitch = Hex(0x3FAE49);
    public static readonly Color Blue = Hex(0x2F6FE4);
    public static readonly Color Red = Hex(0xE4453A);
    public static readonly Color Gold = Hex(0xF5C242);
    /// <summary>Panel backgrounds: dark slate at 0.85 alpha.</summary>
    public static readonly Color Dark = Hex(0x1B2333, 0.85f);
    public static readonly Color DarkSolid = Hex(0x1B2333);
    /// <summary>
    /// Dialog cards: the dark panel colour, opaque. Even a few percent of see-through leaves a ghost of the menu's
    /// bright captions behind a dialog's own text.
    /// </summary>
    public static readonly Color Card = DarkSolid;
    public static readonly Color Text = Hex(0xFFFFFF);
    public static readonly Color Accent = Hex(0xFFD54A);
    /// <summary>Secondary text and key hints.</summary>
    public static readonly Color Muted = new(1f, 1f, 1f, 0.65f);
    public static readonly Color Grey = Hex(0x5A6478);
    public static readonly Color Green = Hex(0x34A853);
    /// <summary>Full-screen dimming behind dialogs.</summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.55f);

    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Color Darker(Color c, float f = 0.75f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>The colour mixed towards white, for team-coloured text on the dark panels.</summary>
    public static Color Lighter(Color c, float f = 0.45f) => new(c.R + (1 - c.R) * f, c.G + (1 - c.G) * f, c.B + (1 - c.B) * f, c.A);
}
