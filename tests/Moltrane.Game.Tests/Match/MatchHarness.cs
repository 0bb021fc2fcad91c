using Moltrane.Game.Match;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Input;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Match;

/// <summary>The real game scene in a headless host with an in-memory store, driven frame by frame.</summary>
public sealed class MatchHarness : IDisposable
{
    public MatchHarness(GameLaunchOptions? options = null, bool start = true, Moltrane.Platform.Services.PlatformKind platform = Moltrane.Platform.Services.PlatformKind.Android)
    {
        Host = GameFactory.CreateHost(options ?? new GameLaunchOptions { InMemoryStore = true, Headless = true },
            new GameHostOptions { Platform = platform });
        Host.Scene.SetService<Moltrane.Platform.Services.IAdsService>(Ads);
        if (start)
        {
            Host.Start();
            // start-up and its timed second half
            Seconds(0.5f);
        }
    }

    public GameHost Host { get; }
    public CountingAds Ads { get; } = new();
    public MainScript M => Host.Scene.FindComponent<MainScript>("MainObj")!;
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Host.Audio;

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs frames for this many seconds of unscaled time.</summary>
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs frames until <paramref name="seconds"/> of scaled game time have passed (slow motion included).</summary>
    public void GameSeconds(float seconds)
    {
        var end = Host.Time.Time + seconds;
        var guard = 0;
        while (Host.Time.Time < end - 1e-4f && guard++ < 100_000) Host.RunFrame(GameHost.HeadlessFrameTime);
    }

    /// <summary>A key pressed for one frame and released the next, as a quick press at the keyboard.</summary>
    public void TapKey(Key key)
    {
        Host.Input.SetKey(key, true);
        Frames(1);
        Host.Input.SetKey(key, false);
        Frames(1);
    }

    public void Back() => TapKey(Key.Escape);

    public void Click(string objectName)
    {
        var b = Host.Scene.Find(objectName)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button {objectName}");
        b.Click();
    }

    public string Label(string name) => Host.Scene.Find(name)?.GetComponent<UiLabel>()?.Text ?? throw new InvalidOperationException($"no label {name}");

    public bool Active(string name) => Host.Scene.Find(name)?.ActiveInHierarchy ?? false;

    /// <summary>Starts a one-player match the menu's way (jersey screen, ready, match options, start) and lets the kick-off settle.</summary>
    public void StartOnePlayer()
    {
        Click("onePlayerButton");
        Click("_1playerStartButton");
        Click("matchOptionsStartButton");
        Seconds(0.3f);
    }

    public void StartTwoPlayers()
    {
        Click("twoPlayersButton");
        Click("_2playersStartButton");
        Click("matchOptionsStartButton");
        Seconds(0.3f);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>An ads service that is always ready and counts what it was asked to show.</summary>
public sealed class CountingAds : Moltrane.Platform.Services.IAdsService
{
    public int Shown { get; private set; }
    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    public bool IsShowing => false;
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;
    public bool IsReady(string? placementId = null) => true;
    public object? GetPlacementContent(string placementId) => placementId;
    public void Show(object content) => Shown++;
    public void ShowRewarded(string? placementId, Action<Moltrane.Platform.Services.ShowResult> callback) => callback(Moltrane.Platform.Services.ShowResult.Finished);
    public void SetBannerPosition(Moltrane.Platform.Services.BannerPosition position) { }
    public void ShowBanner(string placementId) { }
    public void HideBanner() { }
}
