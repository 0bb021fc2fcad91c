/*
 * Checks how CommandLine.Parse combines flags with environment variables. The Parse helper hands
 * it a dictionary lookup in place of the process environment, so tests neither depend on the
 * machine's variables nor disturb each other. Flags win, variables fill in what they leave open,
 * and a bad variable is reported under its own name.
 */
using Moltrane.Server.Hosting;

namespace Moltrane.Server.Tests.Unit;

public sealed class CommandLineEnvironmentTests
{
    private static CommandLine Parse(string[] args, params (string Name, string Value)[] env)
    {
        var vars = env.ToDictionary(e => e.Name, e => e.Value);
        // A name not listed gives null, meaning unset, which differs from a variable set to an
        // empty string.
        return CommandLine.Parse(args, name => vars.GetValueOrDefault(name));
    }

    [Fact]
    public void EveryValueFlag_HasItsVariable()
    {
        var o = Parse([],
            ("MOLTRANE_URLS", "http://127.0.0.1:6001"), ("MOLTRANE_DB", "/srv/m.db"), ("MOLTRANE_POSTGRES", "Host=db;Database=m"),
            ("MOLTRANE_HASH_OFFSET", "5"), ("MOLTRANE_SEASON_START", "2026-02-02"), ("MOLTRANE_BOTS", "7"),
            ("MOLTRANE_RATE_LIMIT", "90"), ("MOLTRANE_QUIET", "true")).Options;
        // The value 90 appears twice because the one rate limit variable sets both the rate and
        // the burst, and a true MOLTRANE_QUIET turns LogRequests off.
        Assert.Equal(("http://127.0.0.1:6001", "/srv/m.db", "Host=db;Database=m", 5, 7, 90, 90, false),
            (o.Urls, o.DbPath, o.PostgresConnectionString, o.HashWindowOffset, o.BotCount, o.RateLimitPerSecond, o.RateLimitBurst, o.LogRequests));
        Assert.Equal(new DateTime(2026, 2, 2, 0, 0, 0, DateTimeKind.Utc), o.SeasonStart);
    }

    [Fact]
    public void FlagsWin_OverTheirVariables()
    {
        // An offset of 40 is refused when it is read from its variable, as a test below shows, so
        // this passes only if a variable overridden by a flag is not validated. The bot count has
        // no flag here and comes from its variable.
        var o = Parse(["--db", "flag.db", "--hash-offset", "2"], ("MOLTRANE_DB", "env.db"), ("MOLTRANE_HASH_OFFSET", "40"), ("MOLTRANE_BOTS", "3")).Options;
        Assert.Equal(("flag.db", 2, 3), (o.DbPath, o.HashWindowOffset, o.BotCount));
    }

    /// <summary>
    /// An empty value counts as off, and YES shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("off", true)]
    [InlineData("", true)]
    [InlineData("1", false)]
    [InlineData("YES", false)]
    public void QuietVariable_IsOnOrOff(string value, bool logRequests) =>
        Assert.Equal(logRequests, Parse([], ("MOLTRANE_QUIET", value)).Options.LogRequests);

    [Theory]
    [InlineData("MOLTRANE_HASH_OFFSET", "40")]
    [InlineData("MOLTRANE_BOTS", "many")]
    [InlineData("MOLTRANE_URLS", "https://127.0.0.1:1")]
    [InlineData("MOLTRANE_QUIET", "maybe")]
    public void BadVariable_IsRejected_NamingTheVariable(string name, string value)
    {
        var e = Assert.Throws<FormatException>(() => Parse([], (name, value)));
        Assert.StartsWith(name + ":", e.Message);
    }

    [Fact]
    public void EveryOptionInTheUsage_IsReadFromItsVariable()
    {
        // a variable the parser ignored would leave its option at the default; one it mapped to no flag would be refused
        foreach (var line in CommandLine.Usage.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal)))
        {
            var flag = line.Split(' ')[0];
            // These two take no value and are not read from the environment, so a bad variable for
            // them would raise nothing.
            if (flag is "--audit" or "--help") continue;
            // The value looks like a flag, which even free-text options such as the database path
            // must refuse, so one bad value serves for all of them.
            var e = Assert.Throws<FormatException>(() => Parse([], (CommandLine.VariableOf(flag), "--bad")));
            Assert.StartsWith(CommandLine.VariableOf(flag) + ":", e.Message);
        }
    }

    [Fact]
    public void AuditAndHelp_AreNotTakenFromTheEnvironment()
    {
        var c = Parse([], ("MOLTRANE_AUDIT", "1"), ("MOLTRANE_HELP", "1"));
        Assert.False(c.Audit || c.Help);
    }
}
