/*
 * Plays the goal, out and match-end sequences of MainScript and checks what they leave in flags,
 * labels, sounds, ads and the store. Score starts a goal coroutine directly, without moving the
 * ball, and GameSeconds then advances scaled time, because the waits must line up with the slow
 * motion. A goal display lasts about 3.7 scaled seconds and an out about 2.9, and most waits below
 * are chosen just before or after those points. BallLostTests covers a ball that leaves the world.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.Match;

namespace Moltrane.Game.Tests.Match;

public class GoalSequenceTests
{
    /// <summary>
    /// The coroutine runs up to its first wait inside this call, so its first effects can be
    /// asserted without running a frame.
    /// </summary>
    private static void Score(MatchHarness h, bool blue) =>
        h.M.StartCoroutine(blue ? h.M.blueGoal_InFunction() : h.M.redGoal_InFunction(), blue ? "blueGoal_InFunction" : "redGoal_InFunction");

    [Fact]
    public void EndlessMatchDecidedAt500_LeftFromItsEndScreen_IsNotAnUndecidedExit()
    {
        using var h = new MatchHarness();
        // The function flips the setting, so it is called only when endless mode is off.
        if (!h.M.endlessMode) h.M.endlessToggleFunction();
        h.StartOnePlayer();
        // The goal limit follows the endless setting on the next frame, not at the toggle.
        h.Frames(1);
        Assert.Equal(500, h.M.goalThreshold);
        h.M.blueTeamScore = 499;
        Score(h, blue: true);
        h.GameSeconds(4f);
        Assert.True(h.M.gameEndFlag);
        // Both counts are taken after the match has ended, so the comparison below covers only the
        // step back to the menu.
        var left = h.Host.Store.Get(Keys.turnedMenuCount);
        var ads = h.Ads.Shown;
        h.M.returnMenuinGame();
        h.Seconds(0.5f);
        Assert.Equal(left, h.Host.Store.Get(Keys.turnedMenuCount));
        Assert.Equal(ads, h.Ads.Shown);
    }

    [Fact]
    public void DecidingGoalAtTwoAll_EndsTheMatch_WithNetSoundsWhistlesEndScreenAndCount()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        h.M.blueTeamScore = 2;
        h.M.redTeamScore = 2;
        var played = h.Host.Store.Get(Keys.playedGameCount);
        // Drops the sounds of start-up and kick-off so that the list below holds only those of the
        // goal.
        h.Audio.Played.Clear();

        Score(h, blue: true);

        Assert.True(h.M.macBittimi);
        Assert.Equal(3, h.M.blueTeamScore);
        Assert.Equal(3, h.Host.Store.Get(Keys.blueScorePref));
        Assert.Equal("3", h.Label("blueScoreLabel"));
        var clips = h.Audio.Played.Select(p => p.Clip).ToList();
        // The order matters too: five net sounds, then two final whistles.
        Assert.Equal(["basket_", "basket_", "basket_", "basket_", "basket_", "hakemDudukMacSonu", "hakemDudukMacSonu"], clips);
        Assert.Equal(0.75f, h.Host.Time.TimeScale, 3);
        Assert.True(h.Active("GoalPanelObj"));
        Assert.False(h.M.gameEndFlag);
        // The caption is checked only after a frame has run, unlike the score label above.
        h.Frames(1);
        Assert.Equal("YOU SCORE!", h.Label("goalCaption"));

        // The two waits bracket the end screen: still closed after 3.6 scaled seconds, open by
        // 3.75. At a time scale of 0.75 the first wait takes 4.8 unscaled seconds.
        h.GameSeconds(3.6f);
        Assert.False(h.M.gameEndFlag);
        h.GameSeconds(0.15f);
        Assert.True(h.M.gameEndFlag);
        Assert.True(h.Active("endgamePanel"));
        Assert.Equal(played + 1, h.Host.Store.Get(Keys.playedGameCount));
        Assert.Equal(1f, h.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(true, true, 50)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void WinPays50Gold_OnlyWhenBlueWinsAOnePlayerMatch(bool blueWins, bool onePlayer, int gold)
    {
        using var h = new MatchHarness();
        if (onePlayer) h.StartOnePlayer();
        else h.StartTwoPlayers();
        // a fresh install starts with the first-run gold; the win adds to it
        var before = h.Host.Store.Get(Keys.currentGold_);
        // At 2:2 a goal by either side reaches the limit of 3, so the same set-up serves a win and
        // a loss.
        h.M.blueTeamScore = h.M.redTeamScore = 2;
        Score(h, blueWins);
        // Waits 5.85 scaled seconds, well past the end screen, so that a late payment would also
        // show up in the cases that expect none.
        h.GameSeconds(3.7f + 0.65f + 1.5f);
        Assert.True(h.M.gameEndFlag);
        Assert.Equal(before + gold, h.Host.Store.Get(Keys.currentGold_));
    }

    [Fact]
    public void AfterABlueGoal_RedKicksOffWithTheBallHalfAUnitInFrontOfItsStriker()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        Score(h, blue: true);
        // The score is 1:0, below the limit, so the goal display is followed by a kick-off instead
        // of the end screen.
        h.GameSeconds(3.7f + 0.2f);
        Assert.True(h.M.sira_Red);
        Assert.True(h.M.redttacking);
        Assert.False(h.M.blueAttacking);
        // the striker stands on its mark (z 3) give or take its balancing sway
        Assert.InRange(h.Host.Scene.Find("SoccerBall")!.Transform.Position.Z, 2.4f, 2.6f);
        Assert.False(h.M.goalWidgetEnable);
        Assert.Equal(1f, h.Host.Time.TimeScale);
    }

    [Fact]
    public void OutIntoBluesZone_BlueKicksOffHalfAUnitInFrontOfItsStriker()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        h.M.StartCoroutine(h.M.blueAut_InFunction(), "blueAut_InFunction");
        Assert.True(h.Active("AutPanelObj"));
        // An out is shown for a shorter time than a goal, hence 2.9 and not 3.7.
        h.GameSeconds(2.9f + 0.2f);
        Assert.False(h.M.sira_Red);
        Assert.True(h.M.blueAttacking);
        // The mirror image of red's kick-off: the ball lies around z -2.5, again with 0.1 either
        // way for the sway.
        Assert.InRange(h.Host.Scene.Find("SoccerBall")!.Transform.Position.Z, -2.6f, -2.4f);
    }

    [Fact]
    public void BackDuringTheGoalDisplay_DoesNothing()
    {
        using var h = new MatchHarness();
        h.StartTwoPlayers();
        Score(h, blue: false);
        h.Frames(5);
        h.Back();
        Assert.False(h.M.stoppedFlag);
        Assert.False(h.Active("ingamePanel"));
        // Once the display is over the same press pauses, so the block is only temporary.
        h.GameSeconds(3.8f);
        h.Back();
        Assert.True(h.M.stoppedFlag);
    }

    [Fact]
    public void BackOnTheEndScreen_DoesNothing()
    {
        using var h = new MatchHarness();
        h.StartTwoPlayers();
        // One goal short of the limit, so the next one ends the match.
        h.M.redTeamScore = 2;
        Score(h, blue: false);
        h.GameSeconds(4f);
        Assert.True(h.M.gameEndFlag);
        h.Back();
        Assert.False(h.M.stoppedFlag);
    }

    [Fact]
    public void GuardTimers_CloseGoalsFor5sAndOutsFor36s()
    {
        using var h = new MatchHarness();
        h.M.goalFlagChangerTrigger();
        h.M.autFlagChangerTrigger();
        Assert.False(h.M.canGoal);
        Assert.False(h.M.canAutTrig);
        // At 3.65 scaled seconds outs are open again while goals are still closed; goals follow by
        // 3.65 + 1.4 = 5.05.
        h.GameSeconds(3.65f);
        Assert.True(h.M.canAutTrig);
        Assert.False(h.M.canGoal);
        h.GameSeconds(1.4f);
        Assert.True(h.M.canGoal);
    }

    [Theory]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 2, false, true)]
    [InlineData(1, 1, false, false)]
    public void Crowns_ShowOverTheLeader_NoneWhenLevel(int blue, int red, bool blueCrowns, bool redCrowns)
    {
        using var h = new MatchHarness();
        h.M.blueTeamScore = blue;
        h.M.redTeamScore = red;
        h.M.checkCrown();
        Assert.All(h.M.blueCrowns, c => Assert.Equal(blueCrowns, c.ActiveSelf));
        Assert.All(h.M.redCrowns, c => Assert.Equal(redCrowns, c.ActiveSelf));
        // Assert.All passes on an empty list, so the count makes sure that there were crowns to
        // check.
        Assert.Equal(2, h.M.blueCrowns.Count);
    }

    [Fact]
    public void ReplayButton_LeavesToAlternateSides()
    {
        using var h = new MatchHarness();
        // Replays are off on a fresh install, so one toggle turns them on.
        h.M.replaysToggleFunction();
        h.StartTwoPlayers();
        Assert.True(h.M.replayMode);
        Score(h, blue: true);
        h.GameSeconds(4.5f);
        // The first goal puts the button at x 1200 and the second at -1200, compared to one
        // decimal.
        Assert.Equal(1200f, h.Host.Scene.Find("replayButton")!.Transform.LocalPosition.X, 1);
        Score(h, blue: false);
        h.GameSeconds(4.5f);
        Assert.Equal(-1200f, h.Host.Scene.Find("replayButton")!.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void EndlessMode_SeventhGoalShowsAnInterstitial_AndTheMatchGoesOn()
    {
        using var h = new MatchHarness();
        h.M.endlessToggleFunction();
        h.StartTwoPlayers();
        h.Frames(1);
        // The next goal is the seventh, far below the endless limit of 500, so the ad must not end
        // the match.
        h.M.blueTeamScore = 6;
        var ads = h.Ads;
        var before = ads.Shown;
        Score(h, blue: true);
        Assert.False(h.M.macBittimi);
        h.GameSeconds(4f);
        Assert.Equal(before + 1, ads.Shown);
        Assert.False(h.M.gameEndFlag);
        Assert.True(h.M.sira_Red);
    }

    [Fact]
    public void EndlessMode_ReachingTheLimitEndsSilently_WithoutGoldOrCount()
    {
        using var h = new MatchHarness();
        h.M.endlessToggleFunction();
        h.StartOnePlayer();
        h.Frames(1);
        h.M.blueTeamScore = 499;
        var gold = h.Host.Store.Get(Keys.currentGold_);
        var played = h.Host.Store.Get(Keys.playedGameCount);
        h.Audio.Played.Clear();
        Score(h, blue: true);
        // Checked before any frame runs: a normal deciding goal would already have played its net
        // sounds and whistles.
        Assert.Empty(h.Audio.Played);
        // In endless mode macBittimi stays false at the limit, and gameEndFlag alone marks the end
        // later on.
        Assert.False(h.M.macBittimi);
        h.GameSeconds(3.7f + 2.5f);
        Assert.True(h.M.gameEndFlag);
        Assert.True(h.Active("endgamePanel"));
        Assert.Equal(gold, h.Host.Store.Get(Keys.currentGold_));
        Assert.Equal(played, h.Host.Store.Get(Keys.playedGameCount));
        // The counter runs from the creation of the harness, so this is the only ad of the whole
        // session.
        Assert.Equal(1, h.Ads.Shown);
    }

    [Fact]
    public void RematchInATournamentMatch_OpensTheNoRematchPanel_AndChangesNothingElse()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        // A score that a rematch would reset, so its survival shows that no new match began.
        h.M.blueTeamScore = 2;
        h.Host.Store.Set(Keys.isThisTournamentMatch, 1);
        h.M.rematchButtonFunction_EndGame();
        Assert.True(h.M.youcantrestartFlag);
        Assert.True(h.Active("youcantrestartPanel"));
        Assert.Equal(2, h.M.blueTeamScore);
    }

    [Fact]
    public void Rematch_FromTheEndScreen_StartsAFreshMatch()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        h.M.blueTeamScore = h.M.redTeamScore = 2;
        Score(h, blue: false);
        h.GameSeconds(4.5f);
        Assert.True(h.M.gameEndFlag);
        // Goes through the button, so its wiring to the rematch is tested along with the reset.
        h.Click("rematchButtonEndGame");
        h.Seconds(0.5f);
        Assert.False(h.M.gameEndFlag);
        Assert.False(h.M.macBittimi);
        Assert.Equal(0, h.M.redTeamScore);
        Assert.Equal("0", h.Label("redScoreLabel"));
        Assert.False(h.Active("endgamePanel"));
        Assert.True(h.M._1player);
        // the last match's leader loses its crowns at 0:0
        Assert.All(h.M.redCrowns, c => Assert.False(c.ActiveSelf));
    }
}

public class BallLostTests
{
    /// <summary>
    /// A ball is lost by falling far below the pitch, by going far out along z, or by a position
    /// that is not a number; NaN fails every range comparison, so it needs its own case. The last
    /// two rows, far along z and high in the air, still count as in play.
    /// </summary>
    [Theory]
    [InlineData(0.23f, -50f, 2f, true)]
    [InlineData(0.23f, 0.22f, -40f, true)]
    [InlineData(float.NaN, 1f, 1f, true)]
    [InlineData(0.23f, 0.22f, 10.8f, false)]
    [InlineData(0.23f, 12f, 0f, false)]
    public void LostBall_IsOneOutsideEveryVolume(float x, float y, float z, bool lost) =>
        Assert.Equal(lost, MainScript.IsLost(new System.Numerics.Vector3(x, y, z)));

    [Fact]
    public void BallThatLeavesTheWorld_RestartsTheRound_InsteadOfStallingTheMatch()
    {
        using var h = new MatchHarness();
        h.StartTwoPlayers();
        h.GameSeconds(1f);
        var ball = h.Host.Scene.Find("SoccerBall")!;
        var rb = ball.GetComponent<Moltrane.Platform.Physics.Components.Rigidbody>();
        // Moves the ball through its Rigidbody when it has one and through its transform
        // otherwise, so the test holds for either set-up.
        if (rb != null) rb.Position = new System.Numerics.Vector3(0.23f, -40f, 0);
        else ball.Transform.Position = new System.Numerics.Vector3(0.23f, -40f, 0);
        h.Frames(2);
        // The lost ball is handled like an out: the out guard closes and the out panel opens
        // within two frames.
        Assert.False(h.M.canAutTrig);
        Assert.True(h.Active("AutPanelObj"));
        // Just past the 2.9 scaled seconds of the out display, when blue has its kick-off and the
        // ball is back at a normal height.
        h.GameSeconds(3.2f);
        Assert.True(h.M.blueAttacking);
        Assert.InRange(ball.Transform.Position.Y, 0f, 6f);
        Assert.Equal(0, h.M.blueTeamScore + h.M.redTeamScore);
    }
}
