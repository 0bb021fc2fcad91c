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
        var check = Find(Names.focusPauseToggleSprite);
        if (check != null)
        {
            var on = prefs.GetInt(OffKey) == 0;
            Moltrane.Platform.Tweening.TweenExtensions.ScaleTo(check.Transform, on ? 1f : 2f, 0.1f);
            PanelFx.Fade(check, on ? 1f : 0f, 0.1f)?.SetUpdate(true);
        }
    }

    protected override void Start()
    {
        if (Scene.Service<PrefStore>().GetInt(OffKey) != 0 && Find(Names.focusPauseToggleSprite) is { } check)
        {
            PanelFx.SetAlpha(check, 0f);
            check.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        }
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
