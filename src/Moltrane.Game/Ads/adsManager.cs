using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Ads;

#pragma warning disable IDE1006
// stub: owned by the ads stage (facade only: logs what would be shown)
public class adsManager : Component
{
    public int interstitialsShown;
    public int interstitialsRequested;

    public void requestIntAd()
    {
        interstitialsRequested++;
        Log.Debug("ads: interstitial requested");
    }

    public void showIntAd()
    {
        interstitialsShown++;
        Log.Info("Ad Showd - User");
    }
}
