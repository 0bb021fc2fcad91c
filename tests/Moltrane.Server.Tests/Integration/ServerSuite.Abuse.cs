/*
 * Plays well-formed but greedy request sequences against a running server and checks where it
 * starts to refuse. Each test starts its own server through StartAsync, usually with one limit
 * lowered so that a handful of calls reaches it. Time passes only as the tests move server.Clock,
 * so windows of an hour or a day expire without waiting. Where a refusal must leave no trace,
 * SnapshotAsync is compared before and after it. Scores are the other evidence: a player starts at
 * 1000 and a win or loss moves 25 points, so a wrongly counted result shows in the total.
 */
using System.Net;
using System.Text.Json.Nodes;
using Moltrane.Server.Protocol;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

/// <summary>Abuse that stays within the protocol: what the server refuses, and what it still takes.</summary>
public abstract partial class ServerSuite
{
    /// <summary>
    /// Three starts against opponent 5 must share one open game. One result then closes it, leaving
    /// 1 recorded and 0 open; if each start had opened a game, two would stay open and later count
    /// as abandoned.
    /// </summary>
    [SkippableFact]
    public async Task StartGame_RetriedAgainstTheSameOpponent_ReusesTheOpenGame_SoNoLeaverPenaltyFollows()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Retried");
        for (var i = 0; i < 3; i++)
            TestServer.AssertOk(await server.StartGameAsync(me, 5)); // the answers were lost, the client asked again
        TestServer.AssertOk(await server.GameDataAsync(me, 5, 3, 1));
        // Eleven minutes is past the leaver timeout, so a leftover duplicate would be due for a
        // penalty by the time user_status is read.
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Equal(0, (await server.MyInfoAsync(me))["user_status"]!.GetValue<int>());
        var report = await server.Server.AuditAsync();
        Assert.Equal((1, 0), (report.RecordedGames, report.OpenGames));

