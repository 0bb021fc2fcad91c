/*
 * Checks the way from the main menu into a match and back: start buttons, name plates, arrows,
 * penalty mode, the tournament chooser and the back key. A normal start passes through the jersey
 * screen and the match options before a mode flag is set on the match controller, and quick match
 * skips both. Many checks depend on elapsed time, since buttons are guarded against repeated
 * presses and panels fade, so the waits are chosen to fall clearly before or after a limit. The
 * helpers at the end of the first class start a one-player match and press a key, and the back-key
 * tests share them.
 */
using Moltrane.Platform.Ui;
using Moltrane.Game.Menus;
using Moltrane.Platform;
using Moltrane.Platform.Input;

namespace Moltrane.Game.Tests.Menus;

public sealed class MainMenuTests
{
    [Fact]
    public void StartButtonTwiceWithinGuard_StartsOneMatch()
    {
        using var f = new MenuSceneFixture();
        f.Menu.onePlayerStart();
        f.Host.RunFrame(1 / 60f);
        Assert.True(f.M.matchSettingsEnable);
        f.Menu.StartAfterMatchSettings();
        Assert.True(f.M._1player);
        // the options screen is brought back and the mode changed: inside 1.5 s the start button does nothing
        f.Store.SetInt("sira_customizePanel", 2);
        f.C.MatchSettingsPanelPanelIn();
        f.Seconds(1.0f);
        f.Menu.StartAfterMatchSettings();
        Assert.False(f.M._2players);
        // 1.0 and 0.6 seconds make 1.6, just past the 1.5 second guard, so the same call now
        // works.
        f.Seconds(0.6f);
        f.Menu.StartAfterMatchSettings();
        Assert.True(f.M._2players);
    }

    [Fact]
    public void ReadyButtonTwiceWithinGuard_OpensTheOptionsOnce()
    {
        using var f = new MenuSceneFixture();
        f.Menu.onePlayerStart();
        // False means the button is blocked: the first press clears the flag, and it takes about a
        // second and a half until presses count again.
        Assert.False(f.Menu.readyToGoButtonSpamFlag);
        f.C.MatchSettingsPanelPanelOut();
        f.Seconds(0.5f);
        f.Menu.onePlayerStart();
        // Half a second after the first press the second is ignored, so the options stay closed;
        // at 1.6 seconds the third press opens them.
        Assert.False(f.M.matchSettingsEnable);
        f.Seconds(1.1f);
        f.Menu.onePlayerStart();
        Assert.True(f.M.matchSettingsEnable);
    }

    [Theory]
    [InlineData("", "YOU")]
    [InlineData("Ayla", "Ayla")]
    public void OnePlayerPlates_ShowTheNicknameOrYou_AgainstCpu(string nick, string expected)
    {
        using var f = new MenuSceneFixture();
        f.Store.SetString("myUserNickName", nick);
        StartOnePlayer(f);
        Assert.Equal(expected, f.Text("playerinfo_Blue"));
        Assert.Equal("CPU", f.Text("playerinfo_Red"));
        Assert.True(f.M.arrowIcons[2].ActiveSelf);
        Assert.False(f.M.arrowIcons[0].ActiveSelf);
    }

    [Fact]
    public void CpuAgainstCpu_PlatesReadCpuTwice_AndTwoPlayersEmpty()
    {
        using var f = new MenuSceneFixture();
        f.Menu.cpuvscpuPlayerStart();
        f.Host.RunFrame(1 / 60f);
        // CPU against CPU goes through the same start button as two players; what tells them apart
        // is _cpuvscpumode, set in the first scene and not in the second.
        f.Click("_2playersStartButton");
        f.Click("matchOptionsStartButton");
        Assert.True(f.M._cpuvscpumode);
        Assert.True(f.M.cpuMode);
        Assert.Equal("CPU", f.Text("playerinfo_Blue"));
        Assert.Equal("CPU", f.Text("playerinfo_Red"));

        using var g = new MenuSceneFixture();
        g.Click("twoPlayersButton");
        g.Click("_2playersStartButton");
        g.Click("matchOptionsStartButton");
        Assert.True(g.M._2players);
        Assert.False(g.M._cpuvscpumode);
        Assert.Equal("", g.Text("playerinfo_Blue"));
        Assert.True(g.M.arrowIcons.TrueForAll(static a => a.ActiveSelf));
    }

