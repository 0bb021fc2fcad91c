/*
 * Answers the world cup requests by name: ExportAsync serves the reads and hands out match
 * sessions, and ImportAsync takes a finished score. Both get the request name from the raw target
 * through SplitQuery, and both write refusals through JsonReply.RefuseAsync. A client first asks
 * for a session, which is stored, and later posts it back with team and score. ImportAsync checks
 * the form step by step and calls the store only when everything fits, so a malformed post never
 * reaches it. League, sessions and scores live in the store, while fixtures are worked out from
 * the clock.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Moltrane.Server.Data;
using Moltrane.Server.Protocol;
using Moltrane.Server.WorldCup;

namespace Moltrane.Server.Http;

/// <summary>
/// The world cup API: GET "/export.php?request&amp;team=IOC" answering JSON arrays, and the form POST
/// "/import.php?send_score". Refusals are HTTP 400 with {"status":0,"code":…} (the client reads only arrays).
/// </summary>
internal sealed class WorldCupApi(WorldCupStore store, GameStore players, TimeProvider clock)
{
    public const string UnknownRequest = "unknown_request";
    public const string UnknownTeam = "unknown_team";
    public const string BadSession = "bad_session";
    public const string NoMatchNow = "no_match_now";

    /// <summary>
    /// Built once from Countries.All. ToDictionary throws on a duplicate key, so two countries must
    /// not share a code. Lookups are case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, string> NameByIoc = Countries.All.ToDictionary(c => c.Ioc, c => c.Name, StringComparer.Ordinal);

    private DateTimeOffset Now => clock.GetUtcNow();

    public async Task ExportAsync(HttpContext context)
    {
        var (request, values) = SplitQuery(GameApi.RawTarget(context));
        var ct = context.RequestAborted;
        switch (request)
        {
            case WorldCupRequests.Countries:
                await JsonReply.WriteRowsAsync(context, Countries.All.Select(c => new[] { c.Name, c.Ioc })).ConfigureAwait(false);
                return;
            case WorldCupRequests.League:
                var table = await store.LeagueAsync(ct).ConfigureAwait(false);
                // Rows without a known country are dropped first, because the name lookups in the
                // last sort key and in the reply would throw on them. Ties on points go to goal
                // difference, then goals scored, then name: with equal points, 5-2 ranks above
                // 4-1, since both differ by 3 but 5 goals beat 4.
                var ordered = table
                    .Where(r => NameByIoc.ContainsKey(r.Ioc))
                    .OrderByDescending(r => r.Points).ThenByDescending(r => r.GoalsFor - r.GoalsAgainst).ThenByDescending(r => r.GoalsFor)
                    .ThenBy(r => NameByIoc[r.Ioc], StringComparer.Ordinal);
                await JsonReply.WriteRowsAsync(context, ordered.Select(r => new[] { NameByIoc[r.Ioc], r.Points.ToString(CultureInfo.InvariantCulture) })).ConfigureAwait(false);
                return;
            case WorldCupRequests.StartMatch:
                // Sixteen random bytes become 32 lowercase hex digits, exactly the shape
                // ImportAsync demands; change both together.
                var session = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                // Stored before the reply is written, so a client holds no id that the store
                // failed to save.
                await store.CreateSessionAsync(session, ct).ConfigureAwait(false);
                await JsonReply.WriteAsync(context, StatusCodes.Status200OK, w =>
                {
                    w.WriteStartArray();
                    w.WriteStringValue(session);
                    w.WriteEndArray();
                }).ConfigureAwait(false);
                return;
            case WorldCupRequests.MyMatches or WorldCupRequests.NowPlaying:
                // A missing or undecodable team arrives here as null, and a negative index is
                // refused before it can be used on Countries.All.
                var team = Countries.IndexOf(values.GetValueOrDefault(WorldCupRequests.TeamField));
                if (team < 0)
                {
                    await JsonReply.RefuseAsync(context, UnknownTeam).ConfigureAwait(false);
                    return;
                }
                if (request == WorldCupRequests.MyMatches)
                {
                    await JsonReply.WriteRowsAsync(context, Schedule.Week(team, Now).Select(f =>
                        new[] { Countries.All[f.Opponent].Ioc, Countries.All[f.Team].Ioc, Schedule.FormatKickOff(f.KickOff) })).ConfigureAwait(false);
                    return;
                }
                var (fixture, tomorrow) = Schedule.NextFixture(team, Now);
                // Written by hand because WriteRowsAsync makes an array of arrays of strings,
                // while this reply is one flat array ending in a number.
                await JsonReply.WriteAsync(context, StatusCodes.Status200OK, w =>
                {
                    w.WriteStartArray();
                    w.WriteStringValue(Countries.All[fixture.Opponent].Ioc);
                    w.WriteStringValue(Countries.All[fixture.Team].Ioc);
                    w.WriteStringValue(Schedule.FormatKickOff(fixture.KickOff));
                    w.WriteNumberValue(tomorrow ? 1 : 0);
                    w.WriteEndArray();
                }).ConfigureAwait(false);
                return;
            default:
                await JsonReply.RefuseAsync(context, UnknownRequest).ConfigureAwait(false);
                return;
        }
    }

    /// <summary>
    /// "send_score": "score" is the computer's goals "-" the player's goals, for the player's country
    /// ("team") in its game that is on now; each session id counts once.
    /// </summary>
    public async Task ImportAsync(HttpContext context)
    {
        var (request, _) = SplitQuery(GameApi.RawTarget(context));
        if (request != WorldCupRequests.SendScore || !HttpMethods.IsPost(context.Request.Method))
        {
            await JsonReply.RefuseAsync(context, UnknownRequest).ConfigureAwait(false);
            return;
        }
        IFormCollection form;
        try
        {
            if (!context.Request.HasFormContentType)
            {
                await JsonReply.RefuseAsync(context, ReplyCodes.BadRequest).ConfigureAwait(false);
                return;
            }
            // The body is read here, so malformed or broken-off input surfaces as one of the
            // exceptions below and becomes a 400. A cancelled request is not caught and passes up
            // to Pipeline.InvokeAsync.
            form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException or IOException)
        {
            await JsonReply.RefuseAsync(context, ReplyCodes.BadRequest).ConfigureAwait(false);
            return;
        }

        // A field absent from the form reads as an empty text, not null, so the checks on team,
        // score and session need no null case.
        var team = Countries.IndexOf(form[WorldCupRequests.TeamField].ToString());
        if (team < 0)
        {
            await JsonReply.RefuseAsync(context, UnknownTeam).ConfigureAwait(false);
            return;
        }
        // The computer's goals come first: "2-3" gives computerGoals 2 and playerGoals 3.
        if (!TryParseScore(form[WorldCupRequests.ScoreField].ToString(), out var computerGoals, out var playerGoals))
        {
            await JsonReply.RefuseAsync(context, ReplyCodes.BadScore).ConfigureAwait(false);
            return;
        }
        var session = form[WorldCupRequests.SessionField].ToString();
        if (session.Length != 32 || !session.All(char.IsAsciiHexDigitLower))
        {
            await JsonReply.RefuseAsync(context, BadSession).ConfigureAwait(false);
            return;
        }
        // The fixture comes from the server's clock, not from the form, so a score can only count
        // for the game that is on when the post arrives.
        if (Schedule.CurrentFixture(team, Now) is not { } fixture)
        {
            await JsonReply.RefuseAsync(context, NoMatchNow).ConfigureAwait(false);
            return;
        }
        // Goals are passed player first, the reverse of the posted order; both are ints, so the
        // compiler would not notice a swap.
        var outcome = await store.RecordScoreAsync(session, fixture, playerGoals, computerGoals, players.AddressKey(context.Connection.RemoteIpAddress), context.RequestAborted).ConfigureAwait(false);
        if (outcome != ScoreOutcome.Recorded)
        {
            await JsonReply.RefuseAsync(context, outcome == ScoreOutcome.BadSession ? BadSession : ReplyCodes.TooManyScores).ConfigureAwait(false);
            return;
        }
        // Shown from the player's side, so a posted "2-3" reads as 3 - 2.
        var message = $"Score recorded: {Countries.All[fixture.Team].Ioc} {playerGoals} - {computerGoals} {Countries.All[fixture.Opponent].Ioc}";
        await JsonReply.WriteAsync(context, StatusCodes.Status200OK, w =>
        {
            w.WriteStartArray();
            w.WriteStringValue(message);
            w.WriteEndArray();
        }).ConfigureAwait(false);
    }

    /// <summary>"a-b" with two goal counts of one or two digits.</summary>
    internal static bool TryParseScore(string text, out int first, out int second)
    {
        first = second = 0;
        var parts = text.Split('-');
        // A sign or extra dash changes the number of parts, so "-1-2" fails with three. With one
        // or two ASCII digits per part the parses below cannot fail or overflow: "07" gives 7, and
        // 99 is the highest.
        if (parts.Length != 2 || !parts.All(part => part.Length is 1 or 2 && part.All(char.IsAsciiDigit)))
            return false;
        first = int.Parse(parts[0], CultureInfo.InvariantCulture);
        second = int.Parse(parts[1], CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>The request name (first query item) and the "name=value" items after it, percent-decoded.</summary>
    private static (string Request, Dictionary<string, string> Values) SplitQuery(string rawTarget)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var q = rawTarget.IndexOf('?');
        // The question mark counts towards the limit. A target without a query or with one too
        // long gives an empty name and no values rather than an error.
        if (q < 0 || rawTarget.Length - q > RequestParameters.MaxRawLength)
            return ("", values);
        var items = rawTarget[(q + 1)..].Split('&');
        foreach (var item in items.Skip(1))
        {
            var eq = item.IndexOf('=');
            // Unlike RequestParameters.Parse, this skips bad items instead of refusing the
            // request: no "=", an empty name or a broken escape drops the item, and the first of
            // two equal names wins.
            if (eq > 0 && RequestParameters.TryDecode(item[(eq + 1)..], out var value))
                values.TryAdd(item[..eq], value);
        }
        // Split returns at least one item, so the index is valid even for a bare "?". The request
        // name is returned as sent; only values are decoded.
        return (items[0], values);
    }
}
