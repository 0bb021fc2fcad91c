using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Players;

public sealed partial class PlayerButtonControls
{
    /// <summary>One desktop binding: while <see cref="Panel"/> is shown, these keys (and a pad button) act like its button.</summary>
    private sealed record Binding(string Panel, Key[] Keys, int Pad, PadButton PadButton, Action<PlayerButtonControls> Hold, Action<PlayerButtonControls> Release);

    private static readonly Key[] BlueOne = [Key.Space, Key.A];
    private static readonly Key[] RedOne = [Key.Enter, Key.KeypadEnter, Key.L];
    private static readonly Key[] HumanOne = [Key.Space, Key.A, Key.Enter, Key.KeypadEnter, Key.L];

    /// <summary>
    /// The desktop controls: one-button Blue Space or A, one-button Red Enter or L; two buttons A and S (Blue striker,
    /// keeper), K and L (Red striker, keeper). Pad 0 plays Blue (or the only human side), pad 1 Red: South presses the
    /// striker (or the pair), East the keeper.
    /// </summary>
    private static readonly Binding[] ControlKeys =
    [
        new("onePlayer_oneButtonMode", HumanOne, 0, PadButton.South, c => c.oneplayer_onebuttonmodeKickHold(), c => c.oneplayer_onebuttonmodeKickRelease()),
        new("onePlayer_twoButtonsMode", [Key.A], 0, PadButton.South, c => c.oneplayerRed_twobuttonsmode1KickHold(), c => c.oneplayerRed_twobuttonsmode1KickRelease()),
        new("onePlayer_twoButtonsMode", [Key.S], 0, PadButton.East, c => c.oneplayerRed_twobuttonsmode2KickHold(), c => c.oneplayerRed_twobuttonsmode2KickRelease()),
        new("twoPlayers_oneButtonMode", BlueOne, 0, PadButton.South, c => c.twoplayersBlue_onebuttonmodeKickHold(), c => c.twoplayersBlue_onebuttonmodeKickRelease()),
        new("twoPlayers_oneButtonMode", RedOne, 1, PadButton.South, c => c.twoplayersRed_onebuttonmodeKickHold(), c => c.twoplayersRed_onebuttonmodeKickRelease()),
        new("twoPlayers_TwoButtonsMode", [Key.A], 0, PadButton.South, c => c.twoplayersBlue_twobuttonsmode1KickHold(), c => c.twoplayersBlue_twobuttonsmode1KickRelease()),
        new("twoPlayers_TwoButtonsMode", [Key.S], 0, PadButton.East, c => c.twoplayersBlue_twobuttonsmode2KickHold(), c => c.twoplayersBlue_twobuttonsmode2KickRelease()),
        new("twoPlayers_TwoButtonsMode", [Key.K], 1, PadButton.South, c => c.twoplayersRed_twobuttonsmode1KickHold(), c => c.twoplayersRed_twobuttonsmode1KickRelease()),
        new("twoPlayers_TwoButtonsMode", [Key.L], 1, PadButton.East, c => c.twoplayersRed_twobuttonsmode2KickHold(), c => c.twoplayersRed_twobuttonsmode2KickRelease()),
        new("multiplayer_BlueoneButtonMode", HumanOne, 0, PadButton.South, c => c.multiplayer_onebuttonBluemodeKickHold(), c => c.multiplayer_onebuttonBluemodeKickRelease()),
        new("multiplayer_RedoneButtonMode", HumanOne, 0, PadButton.South, c => c.multiplayer_onebuttonRedmodeKickHold(), c => c.multiplayer_onebuttonRedmodeKickRelease()),
        new("multiplayer_BluetwoButtonsMode", [Key.A], 0, PadButton.South, c => c.multiplayerBlue_twobuttonsmode1KickHold(), c => c.multiplayerBlue_twobuttonsmode1KickRelease()),
        new("multiplayer_BluetwoButtonsMode", [Key.S], 0, PadButton.East, c => c.multiplayerBlue_twobuttonsmode2KickHold(), c => c.multiplayerBlue_twobuttonsmode2KickRelease()),
        new("multiplayer_RedtwoButtonsMode", [Key.K, Key.A], 0, PadButton.South, c => c.multiplayerRed_twobuttonsmode1KickHold(), c => c.multiplayerRed_twobuttonsmode1KickRelease()),
        new("multiplayer_RedtwoButtonsMode", [Key.L, Key.S], 0, PadButton.East, c => c.multiplayerRed_twobuttonsmode2KickHold(), c => c.multiplayerRed_twobuttonsmode2KickRelease()),
    ];

    private readonly List<UiButton> _buttonScratch = new();
    // Which bindings are held down right now, so a release always follows its own hold (even if the panel changes).
    private readonly bool[] _held = new bool[ControlKeys.Length];

    protected override void Update()
    {
        if (Scene.GetService<InputState>() is not { } input) return;
        string? lastPanel = null;
        var panelShown = false;
        for (var i = 0; i < ControlKeys.Length; i++)
        {
            var b = ControlKeys[i];
            if (b.Panel != lastPanel)
            {
                lastPanel = b.Panel;
                panelShown = PanelShown(b.Panel);
            }
            var down = false;
            var went = false;
            foreach (var key in b.Keys)
            {
                down |= input.GetKey(key);
                went |= input.GetKeyDown(key);
            }
            down |= input.GetPad(b.Pad, b.PadButton);
            went |= input.GetPadDown(b.Pad, b.PadButton);

            if (!_held[i] && panelShown && went)
            {
                _held[i] = true;
                b.Hold(this);
            }
            else if (_held[i] && !down)
            {
                _held[i] = false;
                b.Release(this);
            }
        }
    }

    // A panel counts as shown when it is active. A panel whose buttons carry their own keys (the match's control
    // screen binds keys and pads to its buttons) is left to them, so a key never presses twice.
    private bool PanelShown(string panelName)
    {
        var panel = Find(panelName);
        if (panel == null || !panel.ActiveInHierarchy) return false;
        _buttonScratch.Clear();
        panel.GetComponentsInChildren(false, _buttonScratch);
        foreach (var button in _buttonScratch)
            if (button.Keys.Count > 0) return false;
        return true;
    }
}
