using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Ads;

/// <summary>Shows rewarded videos that pay gold, and the banner at the top centre (on "MainObj").</summary>
public sealed class AdManager_RewardedVideo : AdComponent
{
    private static readonly WaitForSeconds BannerPoll = new(0.25f);

    public bool isBannerOpen;
    public GameObject? _3xButton;
    public bool _3xWatched;

    /// <summary>Index of the scene the game runs in; the reward is paid only in the first scene of the build.</summary>
    public int activeSceneIndex;

    private IAdsService? Ads => Scene.GetService<IAdsService>();

    protected override void Awake() => gameID = AdsIds.For(Scene);

    protected override void Start()
    {
        if (Environment.GetEnvironmentVariable("MOLTRANE_SHOWCASE")?.Trim() == "rewarded") StartCoroutine(Showcase(), nameof(Showcase));
        if (isBannerOpen) StartCoroutine(ShowBannerWhenReady(), nameof(ShowBannerWhenReady));
    }

    public void ShowRewardedAd(string zone)
    {
        var ads = Ads;
        var placement = string.IsNullOrEmpty(zone) ? null : zone;
        if (ads != null && ads.IsReady(placement)) ads.ShowRewarded(placement, AdCallbackhandler);
        else SayNoneReady();
        Log.Debug("ehe");
    }

    /// <summary>The lines under the "watch a video" buttons that say when no video is loaded yet.</summary>
    public readonly List<UiLabel> notReadyNotes = new();

    public const string NoneReadyText = "No video is ready yet. Try again in a moment.";

    // a press that shows nothing would look broken: tell the player, for a few seconds
    private void SayNoneReady()
    {
        Log.Info("ads: no rewarded video ready");
        foreach (var note in notReadyNotes)
        {
            note.Text = NoneReadyText;
            note.Alpha = 1f;
            note.FadeTo(0f, 0.5f).SetDelay(2.5f);
        }
    }

    public void AdCallbackhandler(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Debug("I swear this has never happened to me before");
                break;
            case ShowResult.Skipped:
                Log.Debug("Ad skipped. Son, I am dissapointed in you");
                break;
            case ShowResult.Finished:
                Log.Debug("Ad Finished. Rewarding player...");
                if (activeSceneIndex == 0) GameRefs.Of(Scene).Match?.scclaimgold();
                break;
        }
    }

    /// <summary>A developer aid for pictures: MOLTRANE_SHOWCASE=rewarded starts a rewarded video once one is loaded.</summary>
    private IEnumerator Showcase()
    {
        while (Ads is not { } ads || !ads.IsReady(null)) yield return null;
        ShowRewardedAd("");
    }

    private IEnumerator ShowBannerWhenReady()
    {
        while (true)
        {
            var ads = Ads;
            if (ads != null && ads.IsReady(Banner_ad))
            {
                ads.SetBannerPosition(BannerPosition.TopCenter);
                if (Scene.Service<PrefStore>().Get(Keys.adsFree) == 0) ads.ShowBanner(Banner_ad);
                yield break;
            }
            yield return BannerPoll;
        }
    }
}
