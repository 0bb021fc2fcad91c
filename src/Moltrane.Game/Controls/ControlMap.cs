using Moltrane.Game.Players;
using Moltrane.Platform.Input;

namespace Moltrane.Game.Controls;

/// <summary>A button of the match that a player can put on a key of their choice.</summary>
public enum ControlAction { BlueJump, RedJump, BlueStriker, BlueKeeper, RedStriker, RedKeeper }

/// <summary>When a control handler's hold is let through (see <see cref="PlayerButtonControls"/>).</summary>
public enum ControlGate
{
    /// <summary>Offline play only.</summary>
    Offline,
    /// <summary>Offline, or online while a round is live and the match is not over.</summary>
    Mode,
    /// <summary>Whenever a round is live.</summary>
    Live,
}

/// <summary>One handler pair of <see cref="PlayerButtonControls"/>: its gate, the seats it moves and its two named operations.</summary>
public sealed record ControlHandler(string Name, ControlGate Gate, PlayerSeat[] Seats,
    Action<PlayerButtonControls> Hold, Action<PlayerButtonControls> Release);

/// <summary>One button of a control panel: the panel it sits on, the handler it presses, its action (keys, pad) and its look.</summary>
public sealed record ControlButton(int Panel, ControlHandler Handler, ControlAction Action, string Caption, float X, float W)
{
    /// <summary>The scene object of the button: its panel's name, "_" and the handler's stem.</summary>
    public string ObjectName => ControlMap.PanelNames[Panel] + "_" + Handler.Name;

    public bool IsRed => Handler.Seats[0] is { IsBlue: false };
    public IReadOnlyList<Key> DefaultKeys => ControlMap.DefaultKeys[Action];
    public (int Pad, PadButton Button) Pad => ControlMap.Pads[Action];
}

/// <summary>
/// The control buttons of the match in one table: the builder makes one button per row, the bindings put the keys
/// and pads of the row's action on it, and each handler presses the seats its row names.
/// </summary>
public static class ControlMap
{
    public const int PanelCount = 10;

    /// <summary>The scene objects of the ten control panels, by panel index.</summary>
    public static readonly string[] PanelNames =
    [
        "onePlayer_oneButtonMode", "twoPlayers_oneButtonMode", "onePlayer_twoButtonsMode", "twoPlayers_TwoButtonsMode",
        "penaltyMode_oneButtonMode", "multiplayer_RedoneButtonMode", "multiplayer_RedtwoButtonsMode",
        "multiplayer_BlueoneButtonMode", "multiplayer_BluetwoButtonsMode", "cpuvscpuModeButtons",
    ];

    /// <summary>The panel of computer-against-computer play: it has no buttons.</summary>
    public const int CpuPanel = 9;

    private static readonly PlayerSeat[] BluePair = [PlayerSeat.BlueKeeper, PlayerSeat.BlueStriker];
    private static readonly PlayerSeat[] RedPair = [PlayerSeat.RedKeeper, PlayerSeat.RedStriker];
    private static readonly PlayerSeat[] BlueStriker = [PlayerSeat.BlueStriker];
    private static readonly PlayerSeat[] BlueKeeper = [PlayerSeat.BlueKeeper];
    private static readonly PlayerSeat[] RedStriker = [PlayerSeat.RedStriker];
    private static readonly PlayerSeat[] RedKeeper = [PlayerSeat.RedKeeper];

