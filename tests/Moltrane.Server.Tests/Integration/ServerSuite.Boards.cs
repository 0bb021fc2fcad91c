/*
 * Checks the read side of the game API: the leaderboard and its paging, a player's own info, the
 * season and the number of players online. Each test starts a server with the options it needs,
 * registers players and compares the JSON fields of the replies. BotCount matters in many of them,
 * because bots are listed beside real players and so decide page counts, ranks and online numbers.
 * Numbers such as score, win, loss and season arrive as JSON strings, while status, page_count and
 * position are JSON numbers, and the GetValue type must match.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Moltrane.Server.Protocol;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

public abstract partial class ServerSuite
{
    /// <summary>
    /// Takes the page as text so that tests can also send values that are not valid numbers.
    /// </summary>
    private static Task<JsonObject> BoardAsync(TestServer server, Player p, string page) =>
        server.CallAsync(ApiCommands.GetBoard, ("user_id", p.UserIdText), ("page", page), ("hash", p.LoginHash));

    /// <summary>
    /// With 24 users the pages hold 10, 10 and 4 rows, so a partly filled last page is covered as
    /// well.
    /// </summary>
    [SkippableFact]
    public async Task GetBoard_PagesOfTenInRankOrder_MarkTheCaller()
    {
        await using var server = await StartAsync(o => o.BotCount = 23);
        var me = await server.RegisterAsync("Me");
        var first = await BoardAsync(server, me, "1");
        TestServer.AssertOk(first);
        Assert.Equal(3, first["page_count"]!.GetValue<int>()); // 23 bots + me = 24 users
        var all = new List<JsonNode>();
        // Reads the whole board page by page. A user repeated or skipped at a page border would
        // show in the total or in the search for the caller's row.
        for (var page = 1; page <= 3; page++)
            all.AddRange((await BoardAsync(server, me, page.ToString(CultureInfo.InvariantCulture)))["users"]!.AsArray().Select(n => n!));
        Assert.Equal(24, all.Count);
        Assert.Equal(10, first["users"]!.AsArray().Count);
        var scores = all.Select(u => int.Parse(u["score"]!.GetValue<string>(), CultureInfo.InvariantCulture)).ToArray();
        // Only the scores are compared with their sorted copy, so the order among equal scores is
        // left open here.
        Assert.Equal(scores.OrderDescending(), scores);
        // Assert.Single fails on no match and on several, so exactly one row in the whole board
        // may be marked as the caller.
        var mine = Assert.Single(all, u => u["is_me"]!.GetValue<int>() == 1);
        Assert.Equal("Me", mine["username"]!.GetValue<string>());
        Assert.Equal("1000", mine["score"]!.GetValue<string>());
        Assert.Equal("0", mine["win"]!.GetValue<string>());
        Assert.Equal("0", mine["loss"]!.GetValue<string>());

        // The rank getMyInfo reports is the caller's place in these pages.
        var position = (await server.MyInfoAsync(me))["position"]!.GetValue<int>();
        // position counts from 1 and the list from 0.
        Assert.Equal(1, all[position - 1]["is_me"]!.GetValue<int>());
    }

    /// <summary>
    /// 29 bots and the player make 30 users, exactly three full pages, so page_count must be 3 and
    /// page 4 is the first empty one. The last value does not fit a 32-bit integer, yet it must be
    /// answered like any page past the end.
    /// </summary>
    [SkippableTheory]
    [InlineData("0", 10)] // rank 0 before any info makes the client ask for page 0: show page 1
    [InlineData("4", 0)]
    [InlineData("999999999999", 0)]
    public async Task GetBoard_PagesOutsideTheBoard_AnswerWithoutFailing(string page, int expectedRows)
    {
        await using var server = await StartAsync(o => o.BotCount = 29);
        var me = await server.RegisterAsync("Pager");
        var reply = await BoardAsync(server, me, page);
        TestServer.AssertOk(reply);
        Assert.Equal(expectedRows, reply["users"]!.AsArray().Count);
        Assert.Equal(3, reply["page_count"]!.GetValue<int>());
    }

    /// <summary>
    /// Unlike page 0 or a page past the end, a value that is not a plain non-negative whole number
    /// is an error.
    /// </summary>
    [SkippableTheory]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("one")]
    [InlineData("")]
    public async Task GetBoard_MalformedPage_IsRefused(string page)
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("BadPage");
        var reply = await BoardAsync(server, me, page);
        Assert.Equal(0, reply["status"]!.GetValue<int>());
        // Either code will do, because an empty page can be seen as malformed or as missing.
        Assert.Contains(reply["code"]!.GetValue<string>(), new[] { ReplyCodes.BadParameter, ReplyCodes.MissingParameter });
    }

    /// <summary>
    /// 1500 differs from the default of 1000 seen in other tests, which proves that the option is
    /// used.
    /// </summary>
    [SkippableFact]
    public async Task GetMyInfo_NewPlayer_StartsWithTheStartingPointsInGoodStanding()
    {
        await using var server = await StartAsync(o => o.StartingPoints = 1500);
        var me = await server.RegisterAsync("Newbie");
        var info = await server.MyInfoAsync(me);
        TestServer.AssertOk(info);
        Assert.Equal(0, info["user_status"]!.GetValue<int>());
        Assert.Equal("0", info["win"]!.GetValue<string>());
        Assert.Equal("0", info["loss"]!.GetValue<string>());
        Assert.Equal(1500, TestServer.Score(info));
        // The rank depends on the bots' scores, so only its bounds are fixed: first, or last
        // behind all the bots.
        Assert.InRange(info["position"]!.GetValue<int>(), 1, server.Options.BotCount + 1);
    }

    /// <summary>
    /// A request must match in user id, hash and phone id. The snapshot covers all the refused
    /// calls together, including a StartGame that would otherwise open a game.
    /// </summary>
    [SkippableFact]
    public async Task PlayerCommands_OfAnotherUserOrWithAnotherPhone_AreRefused()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Owner");
        var other = await server.RegisterAsync("Other");
        var before = await SnapshotAsync(server);
        // Someone else's id with my hash, my id with another phone id, a bot's id.
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.GetMyInfo, ("user_id", other.UserIdText), ("phone_id", other.PhoneId), ("hash", me.LoginHash)), ReplyCodes.BadHash);
        // The hash fits the user here, so only the phone id is wrong, and the answer is
        // UnknownUser instead of BadHash.
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.GetMyInfo, ("user_id", me.UserIdText), ("phone_id", other.PhoneId), ("hash", me.LoginHash)), ReplyCodes.UnknownUser);
        // User id 1 belongs to a bot. It is answered as unknown, just like the unregistered id
        // used with GetBoard below.
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.GetSeasonInfo, ("user_id", "1"), ("phone_id", me.PhoneId), ("hash", me.LoginHash)), ReplyCodes.UnknownUser);
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.StartGame, ("user_id", other.UserIdText), ("other_user", "1"), ("phone_id", other.PhoneId), ("hash", me.LoginHash)), ReplyCodes.BadHash);
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.GetBoard, ("user_id", "424242"), ("page", "1"), ("hash", me.LoginHash)), ReplyCodes.UnknownUser);
        Assert.Equal(before, await SnapshotAsync(server));
    }

    /// <summary>
    /// The season is the number of whole 30-day spans since the start, plus one, and days_left runs
    /// from 29 down to 0 within it. Day 75 is two full seasons plus 15 days: season 3 with 29 - 15
    /// = 14 left. A time before the start is reported as the first day of season 1.
    /// </summary>
    [SkippableTheory]
    [InlineData(0.0, "1", 29)]
    [InlineData(0.99, "1", 29)]
    [InlineData(29.5, "1", 0)]
    [InlineData(30.0, "2", 29)]
    [InlineData(75.0, "3", 14)]
    [InlineData(-3.0, "1", 29)]
    public async Task GetSeasonInfo_ThirtyDaySeasonsFromTheConfiguredStart(double daysAfterStart, string season, int daysLeft)
    {
        var start = new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        await using var server = await StartAsync(o => o.SeasonStart = start);
        var me = await server.RegisterAsync("Seasoned");
        // The offset may be a fraction: 29.5 days lands at noon on the last day of the season,
        // where days_left is already 0.
        server.Clock.Set(new DateTimeOffset(start).AddDays(daysAfterStart));
        var reply = await server.CallAsync(ApiCommands.GetSeasonInfo, ("user_id", me.UserIdText), ("phone_id", me.PhoneId), ("hash", me.LoginHash));
        TestServer.AssertOk(reply);
        Assert.Equal(season, reply["season"]!.GetValue<string>());
        Assert.Equal(daysLeft, reply["days_left"]!.GetValue<int>());
    }

    /// <summary>
    /// Asking for the count also puts the asking phone in the room, and a device does not count
    /// itself. That is why the three calls for room 1 give 0, 1 and 2. With no bots the numbers are
    /// exact.
    /// </summary>
    [SkippableFact]
    public async Task GetOnlineCount_CountsOtherDevicesInTheRoomForAnHourPlusBots()
    {
        await using var server = await StartAsync(o => o.BotCount = 0);
        var a = await server.RegisterAsync("RoomA");
        var b = await server.RegisterAsync("RoomB");
        var c = await server.RegisterAsync("RoomC");
        // Either of a player's two hashes is accepted; phoneHash picks the one derived from the
        // phone id.
        Task<JsonObject> Count(Player p, string room, bool phoneHash = false) => server.CallAsync(ApiCommands.GetOnlineCount,
            ("room_id", room), ("phone_id", p.PhoneId), ("hash", phoneHash ? p.PhoneHash : p.LoginHash));

        Assert.Equal(0, (await Count(a, "1"))["online_count"]!.GetValue<int>());
        Assert.Equal(1, (await Count(b, "1", phoneHash: true))["online_count"]!.GetValue<int>());
        Assert.Equal(2, (await Count(c, "1"))["online_count"]!.GetValue<int>());
        Assert.Equal(0, (await Count(c, "2"))["online_count"]!.GetValue<int>()); // rooms are counted apart
        // An hour is over, so B and C no longer count for A.
        server.Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(0, (await Count(a, "1"))["online_count"]!.GetValue<int>());

        // There is no room 4, so this is a bad parameter and not an empty room.
        TestServer.AssertRefused(await Count(a, "4"), ReplyCodes.BadParameter);
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.GetOnlineCount, ("room_id", "1"), ("phone_id", a.PhoneId), ("hash", b.LoginHash)), ReplyCodes.BadHash);
    }

    /// <summary>
    /// Only one device asks and it does not count itself, so the numbers come from the bots. Each
    /// room must show at least 1 and never more than the 60 that exist.
    /// </summary>
    [SkippableFact]
    public async Task GetOnlineCount_WithBots_NeverExceedsTheOpponentsOnOffer()
    {
        await using var server = await StartAsync(o => o.BotCount = 60);
        var me = await server.RegisterAsync("Lobby");
        for (var room = 1; room <= 3; room++)
        {
            var reply = await server.CallAsync(ApiCommands.GetOnlineCount, ("room_id", room.ToString(CultureInfo.InvariantCulture)), ("phone_id", me.PhoneId), ("hash", me.LoginHash));
            TestServer.AssertOk(reply);
            Assert.InRange(reply["online_count"]!.GetValue<int>(), 1, 60);
        }
    }
}
