using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.PowerUps;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

#pragma warning disable IDE1006 // the field and operation names are the game's contract

/// <summary>
/// The match and menu-flow controller on "MainObj": mode flags, scores, the score limit, the match-over flags,
/// the resets, the per-frame back-key routing and every in-game panel. Split by concern over partial files.
/// Main thread only.
/// </summary>
public sealed partial class MainScript : Component
{
    // ---- mode flags (set by the main menu, cleared by the quit reset) ----
    public bool _1player, _2players, _penaltymode, _cpuvscpumode, cpuMode;
    public bool oneButtonMode, endlessMode, replayMode, powerUps;
    public string weatherStatus_ = "";

    // ---- match state ----
    public int blueTeamScore, redTeamScore;
    public int goalThreshold;
    public bool canGoal, canAutTrig, gameEndFlag, macBittimi;
    public bool blueAttacking, redttacking, sira_Red;
    public bool stoppedFlag, quitFlag, goalWidgetEnable;
    public bool canClickBack = true;
    public bool escCanClickable, escapeButtonStatusEnabled;
    public bool kickFlagEnable = true, kickFriendFlagEnable = true;
    public bool canClaimGold, multiRematchSpamFlag, mpRoomEnterSpamFlag;
    public bool everyPlayButtonOnRight;
    public powerUps_? u;

    // ---- open-panel flags (most of them route the back key) ----
    public bool firstRegistertoMultiplayer, inClickGoldOpenFlag, insufficientGoldFormOpenFlag, insufficientGoldOpenFlag;
    public bool dailyRewardOpenFlag, dailyRewardcanClosable;
    public bool youcantrestartFlag, tournamentSureQuitFlag, inNeedCompleteAmateur, inNeedCompleteSenior;
    public bool inFixtureOpenFlag, inSelectCountryOpenFlag, tournamentOpenFlag;
    public bool redCostimizeEnable, blueCostimizeEnable, matchSettingsEnable, settingsOpenFlag;
    public bool leaderBoardFullFlag, multiRematchRequestFlag, multiplayerOpenFlag, connectionErrorOpenFlag;
    public bool firstconnectionErrorOpenFlag, serverErrorOccurred, joinRoomFlag, areyousureexitPanel;
    public bool inBigLeaderBoardFlag, inMultiOppSearching, netProblemDetectFlag;

    // ---- scene references (set by the scene construction) ----
    public GameObject? settingsPanel, ingamePanel, endgamePanel, MultiEndGamePanel, GoalPanelObj, AutPanelObj, quitPanelObj, fixturPanel;
    public GameObject? everyplayPanel, everyplayOpenButtonMainMenu, everyplayOpenButtoninSetMenu, mainExitButton, MainMenuButtonsPanel;
    public GameObject? tournamentSurePanel, youcantrestartPanel, needAmateurPanel, needSeniorPanel, hitSmokeObj;
    public GameObject? _Top, rainObj, snowObj, cam1_, cam2_, cam3_, soundSources_;
    public GameObject?[] controlButtons = new GameObject?[ControlPanelCount];
    public List<GameObject> backButtons = new();
    public List<UiLabel> blueScoreStatusLabel = new(), redScoreStatusLabel = new();
    public List<GameObject> blueCrowns = new(), redCrowns = new();
    public List<GameObject> inProgressTournament = new(), cflag_rows = new(), dummiesForMPEnd = new(), arrowIcons = new();
    public List<string> countries = new(), countriesIOC = new();
    public GameObject?[] endGameWinSprites = new GameObject?[3];
    public AnimationCurve easeCurveIn = AnimationCurve.EaseInOut(), easeCurveOut = AnimationCurve.EaseInOut();
    public float _timeScale = 1f;

    private PrefStore _store = null!;
    private InputState? _input;

    private PrefStore Store => _store;

    protected override void Awake()
    {
        _store = Scene.Service<PrefStore>();
        _input = Scene.GetService<InputState>();
        // every launch starts on camera 2
        Store.Set(Keys.currentCam_, 1);
    }

    protected override void Start() => StartUp();

    protected override void Update()
    {
        DeveloperKeys();
        BackKey();
        // the main menu offers the replay button only while no round runs
        if (!blueAttacking && !redttacking && everyplayOpenButtonMainMenu != null)
            everyplayOpenButtonMainMenu.SetActive(replayMode);
        goalThreshold = endlessMode ? EndlessGoalLimit : GoalLimit;
        BallLostGuard();
        DeadBallGuard();
        if (Platform == Moltrane.Platform.Services.PlatformKind.IPhonePlayer && mainExitButton != null)
            mainExitButton.SetActive(!_1player && !_2players);
    }

    public const int GoalLimit = 3;
    public const int EndlessGoalLimit = 500;

    private Moltrane.Platform.Services.PlatformKind Platform =>
        Scene.GetService<Moltrane.Platform.Services.IApplication>()?.Platform ?? Moltrane.Platform.Services.PlatformKind.Android;

    private void DeveloperKeys()
    {
        if (_input == null || !(_input.GetKeyDown(Key.T) || _input.GetKeyDown(Key.H)) || !DeveloperSwitch.On(Scene)) return;
        // letters typed into a text field (the nickname) are not shortcuts
        if (TextFieldFocused()) return;
        // only when a real goal could count: outside a match the goal sequence would put an end screen over the menu,
        // and during a pause or another goal display it would restart the clock under the pause panel
        if (_input.GetKeyDown(Key.T) && (blueAttacking || redttacking) && !gameEndFlag && !stoppedFlag && !goalWidgetEnable && canGoal && canAutTrig)
        {
            blueTeamScore = 4;
            redTeamScore = 4;
            redGoal_InFunctionStart();
        }
        if (_input.GetKeyDown(Key.H)) video_reklam_izle();
    }

    private bool TextFieldFocused()
    {
        var inputs = Scene.ComponentsOfType<UiTextInput>();
        for (var i = 0; i < inputs.Count; i++)
            if (inputs[i].Focused && inputs[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static Vector3 V(float x, float y, float z = 0) => new(x, y, z);
}
