using System.Collections;
using System.Globalization;
using Moltrane.Game.GameState;
using Moltrane.Game.Menus;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

/// <summary>What one cup of the offline tournament charges, pays and looks like.</summary>
/// <param name="Number">1, 2 or 3, as "whichTournament" stores it.</param>
/// <param name="Champion">The fixture claim after a won final (also <c>champLabel</c>).</param>
/// <param name="RunnerUp">The fixture claim after a lost final (also <c>runnerupLabel</c>).</param>
/// <param name="SemiFinalLoss">The fixture claim after a lost semi-final.</param>
/// <param name="AfterSemiLoss">The result claim after a lost semi-final (<c>afterrewCount1</c>).</param>
/// <param name="AfterFinalWin">The result claim after a won final (<c>afterrewCount2</c>).</param>
/// <param name="AfterFinalLoss">The result claim after a lost final (<c>afterrewCount3</c>).</param>
/// <param name="FixtureCup">The colour of the fixture's cup sprite.</param>
/// <param name="ChooserCup">The colour of the cup on the tournament screen (its alpha is set by the state).</param>
/// <param name="Gate">The key that must be 1 to enter, with the refusal's log line and panel; none for cup 1.</param>
/// <param name="CompletedKey">Written 1 when this cup is won.</param>
public sealed record TournamentCup(int Number, string Title, int Fee, string Champion, string RunnerUp, string SemiFinalLoss,
    string AfterSemiLoss, string AfterFinalWin, string AfterFinalLoss, Color FixtureCup, Color ChooserCup, CupGate? Gate, IntKey CompletedKey);

/// <summary>The lock of a cup: the key it needs, the log line of a refusal and the opening of the panel that explains it.</summary>
public sealed record CupGate(IntKey Key, string LogLine, Action<MainScript> Open);

/// <summary>
/// The offline tournament on the match controller: entering the three cups, the country picker, the result of each
/// tournament match, the claims and the end of a tournament. The whole state lives in the store, so a tournament
/// survives a relaunch. The fixture and its flag moves are in the fixture partial.
/// </summary>
public sealed partial class MainScript
{
    public static readonly IReadOnlyList<TournamentCup> TournamentCups =
    [
        new(1, "AMATEUR CUP", 100, "250", "100", "25", "20", "150", "100",
            new(0.7294118f, 0.49019608f, 0.07058824f), new(0.80784315f, 0.80784315f, 0.80784315f), null, Keys.tournament_1completed_1time),
        new(2, "SENIOR CUP", 300, "600", "300", "60", "50", "500", "300",
            new(0.9843137f, 0.9843137f, 0.9843137f), new(0.8980392f, 0.17254902f, 0.17254902f),
            new(Keys.tournament_1completed_1time, "amateur tamamla", static m => m.amateurNeedOpen()), Keys.tournament_2completed_1time),
        new(3, "LEGEND CUP", 800, "1500", "800", "200", "100", "1400", "800",
            new(0.8627451f, 1f, 0f), new(1f, 0.80784315f, 0f),
            new(Keys.tournament_2completed_1time, "senior tamamla", static m => m.seniorNeedOpen()), Keys.tournament_2completed_1time),
    ];

    /// <summary>Every store key a finished tournament resets, with "currentCountry" (text) reset to "".</summary>
    private static readonly IntKey[] TournamentResetKeys =
    [
        Keys.is_in_tournament, Keys.isThisTournamentMatch, Keys.turnuvaReadymatch1Start, Keys.turnuvaReadymatch2Start,
        Keys.tournamentMatchStatus, Keys.whichTournament, Keys.sagAltKazanan, Keys.CountrySelected, Keys.currentCountry_id,
        Keys.oppCountry_id1, Keys.oppCountry_id2, Keys.oppCountry_id3, Keys.tournament_firstMatch_Status, Keys.tournament_secondMatch_Status,
    ];

    private const float ClaimGuardSeconds = 3f;
    private static readonly WaitForSeconds OneSecond = new(1f);

