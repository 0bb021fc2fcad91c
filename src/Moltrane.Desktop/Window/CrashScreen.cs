using System.Diagnostics;
using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform.Ui;
using Raylib_cs;
using GameColor = Moltrane.Platform.Color;

namespace Moltrane.Desktop.Window;

/// <summary>The window's last picture after an error stopped the game: what happened and where the report is.</summary>
public static class CrashScreen
{
    private static readonly TimeSpan Longest = TimeSpan.FromMinutes(10);

    /// <summary>Shows the notice until a key, button or click (or the window's close box), on the window's thread.</summary>
    public static void Show(TextRenderer? text, string? reportPath)
    {
        try
        {
            // the error may have struck between the frame's begin and end
            Raylib.EndDrawing();
            Raylib.SetTargetFPS(30);
            Raylib.EnableCursor();
            var shown = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && shown.Elapsed < Longest)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(20, 26, 38, 255));
                Draw(text, reportPath);
                Raylib.EndDrawing();
                // a key still held from play must not close the notice before it is read
                if (shown.Elapsed.TotalSeconds > 0.6 && AnyPress()) break;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"moltrane: the crash notice could not be shown: {e.Message}");
        }
    }

    private static void Draw(TextRenderer? text, string? reportPath)
    {
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var s = box.Scale;
        string[] lines = reportPath is { Length: > 0 }
            ? ["Moltrane stopped because of an error.", "A report was saved to", reportPath, "Please send it with a few words on what you were doing.", "Press any key to close."]
            : ["Moltrane stopped because of an error.", "No report could be saved; the log in the data folder has the details.", "Press any key to close."];
        var y = 130f;
        for (var i = 0; i < lines.Length; i++)
        {
            var size = (i == 0 ? 40 : 24) * s;
            var colour = i == 0 ? new GameColor(1f, 0.84f, 0.29f) : GameColor.White;
            var width = Raylib.GetScreenWidth() * 0.92f;
            if (text != null)
            {
                // a long path shrinks to fit the window rather than run off it
                var measured = text.Measure(lines[i], size, markup: false);
                if (measured > width) size *= width / measured;
                text.DrawMarkup(lines[i], box.ToWindow(new Vector2(0, y)), size, colour, TextAlign.Center, i == 0, markup: false);
            }
            else
            {
                var p = box.ToWindow(new Vector2(0, y));
                var w = Raylib.MeasureText(lines[i], (int)size);
                Raylib.DrawText(lines[i], (int)(p.X - w / 2f), (int)p.Y, (int)size, Color.RayWhite);
            }
            y -= i == 0 ? 80 : 50;
        }
    }

    private static bool AnyPress()
    {
        return Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetGamepadButtonPressed() != 0;
    }
}
