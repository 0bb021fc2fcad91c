using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Net;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Online;

/// <summary>
/// The client of the game's web API, on the scene object "Online Root" (kept across scene reloads). It registers the
/// device and the nickname, fills the online menu's player card and boards, finds an opponent in a room, starts the
/// online match and reports its result. Every exchange goes through the request runner; every widget is found by
/// name when it is used, so a rebuilt scene is picked up without re-wiring.
/// </summary>
public sealed partial class ApiClass_ : Component
{
    public const string RootObjectName = "Online Root";
    public const int OpponentSlots = 50;

    public Customization? c;
    public bool spamFlag = true;
    public bool permissionFlag = true;
    public bool doesRegisterRequired;
    public int oppCount;
    public int selectedOpponentHomeArrayId;
    public readonly List<string> opponentId = Blank(OpponentSlots);
    public readonly List<string> opponentName = Blank(OpponentSlots);
    public readonly List<string> opponentScores = Blank(OpponentSlots);
    public int ONLINECOUNT_1int, ONLINECOUNT_2int, ONLINECOUNT_3int;
    public int myCurrentlyRank;
    public int myCurrentlyScore;
    public int currentPage;
    public int lastPage;

    /// <summary>Gold taken for the match being set up and not yet started; given back if the start fails.</summary>
    public int pendingRoomFee;

    private InputState? _input;

    private PrefStore Prefs => Scene.Service<PrefStore>();
    private OnlineSettings Settings => Scene.GetService<OnlineSettings>() ?? OnlineSettings.Default;
    private IWebClient Web => Scene.GetService<IWebClient>() ?? HttpWebClient.Shared;
    private MainScript? Main => GameRefs.Of(Scene).Match;
    private MainMenuScript? MainMenu => GameRefs.Of(Scene).Menu;
    private effectController? Effects => FindWithTag(Tags.effectSource)?.GetComponent<effectController>();
    private bool Verified => Prefs.Get(Keys.netStatus_) == "NetVerified";

    /// <summary>The customization component of "MainObj", found again after a scene reload.</summary>
    private Customization? Cust => c is { IsDestroyed: false } ? c : c = GameRefs.Of(Scene).Customization;

    private static List<string> Blank(int n) => Enumerable.Repeat("", n).ToList();

    protected override void Awake()
    {
        c = GameRefs.Of(Scene).Customization;
        Scene.DontDestroyOnLoad(GameObject);
        BuildHandlerTable();
    }

    protected override void Update()
    {
        _input ??= Scene.GetService<InputState>();
        if (_input != null && _input.GetKeyDown(Key.K) && !NetProblemScreenRunning)
            StartCoroutine(netProblemDetectedNumMine(Time.TimeScale), nameof(netProblemDetectedNumMine));
        CheckRegisterButton();
    }

    /// <summary>The register button state, every frame: a nickname of 1 to 16 characters that is not the placeholder.</summary>
    private void CheckRegisterButton()
    {
        var field = Scene.Find(Names.nicknameField)?.GetComponent<UiLabel>();
        if (field == null) return;
        var text = field.Text;
        if (text.Length == 0 || text == NicknamePlaceholder || text.Length > MaxNicknameLength) regButtonDisabled();
        else regButtonEnabled();
    }

    public void regButtonEnabled()
    {
        Scene.Find(Names.okButtonGreen)?.SetActive(true);
        Scene.Find(Names.okButtonRed)?.SetActive(false);
    }

    public void regButtonDisabled()
    {
        Scene.Find(Names.okButtonGreen)?.SetActive(false);
        Scene.Find(Names.okButtonRed)?.SetActive(true);
    }

    // ---- gold, shared by the room fee and its refund ----

    private void AddGold(int amount)
    {
        var gold = Prefs.Get(Keys.currentGold_) + amount;
        Prefs.Set(Keys.currentGold_, gold);
        if (Cust is { } cust)
            foreach (var label in cust.goldBarLabels)
                if (label != null) label.Text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A short message on the online screens for a failure the player can retry.</summary>
    private void ShowNotice(string text)
    {
        Log.Info("online notice: " + text);
        StopCoroutine(nameof(NoticeRoutine));
        StartCoroutine(NoticeRoutine(text), nameof(NoticeRoutine));
    }

    private System.Collections.IEnumerator NoticeRoutine(string text)
    {
        Scene.SetText(Names.onlineNoticeLabel_, text);
        Scene.SetActive(Names.onlineNotice_, true);
        Scene.Fade(Names.onlineNotice_, 1, 0.2f);
        yield return new Moltrane.Platform.Timing.WaitForSeconds(3.5f);
        Scene.Fade(Names.onlineNotice_, 0, 0.3f);
        yield return new Moltrane.Platform.Timing.WaitForSeconds(0.3f);
        Scene.SetActive(Names.onlineNotice_, false);
    }
}