    // ---- scene references of the tournament screens (set by the scene construction, else found by name) ----
    public GameObject? cup1, cup2, cup3, countrypickPanel, fixCupSprite, champLabel, runnerupLabel;
    public GameObject? fiksturStartbuttonMatch1, fiksturStartbuttonMatch2, getRewardButton, getRewardText, fiksturbackButton;
    public GameObject? getRewardText_afterEndTournament, getRewardText_afterEndTournamentSecLoss, getRewardText_afterEndTournamentFirstLoss;
    public GameObject? startSecondMatchAfterFirstWininTournament, backMenuButtonAfterWin;
    public GameObject? getRewardAfterFirstLoseinTournament, getRewardAfterSecondWininTournament, getRewardAfterSecondLoseinTournament;
    public GameObject? afterrewCount1, afterrewCount2, afterrewCount3;

    private void ResolveTournamentScene()
    {
        cup1 ??= Find(Names.cup1);
        cup2 ??= Find(Names.cup2);
        cup3 ??= Find(Names.cup3);
        countrypickPanel ??= Find(Names.countrypickPanel);
        fixturPanel ??= Find(Names.fixturPanel);
        fixCupSprite ??= Find(Names.fixCupSprite);
        champLabel ??= Find(Names.champLabel);
        runnerupLabel ??= Find(Names.runnerupLabel);
        fiksturStartbuttonMatch1 ??= Find(Names.fiksturStartbuttonMatch1);
        fiksturStartbuttonMatch2 ??= Find(Names.fiksturStartbuttonMatch2);
        getRewardButton ??= Find(Names.getRewardButton);
        getRewardText ??= Find(Names.getRewardText);
        fiksturbackButton ??= Find(Names.fiksturbackButton);
        getRewardText_afterEndTournament ??= Find(Names.getRewardText_afterEndTournament);
        getRewardText_afterEndTournamentSecLoss ??= Find(Names.getRewardText_afterEndTournamentSecLoss);
        getRewardText_afterEndTournamentFirstLoss ??= Find(Names.getRewardText_afterEndTournamentFirstLoss);
        startSecondMatchAfterFirstWininTournament ??= Find(Names.startSecondMatchAfterFirstWininTournament);
        backMenuButtonAfterWin ??= Find(Names.backMenuButtonAfterWin);
        getRewardAfterFirstLoseinTournament ??= Find(Names.getRewardAfterFirstLoseinTournament);
        getRewardAfterSecondWininTournament ??= Find(Names.getRewardAfterSecondWininTournament);
        getRewardAfterSecondLoseinTournament ??= Find(Names.getRewardAfterSecondLoseinTournament);
        afterrewCount1 ??= Find(Names.afterrewCount1);
        afterrewCount2 ??= Find(Names.afterrewCount2);
        afterrewCount3 ??= Find(Names.afterrewCount3);
        needAmateurPanel ??= Find(Names.needAmateurPanel);
        needSeniorPanel ??= Find(Names.needSeniorPanel);
    }

    private bool TournamentRunning => Store.Get(Keys.is_in_tournament) != 0;

    /// <summary>The running cup, or null when "whichTournament" holds no cup number.</summary>
    private TournamentCup? RunningCup
    {
        get
        {
            var which = Store.Get(Keys.whichTournament);
            return which is >= 1 and <= 3 ? TournamentCups[which - 1] : null;
        }
    }

    private GameObject? CupObject(int index) => index switch { 0 => cup1, 1 => cup2, _ => cup3 };

    // ---------------------------------------------------------------- entering a cup

    public void tournament_1() => EnterCup(TournamentCups[0]);
    public void tournament_2() => EnterCup(TournamentCups[1]);
    public void tournament_3() => EnterCup(TournamentCups[2]);

