using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Ads;

/// <summary>The facade the game calls for interstitials (on "PluginDeposu").</summary>
public sealed class adsManager : Component
{
    public void requestIntAd() => GameRefs.Of(Scene).Video?.requestNewAd();

    public void showIntAd()
    {
        GameRefs.Of(Scene).Video?.ShowVideoAd();
        Log.Debug("Ad Showd - User");
    }
}