    [Fact]
    public void TournamentMatchStartedInEndlessMode_RunsWithEndlessOff()
    {
        using var f = new MenuSceneFixture();
        // Endless mode is switched on first so that the tournament start has something to undo,
        // both in the flag and in the stored toggle.
        f.M.endlessToggleFunction();
        Assert.True(f.M.endlessMode);
        f.Store.SetInt("isThisTournamentMatch", 1);
        f.Store.SetInt("turnuvaReadymatch1Start", 1);
        StartOnePlayer(f);
        Assert.False(f.M.endlessMode);
        Assert.Equal(0, f.Store.GetInt("endlessToggleStatus"));
        Assert.Equal(1, f.Store.GetInt("tournamentMatchStatus"));
        Assert.False(f.M.settingsPanel?.ActiveSelf ?? false);
    }

    [Fact]
    public void ArrowsShownAgainWithinTheirTime_StayAFullSpanFromTheSecondCall()
    {
        using var f = new MenuSceneFixture();
        f.Menu.arrowActivatorTrig(1);
        f.Seconds(4f);
        f.Menu.arrowActivatorTrig(0);
        Assert.True(f.M.arrowIcons[0].ActiveSelf);
        Assert.False(f.M.arrowIcons[2].ActiveSelf);
        // This is 9 seconds after the first call and 5 after the second. The arrow is still lit,
        // so the second call replaced the first one's timer; 0.4 seconds later its own span is
        // over.
        f.Seconds(5.0f);
        Assert.True(f.M.arrowIcons[0].ActiveSelf);
        f.Seconds(0.4f);
        Assert.False(f.M.arrowIcons[0].ActiveSelf);
    }

    [Fact]
    public void CoinIcons_TurnInTheMenu_AndRestDuringAOnePlayerMatch()
    {
        using var f = new MenuSceneFixture();
        var coin = f.Obj("goldSpriteObj").GetComponent<Moltrane.Platform.Ui.UiSprite>()!;
        var seen = new HashSet<string>();
        // One second of frames is enough for the coin to show its eight pictures; the set drops
        // repeats, so its size is the number of different ones.
        for (var i = 0; i < 60; i++)
        {
            f.Host.RunFrame(1 / 60f);
            seen.Add(coin.SpriteName);
        }
        Assert.Equal(8, seen.Count);
        // Sets the match flag directly, without starting a match, then gives the coin a second to
        // settle before its picture is compared over another second.
        f.M._1player = true;
        f.Seconds(1f);
        var rest = coin.SpriteName;
        f.Seconds(1f);
        Assert.Equal(rest, coin.SpriteName);
    }

    [Fact]
    public void QuickMatch_ItsButtonOrE_StartsAOnePlayerMatchInOnePress()
    {
        using var f = new MenuSceneFixture();
        Assert.Equal("E", f.Obj("quickMatchButton_key").GetComponent<UiLabel>()!.Text);
        Press(f, Key.E);
        Assert.True(f.M._1player);
        // The options never opened, which shows that the single press went straight to the match.
        Assert.False(f.M.matchSettingsEnable);
    }

    [Fact]
    public void FadedMenu_TakesNoClicksOrKeys()
    {
        using var f = new MenuSceneFixture();
        StartOnePlayer(f);
        // Half a second lets the menu fade; after that the button must refuse touches, and key 2
        // must not open the jersey screen either.
        f.Seconds(0.5f);
        var b = f.Obj("twoPlayersButton").GetComponent<Moltrane.Platform.Ui.UiButton>()!;
        Assert.False(b.CanTouch);
        Press(f, Key.D2);
        Assert.False(f.Obj("blueCustPanel").ActiveSelf);
    }

    [Fact]
    public void PenaltyMode_SetsItsFlag_AndRunsAShootOut()
    {
        using var f = new MenuSceneFixture();
        f.Click("penaltyButton");
        Assert.True(f.M._penaltymode);
        Assert.False(f.M._1player);
        var shootout = f.Scene.FindComponent<PenaltyShootout>("MainMenuButtonsPanel")!;
        Assert.True(shootout.Running);
        // nothing moves in this scene: every shot runs out of time and counts as missed, sudden death to the cap
        f.Seconds(PenaltyShootout.MaxRounds * 2 * (shootout.shotSeconds + 2f));
        Assert.False(shootout.Running);
        Assert.True(shootout.Results.Count >= 2 * PenaltyShootout.ShotsEach);
        Assert.True(f.Obj("penaltyResultPanel").ActiveSelf);
        // The mode flag outlasts the shoot-out while the result is on show, and leaving through
        // the menu button is what clears it.
        f.Click("penaltyMenuButton");
        Assert.False(f.M._penaltymode);
    }

