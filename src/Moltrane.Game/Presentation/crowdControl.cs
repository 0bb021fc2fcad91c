using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Presentation;

#pragma warning disable IDE1006
// stub: owned by the crowd stage
public class crowdControl : Component
{
    public float blueCrowdSpeed = 0.6f;
    public float redCrowdSpeed = 0.6f;
}
