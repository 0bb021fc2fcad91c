/*
 * Sends malformed, injected and excessive requests and checks that the server answers with a
 * proper refusal instead of failing. HostileTargets supplies templates whose placeholders are
 * filled with a registered player's real values, so that a row is refused for its one flaw and not
 * for an unknown user. The requests go out through SendRawAsync, which lets broken escapes and raw
 * bytes through. Other tests look at a flood of requests, at what reaches the log, and at the
 * health and promotion endpoints.
 */
using System.Text.Json.Nodes;
using Moltrane.Server.Protocol;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

public abstract partial class ServerSuite
{
    /// <summary>Request targets after the API prefix; {u} {p} {h} stand for a real user id, phone id and login hash.</summary>
    public static TheoryData<string, string> HostileTargets() => new()
    {
        { "getMyInfo&user_id={u}' OR '1'='1&phone_id={p}&hash={h}", ReplyCodes.BadParameter },
        { "getMyInfo&user_id={u};DROP TABLE users&phone_id={p}&hash={h}", ReplyCodes.BadParameter },
        { "getBoard&user_id={u}&page=1 UNION SELECT 1&hash={h}", ReplyCodes.BadParameter },
        { "saveName&username=x'); DELETE FROM users; --&hash={h}", ReplyCodes.BadHash },
        { "getUsers2&user_id={u}&score_limit=200&hash={h}' --", ReplyCodes.BadHash },
        { "getMyInfo&user_id={u}&phone_id={p}&hash=" + new string('a', 10 * 1024), ReplyCodes.TooLong },
        { "getMyInfo&user_id=" + new string('9', 10 * 1024) + "&phone_id={p}&hash={h}", ReplyCodes.TooLong },
        { "getMyInfo&user_id=" + new string('1', 40) + "&phone_id={p}&hash={h}", ReplyCodes.BadParameter },
        { "getMyInfo&user_id={u}&phone_id={p}&hash=%G1", ReplyCodes.BadEncoding },
        { "getMyInfo&user_id={u}&phone_id={p}&hash=%", ReplyCodes.BadEncoding },
        { "saveName&username=%C3%28&hash={h}", ReplyCodes.BadEncoding },
        { "getMyInfo&user_id={u}&phone_id={p}", ReplyCodes.MissingParameter },
        { "getMyInfo&phone_id={p}&hash={h}", ReplyCodes.MissingParameter },
        { "getMyInfo&user_id={u}&user_id={u}&phone_id={p}&hash={h}", ReplyCodes.BadRequest },
        { "getMyInfo&user_id={u}&phone_id={p}&hash={h}&=x", ReplyCodes.BadRequest },
        { "getMyInfo&us%65r_id={u}&phone_id={p}&hash={h}", ReplyCodes.BadRequest },
        { "gameData&user_ids={u}&baskets=3,0&phone_id={p}&hash={h}", ReplyCodes.BadParameter },
        { "gameData&user_ids={u},{u}&baskets=3,0&phone_id={p}&hash=0123456789abcdef0123456789abcdef", ReplyCodes.BadHash },
        { "penalty&user_id={u}&phone_id={p}&hash=0123456789abcdef0123456789abcdef", ReplyCodes.BadHash },
        { "dropTables&hash={h}", ReplyCodes.UnknownCommand },
        { "", ReplyCodes.UnknownCommand },
        { "get%20Board&user_id={u}&page=1&hash={h}", ReplyCodes.UnknownCommand },
    };

