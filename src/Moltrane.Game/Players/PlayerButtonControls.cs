/*
 * Turns control-button events into kicks. Each handler passes one ControlMap entry to Hold or
 * Release, which call KickHold or KickRelease on the player of every seat in that entry. Only Hold
 * consults the entry's gate, which Passes checks against the stored play mode and the state of the
 * match. The scene references and the match are kept once they have been found.
 */
using Moltrane.Game.Controls;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Players;

/// <summary>
/// The handlers of the control buttons: each hold presses and each release lifts one or two players. The computer
/// opponent presses the same handlers, so it obeys the same gates. The control buttons carry the keys and
/// pads (see <see cref="ControlMap"/>), so a key presses exactly what a touch on its button presses.
/// </summary>
public sealed class PlayerButtonControls : Component
{
    public MainScript? m;

    protected override void Start() => m = Refs.Match;

    /// <summary>
    /// Covers a handler that runs before Start, or a Start that found no match: a null result is
    /// not kept, so the next use looks again.
    /// </summary>
    private MainScript? M => m ??= Refs.Match;

    /// <summary>
    /// Read afresh on each check, so a changed setting counts from the next press. A missing store
    /// gives 0, which the gates treat as offline.
    /// </summary>
    private int IsMultiplayer => Scene.GetService<PrefStore>()?.Get(Keys.isMultiplayer_) ?? 0;

    private GameRefs Refs => _refs ??= GameRefs.Of(Scene);
    private GameRefs? _refs;

    /// <summary>
    /// With mode 1, canGoal true and macBittimi false, a Mode gate passes; once macBittimi is true
    /// it fails. With mode 0 it passes whatever the match state, and with mode 2 it fails. Without
    /// a match, live is false and the match counts as finished, so only offline play gets through.
    /// </summary>
    private bool Passes(ControlGate gate)
    {
        var live = M?.canGoal ?? false;
        return gate switch
        {
            ControlGate.Offline => IsMultiplayer == 0,
            ControlGate.Mode => IsMultiplayer == 0 || (IsMultiplayer == 1 && live && !(M?.macBittimi ?? true)),
            _ => live,
        };
    }

    private void Hold(ControlHandler handler)
    {
        if (!Passes(handler.Gate)) return;
        foreach (var seat in handler.Seats) Refs.Player(seat)?.KickHold();
    }

    /// <summary>
    /// Has no gate on purpose: if the gate closes between press and lift, the lift must still bring
    /// the leg back and clear isShootingNow.
    /// </summary>
    private void Release(ControlHandler handler)
    {
        foreach (var seat in handler.Seats) Refs.Player(seat)?.KickRelease();
    }

    /// <summary>
    /// Both handlers of a pair must name the same ControlMap entry, or a lift would miss a player
    /// that the press reached.
    /// </summary>
    public void oneplayer_onebuttonmodeKickHold() => Hold(ControlMap.OnePlayerOneButton);
    public void oneplayer_onebuttonmodeKickRelease() => Release(ControlMap.OnePlayerOneButton);
    public void oneplayerRed_twobuttonsmode1KickHold() => Hold(ControlMap.OnePlayerStriker);
    public void oneplayerRed_twobuttonsmode1KickRelease() => Release(ControlMap.OnePlayerStriker);
    public void oneplayerRed_twobuttonsmode2KickHold() => Hold(ControlMap.OnePlayerKeeper);
    public void oneplayerRed_twobuttonsmode2KickRelease() => Release(ControlMap.OnePlayerKeeper);
    public void twoplayersBlue_onebuttonmodeKickHold() => Hold(ControlMap.TwoPlayersBlueOneButton);
    public void twoplayersBlue_onebuttonmodeKickRelease() => Release(ControlMap.TwoPlayersBlueOneButton);
    public void twoplayersRed_onebuttonmodeKickHold() => Hold(ControlMap.TwoPlayersRedOneButton);
    public void twoplayersRed_onebuttonmodeKickRelease() => Release(ControlMap.TwoPlayersRedOneButton);
    public void twoplayersBlue_twobuttonsmode1KickHold() => Hold(ControlMap.TwoPlayersBlueStriker);
    public void twoplayersBlue_twobuttonsmode1KickRelease() => Release(ControlMap.TwoPlayersBlueStriker);
    public void twoplayersBlue_twobuttonsmode2KickHold() => Hold(ControlMap.TwoPlayersBlueKeeper);
    public void twoplayersBlue_twobuttonsmode2KickRelease() => Release(ControlMap.TwoPlayersBlueKeeper);
    public void twoplayersRed_twobuttonsmode1KickHold() => Hold(ControlMap.TwoPlayersRedStriker);
    public void twoplayersRed_twobuttonsmode1KickRelease() => Release(ControlMap.TwoPlayersRedStriker);
    public void twoplayersRed_twobuttonsmode2KickHold() => Hold(ControlMap.TwoPlayersRedKeeper);
    public void twoplayersRed_twobuttonsmode2KickRelease() => Release(ControlMap.TwoPlayersRedKeeper);
    public void multiplayer_onebuttonBluemodeKickHold() => Hold(ControlMap.OnlineBlueOneButton);
    public void multiplayer_onebuttonBluemodeKickRelease() => Release(ControlMap.OnlineBlueOneButton);
    public void multiplayer_onebuttonRedmodeKickHold() => Hold(ControlMap.OnlineRedOneButton);
    public void multiplayer_onebuttonRedmodeKickRelease() => Release(ControlMap.OnlineRedOneButton);
    public void multiplayerBlue_twobuttonsmode1KickHold() => Hold(ControlMap.OnlineBlueStriker);
    public void multiplayerBlue_twobuttonsmode1KickRelease() => Release(ControlMap.OnlineBlueStriker);
    public void multiplayerBlue_twobuttonsmode2KickHold() => Hold(ControlMap.OnlineBlueKeeper);
    public void multiplayerBlue_twobuttonsmode2KickRelease() => Release(ControlMap.OnlineBlueKeeper);
    public void multiplayerRed_twobuttonsmode1KickHold() => Hold(ControlMap.OnlineRedStriker);
    public void multiplayerRed_twobuttonsmode1KickRelease() => Release(ControlMap.OnlineRedStriker);
    public void multiplayerRed_twobuttonsmode2KickHold() => Hold(ControlMap.OnlineRedKeeper);
    public void multiplayerRed_twobuttonsmode2KickRelease() => Release(ControlMap.OnlineRedKeeper);
}
