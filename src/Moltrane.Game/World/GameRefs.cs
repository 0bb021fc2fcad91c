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
    // one slot per component type: each type has one holder in the scene
    private readonly Dictionary<Type, Component> _slots = new();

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

    public MainScript? Match { get => Get<MainScript>(Names.MainObj); set => Set(value); }
    public Customization? Customization { get => Get<Customization>(Names.MainObj); set => Set(value); }
    public MainMenuScript? Menu { get => Get<MainMenuScript>(Names.MainMenuButtonsPanel); set => Set(value); }
    public PenaltyShootout? Penalty { get => Get<PenaltyShootout>(Names.MainMenuButtonsPanel); set => Set(value); }
    public ApiClass_? Online { get => Get<ApiClass_>(Names.OnlineRoot); set => Set(value); }
    public PlayerButtonControls? Controls { get => Get<PlayerButtonControls>(Names.ControlButtonsPanel); set => Set(value); }
    public ballStart? Ball { get => Get<ballStart>(Names.SoccerBall); set => Set(value); }
    public powerUps_? PowerUps { get => Get<powerUps_>(Names.SoccerBall); set => Set(value); }
    public Player_AI? Ai { get => Get<Player_AI>(Names.PluginDeposu); set => Set(value); }
    public adsManager? Ads { get => Get<adsManager>(Names.PluginDeposu); set => Set(value); }
    public AdManager_RewardedVideo? RewardedVideo { get => Get<AdManager_RewardedVideo>(Names.MainObj); set => Set(value); }
    public AdManager_Video? Video { get => Get<AdManager_Video>(Names.MainObj); set => Set(value); }
    public ControlBindings? Bindings { get => Get<ControlBindings>(Names.MainObj); set => Set(value); }
    public crowdControl? Crowd { get => Get<crowdControl>(Names.PluginDeposu); set => Set(value); }
    public FPSDisplay? Camera { get => Get<FPSDisplay>(Names.MainCamera); set => Set(value); }
    public globalWorldCup? WorldCup { get => Get<globalWorldCup>(null); set => Set(value); }

    /// <summary>The sound holder of the match sounds (tag "effectSource").</summary>
    public effectController? Effects { get => GetTagged<effectController>(Tags.effectSource); set => Set(value); }

    /// <summary>The sound holder of the ball sounds (tag "effectSourceBall").</summary>
    public effectControllerBall? BallEffects { get => GetTagged<effectControllerBall>(Tags.effectSourceBall); set => Set(value); }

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
        _slots.Clear();
    }

    private void Set<T>(T? component) where T : Component
    {
        if (component == null) _slots.Remove(typeof(T));
        else _slots[typeof(T)] = component;
    }

    private T? Kept<T>() where T : Component =>
        _slots.TryGetValue(typeof(T), out var kept) && !kept.IsDestroyed ? (T)kept : null;

    private T? Get<T>(string? objectName) where T : Component
    {
        if (Kept<T>() is { } kept) return kept;
        // typed lookups of a scene the builders did not fully describe: no by-name miss to report here
        var found = (objectName == null ? null : _scene.Find(objectName)?.GetComponent<T>()) ?? _scene.FindComponentOfType<T>();
        Set(found);
        return found;
    }

    private T? GetTagged<T>(string tag) where T : Component
    {
        if (Kept<T>() is { } kept) return kept;
        var found = _scene.FindWithTag(tag)?.GetComponent<T>() ?? _scene.FindComponentOfType<T>();
        Set(found);
        return found;
    }
}
