using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Players;

// stub: owned by players
public class PlayerButtonControls : Component
{
    // stub: owned by players
    public void twoplayersBlue_onebuttonmodeKickHold() { }

    // stub: owned by players
    public void twoplayersBlue_onebuttonmodeKickRelease() { }

    // stub: owned by players
    public void twoplayersRed_onebuttonmodeKickHold() { }

    // stub: owned by players
    public void twoplayersRed_onebuttonmodeKickRelease() { }
}
