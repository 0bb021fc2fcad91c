using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;

namespace Moltrane.ServerBench;

/// <summary>
/// Load benchmark of the game server, hosted in this process on a free loopback port.
/// 1. Mixed run: N clients each register, then loop getUsers2 → startGame → gameData → getBoard
///    (a few abandon a game and later take the penalty, a few send a result twice). Afterwards the
///    points books are audited: every user's points must equal the start plus the recorded games and
///    penalties, and the numbers of recorded games and penalties must equal what the clients were told.
/// 2. Single-endpoint runs: requests/s and p99 of getBoard, getUsers2 and gameData beside the bare
///    health endpoint of the same server, so the ratio shows the cost of the game code.
/// </summary>
internal static class Program
{
    private static readonly TimeSpan LeaverTimeout = TimeSpan.FromSeconds(3);

    private static async Task<int> Main(string[] args)
    {
        BenchSettings settings;
        try
        {
            settings = BenchSettings.Parse(args);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(BenchSettings.Usage);
            return 2;
        }

        var folder = Directory.CreateTempSubdirectory("moltrane-serverbench-");
        var options = QuietServer(Path.Combine(folder.FullName, "bench.db"), LogLevel.Warning);
        options.PostgresConnectionString = settings.Postgres;
        options.LeaverTimeout = LeaverTimeout;
        // Every client here is one address playing far more than any player: the caps have their own tests and the flood run.
        options.MaxConnectionsPerAddress = 0;
        options.MaxRegistrationsPerAddressPerDay = 0;
        options.MaxResultsPerHour = 0;
        options.MaxOpponentLossPerDay = 0;
        var ok = true;
        try
        {
            ok = await MainRunsAsync(settings, options).ConfigureAwait(false);
            if (ok && !settings.SkipFlood)
                ok &= await FloodRun.RunAsync(settings, Path.Combine(folder.FullName, "flood.db")).ConfigureAwait(false);
            if (ok && !settings.SkipOpponents && settings.Postgres is null)
                ok &= await OpponentListRun.RunAsync(settings, Path.Combine(folder.FullName, "opponents.db")).ConfigureAwait(false);
        }
        finally
        {
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Console.WriteLine(ok ? "result: PASS" : "result: FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>The mixed run and the single-endpoint runs, on one server with the clients registered once.</summary>
    private static async Task<bool> MainRunsAsync(BenchSettings settings, GameServerOptions options)
    {
        var ok = true;
        if (settings.SkipMix && settings.SkipEndpoints)
            return ok;
        {
            await using var server = await GameServer.StartAsync(options).ConfigureAwait(false);
            using var http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = 4096,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
                AutomaticDecompression = DecompressionMethods.None,
            })
            {
                BaseAddress = server.BaseAddress,
                Timeout = TimeSpan.FromSeconds(60),
            };
            var store = settings.Postgres is null ? "SQLite" : "PostgreSQL";
            Console.WriteLine($"server {server.BaseAddress} on {store}; {Environment.ProcessorCount} cores; client and server share this process");

            var clientCount = Math.Max(settings.SkipMix ? 0 : settings.Clients, settings.SkipEndpoints ? 0 : settings.EndpointClients);
            var clients = await RegisterAsync(http, clientCount).ConfigureAwait(false);
            if (clients is null)
                return false;

            if (!settings.SkipMix)
                ok &= await MixedRun.RunAsync(server, clients.Take(settings.Clients).ToArray(), settings, LeaverTimeout).ConfigureAwait(false);
            if (!settings.SkipEndpoints)
                ok &= await EndpointRuns.RunAsync(server, http, clients.Take(settings.EndpointClients).ToArray(), settings).ConfigureAwait(false);
        }
        return ok;
    }

    /// <summary>A loopback server for a run: no rate limit, no request log, console logging from <paramref name="level"/> up.</summary>
    internal static GameServerOptions QuietServer(string dbPath, LogLevel level) => new()
    {
        DbPath = dbPath,
        Urls = "http://127.0.0.1:0",
        RateLimitPerSecond = 0,
        LogRequests = false,
        ConfigureLogging = b => b.AddSimpleConsole().SetMinimumLevel(level),
    };

    /// <summary>One HTTP client for <paramref name="connections"/> bench clients at once.</summary>
    internal static HttpClient PooledClient(Uri server, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };

    internal static async Task<BenchClient[]?> RegisterAsync(HttpClient http, int count)
    {
        var started = Stopwatch.GetTimestamp();
        var clients = Enumerable.Range(0, count).Select(i => new BenchClient(http, (100_000 + i).ToString(CultureInfo.InvariantCulture))).ToArray();
        var results = await Task.WhenAll(clients.Select((c, i) => c.RegisterAsync("bench" + i.ToString(CultureInfo.InvariantCulture)))).ConfigureAwait(false);
        if (results.Any(r => !r))
        {
            Console.WriteLine("registration failed: " + clients.First(c => c.LastFailure is not null).LastFailure);
            return null;
        }
        Console.WriteLine($"registered {count} players in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.00} s");
        return clients;
    }

    internal static string Row(string name, Latencies l, double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"  {name,-14} {l.Count,9} {l.Count / seconds,10:0} {l.Percentile(0.5),8:0.00} {l.Percentile(0.99),8:0.00}");

    internal const string Header = "  request            count      req/s  p50 ms   p99 ms";

    internal static string HealthPath => ApiRoutes.Health;
}
