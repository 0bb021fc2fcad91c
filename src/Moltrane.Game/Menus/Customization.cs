using System.Collections;
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Online;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// Dresses both sides and runs the jersey shop, the appearance items and the match options. Lives on "MainObj"
/// beside the match controller. Scene references are taken by object name when the component wakes, so the
/// screen builders only have to name their objects like the fields.
/// </summary>
public sealed partial class Customization : Component
{
    public GameObject? hintCam;
    public UiLabel?[] powerUpTexts = [];
    public UiLabel?[] weatherTexts = [];
    public UiLabel?[] backgroundTexts = [];
    public Ease easeCurveIn = Ease.OutBack;
    public Ease easeCurveOut = Ease.InBack;
    public GameObject? _1playerStartButton, _2playersStartButton;
    public GameObject? blueCustPanel;
    public GameObject? MatchSettingsPanel, RedCustomizePanelObj, BlueCustomizePanelObj;
    public GameObject? BackgroundBlue, BackgroundRed;
    public UiLabel?[] customizemainlabels = [];
    public List<UiLabel> goldBarLabels = new();
    public Vector3[] startDummyPositions = new Vector3[8];
    public Color blueColor = new(52 / 255f, 164 / 255f, 201 / 255f);
    public Color redColor = new(231 / 255f, 29 / 255f, 29 / 255f);
    /// <summary>"1" shows the one-player ready button, anything else the two-player one.</summary>
    public string currentStartStatus = "";
    public MainScript? m;

    /// <summary>Name every gold counter of every screen carries, so any builder can add one.</summary>
    public const string GoldLabelName = "goldBarLabel";

    private PrefStore Prefs => Scene.Service<PrefStore>();

    protected override void Awake()
    {
        m = GetComponent<MainScript>();
        customizeRange = Blue_formalar.Length;
        Red_formalar = new string[Blue_formalar.Length];
        Red_formalar[0] = Red_forma1;
        for (var i = 1; i < Blue_formalar.Length; i++) Red_formalar[i] = Blue_formalar[i];
        formaFiyatListesiGoldint = new int[formaFiyatListesiGold.Length];
        for (var i = 1; i < formaFiyatListesiGold.Length; i++)
            formaFiyatListesiGoldint[i] = int.TryParse(formaFiyatListesiGold[i], out var p) ? p : 0;
        ResolveSceneReferences();
        if (Prefs.Get(Keys.camHintClicked) == 1) hintCam?.SetActive(false);
    }

    protected override void Start()
    {
        ResolveSceneReferences();
        m ??= GetComponent<MainScript>();
        if (Prefs.Get(Keys.camHintClicked) == 1) hintCam?.SetActive(false);
        StartCoroutine(setet(), "setet");
        LoadCommitted();
        bluepivotStart();
        blueguardStart();
        redpivotStart();
        redguardStart();
        StartOutfitControl();
        for (var i = 0; i < 4; i++) startDummyPositions[i] = _seats[i].PreviewFigure?.Transform.Position ?? Vector3.Zero;
        var ends = m?.dummiesForMPEnd ?? new List<GameObject>();
        for (var k = 0; k < 4; k++) startDummyPositions[4 + k] = k < ends.Count ? ends[k].Transform.Position : Vector3.Zero;
    }

    /// <summary>Runs once when the component starts: option labels, locks and, on a first run, the starting gold.</summary>
    private IEnumerator setet()
    {
        WriteMatchOptionLabels();
        Prefs.Set(Keys.sira_customizePanel, 0);
        if (Prefs.Get(Keys.FirstLogin) != 0)
        {
            RefreshGoldLabels();
            for (var n = 0; n < customizeRange; n++)
                foreach (var seat in _seats)
                    seat.Locks[n] = Prefs.Get(LockKey(seat, n)) != 0;
        }
        else
        {
            foreach (var seat in _seats)
                for (var n = 0; n < customizeRange; n++)
                    Prefs.Set(LockKey(seat, n), n == 0 ? 0 : 1);
            // The desktop counts as a phone platform, so a fresh install starts with gold to spend.
            var platform = Scene.GetService<IApplication>()?.Platform ?? PlatformKind.Android;
            if (platform is PlatformKind.Android or PlatformKind.IPhonePlayer or PlatformKind.Editor)
                Prefs.Set(Keys.currentGold_, 150);
            Prefs.Set(Keys.currentLevel, 1);
            Prefs.Set(Keys.needNextLevelReachXp, 1000);
            Prefs.Set(Keys.currentXp, Prefs.Get(Keys.needNextLevelReachXp) * 5 / 100);
            Prefs.Set(Keys.UserProfileName, DeviceIdentity.NewProfileName(Scene.Random));
            RefreshGoldLabels();
            Prefs.Set(Keys.FirstLogin, 1);
        }
        yield return new WaitForSeconds(0.1f);
    }

    /// <summary>Writes the stored balance into every gold label.</summary>
    public void RefreshGoldLabels()
    {
        CollectGoldLabels();
        var text = Prefs.Get(Keys.currentGold_).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var l in goldBarLabels) l.Text = text;
    }

    /// <summary>Gathers every label named <see cref="GoldLabelName"/>, keeping the ones already known first.</summary>
    public void CollectGoldLabels()
    {
        foreach (var go in Scene.FindAll(GoldLabelName))
            if (go.GetComponent<UiLabel>() is { } l && !goldBarLabels.Contains(l)) goldBarLabels.Add(l);
        goldBarLabels.RemoveAll(static l => l.IsDestroyed);
    }

    private void ResolveSceneReferences()
    {
        hintCam ??= Find(Names.hintCam);
        _1playerStartButton ??= Find(Names._1playerStartButton);
        _2playersStartButton ??= Find(Names._2playersStartButton);
        blueCustPanel ??= Find(Names.blueCustPanel);
        MatchSettingsPanel ??= Find(Names.MatchSettingsPanel);
        RedCustomizePanelObj ??= Find(Names.RedCustomizePanelObj);
        BlueCustomizePanelObj ??= Find(Names.BlueCustomizePanelObj);
        BackgroundBlue ??= Find(Names.BackgroundBlue);
        BackgroundRed ??= Find(Names.BackgroundRed);
        if (powerUpTexts.Length == 0) powerUpTexts = Labels("powerUpText");
        if (weatherTexts.Length == 0) weatherTexts = Labels("weatherText");
        if (customizemainlabels.All(static l => l == null))
            customizemainlabels = [Label("customizemainlabel"), Label("customizemainlabel2"), Label("customizemainlabel3"), Label("customizemainlabel4")];
        foreach (var seat in _seats) seat.Resolve(Scene);
        CollectGoldLabels();
    }

    private UiLabel? Label(string name) => Find(name)?.GetComponent<UiLabel>();

    private UiLabel?[] Labels(string name) => Scene.FindAll(name).Select(static g => g.GetComponent<UiLabel>()).Where(static l => l != null).ToArray();

    private effectController? Effects => GameRefs.Of(Scene).Effects;
}