    /// <summary>
    /// The expected codes also fix the order of the checks. The gameData row that names one player
    /// twice carries a wrong hash and must give BadHash, so the hash is judged before that content.
    /// The saveName row has a real login hash, but that is not the hash this command takes, so it
    /// too ends in BadHash.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(HostileTargets))]
    public async Task HostileInput_IsRefusedWithACode_NeverA500_AndChangesNothing(string target, string code)
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Victim");
        // An open game gives the gameData and penalty rows something they could really change,
        // which makes the snapshot comparison meaningful.
        TestServer.AssertOk(await server.StartGameAsync(me, 3));
        var before = await SnapshotAsync(server);
        var raw = ApiRoutes.GameApiPrefix + target.Replace("{u}", me.UserIdText).Replace("{p}", me.PhoneId).Replace("{h}", me.LoginHash);
        // A raw space would end the target in the HTTP request line, so spaces are escaped here.
        // The rest, such as %G1, is sent as written.
        var (status, body) = await server.SendRawAsync(raw.Replace(" ", "%20"));
        // Even these refusals travel in a 200; the error is in the JSON code.
        Assert.Equal(200, status);
        TestServer.AssertRefused(Assert.IsType<JsonObject>(JsonNode.Parse(body)), code);
        Assert.Equal(before, await SnapshotAsync(server));
        TestServer.AssertOk(await server.MyInfoAsync(me)); // the server is still fine
    }

    /// <summary>
    /// Only the status class is checked, because these targets reach different endpoints and some
    /// have no JSON reply. Anything from 200 to 499 will do, but a server error will not.
    /// </summary>
    [SkippableTheory]
    [InlineData("GET", "/games/Moltrane/import/getBoard&x=\u00e9")] // raw non-ASCII in the request line
    [InlineData("GET", "/export.php?my_matches&team=%ZZ")]
    [InlineData("GET", "/export.php?nonsense")]
    [InlineData("POST", "/import.php?send_score")]
    [InlineData("POST", "/games/Moltrane/import/getBoard")]
    [InlineData("GET", "/nowhere")]
    [InlineData("DELETE", "/health")]
    public async Task OtherBadRequests_NeverGetA500(string method, string target)
    {
        await using var server = await StartAsync();
        var (status, _) = await server.SendRawAsync(target, method);
        Assert.InRange(status, 200, 499);
    }

    /// <summary>
    /// A burst of 40 and 20 requests per second are set against 1000 requests sent together. Most
    /// must get a 429, and none may end in a server error.
    /// </summary>
    [SkippableFact]
    public async Task ThousandRequestsFromOneAddress_AreRateLimited_WithoutErrors()
    {
        await using var server = await StartAsync(o =>
        {
            o.RateLimitPerSecond = 20;
            o.RateLimitBurst = 40;
        });
        var target = ApiRoutes.GameApiUrl("", ApiCommands.GetUsers, ("hash", RequestHash.Derive("123456")));
        // The requests are started without waiting for one another. Each body is read before its
        // response is disposed, so the results can be examined afterwards.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 1000).Select(async _ =>
        {
            using var response = await server.Http.GetAsync(target);
            var body = await response.Content.ReadAsStringAsync();
            return ((int)response.StatusCode, body);
        }));
        Assert.DoesNotContain(statuses, s => s.Item1 >= 500);
        var limited = statuses.Where(s => s.Item1 == 429).ToArray();
        // The upper bound holds because the burst lets at least 40 through. The lower bound allows
        // 200 to pass: the 40 plus 160 refilled, which is eight seconds' worth at 20 per second,
        // so a slow machine does not fail the test.
        Assert.InRange(limited.Length, 800, 1000 - 40);
        // The range check above guarantees that limited is not empty, so the first element exists.
        TestServer.AssertRefused(Assert.IsType<JsonObject>(JsonNode.Parse(limited[0].body)), ReplyCodes.RateLimited);
        // The health check is never limited, so the client's connectivity monitor keeps working.
        using var health = await server.Http.GetAsync(ApiRoutes.Health);
        Assert.Equal(200, (int)health.StatusCode);
    }

    /// <summary>
    /// Makes a variety of calls, accepted and refused, then searches all log lines for the player's
    /// hashes and phone id.
    /// </summary>
    [SkippableFact]
    public async Task Logs_NeverContainAHashOrAnIdItDerivesFrom()
    {
        await using var server = await StartAsync();
        var me = await server.RegisterAsync("Logged");
        await server.CallAsync(ApiCommands.GetBoard, ("user_id", me.UserIdText), ("page", "1"), ("hash", me.LoginHash));
        await server.CallAsync(ApiCommands.GetMyInfo, ("user_id", me.UserIdText), ("phone_id", me.PhoneId), ("hash", me.PhoneHash)); // refused: still not logged
        // Three forms that a search for the plain hash parameter could miss: the name in capitals,
        // the parameter after a question mark, and a value that ends in a broken escape.
        await server.SendRawAsync($"{ApiRoutes.GameApiPrefix}getUsers&HASH={me.LoginHash}");
        await server.SendRawAsync($"{ApiRoutes.GameApiPrefix}getUsers?hash={me.LoginHash}");
        await server.SendRawAsync($"{ApiRoutes.GameApiPrefix}getUsers&hash={me.LoginHash}%G1");
        await server.StartGameAsync(me, 3);
        await server.GameDataAsync(me, 3, 0, 5);
        await server.CallAsync(ApiCommands.GetOnlineCount, ("room_id", "1"), ("phone_id", me.PhoneId), ("hash", me.LoginHash));
        // Without any lines the loop below would pass having checked nothing.
        Assert.NotEmpty(server.Logs.Lines);
        // The command name must survive redaction, or the log would be of no use for tracing a
        // request.
        Assert.Contains(server.Logs.Lines, l => l.Contains("getBoard", StringComparison.Ordinal));
        var requestLines = server.Logs.Lines.Where(l => l.Contains(ApiRoutes.GameApiPrefix, StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(requestLines);
        foreach (var line in server.Logs.Lines)
        {
            // Case is ignored because a hash written in the other letter case would give away just
            // as much.
            Assert.DoesNotContain(me.LoginHash, line, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(me.PhoneHash, line, StringComparison.OrdinalIgnoreCase);
            // The phone id, and with it the login id, would let a reader derive the hash.
            Assert.DoesNotContain(me.PhoneId, line, StringComparison.Ordinal);
            // The id is a plain number that could turn up in a line for other reasons, so the
            // parameter name is searched for instead.
            Assert.DoesNotContain("user_id", line, StringComparison.Ordinal);
        }
        // Lines of one caller can still be followed by a keyed fingerprint.
        var fingerprint = Http.LogRedaction.Fingerprint('u', me.UserIdText);
        // The fingerprint is computed again from the user id and must equal the logged one, so it
        // has to stay the same for one caller while the process runs.
        Assert.Contains(requestLines, l => l.Contains("caller " + fingerprint, StringComparison.Ordinal));
    }

    /// <summary>
    /// The feed must repeat the configured promotion values unchanged. Its status is the string
    /// "1", whereas the game API sends status as a number, so the two cannot be read with the same
    /// GetValue type.
    /// </summary>
    [SkippableFact]
    public async Task Health_AndPromotionFeed_Answer()
    {
        await using var server = await StartAsync(o =>
        {
            o.PromotionGameName = "Other Game";
            o.PromotionLink = "market://details?id=x.y";
            o.PromotionImageLandscape = "http://127.0.0.1/land.png";
        });
        Assert.Equal("ok", await server.Http.GetStringAsync(ApiRoutes.Health));
        var feed = Assert.IsType<JsonObject>(await server.GetNodeAsync(ApiRoutes.PromotionFeed));
        Assert.Equal("1", feed["status"]!.GetValue<string>());
        Assert.Equal("Other Game", feed["game_name"]!.GetValue<string>());
        Assert.Equal("market://details?id=x.y", feed["link"]!.GetValue<string>());
        Assert.Equal("http://127.0.0.1/land.png", feed["img_land"]!.GetValue<string>());
    }
}
