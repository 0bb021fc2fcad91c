/*
 * Draws a fixed table of controls as a centred card over whatever the frame already holds.
 * Positions are laid out in the letterbox's own units around a zero centre, then mapped to window
 * pixels by ToWindow, while lengths and text sizes are multiplied by its scale.
 */
using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform.Ui;
using Raylib_cs;
using GameColor = Moltrane.Platform.Color;

namespace Moltrane.Desktop.Window;

/// <summary>The F1 card: every control of the desktop game on one panel over the game.</summary>
public static class ControlsOverlay
{
    /// <summary>
    /// An empty What marks a section header, so a control listed without a description would be
    /// drawn as one.
    /// </summary>
    private static readonly (string Key, string What)[] Lines =
    [
        ("[FFD54A]One button[-]", ""),
        ("Space  or  A", "Blue player"),
        ("Enter  or  L", "Red player"),
        ("[FFD54A]Two buttons[-]", ""),
        ("A  /  S", "Blue striker / keeper"),
        ("K  /  L", "Red striker / keeper"),
        ("[FFD54A]Gamepad[-]", ""),
        ("any face button", "one-button play"),
        ("left / right trigger", "striker / keeper"),
        ("[FFD54A]Everywhere[-]", ""),
        ("Mouse or touch", "press the on-screen buttons"),
        ("Esc", "back / pause"),
        ("F11", "fullscreen"),
        ("F1", "show or hide this card"),
    ];

    public static void Draw(TextRenderer text, Letterbox box)
    {
        // Sized from the window rather than the letterbox, so the dimming also covers any bars
        // beside the game.
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(8, 12, 20, 120));
        var s = box.Scale;
        var panel = new UiRect(Vector2.Zero, new Vector2(640, 560));
        var tl = box.ToWindow(new Vector2(panel.Left, panel.Top));
        var rect = new Rectangle(tl.X, tl.Y, panel.Size.X * s, panel.Size.Y * s);
        Raylib.DrawRectangleRounded(rect, 0.08f, 10, new Color(27, 35, 51, 235));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.08f, 10, 3 * s, new Color(255, 213, 74, 255));
        text.DrawMarkup("Controls", box.ToWindow(new Vector2(0, 240)), 40 * s, GameColor.White, TextAlign.Center, true);
        // y falls as rows go down: 4 headers at 38 and 10 controls at 29 put the last row at -233,
        // inside the 560-high panel's edge at -280. More rows need a taller panel.
        var y = 180f;
        foreach (var (key, what) in Lines)
        {
            var header = what.Length == 0;
            if (header) y -= 6;
            text.DrawMarkup(key, box.ToWindow(new Vector2(header ? -270 : -250, y)), (header ? 26 : 22) * s, GameColor.White, TextAlign.Left, false);
            if (!header) text.DrawMarkup(what, box.ToWindow(new Vector2(270, y)), 22 * s, new GameColor(0.8f, 0.86f, 0.95f), TextAlign.Right, false);
            y -= header ? 32 : 29;
        }
    }
}
