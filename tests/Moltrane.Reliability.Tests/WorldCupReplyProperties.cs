/*
 * Checks the world cup reply handlers against generated bodies by comparing the real screens with
 * a small model of their rules. CupReplies generates a request name and a body, and the property
 * first loads the screens with good replies, then swaps in the generated body for that one request
 * and calls its handler. CupState.Of takes a snapshot before and after, and Expected works out
 * from the first snapshot and the reply what the second must be. The order matters: the first
 * snapshot has to be taken after the good replies have landed and before the body is swapped.
 */
using System.Text.Json.Nodes;
using FsCheck;
using Moltrane.Tests.Shared;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Moltrane.Game.Online;
using Moltrane.Game.World;
using Moltrane.Game.WorldCup;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Ui;
using Moltrane.Reliability.Tests.Support;

namespace Moltrane.Reliability.Tests;

/// <summary>A world cup request and the body its reply carries.</summary>
public sealed record CupCase(string Request, string Body)
{
    /// <summary>
    /// FsCheck prints the case when the property fails, and bodies can run to many thousands of
    /// characters, so only the first 300 are shown.
    /// </summary>
    public override string ToString() => $"{Request} <- {(Body.Length > 300 ? Body[..300] + $"… ({Body.Length} chars)" : Body)}";
}

/// <summary>Bodies a broken or hostile world cup server could send: not JSON, not an array, short, huge, odd entries.</summary>
public static class CupReplies
{
    public static readonly string[] Requests = ["countries", "league", "start_match", "my_matches", "now_playing", "send_score"];

    private static readonly string[] Texts =
    [
        "", "TUR", "BRA", "0", "1", "-3", "17:30", "Türkiye", "Côte d'Ivoire", "日本", "🇧🇷⚽", "مصر", "[ff0000]red[-]", "\"q\"",
        "line\nbreak", "a\u0000b", new string('x', 20_000), new string('ğ', 4_000),
    ];

    private static Gen<string> Str => Gen.Elements(Texts).Select(JsonText.Quote);
    /// <summary>
    /// All are valid JSON numbers, but several strain a conversion: 2147483648 is one above the
    /// largest int, 1.5 is not whole and 1e400 is beyond the range of a double.
    /// </summary>
    private static Gen<string> Number => Gen.Elements("0", "1", "2", "-1", "48", "2147483648", "1.5", "1e400", "-0");
    private static Gen<string> Scalar => Gen.Frequency((5, Str), (3, Number), (1, Gen.Elements("true", "false", "null")));

    /// <summary>
    /// Value and Entry call each other, and the falling depth is what ends the recursion. Entry(1)
    /// draws from Value(1), which may draw Entry(0), whose cells are scalars only, so arrays in a
    /// list reply nest at most three deep.
    /// </summary>
    private static Gen<string> Value(int depth) =>
        depth <= 0 ? Scalar : Gen.Frequency((6, Scalar), (1, Entry(depth - 1)), (1, Gen.Elements("{}", "{\"a\":1}", "[]")));

    // one entry of a list reply: mostly an array of a few scalars, sometimes something else entirely
    private static Gen<string> Entry(int depth) =>
        Gen.Frequency(
            (8, Gen.Choose(0, 4).SelectMany(n => Gen.ListOf(Value(depth), n)).Select(JsonText.Array)),
            (1, Value(0)));

    /// <summary>
    /// Lengths from 0 to 60 fall on both sides of the 7 and 48 rows the handlers read. The second
    /// choice has one to four cells per row, which covers rows too narrow, exact and too wide for
    /// handlers that need two or three. The last choice tests sheer size.
    /// </summary>
    private static Gen<string> ListReply =>
        Gen.Frequency(
            (3, Gen.Choose(0, 60).SelectMany(n => Gen.ListOf(Entry(1), n)).Select(JsonText.Array)),
            (2, Gen.Choose(0, 60).SelectMany(n => Gen.Choose(0, 3).Select(k => GoodList(n, k)))),
            (1, Gen.Choose(2_000, 20_000).Select(n => JsonText.Array(Enumerable.Repeat("[\"AAA\",\"1\",\"2\"]", n)))));

    // a reply of the right shape with n entries of k + 1 text cells
    private static string GoodList(int n, int k) =>
        JsonText.Array(Enumerable.Range(0, n).Select(i => JsonText.Array(Enumerable.Range(0, k + 1).Select(j => JsonText.Quote($"C{i}x{j}")))));

