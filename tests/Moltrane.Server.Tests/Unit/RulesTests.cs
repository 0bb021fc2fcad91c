/*
 * Checks the server's fixed rules as pure calls with no server or database: the fixture schedule,
 * the country list, the generated bots, command-line parsing and listen addresses. The tests share
 * no state, so they can run in any order. Schedule and bot checks sweep a whole range of inputs
 * and assert properties of the result, while the parsers are driven by tables of accepted and
 * refused text.
 */
using Moltrane.Server.Hosting;
using Moltrane.Server.Play;
using Moltrane.Server.WorldCup;

namespace Moltrane.Server.Tests.Unit;

public sealed class RulesTests
{
    [Fact]
    public void Schedule_EveryDayPairsAllCountriesOnce_AndEveryPairMeetsOnceIn47Days()
    {
        // Holds ordered pairs, so a meeting is added once from each side. With 48 teams and 47
        // opponents each, a full cycle gives 48 * 47 = 2256 entries, and a repeat makes Add return
        // false.
        var met = new HashSet<(int, int)>();
        for (long day = 1000; day < 1047; day++)
        {
            var fixtures = Enumerable.Range(0, Schedule.TeamCount).Select(t => Schedule.FixtureOn(day, t)).ToArray();
            foreach (var f in fixtures)
            {
                Assert.NotEqual(f.Team, f.Opponent);
                // Indexing by opponent works because the array was built in team order, so slot t
                // holds team t's fixture.
                var back = fixtures[f.Opponent];
                Assert.Equal((f.Team, f.KickOff), (back.Opponent, back.KickOff));
                Assert.True(met.Add((f.Team, f.Opponent)), $"{f.Team} met {f.Opponent} twice");
            }
            // Both sides of a fixture share its kick-off, so 48 entries giving 24 distinct times
            // means no two matches start together.
            Assert.Equal(24, fixtures.Select(f => f.KickOff).Distinct().Count());
        }
        Assert.Equal(48 * 47, met.Count);
    }

    [Fact]
    public void Schedule_WeekIsMondayToSunday()
    {
        var wednesday = new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);
        // Noon on a Wednesday must lead back to the Monday two days earlier, rather than start the
        // week at the given moment.
        var week = Schedule.Week(5, wednesday);
        Assert.Equal(7, week.Count);
        Assert.Equal(DayOfWeek.Monday, week[0].KickOff.DayOfWeek);
        Assert.Equal(new DateTime(2026, 12, 21), week[0].KickOff.Date);
        Assert.Equal(DayOfWeek.Sunday, week[6].KickOff.DayOfWeek);
    }

    [Fact]
    public void Countries_AreFortyEightWithDistinctCodes()
    {
        Assert.Equal(48, Countries.All.Count);
        Assert.Equal(48, Countries.All.Select(c => c.Ioc).Distinct().Count());
        Assert.Equal(Countries.All.Select(c => c.Name).Order(StringComparer.Ordinal), Countries.All.Select(c => c.Name));
    }

    [Fact]
    public void Bots_HaveValidUniqueNamesAndRecordsThatAgreeWithTheirPoints()
    {
        var bots = Enumerable.Range(0, 60).Select(i => BotRoster.Create(i, 1000, 25)).ToArray();
        Assert.All(bots, b =>
        {
            Assert.True(Nicknames.IsValid(b.Name), b.Name);
            // The start value and step match the arguments to Create: 12 wins and 10 losses must
            // give 1000 + 25 * 2 = 1050 points.
            Assert.Equal(1000 + 25 * (b.Wins - b.Losses), b.Points);
            Assert.True(b.Points >= 0 && b.Wins >= 0 && b.Losses >= 0);
        });
        Assert.True(bots.Select(b => Nicknames.Key(b.Name)).Distinct().Count() >= 55, "names mostly differ (clashes get a suffix when stored)");
        // Creating the same indexes again must give equal bots, so a roster depends on its
        // arguments and not on chance.
        Assert.Equal(bots, Enumerable.Range(0, 60).Select(i => BotRoster.Create(i, 1000, 25)));
        Assert.True(bots.Select(b => b.Points).Distinct().Count() > 20, "points are spread");
    }

    [Theory]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6000", "--db", "/tmp/x.db", "--bots", "5", "--hash-offset", "3" }, "http://127.0.0.1:6000", "/tmp/x.db", 5, 3)]
    [InlineData(new string[0], CommandLine.DefaultUrls, "moltrane-server.db", 60, 8)]
    public void CommandLine_ParsesTheFlags(string[] args, string urls, string db, int bots, int offset)
    {
        var o = CommandLine.Parse(args).Options;
        Assert.Equal((urls, db, bots, offset), (o.Urls, o.DbPath, o.BotCount, o.HashWindowOffset));
    }

    /// <summary>
    /// Assert.Throws accepts the exact exception type only, so a bad URL must surface here as
    /// FormatException, although ListenAddress.Parse reports the same one as ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("--nonsense")]
    [InlineData("--db")]
    [InlineData("--bots", "many")]
    [InlineData("--hash-offset", "40")]
    [InlineData("--season-start", "yesterday")]
    [InlineData("--urls", "https://127.0.0.1:1")]
    public void CommandLine_BadFlags_AreRejected(params string[] args) =>
        Assert.Throws<FormatException>(() => CommandLine.Parse(args));

    [Theory]
    [InlineData("http://127.0.0.1:0", "127.0.0.1:0")]
    [InlineData("http://localhost:5080", "127.0.0.1:5080")]
    [InlineData("http://*:80", "0.0.0.0:80")]
    [InlineData("http://[::1]:9", "[::1]:9")]
    public void ListenAddress_ParsesUrls(string url, string endpoint) => Assert.Equal(endpoint, ListenAddress.Parse(url).ToString());

    [Theory]
    [InlineData("https://127.0.0.1:1")]
    [InlineData("http://example.com:1")]
    [InlineData("127.0.0.1:1")]
    public void ListenAddress_RefusesWhatItCannotBind(string url) => Assert.Throws<ArgumentException>(() => ListenAddress.Parse(url));
}
