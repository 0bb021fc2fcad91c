/*
 * Follows a player from pressing a room button to a started match, with a scripted server in place
 * of the real one. A test sets gold and the room's online count, presses the button through
 * ApiClass_, answers getUsers2 by hand and then reads the stored values, the sent addresses and
 * the labels. The steps are chained: a usable opponent list leads to a startGame request, and the
 * reply to that one decides whether the match goes on or the fee comes back. Replies are handled
 * in frames, so frames must run after an answer before its effect is asserted.
 */
using System.Globalization;

namespace Moltrane.Game.Tests.Online;

[Collection("online")]
public sealed class MatchmakingTests
{
    /// <summary>
    /// Entry i holds id 100 + i, name bot{i} and a third value 900 + i, so a selected index can be
    /// traced to what is sent and shown: index 2 gives 102, bot2 and 902.
    /// </summary>
    private static string Users(int n) =>
        """{"status":1,"users":[""" + string.Join(",", Enumerable.Range(0, n).Select(i => $"""["{100 + i}","bot{i}",{900 + i}]""")) + "]}";

    /// <summary>
    /// The entry limit is higher than the price. 320 gold would cover the 300 charge but is refused
    /// without a request, while 350 enters and leaves 350 - 300 = 50.
    /// </summary>
    [Theory]
    [InlineData(320, false)]
    [InlineData(350, true)]
    public void Room2_AsksFor350AtTheDoor_AndCharges300(int gold, bool enters)
    {
        using var w = new OnlineWorld();
        w.Registered(gold);
        w.Api.ONLINECOUNT_2int = 5;
        w.Api.mpRoom_2();
        Assert.Equal(enters, w.Sent("getUsers2").Any());
        // True means the rooms accept a press. It turns false once a press is accepted, so it is
        // the opposite of enters.
        Assert.Equal(!enters, w.Main.mpRoomEnterSpamFlag);
        if (!enters) return;
        Assert.Contains("getUsers2&user_id=42&score_limit=200&hash=", w.Sent("getUsers2").Single().Url, StringComparison.Ordinal);
        w.Frames(1);
        w.Answer("getUsers2", Users(50));
        w.Frames(2);
        Assert.Equal(50, w.Prefs.GetInt("currentGold_"));
        Assert.Equal(1, w.Prefs.GetInt("isMultiplayer_"));
        Assert.True(w.Main.inMultiOppSearching);
        Assert.Single(w.Sent("startGame"));
    }

    /// <summary>
    /// The reply holds 50 users in each case, so the expected count has to come from the room's
    /// online number. 57 allows a drawn count from 20 to 24, whereas 7 and 0 are used exactly.
    /// </summary>
    [Theory]
    [InlineData(57, 20, 24)]
    [InlineData(7, 7, 7)]
    [InlineData(0, 0, 0)]
    public void CandidateCount_FollowsTheRoomCount(int online, int min, int max)
    {
        // Six seeds are tried because the count and the selected opponent can differ with the
        // random sequence.
        for (ulong seed = 1; seed <= 6; seed++)
        {
            using var w = new OnlineWorld(seed);
            w.Registered();
            w.Api.ONLINECOUNT_1int = online;
            w.Api.mpRoom_1();
            w.Frames(1);
            w.Answer("getUsers2", Users(50));
            w.Frames(2);
            Assert.InRange(w.Api.oppCount, min, max);
            Assert.Equal(w.Api.oppCount, w.Prefs.GetInt("WhichOppFound_"));
            // With no candidates the upper bound would be -1, so Math.Max keeps it at 0 and index
            // 0 is expected.
            Assert.InRange(w.Api.selectedOpponentHomeArrayId, 0, Math.Max(0, w.Api.oppCount - 1));
        }
    }

