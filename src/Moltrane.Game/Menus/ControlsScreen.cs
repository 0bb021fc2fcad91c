using Moltrane.Game.Controls;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// The controls screen: one row per action with its key and pad button; choosing a row waits for the next key
/// pressed (Escape cancels) and stores it.
/// </summary>
public sealed class ControlsScreen : Component
{
    public static readonly (ControlAction Action, string Caption)[] Rows =
    [
        (ControlAction.BlueJump, "BLUE JUMP (ONE BUTTON)"),
        (ControlAction.RedJump, "RED JUMP (ONE BUTTON)"),
        (ControlAction.BlueStriker, "BLUE STRIKER"),
        (ControlAction.BlueKeeper, "BLUE KEEPER"),
        (ControlAction.RedStriker, "RED STRIKER"),
        (ControlAction.RedKeeper, "RED KEEPER"),
    ];

    private ControlAction? _waiting;
    private long _armedFrame;

    public bool Waiting => _waiting != null;

    private ControlBindings? Bindings => GameRefs.Of(Scene).Bindings;

    protected override void OnEnable()
    {
        _waiting = null;
        SetSettingsButtons(false);
        Refresh();
    }

    protected override void OnDisable() => SetSettingsButtons(true);

    /// <summary>The settings screen under this one rests while it is open, so its keys cannot fire.</summary>
    private void SetSettingsButtons(bool on)
    {
        var settings = Find(Names.SettingsPanel);
        if (settings == null) return;
        foreach (var b in settings.GetComponentsInChildren<UiButton>(includeInactive: true)) b.ColliderEnabled = on;
    }

    public void Choose(ControlAction action)
    {
        _waiting = action;
        // the key or click that chose the row must not become the new key
        _armedFrame = Time.FrameCount;
        Refresh();
    }

    public void ResetDefaults()
    {
        Bindings?.ResetToDefaults();
        _waiting = null;
        Refresh();
    }

    /// <summary>The back key over the screen: it cancels a key being chosen, else it closes the screen.</summary>
    public void Back()
    {
        if (_waiting != null)
        {
            _waiting = null;
            Refresh();
        }
        else Close();
    }

    public void Close()
    {
        _waiting = null;
        Moltrane.Game.Menus.PanelFx.Close(this, GameObject, 0.15f, 0.15f);
    }

    protected override void Update()
    {
        if (_waiting is not { } action || Time.FrameCount <= _armedFrame) return;
        var input = Scene.GetService<InputState>();
        if (input == null) return;
        // Escape is the back key: the modal layer hands it to Back, which cancels the wait
        if (input.BackPressed) Back();
        if (input.GetKeyDown(Key.Escape)) return;
        for (var k = Key.A; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            if (Bindings?.Rebind(action, k) == true) Log.Info($"controls: {action} on {k}");
            _waiting = null;
            Refresh();
            return;
        }
    }

    public void Refresh()
    {
        var b = Bindings;
        foreach (var (action, _) in Rows)
        {
            var text = _waiting == action ? "PRESS A KEY..." : b == null ? "" : string.Join(" / ", b.KeysFor(action).Select(ControlBindings.KeyName));
            PanelFx.SetText(Find(Names.ControlsKey(action)), text);
            PanelFx.SetText(Find(Names.ControlsPad(action)), ControlBindings.PadName(action));
        }
    }
}
