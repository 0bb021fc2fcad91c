/*
 * Covers the end of an online match and the watch over its connection. The tests start from a
 * match state written straight into the preferences and the API object, so no matchmaking runs.
 * The result goes out as a gameData request, and only a confirmed one ends the networkControl
 * routine. That routine reacts to the stored connection state, pauses the game by setting the time
 * scale to 0 and shows a countdown. The rematch offer is tested last, with several seeds.
 */
using Moltrane.Platform.Input;

namespace Moltrane.Game.Tests.Online;

[Collection("online")]
public sealed class ResultsAndNetworkTests
{
    /// <summary>
    /// The opponent's id is stored at the selected index, which is where the 88 in the result
    /// address comes from. The caller owns the world and must dispose it.
    /// </summary>
    private static OnlineWorld InMatch(int side = 1, ulong seed = 7)
    {
        var w = new OnlineWorld(seed);
        w.Registered();
        w.Prefs.SetInt("isMultiplayer_", 1);
        w.Prefs.SetInt("currentSide", side);
        w.Api.opponentId[3] = "88";
        w.Api.selectedOpponentHomeArrayId = 3;
        return w;
    }

    /// <summary>
    /// Goals are stored by colour but sent with the player's own first: blue 2 and red 3 go out as
    /// 2,3 from side 1 and as 3,2 from side 0. Leaving sends 0,5 whatever the score, even when the
    /// player leads 3 to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 0, "2,3")]
    [InlineData(0, 2, 3, 0, "3,2")]
    [InlineData(1, 3, 1, 1, "0,5")]
    [InlineData(0, 0, 0, 1, "0,5")]
    public void Result_IsReportedWithThePlayersGoalsFirst_OrAsLeaver(int side, int blue, int red, int leaving, string baskets)
    {
        using var w = InMatch(side);
        w.Main.blueTeamScore = blue;
        w.Main.redTeamScore = red;
        w.Api.endGameFunction(leaving);
        var url = Assert.Single(w.Sent("gameData")).Url;
        Assert.Contains($"gameData&user_ids=42,88&baskets={baskets}&phone_id=123456&hash=", url, StringComparison.Ordinal);
        // The request address is written to the log only when the player leaves.
        Assert.Equal(leaving == 1, w.LogLines.Any(l => l.Contains("gameData&", StringComparison.Ordinal)));
    }

    /// <summary>
    /// While canGoal is false a goal is being played out, and quitting then must not send a result.
    /// </summary>
    [Fact]
    public void LeavingDuringAGoalSequence_IsIgnored()
    {
        using var w = InMatch();
        w.Main.canGoal = false;
        w.Main.quitInMultiplayerGame();
        Assert.Empty(w.Web.Requests);
    }

    [Fact]
    public void ALeaveOfferOpenWhenTheMatchIsDecided_Closes_AndCannotReportAWalkOutOverTheResult()
    {
        // Side 0 is red, so the final 1 to 3 is a win for the player and must be reported as 3,1.
        // A report of 0,5 would turn it into a defeat.
        using var w = InMatch(side: 0);
        w.Main.stopFunction();
        Assert.True(w.Main.areyousureexitPanel);
        w.Main.blueTeamScore = 1;
        w.Main.redTeamScore = 3;
        // The match is marked as over before the end sequence runs. The later calls to
        // stopFunction and quitInMultiplayerGame are made in that state.
        w.Main.macBittimi = true;
        w.Main.MultiEnds_InFunction(0);
        w.Seconds(0.5f);
        Assert.False(w.Main.areyousureexitPanel);
        Assert.False(w.Active("areyousureexitPanelObj"));

        // neither the back key on the end screen nor a late press of the leave button brings it back or reports 0-5
        w.Main.stopFunction();
        Assert.False(w.Main.areyousureexitPanel);
        w.Main.quitInMultiplayerGame();
        w.Seconds(0.5f);
        // Single proves that the late press added no second report. The labels below go by side of
        // the screen, with red's 3 on the right and blue's 1 on the left.
        Assert.Contains("&baskets=3,1&", Assert.Single(w.Sent("gameData")).Url, StringComparison.Ordinal);
        Assert.Equal("3", w.Text("RightLastStatusEndMatch"));
        Assert.Equal("1", w.Text("LeftLastStatusEndMatch"));
    }

    [Fact]
    public void LostConnection_OpensTheProblemScreenWithin50ms_AndCountsDownToTheDisconnectText()
    {
        using var w = InMatch();
        w.Api.startnetworkControl();
        w.Seconds(1f);
        w.Online(false);
        // Three frames at 60 per second are the 50 milliseconds allowed.
        w.Frames(3);
        Assert.True(w.Main.netProblemDetectFlag);
        // The match is frozen while the countdown goes on, so the countdown cannot depend on
        // scaled game time.
        Assert.Equal(0, w.Host.Time.TimeScale);
        Assert.Equal("10.", w.Text("netProblemDetectedCounter"));
        Assert.Equal("Network problem detected. Trying reconnecting to server.", w.Text("netProblemDetectedLabel"));
        w.Frames(20);
        Assert.Equal(1f, w.Host.Scene.Find("netProblemDetected")!.GetComponent<Moltrane.Platform.Ui.UiPanel>()!.Alpha, 3);

        // Keeps a text only when it differs from the last one, so the list shows the order of the
        // steps. A skipped or repeated number fails the comparison. Twelve seconds of frames leave
        // room for all ten steps.
        var seen = new List<string>();
        for (var i = 0; i < 12 * 60; i++)
        {
            w.Frames(1);
            var t = w.Text("netProblemDetectedCounter");
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
        }
        Assert.Equal(["10.", "9.", "8.", "7.", "6.", "5.", "4.", "3.", "2.", "1.", "0."], seen);
        Assert.True(w.Active("netProblemResultLabel"));
        Assert.Equal("You have been disconnected from server.", w.Text("netProblemResultLabel"));
        Assert.True(w.Active("netProblemDetectedBackButton"));
        Assert.False(w.Active("netProblemDetectedCounter"));
        Assert.Equal(0, w.Host.Time.TimeScale);
    }

