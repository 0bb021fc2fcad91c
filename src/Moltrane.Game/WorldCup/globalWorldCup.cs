using System.Collections;
using System.Text.Json.Nodes;
using Moltrane.Game.Online;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.WorldCup;

/// <summary>
/// The online world cup screens: the country chooser, join and leave, the league table and top ten, the current
/// match on the menu, the week's fixture, and a playable match against the computer whose score is sent once per
/// session. Talks to the world cup API with plain requests, each awaited once (no retries).
/// </summary>
public sealed partial class globalWorldCup : Component
{
    private static readonly WaitForSeconds FiveSeconds = new(5f);

    public bool refreshClick = true;
    public List<string> countries = new();
    public List<string> countriesIOC = new();
    public List<string> scoreBoardCountryNames = new();
    public List<string> scoreBoardCountryScores = new();
    public List<string> todayFixtureMyOpponents = new();
    public List<string> todayFixtureMyTeam = new();
    public List<string> todayFixtureMyMatchTimes = new();
    public List<string> currentMatchInfo = new();

    // scene references
    public UiButton? joinToCupButton, leaveToCupButton, refreshButton, yourCountryButton;
    public UiPanel? worldCupMainPanel, chooseCountryPanel;
    public UiLabel? top10List, yourStatusBar;
    public UiPanel? currentMatchMenuWidget;
    public UiSprite? currentCountryFlag, opponentCountryFlag;
    public UiLabel? currentCountryName, opponentCountryName, currentMatchTimeonMenu;
    public UiToggle? menuEndessToggleButton;
    public UiPanel? featuresWidget, fullFixtureWidget;
    public List<UiButton> countryButtons1 = new(), countryButtons2 = new(), countryButtons3 = new(),
        countryButtons4 = new(), countryButtons5 = new(), countryButtons6 = new();

    /// <summary>Requests sent by this component, in order (tests and logs read it).</summary>
    public int RequestsSent { get; private set; }

    private PrefStore Store => Scene.Service<PrefStore>();
    private IWebClient Web => Scene.GetService<IWebClient>() ?? HttpWebClient.Shared;
    private string BaseAddress => (Scene.GetService<OnlineSettings>() ?? OnlineSettings.Default).WorldCupBaseAddress.TrimEnd('/');

    protected override void Start()
    {
        if (Environment.GetEnvironmentVariable("MOLTRANE_SHOWCASE")?.Trim() == "worldcup") StartCoroutine(ShowcaseOpen(), nameof(ShowcaseOpen));
        getAllCountries();
        getScoreBoard();
        StartCoroutine(WidgetSwitcher(), nameof(WidgetSwitcher));
        if (Store.GetInt(WorldCupKeys.isInTheCup) == 1)
        {
            Dim(joinToCupButton, false);
            currentMatchMenuWidget?.FadeTo(1, 0.5f);
            getAllData();
            Log.Debug("welcome again bro");
            LockEndlessToggle(true);
            Dim(yourCountryButton, false);
        }
        else
        {
            Dim(leaveToCupButton, false);
            Dim(refreshButton, false);
            currentMatchMenuWidget?.FadeTo(0, 0.25f);
            LockEndlessToggle(false);
        }
    }

    // ---- panels ----

    public void openWorldCupPanel()
    {
        // the lists are asked for once, at start: when the game server could not be reached then (no network),
        // whatever did not arrive is asked for again when the cup is opened
        if (countriesIOC.Count == 0) getAllCountries();
        if (scoreBoardCountryNames.Count == 0) getScoreBoard();
        worldCupMainPanel?.GameObject.SetActive(true);
        worldCupMainPanel?.FadeTo(1, 0.15f);
        if (Store.GetInt(WorldCupKeys.firstTimeChoose) != 0) return;
        chooseCountryPanelOpen();
        Store.SetInt(WorldCupKeys.firstTimeChoose, 1);
    }

    public void closeWorldCupPanel()
    {
        // faded out it is also switched off, so its buttons cannot be touched through the menu
        FadeOutAndHide(worldCupMainPanel, 0.15f);
    }

    public void chooseCountryPanelOpen()
    {
        chooseCountryPanel?.GameObject.SetActive(true);
        chooseCountryPanel?.FadeTo(1, 0.2f);
    }

    public void chooseCountryPanelClose() => FadeOutAndHide(chooseCountryPanel, 0.2f);

