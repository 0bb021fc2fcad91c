using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;

namespace Moltrane.ServerBench;

/// <summary>
/// The opponent lists over a large store: a SQLite server whose users table is filled straight in the
/// file with N more players (points spread around the start like a real board), then 16 clients asking
/// getUsers2 and then getUsers, each alone. The figure to meet: 2,000 requests/s at 200,000 users.
/// </summary>
internal static class OpponentListRun
{
    private const int Clients = 16;
    private const double Target = 2000;

    public static async Task<bool> RunAsync(BenchSettings settings, string dbPath)
    {
        var options = Program.QuietServer(dbPath, LogLevel.Warning);
        options.MaxConnectionsPerAddress = 0;
        options.MaxRegistrationsPerAddressPerDay = 0;
        await using var server = await GameServer.StartAsync(options).ConfigureAwait(false);
        using var http = Program.PooledClient(server.BaseAddress, Clients);
        var clients = await Program.RegisterAsync(http, Clients).ConfigureAwait(false);
        if (clients is null)
            return false;
        var filled = Stopwatch.GetTimestamp();
        Fill(dbPath, settings.OpponentUsers);
        var report = await server.AuditAsync().ConfigureAwait(false);

        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"opponent lists: {report.Users} users on SQLite (filled in {Stopwatch.GetElapsedTime(filled).TotalSeconds:0.0} s), {Clients} clients, {settings.OpponentSeconds} s each"));
        Console.WriteLine(Program.Header);
        var ok = report.Balanced;
        foreach (var (name, step) in new (string, Func<BenchClient, Task>)[]
        {
            (ApiCommands.GetUsers, c => c.CallAsync(ApiCommands.GetUsers, ("hash", c.Hash))),
            (ApiCommands.GetUsers2, c => c.CallAsync(ApiCommands.GetUsers2, ("user_id", c.UserIdText), ("score_limit", "200"), ("hash", c.Hash))),
        })
        {
            foreach (var c in clients)
                c.Latencies.Reset();
            var failuresBefore = clients.Sum(c => c.Failures);
            var started = Stopwatch.GetTimestamp();
            var duration = TimeSpan.FromSeconds(settings.OpponentSeconds);
            await Task.WhenAll(clients.Select(c => Task.Run(async () =>
            {
                while (Stopwatch.GetElapsedTime(started) < duration)
                    await step(c).ConfigureAwait(false);
            }))).ConfigureAwait(false);
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var merged = new LatencyTable();
            foreach (var c in clients)
                merged.Merge(c.Latencies);
            var latencies = merged[name];
            Console.WriteLine(Program.Row(name, latencies, seconds) + (latencies.Count / seconds >= Target ? "   (target 2000/s met)" : "   (target 2000/s MISSED)"));
            ok &= clients.Sum(c => c.Failures) == failuresBefore;
        }
        return ok;
    }

    /// <summary>Adds computer-played users in one transaction; their points are their starting points, so the books still balance.</summary>
    private static void Fill(string dbPath, int count)
    {
        using var connection = new SqliteConnection($"Data Source={dbPath};Pooling=False");
        connection.Open();
        using var tx = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = """
            INSERT INTO users (username, name_key, phone_id, login_hash, is_bot, points, start_points, wins, losses, start_wins, start_losses, created_at, last_seen, pick)
            VALUES ($name, $key, NULL, NULL, 1, $points, $points, 0, 0, 0, 0, 0, 0, $pick)
            """;
        var name = insert.Parameters.Add("$name", SqliteType.Text);
        var key = insert.Parameters.Add("$key", SqliteType.Text);
        var points = insert.Parameters.Add("$points", SqliteType.Integer);
        var pick = insert.Parameters.Add("$pick", SqliteType.Integer);
        var random = new Random(200_000);
        for (var i = 0; i < count; i++)
        {
            var text = "filler" + i.ToString(CultureInfo.InvariantCulture);
            name.Value = text;
            key.Value = "#" + text;
            // Sum of uniforms: a bell around 1000, in steps of 25 as games move points.
            var steps = random.Next(-12, 13) + random.Next(-12, 13) + random.Next(-12, 13);
            points.Value = Math.Max(0, 1000 + 25 * steps);
            pick.Value = random.Next(int.MaxValue);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
        // As a store that grew over time would be: the rows in the file, not in a long write-ahead log.
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        checkpoint.ExecuteNonQuery();
    }
}
