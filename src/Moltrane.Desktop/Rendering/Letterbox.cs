using System.Numerics;
using Moltrane.Platform.Ui;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Fits the 1280x720 UI canvas (centre origin, y up) into a window of any size, keeping its proportions:
/// one uniform scale and bars on the longer side. Maps both ways, so drawing and hit-testing agree.
/// </summary>
public readonly record struct Letterbox(float WindowWidth, float WindowHeight)
{
    public float Scale => MathF.Max(1e-4f, MathF.Min(WindowWidth / UiCanvas.Width, WindowHeight / UiCanvas.Height));

    /// <summary>Window pixel of the canvas's top-left corner.</summary>
    public Vector2 Origin => new((WindowWidth - UiCanvas.Width * Scale) / 2, (WindowHeight - UiCanvas.Height * Scale) / 2);

    /// <summary>Canvas point (centre origin, y up) to window pixel (top-left origin, y down).</summary>
    public Vector2 ToWindow(Vector2 canvas)
    {
        var s = Scale;
        var o = Origin;
        return new Vector2(o.X + (canvas.X + UiCanvas.Width / 2) * s, o.Y + (UiCanvas.Height / 2 - canvas.Y) * s);
    }

    /// <summary>Window pixel to canvas point; the inverse of <see cref="ToWindow"/>.</summary>
    public Vector2 ToCanvas(Vector2 window)
    {
        var s = Scale;
        var o = Origin;
        return new Vector2((window.X - o.X) / s - UiCanvas.Width / 2, UiCanvas.Height / 2 - (window.Y - o.Y) / s);
    }

    /// <summary>The half-extents of the whole window in canvas units (at least 640x360).</summary>
    public Vector2 WindowHalfExtentsOnCanvas => new(WindowWidth / Scale / 2, WindowHeight / Scale / 2);
}
