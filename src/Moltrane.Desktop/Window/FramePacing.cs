using Moltrane.Game.Menus;
using Moltrane.Platform;
using Moltrane.Platform.Storage;
using Raylib_cs;

namespace Moltrane.Desktop.Window;

/// <summary>
/// Keeps the window's vertical sync and frame cap as the settings say (see <see cref="DisplaySettings"/>), and the
/// "display" cap at the refresh rate of the monitor the window is on. Runs on the main thread once a frame; it only
/// talks to the window library when something changed.
/// </summary>
internal sealed class FramePacing
{
    /// <summary>What a monitor that does not tell its rate (a virtual screen) is taken to run at.</summary>
    public const int FallbackRefreshRate = 60;

    private bool? _vsync;
    private int _fps = -2;
    private int _monitor = -1;
    private int _refresh;
    private long _frames;

    /// <summary>Frames a second to ask for: 0 lets the loop run as fast as it can.</summary>
    public static int TargetFps(int cap, int monitorRefreshRate) => cap switch
    {
        DisplaySettings.CapDisplay => monitorRefreshRate > 0 ? monitorRefreshRate : FallbackRefreshRate,
        DisplaySettings.CapUnlimited => 0,
        _ => cap,
    };

    public void Apply(PrefStore store)
    {
        // the window may have moved to another monitor; asking every frame costs a round trip to the X server
        if (_frames++ % 30 == 0)
        {
            var monitor = Raylib.GetCurrentMonitor();
            if (monitor != _monitor)
            {
                _monitor = monitor;
                _refresh = Raylib.GetMonitorRefreshRate(monitor);
            }
        }

        var vsync = DisplaySettings.VSyncOn(store);
        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        var fps = TargetFps(DisplaySettings.FrameCap(store), _refresh);
        if (fps != _fps)
        {
            _fps = fps;
            Raylib.SetTargetFPS(fps);
            Log.Info($"window: vsync {(vsync ? "on" : "off")}, frame cap {(fps == 0 ? "none" : fps + " fps")}");
        }
    }
}
