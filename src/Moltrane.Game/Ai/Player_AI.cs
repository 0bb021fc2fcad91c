using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Ai;

#pragma warning disable IDE1006
// stub: owned by players
public class Player_AI : Component
{
    public void resetVariables() { }
}
