/*
 * Checks which row of the back-key table in MainScript answers a press of back. DecideBackRow
 * returns the number of the first row whose condition holds, or 0 when back is ignored, so a lower
 * number takes precedence. The first three tests set flags and read that number, while the last
 * two also send real Escape presses through the harness and look at the pause state.
 */
using Moltrane.Game.Match;

namespace Moltrane.Game.Tests.Match;

public class BackKeyRoutingTests
{
    /// <summary>
    /// Clears only the four mode flags; the panel flags stay as start-up left them. The entry with
    /// an empty name and no match, which expects row 26, would fail if start-up left one of the
    /// earlier rows' flags set.
    /// </summary>
    private static MainScript Fresh(MatchHarness h)
    {
        var m = h.M;
        // a menu state with every open-panel flag off
        m._1player = m._2players = m._penaltymode = m._cpuvscpumode = false;
        return m;
    }

    /// <summary>
    /// Each entry gives the flag to set, whether a one-player match runs, and the expected row. An
    /// empty name sets no flag, which leaves the two fallbacks: 25 pauses a one-player match and 26
    /// is the plain menu.
    /// </summary>
    public static TheoryData<string, bool, int> Rows => new()
    {
        { nameof(MainScript.firstRegistertoMultiplayer), false, 1 },
        { nameof(MainScript.inClickGoldOpenFlag), false, 2 },
        { nameof(MainScript.insufficientGoldFormOpenFlag), false, 3 },
        { nameof(MainScript.insufficientGoldOpenFlag), false, 4 },
        { nameof(MainScript.dailyRewardOpenFlag), false, 5 },
        { nameof(MainScript.youcantrestartFlag), false, 6 },
        { nameof(MainScript.tournamentSureQuitFlag), false, 7 },
        { nameof(MainScript.inNeedCompleteAmateur), false, 8 },
        { nameof(MainScript.inNeedCompleteSenior), false, 9 },
        { nameof(MainScript.inFixtureOpenFlag), false, 10 },
        { nameof(MainScript.inSelectCountryOpenFlag), false, 11 },
        { nameof(MainScript.tournamentOpenFlag), false, 12 },
        // rows 8 to 12 do not catch back while a one-player match runs: the pause row does
        { nameof(MainScript.inNeedCompleteAmateur), true, 25 },
        { nameof(MainScript.inNeedCompleteSenior), true, 25 },
        { nameof(MainScript.inFixtureOpenFlag), true, 25 },
        { nameof(MainScript.inSelectCountryOpenFlag), true, 25 },
        { nameof(MainScript.tournamentOpenFlag), true, 25 },
        // rows before 8 catch back even in a one-player match
        { nameof(MainScript.tournamentSureQuitFlag), true, 7 },
        { nameof(MainScript.redCostimizeEnable), false, 13 },
        { nameof(MainScript.matchSettingsEnable), false, 14 },
        { nameof(MainScript.settingsOpenFlag), false, 15 },
        { nameof(MainScript.leaderBoardFullFlag), false, 16 },
        { nameof(MainScript.multiRematchRequestFlag), false, 17 },
        { nameof(MainScript.multiplayerOpenFlag), false, 18 },
        { nameof(MainScript.connectionErrorOpenFlag), false, 19 },
        { nameof(MainScript.firstconnectionErrorOpenFlag), false, 20 },
        { nameof(MainScript.serverErrorOccurred), false, 21 },
        { nameof(MainScript.joinRoomFlag), false, 22 },
        { nameof(MainScript.areyousureexitPanel), false, 23 },
        { nameof(MainScript.inBigLeaderBoardFlag), false, 24 },
        { "", true, 25 },
        { "", false, 26 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void FirstTrueRowDecides(string flag, bool onePlayer, int expectedRow)
    {
        using var h = new MatchHarness();
        var m = Fresh(h);
        m._1player = onePlayer;
        // GetField finds public fields only, so turning one of these flags into a property would
        // make this line throw instead of quietly testing nothing.
        if (flag.Length > 0) typeof(MainScript).GetField(flag)!.SetValue(m, true);
        Assert.Equal(expectedRow, m.DecideBackRow());
    }

    [Fact]
    public void EarlierRowWins_OverALaterOne()
    {
        using var h = new MatchHarness();
        var m = Fresh(h);
        // Row 15 is set before row 4, so the result shows that table order decides, not the order
        // in which the flags were raised.
        m.settingsOpenFlag = true;
        m.insufficientGoldOpenFlag = true;
        Assert.Equal(4, m.DecideBackRow());
    }

    /// <summary>
    /// These three modes share row 27, while a one-player match pauses in row 25.
    /// </summary>
    [Theory]
    [InlineData(nameof(MainScript._2players), 27)]
    [InlineData(nameof(MainScript._penaltymode), 27)]
    [InlineData(nameof(MainScript._cpuvscpumode), 27)]
    public void OtherModes_TogglePauseInTheLastRow(string mode, int row)
    {
        using var h = new MatchHarness();
        var m = Fresh(h);
        typeof(MainScript).GetField(mode)!.SetValue(m, true);
        Assert.Equal(row, m.DecideBackRow());
    }

    [Fact]
    public void BackIsIgnored_WhileTheNetworkProblemPanelIsUp_OrReadingIsOff()
    {
        using var h = new MatchHarness();
        h.StartTwoPlayers();
        var m = h.M;
        m.netProblemDetectFlag = true;
        Assert.Equal(0, m.DecideBackRow());
        // The number alone would not show that the key handler obeys it, so a real press follows.
        h.Back();
        Assert.False(m.stoppedFlag);

        m.netProblemDetectFlag = false;
        // The network flag is off again here, so only the disabled reading can stop the next
        // press.
        m.escapeButtonStatusDisable();
        h.Back();
        Assert.False(m.stoppedFlag);
        m.escapeButtonStatusEnable();
        // The same press now pauses, which proves that the two before it were blocked and did not
        // simply lack an effect.
        h.Back();
        Assert.True(m.stoppedFlag);
    }

    [Fact]
    public void OnePlayerMatch_TournamentFlagLeftSet_BackStillPausesAndResumes()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        // In the menu this flag would send back to row 12; during a one-player match that row must
        // step aside for the pause in row 25.
        h.M.tournamentOpenFlag = true;
        h.Back();
        Assert.True(h.M.stoppedFlag);
        Assert.Equal(0f, h.Host.Time.TimeScale);
        // Back advances a fixed number of frames, so it still works while TimeScale is 0; waiting
        // in game seconds would not.
        h.Back();
        Assert.False(h.M.stoppedFlag);
        Assert.Equal(1f, h.Host.Time.TimeScale);
    }
}
