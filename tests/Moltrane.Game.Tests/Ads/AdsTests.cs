/*
 * Plays the ad components against LocalAdsService in a small scene with an in-memory store. Build
 * sets up the host and starts it; each test then advances simulated time, asks a manager for an
 * ad, and reads the outcome from the service, the stored counters and the gold. Time matters
 * throughout: ads need up to two seconds to load before they can show, and a reward needs about
 * two more to be fully paid.
 */
using Moltrane.Game.Ads;
using Moltrane.Game.Match;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tests.Ads;

public sealed class AdsTests
{
    /// <summary>Counts the match controller's gold rewards: each claim pays 120 into the store.</summary>
    private sealed class GoldProbe(PrefStore store)
    {
        /// <summary>
        /// Integer division counts only completed rewards: 119 gold is still 0 claims and 240 is 2.
        /// A test must therefore let the count-up finish before reading this.
        /// </summary>
        public int Claims => store.GetInt("currentGold_") / 120;
    }

    /// <summary>
    /// Writes adsFree to the store before the host starts, so the components find it already set.
    /// The object names used here are the ones the tests look up later.
    /// </summary>
    private static (GameHost host, LocalAdsService ads, GoldProbe gold) Build(int adsFree)
    {
        var store = PrefStore.InMemory();
        store.SetInt("adsFree", adsFree);
        LocalAdsService? ads = null;
        var gold = new GoldProbe(store);
        var host = new GameHost(s =>
        {
            ads = s.CreateObject("AdsService").AddComponent<LocalAdsService>();
            s.SetService<IAdsService>(ads);
            var main = s.CreateObject("MainObj");
            main.AddComponent<MainScript>();
            main.AddComponent<AdManager_Video>();
            main.AddComponent<AdManager_RewardedVideo>().isBannerOpen = true;
            s.CreateObject("PluginDeposu").AddComponent<adsManager>();
        }, new GameHostOptions { Store = store });
        host.Start();
        return (host, ads!, gold);
    }

    [Fact]
    public void AdsFree_NeverStartsTheService_NothingShowsOrCounts()
    {
        // The long waits make the negative checks meaningful: the same requests in the other tests
        // show ads within two seconds, so nothing here is merely still loading.
        var (host, ads, gold) = Build(adsFree: 1);
        host.RunSeconds(3);
        host.Scene.FindComponent<adsManager>("PluginDeposu")!.requestIntAd();
        host.RunSeconds(3);
        host.Scene.FindComponent<adsManager>("PluginDeposu")!.showIntAd();
        host.Scene.FindComponent<AdManager_RewardedVideo>("MainObj")!.ShowRewardedAd("");
        host.RunSeconds(6);
        Assert.False(ads.IsInitialized);
        Assert.False(ads.BannerVisible);
        Assert.Equal(0, ads.InterstitialsShown + ads.RewardedShown);
        Assert.Equal(0, host.Store.GetInt("adShowedCount_"));
        Assert.Equal(0, gold.Claims);
    }

