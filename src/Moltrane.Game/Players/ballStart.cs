using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Players;

#pragma warning disable IDE1006
// stub: owned by players
public class ballStart : Component
{
    public bool goalEnable = true;
    public string balllastHitTagName = "";
    public void stopFade() { }
    public void startFade() { }
}