    // The one-player one-button hold is offered only offline; online it would press the Blue pair from the wrong
    // panel, so it does nothing there.
    public static readonly ControlHandler OnePlayerOneButton = new("oneplayer_onebuttonmode", ControlGate.Offline, BluePair,
        c => c.oneplayer_onebuttonmodeKickHold(), c => c.oneplayer_onebuttonmodeKickRelease());
    public static readonly ControlHandler OnePlayerStriker = new("oneplayerRed_twobuttonsmode1", ControlGate.Mode, BlueStriker,
        c => c.oneplayerRed_twobuttonsmode1KickHold(), c => c.oneplayerRed_twobuttonsmode1KickRelease());
    public static readonly ControlHandler OnePlayerKeeper = new("oneplayerRed_twobuttonsmode2", ControlGate.Mode, BlueKeeper,
        c => c.oneplayerRed_twobuttonsmode2KickHold(), c => c.oneplayerRed_twobuttonsmode2KickRelease());
    public static readonly ControlHandler TwoPlayersBlueOneButton = new("twoplayersBlue_onebuttonmode", ControlGate.Mode, BluePair,
        c => c.twoplayersBlue_onebuttonmodeKickHold(), c => c.twoplayersBlue_onebuttonmodeKickRelease());
    public static readonly ControlHandler TwoPlayersRedOneButton = new("twoplayersRed_onebuttonmode", ControlGate.Mode, RedPair,
        c => c.twoplayersRed_onebuttonmodeKickHold(), c => c.twoplayersRed_onebuttonmodeKickRelease());
    public static readonly ControlHandler TwoPlayersBlueStriker = new("twoplayersBlue_twobuttonsmode1", ControlGate.Mode, BlueStriker,
        c => c.twoplayersBlue_twobuttonsmode1KickHold(), c => c.twoplayersBlue_twobuttonsmode1KickRelease());
    public static readonly ControlHandler TwoPlayersBlueKeeper = new("twoplayersBlue_twobuttonsmode2", ControlGate.Mode, BlueKeeper,
        c => c.twoplayersBlue_twobuttonsmode2KickHold(), c => c.twoplayersBlue_twobuttonsmode2KickRelease());
    public static readonly ControlHandler TwoPlayersRedStriker = new("twoplayersRed_twobuttonsmode1", ControlGate.Mode, RedStriker,
        c => c.twoplayersRed_twobuttonsmode1KickHold(), c => c.twoplayersRed_twobuttonsmode1KickRelease());
    public static readonly ControlHandler TwoPlayersRedKeeper = new("twoplayersRed_twobuttonsmode2", ControlGate.Mode, RedKeeper,
        c => c.twoplayersRed_twobuttonsmode2KickHold(), c => c.twoplayersRed_twobuttonsmode2KickRelease());
    public static readonly ControlHandler OnlineBlueOneButton = new("multiplayer_onebuttonBluemode", ControlGate.Live, BluePair,
        c => c.multiplayer_onebuttonBluemodeKickHold(), c => c.multiplayer_onebuttonBluemodeKickRelease());
    public static readonly ControlHandler OnlineRedOneButton = new("multiplayer_onebuttonRedmode", ControlGate.Live, RedPair,
        c => c.multiplayer_onebuttonRedmodeKickHold(), c => c.multiplayer_onebuttonRedmodeKickRelease());
    public static readonly ControlHandler OnlineBlueStriker = new("multiplayerBlue_twobuttonsmode1", ControlGate.Live, BlueStriker,
        c => c.multiplayerBlue_twobuttonsmode1KickHold(), c => c.multiplayerBlue_twobuttonsmode1KickRelease());
    public static readonly ControlHandler OnlineBlueKeeper = new("multiplayerBlue_twobuttonsmode2", ControlGate.Live, BlueKeeper,
        c => c.multiplayerBlue_twobuttonsmode2KickHold(), c => c.multiplayerBlue_twobuttonsmode2KickRelease());
    public static readonly ControlHandler OnlineRedStriker = new("multiplayerRed_twobuttonsmode1", ControlGate.Live, RedStriker,
        c => c.multiplayerRed_twobuttonsmode1KickHold(), c => c.multiplayerRed_twobuttonsmode1KickRelease());
    public static readonly ControlHandler OnlineRedKeeper = new("multiplayerRed_twobuttonsmode2", ControlGate.Live, RedKeeper,
        c => c.multiplayerRed_twobuttonsmode2KickHold(), c => c.multiplayerRed_twobuttonsmode2KickRelease());

