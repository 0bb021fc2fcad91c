using Moltrane.Platform.Storage;

namespace Moltrane.Desktop.Window;

/// <summary>The window's own store keys: its size, position and fullscreen state between launches.</summary>
public static class WindowPrefs
{
    public const string Width = "desktop_window_w";
    public const string Height = "desktop_window_h";
    public const string X = "desktop_window_x";
    public const string Y = "desktop_window_y";
    /// <summary>1 once a position was stored (0 is a valid coordinate).</summary>
    public const string HasPosition = "desktop_window_pos";
    public const string Fullscreen = "desktop_fullscreen";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    public static (int W, int H) Size(PrefStore store)
    {
        var w = store.GetInt(Width);
        var h = store.GetInt(Height);
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return (DefaultWidth, DefaultHeight);
        return (w, h);
    }

    public static (int X, int Y)? Position(PrefStore store) =>
        store.GetInt(HasPosition) == 1 ? (store.GetInt(X), store.GetInt(Y)) : null;

    public static void Save(PrefStore store, int w, int h, int x, int y)
    {
        store.SetInt(Width, w);
        store.SetInt(Height, h);
        store.SetInt(X, x);
        store.SetInt(Y, y);
        store.SetInt(HasPosition, 1);
    }

    /// <summary>A monitor's area in desktop pixels.</summary>
    public readonly record struct Monitor(int X, int Y, int Width, int Height)
    {
        public bool Holds(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
    }

    /// <summary>Share of the monitor a restored window may take at most when it was saved larger than the monitor.</summary>
    public const float LargestShare = 0.9f;

    /// <summary>
    /// The stored size and position made to fit <paramref name="monitor"/>: a window saved on a larger screen is
    /// shrunk (keeping its proportions) to a share of this one, and moved so it lies wholly on it; with no stored
    /// position it is centred. A window that already fits keeps its size and place.
    /// </summary>
    public static (int W, int H, int X, int Y) FitToMonitor(int w, int h, (int X, int Y)? position, Monitor monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return (w, h, position?.X ?? 0, position?.Y ?? 0);
        if (w > monitor.Width || h > monitor.Height)
        {
            var s = MathF.Min(monitor.Width * LargestShare / w, monitor.Height * LargestShare / h);
            w = Math.Max(MinWidth, (int)(w * s));
            h = Math.Max(MinHeight, (int)(h * s));
        }
        if (position is not { } p) return (w, h, monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2);
        var x = Math.Clamp(p.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
        var y = Math.Clamp(p.Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - h));
        return (w, h, x, y);
    }
}
