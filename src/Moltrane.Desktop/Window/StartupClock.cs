using System.Diagnostics;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Desktop.Window;

/// <summary>
/// Logs, once, how long the process took from its start to the first frame of the main menu on screen (the first
/// frame drawn after the loading screen has gone): "start-up: first frame of the main menu after N ms".
/// </summary>
internal sealed class StartupClock
{
    private bool _done, _menuDrawn;

    /// <summary>
    /// Call before each frame. The loading screen goes away at the end of a frame, after its drawing, so the menu is on
    /// screen in the first frame that begins with the scene built (it has objects) and no loading screen.
    /// </summary>
    public void BeforeFrame(Scene scene) => _menuDrawn = !_done && scene.Objects.Count > 0 && scene.Find(Moltrane.Game.World.Names.LoadingScreen) == null;

    /// <summary>Call after each frame is presented.</summary>
    public void AfterFrame()
    {
        if (_done || !_menuDrawn) return;
        _done = true;
        double ms;
        using (var self = Process.GetCurrentProcess()) ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info(FormattableString.Invariant($"start-up: first frame of the main menu after {ms:0} ms"));
    }
}
