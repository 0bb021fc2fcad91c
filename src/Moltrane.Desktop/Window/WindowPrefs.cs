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
}
