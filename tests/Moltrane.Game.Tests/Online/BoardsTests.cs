/*
 * Checks the online leaderboard, the player card and the room counts against canned server
 * answers. A test triggers a call, runs a frame, replies through w.Answer under the command's
 * name, runs more frames so that the reply is taken in, and then reads labels, fields or
 * preferences. The choice of page and the paging limits are judged from the requests and the page
 * field alone. The shared collection keeps xUnit from running these tests in parallel with the
 * other online ones.
 */
namespace Moltrane.Game.Tests.Online;

[Collection("online")]
public sealed class BoardsTests
{
    /// <summary>
    /// Builds a JSON array of n users in falling score order: user i is p{i} with 2000 - i points,
    /// i wins and i + 1 losses. Users(4, meAt: 1) thus marks p1, with 1999 points, 1 win and 2
    /// losses. Wins are text and losses numbers, so the reader must accept both. The default of -1
    /// marks nobody.
    /// </summary>
    private static string Users(int n, int meAt = -1) =>
        "[" + string.Join(",", Enumerable.Range(0, n).Select(i =>
            $$"""{"username":"p{{i}}","score":{{2000 - i}},"win":"{{i}}","loss":{{i + 1}},"is_me":{{(i == meAt ? 1 : 0)}}}""")) + "]";

    /// <summary>
    /// Ten ranks share a page, so the page is the rank divided by ten and rounded up: 10 gives 1,
    /// 11 gives 2 and 25 gives 3. Rank 0 asks for page 0.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(10, "1")]
    [InlineData(11, "2")]
    [InlineData(25, "3")]
    [InlineData(0, "0")]
    public void FullBoard_OpensOnThePageOfTheRank(int rank, string page)
    {
        using var w = new OnlineWorld();
        w.Registered();
        w.Api.myCurrentlyRank = rank;
        w.Main.leaderBoardFullMenuIn();
        Assert.True(w.Main.leaderBoardFullFlag);
        // The closing ampersand keeps page=1 from also matching page=10.
        Assert.Contains($"&page={page}&", Assert.Single(w.Sent("getBoard")).Url, StringComparison.Ordinal);
    }

    [Fact]
    public void Paging_SendsNothingPastEitherEnd()
    {
        using var w = new OnlineWorld();
        w.Registered();
        w.Api.lastPage = 3;
        w.Api.currentPage = 3;
        w.Api.LeaderBoardFullStartNext();
        Assert.Empty(w.Web.Requests);
        Assert.Equal(3, w.Api.currentPage);

        // Three steps back from page 3: the first two go to pages 2 and 1, and the third stops at
        // 1 without sending, which leaves two requests.
        w.Api.LeaderBoardFullStartPrev();
        Assert.Equal(2, w.Api.currentPage);
        w.Api.LeaderBoardFullStartPrev();
        w.Api.LeaderBoardFullStartPrev();
        Assert.Equal(1, w.Api.currentPage);
        Assert.Equal(2, w.Sent("getBoard").Count());
    }

    [Fact]
    public void PageOfFour_ShowsFourRows_AndThePlayersRowIsGreen()
    {
        using var w = new OnlineWorld();
        w.Registered();
        // Rank 32 opens page 4, whose first row is (4 - 1) * 10 + 1 = 31. The player is the second
        // user in the reply and so gets 32.
        w.Api.myCurrentlyRank = 32;
        w.Api.LeaderBoardFullStart();
        w.Frames(1);
        w.Answer("getBoard", $$"""{"status":1,"page_count":4,"users":{{Users(4, meAt: 1)}}}""");
        w.Frames(2);
        Assert.Equal("PAGE [FBC000FF]4.[-]", w.Text("LPage"));
        // All ten rows are checked in every column, so the six without a user must be hidden and
        // not merely blank.
        for (var row = 0; row < 10; row++)
            foreach (var column in Moltrane.Game.Online.ApiClass_.FullBoardColumns)
                Assert.Equal(row < 4, w.Active(column + row));
        Assert.Equal("[ffffff]31.[-]", w.Text("Lobjs0"));
        Assert.Equal("p0", w.Text("LNobjs0"));
        Assert.Equal("[00ff00]32.[-]", w.Text("Lobjs1"));
        Assert.Equal("[00ff00]p1[-]", w.Text("LNobjs1"));
        Assert.Equal("[00ff00]1999[-]", w.Text("LSobjs1"));
        Assert.Equal("[00ff00]1[-]", w.Text("LWobjs1"));
        Assert.Equal("[00ff00]2[-]", w.Text("LLobjs1"));
    }

