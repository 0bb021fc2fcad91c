using Moltrane.Game.GameState;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Ads;

/// <summary>Starts the ads service and shows the "video" placement between matches (on "MainObj").</summary>
public sealed class AdManager_Video : AdComponent
{

    private IAdsService? Ads => Scene.GetService<IAdsService>();
    private PrefStore Store => Scene.Service<PrefStore>();

    protected override void Awake()
    {
        gameID = AdsIds.For(Scene);
        requestNewAd();
    }

    protected override void Start()
    {
        if (Environment.GetEnvironmentVariable("MOLTRANE_SHOWCASE")?.Trim() == "interstitial") StartCoroutine(Showcase(), nameof(Showcase));
    }

    /// <summary>A developer aid for pictures: MOLTRANE_SHOWCASE=interstitial shows one once it is loaded.</summary>
    private System.Collections.IEnumerator Showcase()
    {
        while (Ads is not { } ads || !ads.IsReady(Video_ad)) yield return null;
        ShowVideoAd();
    }

    public void requestNewAd()
    {
        var ads = Ads;
        if (ads == null || !ads.IsSupported || Store.Get(Keys.adsFree) != 0) return;
        ads.Initialize(gameID, testMode);
    }

    public void ShowVideoAd()
    {
        var ads = Ads;
        if (ads == null || !ads.IsReady(Video_ad)) return;
        Store.Set(Keys.adShowedCount_, Store.Get(Keys.adShowedCount_) + 1);
        var content = ads.GetPlacementContent(Video_ad);
        if (content == null) return;
        if (Store.Get(Keys.adsFree) == 0) ads.Show(content);
    }
}

/// <summary>What both ad components hold: the service's game identifier for the platform, and the placement names.</summary>
public abstract class AdComponent : Component
{
    public string gameID = "";
    public bool testMode;
    public string Video_ad = "video";
    public string RewardedVideo_ad = "rewardedVideo";
    public string Banner_ad = "banner";
    public string Interstitial_ad = "interstitial";
}

internal static class AdsIds
{
    public static string For(Scene scene) =>
        scene.GetService<IApplication>()?.Platform == PlatformKind.IPhonePlayer ? AdsSettings.IosGameId : AdsSettings.AndroidGameId;
}