    /// <summary>Every handler pair, once.</summary>
    public static readonly ControlHandler[] Handlers =
    [
        OnePlayerOneButton, OnePlayerStriker, OnePlayerKeeper, TwoPlayersBlueOneButton, TwoPlayersRedOneButton,
        TwoPlayersBlueStriker, TwoPlayersBlueKeeper, TwoPlayersRedStriker, TwoPlayersRedKeeper, OnlineBlueOneButton,
        OnlineRedOneButton, OnlineBlueStriker, OnlineBlueKeeper, OnlineRedStriker, OnlineRedKeeper,
    ];

    private const float JumpW = 300, SeatW = 180;

    /// <summary>Every control button, panel by panel. The human's own buttons in online play sit on the Blue actions' keys.</summary>
    public static readonly ControlButton[] Buttons =
    [
        new(0, OnePlayerOneButton, ControlAction.BlueJump, "JUMP", -470, JumpW),
        new(1, TwoPlayersBlueOneButton, ControlAction.BlueJump, "JUMP", -470, JumpW),
        new(1, TwoPlayersRedOneButton, ControlAction.RedJump, "JUMP", 470, JumpW),
        new(2, OnePlayerStriker, ControlAction.BlueStriker, "STRIKER", -545, SeatW),
        new(2, OnePlayerKeeper, ControlAction.BlueKeeper, "KEEPER", -345, SeatW),
        new(3, TwoPlayersBlueStriker, ControlAction.BlueStriker, "STRIKER", -545, SeatW),
        new(3, TwoPlayersBlueKeeper, ControlAction.BlueKeeper, "KEEPER", -345, SeatW),
        new(3, TwoPlayersRedStriker, ControlAction.RedStriker, "STRIKER", 345, SeatW),
        new(3, TwoPlayersRedKeeper, ControlAction.RedKeeper, "KEEPER", 545, SeatW),
        new(4, OnePlayerOneButton, ControlAction.BlueJump, "JUMP", -470, JumpW),
        new(5, OnlineRedOneButton, ControlAction.BlueJump, "JUMP", 470, JumpW),
        new(6, OnlineRedStriker, ControlAction.BlueStriker, "STRIKER", 345, SeatW),
        new(6, OnlineRedKeeper, ControlAction.BlueKeeper, "KEEPER", 545, SeatW),
        new(7, OnlineBlueOneButton, ControlAction.BlueJump, "JUMP", -470, JumpW),
        new(8, OnlineBlueStriker, ControlAction.BlueStriker, "STRIKER", -545, SeatW),
        new(8, OnlineBlueKeeper, ControlAction.BlueKeeper, "KEEPER", -345, SeatW),
    ];

    /// <summary>The keys each action starts on (a player may rebind them).</summary>
    public static readonly IReadOnlyDictionary<ControlAction, Key[]> DefaultKeys = new Dictionary<ControlAction, Key[]>
    {
        [ControlAction.BlueJump] = [Key.Space, Key.A],
        [ControlAction.RedJump] = [Key.Enter, Key.L],
        [ControlAction.BlueStriker] = [Key.A],
        [ControlAction.BlueKeeper] = [Key.S],
        [ControlAction.RedStriker] = [Key.K],
        [ControlAction.RedKeeper] = [Key.L],
    };

    /// <summary>Pad 1 plays Blue (or the only human side), pad 2 Red; south presses the striker or the pair, east the keeper.</summary>
    public static readonly IReadOnlyDictionary<ControlAction, (int Pad, PadButton Button)> Pads = new Dictionary<ControlAction, (int, PadButton)>
    {
        [ControlAction.BlueJump] = (0, PadButton.South),
        [ControlAction.RedJump] = (1, PadButton.South),
        [ControlAction.BlueStriker] = (0, PadButton.South),
        [ControlAction.BlueKeeper] = (0, PadButton.East),
        [ControlAction.RedStriker] = (1, PadButton.South),
        [ControlAction.RedKeeper] = (1, PadButton.East),
    };

    /// <summary>The row of a control button's scene object, or null.</summary>
    public static ControlButton? ByObjectName(string name)
    {
        foreach (var b in Buttons)
            if (b.ObjectName == name) return b;
        return null;
    }
}
