/*
 * Measures the server's endpoints one after another with the same set of clients and prints a row
 * for each. RunAsync takes the steps from Endpoints, runs each through MeasureAsync twice, as
 * warm-up and as measurement, and merges the clients' latency tables into one. It ends with an
 * audit of the server's books. The clients must already be registered, since the steps send their
 * user ids and hashes.
 */
using System.Diagnostics;
using System.Globalization;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;

namespace Moltrane.ServerBench;

/// <summary>
/// One endpoint at a time under the same number of concurrent clients: the bare health endpoint of the
/// same server first, then getBoard, getUsers2 and gameData. Each gameData follows its own startGame
/// (a result needs a started game); its requests/s counts the gameData requests only.
/// </summary>
internal static class EndpointRuns
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Returns false if a client failed during these runs, warm-ups included, or if the audit finds
    /// the books unbalanced.
    /// </summary>
    public static async Task<bool> RunAsync(RunningGameServer server, HttpClient http, BenchClient[] clients, BenchSettings settings)
    {
        Console.WriteLine();
        Console.WriteLine($"single endpoints: {clients.Length} clients, {settings.EndpointSeconds} s each after a {WarmUp.TotalSeconds:0} s warm-up");
        Console.WriteLine(Program.Header + "   vs bare  gc pauses  gen2");
        // Set from the first endpoint measured, which is why the health endpoint must stay first
        // in Endpoints. At 10000 bare requests/s, an endpoint reaching 2500 shows 0.25.
        double? bare = null;
        var ok = true;
        // Clients may arrive with earlier failures; subtracting this count leaves those out of the
        // result.
        var failuresBefore = clients.Sum(c => c.Failures);
        foreach (var (name, kind, step) in Endpoints(http))
        {
            await MeasureAsync(clients, WarmUp, step).ConfigureAwait(false);
            // Resetting is possible here because MeasureAsync has waited for all client loops, so
            // no task is still writing to the tables.
            foreach (var c in clients)
                c.Latencies.Reset();
            // Both GC figures cover the whole process, so they include the allocations of the
            // bench clients themselves.
            var pausesBefore = GC.GetTotalPauseDuration();
            var gen2Before = GC.CollectionCount(2);
            var seconds = await MeasureAsync(clients, TimeSpan.FromSeconds(settings.EndpointSeconds), step).ConfigureAwait(false);
            var pauses = (GC.GetTotalPauseDuration() - pausesBefore).TotalMilliseconds;
            var gen2 = GC.CollectionCount(2) - gen2Before;
            var merged = new LatencyTable();
            foreach (var c in clients)
                merged.Merge(c.Latencies);
            // Picks one command's latencies; a gameData step also records its startGame under
            // another name, which must not raise the rate.
            var latencies = merged[kind];
            var rate = latencies.Count / seconds;
            bare ??= rate;
            Console.WriteLine(Program.Row(name, latencies, seconds) + string.Create(CultureInfo.InvariantCulture, $"   {rate / bare.Value,6:0.00}  {pauses,6:0} ms  {gen2,4}"));
        }
        var failures = clients.Sum(c => c.Failures) - failuresBefore;
        if (failures > 0)
        {
            // Shows the failure of the last client in array order that has one, not necessarily
            // the most recent in time.
            Console.WriteLine($"  failures {failures}; last: {clients.Last(c => c.LastFailure is not null).LastFailure}");
            ok = false;
        }
        var report = await server.AuditAsync().ConfigureAwait(false);
        Console.WriteLine($"books after the endpoint runs: {report.RecordedGames} games, {report.LedgerRows} ledger rows: {(report.Balanced ? "balanced" : "NOT balanced")}");
        return ok && report.Balanced;
    }

    private static IEnumerable<(string Name, string Kind, Func<BenchClient, Random, Task> Step)> Endpoints(HttpClient http)
    {
        yield return ("health (bare)", ApiRoutes.Health, async (c, _) =>
        {
            var started = Stopwatch.GetTimestamp();
            using var response = await http.GetAsync(ApiRoutes.Health).ConfigureAwait(false);
            await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            c.Latencies[ApiRoutes.Health].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (!response.IsSuccessStatusCode)
                c.Fail("health: " + (int)response.StatusCode);
        });
        yield return (ApiCommands.GetBoard, ApiCommands.GetBoard, (c, r) => c.BoardAsync(1 + r.Next(3)));
        yield return (ApiCommands.GetUsers2, ApiCommands.GetUsers2, (c, _) => c.OpponentsAsync());
        // The result is sent only once startGame has succeeded. The opponent is an id from 1 to 60
        // and the score is 3 against 0 to 2, so the caller has the higher score.
        yield return (ApiCommands.GameData, ApiCommands.GameData, async (c, r) =>
        {
            var other = 1 + r.Next(60);
            if (await c.StartGameAsync(other).ConfigureAwait(false))
                await c.GameDataAsync(other, 3, r.Next(3)).ConfigureAwait(false);
        });
    }

    /// <summary>
    /// Runs one loop per client until the duration has passed. A step already under way is allowed
    /// to finish, so the returned time is a little longer than asked, and rates must be divided by
    /// it rather than by the duration.
    /// </summary>
    private static async Task<double> MeasureAsync(BenchClient[] clients, TimeSpan duration, Func<BenchClient, Random, Task> step)
    {
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(clients.Select((c, i) => Task.Run(async () =>
        {
            // Each task has its own generator because Random is not thread-safe; seeding by index
            // gives a client the same sequence in every run.
            var random = new Random(i);
            while (Stopwatch.GetElapsedTime(started) < duration)
                await step(c, random).ConfigureAwait(false);
        }))).ConfigureAwait(false);
        return Stopwatch.GetElapsedTime(started).TotalSeconds;
    }
}
