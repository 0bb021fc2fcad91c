/*
 * Plays games from many clients at once and checks that the server's books agree with what the
 * clients were told. RunAsync audits the server, runs one PlayAsync loop per client, merges the
 * latencies and audits again. Each loop counts its accepted results and penalties in its own
 * Tally, and the sums must equal the growth between the two audits. Any request failure or
 * unbalanced ledger also fails the run.
 */
using System.Diagnostics;
using System.Globalization;
using Moltrane.Server.Hosting;

namespace Moltrane.ServerBench;

/// <summary>The mixed load run and its audit of the points books.</summary>
internal static class MixedRun
{
    /// <summary>
    /// One instance per client, written only by that client's loop and summed after all loops have
    /// ended, so plain fields need no locking.
    /// </summary>
    private sealed class Tally
    {
        public long Recorded;
        public long Replays;
        public long Leaves;
        public long Penalties;
    }

    public static async Task<bool> RunAsync(RunningGameServer server, BenchClient[] clients, BenchSettings settings, TimeSpan leaverTimeout)
    {
        // Taken before any play, so games and penalties already in the store drop out of the
        // comparison.
        var before = await server.AuditAsync().ConfigureAwait(false);
        var tallies = clients.Select(_ => new Tally()).ToArray();
        var duration = TimeSpan.FromSeconds(settings.Seconds);
        var started = Stopwatch.GetTimestamp();
        var failuresBefore = clients.Sum(c => c.Failures);
        foreach (var c in clients)
            c.Latencies.Reset(); // registration is not part of the run

        await Task.WhenAll(clients.Select((c, i) => Task.Run(() => PlayAsync(c, tallies[i], started, duration, settings, leaverTimeout, i)))).ConfigureAwait(false);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;

        var table = new LatencyTable();
        foreach (var c in clients)
            table.Merge(c.Latencies);
        var all = table.All();
        var failures = clients.Sum(c => c.Failures) - failuresBefore;
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mixed run: {clients.Length} clients, {seconds:0.0} s: {all.Count} requests, {all.Count / seconds:0} requests/s, p50 {all.Percentile(0.5):0.00} ms, p99 {all.Percentile(0.99):0.00} ms, failures {failures}"));
        Console.WriteLine(Program.Header);
        foreach (var (kind, latencies) in table.Kinds)
            Console.WriteLine(Program.Row(kind, latencies, seconds));
        if (failures > 0)
            Console.WriteLine("  last failure: " + clients.Last(c => c.LastFailure is not null).LastFailure);

        var after = await server.AuditAsync().ConfigureAwait(false);
        long recorded = tallies.Sum(t => t.Recorded), penalties = tallies.Sum(t => t.Penalties);
        var gamesDelta = after.RecordedGames - before.RecordedGames;
        var penaltyDelta = after.PenaltyRows - before.PenaltyRows;
        Console.WriteLine($"books: {gamesDelta} games recorded (clients were told {recorded}), {penaltyDelta} penalties (clients were told {penalties}), " +
            $"{tallies.Sum(t => t.Replays)} repeated results answered without a change, {tallies.Sum(t => t.Leaves)} games abandoned, " +
            $"{after.LedgerRows} ledger rows over {after.Users} users: {(after.Balanced ? "balanced" : "NOT balanced")}");
        foreach (var problem in after.Problems)
            Console.WriteLine("  problem: " + problem);
        // Exact equality catches both a result that was confirmed but not booked and a repeated
        // result that was booked twice.
        return failures == 0 && after.Balanced && gamesDelta == recorded && penaltyDelta == penalties;
    }

    private static async Task PlayAsync(BenchClient c, Tally tally, long started, TimeSpan duration, BenchSettings settings, TimeSpan leaverTimeout, int seed)
    {
        // Seeding with the client's index gives each client its own repeatable sequence of
        // choices, though timing still varies between runs.
        var random = new Random(seed);
        long? leftAt = null;
        var leftOpponent = -1L;
        while (Stopwatch.GetElapsedTime(started) < duration)
        {
            // The extra 1.5 s gives the server time to notice the leaver; with a timeout of 3 s
            // the client asks after 4.5 s.
            if (leftAt is { } t && Stopwatch.GetElapsedTime(t) > leaverTimeout + TimeSpan.FromSeconds(1.5))
            {
                var status = await c.UserStatusAsync().ConfigureAwait(false);
                if (status == 1 && await c.PenaltyAsync().ConfigureAwait(false))
                    tally.Penalties++;
                else if (status == 0)
                    c.Fail("a leaver was not flagged");
                // Cleared whatever the answer was, so the client can abandon another game later.
                leftAt = null;
            }

            var opponents = await c.OpponentsAsync().ConfigureAwait(false);
            if (opponents.Length == 0)
                continue;
            var other = opponents[random.Next(opponents.Length)];
            if (leftAt is not null && other == leftOpponent)
                continue; // a start against the left game's opponent would give that open game back
            if (!await c.StartGameAsync(other).ConfigureAwait(false))
                continue;

            // Only one game is left open at a time, since leftAt and leftOpponent can remember
            // just one. NextDouble stays below 1, so 0 percent never leaves and 100 percent leaves
            // whenever no game is open.
            if (leftAt is null && random.NextDouble() * 100 < settings.LeavePercent)
            {
                leftAt = Stopwatch.GetTimestamp();
                leftOpponent = other;
                tally.Leaves++;
            }
            else
            {
                var won = random.Next(2) == 0;
                // The winner has 3 and the loser 0 to 2, so a draw is never sent.
                var own = won ? 3 : random.Next(3);
                var theirs = won ? random.Next(3) : 3;
                if (await c.GameDataAsync(other, own, theirs).ConfigureAwait(false))
                    tally.Recorded++;
                // Sends the very same scores again. An accepted repeat goes into Replays, not
                // Recorded, because it must not add a game to the books.
                if (random.NextDouble() * 100 < settings.ReplayPercent && await c.GameDataAsync(other, own, theirs).ConfigureAwait(false))
                    tally.Replays++;
            }
            // With 100 clients, (60 + 100) / 10 = 16, so the argument runs from 1 to 16.
            await c.BoardAsync(1 + random.Next(Math.Max(1, (60 + settings.Clients) / 10))).ConfigureAwait(false);
        }
    }
}