    /// <summary>A cup of the tournament screen: pay and pick a country, or go back into the running tournament.</summary>
    private void EnterCup(TournamentCup cup)
    {
        ResolveTournamentScene();
        if (cup.Gate is { } gate && Store.Get(gate.Key) != 1)
        {
            Log.Info(gate.LogLine);
            gate.Open(this);
            return;
        }
        if (!TournamentRunning)
        {
            if (Store.Get(Keys.currentGold_) < cup.Fee)
            {
                insuffGoldOpen();
                return;
            }
            Effects?.coin_spending();
            chooseCountryOpen();
            Menu?.closeTournamentModeScreen();
            Store.Add(Keys.currentGold_, -cup.Fee);
            RefreshGoldLabels();
            Store.Set(Keys.is_in_tournament, 1);
            Store.Set(Keys.whichTournament, cup.Number);
            tournamentCheck();
            return;
        }
        Menu?.closeTournamentModeScreen();
        if (Store.Get(Keys.CountrySelected) == 1)
        {
            Log.Info("sonradan girdin fikstur acildi");
            FixturStarting();
        }
        else chooseCountryOpen();
    }

    /// <summary>The badges and the cups of the tournament screen after the stored state (also at start-up).</summary>
    public void tournamentCheck()
    {
        ResolveTournamentScene();
        var running = TournamentRunning;
        var which = Store.Get(Keys.whichTournament);
        if (running && which is < 1 or > 3) return;
        for (var i = 0; i < inProgressTournament.Count; i++)
            inProgressTournament[i]?.SetActive(running && (i == which - 1 || i == 3));
        for (var i = 0; i < TournamentCups.Count; i++)
        {
            var on = !running || which == i + 1;
            var cup = CupObject(i);
            PanelFx.SetClickable(cup, on);
            if (cup?.GetComponent<UiSprite>() is { } s) s.Color = TournamentCups[i].ChooserCup with { A = on ? 1f : 0.3f };
        }
    }

    // ---------------------------------------------------------------- the country picker

    public void chooseCountryOpen() => OpenFlagged(countrypickPanel ?? Find(Names.countrypickPanel), ref inSelectCountryOpenFlag);
    public void chooseCountryClose() => CloseFlagged(countrypickPanel ?? Find(Names.countrypickPanel), ref inSelectCountryOpenFlag);

    /// <summary>A country button: the flag object's name is the country's code. Draws the three opponents and opens the fixture.</summary>
    public void pickCountry(GameObject? flag)
    {
        if (flag == null) return;
        var index = countriesIOC.LastIndexOf(flag.Name);
        // an unknown code or a list too short for four distinct countries would leave the fixture without flags
        if (index < 0 || countriesIOC.Count < 4)
        {
            Log.Warn($"pickCountry: {flag.Name} is not one of the {countriesIOC.Count} tournament countries");
            return;
        }
        Store.Set(Keys.currentCountry, flag.Name);
        Store.Set(Keys.CountrySelected, 1);
        chooseCountryClose();
        Log.Info("ilk girdin fikstur acildi");
        Store.Set(Keys.currentCountry_id, index);

        var first = DrawCountry(index, -1, -1);
        var second = DrawCountry(index, first, -1);
        var third = DrawCountry(index, first, second);
        Store.Set(Keys.oppCountry_id1, first);
        Store.Set(Keys.oppCountry_id2, second);
        Store.Set(Keys.oppCountry_id3, third);
        FixturStarting();
    }

    /// <summary>A uniform draw over the country list that rejects the given indices.</summary>
    private int DrawCountry(int a, int b, int c)
    {
        int v;
        do v = Scene.Random.Range(0, countriesIOC.Count);
        while (v == a || v == b || v == c);
        return v;
    }

    // ---------------------------------------------------------------- starting a fixture match

    public void fiksturstartmatch1()
    {
        Store.Set(Keys.isThisTournamentMatch, 1);
        Store.Set(Keys.turnuvaReadymatch1Start, 1);
        Store.Set(Keys.turnuvaReadymatch2Start, 0);
        Store.Set(Keys.sagAltKazanan, Scene.Random.Range(0, 2));
        FixturClose();
        Menu?.onePlayerStart();
    }

    public void fiksturstartmatch2()
    {
        // over the won semi-final's result that match is still on screen: clear it first, as the result's button does
        if (backMenuButtonAfterWin is { ActiveSelf: true })
        {
            startSecondMatchAfterFirstWin();
            return;
        }
        StartFinalFromFixture();
    }

    private void StartFinalFromFixture()
    {
        Store.Set(Keys.isThisTournamentMatch, 1);
        Store.Set(Keys.turnuvaReadymatch1Start, 0);
        Store.Set(Keys.turnuvaReadymatch2Start, 1);
        FixturClose();
        Menu?.onePlayerStart();
    }

