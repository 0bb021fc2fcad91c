using System.Numerics;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Platform.Services;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>How the local ads service behaves; tests and the settings use the non-normal modes.</summary>
public enum AdsMode { Normal, NeverReady, Fail }

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>The ads service the game's ad components call. Main thread only.</summary>
public interface IAdsService
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    /// <summary>Starts the service; later calls are harmless.</summary>
    void Initialize(string gameId, bool testMode);
    bool IsReady(string? placementId = null);
    /// <summary>The loaded content of a placement, or null.</summary>
    object? GetPlacementContent(string placementId);
    /// <summary>Shows an interstitial's content full screen; nothing is awaited.</summary>
    void Show(object content);
    /// <summary>Shows a rewarded placement (null or "" = the default); the callback runs once, on the main thread.</summary>
    void ShowRewarded(string? placementId, Action<ShowResult> callback);
    void SetBannerPosition(BannerPosition position);
    void ShowBanner(string placementId);
    void HideBanner();
    bool IsShowing { get; }
}

/// <summary>
/// The desktop has no ads network, so this service plays one locally: placements load a short while after
/// <see cref="Initialize"/>; an interstitial is a full-screen house advert whose close button appears after 3 s; a
/// rewarded video is a 5 s countdown with a Skip button (result Skipped) that ends in Finished. It draws with the
/// scene's UI widgets on a canvas of its own, kept across scene reloads.
/// </summary>
public sealed class LocalAdsService : Component, IAdsService
{
    public const string DefaultRewardedPlacement = "rewardedVideo";

    /// <summary>The placements the service loads; each is loaded again a while after it was shown, as a network refills.</summary>
    private static readonly string[] Placements = ["video", DefaultRewardedPlacement, "banner", "interstitial"];

    private readonly HashSet<string> _ready = new();
    /// <summary>When each of <see cref="Placements"/> is loaded next; MaxValue while it is loaded or not asked for.</summary>
    private readonly float[] _loadAt = [float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue];
    private string _shownPlacement = "";
    private GameObject? _overlay;
    private UiLabel? _countdown;
    private UiButton? _close;
    private Action<ShowResult>? _rewardCallback;
    private float _shownAt;
    private bool _rewarded;
    private bool _bannerVisible;
    private GameObject? _banner;