        // A game left open past the leaver timeout is not given back: the next start is a new game.
        TestServer.AssertOk(await server.StartGameAsync(me, 5));
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        TestServer.AssertOk(await server.StartGameAsync(me, 5));
        // The expired game still counts as open beside the new one, hence 2; handing the old one
        // back would give 1.
        Assert.Equal(2, (await server.Server.AuditAsync()).OpenGames);
    }

    /// <summary>
    /// The minimum duration applies to wins only. The score traces it: 1000 - 25 for the 0:5 loss
    /// gives 975, and the later win brings it back to 1000.
    /// </summary>
    [SkippableFact]
    public async Task GameData_AWinSoonerThanAMatchCanLast_IsRefused_ButALossIsAlwaysTaken()
    {
        await using var server = await StartAsync(o => o.ShortestWin = TimeSpan.FromSeconds(10));
        var me = await server.RegisterAsync("Quick");
        TestServer.AssertOk(await server.StartGameAsync(me, 4));
        server.Clock.Advance(TimeSpan.FromSeconds(3));
        // Taken after the start and the clock move, so the refused result is the only thing
        // between the two snapshots.
        var before = await SnapshotAsync(server);
        TestServer.AssertRefused(await server.GameDataAsync(me, 4, 3, 0), ReplyCodes.TooSoon);
        Assert.Equal(before, await SnapshotAsync(server));
        // No new start precedes this report: the refused win must have left the game open, or the
        // loss would have nothing to close.
        TestServer.AssertOk(await server.GameDataAsync(me, 4, 0, 5)); // the leaver's 0:5, at once
        Assert.Equal(975, TestServer.Score(await server.MyInfoAsync(me)));

        TestServer.AssertOk(await server.StartGameAsync(me, 6));
        // Exactly ShortestWin, not a moment more, so the limit itself must count as long enough.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        TestServer.AssertOk(await server.GameDataAsync(me, 6, 3, 2));
        Assert.Equal(1000, TestServer.Score(await server.MyInfoAsync(me)));
    }

    /// <summary>
    /// The final 1100 is 1000 plus four wins of 25: three before the cap and one after the hour.
    /// Counting the refused result or the retry as a further win would give 1125.
    /// </summary>
    [SkippableFact]
    public async Task GameData_OverTheHourlyCap_IsRefusedUntilTheHourHasPassed()
    {
        await using var server = await StartAsync(o => o.MaxResultsPerHour = 3);
        var me = await server.RegisterAsync("Grinder");
        // A different opponent each time makes these three separate games, which fills the cap
        // exactly.
        for (var bot = 1; bot <= 3; bot++)
        {
            TestServer.AssertOk(await server.StartGameAsync(me, bot));
            TestServer.AssertOk(await server.GameDataAsync(me, bot, 3, 0));
        }
        TestServer.AssertOk(await server.StartGameAsync(me, 4));
        TestServer.AssertRefused(await server.GameDataAsync(me, 4, 3, 0), ReplyCodes.TooManyResults);
        TestServer.AssertOk(await server.GameDataAsync(me, 3, 3, 0)); // a retry of a recorded result is still answered
        server.Clock.Advance(TimeSpan.FromMinutes(61));
        // The game started before the refusal is past the leaver timeout by now, so this start
        // opens a new one for the result to close.
        TestServer.AssertOk(await server.StartGameAsync(me, 4));
        TestServer.AssertOk(await server.GameDataAsync(me, 4, 3, 0));
        Assert.Equal(1100, TestServer.Score(await server.MyInfoAsync(me)));
    }

    /// <summary>
    /// The cap limits what the victim loses, not what the attackers gain. Three wins would cost 75
    /// points, but with a cap of 50 the victim drops 25, 25 and 0 to 950, while each attacker still
    /// ends at 1025.
    /// </summary>
    [SkippableFact]
    public async Task GameData_WinsAgainstOneListedPlayer_TakeAtMostTheDailyCapFromThem()
    {
        await using var server = await StartAsync(o => o.MaxOpponentLossPerDay = 50);
        var victim = await server.RegisterAsync("Listed");
        // The start has to come first, since the result is reported for an open game against the
        // same opponent.
        async Task BeatAsync(Player attacker)
        {
            TestServer.AssertOk(await server.StartGameAsync(attacker, victim.UserId));
            TestServer.AssertOk(await server.GameDataAsync(attacker, victim.UserId, 3, 0));
        }
        // Separate accounts show that the cap adds up over the victim's opponents instead of being
        // kept for each pair.
        var attackers = new List<Player>();
        for (var i = 0; i < 3; i++)
            attackers.Add(await server.RegisterAsync("Attacker" + i));
        foreach (var attacker in attackers)
            await BeatAsync(attacker);
        var info = await server.MyInfoAsync(victim);
        // All three losses are counted even though the third took no points.
        Assert.Equal((950, "3"), (TestServer.Score(info), info["loss"]!.GetValue<string>()));
        foreach (var attacker in attackers)
            Assert.Equal(1025, TestServer.Score(await server.MyInfoAsync(attacker)));
        // The victim's own results and penalties are theirs: the cap is on what others report.
        TestServer.AssertOk(await server.StartGameAsync(victim, 8));
        TestServer.AssertOk(await server.GameDataAsync(victim, 8, 1, 3));
        Assert.Equal(925, TestServer.Score(await server.MyInfoAsync(victim)));
        // Moves the earlier losses out of the 24-hour window, so the next defeat costs the full 25
        // again: 925 to 900.
        server.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromMinutes(1));
        await BeatAsync(attackers[0]);
        Assert.Equal(900, TestServer.Score(await server.MyInfoAsync(victim)));
        // The audit must accept the capped win too, where the attacker gained 25 and the victim
        // lost nothing.
        Assert.True((await server.Server.AuditAsync()).Balanced);
    }

    /// <summary>
    /// The limit belongs to the device: all names are sent with the hash derived from one phone id,
    /// and the fourth is refused until a day has passed.
    /// </summary>
    [SkippableFact]
    public async Task SaveName_OneDeviceRegistersAtMostThreeNamesADay()
    {
        await using var server = await StartAsync();
        var phone = TestServer.NewPhoneId();
        var hash = RequestHash.Derive(phone);
        // OpenGame sends the phone id and its hash together. SaveName below sends the hash alone,
        // so this call has to come first.
        TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", phone), ("hash", hash)));
        for (var i = 0; i < 3; i++)
            TestServer.AssertOk(await server.CallAsync(ApiCommands.SaveName, ("username", "Again" + i), ("hash", hash)));
        var before = await SnapshotAsync(server);
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.SaveName, ("username", "Again3"), ("hash", hash)), ReplyCodes.TooManyRegistrations);
        Assert.Equal(before, await SnapshotAsync(server));
        server.Clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromMinutes(1));
        // The same name as in the refused call, so the refusal must not have reserved it.
        TestServer.AssertOk(await server.CallAsync(ApiCommands.SaveName, ("username", "Again3"), ("hash", hash)));
    }

    /// <summary>
    /// With a cap of 2, the first two registrations fill the quota of one forwarded address and the
    /// third is refused. If the leftmost entry were counted, FromA2 would fall to another address
    /// and FromA3 would still pass.
    /// </summary>
    [SkippableFact]
    public async Task SaveName_PerAddressCap_CountsTheForwardedAddressOfATrustedProxyOnly()
    {
        await using var server = await StartAsync(o =>
        {
            o.MaxRegistrationsPerAddressPerDay = 2;
            o.TrustedProxies.Add("127.0.0.1");
        });
        // Uses a new phone id per call, which keeps the per-device limit out of the result. The
        // SaveName reply goes back unchecked because the caller expects success in some cases and
        // refusal in others.
        async Task<JsonObject> RegisterFromAsync(string address, string name)
        {
            var phone = TestServer.NewPhoneId();
            var hash = RequestHash.Derive(phone);
            var headers = new[] { ("X-Forwarded-For", address) };
            TestServer.AssertOk((await server.CallWithHeadersAsync(ApiCommands.OpenGame, headers, ("phone_id", phone), ("hash", hash))).Reply);
            return (await server.CallWithHeadersAsync(ApiCommands.SaveName, headers, ("username", name), ("hash", hash))).Reply;
        }
        TestServer.AssertOk(await RegisterFromAsync("203.0.113.7", "FromA1"));
        TestServer.AssertOk(await RegisterFromAsync("198.51.100.1, 203.0.113.7", "FromA2")); // the proxy's peer is the rightmost entry
        TestServer.AssertRefused(await RegisterFromAsync("203.0.113.7", "FromA3"), ReplyCodes.TooManyRegistrations);
        TestServer.AssertOk(await RegisterFromAsync("203.0.113.8", "FromB1"));
    }

    /// <summary>
    /// The same header is sent to two servers that differ in TrustedProxies. Behind a trusted proxy
    /// each forwarded address has its own burst of 3; on a direct connection the header is ignored
    /// and both addresses drain one bucket.
    /// </summary>
    [SkippableFact]
    public async Task RateLimit_IsKeyedByTheForwardedAddress_OnlyBehindATrustedProxy()
    {
        // Collects HTTP status codes rather than replies, because the limit shows as a 429.
        async Task<int[]> StatusesAsync(TestServer server, string forwardedFor, int count)
        {
            var statuses = new List<int>();
            for (var i = 0; i < count; i++)
                statuses.Add((await server.CallWithHeadersAsync(ApiCommands.GetUsers, [("X-Forwarded-For", forwardedFor)], ("hash", RequestHash.Derive("123456")))).Status);
            return statuses.ToArray();
        }
        await using (var proxied = await StartAsync(o => { o.RateLimitPerSecond = 1; o.RateLimitBurst = 3; o.TrustedProxies.Add("127.0.0.0/8"); }))
        {
            Assert.Contains(429, await StatusesAsync(proxied, "203.0.113.1", 5));
            Assert.DoesNotContain(429, await StatusesAsync(proxied, "203.0.113.2", 3)); // another client behind the same proxy
        }
        await using var direct = await StartAsync(o => { o.RateLimitPerSecond = 1; o.RateLimitBurst = 3; });
        Assert.Contains(429, await StatusesAsync(direct, "203.0.113.1", 5));
        // Three requests would fit an unused burst of 3, so a 429 here can only come from what the
        // first address already spent.
        Assert.Contains(429, await StatusesAsync(direct, "203.0.113.2", 3)); // a client cannot pick its bucket
    }

    /// <summary>
    /// The cap is kept per address and country together: after two scores for ESP a third is
    /// refused, yet BRA from the same address is still taken.
    /// </summary>
    [SkippableFact]
    public async Task WorldCup_ScoresOfOneAddressForOneCountry_AreCappedPerHour()
    {
        await using var server = await StartAsync(o => o.MaxScoresPerAddressPerHour = 2);
        server.Clock.Set(new DateTimeOffset(2026, 12, 23, 6, 0, 0, TimeSpan.Zero));
        // Fetches a new session id from start_match for each score, so a refusal cannot be due to
        // a reused session.
        async Task<HttpResponseMessage> ScoreAsync(string team) =>
            await SendScoreAsync(server, team, "0-3", (await server.GetNodeAsync("/export.php?start_match")).AsArray()[0]!.GetValue<string>());
        for (var i = 0; i < 2; i++)
        {
            using var ok = await ScoreAsync("ESP");
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }
        using (var refused = await ScoreAsync("ESP"))
        {
            // This endpoint refuses with HTTP 400, unlike the game API, which puts its refusals in
            // a 200 reply.
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
            Assert.Equal(ReplyCodes.TooManyScores, JsonNode.Parse(await refused.Content.ReadAsStringAsync())!["code"]!.GetValue<string>());
        }
        using (var other = await ScoreAsync("BRA"))
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        server.Clock.Advance(TimeSpan.FromMinutes(61));
        using (var later = await ScoreAsync("ESP"))
            Assert.Equal(HttpStatusCode.OK, later.StatusCode);
        // Three accepted scores at 3 points each. The refused one would have made it 12.
        Assert.Equal(9, (await LeagueAsync(server))["Spain"]);
        Assert.True((await server.Server.AuditAsync()).Balanced);
    }
}
