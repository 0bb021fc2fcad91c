using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Players;

#pragma warning disable IDE1006
// stub: owned by players
public class PlayerButtonControls : Component
{
    public void twoplayersBlue_onebuttonmodeKickRelease() { }
    public void twoplayersRed_onebuttonmodeKickRelease() { }
    public void twoplayersBlue_onebuttonmodeKickHold() { }
    public void twoplayersRed_onebuttonmodeKickHold() { }
}