    public AdsMode Mode { get; set; } = AdsMode.Normal;
    /// <summary>Seconds after initialize until the placements are loaded.</summary>
    public float LoadDelay { get; set; } = 1.5f;
    public float InterstitialCloseAfter { get; set; } = 3f;
    public float RewardedLength { get; set; } = 5f;
    /// <summary>The house adverts an interstitial shows, one at random; the game fills it with its own modes and cups.</summary>
    public List<HouseAdvert> HouseAdverts { get; } = new() { new("MOLTRANE", "One button. Four players. Pure chaos.", "ball", Color.White) };
    public BannerPosition Banner { get; private set; } = BannerPosition.TopCenter;
    public bool BannerVisible => _bannerVisible;
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    public bool IsShowing => _overlay != null;
    public string GameId { get; private set; } = "";

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId;
        Array.Fill(_loadAt, Time.RealtimeSinceStartup + LoadDelay);
        Log.Info($"ads: initialized (test mode {testMode})");
    }

    public bool IsReady(string? placementId = null)
    {
        if (!IsInitialized || Mode == AdsMode.NeverReady || IsShowing) return false;
        return _ready.Contains(string.IsNullOrEmpty(placementId) ? DefaultRewardedPlacement : placementId);
    }

    public object? GetPlacementContent(string placementId) => IsReady(placementId) ? new HouseAd(placementId) : null;

    public void Show(object content)
    {
        if (content is not HouseAd ad || IsShowing) return;
        InterstitialsShown++;
        _ready.Remove(ad.Placement);
        _shownPlacement = ad.Placement;
        Open(rewarded: false);
    }

    public void ShowRewarded(string? placementId, Action<ShowResult> callback)
    {
        var id = string.IsNullOrEmpty(placementId) ? DefaultRewardedPlacement : placementId;
        if (Mode == AdsMode.Fail)
        {
            callback(ShowResult.Failed);
            return;
        }
        if (!IsReady(id) || IsShowing) return;
        RewardedShown++;
        _ready.Remove(id);
        _shownPlacement = id;
        _rewardCallback = callback;
        Open(rewarded: true);
    }

    public void SetBannerPosition(BannerPosition position) => Banner = position;

    public void ShowBanner(string placementId)
    {
        if (!IsReady(placementId)) return;
        _bannerVisible = true;
        _banner ??= BuildBanner();
        _banner.SetActive(true);
    }

    public void HideBanner()
    {
        _bannerVisible = false;
        _banner?.SetActive(false);
    }

    protected internal override void Update()
    {
        if (IsInitialized && Mode != AdsMode.NeverReady && !IsShowing)
        {
            for (var i = 0; i < Placements.Length; i++)
            {
                if (Time.RealtimeSinceStartup < _loadAt[i]) continue;
                _ready.Add(Placements[i]);
                _loadAt[i] = float.MaxValue;
            }
        }
        if (_overlay == null) return;
        var elapsed = Time.RealtimeSinceStartup - _shownAt;
        if (_rewarded)
        {
            var left = Math.Max(0, RewardedLength - elapsed);
            _countdown!.Text = left > 0 ? $"Reward in {MathF.Ceiling(left):0}" : "Reward earned!";
            if (left <= 0) Finish(ShowResult.Finished);
        }
        else
        {
            var left = InterstitialCloseAfter - elapsed;
            _countdown!.Text = left > 0 ? $"you can close this in {MathF.Ceiling(left):0}" : "";
            _close!.GameObject.SetActive(left <= 0);
        }
    }

    private void Open(bool rewarded)
    {
        _rewarded = rewarded;
        _shownAt = Time.RealtimeSinceStartup;
        _overlay = BuildOverlay(rewarded);
        // the ready placements come back a while after the ad closes
    }

    private void Finish(ShowResult result)
    {
        if (_overlay == null) return;
        Scene.Destroy(_overlay);
        _overlay = null;
        // only the placement just shown is gone: it loads again after the usual delay, the others stay ready
        var shown = Array.IndexOf(Placements, _shownPlacement);
        if (shown >= 0) _loadAt[shown] = Time.RealtimeSinceStartup + LoadDelay;
        var cb = _rewardCallback;
        _rewardCallback = null;
        if (_rewarded && cb != null)
        {
            try { cb(result); }
            catch (Exception e) { Log.Error($"ads: reward callback failed: {e}"); }
        }
    }

    private GameObject BuildOverlay(bool rewarded)
    {
        var root = Scene.CreateObject(rewarded ? "AdsRewardedOverlay" : "AdsInterstitialOverlay");
        root.AddComponent<UiCanvas>().SortOrder = 1000;
        Scene.DontDestroyOnLoad(root);
        var dim = Scene.CreateObject("Backdrop", root.Transform).AddComponent<UiSprite>();
        dim.Size = new Vector2(UiCanvas.Width, UiCanvas.Height);
        dim.Color = new Color(0.06f, 0.09f, 0.16f, 0.96f);
        // the backdrop swallows touches so nothing underneath reacts while the ad is up
        dim.GameObject.AddComponent<UiButton>().PressedScale = 1f;

        var card = Scene.CreateObject("Card", root.Transform).AddComponent<UiSprite>();
        card.Size = new Vector2(760, 420);
        card.CornerRadius = 28;
        card.Color = new Color(0.15f, 0.42f, 0.25f);
        var band = Scene.CreateObject("Band", root.Transform).AddComponent<UiSprite>();
        band.Transform.LocalPosition = new Vector3(0, 150, 0);
        band.Size = new Vector2(760, 90);
        band.CornerRadius = 28;
        band.Color = new Color(0.11f, 0.33f, 0.19f);
        band.Depth = 1;
        var advert = HouseAdverts.Count == 0 ? new HouseAdvert("MOLTRANE", "", "", Color.White) : HouseAdverts[Scene.Random.Range(0, HouseAdverts.Count)];
        Label(root, "Title", rewarded ? "WATCH TO EARN GOLD" : advert.Headline, new Vector2(0, 150), 50, Color.White).Depth = 2;
        if (!string.IsNullOrEmpty(advert.Sprite))
        {
            var icon = Scene.CreateObject("Icon", root.Transform).AddComponent<UiSprite>();
            icon.Transform.LocalPosition = new Vector3(0, 40, 0);
            icon.Size = new Vector2(120, 120);
            icon.SpriteName = rewarded ? "gold1" : advert.Sprite;
            icon.Color = rewarded ? Color.White : advert.Tint;
            icon.Depth = 2;
        }
        Label(root, "Advert", rewarded ? "Watch to the end for 120 gold" : advert.Line, new Vector2(0, -55), 25, new Color(1f, 0.84f, 0.29f)).Depth = 2;
        _countdown = Label(root, "Countdown", "", new Vector2(0, -105), 28, new Color(1, 1, 1, 0.8f));

        // the button sits on the card under the countdown, drawn over the card and its band, never under them
        var buttonObj = Scene.CreateObject(rewarded ? "SkipButton" : "CloseButton", root.Transform);
        buttonObj.Transform.LocalPosition = new Vector3(0, -165, 0);
        var bg = buttonObj.AddComponent<UiSprite>();
        bg.Size = rewarded ? new Vector2(220, 64) : new Vector2(300, 64);
        bg.CornerRadius = 16;
        bg.Color = new Color(0.11f, 0.14f, 0.2f);
        bg.Depth = 3;
        var text = Label(buttonObj, "Text", rewarded ? "SKIP (Esc)" : "CLOSE (Esc / Space)", Vector2.Zero, 28, Color.White);
        text.Size = new Vector2(bg.Size.X - 16, 40);
        text.Depth = 4;
        _close = buttonObj.AddComponent<UiButton>();
        _close.Keys.Add(Key.Escape);
        if (!rewarded) _close.Keys.Add(Key.Space);
        _close.AddClick(() => Finish(_rewarded ? ShowResult.Skipped : ShowResult.Finished));
        if (!rewarded) buttonObj.SetActive(false);
        var panel = root.AddComponent<UiPanel>();
        panel.Alpha = 0;
        panel.FadeTo(1, 0.2f).SetUpdate(true);
        return root;
    }

    private GameObject BuildBanner()
    {
        var root = Scene.CreateObject("AdsBanner");
        root.AddComponent<UiCanvas>().SortOrder = 900;
        Scene.DontDestroyOnLoad(root);
        var bar = Scene.CreateObject("Bar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0, Banner == BannerPosition.TopCenter ? UiCanvas.Height / 2 - 28 : -UiCanvas.Height / 2 + 28, 0);
        var bg = bar.AddComponent<UiSprite>();
        bg.Size = new Vector2(468, 52);
        bg.CornerRadius = 10;
        bg.Color = new Color(0.11f, 0.14f, 0.2f, 0.9f);
        Label(bar, "Text", "MOLTRANE  -  three cups are waiting", Vector2.Zero, 22, new Color(1f, 0.84f, 0.29f)).Depth = 1;
        return root;
    }

    private UiLabel Label(GameObject parent, string name, string text, Vector2 pos, float size, Color color)
    {
        var l = Scene.CreateObject(name, parent.Transform).AddComponent<UiLabel>();
        l.Transform.LocalPosition = new Vector3(pos, 0);
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Size = new Vector2(700, size * 1.4f);
        return l;
    }

    private sealed record HouseAd(string Placement);
}

/// <summary>One house advert: a headline, a line under it, and a sprite with its tint.</summary>
public sealed record HouseAdvert(string Headline, string Line, string Sprite, Color Tint)
{
}
