/*
 * Covers corner cases around the protocol: odd encodings and control bytes, HEAD requests, the
 * audit, a restart with changed settings, and Unicode in player names. Most tests go through
 * StartAsync, but the restart test builds its store and servers by hand because two starts must
 * share one database. SendRawAsync is used where the exact bytes or headers matter, and
 * ExecuteSqlAsync where the stored data has to be damaged on purpose. The name tests rely on the
 * server comparing and storing names in a normalised form.
 */
using System.Net;
using System.Text.Json.Nodes;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

public abstract partial class ServerSuite
{
    /// <summary>
    /// The same fault is reported in two ways: the form endpoint answers HTTP 400, while the game
    /// API answers 200 with the code in its JSON.
    /// </summary>
    [SkippableFact]
    public async Task AFormInAnotherCharset_IsBadEncoding_NeverA500()
    {
        await using var server = await StartAsync();
        using var content = new StringContent("team=ESP&score=0-3&sess_id=" + new string('a', 32));
        // StringContent sets a content type of its own, so it is replaced afterwards with one that
        // names the other charset.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=utf-7");
        using var form = await server.Http.PostAsync("/import.php?send_score", content);
        Assert.Equal(HttpStatusCode.BadRequest, form.StatusCode);
        Assert.Equal(ReplyCodes.BadEncoding, JsonNode.Parse(await form.Content.ReadAsStringAsync())!["code"]!.GetValue<string>());
        // Sent raw because HttpClient does not allow a Content-Type header on a request without
        // content.
        var (status, body) = await server.SendRawAsync(ApiRoutes.GameApiPrefix + "getUsers&hash=x", extraHeaders: "Content-Type: text/plain; charset=iso-8859-1\r\n");
        Assert.Equal(200, status);
        TestServer.AssertRefused(Assert.IsType<JsonObject>(JsonNode.Parse(body)), ReplyCodes.BadEncoding);
    }

    /// <summary>
    /// A NUL stops the request with status 400; the other control characters reach the API and come
    /// back as a 200 with BadEncoding. The code is the same whether the byte is escaped or raw, and
    /// whether it sits in a name or in a hash.
    /// </summary>
    [SkippableTheory]
    [InlineData("saveName&username=%00&hash=x", 400, ReplyCodes.BadRequest)] // the HTTP layer refuses a NUL in the path
    [InlineData("saveName&username=a%01b&hash=x", 200, ReplyCodes.BadEncoding)]
    [InlineData("getUsers&hash=%7F", 200, ReplyCodes.BadEncoding)]
    [InlineData("getUsers&hash=\u0001", 200, ReplyCodes.BadEncoding)] // a raw control byte in the request line
    [InlineData("saveName&username=tab%09here&hash=x", 200, ReplyCodes.BadEncoding)]
    public async Task NulAndControlBytes_AreAnsweredWithJson(string target, int status, string code)
    {
        await using var server = await StartAsync();
        var (got, body) = await server.SendRawAsync(ApiRoutes.GameApiPrefix + target);
        Assert.Equal(status, got);
        TestServer.AssertRefused(Assert.IsType<JsonObject>(JsonNode.Parse(body)), code);
        // A registration and an ordinary query must still work after the bad request.
        TestServer.AssertOk(await server.CallAsync(ApiCommands.GetUsers, ("hash", (await server.RegisterAsync("StillFine")).LoginHash)));
    }

