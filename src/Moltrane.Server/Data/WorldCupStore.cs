using Dapper;
using Moltrane.Server.Hosting;
using Moltrane.Server.WorldCup;

namespace Moltrane.Server.Data;

/// <summary>The world cup's side of the store: match sessions, the league table and the recorded scores.</summary>
internal sealed class WorldCupStore(Database db, GameServerOptions options)
{
    /// <summary>A session id may be used for a score this long after it was issued.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(2);

    private long Now() => options.Clock.GetUtcNow().ToUnixTimeSeconds();

    public Task PrepareAsync(CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            foreach (var country in Countries.All)
                await c.ExecuteAsync("INSERT INTO wc_table (ioc) VALUES (@ioc) ON CONFLICT (ioc) DO NOTHING", new { ioc = country.Ioc }, tx).ConfigureAwait(false);
            return 0;
        }, ct);

    public Task<IReadOnlyList<LeagueRow>> LeagueAsync(CancellationToken ct) =>
        db.ReadAsync(async c => (IReadOnlyList<LeagueRow>)(await c.QueryAsync<LeagueRow>(
            "SELECT ioc, points, goals_for, goals_against FROM wc_table").ConfigureAwait(false)).AsList(), ct);

    public Task CreateSessionAsync(string id, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            await c.ExecuteAsync("INSERT INTO wc_sessions (id, created_at) VALUES (@id, @now)", new { id, now }, tx).ConfigureAwait(false);
            if (Random.Shared.Next(100) == 0)
                await c.ExecuteAsync("DELETE FROM wc_sessions WHERE created_at < @old", new { old = now - 7 * 86400 }, tx).ConfigureAwait(false);
            return 0;
        }, ct);

    /// <summary>Records a score for the fixture once per session; false when the session is unknown, used or expired.</summary>
    public Task<bool> RecordScoreAsync(string sessionId, Fixture fixture, int teamGoals, int opponentGoals, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            var claimed = await c.ExecuteAsync(
                "UPDATE wc_sessions SET used_at = @now WHERE id = @sessionId AND used_at IS NULL AND created_at >= @oldest",
                new { now, sessionId, oldest = now - (long)SessionLifetime.TotalSeconds }, tx).ConfigureAwait(false);
            if (claimed != 1)
                return false;
            var team = Countries.All[fixture.Team].Ioc;
            var opponent = Countries.All[fixture.Opponent].Ioc;
            await c.ExecuteAsync(
                """
                INSERT INTO wc_results (session_id, day, team, opponent, team_goals, opponent_goals, at)
                VALUES (@sessionId, @day, @team, @opponent, @teamGoals, @opponentGoals, @now)
                """,
                new { sessionId, day = fixture.Day, team, opponent, teamGoals = (long)teamGoals, opponentGoals = (long)opponentGoals, now }, tx).ConfigureAwait(false);
            foreach (var (ioc, scored, conceded) in new[] { (team, teamGoals, opponentGoals), (opponent, opponentGoals, teamGoals) }.OrderBy(t => t.Item1, StringComparer.Ordinal))
            {
                long won = scored > conceded ? 1 : 0, drawn = scored == conceded ? 1 : 0, lost = scored < conceded ? 1 : 0;
                await c.ExecuteAsync(
                    """
                    UPDATE wc_table SET points = points + @points, played = played + 1, won = won + @won, drawn = drawn + @drawn,
                        lost = lost + @lost, goals_for = goals_for + @scored, goals_against = goals_against + @conceded
                    WHERE ioc = @ioc
                    """,
                    new { points = 3 * won + drawn, won, drawn, lost, scored = (long)scored, conceded = (long)conceded, ioc }, tx).ConfigureAwait(false);
            }
            return true;
        }, ct);
}