    /// <summary>
    /// This reply is one flat array, of which the handler needs four cells. Flag-like values are
    /// mixed in to make a usable 0 or 1 in the fourth place likely enough, bare or quoted, with 2
    /// as a flag that has no rule.
    /// </summary>
    private static Gen<string> NowPlaying =>
        Gen.Choose(0, 6).SelectMany(n => Gen.ListOf(Gen.Frequency((4, Scalar), (2, Gen.Elements("0", "1", "\"0\"", "\"1\"", "2"))), n)).Select(JsonText.Array);

    /// <summary>
    /// The cut is at most Length - 1, so a shortened list reply loses at least its last character.
    /// The fixed bodies add valid JSON that is not an array, and 400 nested brackets to try the
    /// parser's depth.
    /// </summary>
    private static Gen<string> Broken =>
        Gen.OneOf(
            ArbMap.Default.GeneratorFor<string>().Select(s => s ?? ""),
            ListReply.SelectMany(p => Gen.Choose(0, Math.Max(0, p.Length - 1)).Select(cut => p[..cut])),
            Gen.Elements("<html>502</html>", "null", "{}", "{\"status\":1}", "\"[]\"", "42", "", new string('[', 400) + new string(']', 400)));

    /// <summary>
    /// FsCheck finds this method by its return type through the Arbitrary setting of the property.
    /// About a third of the cases are broken bodies.
    /// </summary>
    public static Arbitrary<CupCase> Cases() =>
        Gen.Elements(Requests)
            .SelectMany(r => Gen.Frequency((4, r == "now_playing" ? NowPlaying : ListReply), (2, Broken)).Select(b => new CupCase(r, b)))
            .ToArbitrary();


}

/// <summary>
/// Every reply handler of the world cup screens fed any body: no exception escapes a frame, a body that is not a JSON
/// array changes nothing, and an array fills the handler's lists entry by entry up to the first unreadable one (after
/// clearing them), with the labels and the store as the screens define for a full or a short reply.
/// </summary>
public sealed class WorldCupReplyProperties
{
    private const string Base = "http://cup.test";

    [Property(MaxTest = 200, Arbitrary = [typeof(CupReplies)])]
    public void EveryHandler_SurvivesAnyBody_AndLeavesTheStateItsRulesSay(CupCase c)
    {
        var errors = new List<string>();
        // The lock is there because a line may be logged from another thread than the one running
        // the frames.
        using var listen = Log.Listen((level, line) =>
        {
            if (level == LogLevel.Error) lock (errors) errors.Add(line);
        });
        string? fuzzed = null;
        // The lambda reads the variable on each request, so replies stay good until it is set
        // below. After that only the request under test gets the generated body, and any other
        // still gets a good one.
        var web = new CannedWebClient(url => fuzzed != null && url.Contains(Query(c.Request), StringComparison.Ordinal) ? fuzzed : Good(url));
        using var host = new GameHost(scene =>
        {
            scene.SetService<IWebClient>(web);
            scene.SetService(new OnlineSettings { WorldCupBaseAddress = Base });
            WorldCupScreenBuilder.Build(scene);
        });
        // The store must hold the membership and the country before Start. Expected relies on this
        // "TUR" in the status text.
        host.Store.SetInt(WorldCupKeys.isInTheCup, 1);
        host.Store.SetString(WorldCupKeys.currentCountryIOC, "TUR");
        host.Start();
        host.RunFrames(5);
        var cup = host.Scene.FindComponentOfType<globalWorldCup>()!;
        var before = CupState.Of(cup, host);
        // the good replies were taken in full: the state the fuzzed reply starts from is a rich one
        Assert.Equal(48, before.Countries.Count);
        Assert.Equal(48, before.Buttons.Distinct().Count());
        Assert.NotEqual("", before.Table);
        Assert.NotEqual("", before.Points);
        Assert.Equal(7, before.Times.Count);
        Assert.Equal(3, before.Current.Count);
        // Requests up to here belong to the loading phase; skipping them later proves that the
        // handler itself sent its request.
        var sent = web.Urls.Count;

        fuzzed = c.Body;
        switch (c.Request)
        {
            case "countries": cup.getAllCountries(); break;
            case "league": cup.getScoreBoard(); break;
            case "start_match": cup.getAllData(); break;
            case "my_matches": cup.getMyTodayFixture(); break;
            case "now_playing": cup.getCurrentMatch(); break;
            default: cup.sendScore(1, 2); break;
        }
        host.RunFrames(5);

        lock (errors) Assert.Empty(errors);
        Assert.Contains(web.Urls.Skip(sent), u => u.Contains(Query(c.Request), StringComparison.Ordinal));
        var after = CupState.Of(cup, host);
        // A body that parses but is not an array becomes null here, the same as one that does not
        // parse, and both must leave the state as it was. So must any reply to send_score.
        var reply = Json.TryParse(c.Body, out var node) ? node as JsonArray : null;
        Assert.Equal(reply == null || c.Request == "send_score" ? before : Expected(before, c.Request, reply), after);
    }