    /// <summary>
    /// The line-up of a fixture match was left without playing: the match is no tournament match any more (else the
    /// next friendly match would be played as it), and the player is back on the fixture.
    /// </summary>
    private void TournamentLineUpLeft()
    {
        if (_1player || Store.Get(Keys.isThisTournamentMatch) == 0) return;
        Store.Set(Keys.isThisTournamentMatch, 0);
        Store.Set(Keys.turnuvaReadymatch1Start, 0);
        Store.Set(Keys.turnuvaReadymatch2Start, 0);
        Log.Info("tournament line-up left; back to the fixture");
        if (TournamentRunning && Store.Get(Keys.CountrySelected) == 1) FixturStarting();
    }

    // ---------------------------------------------------------------- the result of a tournament match

    /// <summary>The human (Blue) won the tournament match.</summary>
    public void redWinsTournament_InFunction() => TournamentMatchResult(won: true);

    /// <summary>The human (Blue) lost the tournament match.</summary>
    public void blueWinsTournament_InFunction() => TournamentMatchResult(won: false);

    private void TournamentMatchResult(bool won)
    {
        ResolveTournamentScene();
        HideFixtureStartAndClaim();
        var inMatch = Store.Get(Keys.isThisTournamentMatch) == 1;
        var stage = Store.Get(Keys.tournamentMatchStatus);
        var semiFinalWon = Store.Get(Keys.tournament_firstMatch_Status) == 1;
        if (inMatch)
        {
            if (stage == 1)
            {
                Store.Set(Keys.tournament_firstMatch_Status, won ? 1 : 0);
                Log.Info(won ? "ilk mac win" : "ilk macdan gg");
            }
            else if (stage == 2 && (semiFinalWon || !won))
            {
                Store.Set(Keys.tournament_secondMatch_Status, won ? 1 : 0);
                Log.Info(won ? "ikinci mac win" : "ikinci mac gg");
            }
        }

        Menu?.playerTournamentMode();
        if (RunningCup is { } cup)
        {
            Menu?.closeTournamentModeScreen();
            FixturStarting();
            fiksturbackbuttonClose();
            PanelFx.SetText(afterrewCount1, cup.AfterSemiLoss);
            PanelFx.SetText(afterrewCount2, cup.AfterFinalWin);
            PanelFx.SetText(afterrewCount3, cup.AfterFinalLoss);
        }

        if (inMatch)
        {
            if (stage == 1 && won)
            {
                startSecondMatchAfterFirstWininTournament?.SetActive(true);
                backMenuButtonAfterWin?.SetActive(true);
            }
            else if (stage == 1) getRewardAfterFirstLoseinTournament?.SetActive(true);
            else if (stage == 2 && won && semiFinalWon) getRewardAfterSecondWininTournament?.SetActive(true);
            else if (stage == 2 && !won) getRewardAfterSecondLoseinTournament?.SetActive(true);
        }

        HideFixtureStartAndClaim();
        PanelFx.SetSprite(FindWithTag(Tags.goldSprite), "gold8");
    }

    // ---------------------------------------------------------------- after a won semi-final

    /// <summary>Straight on to the final's line-up.</summary>
    public void startSecondMatchAfterFirstWin() => StartCoroutine(StartFinalAfterSemiFinal(), nameof(startSecondMatchAfterFirstWin));

    private IEnumerator StartFinalAfterSemiFinal()
    {
        backMenuafterWinGameButtonFunc();
        HideResultButtons();
        yield return new WaitForSeconds(0.15f);
        StartFinalFromFixture();
    }

    /// <summary>Back to the menu; the tournament stays at stage 1 with the semi-final won.</summary>
    public void backMenuafterWinGameButtonFunc()
    {
        panelDeaktif(ingamePanel);
        Fade(AlphaOf(MainMenuButtonsPanel), 1, 0.55f);
        returnMenu_inGameWidgetsOutFunction();
        AllControlPanelsOut();
        resetAllVariablesForQuit();
        backButtonOutFunction();
        FixturClose();
    }

