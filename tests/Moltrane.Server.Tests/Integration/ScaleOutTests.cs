/*
 * Checks that server instances sharing one database behave as a single server. One test starts
 * thirty at once on an empty database and then audits what was seeded; the other spreads each
 * player's calls over two instances and compares boards and audits from both. The store is created
 * before the servers and declared ahead of them, so it is disposed after them. Requests all come
 * from loopback, so the options lift the per-address limits.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

/// <summary>Several instances over one PostgreSQL database; skipped with a message unless MOLTRANE_TEST_POSTGRES is set.</summary>
public sealed class ScaleOutTests
{
    /// <summary>
    /// Zero means no limit here: the tests connect and register a dozen players from one address.
    /// BotCount is also the user count expected after seeding.
    /// </summary>
    private static GameServerOptions Options(TimeProvider clock) => new()
    {
        RateLimitPerSecond = 0,
        BotCount = 20,
        Clock = clock,
        MaxConnectionsPerAddress = 0,
        MaxRegistrationsPerAddressPerDay = 0,
        ConfigureLogging = _ => { },
    };

    [SkippableFact]
    public async Task ThirtyInstancesStartingTogetherOnAnEmptyDatabase_AllStart_AndSeedItOnce()
    {
        StoreBackend.Postgres.RequireAvailable();
        var options = Options(TimeProvider.System);
        await using var store = await StoreBackend.Postgres.CreateAsync(options);
        // Task.Run puts each start on the thread pool, so the synchronous part of one does not
        // hold back the next and the starts really compete.
        var starts = Enumerable.Range(0, 30).Select(_ => Task.Run(() => GameServer.StartAsync(options))).ToArray();
        try
        {
            await Task.WhenAll(starts);
        }
        finally
        {
            // WhenAll returns or throws only once every start has finished, so this filter misses
            // no running server, and Result does not block.
            foreach (var start in starts.Where(s => s.IsCompletedSuccessfully))
                await start.Result.DisposeAsync();
        }
        await using var one = await GameServer.StartAsync(options);
        var report = await one.AuditAsync();
        // A repeated seed would show up as more than 20 users or a failed balance.
        Assert.Equal(20, report.Users);
        Assert.True(report.Balanced);
        using var http = new HttpClient { BaseAddress = one.BaseAddress };
        Assert.Equal(48, (await http.GetFromJsonAsync<JsonArray>("/export.php?league"))!.Count);
    }

    [SkippableFact]
    public async Task TwoInstancesOnOneDatabase_AgreeOnBoardsResultsPenaltiesAndTheAudit()
    {
        StoreBackend.Postgres.RequireAvailable();
        var clock = new ManualClock(TestServer.DefaultNow);
        var options = Options(clock);
        await using var store = await StoreBackend.Postgres.CreateAsync(options);
        await using var a = await GameServer.StartAsync(options);
        await using var b = await GameServer.StartAsync(options);
        using var httpA = new HttpClient { BaseAddress = a.BaseAddress };
        using var httpB = new HttpClient { BaseAddress = b.BaseAddress };
        HttpClient[] instances = [httpA, httpB];

        // Throws on an HTTP error status; a refusal carried in the JSON body is caught by AssertOk
        // at the call site.
        async Task<JsonObject> Call(HttpClient http, string command, params (string, string)[] parameters) =>
            (await http.GetFromJsonAsync<JsonObject>(ApiRoutes.GameApiUrl("", command, parameters)))!;

        // Each player registers on one instance and plays on the other, from many clients at once.
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(async i =>
        {
            var phone = TestServer.NewPhoneId();
            var http = instances[i % 2];
            TestServer.AssertOk(await Call(http, ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
            var saved = await Call(http, ApiCommands.SaveName, ("username", "Across" + i), ("hash", RequestHash.Derive(phone)));
            TestServer.AssertOk(saved);
            return new Player(long.Parse(saved["user_id"]!.GetValue<string>(), CultureInfo.InvariantCulture), phone, "Across" + i);
        }));
        var told = await Task.WhenAll(players.Select(async (p, i) =>
        {
            var recorded = 0;
            for (var round = 0; round < 6; round++)
            {
                // With i up to 11 and round up to 5 this gives ids 1 to 17, inside the 20 seeded
                // users, and six different opponents for each player.
                var other = 1 + (i + round) % 20;
                // Start and report always fall on opposite instances, swapping each round, so a
                // game opened on one must be found by the other.
                var start = instances[(i + round) % 2];
                var report = instances[(i + round + 1) % 2];
                var ids = p.UserIdText;
                TestServer.AssertOk(await Call(start, ApiCommands.StartGame, ("user_id", ids), ("other_user", other.ToString(CultureInfo.InvariantCulture)), ("phone_id", p.PhoneId), ("hash", p.LoginHash)));
                // Players 0, 3, 6 and 9 abandon their last game and count five results; the other
                // eight count six.
                if (round == 5 && i % 3 == 0)
                    continue; // left: a penalty later
                var result = await Call(report, ApiCommands.GameData, ("user_ids", $"{ids},{other}"), ("baskets", round % 2 == 0 ? "3,1" : "0,3"), ("phone_id", p.PhoneId), ("hash", p.LoginHash));
                TestServer.AssertOk(result);
                recorded++;
            }
            return recorded;
        }));

        clock.Advance(TimeSpan.FromMinutes(11));
        foreach (var (p, i) in players.Select((p, i) => (p, i)))
        {
            // Asks the instance where the last game was started; the penalty then goes to the
            // other one.
            var info = await Call(instances[(i + 1) % 2], ApiCommands.GetMyInfo, ("user_id", p.UserIdText), ("phone_id", p.PhoneId), ("hash", p.LoginHash));
            Assert.Equal(i % 3 == 0 ? 1 : 0, info["user_status"]!.GetValue<int>());
            if (i % 3 == 0)
                TestServer.AssertOk(await Call(instances[i % 2], ApiCommands.Penalty, ("user_id", p.UserIdText), ("phone_id", p.PhoneId), ("hash", p.LoginHash)));
        }

        // Both instances show the same boards and the same players, and the books balance seen from either.
        for (var page = 1; page <= 4; page++)
        {
            var pageText = page.ToString(CultureInfo.InvariantCulture);
            var p = players[0];
            // Compared as JSON text, so the order of players and all their fields must match.
            var fromA = (await Call(httpA, ApiCommands.GetBoard, ("user_id", p.UserIdText), ("page", pageText), ("hash", p.LoginHash)))["users"]!.ToJsonString();
            var fromB = (await Call(httpB, ApiCommands.GetBoard, ("user_id", p.UserIdText), ("page", pageText), ("hash", p.LoginHash)))["users"]!.ToJsonString();
            Assert.Equal(fromA, fromB);
        }
        var reportA = await a.AuditAsync();
        var reportB = await b.AuditAsync();
        Assert.True(reportA.Balanced, string.Join("\n", reportA.Problems));
        // Problems is emptied on both sides because record equality compares a collection member
        // by reference, not by content.
        Assert.Equal(reportA with { Problems = [] }, reportB with { Problems = [] });
        // 4 × 5 + 8 × 6 = 68 recorded games, and 12 / 3 = 4 penalties, which leave no abandoned
        // game open.
        Assert.Equal(told.Sum(), reportA.RecordedGames);
        Assert.Equal(players.Length / 3, reportA.PenaltyRows);
        Assert.Equal(0, reportA.OpenGames);
    }
}
