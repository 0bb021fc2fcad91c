/*
 * Drives cups one to three through the real scene with TournamentHarness and checks screens,
 * labels, gold and stored keys after each step. A typical test sets the gold or completion keys,
 * enters the fixture, plays the semi-final and perhaps the final, then claims or leaves. The state
 * that must survive menus and relaunches lives in the preference store, so the tests read it there
 * as well as on screen. Steps have to follow the order of the screens, because Press fails on a
 * button that is hidden or disabled. Waits between steps let fades, flag movements and payouts
 * finish before anything is asserted.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Tournament;

public class TournamentTests
{
    /// <summary>
    /// Keys that must all read 0 once a cup has been claimed. currentCountry is a string key and
    /// the completion keys outlive the cup, so neither belongs here.
    /// </summary>
    private static readonly IntKey[] TournamentInts =
    [
        Keys.is_in_tournament, Keys.whichTournament, Keys.CountrySelected, Keys.currentCountry_id, Keys.oppCountry_id1, Keys.oppCountry_id2,
        Keys.oppCountry_id3, Keys.sagAltKazanan, Keys.turnuvaReadymatch1Start, Keys.turnuvaReadymatch2Start, Keys.tournamentMatchStatus,
        Keys.tournament_firstMatch_Status, Keys.tournament_secondMatch_Status, Keys.isThisTournamentMatch,
    ];

    /// <summary>
    /// The boundary of the fee, which is 100: with 100 gold the cup opens and 0 is left, with 99
    /// nothing is taken and the refusal panel shows.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(99, 99, false)]
    public void EnteringCup1_ChargesTheFeeOnlyWhenTheGoldCoversIt(int gold, int left, bool entered)
    {
        using var t = new TournamentHarness();
        t.Store.Set(Keys.currentGold_, gold);
        t.EnterCup(1);

        Assert.Equal(left, t.Gold);
        Assert.Equal(entered ? 1 : 0, t.Store.Get(Keys.is_in_tournament));
        Assert.Equal(entered ? 1 : 0, t.Store.Get(Keys.whichTournament));
        Assert.Equal(entered, t.Active("countrypickPanel"));
        Assert.Equal(!entered, t.Active("insuffPanel"));
        // the chooser closes on entry and stays up behind the not-enough-gold panel
        Assert.Equal(!entered, t.Active("tournamentPanel"));
        if (entered) Assert.Equal("0", t.H.Label("goldBarLabel"));
    }

    /// <summary>
    /// No completion key is set here, so the cups are locked. The 5000 gold rules out lack of money
    /// as the reason for the refusal, and an unchanged 5000 shows that the gate is checked before
    /// the fee is taken.
    /// </summary>
    [Theory]
    [InlineData(2, "needAmateurPanel")]
    [InlineData(3, "needSeniorPanel")]
    public void ALockedCup_OpensItsGatePanel_AndChargesNothing(int cup, string panel)
    {
        using var t = new TournamentHarness();
        t.Store.Set(Keys.currentGold_, 5000);
        t.EnterCup(cup);
        Assert.True(t.Active(panel));
        Assert.Equal(5000, t.Gold);
        Assert.Equal(0, t.Store.Get(Keys.is_in_tournament));
        Assert.True(t.Active("cupLock" + cup));
        // The Back key must dismiss the gate panel; the wait gives it time to close.
        t.H.Back();
        t.H.Seconds(0.4f);
        Assert.False(t.Active(panel));
    }

    /// <summary>
    /// Several seeds, each followed by many draws, because a clash between opponents might appear
    /// only for some random sequences.
    /// </summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(7UL)]
    [InlineData(42UL)]
    [InlineData(1234567UL)]
    public void TheThreeOpponents_AreDistinct_AndNeverThePlayersCountry(ulong seed)
    {
        using var t = new TournamentHarness(new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = seed });
        t.IntoFixture(1, "GER");
        Assert.Equal("GER", t.Store.Get(Keys.currentCountry));
        // The stored id is the position of the code in TournamentCodes, which the lookups below
        // rely on.
        Assert.Equal(Countries.TournamentCodes.ToList().IndexOf("GER"), t.Store.Get(Keys.currentCountry_id));
        Assert.True(t.Active("fixturPanel"));

        // every country as the player's, drawn again many times on the same seed
        for (var round = 0; round < 8; round++)
        {
            foreach (var code in Countries.TournamentCodes)
            {
                // Calls the pick handler directly with the country's scene object, since the
                // picker is closed by now and Press would refuse. Each call overwrites the
                // player's id and draws the three opponents again.
                t.M.pickCountry(t.H.Host.Scene.Find(code));
                int[] ids = [t.Store.Get(Keys.currentCountry_id), t.Store.Get(Keys.oppCountry_id1), t.Store.Get(Keys.oppCountry_id2), t.Store.Get(Keys.oppCountry_id3)];
                // The player's id is among the four, so four distinct values prove both that the
                // opponents differ and that none is the player's country.
                Assert.Equal(4, ids.Distinct().Count());
                Assert.All(ids, id => Assert.InRange(id, 0, 15));
                Assert.Equal(code, Countries.TournamentCodes[ids[0]]);
            }
        }
        // The picks above ran without a frame between them, so one is run before the flag sprites
        // are compared with the last draw.
        t.H.Frames(1);
        Assert.Equal(t.Store.Get(Keys.currentCountry), t.H.Host.Scene.Find("cflag_row0")!.GetComponent<UiSprite>()!.SpriteName);
        Assert.Equal(Countries.TournamentCodes[t.Store.Get(Keys.oppCountry_id3)], t.H.Host.Scene.Find("cflag_row3")!.GetComponent<UiSprite>()!.SpriteName);
    }

    [Fact]
    public void AtStage0_TheFirstTwoFlagsRise_AndTheSemiFinalCanBeStarted()
    {
        using var t = new TournamentHarness();
        t.IntoFixture(1);
        // The start button is held back at first, then must come within 1.2 s; asserting its
        // absence shows that it does wait.
        Assert.False(t.Active("fiksturStartbuttonMatch1"));
        t.WaitFor("fiksturStartbuttonMatch1", 1.2f);
        t.H.GameSeconds(0.2f);
        // The last argument is the number of decimals compared. Rows 0 and 1, the first
        // semi-final's pair, have risen to 36, while row 2 still rests at 1.
        Assert.Equal(36f, t.M.cflag_rows[0].Transform.LocalPosition.Y, 1);
        Assert.Equal(36f, t.M.cflag_rows[1].Transform.LocalPosition.Y, 1);
        Assert.Equal(1f, t.M.cflag_rows[2].Transform.LocalPosition.Y, 1);
        Assert.Equal("250", t.H.Label("champLabel"));
        Assert.Equal("100", t.H.Label("runnerupLabel"));
        Assert.False(t.Active("getRewardButton"));
        Assert.True(t.CanPress("fiksturbackButton"));

        t.StartFixtureMatch(1);
        // Starting the match, not merely opening the fixture, moves the stage from 0 to 1 and
        // marks the match as a tournament one.
        Assert.Equal(1, t.Store.Get(Keys.isThisTournamentMatch));
        Assert.Equal(1, t.Store.Get(Keys.tournamentMatchStatus));
        Assert.False(t.Active("fixturPanel"));
    }

    [Fact]
    public void LeavingTheLineUpOfAFixtureMatch_ReturnsToTheFixture_AndTheNextFriendlyIsNoTournamentMatch()
    {
        using var t = new TournamentHarness();
        t.IntoFixture(1);
        t.WaitFor("fiksturStartbuttonMatch1");
        // Pressed by hand because StartFixtureMatch would go on past the line-up and start the
        // match, and this test has to turn back there.
        t.Press("fiksturStartbuttonMatch1");
        t.H.Seconds(0.5f);
        Assert.True(t.M.matchSettingsEnable);
        t.Press("matchOptionsBackButton");
        t.H.Seconds(0.5f);
        // Both marks must be cleared on the way back; if they stayed, the next friendly could be
        // taken for the semi-final.
        Assert.Equal(0, t.Store.Get(Keys.isThisTournamentMatch));
        Assert.Equal(0, t.Store.Get(Keys.turnuvaReadymatch1Start));
        Assert.True(t.Active("fixturPanel"));
        t.WaitFor("fiksturStartbuttonMatch1", 1.2f);

        // a friendly one-player match from the menu leaves the tournament's stage alone
        t.Press("fiksturbackButton");
        t.H.Seconds(0.4f);
        t.Menu.closeTournamentModeScreen();
        t.H.Seconds(0.4f);
        t.Menu.onePlayerStart();
        t.H.Seconds(0.5f);
        t.Press("matchOptionsStartButton");
        t.H.Seconds(0.5f);
        // The human wins on purpose: if the friendly counted for the cup, the first-match status
        // would turn to 1 and the check below would fail.
        t.FinishMatch(humanWins: true);
        Assert.Equal(0, t.Store.Get(Keys.tournamentMatchStatus));
        Assert.Equal(0, t.Store.Get(Keys.tournament_firstMatch_Status));
        Assert.True(t.Active("endgamePanel"));
    }

    [Fact]
    public void LeavingASemiFinal_ThroughTheLeavePanel_KeepsTheStage_AndTheFixtureShowsItLost()
    {
        using var t = new TournamentHarness();
        t.IntoFixture(1);
        t.StartFixtureMatch(1);
        // Back only pauses the running match. The menu button then asks for confirmation, and
        // _1player stays true until LEAVE is pressed.
        t.H.Back();
        Assert.True(t.M.stoppedFlag);
        t.Press("menuButton");
        Assert.True(t.Active("tournamentSurePanel"));
        Assert.True(t.M._1player);
        t.Press("tournamentSurePanel_LEAVE");
        t.H.Seconds(0.6f);
        Assert.False(t.M._1player);
        // Stage 1 with a first-match status of 0 is what a lost semi-final looks like in the
        // store, so leaving the match amounts to losing it.
        Assert.Equal(1, t.Store.Get(Keys.tournamentMatchStatus));
        Assert.Equal(0, t.Store.Get(Keys.tournament_firstMatch_Status));
        Assert.Equal(1, t.Store.Get(Keys.is_in_tournament));

        // The fee used up all the gold, so this second entry can succeed only because a running
        // cup leads to its fixture without charging again or asking for a country.
        t.EnterCup(1);
        Assert.True(t.Active("fixturPanel"));
        Assert.False(t.Active("countrypickPanel"));
        // The fixture's own claim for a semi-final loss shows 25, and the final's start button
        // must stay away.
        t.WaitFor("getRewardButton");
        Assert.Equal("25", t.H.Label("getRewardText"));
        Assert.True(t.Active("getRewardText_afterEndTournamentFirstLoss"));
        Assert.False(t.Active("getRewardText_afterEndTournament"));
        Assert.False(t.Active("fiksturStartbuttonMatch2"));

        t.Press("getRewardButton");
        t.H.GameSeconds(1.5f);
        Assert.Equal(25, t.Gold);
        // The claim ends the cup: 25 gold is paid and the stored progress returns to 0, so the
        // next entry starts afresh.
        Assert.All(TournamentInts, k => Assert.Equal(0, t.Store.Get(k)));
        Assert.False(t.Active("fixturPanel"));
    }

    /// <summary>
    /// The same won cup can be claimed in two places with different amounts: 1500 from the fixture,
    /// 1400 from the result screen.
    /// </summary>
    [Theory]
    [InlineData(true, 1500)]
    [InlineData(false, 1400)]
    public void WinningCup3_KeepsTheGatesOpen_AndPaysByTheClaimUsed(bool fixtureClaim, int paid)
    {
        using var t = new TournamentHarness();
        // Cup 3 stays behind its gate panel on a new store, so the earlier cups are marked as
        // completed first.
        t.Store.Set(Keys.tournament_1completed_1time, 1);
        t.Store.Set(Keys.tournament_2completed_1time, 1);
        t.IntoFixture(3, "ITA");
        // IntoFixture sets the gold to exactly the cup's fee, so 0 here means the whole fee was
        // charged and the later total is the prize alone.
        Assert.Equal(0, t.Gold);

        t.StartFixtureMatch(1);
        t.FinishMatch(humanWins: true);
        Assert.Equal(1, t.Store.Get(Keys.tournament_firstMatch_Status));
        Assert.True(t.Active("fixturPanel"));
        Assert.True(t.CanPress("startSecondMatchAfterFirstWininTournament"));
        Assert.True(t.CanPress("backMenuButtonAfterWin"));
        // The fixture is shown here as part of the result, so its ordinary back button is disabled
        // and MENU is the way out.
        Assert.False(t.CanPress("fiksturbackButton"));
        // after 2.5 s the fixture's own final button takes the place of the result's; MENU stays beside it
        t.H.GameSeconds(3f);
        Assert.True(t.CanPress("fiksturStartbuttonMatch2"));
        Assert.False(t.Active("startSecondMatchAfterFirstWininTournament"));
        Assert.True(t.CanPress("backMenuButtonAfterWin"));

        t.Press("fiksturStartbuttonMatch2");
        t.H.Seconds(0.5f);
        Assert.True(t.M.matchSettingsEnable);
        t.Press("matchOptionsStartButton");
        t.H.Seconds(0.5f);
        // The stage counts the match started: 1 for the semi-final, 2 for the final.
        Assert.Equal(2, t.Store.Get(Keys.tournamentMatchStatus));
        t.FinishMatch(humanWins: true);
        Assert.Equal(1, t.Store.Get(Keys.tournament_secondMatch_Status));
        Assert.True(t.Active("getRewardAfterSecondWininTournament"));
        // The result's claim shows its own amount, 1400, in both cases; the fixture's 1500 appears
        // only after the wait below.
        Assert.Equal("1400", t.H.Label("afterrewCount2"));

        if (fixtureClaim)
        {
            t.WaitFor("getRewardButton");
            // one claim at a time: the fixture's replaces the result's
            t.H.Frames(1);
            Assert.False(t.Active("getRewardAfterSecondWininTournament"));
            Assert.Equal("1500", t.H.Label("getRewardText"));
            t.Press("getRewardButton");
        }
        else t.Press("getRewardAfterSecondWininTournament");
        // Gives the payout and the return to the menu time to finish before the gold is read.
        t.H.GameSeconds(3f);

        Assert.Equal(paid, t.Gold);
        Assert.Equal(1, t.Store.Get(Keys.tournament_1completed_1time));
        Assert.Equal(1, t.Store.Get(Keys.tournament_2completed_1time));
        Assert.All(TournamentInts, k => Assert.Equal(0, t.Store.Get(k)));
        Assert.Equal("", t.Store.Get(Keys.currentCountry));
        // back in the main menu, and the other claim is gone with the fixture
        Assert.False(t.M._1player);
        Assert.False(t.Active("fixturPanel"));
        // With the buttons gone, the handlers are called directly, as a late or repeated press
        // would do. Neither may add to the gold already paid.
        t.M.getRewardAfterSecondWin();
        t.M.getRewardClaimTournament();
        t.H.GameSeconds(3f);
        Assert.Equal(paid, t.Gold);
    }

    [Fact]
    public void WinningCup1_OpensCup2()
    {
        using var t = new TournamentHarness();
        t.IntoFixture(1);
        t.StartFixtureMatch(1);
        t.FinishMatch(humanWins: true);
        t.Press("startSecondMatchAfterFirstWininTournament");
        t.H.Seconds(0.5f);
        t.Press("matchOptionsStartButton");
        t.H.Seconds(0.5f);
        t.FinishMatch(humanWins: true);
        // Completion is stored when the final is won, before the claim is pressed, and only for
        // the cup that was played.
        Assert.Equal(1, t.Store.Get(Keys.tournament_1completed_1time));
        Assert.Equal(0, t.Store.Get(Keys.tournament_2completed_1time));
        t.Press("getRewardAfterSecondWininTournament");
        t.H.GameSeconds(3f);
        // The gold was 0 after the fee, so 150 is the result screen's prize for cup 1.
        Assert.Equal(150, t.Gold);
        Assert.False(t.Active("cupLock2"));
    }

    [Fact]
    public void ADoubleClaimWithinThreeSeconds_PaysOnce()
    {
        using var t = new TournamentHarness();
        t.IntoFixture(1);
        t.StartFixtureMatch(1);
        t.FinishMatch(humanWins: false);
        Assert.Equal(0, t.Store.Get(Keys.tournament_firstMatch_Status));
        Assert.True(t.Active("getRewardAfterFirstLoseinTournament"));
        // The result screen offers 20 for a lost semi-final, less than the 25 the fixture offers
        // for the same loss.
        Assert.Equal("20", t.H.Label("afterrewCount1"));

        // Click is used twice instead of Press, which would assert that the button can still be
        // pressed and run a frame in between.
        t.H.Click("getRewardAfterFirstLoseinTournament");
        t.H.Click("getRewardAfterFirstLoseinTournament");
        t.H.GameSeconds(0.5f);
        // Half a second later the payout may still be under way, so the same handler and the
        // fixture's claim are both tried again. A second payment would lift the total above 20.
        t.M.getRewardAfterFirstLose();
        t.M.getRewardClaimTournament();
        t.H.GameSeconds(3f);
        Assert.Equal(20, t.Gold);
        Assert.False(t.M._1player);
        Assert.Equal(0, t.Store.Get(Keys.is_in_tournament));
    }

    [Fact]
    public void BackToTheMenuAfterAWonSemiFinal_KeepsStage1_AndTheFixtureOffersTheFinal()
    {
        using var t = new TournamentHarness();
        t.IntoFixture(1);
        t.StartFixtureMatch(1);
        t.FinishMatch(humanWins: true);
        t.Press("backMenuButtonAfterWin");
        t.H.Seconds(0.6f);
        Assert.False(t.M._1player);
        Assert.False(t.Active("fixturPanel"));
        // Going to the menu keeps the stage and the win, and drops only the mark that a tournament
        // match is running, so the cup can be resumed.
        Assert.Equal(1, t.Store.Get(Keys.tournamentMatchStatus));
        Assert.Equal(1, t.Store.Get(Keys.tournament_firstMatch_Status));
        Assert.Equal(0, t.Store.Get(Keys.isThisTournamentMatch));

        t.EnterCup(1);
        t.WaitFor("fiksturStartbuttonMatch2", 3f);
        // A won semi-final leads on to the final, so no reward may be offered yet; compare the
        // lost one, where the claim appears and the final does not.
        Assert.False(t.Active("getRewardButton"));
        t.H.GameSeconds(3f);
        // the player's flag and the other semi-final's winner stand on the final line
        Assert.Equal(60f, t.M.cflag_rows[0].Transform.LocalPosition.Y, 1);
        Assert.Equal(28f, t.M.cflag_rows[0].Transform.LocalPosition.X, 1);
        // The stored result of the other semi-final selects the flag that moves up: 1 means row 3,
        // anything else row 2.
        var other = t.Store.Get(Keys.sagAltKazanan) == 1 ? 3 : 2;
        Assert.Equal(60f, t.M.cflag_rows[other].Transform.LocalPosition.Y, 1);
        // The player's beaten opponent, row 1, is not on the final line at 60 but at the resting
        // height of 1.
        Assert.Equal(1f, t.M.cflag_rows[1].Transform.LocalPosition.Y, 1);
        t.StartFixtureMatch(2);
        Assert.Equal(2, t.Store.Get(Keys.tournamentMatchStatus));
    }

    [Fact]
    public void AfterARelaunchInsideATournament_TheRunningCupOpensTheFixture_TheOthersCannotBePressed()
    {
        // A unique folder per run, so parallel or earlier runs cannot supply progress to this one.
        var dir = Path.Combine(Path.GetTempPath(), "moltrane-tournament-" + Guid.NewGuid().ToString("N"));
        try
        {
            // InMemoryStore is not set here: the second harness has to read from DataDir what the
            // first one wrote.
            var options = new GameLaunchOptions { DataDir = dir, Headless = true };
            // The block disposes the first game before the second opens the same folder, as a real
            // relaunch would.
            using (var first = new TournamentHarness(options))
            {
                first.Store.Set(Keys.tournament_1completed_1time, 1);
                first.IntoFixture(2, "JPN");
                first.H.Frames(1);
            }
            using var t = new TournamentHarness(options);
            // On is used instead of Active because the chooser has not been opened yet. With cup 2
            // running, markers 2 and 4 are lit and marker 1 is not.
            Assert.True(t.On("inProgressTournament2"));
            Assert.True(t.On("inProgressTournament4"));
            Assert.False(t.On("inProgressTournament1"));
            t.OpenChooser();
            Assert.False(t.CanPress("cup1"));
            Assert.False(t.CanPress("cup3"));
            // The cups that are not running are dimmed to an alpha of 0.3 as well as being
            // disabled.
            Assert.Equal(0.3f, t.H.Host.Scene.Find("cup1")!.GetComponent<UiSprite>()!.Color.A, 3);
            Assert.True(t.CanPress("cup2"));
            t.Press("cup2");
            t.H.Seconds(0.4f);
            Assert.True(t.Active("fixturPanel"));
            Assert.False(t.Active("countrypickPanel"));
            Assert.Equal("JPN", t.M.cflag_rows[0].GetComponent<UiSprite>()!.SpriteName);
            Assert.Equal("600", t.H.Label("champLabel"));
            t.WaitFor("fiksturStartbuttonMatch1", 1.2f);
            // Entering cup 2 used up the fee in the first session; the gold is still 0 and the
            // fixture opens, so resuming costs nothing.
            Assert.Equal(0, t.Gold);
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the game is
            // disposed, which would block the delete. The second harness is already disposed here,
            // since its scope ends with the try block.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A file still in use must not turn a passed test into a failure; the folder is then
            // left in the temp directory.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheFixturesBackButton_ReturnsToTheChooser_AndTheBackKeyDoesTheSame()
    {
        using var t = new TournamentHarness();
        t.IntoFixture(1);
        t.Press("fiksturbackButton");
        t.H.Seconds(0.4f);
        Assert.False(t.Active("fixturPanel"));
        Assert.True(t.Active("tournamentPanel"));
        // Entering again goes straight back to the fixture, which sets up the second way out, the
        // Back key.
        t.Press("cup1");
        t.H.Seconds(0.4f);
        Assert.True(t.Active("fixturPanel"));
        t.H.Back();
        t.H.Seconds(0.4f);
        Assert.False(t.Active("fixturPanel"));
        Assert.True(t.M.tournamentOpenFlag);
    }
}
