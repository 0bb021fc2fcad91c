using Moltrane.Platform.Scenes;

namespace Moltrane.Game.PowerUps;

#pragma warning disable IDE1006
// stub: owned by the power-ups stage
public class powerUps_ : Component
{
    public string lastHit = "";
    public void fullReset() { }
    public void stoppowerUpSpawn() { }
    public void startpowerUpSpawn() { }
    public void deleteCurrentPowerUps() { }
}
