using System.Globalization;

namespace Moltrane.Server.WorldCup;

/// <summary>One fixture of the world cup: two country indexes and the kick-off time (UTC).</summary>
internal readonly record struct Fixture(int Team, int Opponent, DateTime KickOff, long Day);

/// <summary>
/// The world cup calendar. Every day each of the 48 countries plays once (a round-robin by the circle
/// method, 47 rounds repeating), so each country has 7 fixtures a week. The 24 games of a day kick off
/// every 30 minutes from 10:00 UTC. A game is "on today" until an hour after its kick-off; after that
/// the country's next game is tomorrow's. Weeks run Monday to Sunday.
/// </summary>
internal static class Schedule
{
    public const int TeamCount = 48;
    private const int Rounds = TeamCount - 1;
    private static readonly TimeSpan FirstKickOff = TimeSpan.FromHours(10);
    private static readonly TimeSpan KickOffSpacing = TimeSpan.FromMinutes(30);
    public static readonly TimeSpan PlayWindow = TimeSpan.FromHours(1);

    /// <summary>Days are counted from 1 January 2024, a Monday.</summary>
    private static readonly DateTime Epoch = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static long DayOf(DateTimeOffset now) => (long)Math.Floor((now.UtcDateTime - Epoch).TotalDays);

    /// <summary>The fixture of <paramref name="team"/> on a given day.</summary>
    public static Fixture FixtureOn(long day, int team)
    {
        var round = (int)(((day % Rounds) + Rounds) % Rounds);
        // Circle method: team 47 stays, teams 0..46 rotate; slot k pairs positions k and 46-k (slot 0 with 47).
        var position = team == Rounds ? Rounds : ((team - round) % Rounds + Rounds) % Rounds;
        int opponentPosition, slot;
        if (position == Rounds || position == 0)
        {
            opponentPosition = position == Rounds ? 0 : Rounds;
            slot = 0;
        }
        else
        {
            opponentPosition = Rounds - position;
            slot = Math.Min(position, opponentPosition);
        }
        var opponent = opponentPosition == Rounds ? Rounds : (opponentPosition + round) % Rounds;
        var kickOff = Epoch.AddDays(day) + FirstKickOff + KickOffSpacing * slot;
        return new Fixture(team, opponent, kickOff, day);
    }

    /// <summary>The country's game that is on now, or null when today's game is over (then see <see cref="NextFixture"/>).</summary>
    public static Fixture? CurrentFixture(int team, DateTimeOffset now)
    {
        var today = FixtureOn(DayOf(now), team);
        return now.UtcDateTime < today.KickOff + PlayWindow ? today : null;
    }

    /// <summary>Today's game while it is on, else tomorrow's; the flag is true when the game is tomorrow.</summary>
    public static (Fixture Fixture, bool Tomorrow) NextFixture(int team, DateTimeOffset now)
    {
        var current = CurrentFixture(team, now);
        return current is { } f ? (f, false) : (FixtureOn(DayOf(now) + 1, team), true);
    }

    /// <summary>The 7 fixtures of the country in the current week, Monday first.</summary>
    public static IReadOnlyList<Fixture> Week(int team, DateTimeOffset now)
    {
        var day = DayOf(now);
        var monday = day - (((day % 7) + 7) % 7);
        return Enumerable.Range(0, 7).Select(d => FixtureOn(monday + d, team)).ToArray();
    }

    /// <summary>Kick-off as the client shows it, for example "Thu 18:30 UTC".</summary>
    public static string FormatKickOff(DateTime kickOff) =>
        kickOff.ToString("ddd HH:mm", CultureInfo.InvariantCulture) + " UTC";
}
