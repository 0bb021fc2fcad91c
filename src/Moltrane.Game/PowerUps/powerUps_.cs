// stub: owned by powerups
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.PowerUps;

public sealed class powerUps_ : Component
{
    public string lastHit = "";
}
