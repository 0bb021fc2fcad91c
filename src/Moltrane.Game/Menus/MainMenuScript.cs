using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// The main menu on "MainMenuButtonsPanel": every way to play is entered here, through the jersey screen and the
/// match-settings screen, into the match controller's mode flags and its first round. Also the daily-reward text,
/// the turning coin icons and the kick-off arrows.
/// </summary>
public sealed partial class MainMenuScript : Component
{
    public GameObject? blueCustPanel, redCustPanel;
    public GameObject?[] goldSpriteObjs = new GameObject?[7];
    public GameObject? MatchSettingsPanel;
    public GameObject? _1playerStartButton, _2playersStartButton;
    public GameObject? tournamentPanel;
    public GameObject? Canvas;
    public UiLabel? dailyrewLabelAmounthtext1, dailyrewLabelAmounthtext2;
    public MainScript? m;
    public bool startMatchButtonSpamFlag = true;
    public bool readyToGoButtonSpamFlag = true;

    /// <summary>Entry of the tournament flow that the cups and fixtures build on (its own component).</summary>
    public const string TournamentEntry = "playerTournamentMode";

    private static readonly WaitForSeconds CoinFrame = new(0.1f);
    private readonly List<UiButton> _menuButtons = new();
    private bool _menuInteractive = true;

    private PrefStore Prefs => Scene.Service<PrefStore>();
    private GameRefs Refs => _refs ??= GameRefs.Of(Scene);
    private GameRefs? _refs;
    private Customization? C => m?.GetComponent<Customization>();

    /// <summary>Takes the scene references by name; the screens may be built after this component is added.</summary>
    private void ResolveSceneReferences()
    {
        blueCustPanel ??= Find(Names.blueCustPanel);
        redCustPanel ??= Find(Names.redCustPanel);
        MatchSettingsPanel ??= Find(Names.MatchSettingsPanel);
        _1playerStartButton ??= Find(Names._1playerStartButton);
        _2playersStartButton ??= Find(Names._2playersStartButton);
        tournamentPanel ??= Find(Names.tournamentPanel);
        Canvas ??= Find(Names.dailyRewCanvasGroup);
        dailyrewLabelAmounthtext1 ??= Find(Names.dailyrewLabelAmounthtext1)?.GetComponent<UiLabel>();
        dailyrewLabelAmounthtext2 ??= Find(Names.dailyrewLabelAmounthtext2)?.GetComponent<UiLabel>();
        for (var i = 0; i < goldSpriteObjs.Length; i++)
            goldSpriteObjs[i] ??= Find(Names.GoldSprite(i));
    }

