using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Players;

/// <summary>
/// The handlers of the control buttons: each hold presses and each release lifts one or two players. The computer
/// opponent presses the same handlers, so it obeys the same gates. The desktop keys and pads feed them too
/// (see <see cref="ControlKeys"/>).
/// </summary>
public sealed partial class PlayerButtonControls : Component
{
    public MainScript? m;

    private static readonly string[] BluePair = ["BluePlayer1", "BluePlayer2"];
    private static readonly string[] RedPair = ["RedPlayer1", "RedPlayer2"];
    private static readonly string[] BlueStriker = ["BluePlayer2"];
    private static readonly string[] BlueKeeper = ["BluePlayer1"];
    private static readonly string[] RedStriker = ["RedPlayer2"];
    private static readonly string[] RedKeeper = ["RedPlayer1"];

    private enum Gate { Offline, Mode, Live }

    protected override void Start() => m = FindComponent<MainScript>("MainObj");

    private MainScript? M => m ??= FindComponent<MainScript>("MainObj");

    private int IsMultiplayer => Scene.GetService<PrefStore>()?.Get(Keys.isMultiplayer_) ?? 0;

    private bool Passes(Gate gate)
    {
        var live = M?.canGoal ?? false;
        return gate switch
        {
            Gate.Offline => IsMultiplayer == 0,
            Gate.Mode => IsMultiplayer == 0 || (IsMultiplayer == 1 && live && !(M?.macBittimi ?? true)),
            _ => live,
        };
    }

    private void Hold(Gate gate, string[] players)
    {
        if (!Passes(gate)) return;
        foreach (var name in players) Find(name)?.GetComponent<PlayerController2>()?.KickHold();
    }

    private void Release(string[] players)
    {
        foreach (var name in players) Find(name)?.GetComponent<PlayerController2>()?.KickRelease();
    }

    // The one-player one-button hold is offered only offline; online it would press the Red pair, which no
    // online panel asks for, so it does nothing there.
    public void oneplayer_onebuttonmodeKickHold() => Hold(Gate.Offline, BluePair);
    public void oneplayer_onebuttonmodeKickRelease() => Release(BluePair);
    public void oneplayerRed_twobuttonsmode1KickHold() => Hold(Gate.Mode, BlueStriker);
    public void oneplayerRed_twobuttonsmode1KickRelease() => Release(BlueStriker);
    public void oneplayerRed_twobuttonsmode2KickHold() => Hold(Gate.Mode, BlueKeeper);
    public void oneplayerRed_twobuttonsmode2KickRelease() => Release(BlueKeeper);
    public void twoplayersBlue_onebuttonmodeKickHold() => Hold(Gate.Mode, BluePair);
    public void twoplayersBlue_onebuttonmodeKickRelease() => Release(BluePair);
    public void twoplayersRed_onebuttonmodeKickHold() => Hold(Gate.Mode, RedPair);
    public void twoplayersRed_onebuttonmodeKickRelease() => Release(RedPair);
    public void twoplayersBlue_twobuttonsmode1KickHold() => Hold(Gate.Mode, BlueStriker);
    public void twoplayersBlue_twobuttonsmode1KickRelease() => Release(BlueStriker);
    public void twoplayersBlue_twobuttonsmode2KickHold() => Hold(Gate.Mode, BlueKeeper);
    public void twoplayersBlue_twobuttonsmode2KickRelease() => Release(BlueKeeper);
    public void twoplayersRed_twobuttonsmode1KickHold() => Hold(Gate.Mode, RedStriker);
    public void twoplayersRed_twobuttonsmode1KickRelease() => Release(RedStriker);
    public void twoplayersRed_twobuttonsmode2KickHold() => Hold(Gate.Mode, RedKeeper);
    public void twoplayersRed_twobuttonsmode2KickRelease() => Release(RedKeeper);
    public void multiplayer_onebuttonBluemodeKickHold() => Hold(Gate.Live, BluePair);
    public void multiplayer_onebuttonBluemodeKickRelease() => Release(BluePair);
    public void multiplayer_onebuttonRedmodeKickHold() => Hold(Gate.Live, RedPair);
    public void multiplayer_onebuttonRedmodeKickRelease() => Release(RedPair);
    public void multiplayerBlue_twobuttonsmode1KickHold() => Hold(Gate.Live, BlueStriker);
    public void multiplayerBlue_twobuttonsmode1KickRelease() => Release(BlueStriker);
    public void multiplayerBlue_twobuttonsmode2KickHold() => Hold(Gate.Live, BlueKeeper);
    public void multiplayerBlue_twobuttonsmode2KickRelease() => Release(BlueKeeper);
    public void multiplayerRed_twobuttonsmode1KickHold() => Hold(Gate.Live, RedStriker);
    public void multiplayerRed_twobuttonsmode1KickRelease() => Release(RedStriker);
    public void multiplayerRed_twobuttonsmode2KickHold() => Hold(Gate.Live, RedKeeper);
    public void multiplayerRed_twobuttonsmode2KickRelease() => Release(RedKeeper);
}
