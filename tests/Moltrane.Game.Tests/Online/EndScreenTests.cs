/*
 * Checks what the online end screen shows and does after a match, and that the online root object
 * outlives a scene reload. Ended prepares a world as if a match had just been played, and a test
 * then sets the goals where they matter and calls MultiEnds_InFunction to open the screen. Left
 * labels belong to blue and right labels to red, whichever side the player is on.
 */
namespace Moltrane.Game.Tests.Online;

[Collection("online")]
public sealed class EndScreenTests
{
    /// <summary>
    /// Side 1 is blue and side 0 is red. The opponent's name, score and id share index 2, and
    /// selectedOpponentHomeArrayId must point at that same slot. The caller owns the returned world
    /// and has to dispose it.
    /// </summary>
    private static OnlineWorld Ended(int side, string room = "1", int gold = 500)
    {
        var w = new OnlineWorld();
        w.Registered(gold);
        w.Prefs.SetInt("isMultiplayer_", 1);
        w.Prefs.SetInt("currentSide", side);
        w.Prefs.SetString("lastJoinedRoomId", room);
        w.Api.myCurrentlyScore = 1100;
        w.Api.opponentName[2] = "rival";
        w.Api.opponentScores[2] = "990";
        w.Api.opponentId[2] = "51";
        w.Api.selectedOpponentHomeArrayId = 2;
        return w;
    }

    [Fact]
    public void RedPlayerWins3To1_SeesVictory_PlusPointsInGreen_AndTheRoomsGold()
    {
        using var w = Ended(side: 0, room: "2");
        w.Main.blueTeamScore = 1;
        w.Main.redTeamScore = 3;
        w.Main.MultiEnds_InFunction(0);
        w.Seconds(1f);
        // The player's own goals come first, so this red player's 3 to 1 is sent as 3,1.
        Assert.Contains("&baskets=3,1&", Assert.Single(w.Sent("gameData")).Url, StringComparison.Ordinal);
        Assert.Equal("VICTORY", w.Text("MpEndStatusText_"));
        Assert.Equal("VICTORY", w.Text("MpEndStatusText_S"));
        Assert.Equal("1", w.Text("LeftLastStatusEndMatch"));
        Assert.Equal("3", w.Text("RightLastStatusEndMatch"));
        Assert.Equal("tester_1", w.Text("EndMultiRightNickSearchingPlayer_mp"));
        Assert.Equal("1100[00ff00] + 25[-]", w.Text("EndMultiRightRank_mpS"));
        Assert.Equal("rival", w.Text("EndMultiLeftNickSearchingPlayer_mp"));
        Assert.Equal("990[ff0000] - 25[-]", w.Text("EndMultiLeftRank_mp"));
        // 500 at the start plus the 600 that room 2 pays a winner. No fee is taken off, since the
        // test never enters the room.
        Assert.Equal(1100, w.Prefs.GetInt("currentGold_"));
        Assert.True(w.Active("MultiEndGamePanel"));
    }

    [Fact]
    public void BluePlayerLoses_SeesDefeatInRed_MinusPoints_AndNoGold()
    {
        using var w = Ended(side: 1);
        w.Main.blueTeamScore = 2;
        w.Main.redTeamScore = 3;
        w.Main.MultiEnds_InFunction(0);
        w.Seconds(1f);
        Assert.Equal("DEFEAT", w.Text("MpEndStatusText_"));
        Assert.Equal(new Moltrane.Platform.Color(1, 0, 0, 1), w.Host.Scene.Find("MpEndStatusText_")!.GetComponent<Moltrane.Platform.Ui.UiLabel>()!.Color);
        Assert.Equal("1100[ff0000] - 25[-]", w.Text("EndMultiLeftRank_mp"));
        Assert.Equal("990[00ff00] + 25[-]", w.Text("EndMultiRightRank_mp"));
        Assert.Equal(500, w.Prefs.GetInt("currentGold_"));
    }

    [Fact]
    public void NextMatch_EntersTheSameRoomAgain_OrAsksForGold()
    {
        using var w = Ended(side: 1, room: "3", gold: 999);
        w.Main.MultiEnds_InFunction(1);
        w.Frames(2);
        // Written again because opening the end screen may have paid out a win. 999 must be one
        // short of the 1000 that room 3 asks.
        w.Prefs.SetInt("currentGold_", 999);
        w.Main.MultiGoNextMatch();
        Assert.Empty(w.Sent("getUsers2"));

        // One more coin meets the fee exactly, so the limit is inclusive and the room is entered.
        w.Prefs.SetInt("currentGold_", 1000);
        w.Main.MultiGoNextMatch();
        Assert.Single(w.Sent("getUsers2"));
        Assert.Single(w.Sent("getMyInfo"));
        Assert.Equal(0, w.Prefs.GetInt("isMultiplayer_"));
    }

    [Fact]
    public void MenuButton_GoesBackToTheOnlineArea()
    {
        using var w = Ended(side: 1);
        w.Online();
        w.Main.MultiEnds_InFunction(1);
        w.Frames(60);
        w.Main.MultiEnds_OutFunction();
        Assert.Single(w.Sent("openGame"));
        w.Seconds(0.5f);
        Assert.False(w.Active("MultiEndGamePanel"));
        Assert.False(w.Active("endDummyBlue1"));
    }
}

[Collection("online")]
public sealed class OnlineRootTests
{
    [Fact]
    public void OnlineRoot_SurvivesASceneReload_AndIsNotBuiltTwice()
    {
        using var w = new OnlineWorld();
        w.Registered();
        // Kept from before the reload and compared by identity afterwards, so a new object that
        // merely copied the rank would fail.
        var api = w.Api;
        api.myCurrentlyRank = 12;
        w.Host.ReloadScene();
        w.Frames(2);
        Assert.Single(w.Host.Scene.FindAll(Moltrane.Game.Online.ApiClass_.RootObjectName));
        Assert.Same(api, w.Api);
        Assert.Equal(12, w.Api.myCurrentlyRank);
        Assert.Single(w.Host.Scene.FindAll("MuliplayerMenuPanel"));
        // Opening the board after the reload shows that the rebuilt menu still works with the
        // surviving object. A single request shows that it is not wired up twice.
        w.Main.leaderBoardFullMenuIn();
        Assert.True(w.Active("leaderBoardFullPanel"));
        Assert.Single(w.Sent("getBoard"));
    }
}