    [Fact]
    public void Theatre_ShowsTheCandidates_ThenTheOpponent_AndStartsTheMatch()
    {
        using var w = new OnlineWorld(3);
        w.Registered();
        w.Prefs.SetString("myCurrentMultiplayerScore", "1050");
        w.Api.ONLINECOUNT_1int = 4;
        w.Api.mpRoom_1();
        w.Frames(1);
        w.Answer("getUsers2", Users(10));
        w.Frames(2);
        // The selection is random, so the test reads the index and derives the expected id, name
        // and rank from it.
        var s = w.Api.selectedOpponentHomeArrayId;
        var startGame = w.Sent("startGame").Single();
        Assert.Contains($"&other_user={100 + s}&phone_id=123456&hash=", startGame.Url, StringComparison.Ordinal);
        // Side 1 is blue. The player's own name goes to that side's label, and the candidates
        // appear on the opposite one.
        var blue = w.Prefs.GetInt("currentSide") == 1;
        var own = blue ? "Blue" : "Red";
        var other = blue ? "Red" : "Blue";
        Assert.Equal("tester_1", w.Text(own + "NickSearchingPlayer_mpS"));

        startGame.Respond("""{"status":1}""");
        w.Frames(2);
        Assert.Equal("", w.Text(other + "NickSearchingPlayer_mp"));
        w.Seconds(0.2f);
        Assert.Equal("bot0", w.Text(other + "NickSearchingPlayer_mp"));
        // Together with the 0.2 seconds already run, this passes the display of candidates, after
        // which the label must rest on the selected opponent and not on the last one shown.
        w.Seconds(0.6f + 0.25f + 0.1f);
        Assert.Equal($"bot{s}", w.Text(other + "NickSearchingPlayer_mp"));
        Assert.Equal((900 + s).ToString(CultureInfo.InvariantCulture), w.Text(other + "Rank_mpS"));
        Assert.Equal("PLAYER FOUND!", w.Text("searchingPlayer_mp"));
        w.Seconds(6.1f);
        Assert.Equal("MATCH STARTING.  ", w.Text("searchingPlayer_mpS"));
        Assert.False(w.Main.inMultiOppSearching);
        Assert.Equal(0, w.Api.pendingRoomFee);
        // Room 1 takes 100 of the 1000 gold. With pendingRoomFee at 0 the charge is final.
        Assert.Equal(900, w.Prefs.GetInt("currentGold_"));
    }

    /// <summary>
    /// The fee is taken before the server agrees to the match: 150 falls to 50 and returns to 150
    /// on refusal. The second press at the end proves that the rooms are open, since it sends
    /// another getUsers2.
    /// </summary>
    [Fact]
    public void RefusedStartGame_GivesTheFeeBack_AndTheRoomsOpenAgain()
    {
        using var w = new OnlineWorld();
        w.Registered(gold: 150);
        w.Api.ONLINECOUNT_1int = 3;
        w.Api.mpRoom_1();
        w.Frames(1);
        w.Answer("getUsers2", Users(3));
        w.Frames(2);
        Assert.Equal(50, w.Prefs.GetInt("currentGold_"));
        w.Answer("startGame", """{"status":0,"code":"unknown_user"}""");
        w.Frames(2);
        Assert.Equal(150, w.Prefs.GetInt("currentGold_"));
        Assert.Equal(0, w.Prefs.GetInt("isMultiplayer_"));
        Assert.True(w.Main.mpRoomEnterSpamFlag);
        Assert.False(w.Main.inMultiOppSearching);
        Assert.Contains(w.LogLines, l => l == "oyun baslarken sorun olustu + Error = unknown_user");
        Assert.Equal("The match could not be started. Your gold was returned. Please try again.", w.Text("onlineNoticeLabel_"));
        w.Api.mpRoom_1();
        Assert.Equal(2, w.Sent("getUsers2").Count());
    }

    /// <summary>
    /// Three ways for the list to fail: a refused status, a users member that is not a list, and an
    /// entry that is too short. None may cost gold or leave the room buttons locked.
    /// </summary>
    [Theory]
    [InlineData("""{"status":0,"code":"rate_limited"}""")]
    [InlineData("""{"status":1,"users":"none"}""")]
    [InlineData("""{"status":1,"users":[["1"]]}""")]
    public void FailedOpponentList_LeavesTheRoomsUsable(string reply)
    {
        using var w = new OnlineWorld();
        w.Registered(gold: 150);
        w.Api.ONLINECOUNT_1int = 3;
        w.Api.mpRoom_1();
        Assert.False(w.Main.mpRoomEnterSpamFlag);
        w.Frames(1);
        w.Answer("getUsers2", reply);
        w.Frames(2);
        Assert.True(w.Main.mpRoomEnterSpamFlag);
        Assert.Equal(150, w.Prefs.GetInt("currentGold_"));
        Assert.Equal(0, w.Prefs.GetInt("isMultiplayer_"));
        Assert.Empty(w.Sent("startGame"));
    }

    /// <summary>
    /// The two presses are blocked for different reasons, first the missing connection and then the
    /// running match. One check at the end covers both, because neither may send a request.
    /// </summary>
    [Fact]
    public void RoomButton_DoesNothingOfflineOrDuringAMatch()
    {
        using var w = new OnlineWorld();
        w.Registered();
        w.Online(false);
        w.Api.mpRoom_1();
        w.Online();
        w.Prefs.SetInt("isMultiplayer_", 1);
        w.Api.mpRoom_3();
        Assert.Empty(w.Web.Requests);
    }
}
