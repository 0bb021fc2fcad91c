using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Menus;

/// <summary>
/// Pauses an offline match when the window loses the focus, unless the player switched that off in the settings
/// (store key "pauseOnFocusLossOff" = 1).
/// </summary>
public sealed class FocusPause : Component
{
    public const string OffKey = "pauseOnFocusLossOff";

    private bool _hadFocus = true;

    public bool Enabled_ => Scene.Service<PrefStore>().GetInt(OffKey) == 0;

    /// <summary>The settings row: flips the option and its check.</summary>
    public void focusPauseToggleFunction()
    {
        var prefs = Scene.Service<PrefStore>();
        prefs.SetInt(OffKey, prefs.GetInt(OffKey) == 0 ? 1 : 0);
        PanelFx.ShowCheck(Find(Names.focusPauseToggleSprite), prefs.GetInt(OffKey) == 0, animate: true);
    }

    protected override void Start()
    {
        // the row is built with its check shown: only an option found off needs it changed
        if (Scene.Service<PrefStore>().GetInt(OffKey) != 0) PanelFx.ShowCheck(Find(Names.focusPauseToggleSprite), on: false, animate: false);
    }

    protected override void Update()
    {
        var focus = Scene.GetService<WindowFocus>();
        if (focus == null) return;
        var has = focus.HasFocus;
        if (_hadFocus && !has) OnFocusLost();
        _hadFocus = has;
    }

    private void OnFocusLost()
    {
        if (!Enabled_) return;
        var m = GetComponent<MainScript>() ?? GameRefs.Of(Scene).Match;
        if (m == null) return;
        var playing = m._1player || m._2players || m._cpuvscpumode || m._penaltymode;
        if (!playing || m.stoppedFlag || m.gameEndFlag || m.goalWidgetEnable || !m.canClickBack) return;
        if (Scene.Service<PrefStore>().Get(Keys.isMultiplayer_) != 0) return;
        m.stopFunction();
    }
}