    /// <summary>What the rules say a reply does to the state (read with the same "as text" and "as integer" helpers).</summary>
    private static CupState Expected(CupState s, string request, JsonArray reply)
    {
        bool Cell(int i, int j, out string t) => Json.TryText(Json.Element(Json.Element(reply, i), j), out t);
        // Reads at most max rows into one list per column. A row is added only once all its cells
        // are read, so the columns stay equally long, and the first bad row ends the reading. With
        // two cells, [["A","B"],["C"],["D","E"]] gives ["A"] and ["B"]; the third row is never
        // reached.
        List<string>[] Rows(int max, int cells)
        {
            var cols = Enumerable.Range(0, cells).Select(_ => new List<string>()).ToArray();
            for (var i = 0; i < max; i++)
            {
                var row = new string[cells];
                var ok = true;
                for (var j = 0; j < cells && ok; j++) ok = Cell(i, j, out row[j]);
                if (!ok) break;
                for (var j = 0; j < cells; j++) cols[j].Add(row[j]);
            }
            return cols;
        }
        switch (request)
        {
            case "countries":
            {
                var r = Rows(48, 2);
                // A short reply still replaces both lists, but the buttons keep their old names
                // unless all 48 codes were read.
                return s with { Countries = r[0], Codes = r[1], Buttons = r[1].Count == 48 ? r[1] : s.Buttons };
            }
            case "league":
            {
                var r = Rows(48, 2);
                // With fewer than 48 rows the lists keep what was read while all three texts are
                // emptied, so an old table cannot stand beside new lists.
                if (r[0].Count < 48) return s with { Names = r[0], Scores = r[1], Top10 = "", Table = "", Points = "" };
                // The top ten has a line break after every entry, while the eleven-line table and
                // points have breaks only between lines. The good reply gives "1. C00" first and
                // points from 100 down to 90.
                var top = string.Concat(Enumerable.Range(1, 10).Select(k => $"{k}. {r[0][k - 1]}\n"));
                var table = string.Join("\n", Enumerable.Range(1, 11).Select(k => $"{k}. {r[0][k - 1]}"));
                var points = string.Join("\n", r[1].Take(11));
                return s with { Names = r[0], Scores = r[1], Top10 = top, Table = table, Points = points };
            }
            case "start_match":
                return Json.TryText(Json.Element(reply, 0), out var id) ? s with { Session = id } : s;
            case "my_matches":
            {
                var r = Rows(7, 3);
                return s with { Opponents = r[0], Teams = r[1], Times = r[2] };
            }
            // All four cells must be readable and the flag 0 or 1, or nothing changes at all. The
            // good reply, with flag 0, gives the status "TUR Vs. C05" and "18:00" on the next
            // line. The wording must match the screens to the letter, including "You're next
            // match".
            default: // now playing
                if (!Json.TryText(Json.Element(reply, 0), out var opp) || !Json.TryText(Json.Element(reply, 1), out var team)
                    || !Json.TryText(Json.Element(reply, 2), out var time) || !Json.TryInt(Json.Element(reply, 3), out var flag)) return s;
                return flag switch
                {
                    0 => s with { Current = [opp, team, time], Today = 1, Status = "TUR Vs. " + opp + "\n" + time },
                    1 => s with
                    {
                        Current = ["You're next match is tomorrow Vs. " + opp, team, "You have not more match today. Your next match is : " + time],
                        Today = 0, Status = "You're next match is tomorrow Vs. " + opp,
                    },
                    _ => s,
                };
        }
    }

    private static string Query(string request) => request == "send_score" ? "/import.php?send_score" : "/export.php?" + request;