    /// <summary>
    /// Each target would be a valid command as a GET, so the 405 is due to the method alone. The
    /// health check is the exception and answers HEAD with 200.
    /// </summary>
    [SkippableFact]
    public async Task Head_NeverRunsACommand()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Header");
        // Taken before OpenGame, yet compared at the end, so the test also relies on OpenGame
        // changing nothing that SnapshotAsync reads.
        var before = await SnapshotAsync(server);
        // A second phone without a name makes the SaveName target one that could really register
        // someone.
        var phone = TestServer.NewPhoneId();
        TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
        foreach (var target in new[]
        {
            ApiRoutes.GameApiUrl("", ApiCommands.StartGame, ("user_id", me.UserIdText), ("other_user", "3"), ("phone_id", me.PhoneId), ("hash", me.LoginHash)),
            ApiRoutes.GameApiUrl("", ApiCommands.SaveName, ("username", "Headless"), ("hash", RequestHash.Derive(phone))),
            "/export.php?start_match",
        })
        {
            using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, target));
            Assert.Equal(HttpStatusCode.MethodNotAllowed, head.StatusCode);
        }
        Assert.Equal(before, await SnapshotAsync(server));
        using var health = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, ApiRoutes.Health));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [SkippableFact]
    public async Task HealthReady_SaysReadyWhileTheStoreAnswers()
    {
        await using var server = await StartAsync();
        Assert.Equal("ready", await server.Http.GetStringAsync(ApiRoutes.HealthReady));
    }

    /// <summary>
    /// The audit checks the world cup table against the stored results. It is broken from both
    /// sides: first points without a result behind them, then points whose result is gone.
    /// </summary>
    [SkippableFact]
    public async Task Audit_FindsAWorldCupTableThatDisagreesWithItsScores()
    {
        await using var server = await StartAsync();
        server.Clock.Set(new DateTimeOffset(2026, 12, 23, 6, 0, 0, TimeSpan.Zero));
        var session = (await server.GetNodeAsync("/export.php?start_match")).AsArray()[0]!.GetValue<string>();
        using (var ok = await SendScoreAsync(server, "ESP", "1-2", session))
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        var report = await server.Server.AuditAsync();
        // The audit must be clean before the damage, or the problems found later would prove
        // nothing. The joined list becomes the failure message.
        Assert.True(report.Balanced, string.Join("\n", report.Problems));
        Assert.Equal(1, report.WorldCupResults);

        await server.ExecuteSqlAsync("UPDATE wc_table SET points = points + 3 WHERE ioc = 'FRA'");
        Assert.Contains((await server.Server.AuditAsync()).Problems, p => p.Contains("world cup FRA", StringComparison.Ordinal));
        // Puts the points for FRA back, so that the deleted result is the only damage left for the
        // next audit.
        await server.ExecuteSqlAsync("UPDATE wc_table SET points = points - 3 WHERE ioc = 'FRA'");
        await server.ExecuteSqlAsync("DELETE FROM wc_results");
        Assert.Contains((await server.Server.AuditAsync()).Problems, p => p.Contains("world cup ESP", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first start stores its season start, and a later start with a different one must fail
    /// and name the stored date, so that the operator can see which value to pass.
    /// </summary>
    [SkippableFact]
    public async Task Restart_WithAnotherSeasonStart_IsRefusedWithTheStoredOne()
    {
        Backend.RequireAvailable();
        var options = new GameServerOptions { RateLimitPerSecond = 0, BotCount = 3, ConfigureLogging = _ => { } };
        // The store outlives both server starts; with a new one for the second start there would
        // be no stored date to conflict with.
        await using var store = await Backend.CreateAsync(options);
        // Started and stopped at once, only to have the default season start written to the store.
        await (await GameServer.StartAsync(options)).DisposeAsync();
        options.SeasonStart = new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc);
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServer.StartAsync(options));
        Assert.Contains("--season-start 2026-01-05", refused.Message, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("Kirill", "\u041Airill")] // a Cyrillic capital Ka
    [InlineData("Stra\u00DFe", "STRASSE")]
    [InlineData("Jos\u00E9", "Jose\u0301")] // composed and decomposed
    [InlineData("Player1", "PlayerI")]
    [InlineData("Ordo", "\u039Frdo")] // a Greek capital Omicron
    public async Task SaveName_LookAlikesAndOtherSpellingsOfATakenName_AreRefused(string taken, string lookAlike)
    {
        await using var server = await StartAsync();
        await server.RegisterAsync(taken);
        // A new phone id keeps the device out of it: the name is the only thing the two
        // registrations share.
        var phone = TestServer.NewPhoneId();
        TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.SaveName, ("username", lookAlike), ("hash", RequestHash.Derive(phone))), ReplyCodes.NameTaken);
    }

    /// <summary>
    /// A letter followed by a separate accent is stored as one character: the first name is sent as
    /// five characters and shown as four. Marks that have no composed form, like the vowel signs in
    /// the second name, must be kept as they are.
    /// </summary>
    [SkippableTheory]
    [InlineData("Jose\u0301", "Jos\u00E9")] // stored composed
    [InlineData("\u0926\u0947\u0935\u0928\u093E\u0917\u0930\u0940", "\u0926\u0947\u0935\u0928\u093E\u0917\u0930\u0940")] // Devanagari needs its vowel signs
    [InlineData("Zo\u00EB", "Zo\u00EB")]
    public async Task SaveName_NamesWithCombiningMarks_AreTakenInComposedForm(string sent, string shown)
    {
        // Five bots and the player make six rows, so the player is on page 1 at any rank.
        await using var server = await StartAsync(o => o.BotCount = 5);
        var player = await server.RegisterAsync(sent);
        var rows = (await server.CallAsync(ApiCommands.GetBoard, ("user_id", player.UserIdText), ("page", "1"), ("hash", player.LoginHash)))["users"]!.AsArray();
        // The == operator compares strings code unit by code unit, so a name left in decomposed
        // form would not match.
        Assert.Contains(rows, r => r!["is_me"]!.GetValue<int>() == 1 && r["username"]!.GetValue<string>() == shown);
    }
}
