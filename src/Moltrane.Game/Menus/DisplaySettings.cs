using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// The settings rows for frame pacing: vertical sync (on unless switched off) and the frame cap (the display's
/// refresh rate unless the player picks 60, 120, 144, 240 or unlimited). The window reads the same keys every
/// frame; physics keeps its fixed step whatever they say.
/// </summary>
public sealed class DisplaySettings : Component
{
    /// <summary>1 = vertical sync off; a missing key (0) is on.</summary>
    public const string VSyncOffKey = "desktop_vsync_off";

    /// <summary>Frames a second: 0 (or missing) = the display's refresh rate, -1 = unlimited, else 60/120/144/240.</summary>
    public const string FrameCapKey = "desktop_frame_cap";

    public const int CapDisplay = 0;
    public const int CapUnlimited = -1;

    /// <summary>The choices in the order the frame cap row steps through them.</summary>
    public static readonly int[] FrameCaps = [CapDisplay, 60, 120, 144, 240, CapUnlimited];

    public UiSprite? VSyncCheck { get; set; }
    public UiLabel? FrameCapLabel { get; set; }

    public static bool VSyncOn(PrefStore prefs) => prefs.GetInt(VSyncOffKey) != 1;

    /// <summary>The stored cap; anything not on the list (an older or hand-edited store) reads as the display's rate.</summary>
    public static int FrameCap(PrefStore prefs)
    {
        var v = prefs.GetInt(FrameCapKey);
        return Array.IndexOf(FrameCaps, v) >= 0 ? v : CapDisplay;
    }

    public static string FrameCapText(int cap) => cap switch
    {
        CapDisplay => "DISPLAY",
        CapUnlimited => "UNLIMITED",
        _ => cap.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public void vsyncToggleFunction()
    {
        var prefs = Scene.Service<PrefStore>();
        prefs.SetInt(VSyncOffKey, VSyncOn(prefs) ? 1 : 0);
        ShowVSync(animate: true);
    }

    /// <summary>Steps to the next frame cap, after unlimited back to the display's rate.</summary>
    public void frameCapNextFunction()
    {
        var prefs = Scene.Service<PrefStore>();
        var next = FrameCaps[(Array.IndexOf(FrameCaps, FrameCap(prefs)) + 1) % FrameCaps.Length];
        prefs.SetInt(FrameCapKey, next);
        ShowFrameCap();
    }

    protected override void Start()
    {
        ShowVSync(animate: false);
        ShowFrameCap();
    }

    private void ShowVSync(bool animate) =>
        PanelFx.ShowCheck(VSyncCheck?.GameObject, VSyncOn(Scene.Service<PrefStore>()), animate);

    private void ShowFrameCap()
    {
        if (FrameCapLabel is { } label) label.Text = "FRAME CAP: " + FrameCapText(FrameCap(Scene.Service<PrefStore>()));
    }
}
