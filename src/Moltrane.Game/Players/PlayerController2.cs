using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Players;

// stub: owned by players
public sealed class PlayerController2 : Component
{
    // stub: owned by players
    public float ziplama_factor;
    // stub: owned by players
    public void freezePlayer() { }
    // stub: owned by players
    public void unfreezePlayer() { }
}
