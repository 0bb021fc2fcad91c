/*
 * Issues match sessions, turns each into at most one recorded score, and keeps the league table in
 * step with those scores. SeedTableAsync has to run first, because RecordScoreAsync updates a
 * country's row and does not create it. A session from CreateSessionAsync is then claimed by
 * RecordScoreAsync, which inserts the result and updates both countries through the one
 * transaction it is handed.
 */
using Dapper;
using Moltrane.Server.Hosting;
using Moltrane.Server.WorldCup;

namespace Moltrane.Server.Data;

/// <summary>The world cup's side of the store: match sessions, the league table and the recorded scores.</summary>
/// <summary>Outcome of a world cup score.</summary>
internal enum ScoreOutcome
{
    Recorded,
    /// <summary>
    /// Covers an unknown, an already used and an expired session alike, since the claim does not
    /// tell them apart.
    /// </summary>
    BadSession,
    /// <summary>
    /// Returned before the session is claimed, so the same session can still be used later within
    /// its lifetime.
    /// </summary>
    TooManyScores,
}

internal sealed class WorldCupStore(Database db, GameServerOptions options, TimeProvider clock)
{
    /// <summary>A session id may be used for a score this long after it was issued.</summary>
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(2);

    /// <summary>
    /// Stored times are Unix seconds, so the windows below are plain differences in seconds.
    /// </summary>
    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Adds the countries missing from the league table (part of the store's preparation).</summary>
    public static async Task SeedTableAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx)
    {
        // An existing row is left as it is, so running this again keeps the totals and adds only
        // new countries.
        foreach (var country in Countries.All)
            await c.ExecuteAsync("INSERT INTO wc_table (ioc) VALUES (@ioc) ON CONFLICT (ioc) DO NOTHING", new { ioc = country.Ioc }, tx).ConfigureAwait(false);
    }

    /// <summary>
    /// The query sets no order, so the caller must sort if the order of countries matters.
    /// </summary>
    public Task<IReadOnlyList<LeagueRow>> LeagueAsync(CancellationToken ct) =>
        db.ReadAsync(async c => (IReadOnlyList<LeagueRow>)(await c.QueryAsync<LeagueRow>(
            "SELECT ioc, points, goals_for, goals_against FROM wc_table").ConfigureAwait(false)).AsList(), ct);

    public Task CreateSessionAsync(string id, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            await c.ExecuteAsync("INSERT INTO wc_sessions (id, created_at) VALUES (@id, @now)", new { id, now }, tx).ConfigureAwait(false);
            // About one call in a hundred clears old sessions, which spreads the cost. The cutoff
            // of 7 days lies beyond the 2 days of SessionLifetime, so no session that could still
            // be used is deleted; keep it the longer of the two.
            if (Random.Shared.Next(100) == 0)
                await c.ExecuteAsync("DELETE FROM wc_sessions WHERE created_at < @old", new { old = now - 7 * 86400 }, tx).ConfigureAwait(false);
            return 0;
        }, ct);

    /// <summary>
    /// Records a score for the fixture once per session, within the hourly cap per client address and
    /// country (<paramref name="addressKey"/> is a keyed digest of the address; null where none is known).
    /// </summary>
    public Task<ScoreOutcome> RecordScoreAsync(string sessionId, Fixture fixture, int teamGoals, int opponentGoals, string? addressKey, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            var team = Countries.All[fixture.Team].Ioc;
            // Counts scores by this address for the team alone, not for the opponent, over the
            // last 3600 seconds. With a cap of 10 the tenth score is taken and the eleventh
            // refused. A null key or a cap of 0 skips the query.
            if (addressKey is not null && options.MaxScoresPerAddressPerHour > 0 && await c.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM wc_results WHERE address_key = @addressKey AND team = @team AND at >= @since",
                    new { addressKey, team, since = now - 3600 }, tx).ConfigureAwait(false) >= options.MaxScoresPerAddressPerHour)
                return ScoreOutcome.TooManyScores;
            // Check and claim are one statement: the row changes only while used_at is null, so of
            // two requests with the same session just one sees a changed row.
            var claimed = await c.ExecuteAsync(
                "UPDATE wc_sessions SET used_at = @now WHERE id = @sessionId AND used_at IS NULL AND created_at >= @oldest",
                new { now, sessionId, oldest = now - (long)SessionLifetime.TotalSeconds }, tx).ConfigureAwait(false);
            if (claimed != 1)
                return ScoreOutcome.BadSession;
            var opponent = Countries.All[fixture.Opponent].Ioc;
            await c.ExecuteAsync(
                """
                INSERT INTO wc_results (session_id, day, team, opponent, team_goals, opponent_goals, at, address_key)
                VALUES (@sessionId, @day, @team, @opponent, @teamGoals, @opponentGoals, @now, @addressKey)
                """,
                new { sessionId, day = fixture.Day, team, opponent, teamGoals = (long)teamGoals, opponentGoals = (long)opponentGoals, now, addressKey }, tx).ConfigureAwait(false);
            // Sorting by country code makes two scores for the same pair, whichever is the team,
            // update the rows in the same order, so they cannot deadlock by each holding the row
            // the other needs.
            foreach (var (ioc, scored, conceded) in new[] { (team, teamGoals, opponentGoals), (opponent, opponentGoals, teamGoals) }.OrderBy(t => t.Item1, StringComparer.Ordinal))
            {
                // Exactly one of the three is 1, so 3 * won + drawn gives 3, 1 or 0 points: a 1 to
                // 1 draw adds 1 point to each country.
                long won = scored > conceded ? 1 : 0, drawn = scored == conceded ? 1 : 0, lost = scored < conceded ? 1 : 0;
                await c.ExecuteAsync(
                    """
                    UPDATE wc_table SET points = points + @points, played = played + 1, won = won + @won, drawn = drawn + @drawn,
                        lost = lost + @lost, goals_for = goals_for + @scored, goals_against = goals_against + @conceded
                    WHERE ioc = @ioc
                    """,
                    new { points = 3 * won + drawn, won, drawn, lost, scored = (long)scored, conceded = (long)conceded, ioc }, tx).ConfigureAwait(false);
            }
            return ScoreOutcome.Recorded;
        }, ct);
}