    [Fact]
    public void LeavingPenaltyModeFromThePause_EndsTheShootOut()
    {
        using var f = new MenuSceneFixture();
        f.Menu.penaltyMode();
        var shootout = f.Scene.FindComponent<PenaltyShootout>("MainMenuButtonsPanel")!;
        f.Seconds(1f);
        // Quitting resets the controller and does not address the shoot-out, which must end itself
        // and hide its display within half a second.
        f.M.resetAllVariablesForQuit();
        f.Seconds(0.5f);
        Assert.False(shootout.Running);
        Assert.False(f.Obj("penaltyHud").ActiveSelf);
    }

    [Fact]
    public void TournamentChooser_DimsTheOtherCups_WhileCupTwoRuns()
    {
        using var f = new MenuSceneFixture();
        f.Store.SetInt("is_in_tournament", 1);
        f.Store.SetInt("whichTournament", 2);
        f.Click("tournamentButton");
        Assert.True(f.M.tournamentOpenFlag);
        var cup1 = f.Obj("cup1");
        Assert.False(cup1.GetComponent<Moltrane.Platform.Ui.UiButton>()!.ColliderEnabled);
        // The cups that cannot be chosen are dimmed to 0.3 alpha as well as made untouchable,
        // while cup 2, the one in progress, can still be pressed.
        Assert.Equal(0.3f, cup1.GetComponent<Moltrane.Platform.Ui.UiSprite>()!.Color.A, 3);
        Assert.True(f.Obj("cup2").GetComponent<Moltrane.Platform.Ui.UiButton>()!.ColliderEnabled);
        f.Menu.closeTournamentModeScreen();
        f.Seconds(0.2f);
        Assert.False(f.M.tournamentOpenFlag);
        Assert.False(f.Obj("tournamentPanel").ActiveSelf);
    }

    [Fact]
    public void MatchStart_SwitchesAParkedBallBackOn()
    {
        using var f = new MenuSceneFixture();
        var ball = f.Obj("SoccerBall");
        ball.SetActive(false);
        StartOnePlayer(f);
        Assert.True(ball.ActiveSelf);
    }

    /// <summary>
    /// Walks through the three screens of a normal start. Click runs one frame after each press and
    /// fails if the next button cannot yet be touched, so no further waiting is needed.
    /// </summary>
    internal static void StartOnePlayer(MenuSceneFixture f)
    {
        f.Click("onePlayerButton");
        f.Click("_1playerStartButton");
        f.Click("matchOptionsStartButton");
        Assert.True(f.M._1player);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for one, so that a following call is seen as a
    /// new press and not as a key still held.
    /// </summary>
    internal static void Press(MenuSceneFixture f, Key key)
    {
        f.Host.Input.SetKey(key, true);
        f.Host.RunFrame(1 / 60f);
        f.Host.Input.SetKey(key, false);
        f.Host.RunFrame(1 / 60f);
    }
}

/// <summary>
/// Escape goes back one screen at a time, and the quick-start key is dead once a match runs. The
/// half-second waits let the panels finish moving before their active state is read.
/// </summary>
public sealed class MenuBackKeyTests
{
    [Fact]
    public void BackOnTheOptions_ReturnsToTheJerseyScreen_AndBackAgainToTheMenu()
    {
        using var f = new MenuSceneFixture();
        f.Click("onePlayerButton");
        f.Click("_1playerStartButton");
        f.Seconds(0.5f);
        Assert.True(f.M.matchSettingsEnable);
        Assert.False(f.Obj("blueCustPanel").ActiveSelf);
        MainMenuTests.Press(f, Moltrane.Platform.Input.Key.Escape);
        f.Seconds(0.5f);
        Assert.False(f.M.matchSettingsEnable);
        Assert.True(f.M.redCostimizeEnable);
        Assert.True(f.Obj("blueCustPanel").ActiveSelf);
        Assert.False(f.Obj("MatchSettingsPanel").ActiveSelf);
        MainMenuTests.Press(f, Moltrane.Platform.Input.Key.Escape);
        f.Seconds(0.5f);
        Assert.False(f.Obj("blueCustPanel").ActiveSelf);
        // Backing out must leave no mode chosen, and the menu's alpha must be back at 1, or its
        // buttons would stay faded.
        Assert.False(f.M._1player);
        Assert.Equal(1f, f.Obj("MainMenuButtonsPanel").GetComponent<Moltrane.Platform.Ui.UiPanel>()!.Alpha, 2);
    }

    [Fact]
    public void QuickStartKey_DoesNothingDuringAMatch()
    {
        using var f = new MenuSceneFixture();
        MainMenuTests.StartOnePlayer(f);
        f.Seconds(0.5f);
        MainMenuTests.Press(f, Moltrane.Platform.Input.Key.E);
        Assert.False(f.M.matchSettingsEnable);
    }
}
