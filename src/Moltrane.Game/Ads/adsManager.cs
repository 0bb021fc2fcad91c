using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Ads;

/// <summary>The facade the game calls for interstitials (on "PluginDeposu").</summary>
public sealed class adsManager : Component
{
    public void requestIntAd() => FindComponent<AdManager_Video>("MainObj")?.requestNewAd();

    public void showIntAd()
    {
        FindComponent<AdManager_Video>("MainObj")?.ShowVideoAd();
        Log.Debug("Ad Showd - User");
    }
}
