using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Game.Online;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Ads;

/// <summary>
/// The cross-promotion panel: shown on every start of the game scene, with a store button and a close button. The
/// promotion feed of our server is read once at start; a running promotion names the game on the panel. The store
/// button opens only the configured address of the promoted game, never one from the feed.
/// </summary>
public sealed class tarvik_ads : Component
{
    /// <summary>Path of the promotion feed on the game server.</summary>
    public const string FeedPath = "/promo";

    public string adsStatus = "";
    public string adsName = "";
    public string adsStoreURL = "";
    public string adsImageURLPortrait = "";
    public string adsImageURLLandscape = "";
    public object? texture;
    public UiPanel? AdsUnitInGamePanel;
    public GameObject? AdsUnitInGame;
    /// <summary>The label that names the promoted game (scene art).</summary>
    public UiLabel? gameNameLabel;

    private PrefStore Store => Scene.Service<PrefStore>();

    protected override void Start()
    {
        reklamAc();
        var api = (Scene.GetService<OnlineSettings>() ?? OnlineSettings.Default).ApiBaseAddress.TrimEnd('/');
        if (api.Length == 0) return;
        var web = Scene.GetService<IWebClient>() ?? HttpWebClient.Shared;
        StartCoroutine(getAllAdsDataRoutin(web.Get(api + FeedPath)), nameof(getAllAdsDataRoutin));
    }

    public void reklamAc()
    {
        if (AdsUnitInGamePanel == null) return;
        AdsUnitInGamePanel.GameObject.SetActive(true);
        AdsUnitInGamePanel.FadeTo(1, 0.75f);
    }

    public void reklamKapa()
    {
        Store.Set(Keys.adsShowd, 0);
        if (AdsUnitInGamePanel == null) return;
        AdsUnitInGamePanel.FadeTo(0, 0.25f);
        Deactivation.Later(this, AdsUnitInGamePanel.GameObject, 0.25f, "HideLater");
    }

    public void linkOpeningOnStore()
    {
        Scene.GetService<IApplication>()?.OpenUrl(AdsSettings.PromotedGameStoreUrl);
        Log.Debug("link aciliyor");
        Log.Debug(adsStoreURL);
        StopCoroutine(nameof(reklamAc));
        reklamKapa();
    }

    public void getAllAdsData() => StartCoroutine(Show_Ads_LandScape(), nameof(Show_Ads_LandScape));

    public IEnumerator getAllAdsDataRoutin(WebRequest request)
    {
        while (!request.IsDone) yield return null;
        using (request)
        {
            if (request.Error != null || !Json.TryParse(request.Text, out var node) || node is not System.Text.Json.Nodes.JsonObject)
            {
                Log.Debug("Reklam yok.");
                yield break;
            }
            if (!Json.TryText(node, "status", out var status) || status != "1") yield break;
            Json.TryText(node, "game_name", out adsName);
            Json.TryText(node, "link", out adsStoreURL);
            Json.TryText(node, "img_land", out adsImageURLLandscape);
            if (gameNameLabel != null && adsName.Length > 0) gameNameLabel.Text = adsName;
            StartCoroutine(Show_Ads_LandScape(), nameof(Show_Ads_LandScape));
        }
    }

    public IEnumerator Show_Ads_LandScape()
    {
        reklamAc();
        yield return null;
    }

    /// <summary>The portrait picture is not shown on the desktop; this only waits one frame.</summary>
    public IEnumerator Show_Ads_Portrait()
    {
        yield return null;
    }

    public IEnumerator adChecker()
    {
        yield return new WaitForSeconds(0.3f);
        var skip = Store.Get(Keys.adsShowd);
        if (skip == 0)
        {
            var dailyOpen = GameRefs.Of(Scene).Match?.dailyRewardOpenFlag ?? false;
            if (!dailyOpen) StartCoroutine(Show_Ads_LandScape(), nameof(Show_Ads_LandScape));
            Store.Set(Keys.adsShowd, 0);
        }
        else if (skip > 0) Store.Set(Keys.adsShowd, skip - 1);
    }
}