    // ---------------------------------------------------------------- claims

    public void getRewardAfterFirstLose() => ClaimAfterMatch(afterrewCount1);
    public void getRewardAfterSecondWin() => ClaimAfterMatch(afterrewCount2);
    public void getRewardAfterSecondLose() => ClaimAfterMatch(afterrewCount3);

    /// <summary>A result claim: pays the amount label, ends the tournament and returns to the menu.</summary>
    private void ClaimAfterMatch(GameObject? amountLabel)
    {
        ResolveTournamentScene();
        if (!TryClaim(amountLabel, out var amount)) return;
        StartCoroutine(gainGoldAnimAfterTournamentMatch(amount), nameof(gainGoldAnimAfterTournamentMatch));
        StartCoroutine(succTourAfterLossSec(), nameof(succTourAfterLossSec));
    }

    /// <summary>The fixture's claim button: pays <c>getRewardText</c> and ends the tournament.</summary>
    public void getRewardClaimTournament()
    {
        ResolveTournamentScene();
        // read before the claim: the end of the tournament clears it
        var overAMatch = Store.Get(Keys.isThisTournamentMatch) == 1;
        if (!TryClaim(getRewardText, out var amount)) return;
        StartCoroutine(gainGoldAnimTournament(amount), nameof(gainGoldAnimTournament));
        // claimed over the finished match: leave it for the menu as the result claims do
        if (overAMatch) StartCoroutine(succTourAfterLossSec(), nameof(succTourAfterLossSec));
        else StartCoroutine(successendTournament(), nameof(successendTournament));
    }

    /// <summary>
    /// One claim per tournament: refused within 3 s of the previous claim and once the tournament is over (the
    /// fixture's and the result's claim buttons can both be up after a final).
    /// </summary>
    private bool TryClaim(GameObject? amountLabel, out int amount)
    {
        amount = 0;
        if (!canClaimGold)
        {
            Log.Info("claim refused: the previous claim is under 3 s old");
            return false;
        }
        if (!TournamentRunning)
        {
            Log.Info("claim refused: no tournament is running");
            return false;
        }
        var text = PanelFx.GetText(amountLabel);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount) || amount < 0)
        {
            Log.Warn($"claim refused: \"{text}\" is no gold amount");
            return false;
        }
        canClaimGold = false;
        StartCoroutine(canClaimGoldStatusChanger(), nameof(canClaimGoldStatusChanger));
        return true;
    }

    public IEnumerator canClaimGoldStatusChanger()
    {
        canClaimGold = false;
        yield return new WaitForSeconds(ClaimGuardSeconds);
        canClaimGold = true;
    }

    public IEnumerator succTourAfterLossSec()
    {
        yield return OneSecond;
        StartCoroutine(successendTournament(), nameof(successendTournament));
        yield return OneSecond;
        Store.Set(Keys.isThisTournamentMatch, 0);
        returnMenuinGameAfterTournamentEnds();
    }

    /// <summary>The end of a tournament: every tournament key back to its empty value, badges off, fixture closed.</summary>
    public IEnumerator successendTournament()
    {
        yield return OneSecond;
        HideFixtureStartAndClaim();
        HideResultButtons();
        foreach (var key in TournamentResetKeys) Store.Set(key, 0);
        Store.Set(Keys.currentCountry, "");
        foreach (var badge in inProgressTournament) badge?.SetActive(false);
        FixturClose();
        tournamentCheck();
    }

    // ---------------------------------------------------------------- gate panels

    public void amateurNeedOpen() => OpenFlagged(needAmateurPanel ?? Find(Names.needAmateurPanel), ref inNeedCompleteAmateur);
    public void amateurNeedClose() => CloseFlagged(needAmateurPanel ?? Find(Names.needAmateurPanel), ref inNeedCompleteAmateur);
    public void seniorNeedOpen() => OpenFlagged(needSeniorPanel ?? Find(Names.needSeniorPanel), ref inNeedCompleteSenior);
    public void seniorNeedClose() => CloseFlagged(needSeniorPanel ?? Find(Names.needSeniorPanel), ref inNeedCompleteSenior);
}
