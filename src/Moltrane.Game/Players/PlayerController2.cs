using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Players;

#pragma warning disable IDE1006
// stub: owned by players
public class PlayerController2 : Component
{
    public void resetPlayerPhysicsValues() { }
}
