/*
 * Recomputes the stored totals from their detail rows and reports each difference as text.
 * RunAsync loads users, ledger and games in one transaction, replays the ledger in id order over
 * the starting values, then compares the outcome with the users and with each game's rows. It then
 * rebuilds the world cup table from the recorded scores in the same way. The checks only read, and
 * a mismatch is collected rather than thrown, so one run can show several.
 */
using Dapper;

namespace Moltrane.Server.Data;

/// <summary>Result of checking the points books; <see cref="Problems"/> is empty when they balance.</summary>
public sealed record AuditReport(long Users, long RecordedGames, long OpenGames, long PenalisedGames, long PenaltyRows, long LedgerRows, IReadOnlyList<string> Problems)
{
    /// <summary>World cup scores checked against the league table.</summary>
    public long WorldCupResults { get; init; }

    /// <summary>
    /// Stays correct although the list is capped, because the cap drops texts only once the list
    /// already holds some.
    /// </summary>
    public bool Balanced => Problems.Count == 0;
}

/// <summary>
/// Checks that every user's points, wins and losses are exactly their starting values changed by their
/// ledger rows (each applied as "add, never below 0"), that every recorded game has one win and one loss
/// row for the right players, that open or penalised games moved no points of their opponent, and that
/// the world cup table is the sum of the recorded world cup scores.
/// </summary>
internal static class StoreAudit
{
    /// <summary>
    /// Limits the report on badly damaged data: a list of exactly 50 means 50 or more problems.
    /// </summary>
    private const int MaxProblems = 50;