    /// <summary>Well-formed replies: 48 countries "Country k" with codes "Ckk", a league, a session, a week, a match today.</summary>
    private static string Good(string url)
    {
        // Codes are padded to two digits, C00 to C47, so the 48 button names checked at the start
        // are distinct.
        string Rows(int n, Func<int, string[]> row) => JsonText.Array(Enumerable.Range(0, n).Select(i => JsonText.Array(row(i).Select(JsonText.Quote))));
        if (url.Contains("?countries", StringComparison.Ordinal)) return Rows(48, i => [$"Country {i}", $"C{i:00}"]);
        if (url.Contains("?league", StringComparison.Ordinal)) return Rows(48, i => [$"C{i:00}", $"{100 - i}"]);
        if (url.Contains("?start_match", StringComparison.Ordinal)) return "[\"session-1\"]";
        if (url.Contains("?my_matches", StringComparison.Ordinal)) return Rows(7, i => [$"C{i:00}", "TUR", $"1{i}:00"]);
        if (url.Contains("?now_playing", StringComparison.Ordinal)) return "[\"C05\",\"TUR\",\"18:00\",0]";
        return "[\"score saved\"]";
    }
}

/// <summary>Everything of the world cup screens a reply can change, compared as a whole.</summary>
internal sealed record CupState(
    IReadOnlyList<string> Countries, IReadOnlyList<string> Codes, IReadOnlyList<string> Buttons,
    IReadOnlyList<string> Names, IReadOnlyList<string> Scores, string Top10, string Table, string Points,
    IReadOnlyList<string> Opponents, IReadOnlyList<string> Teams, IReadOnlyList<string> Times,
    IReadOnlyList<string> Current, string Session, int Today, string Status)
{
    /// <summary>
    /// The ToList calls copy the screens' lists; without them the earlier snapshot would change
    /// when a handler clears or refills a list. Missing labels read as empty text.
    /// </summary>
    public static CupState Of(globalWorldCup cup, GameHost host)
    {
        var buttons = new[] { cup.countryButtons1, cup.countryButtons2, cup.countryButtons3, cup.countryButtons4, cup.countryButtons5, cup.countryButtons6 }
            .SelectMany(g => g).Select(b => b.GameObject.Name).ToList();
        string Label(string name) => cup.fullFixtureWidget?.Transform.Find(name)?.GameObject.GetComponent<UiLabel>()?.Text ?? "";
        return new CupState(cup.countries.ToList(), cup.countriesIOC.ToList(), buttons, cup.scoreBoardCountryNames.ToList(),
            cup.scoreBoardCountryScores.ToList(), cup.top10List?.Text ?? "", Label("Table"), Label("Points"),
            cup.todayFixtureMyOpponents.ToList(), cup.todayFixtureMyTeam.ToList(), cup.todayFixtureMyMatchTimes.ToList(),
            cup.currentMatchInfo.ToList(), host.Store.GetString(WorldCupKeys.sessionID), host.Store.GetInt(WorldCupKeys.isTodayMatchAvailable),
            cup.yourStatusBar?.Text ?? "");
    }

    // lists compare by their items, in full; the text shown on a failure shortens long items
    public bool Equals(CupState? o) => o != null && Key(int.MaxValue) == o.Key(int.MaxValue);

    /// <summary>
    /// Must be built from the same full key as Equals, so that equal states have equal hashes.
    /// </summary>
    public override int GetHashCode() => Key(int.MaxValue).GetHashCode(StringComparison.Ordinal);

    /// <summary>
    /// Each text is cut to 40 characters, so two states that differ only further along look alike
    /// in a failure message.
    /// </summary>
    public override string ToString() => Key(40);

    /// <summary>
    /// The control character between items keeps lists such as ["a","b"] and ["a, b"] from giving
    /// the same key. With int.MaxValue no text is ever cut, which is what the comparison relies on.
    /// </summary>
    private string Key(int max)
    {
        string L(IReadOnlyList<string> l) => "[" + string.Join("\u0001", l.Select(T)) + "]";
        string T(string x) => x.Length > max ? x[..max] + "…" : x;
        return string.Join(" | ", L(Countries), L(Codes), L(Buttons), L(Names), L(Scores), T(Top10), T(Table), T(Points), L(Opponents), L(Teams),
            L(Times), L(Current), T(Session), Today.ToString(System.Globalization.CultureInfo.InvariantCulture), T(Status));
    }
}