    [Fact]
    public void PlayerInfo_FillsTheCard_AndAskForTheSeason_WhichShowsDaysPlusOne()
    {
        using var w = new OnlineWorld();
        w.Registered();
        w.Api.updateLastInfoStatus();
        w.Frames(1);
        // Losses and score come as text, wins and position as numbers, so both JSON forms have to
        // be read.
        w.Answer("getMyInfo", """{"status":1,"user_status":0,"win":3,"loss":"2","score":"1075","position":11}""");
        w.Frames(2);
        Assert.Equal("tester_1", w.Text("myNick"));
        Assert.Equal("WIN: [ffcc00]3[-]", w.Text("myWinCount"));
        Assert.Equal("POINT: [ffcc00]1075[-]", w.Text("myinfoPoint"));
        Assert.Equal("1075", w.Prefs.GetString("myCurrentMultiplayerScore"));
        Assert.Equal(1075, w.Api.myCurrentlyScore);
        Assert.Equal(11, w.Api.myCurrentlyRank);
        w.Answer("getSeasonInfo", """{"status":1,"season":12,"days_left":0}""");
        w.Frames(2);
        Assert.Equal("SEASON [ffcc00]12[-]", w.Text("whichSeason"));
        Assert.Equal("[ffcc00]1[-]", w.Text("howManyDaysLeft"));
    }

    [Fact]
    public void FormerLeaver_IsPenalised_AndTheCardRefreshedAfterwards()
    {
        using var w = new OnlineWorld();
        w.Registered();
        w.Api.updateLastInfoStatus();
        w.Frames(1);
        // With user_status 1 the card shows 0 points although the reply says 1000, and a penalty
        // request goes out.
        w.Answer("getMyInfo", """{"status":1,"user_status":1,"win":0,"loss":1,"score":1000,"position":5}""");
        w.Frames(2);
        Assert.Equal("POINT: [ffcc00]0[-]", w.Text("myinfoPoint"));
        Assert.Single(w.Sent("getSeasonInfo"));
        w.Answer("penalty", """{"status":1}""");
        w.Frames(3);
        // The answer to the penalty starts a second round of player info and board requests. That
        // round's reply has user_status 0, so its points are shown, and the season is not asked
        // for again.
        Assert.Equal(2, w.Sent("getMyInfo").Count());
        Assert.Equal(2, w.Sent("getBoard").Count());
        w.Answer("getMyInfo", """{"status":1,"user_status":0,"win":0,"loss":1,"score":975,"position":9}""");
        w.Frames(2);
        Assert.Equal("POINT: [ffcc00]975[-]", w.Text("myinfoPoint"));
        Assert.Single(w.Sent("getSeasonInfo"));
    }

    [Fact]
    public void ShortBoard_OfFewerThanSevenUsers_BlanksTheRest_AndKeepsThePageCount()
    {
        using var w = new OnlineWorld();
        w.Registered();
        // Set apart from the reply's page_count of 1, so the last check would notice if the short
        // board overwrote the full board's page count.
        w.Api.lastPage = 9;
        w.Api.updateLastInfoStatus();
        w.Frames(1);
        w.Answer("getBoard", $$"""{"status":1,"page_count":1,"users":{{Users(3)}}}""");
        w.Frames(2);
        Assert.Equal("p2", w.Text("nick_2"));
        Assert.Equal("", w.Text("nick_3"));
        Assert.Equal(9, w.Api.lastPage);
    }

    [Fact]
    public void RoomCount_ShowsTheNumberOnline()
    {
        using var w = new OnlineWorld();
        w.Registered();
        w.Main.openRoomsButtonIn();
        Assert.True(w.Main.joinRoomFlag);
        Assert.Equal(3, w.Sent("getOnlineCount").Count());
        w.Frames(1);
        // ToList takes a copy first, since answering a request may change the pending collection
        // during the loop. Room 2 gets its count as text and the others as a number.
        foreach (var r in w.Web.Pending.ToList())
            r.Respond(r.Url.Contains("room_id=2", StringComparison.Ordinal) ? """{"status":1,"online_count":"12"}""" : """{"status":1,"online_count":3}""");
        w.Frames(2);
        Assert.Equal("12 Online", w.Text("ONLINECOUNT_2"));
        Assert.Equal(12, w.Api.ONLINECOUNT_2int);
        Assert.Equal(3, w.Api.ONLINECOUNT_1int);
    }
}