    public static async Task<AuditReport> RunAsync(Database db, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct).ConfigureAwait(false);
        // One snapshot for every query, without blocking the server's writer.
        await using var tx = c is Microsoft.Data.Sqlite.SqliteConnection sqlite
            ? sqlite.BeginTransaction(deferred: true)
            : await c.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, ct).ConfigureAwait(false);
        var problems = new List<string>();
        void Problem(string text)
        {
            if (problems.Count < MaxProblems)
                problems.Add(text);
        }

        var users = (await c.QueryAsync<AuditUser>("SELECT id, points, start_points, wins, losses, start_wins, start_losses FROM users", transaction: tx).ConfigureAwait(false)).ToDictionary(u => u.Id);
        // The order matters because the floor at 0 makes the changes depend on sequence: from 5,
        // the changes -10 then +3 end at 3, but +3 then -10 end at 0.
        var ledger = (await c.QueryAsync<AuditLedger>("SELECT id, user_id, game_id, reason, nominal, balance_after FROM ledger ORDER BY id", transaction: tx).ConfigureAwait(false)).AsList();
        var games = (await c.QueryAsync<GameRow>("SELECT id, user_id, other_user, state, own_goals, other_goals FROM games", transaction: tx).ConfigureAwait(false)).ToDictionary(g => g.Id);

        // Running totals, begun at each user's starting values and moved on by the ledger loop
        // below.
        var balance = users.Values.ToDictionary(u => u.Id, u => u.StartPoints);
        var wins = users.Values.ToDictionary(u => u.Id, u => u.StartWins);
        var losses = users.Values.ToDictionary(u => u.Id, u => u.StartLosses);
        var rowsPerGame = new Dictionary<long, List<AuditLedger>>();
        foreach (var row in ledger)
        {
            // A row of an unknown user is skipped before it is filed under its game, so that game
            // may be reported as well for lacking a row.
            if (!balance.TryGetValue(row.UserId, out var before))
            {
                Problem($"ledger row {row.Id} names unknown user {row.UserId}");
                continue;
            }
            // The nominal change may be larger than the loss actually taken: 4 points with a
            // nominal -10 must leave 0, not -6.
            var after = Math.Max(0, before + row.Nominal);
            if (after != row.BalanceAfter)
                Problem($"ledger row {row.Id}: user {row.UserId} went from {before} by {row.Nominal} to {row.BalanceAfter}, expected {after}");
            // Goes on from the recorded balance, not the recomputed one, so a single wrong row is
            // reported once instead of making every later row of that user look wrong.
            balance[row.UserId] = row.BalanceAfter;
            // Any reason other than a win counts as a loss, so a penalty raises the user's losses
            // too.
            if (row.Reason == LedgerReasons.Win)
                wins[row.UserId]++;
            else
                losses[row.UserId]++;
            // A penalty is expected to carry no game id. One that does is filed under that game
            // and makes the game fail its check below, since a reported game allows just a win and
            // a loss and any other game allows no rows.
            if (row.GameId is { } gameId)
            {
                if (!rowsPerGame.TryGetValue(gameId, out var list))
                    rowsPerGame[gameId] = list = [];
                list.Add(row);
            }
            else if (row.Reason != LedgerReasons.Penalty)
            {
                Problem($"ledger row {row.Id} is a game result without a game");
            }
        }

        foreach (var user in users.Values)
        {
            // The replayed balance is the last row's recorded balance, or the starting points for
            // a user without ledger rows. This catches points changed without a ledger row.
            if (balance[user.Id] != user.Points)
                Problem($"user {user.Id} has {user.Points} points, the ledger says {balance[user.Id]}");
            if (wins[user.Id] != user.Wins || losses[user.Id] != user.Losses)
                Problem($"user {user.Id} has {user.Wins}/{user.Losses} wins/losses, the ledger says {wins[user.Id]}/{losses[user.Id]}");
        }

        foreach (var game in games.Values)
        {
            // A game without ledger rows has no entry, which leaves rows null; the empty list lets
            // the checks below count 0.
            rowsPerGame.TryGetValue(game.Id, out var rows);
            rows ??= [];
            // Started and penalised games take the same path: neither may have ledger rows filed
            // under it.
            if (game.State != GameStates.Reported)
            {
                if (rows.Count != 0)
                    Problem($"game {game.Id} was not reported but moved points");
                continue;
            }
            // The goals are seen from the side of UserId: 3 to 1 makes UserId the winner. Equal or
            // missing goals make the comparison false, which takes OtherUser as the winner.
            var ownWon = game.OwnGoals > game.OtherGoals;
            var winner = ownWon ? game.UserId : game.OtherUser;
            var loser = ownWon ? game.OtherUser : game.UserId;
            // All three conditions are needed: the total rules out extra rows, and the two counts
            // rule out a pair such as two wins, or a win and a loss given to the wrong players.
            if (rows.Count != 2
                || rows.Count(r => r.Reason == LedgerReasons.Win && r.UserId == winner) != 1
                || rows.Count(r => r.Reason == LedgerReasons.Loss && r.UserId == loser) != 1)
                Problem($"game {game.Id} has {rows.Count} ledger rows, expected one win for {winner} and one loss for {loser}");
        }
        // The loop over games cannot see ids that have no game, so they are looked for from the
        // ledger's side, with one problem per id however many rows name it.
        foreach (var gameId in rowsPerGame.Keys.Where(id => !games.ContainsKey(id)))
            Problem($"ledger rows name unknown game {gameId}");

        // The world cup table must be exactly the sum of the recorded scores, for both countries of each.
        var table = (await c.QueryAsync<AuditCountry>("SELECT ioc, points, played, won, drawn, lost, goals_for, goals_against FROM wc_table", transaction: tx).ConfigureAwait(false)).AsList();
        // Dapper fills a value tuple by column position, not by name, so the order of the selected
        // columns must match the tuple's.
        var results = (await c.QueryAsync<(string Team, string Opponent, long TeamGoals, long OpponentGoals)>(
            "SELECT team, opponent, team_goals, opponent_goals FROM wc_results", transaction: tx).ConfigureAwait(false)).AsList();
        // One empty tally for each country in the table, so a country without results is expected
        // to have zeros throughout.
        var expected = table.ToDictionary(t => t.Ioc, t => new AuditCountry { Ioc = t.Ioc }, StringComparer.Ordinal);
        foreach (var (team, opponent, teamGoals, opponentGoals) in results)
        {
            // Each result counts once for either side with the goals swapped: 2 to 1 is 2 scored
            // and 1 conceded for the team, 1 scored and 2 conceded for the opponent.
            foreach (var (ioc, scored, conceded) in new[] { (team, teamGoals, opponentGoals), (opponent, opponentGoals, teamGoals) })
            {
                // Only this side of the result is skipped; the other country still gets its share.
                if (!expected.TryGetValue(ioc, out var e))
                {
                    Problem($"a world cup result names unknown country {ioc}");
                    continue;
                }
                e.Played++;
                e.GoalsFor += scored;
                e.GoalsAgainst += conceded;
                if (scored > conceded)
                    e.Won++;
                else if (scored == conceded)
                    e.Drawn++;
                else
                    e.Lost++;
                // Derived anew from the totals so far, not added up: 2 won and 1 drawn give 7.
                // RecordScoreAsync must award points by the same rule, or the books stop matching.
                e.Points = 3 * e.Won + e.Drawn;
            }
        }
        foreach (var row in table)
        {
            // Cannot miss, since the tallies were built from these same table rows.
            var e = expected[row.Ioc];
            if ((row.Points, row.Played, row.Won, row.Drawn, row.Lost, row.GoalsFor, row.GoalsAgainst) != (e.Points, e.Played, e.Won, e.Drawn, e.Lost, e.GoalsFor, e.GoalsAgainst))
                Problem($"world cup {row.Ioc} has {row.Points} points from {row.Played} games ({row.GoalsFor}:{row.GoalsAgainst}), the results say {e.Points} from {e.Played} ({e.GoalsFor}:{e.GoalsAgainst})");
        }

        // The counts describe what was read, whether or not it balanced; the ledger count includes
        // rows of unknown users.
        return new AuditReport(
            users.Count,
            games.Values.Count(g => g.State == GameStates.Reported),
            games.Values.Count(g => g.State == GameStates.Started),
            games.Values.Count(g => g.State == GameStates.Penalised),
            ledger.Count(r => r.Reason == LedgerReasons.Penalty),
            ledger.Count,
            problems)
        {
            WorldCupResults = results.Count,
        };
    }

#pragma warning disable CA1812
    private sealed class AuditUser
    {
        public long Id { get; set; }
        public long Points { get; set; }
        public long StartPoints { get; set; }
        public long Wins { get; set; }
        public long Losses { get; set; }
        public long StartWins { get; set; }
        public long StartLosses { get; set; }
    }

    /// <summary>
    /// Serves both as a row read from the table and as the tally recomputed from the results, so
    /// the two can be compared field by field.
    /// </summary>
    private sealed class AuditCountry
    {
        public string Ioc { get; set; } = "";
        public long Points { get; set; }
        public long Played { get; set; }
        public long Won { get; set; }
        public long Drawn { get; set; }
        public long Lost { get; set; }
        public long GoalsFor { get; set; }
        public long GoalsAgainst { get; set; }
    }

    private sealed class AuditLedger
    {
        public long Id { get; set; }
        public long UserId { get; set; }
        public long? GameId { get; set; }
        public long Reason { get; set; }
        /// <summary>
        /// The signed change before the floor at 0 is applied; BalanceAfter holds the result with
        /// the floor.
        /// </summary>
        public long Nominal { get; set; }
        public long BalanceAfter { get; set; }
    }
#pragma warning restore CA1812
}