    private static void FadeOutAndHide(UiPanel? panel, float seconds) =>
        panel?.FadeTo(0, seconds).OnComplete(() => { if (panel.Alpha <= 0.001f) panel.GameObject.SetActive(false); });

    public void chooseCountry(string koko)
    {
        Store.SetString(WorldCupKeys.currentCountryIOC, koko);
        Log.Debug(koko);
        FadeOutAndHide(chooseCountryPanel, 0.2f);
    }

    public void joinLeague(string countryIOC)
    {
        Store.SetString(WorldCupKeys.currentCountryIOC, countryIOC);
        getAllData();
    }

    // ---- join, leave, refresh ----

    public void joinToCup()
    {
        if (Store.GetInt(WorldCupKeys.isInTheCup) != 0) return;
        Log.Debug("u r in bro");
        getAllData();
        Store.SetInt(WorldCupKeys.isInTheCup, 1);
        Dim(joinToCupButton, false);
        Dim(leaveToCupButton, true);
        Dim(refreshButton, true);
        Dim(yourCountryButton, false);
        currentMatchMenuWidget?.FadeTo(1, 0.5f);
        LockEndlessToggle(true);
    }

    public void leaveToCup()
    {
        Store.SetInt(WorldCupKeys.isInTheCup, 0);
        if (yourStatusBar != null) yourStatusBar.Text = "Choose Your Team !";
        Dim(leaveToCupButton, false);
        Dim(joinToCupButton, true);
        Dim(yourCountryButton, true);
        currentMatchMenuWidget?.FadeTo(0, 0.25f);
        LockEndlessToggle(false);
    }

    public void refreshAllLists()
    {
        if (!refreshClick) return;
        Dim(refreshButton, false);
        refreshClick = false;
        StartCoroutine(RefreshCooldown(), nameof(RefreshCooldown));
    }

    /// <summary>A developer aid for pictures: MOLTRANE_SHOWCASE=worldcup joins with the first country and opens the cup.</summary>
    private IEnumerator ShowcaseOpen()
    {
        yield return new WaitForSeconds(0.8f);
        Store.SetInt(WorldCupKeys.firstTimeChoose, 1);
        if (countriesIOC.Count > 0 && Store.GetString(WorldCupKeys.currentCountryIOC).Length == 0) chooseCountry(countriesIOC[0]);
        joinToCup();
        openWorldCupPanel();
        yield return new WaitForSeconds(0.3f);
        featuresWidget?.FadeTo(0, 0.01f);
        fullFixtureWidget?.FadeTo(1, 0.01f);
    }

    private IEnumerator RefreshCooldown()
    {
        yield return new WaitForSeconds(10f);
        Dim(refreshButton, true);
        refreshClick = true;
    }

    private IEnumerator WidgetSwitcher()
    {
        while (true)
        {
            yield return FiveSeconds;
            featuresWidget?.FadeTo(0, 0.3f);
            fullFixtureWidget?.FadeTo(1, 0.3f);
            yield return FiveSeconds;
            featuresWidget?.FadeTo(1, 0.3f);
            fullFixtureWidget?.FadeTo(0, 0.3f);
        }
    }

    public string getOpponentTeam() => currentMatchInfo.Count > 0 ? currentMatchInfo[0] : "";
    public string getCurrentTeam() => currentMatchInfo.Count > 1 ? currentMatchInfo[1] : "";
    public string getCurrentMatchTime() => currentMatchInfo.Count > 2 ? currentMatchInfo[2] : "";

    /// <summary>Switches a button's touch on or off and dims it (alpha 0.2) or undims it (alpha 1) over 0.25 s.</summary>
    private static void Dim(UiButton? button, bool live)
    {
        if (button == null) return;
        button.ColliderEnabled = live;
        var alpha = live ? 1f : 0.2f;
        if (button.GameObject.GetComponent<UiPanel>() is { } panel) panel.FadeTo(alpha, 0.25f);
        else if (button.GameObject.GetComponent<UiWidget>() is { } widget) widget.FadeTo(alpha, 0.25f);
    }

    /// <summary>While joined, endless mode is switched off (telling its listeners) and cannot be changed.</summary>
    private void LockEndlessToggle(bool locked)
    {
        if (menuEndessToggleButton == null) return;
        if (menuEndessToggleButton.GameObject.GetComponent<UiButton>() is { } b) b.ColliderEnabled = !locked;
        if (locked) menuEndessToggleButton.Value = false;
    }
}
