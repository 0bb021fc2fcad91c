using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Audio;

namespace Moltrane.Bench;

/// <summary>
/// A headless game host with a computer-against-computer match under way, started the way a player starts one
/// (the start menu's button, the jersey screen, the match options), with an in-memory store and silent audio.
/// </summary>
public sealed class MatchRig : IDisposable
{
    private MatchRig(GameHost host, MainScript main)
    {
        Host = host;
        Main = main;
    }

    public GameHost Host { get; }
    public MainScript Main { get; }

    /// <param name="beforeStart">Runs on the new host before its first frame (hooks that must come first).</param>
    public static MatchRig Start(ulong seed, bool powerUps = false, bool endless = false, Action<GameHost>? beforeStart = null)
    {
        var host = NewHost(seed);
        beforeStart?.Invoke(host);
        host.Store.Set(Keys.powerUpStatus_, powerUps ? 0 : 1);
        if (endless) host.Store.Set(Keys.endlessToggleStatus, 1);
        var main = Simulator.StartComputerMatch(host);
        return new MatchRig(host, main);
    }

    /// <summary>A headless host with an in-memory store and silent audio, not started yet.</summary>
    public static GameHost NewHost(ulong seed) =>
        GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = seed },
            new GameHostOptions { Audio = new SilentAudio() });

    /// <summary>One headless frame of 1/60 s.</summary>
    public void Frame() => Host.RunFrame(GameHost.HeadlessFrameTime);

    /// <summary>
    /// Runs frames; whenever a match has ended and its end screen is up, presses the rematch button, so a session
    /// goes on match after match. Returns the number of matches finished.
    /// </summary>
    public int RunSession(int frames, Action? afterFrame = null)
    {
        var finished = 0;
        var endedAt = -1f;
        for (var i = 0; i < frames; i++)
        {
            Frame();
            afterFrame?.Invoke();
            if (!Main.gameEndFlag) continue;
            if (endedAt < 0)
            {
                endedAt = Host.Time.Time;
                finished++;
            }
            else if (Host.Time.Time - endedAt > 2f)
            {
                Main.rematchButtonFunction_EndGame();
                endedAt = -1f;
            }
        }
        return finished;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Plays nothing and keeps nothing.</summary>
    private sealed class SilentAudio : IAudioBackend
    {
        public void PlayOneShot(string clip, float volume) { }
        public void PlayLoop(AudioSource source, string clip, float volume) { }
        public void StopLoop(AudioSource source) { }
        public void SetLoopVolume(AudioSource source, float volume) { }
    }
}
