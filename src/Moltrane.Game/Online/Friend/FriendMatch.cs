using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Players;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Netplay;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Online.Friend;

/// <summary>
/// One friend match: a game scene of its own, built the same way on both peers from the creator's seed and the two
/// kits, with its own in-memory store, started as a two-player match and then stepped only by the lockstep session.
/// A step is one whole frame of exactly one physics step's length, so the clock, routines, tweens and physics of
/// both peers move through the same frames. Nothing outside the session's inputs reaches the scene: no devices, no
/// server, no clicks.
/// </summary>
public sealed class FriendMatch : IDisposable
{
    public const float StepSeconds = 0.02f;

    private readonly LockstepSession _session;
    private readonly PlayerButtonControls _controls;
    private SeatButtons _blue, _red;

    private FriendMatch(GameHost host, MainScript match, PlayerButtonControls controls, LockstepSession session)
    {
        Host = host;
        Match = match;
        _controls = controls;
        _session = session;
    }

    public GameHost Host { get; }
    public MainScript Match { get; }
    public LockstepSession Session => _session;
    /// <summary>The match is decided (its end screen is up) or the agreed step cap is reached.</summary>
    public bool Decided => Match.gameEndFlag || (_session.StepLimit > 0 && _session.Step >= _session.StepLimit);
    /// <summary>Tests only: one peer's ball is nudged after this step, to see that the peers notice.</summary>
    public int PerturbAtStep { get; set; } = -1;

    /// <summary>The build id the handshake compares: this game's code and the engine's.</summary>
    public static string Build => BuildId.Of(typeof(FriendMatch).Assembly, typeof(GameHost).Assembly);

    /// <summary>Builds and starts the match once the session is running (both hellos known); <paramref name="audio"/> null plays no sound.</summary>
    public static FriendMatch Start(LockstepSession session, FriendKit localKit, Platform.Audio.IAudioBackend? audio = null)
    {
        if (session.State != SessionState.Running || session.PeerHello is not { } peer)
            throw new InvalidOperationException("the friend session has not started");
        var peerKit = FriendKit.FromBytes(peer.Kit);
        var (blueKit, redKit) = session.LocalSide == Side.Blue ? (localKit, peerKit) : (peerKit, localKit);

        var store = PrefStore.InMemory();
        foreach (var marker in Keys.FirstRunMarkers) store.Set(marker, 1);
        store.Set(Keys.twoButtonsToggleStatus, session.TwoButtons ? 0 : 1);
        store.Set(Keys.endlessToggleStatus, 0);
        store.Set(Keys.replaysToggleStatus, 0);
        // the creator's match options hold for both
        store.Set(Keys.powerUpStatus_, blueKit.PowerUps);
        store.Set(Keys.weatherStatus_, blueKit.Weather);
        blueKit.WriteTo(store, Side.Blue);
        redKit.WriteTo(store, Side.Red);

        var launch = new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = session.Seed, ApiUrl = "" };
        var host = new GameHost(scene => GameScene.Build(scene, launch), new GameHostOptions
        {
            Seed = session.Seed,
            Store = store,
            Audio = audio ?? new Simulator.SilentAudio(),
            MaxFixedStepsPerFrame = 1,
        });
        try
        {
            var match = StartTwoPlayerMatch(host);
            var controls = GameRefs.Of(host.Scene).Controls
                ?? throw new InvalidOperationException("the scene has no control buttons");
            SetPlates(host, blueKit.Nick.Length > 0 ? blueKit.Nick : "BLUE", redKit.Nick.Length > 0 ? redKit.Nick : "RED");
            return new FriendMatch(host, match, controls, session);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The same fixed preparation on both peers: the two-player button, the jersey screen's ready, the start.</summary>
    private static MainScript StartTwoPlayerMatch(GameHost host)
    {
        host.Start();
        Prepare(host, 0.5f);
        var m = GameRefs.Of(host.Scene).Match ?? throw new InvalidOperationException("the scene has no match controller");
        var menu = GameRefs.Of(host.Scene).Menu ?? throw new InvalidOperationException("the scene has no start menu");
        menu.twoPlayersMenuButton();
        Prepare(host, 0.2f);
        menu.readyToGoMatchSettingsScreen();
        Prepare(host, 0.5f);
        menu.StartAfterMatchSettings();
        Prepare(host, 0.1f);
        if (!m._2players) throw new InvalidOperationException("the two-player match did not start");
        return m;
    }

    private static void Prepare(GameHost host, float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += StepSeconds) host.RunFrame(StepSeconds);
    }

