/*
 * Follows a match from choosing an opponent, through starting and reporting the game, to the
 * points, wins and losses that result. A game must be started before it can be reported, and it
 * then ends either through a report or through a penalty for leaving. Tests read the outcome back
 * through the player's info, and some also through the server's audit, which checks the books
 * behind the scores. Time comes from the test server's clock, so the leaver tests move it forward
 * instead of waiting.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Moltrane.Server.Protocol;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

public abstract partial class ServerSuite
{
    /// <summary>
    /// Each opponent is a JSON array of three strings in the order id, name, points. The position
    /// gives the meaning, and a bare number in place of a string would throw here.
    /// </summary>
    private static (long Id, string Name, int Points)[] Opponents(JsonObject reply) =>
        reply["users"]!.AsArray().Select(e => e!.AsArray()).Select(a => (
            long.Parse(a[0]!.GetValue<string>(), CultureInfo.InvariantCulture),
            a[1]!.GetValue<string>(),
            int.Parse(a[2]!.GetValue<string>(), CultureInfo.InvariantCulture))).ToArray();

    [SkippableFact]
    public async Task GetUsers2_OffersOthersWithinTheScoreLimit()
    {
        await using var server = await StartAsync(o => o.BotCount = 80);
        var me = await server.RegisterAsync("Seeker");
        var reply = await server.CallAsync(ApiCommands.GetUsers2, ("user_id", me.UserIdText), ("score_limit", "200"), ("hash", me.LoginHash));
        TestServer.AssertOk(reply);
        var users = Opponents(reply);
        Assert.InRange(users.Length, GameStoreLimits.MinimumOpponents, 50);
        Assert.DoesNotContain(users, u => u.Id == me.UserId);
        Assert.Equal(users.Length, users.Select(u => u.Id).Distinct().Count());
        // A new player has 1000 points, so a limit of 200 admits 800 to 1200 with both ends
        // included.
        var within = users.Count(u => Math.Abs(u.Points - 1000) <= 200);
        // Two outcomes are valid: everyone is inside the limit, or those inside were too few to
        // reach the minimum. A list of 30 with 29 inside therefore passes just when 29 is below
        // the minimum.
        Assert.True(within == users.Length || within < GameStoreLimits.MinimumOpponents, "only a short list is filled up from outside the limit");
    }

    [SkippableFact]
    public async Task GetUsers2_WithNobodyNear_FillsUpWithTheNearestSoTheRoomNeverStalls()
    {
        await using var server = await StartAsync(o => o.BotCount = 30);
        var me = await server.RegisterAsync("Lonely");
        // A limit of 0 admits opponents with exactly the player's own points, which forces the
        // filling up. The list must then stop at the minimum and not run on to 50.
        var users = Opponents(await server.CallAsync(ApiCommands.GetUsers2, ("user_id", me.UserIdText), ("score_limit", "0"), ("hash", me.LoginHash)));
        Assert.Equal(GameStoreLimits.MinimumOpponents, users.Length);
        Assert.DoesNotContain(users, u => u.Id == me.UserId);
    }

    [SkippableFact]
    public async Task GetUsers_FiftyRandomOthers_KnownByTheHashAlone()
    {
        // More bots than the 50 picks, so a full list without repeats is possible on each draw.
        await using var server = await StartAsync(o => o.BotCount = 70);
        var me = await server.RegisterAsync("Random");
        for (var i = 0; i < 20; i++) // the picks are random: every draw must give a full list
        {
            // No user_id is sent. The server has to find the caller from the hash, and the check
            // below that the caller is not in the list depends on that.
            var users = Opponents(await server.CallAsync(ApiCommands.GetUsers, ("hash", me.LoginHash)));
            Assert.Equal(50, users.Length);
            Assert.Equal(50, users.Select(u => u.Id).Distinct().Count());
            Assert.DoesNotContain(users, u => u.Id == me.UserId);
        }
        // A device that has only opened the game may ask too; an unknown hash may not.
        TestServer.AssertOk(await server.CallAsync(ApiCommands.GetUsers, ("hash", me.PhoneHash)));
        // The hash is correct for its phone id, but no device with that id has opened the game on
        // this server.
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.GetUsers, ("hash", RequestHash.Derive("555555"))), ReplyCodes.BadHash);
    }

    [SkippableFact]
    public async Task StartGame_AgainstNobodyOrOneself_IsRefused()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Starter");
        var before = await SnapshotAsync(server);
        // Nobody has this id, which gives UnknownUser. Playing oneself names a user who does
        // exist, so that is BadParameter instead.
        TestServer.AssertRefused(await server.StartGameAsync(me, 987654), ReplyCodes.UnknownUser);
        TestServer.AssertRefused(await server.StartGameAsync(me, me.UserId), ReplyCodes.BadParameter);
        Assert.Equal(before, await SnapshotAsync(server));
    }

    [SkippableFact]
    public async Task GameData_AWin_MovesBothPlayersByTwentyFive()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Winner");
        var other = await server.RegisterAsync("Loser");
        TestServer.AssertOk(await server.StartGameAsync(me, other.UserId));
        // The scores are given as the reporter's first, then the opponent's. This 3-1 win takes
        // the reporter from 1000 to 1025 and the opponent from 1000 to 975.
        TestServer.AssertOk(await server.GameDataAsync(me, other.UserId, 3, 1));
        var mine = await server.MyInfoAsync(me);
        var theirs = await server.MyInfoAsync(other);
        Assert.Equal((1025, "1", "0"), (TestServer.Score(mine), mine["win"]!.GetValue<string>(), mine["loss"]!.GetValue<string>()));
        Assert.Equal((975, "0", "1"), (TestServer.Score(theirs), theirs["win"]!.GetValue<string>(), theirs["loss"]!.GetValue<string>()));
        // A lower position is a better rank, so the winner's number must be the smaller one.
        Assert.True(mine["position"]!.GetValue<int>() < theirs["position"]!.GetValue<int>());
    }

    [SkippableFact]
    public async Task GameData_RetriedOrConcurrent_IsCountedOnce()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Retrier");
        var bot = 5L;
        TestServer.AssertOk(await server.StartGameAsync(me, bot));
        // Sixteen identical reports of a 0-5 defeat race each other, and one more follows when
        // they are done. Counted once the score is 1000 - 25 = 975, while a second count would
        // make it 950.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => server.GameDataAsync(me, bot, 0, 5)));
        Assert.All(replies, TestServer.AssertOk); // a retry is answered like the first report
        TestServer.AssertOk(await server.GameDataAsync(me, bot, 0, 5));
        Assert.Equal(975, TestServer.Score(await server.MyInfoAsync(me)));
        var report = await server.Server.AuditAsync();
        // The score alone could hide a duplicate, so the audit must also show one recorded game
        // with two ledger rows.
        Assert.Equal(1, report.RecordedGames);
        Assert.Equal(2, report.LedgerRows);

        // The same game reported with another score is refused and changes nothing.
        TestServer.AssertRefused(await server.GameDataAsync(me, bot, 3, 0), ReplyCodes.AlreadyReported);
        Assert.Equal(975, TestServer.Score(await server.MyInfoAsync(me)));
    }

    [SkippableFact]
    public async Task GameData_WithoutAStartedGame_IsRefused()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Unstarted");
        var before = await SnapshotAsync(server);
        // The player never started a game against bot 3, so there is nothing for this winning
        // report to close.
        TestServer.AssertRefused(await server.GameDataAsync(me, 3, 3, 0), ReplyCodes.NoStartedGame);
        Assert.Equal(before, await SnapshotAsync(server));
    }

    /// <summary>
    /// A draw and a score of 1000 have the right form but are not accepted results, hence BadScore.
    /// The remaining cases do not read as two non-negative whole numbers and give BadParameter.
    /// </summary>
    [SkippableTheory]
    [InlineData("3,3", ReplyCodes.BadScore)]
    [InlineData("1000,2", ReplyCodes.BadScore)]
    [InlineData("3", ReplyCodes.BadParameter)]
    [InlineData("3,-1", ReplyCodes.BadParameter)]
    [InlineData("a,b", ReplyCodes.BadParameter)]
    [InlineData("3,1,2", ReplyCodes.BadParameter)]
    public async Task GameData_MalformedBaskets_AreRefusedAndTheGameStaysOpen(string baskets, string code)
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Scorer");
        TestServer.AssertOk(await server.StartGameAsync(me, 2));
        var before = await SnapshotAsync(server);
        // Built by hand because the helper takes the two scores as separate arguments and could
        // not send malformed text.
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.GameData, ("user_ids", $"{me.UserId},2"), ("baskets", baskets), ("phone_id", me.PhoneId), ("hash", me.LoginHash)), code);
        Assert.Equal(before, await SnapshotAsync(server));
        // The refusal must not use up the started game, so a proper 3-2 report for it still
        // succeeds.
        TestServer.AssertOk(await server.GameDataAsync(me, 2, 3, 2));
    }

    [SkippableFact]
    public async Task GameData_PointsNeverGoBelowZero()
    {
        // With 10 points a defeat would lead to 10 - 25 = -15, which is held at 0, while the
        // winner still gets the full 25 and reaches 35. The two held 20 points before and 35
        // after, so the audit has to allow for the loss that was cut short.
        await using var server = await StartAsync(o => o.StartingPoints = 10);
        var me = await server.RegisterAsync("Poor");
        var other = await server.RegisterAsync("AlsoPoor");
        TestServer.AssertOk(await server.StartGameAsync(me, other.UserId));
        TestServer.AssertOk(await server.GameDataAsync(me, other.UserId, 1, 3));
        Assert.Equal(0, TestServer.Score(await server.MyInfoAsync(me)));
        Assert.Equal(35, TestServer.Score(await server.MyInfoAsync(other)));
        Assert.True((await server.Server.AuditAsync()).Balanced);
    }

    [SkippableFact]
    public async Task Leaver_IsFlaggedAfterTenMinutes_AndPenalisedOnce()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Leaver");
        TestServer.AssertOk(await server.StartGameAsync(me, 7));
        TestServer.AssertRefused(await server.PenaltyAsync(me), ReplyCodes.NoPenaltyDue); // nothing due yet
        server.Clock.Advance(TimeSpan.FromMinutes(9));
        Assert.Equal(0, (await server.MyInfoAsync(me))["user_status"]!.GetValue<int>());
        // Brings the clock to exactly ten minutes after the start. The flag is off at nine and on
        // at ten, so the limit itself counts as late.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(1, (await server.MyInfoAsync(me))["user_status"]!.GetValue<int>());

        // Eight claims race for one abandoned game and a single one may succeed. The player then
        // stands at 975 with one loss and a cleared flag.
        var penalties = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.PenaltyAsync(me)));
        Assert.Single(penalties, r => r["status"]!.GetValue<int>() == 1);
        var info = await server.MyInfoAsync(me);
        Assert.Equal((0, 975, "1"), (info["user_status"]!.GetValue<int>(), TestServer.Score(info), info["loss"]!.GetValue<string>()));
        TestServer.AssertRefused(await server.PenaltyAsync(me), ReplyCodes.NoPenaltyDue);
        // The abandoned game can no longer be reported.
        TestServer.AssertRefused(await server.GameDataAsync(me, 7, 3, 0), ReplyCodes.GameClosed);
        var report = await server.Server.AuditAsync();
        Assert.True(report.Balanced, string.Join("\n", report.Problems));
        Assert.Equal((1, 1), (report.PenalisedGames, report.PenaltyRows));
    }

    [SkippableFact]
    public async Task Leaver_ALateButHonestResult_StillCountsAndClearsTheFlag()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("SlowOne");
        TestServer.AssertOk(await server.StartGameAsync(me, 4));
        // Past the ten minutes, but no penalty has been claimed, so the game is still open to a
        // report. Once a penalty has been taken, the same report is refused with GameClosed.
        server.Clock.Advance(TimeSpan.FromMinutes(12));
        TestServer.AssertOk(await server.GameDataAsync(me, 4, 3, 2));
        var info = await server.MyInfoAsync(me);
        Assert.Equal((0, 1025), (info["user_status"]!.GetValue<int>(), TestServer.Score(info)));
    }
}

/// <summary>Figures of the opponent lists that the tests check against.</summary>
internal static class GameStoreLimits
{
    /// <summary>
    /// Takes its value from the server's own constant, so the tests follow when that minimum
    /// changes.
    /// </summary>
    public const int MinimumOpponents = Data.GameStore.MinimumOpponents;
}
