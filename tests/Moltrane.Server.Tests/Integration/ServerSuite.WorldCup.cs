/*
 * Tests the World Cup pages, which use /export.php for reading and /import.php for sending a
 * score, and which answer bad requests with HTTP status codes. Countries are named by three-letter
 * codes in requests and fixtures, but the league table lists full names. To send a score, a client
 * first gets a session from start_match and then posts the form with it, and one session counts
 * for one score. Tests about kick-off times set the server's clock themselves, because fixtures
 * depend on the day and the hour.
 */
using System.Net;
using System.Text.Json.Nodes;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

public abstract partial class ServerSuite
{
    /// <summary>
    /// Posts the score as a form. The score text puts the computer's goals first and the player's
    /// second. The caller owns the response and has to dispose it.
    /// </summary>
    private static async Task<HttpResponseMessage> SendScoreAsync(TestServer server, string team, string score, string session) =>
        await server.Http.PostAsync("/import.php?send_score", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["team"] = team,
            ["score"] = score,
            ["sess_id"] = session,
        }));

    /// <summary>
    /// Keyed by country name, such as "Spain", with the points parsed from text. A name listed
    /// twice would throw, so duplicates cannot slip through.
    /// </summary>
    private static async Task<Dictionary<string, int>> LeagueAsync(TestServer server) =>
        (await server.GetNodeAsync("/export.php?league")).AsArray().ToDictionary(e => e![0]!.GetValue<string>(), e => int.Parse(e![1]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture));

    [SkippableFact]
    public async Task WorldCup_CountriesLeagueAndFixtures_HaveTheShapesTheClientReads()
    {
        await using var server = await StartAsync();
        var countries = (await server.GetNodeAsync("/export.php?countries")).AsArray();
        Assert.Equal(48, countries.Count);
        var codes = countries.Select(c => c![1]!.GetValue<string>()).ToArray();
        Assert.Equal(48, codes.Distinct().Count());
        Assert.All(codes, c => Assert.Matches("^[A-Z]{3}$", c));

        var league = await LeagueAsync(server);
        Assert.Equal(48, league.Count);
        // No score has been sent to this new server, so each country must be listed already, with
        // zero points.
        Assert.All(league.Values, p => Assert.Equal(0, p));

        var week = (await server.GetNodeAsync("/export.php?my_matches&team=BRA")).AsArray();
        Assert.Equal(7, week.Count);
        // A fixture is opponent code, own code and kick-off text, in that order. The opponent must
        // be one of the 48 listed codes.
        Assert.All(week, f =>
        {
            Assert.Equal("BRA", f![1]!.GetValue<string>());
            Assert.Contains(f[0]!.GetValue<string>(), codes);
            Assert.Matches("^(Mon|Tue|Wed|Thu|Fri|Sat|Sun) \\d\\d:\\d\\d UTC$", f[2]!.GetValue<string>());
        });
        Assert.Equal(7, week.Select(f => f![0]!.GetValue<string>()).Distinct().Count()); // a new opponent every day

        var session = (await server.GetNodeAsync("/export.php?start_match")).AsArray();
        Assert.Matches("^[0-9a-f]{32}$", session[0]!.GetValue<string>());

        using var unknown = await server.Http.GetAsync("/export.php?now_playing&team=XXX");
        Assert.Equal(HttpStatusCode.BadRequest, unknown.StatusCode);
    }

    [SkippableFact]
    public async Task WorldCup_OversizedOrMalformedScoreForms_AreRefusedWithoutAnError()
    {
        await using var server = await StartAsync();
        using var huge = await server.Http.PostAsync("/import.php?send_score", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["team"] = "ESP",
            ["score"] = "0-3",
            ["sess_id"] = new string('a', 40 * 1024),
        }));
        // The session field alone is 40,960 characters. Any 4xx status will do, since what matters
        // is that the server refuses the form and does not fail with a 5xx.
        Assert.InRange((int)huge.StatusCode, 400, 499);
        using var notAForm = await server.Http.PostAsync("/import.php?send_score", new StringContent("{\"team\":\"ESP\"}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, notAForm.StatusCode);
        // Carries the same fields in the query of a GET, which must not count as sending a score.
        using var get = await server.Http.GetAsync("/import.php?send_score&team=ESP&score=0-3&sess_id=x");
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
    }

    [SkippableFact]
    public async Task WorldCup_NowPlaying_SaysTodayUntilAnHourAfterKickOffThenTomorrow()
    {
        await using var server = await StartAsync();
        // Five minutes past midnight on a Wednesday, early enough for the day's match to be
        // reported as today's.
        server.Clock.Set(new DateTimeOffset(2026, 12, 23, 0, 5, 0, TimeSpan.Zero));
        var today = (await server.GetNodeAsync("/export.php?now_playing&team=TUR")).AsArray();
        Assert.Equal(4, today.Count);
        Assert.Equal(0, today[3]!.GetValue<int>());
        Assert.Equal("TUR", today[1]!.GetValue<string>());
        // Cuts the time out of the kick-off text: characters 4 to 8 of "Wed 18:30 UTC" are
        // "18:30".
        var kickOff = TimeSpan.Parse(today[2]!.GetValue<string>()[4..9], System.Globalization.CultureInfo.InvariantCulture);

        // One minute over the hour after kick-off, so a match at 18:30 is looked up at 19:31. By
        // then the reply must show Thursday's match, with 1 for tomorrow in its last field and
        // another opponent.
        server.Clock.Set(new DateTimeOffset(2026, 12, 23, 0, 0, 0, TimeSpan.Zero) + kickOff + TimeSpan.FromMinutes(61));
        var later = (await server.GetNodeAsync("/export.php?now_playing&team=TUR")).AsArray();
        Assert.Equal(1, later[3]!.GetValue<int>());
        Assert.StartsWith("Thu ", later[2]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.NotEqual(today[0]!.GetValue<string>(), later[0]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task WorldCup_SendScore_UpdatesTheTableOncePerSession()
    {
        await using var server = await StartAsync();
        server.Clock.Set(new DateTimeOffset(2026, 12, 23, 6, 0, 0, TimeSpan.Zero)); // before every kick-off of the day
        var opponent = (await server.GetNodeAsync("/export.php?now_playing&team=ESP")).AsArray()[0]!.GetValue<string>();
        // This session goes through refused posts before the valid one, so a refusal must not use
        // it up.
        var session = (await server.GetNodeAsync("/export.php?start_match")).AsArray()[0]!.GetValue<string>();

        // The colon is the wrong separator; the form needs a hyphen.
        using (var bad = await SendScoreAsync(server, "ESP", "2:1", session))
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        // Has the length and characters of a real session, but the server never handed it out.
        using (var forged = await SendScoreAsync(server, "ESP", "0-3", new string('a', 32)))
            Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        using (var unknownTeam = await SendScoreAsync(server, "XYZ", "0-3", session))
            Assert.Equal(HttpStatusCode.BadRequest, unknownTeam.StatusCode);
        Assert.All((await LeagueAsync(server)).Values, p => Assert.Equal(0, p));

        // "computer-player": the player's Spain won 3-0.
        using (var ok = await SendScoreAsync(server, "ESP", "0-3", session))
        {
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            var message = JsonNode.Parse(await ok.Content.ReadAsStringAsync())!.AsArray()[0]!.GetValue<string>();
            // The message turns the order round: "0-3" was sent with the computer first, and the
            // reply names the player's team first.
            Assert.Contains("ESP 3 - 0", message, StringComparison.Ordinal);
        }
        // Repeats the accepted post exactly. Without this refusal one match could be counted over
        // and over.
        using (var again = await SendScoreAsync(server, "ESP", "0-3", session))
            Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);

        var league = (await server.GetNodeAsync("/export.php?league")).AsArray();
        // A win is worth 3 points, which puts Spain in the first row, so the table must come
        // sorted by points.
        Assert.Equal(("Spain", "3"), (league[0]![0]!.GetValue<string>(), league[0]![1]!.GetValue<string>()));
        var table = await LeagueAsync(server);
        // The beaten opponent and the countries that did not play must still have nothing.
        Assert.Equal(0, table.Where(t => t.Key != "Spain").Sum(t => t.Value));
        Assert.NotEqual("ESP", opponent);
    }
}