    private static void SetPlates(GameHost host, string blue, string red)
    {
        if (host.Scene.Find(Names.playerinfo_Blue)?.GetComponent<Platform.Ui.UiLabel>() is { } b) b.Text = blue;
        if (host.Scene.Find(Names.playerinfo_Red)?.GetComponent<Platform.Ui.UiLabel>() is { } r) r.Text = red;
    }

    /// <summary>Runs the next step if both inputs are known. Returns false when it has to wait.</summary>
    public bool TryStep()
    {
        if (Decided || !_session.TryTakeStep(out var blue, out var red)) return false;
        Apply(blue, red);
        Host.RunFrame(StepSeconds);
        if (_session.Step == PerturbAtStep && GameRefs.Of(Host.Scene).Ball?.GameObject.GetComponent<Platform.Physics.Components.Rigidbody>() is { } ball)
            ball.Position += new System.Numerics.Vector3(0.001f, 0, 0);
        _session.RecordHash(StateHash());
        if (Decided) _session.Finish();
        return true;
    }

    private void Apply(SeatButtons blue, SeatButtons red)
    {
        var c = _controls;
        if (_session.TwoButtons)
        {
            Edge(ref _blue, blue, SeatButtons.Striker, c.twoplayersBlue_twobuttonsmode1KickHold, c.twoplayersBlue_twobuttonsmode1KickRelease);
            Edge(ref _blue, blue, SeatButtons.Keeper, c.twoplayersBlue_twobuttonsmode2KickHold, c.twoplayersBlue_twobuttonsmode2KickRelease);
            Edge(ref _red, red, SeatButtons.Striker, c.twoplayersRed_twobuttonsmode1KickHold, c.twoplayersRed_twobuttonsmode1KickRelease);
            Edge(ref _red, red, SeatButtons.Keeper, c.twoplayersRed_twobuttonsmode2KickHold, c.twoplayersRed_twobuttonsmode2KickRelease);
        }
        else
        {
            Edge(ref _blue, blue, SeatButtons.Striker, c.twoplayersBlue_onebuttonmodeKickHold, c.twoplayersBlue_onebuttonmodeKickRelease);
            Edge(ref _red, red, SeatButtons.Striker, c.twoplayersRed_onebuttonmodeKickHold, c.twoplayersRed_onebuttonmodeKickRelease);
        }
    }

    private static void Edge(ref SeatButtons held, SeatButtons now, SeatButtons button, Action hold, Action release)
    {
        var was = (held & button) != 0;
        var isDown = (now & button) != 0;
        if (isDown == was) return;
        held ^= button;
        if (isDown) hold();
        else release();
    }

    /// <summary>The state both peers must agree on: every body's pose and motion, the score, the clock, the flags, the random source.</summary>
    public ulong StateHash()
    {
        var h = new StateHasher();
        if (Host.Scene.Physics is Platform.Physics.Components.ScenePhysics physics)
            foreach (var body in physics.World.Bodies)
            {
                if (body.IsDestroyed || body.IsStatic) continue;
                h.Add(body.Position);
                h.Add(body.Rotation);
                h.Add(body.Velocity);
                h.Add(body.AngularVelocity);
            }
        var m = Match;
        h.Add(m.blueTeamScore);
        h.Add(m.redTeamScore);
        h.Add(m.canGoal);
        h.Add(m.canAutTrig);
        h.Add(m.macBittimi);
        h.Add(m.gameEndFlag);
        h.Add(m.sira_Red);
        h.Add(m.blueAttacking);
        h.Add(Host.Time.Time);
        h.Add(Host.Time.TimeScale);
        var (s0, s1, s2, s3) = Host.Random.State;
        h.Add(s0); h.Add(s1); h.Add(s2); h.Add(s3);
        return h.Value;
    }

    /// <summary>Stops the match's looping sounds (they play on the window's backend) and closes its host.</summary>
    public void Dispose()
    {
        foreach (var source in Host.Scene.ComponentsOfType<Platform.Audio.AudioSource>()) source.Stop();
        Host.Dispose();
    }
}
