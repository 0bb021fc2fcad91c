using Moltrane.Game.Ads;
using Moltrane.Game.Ai;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Online;
using Moltrane.Game.Players;
using Moltrane.Game.PowerUps;
using Moltrane.Game.Presentation;
using Moltrane.Game.WorldCup;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// The scene's components, handed out by the scene builders as a scene service. Components take this record once
/// (in Awake or Start) and reach each other through it, never by name.
/// </summary>
/// <remarks>
/// One record lives per scene and survives a reload (the online client, kept across reloads, holds it); the
/// builders fill it again on every build. A slot the builders did not fill (a small test scene, an object built
/// later) is looked up once by type and kept until its component is destroyed.
/// </remarks>
public sealed class GameRefs
{
    private readonly Scene _scene;
    private readonly Dictionary<PlayerSeat, PlayerController2> _players = new();
    private MainScript? _match;
    private Customization? _customization;
    private MainMenuScript? _menu;
    private PenaltyShootout? _penalty;
    private ApiClass_? _online;
    private PlayerButtonControls? _controls;
    private ballStart? _ball;
    private powerUps_? _powerUps;
    private Player_AI? _ai;
    private adsManager? _ads;
    private AdManager_RewardedVideo? _rewarded;
    private AdManager_Video? _video;
    private ControlBindings? _bindings;
    private crowdControl? _crowd;
    private effectController? _effects;
    private effectControllerBall? _ballEffects;
    private FPSDisplay? _camera;
    private globalWorldCup? _worldCup;

    private GameRefs(Scene scene) => _scene = scene;

    /// <summary>The scene's record, created on first use.</summary>
    public static GameRefs Of(Scene scene)
    {
        var refs = scene.GetService<GameRefs>();
        if (refs != null) return refs;
        refs = new GameRefs(scene);
        scene.SetService(refs);
        return refs;
    }

    public MainScript? Match { get => Get(ref _match, Names.MainObj); set => _match = value; }
    public Customization? Customization { get => Get(ref _customization, Names.MainObj); set => _customization = value; }
    public MainMenuScript? Menu { get => Get(ref _menu, Names.MainMenuButtonsPanel); set => _menu = value; }
    public PenaltyShootout? Penalty { get => Get(ref _penalty, Names.MainMenuButtonsPanel); set => _penalty = value; }
    public ApiClass_? Online { get => Get(ref _online, Names.OnlineRoot); set => _online = value; }
    public PlayerButtonControls? Controls { get => Get(ref _controls, Names.ControlButtonsPanel); set => _controls = value; }
    public ballStart? Ball { get => Get(ref _ball, Names.SoccerBall); set => _ball = value; }
    public powerUps_? PowerUps { get => Get(ref _powerUps, Names.SoccerBall); set => _powerUps = value; }
    public Player_AI? Ai { get => Get(ref _ai, Names.PluginDeposu); set => _ai = value; }
    public adsManager? Ads { get => Get(ref _ads, Names.PluginDeposu); set => _ads = value; }
    public AdManager_RewardedVideo? RewardedVideo { get => Get(ref _rewarded, Names.MainObj); set => _rewarded = value; }
    public AdManager_Video? Video { get => Get(ref _video, Names.MainObj); set => _video = value; }
    public ControlBindings? Bindings { get => Get(ref _bindings, Names.MainObj); set => _bindings = value; }
    public crowdControl? Crowd { get => Get(ref _crowd, Names.PluginDeposu); set => _crowd = value; }
    public FPSDisplay? Camera { get => Get(ref _camera, Names.MainCamera); set => _camera = value; }
    public globalWorldCup? WorldCup { get => Get(ref _worldCup, null); set => _worldCup = value; }

    /// <summary>The sound holder of the match sounds (tag "effectSource").</summary>
    public effectController? Effects { get => GetTagged(ref _effects, Tags.effectSource); set => _effects = value; }

    /// <summary>The sound holder of the ball sounds (tag "effectSourceBall").</summary>
    public effectControllerBall? BallEffects { get => GetTagged(ref _ballEffects, Tags.effectSourceBall); set => _ballEffects = value; }

    /// <summary>The ball object ("SoccerBall").</summary>
    public GameObject? BallObject => Ball?.GameObject ?? _scene.Find(Names.SoccerBall);

    /// <summary>The player on a seat.</summary>
    public PlayerController2? Player(PlayerSeat seat)
    {
        if (_players.TryGetValue(seat, out var p) && !p.IsDestroyed) return p;
        p = _scene.Find(seat.PlayerName)?.GetComponent<PlayerController2>();
        if (p != null) _players[seat] = p;
        else _players.Remove(seat);
        return p;
    }

    public void SetPlayer(PlayerSeat seat, PlayerController2 player) => _players[seat] = player;

    /// <summary>Forgets every slot; the builders fill them again (a reload builds a new scene around the kept objects).</summary>
    public void Clear()
    {
        _players.Clear();
        _match = null;
        _customization = null;
        _menu = null;
        _penalty = null;
        _online = null;
        _controls = null;
        _ball = null;
        _powerUps = null;
        _ai = null;
        _ads = null;
        _rewarded = null;
        _video = null;
        _bindings = null;
        _crowd = null;
        _effects = null;
        _ballEffects = null;
        _camera = null;
        _worldCup = null;
    }

    private T? Get<T>(ref T? slot, string? objectName) where T : Component
    {
        if (slot is { IsDestroyed: false }) return slot;
        // typed lookups of a scene the builders did not fully describe: no by-name miss to report here
        slot = (objectName == null ? null : _scene.Find(objectName)?.GetComponent<T>()) ?? _scene.FindComponentOfType<T>();
        return slot;
    }

    private T? GetTagged<T>(ref T? slot, string tag) where T : Component
    {
        if (slot is { IsDestroyed: false }) return slot;
        slot = _scene.FindWithTag(tag)?.GetComponent<T>() ?? _scene.FindComponentOfType<T>();
        return slot;
    }
}