    protected override void Start()
    {
        ResolveSceneReferences();
        m ??= GameRefs.Of(Scene).Match;
        GameObject.GetComponentsInChildren(includeInactive: true, _menuButtons);
        StartCoroutine(goldSpriteTurner(), "goldSpriteTurner");
    }

    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        if (input != null)
        {
            // Shortcuts of the screen on top only (a focused text field takes the letters before they get here).
            // E is the quick-match button's own key, so it starts once, from the bare menu only.
            var top = UiDialogs.Of(Scene).Top;
            if (input.GetKeyDown(Key.R) && m is { matchSettingsEnable: true } && (top == null || top.GameObject == MatchSettingsPanel)) StartAfterMatchSettings();
        }
        FollowScreensOver();
        // A faded-out menu must not take clicks or shortcut keys meant for the match.
        var alpha = PanelFx.AlphaOf(GameObject)?.Alpha ?? 1f;
        var interactive = alpha > 0.5f && !OverlayOpen();
        if (interactive == _menuInteractive) return;
        _menuInteractive = interactive;
        foreach (var b in _menuButtons) b.ColliderEnabled = interactive;
    }

    private bool _screenOver;

    /// <summary>The jersey and options screens cover the menu: it fades away under them and back when they close to it.</summary>
    private void FollowScreensOver()
    {
        if (m == null) return;
        var over = m.redCostimizeEnable || m.blueCostimizeEnable || m.matchSettingsEnable;
        if (over == _screenOver) return;
        _screenOver = over;
        var playing = m._1player || m._2players || m._cpuvscpumode || m._penaltymode || m.blueAttacking || m.redttacking;
        if (over) PanelFx.Fade(GameObject, 0f, 0.15f)?.SetUpdate(true);
        else if (!playing) PanelFx.Fade(GameObject, 1f, 0.2f)?.SetUpdate(true);
    }

    /// <summary>A screen over the menu takes the clicks and keys: the menu's own buttons rest meanwhile.</summary>
    private bool OverlayOpen() => UiDialogs.Of(Scene).Top != null || m is { _penaltymode: true };

    // ---- entering a mode ----

    /// <summary>The one-player ready: straight to the match settings.</summary>
    public void onePlayerStart()
    {
        if (BackFromOptions(0)) return;
        Prefs.Set(Keys.sira_customizePanel, 0);
        readyToGoMatchSettingsScreen();
    }

    public void twoPlayerStart()
    {
        if (BackFromOptions(2)) return;
        Prefs.Set(Keys.sira_customizePanel, 2);
        readyToGoMatchSettingsScreen();
    }

    private bool MatchRunning => m != null && (m._1player || m._2players || m._penaltymode || m.blueAttacking || m.redttacking);

    /// <summary>
    /// The back key on the options screen closes it and asks for the line-up again: the options panel is then still
    /// fading out with no jersey screen under it. Going straight back into the options would look like the key did
    /// nothing, so the line-up (the jersey screen of the mode) opens instead.
    /// </summary>
    private bool BackFromOptions(int tab)
    {
        if (m == null || m.matchSettingsEnable || m.redCostimizeEnable || MatchRunning) return false;
        if (MatchSettingsPanel is not { ActiveSelf: true } || Prefs.Get(Keys.isMultiplayer_) != 0) return false;
        OpenJerseyScreen(tab == 0 ? "1" : "2", tab, cpu: tab != 0 && m._cpuvscpumode);
        return true;
    }

    /// <summary>The menu's one-player button: dress Blue on the jersey screen first.</summary>
    public void onePlayerMenuButton() => OpenJerseyScreen("1", 0, cpu: false);

    /// <summary>The menu's two-player button: dress both sides first.</summary>
    public void twoPlayersMenuButton() => OpenJerseyScreen("2", 2, cpu: false);

    public void cpuvscpuPlayerStart() => OpenJerseyScreen("2", 2, cpu: true);

    private void OpenJerseyScreen(string startStatus, int tab, bool cpu)
    {
        var c = C;
        if (m == null || c == null) return;
        // only from the menu: a running match keeps its mode
        if (m._1player || m._2players || m._penaltymode || m.blueAttacking || m.redttacking) return;
        c.bluepivotStart();
        c.blueguardStart();
        c.redpivotStart();
        c.redguardStart();
        c.currentStartStatus = startStatus;
        Prefs.Set(Keys.sira_customizePanel, tab);
        foreach (var seat in Enum.GetValues<GameState.JerseySeat>())
            Prefs.Set(Keys.JerseyWorking(seat), Prefs.Get(Keys.Jersey(seat)));
        blueCustPanel?.SetActive(true);
        PanelFx.Fade(blueCustPanel, 1f, 0.1f);
        c.openCustomize();
        _1playerStartButton?.SetActive(startStatus == "1");
        _2playersStartButton?.SetActive(startStatus != "1");
        // the jersey screen remembers whether it was opened for the computers' match
        m.SetMode(cpu ? MatchMode.CpuVsCpu : MatchMode.None);
    }

    public void readyToGoMatchSettingsScreen()
    {
        if (!readyToGoButtonSpamFlag) return;
        if (Prefs.Get(Keys.isMultiplayer_) == 0)
        {
            C?.successcloseCustomize();
            C?.MatchSettingsPanelPanelIn();
        }
        StartCoroutine(Guard(static s => s.readyToGoButtonSpamFlag = false, static s => s.readyToGoButtonSpamFlag = true), "readyToGoButtonSpamFlag");
    }

    public void StartAfterMatchSettings()
    {
        if (!startMatchButtonSpamFlag || m == null || !m.matchSettingsEnable) return;
        m.matchSettingsInitialize();
        var tab = Prefs.Get(Keys.sira_customizePanel);
        if (tab is 0 or 1) onePlayergo();
        else if (tab is 2 or 3) twoPlayersgo();
        if (Prefs.Get(Keys.isMultiplayer_) == 0)
        {
            if (m._cpuvscpumode)
            {
                SetPlate(Names.playerinfo_Blue, "CPU");
                SetPlate(Names.playerinfo_Red, "CPU");
            }
            else if (tab is 0 or 1)
            {
                SetPlate(Names.playerinfo_Red, "CPU");
                var nick = Prefs.Get(Keys.myUserNickName);
                SetPlate(Names.playerinfo_Blue, nick.Length == 0 ? "YOU" : nick);
                arrowActivatorTrig(1);
            }
            else if (tab is 2 or 3)
            {
                SetPlate(Names.playerinfo_Blue, "");
                SetPlate(Names.playerinfo_Red, "");
                arrowActivatorTrig(2);
            }
        }
        StartCoroutine(Guard(static s => s.startMatchButtonSpamFlag = false, static s => s.startMatchButtonSpamFlag = true), "startMatchButtonSpamFlag");
    }

    public void onePlayergo()
    {
        if (m == null) return;
        C?.MatchSettingsPanelPanelOut();
        m.StartCoroutine(m.topAktifNum(), nameof(MainScript.topAktifNum));
        if (CameraReady())
        {
            if (Prefs.Get(Keys.isMultiplayer_) == 0)
            {
                if (Prefs.Get(Keys.isThisTournamentMatch) == 1 && m.endlessMode) TurnEndlessOff();
                C?.successcloseCustomize();
                PrepareMatch();
                if (m.oneButtonMode) m.oneplayer_onebuttonIn();
                else m.oneplayer_twobuttonsIn();
                EnterOnePlayer();
                var r1 = Prefs.Get(Keys.turnuvaReadymatch1Start);
                var r2 = Prefs.Get(Keys.turnuvaReadymatch2Start);
                if (r1 == 1 && r2 == 0) Prefs.Set(Keys.tournamentMatchStatus, 1);
                else if (r2 == 1 && r1 == 0) Prefs.Set(Keys.tournamentMatchStatus, 2);
                if (Prefs.Get(Keys.isThisTournamentMatch) != 0)
                {
                    Log.Debug("blueRandomCust Tournament");
                    C?.randomCustFormsTournament();
                }
                else
                {
                    Log.Debug("blueRandomCust");
                    C?.randomCustFormsNormal();
                }
            }
            else
            {
                Refs.Online?.startnetworkControl();
                if (m.endlessMode) TurnEndlessOff();
                var side = Prefs.Get(Keys.currentSide);
                if (side == 1)
                {
                    PrepareMatch();
                    if (m.oneButtonMode) m.multiplayer_blue_onebuttonIn();
                    else m.multiplayer_blue_twobuttonsIn();
                    EnterOnePlayer();
                }
                else if (side == 0)
                {
                    C?.successcloseCustomize();
                    PrepareMatch();
                    if (m.oneButtonMode) m.multiplayer_red_onebuttonIn();
                    else m.multiplayer_red_twobuttonsIn();
                    EnterOnePlayer();
                }
            }
        }
        ReleaseKicks();
    }

    public void twoPlayersgo()
    {
        if (m == null) return;
        C?.MatchSettingsPanelPanelOut();
        if (m._cpuvscpumode)
        {
            cpuvscpuPlayersgo();
            return;
        }
        m.StartCoroutine(m.topAktifNum(), nameof(MainScript.topAktifNum));
        if (CameraReady()) C?.successcloseCustomize();
        PrepareMatch();
        if (m.oneButtonMode) m.twoplayers_onebuttonIn();
        else m.twoplayers_twobuttonsIn();
        m.SetMode(MatchMode.TwoPlayers);
        m.newRound();
        ReleaseKicks();
    }

    public void cpuvscpuPlayersgo()
    {
        if (m == null) return;
        m.StartCoroutine(m.topAktifNum(), nameof(MainScript.topAktifNum));
        if (CameraReady()) C?.successcloseCustomize();
        PrepareMatch();
        m.cpuvscpuIn();
        m.SetMode(MatchMode.CpuVsCpu, computer: true);
        m.newRound();
        ReleaseKicks();
    }

    public void penaltyMode()
    {
        if (m == null) return;
        PanelFx.Fade(GameObject, 0f, 0.1f);
        m.penaltyMode_oneButtonIn();
        m.SetMode(MatchMode.Penalty);
        GetComponent<PenaltyShootout>()?.Begin();
    }

    public void turnToMainMenu()
    {
        PanelFx.Fade(GameObject, 1f, 0.1f);
        if (m == null) return;
        m.SetMode(MatchMode.None);
    }

    /// <summary>The online button: the online client checks the connection and opens the online area.</summary>
    public void onlineButton() => Refs.Online?.startFake();

    /// <summary>The menu's daily-reward button.</summary>
    public void dailyRewardButton() => m?.dailyRewPanelOpen();

    // ---- helpers ----

    private void EnterOnePlayer()
    {
        // the computer's flag is read only from the serve's next frame on, so it is set with the mode
        m!.SetMode(MatchMode.OnePlayer, computer: true);
        m.newRound();
    }

    private void PrepareMatch()
    {
        Refs.Ads?.requestIntAd();
        PanelFx.Fade(GameObject, 0f, 0.1f);
    }

    private void TurnEndlessOff()
    {
        var panel = m!.settingsPanel ?? Find(Names.settingsPanel);
        panel?.SetActive(true);
        m.endlessToggleFunction();
        panel?.SetActive(false);
    }

    private void ReleaseKicks()
    {
        var controls = Refs.Controls;
        controls?.twoplayersRed_onebuttonmodeKickRelease();
        controls?.twoplayersBlue_onebuttonmodeKickRelease();
    }

    /// <summary>Matches start only while the main camera's frame-rate display is enabled; a scene without one counts as ready.</summary>
    private bool CameraReady()
    {
        var fps = Refs.Camera;
        return fps == null || fps.Enabled;
    }

    private void SetPlate(string name, string text) => PanelFx.SetText(Find(name), text);

    private IEnumerator Guard(Action<MainMenuScript> close, Action<MainMenuScript> open)
    {
        close(this);
        yield return new WaitForSeconds(1.5f);
        open(this);
    }

    /// <summary>Hides <paramref name="g"/> 0.1 s later.</summary>
    public void panelDeaktif(GameObject? g) => PanelFx.DeactivateLater(this, g, 0.1f);
}