    [Fact]
    public void ReturningConnection_ClosesTheScreenAfterTheFourthCheck_AndTheWatchDoesNotComeBack()
    {
        using var w = InMatch();
        w.Api.startnetworkControl();
        w.Online(false);
        w.Frames(4);
        Assert.True(w.Main.netProblemDetectFlag);
        // The connection returns after about 3.5 seconds and is noticed at the next whole step, a
        // little after 4 seconds, when the counter has gone from 10 to 6.
        w.Seconds(3.5f);
        w.Online();
        w.Seconds(0.55f);
        Assert.Equal("6.", w.Text("netProblemDetectedCounter"));
        Assert.False(w.Main.netProblemDetectFlag);
        // The flag clears first and the game stays paused until the screen has closed, a quarter
        // of a second later.
        Assert.Equal(0, w.Host.Time.TimeScale);
        w.Seconds(0.25f);
        Assert.Equal(1, w.Host.Time.TimeScale);

        // A second loss goes unnoticed, because the watch ended with the first recovery and
        // nothing has started it again.
        w.Online(false);
        w.Seconds(2f);
        Assert.False(w.Main.netProblemDetectFlag);
        Assert.Equal(1, w.Host.Time.TimeScale);
    }

    /// <summary>
    /// The same key press is tried outside and inside a match. In the second half the connection is
    /// up, so the screen closes by itself and time runs again within 1.3 seconds.
    /// </summary>
    [Fact]
    public void KeyK_OpensTheScreenOnlyInAnOnlineMatch()
    {
        using var w = new OnlineWorld();
        w.Host.Input.SetKey(Key.K, true);
        w.Frames(1);
        w.Host.Input.SetKey(Key.K, false);
        w.Frames(1);
        Assert.False(w.Main.netProblemDetectFlag);
        Assert.Equal(1, w.Host.Time.TimeScale);

        w.Prefs.SetInt("isMultiplayer_", 1);
        w.Online();
        w.Host.Input.SetKey(Key.K, true);
        w.Frames(1);
        w.Host.Input.SetKey(Key.K, false);
        w.Frames(1);
        Assert.True(w.Main.netProblemDetectFlag);
        w.Seconds(1.3f);
        Assert.False(w.Main.netProblemDetectFlag);
        Assert.Equal(1, w.Host.Time.TimeScale);
    }

    /// <summary>
    /// A refused result leaves the watch running, and the result can be sent again. Status 1 is
    /// what stops the routine.
    /// </summary>
    [Fact]
    public void ConfirmedResult_StopsTheWatch_ARefusedOneDoesNot()
    {
        using var w = InMatch();
        w.Api.startnetworkControl();
        w.Api.endGameFunction(0);
        w.Frames(1);
        w.Answer("gameData", """{"status":0,"code":"no_started_game"}""");
        w.Frames(2);
        Assert.Contains("oyun biterken sorun olustu. Error = no_started_game", w.LogLines);
        Assert.True(w.Host.Scene.Routines.IsRunning(w.Api, "networkControl"));

        w.Api.endGameFunction(0);
        w.Frames(1);
        w.Answer("gameData", """{"status":1}""");
        w.Frames(2);
        Assert.False(w.Host.Scene.Routines.IsRunning(w.Api, "networkControl"));
    }

    [Fact]
    public void Rematch_CountsDownAtMostNineSteps_AndIsAlwaysDeclined()
    {
        // The moment of the refusal is random, so eight seeds are tried.
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var w = InMatch(seed: seed);
            w.Main.RematchRequestMenuIn();
            Assert.True(w.Main.multiRematchRequestFlag);
            Assert.Equal("Your rematch request pending.", w.Text("RematchRequestLabel"));
            Assert.Equal("10.", w.Text("RematchRequestCounter"));
            w.Seconds(9.1f);
            var counter = int.Parse(w.Text("RematchRequestCounter").TrimEnd('.'));
            // From 10, a counter between 1 and 7 means that three to nine steps passed before the
            // refusal stopped it.
            Assert.InRange(counter, 1, 7);
            Assert.Equal("The opponent has declined your rematch request.", w.Text("RematchResultLabel"));
            Assert.True(w.Active("RematchRequestBackButton"));
            var button = w.Host.Scene.Find("RematchRequestButton")!.GetComponent<Moltrane.Platform.Ui.UiButton>()!;
            Assert.False(button.ColliderEnabled);

            // Closing and reopening the menu must not start another request after a refusal.
            w.Main.RematchRequestMenuOut();
            w.Main.RematchRequestMenuIn();
            Assert.False(w.Main.multiRematchRequestFlag);
        }
    }
}