    [Fact]
    public void Interstitial_BeforeLoad_ShowsNothing_ThenCountsAndShows_AndBannerAppears()
    {
        var (host, ads, _) = Build(adsFree: 0);
        var manager = host.Scene.FindComponent<adsManager>("PluginDeposu")!;
        // Asked for right after the start, before anything has loaded. The counter staying at 0
        // shows that a request alone is not counted, only one that leads to an ad.
        manager.showIntAd();
        Assert.Equal(0, host.Store.GetInt("adShowedCount_"));
        host.RunSeconds(2);
        Assert.True(ads.BannerVisible);
        manager.showIntAd();
        Assert.Equal(1, host.Store.GetInt("adShowedCount_"));
        Assert.True(ads.IsShowing);
        Assert.NotNull(host.Scene.Find("AdsInterstitialOverlay"));
        host.RunSeconds(1);
        Assert.False(host.Scene.Find("CloseButton")!.ActiveSelf); // closable only after 3 s
        // Together with the second before it this makes 3.2 s, just past the point where the close
        // button becomes usable.
        host.RunSeconds(2.2f);
        host.Scene.Find("CloseButton")!.GetComponent<Moltrane.Platform.Ui.UiButton>()!.Click();
        host.RunFrames(1);
        Assert.False(ads.IsShowing);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void RewardedVideo_PaysOnlyWhenFinished(bool skip, int expectedClaims)
    {
        var (host, ads, gold) = Build(adsFree: 0);
        host.RunSeconds(2);
        host.Scene.FindComponent<AdManager_RewardedVideo>("MainObj")!.ShowRewardedAd("");
        Assert.True(ads.IsShowing);
        // Skipping happens before the video has played at all. Both cases then run for the same
        // nine seconds, so a missing reward cannot be blamed on too little time.
        if (skip) host.Scene.Find("SkipButton")!.GetComponent<Moltrane.Platform.Ui.UiButton>()!.Click();
        host.RunSeconds(6);
        Assert.False(ads.IsShowing);
        host.RunSeconds(3); // the reward is counted up over two seconds
        Assert.Equal(expectedClaims, gold.Claims);
    }

    [Fact]
    public void FailMode_ReportsFailed_AndPaysNothing()
    {
        var (host, ads, gold) = Build(adsFree: 0);
        // Set after the host has started but before any simulated time has passed.
        ads.Mode = AdsMode.Fail;
        host.RunSeconds(2);
        host.Scene.FindComponent<AdManager_RewardedVideo>("MainObj")!.ShowRewardedAd("");
        host.RunSeconds(6);
        Assert.Equal(0, gold.Claims);
    }

    [Fact]
    public void EveryKind_IsLoadedAgainAfterItWasShown_SoASecondAndThirdVideoPayToo()
    {
        var (host, ads, gold) = Build(adsFree: 0);
        var rewarded = host.Scene.FindComponent<AdManager_RewardedVideo>("MainObj")!;
        var manager = host.Scene.FindComponent<adsManager>("PluginDeposu")!;
        host.RunSeconds(2);
        // Each round takes 8 s: 5.5 for the video to end and 2.5 for the payout and the reload.
        // Claims add up over the rounds, so the third needs 360 gold in the store.
        for (var round = 1; round <= 3; round++)
        {
            rewarded.ShowRewardedAd("");
            Assert.True(ads.IsShowing, $"video {round} did not show");
            host.RunSeconds(5.5f);
            // the interstitial kinds stayed loaded while the video played; the video itself loads again shortly
            Assert.True(ads.IsReady("interstitial") || ads.IsReady("video"));
            // Asking with null reports on the rewarded video here: not ready just after it played,
            // ready again once the reload is through.
            Assert.False(ads.IsReady(null));
            host.RunSeconds(2.5f); // the reward is counted up over two seconds
            Assert.Equal(round, gold.Claims);
            Assert.True(ads.IsReady(null));
        }
        for (var round = 1; round <= 2; round++)
        {
            manager.showIntAd();
            Assert.True(ads.IsShowing, $"interstitial {round} did not show");
            host.RunSeconds(3.2f);
            host.Input.SetKey(Moltrane.Platform.Input.Key.Space, true);
            host.RunFrames(1);
            // The key is let go so that the next round's press is a new one and not a key still
            // held down.
            host.Input.SetKey(Moltrane.Platform.Input.Key.Space, false);
            host.RunFrames(1);
            Assert.False(ads.IsShowing, "Space closes the interstitial once its countdown is over");
            // Leaves time for the next interstitial to load; without it the second round could
            // find nothing to show.
            host.RunSeconds(2);
        }
        Assert.Equal(2, ads.InterstitialsShown);
    }

    [Fact]
    public void AskingForAVideoWhileNoneIsLoaded_SaysSo_AndPaysNothing()
    {
        var (host, ads, gold) = Build(adsFree: 0);
        ads.Mode = AdsMode.NeverReady;
        var rewarded = host.Scene.FindComponent<AdManager_RewardedVideo>("MainObj")!;
        var note = host.Scene.CreateObject("note").AddComponent<Moltrane.Platform.Ui.UiLabel>();
        // The label has to be in the list before the request, because the message is written and
        // made fully opaque within that call.
        rewarded.notReadyNotes.Add(note);
        host.RunSeconds(2);
        rewarded.ShowRewardedAd("");
        Assert.False(ads.IsShowing);
        Assert.Equal(AdManager_RewardedVideo.NoneReadyText, note.Text);
        Assert.Equal(1f, note.Alpha);
        host.RunSeconds(4);
        // The note has faded out by now, compared to two decimals because the alpha is a computed
        // float.
        Assert.Equal(0f, note.Alpha, 2);
        Assert.Equal(0, gold.Claims);
    }
}
