using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Players;

#pragma warning disable IDE1006
// stub: owned by players
public class PlayerController2 : Component
{
    // stub: owned by players
    public float ziplama_factor;
    // stub: owned by players
    public void resetPlayerPhysicsValues() { }
    // stub: owned by players
    public void freezePlayer() { }
    // stub: owned by players
    public void unfreezePlayer() { }
}
