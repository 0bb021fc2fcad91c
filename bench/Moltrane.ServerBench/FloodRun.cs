/*
 * Measures how much a crowd of idle connections slows down clients that behave normally. RunAsync
 * registers the clients, takes a baseline with LoadAsync, lets OpenFloodAsync fill a list with
 * open sockets, runs LoadAsync again while they are held, then counts the survivors with IsOpen
 * and disposes them. Both loads use the same clients, so LoadAsync clears their latencies and
 * subtracts earlier failures to keep the phases apart. After registration the verdict rests on
 * request failures alone; latencies and socket counts are printed, not judged.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;

namespace Moltrane.ServerBench;

/// <summary>
/// Well-behaved clients during an idle-connection flood, on loopback only: a server with its default
/// connection caps, 16 clients from 127.0.0.1 asking getMyInfo and /health in a loop, first alone, then
/// while a fixed number of connections from 100 other loopback addresses (127.0.2.x) sit open and send
/// nothing. Bounded: the flood size is capped at 20,000 connections and the run at 120 s.
/// </summary>
internal static class FloodRun
{
    private const int Clients = 16;
    private const int FloodAddresses = 100;
    private static readonly TimeSpan Baseline = TimeSpan.FromSeconds(3);

    public static async Task<bool> RunAsync(BenchSettings settings, string dbPath)
    {
        await using var server = await GameServer.StartAsync(Program.QuietServer(dbPath, LogLevel.Error)).ConfigureAwait(false);
        using var http = Program.PooledClient(server.BaseAddress, Clients);
        var clients = await Program.RegisterAsync(http, Clients).ConfigureAwait(false);
        if (clients is null)
            return false;

        Console.WriteLine();
        var alone = await LoadAsync(http, clients, Baseline).ConfigureAwait(false);
        var flood = new List<Socket>();
        // Rounds up so that i / perAddress stays below FloodAddresses: 1,950 connections give
        // (1950 + 99) / 100 = 20 per address, where rounding down to 19 would need a 103rd
        // address.
        var perAddress = (settings.FloodConnections + FloodAddresses - 1) / FloodAddresses;
        var opened = Stopwatch.GetTimestamp();
        await OpenFloodAsync(server.BaseAddress.Port, perAddress, settings.FloodConnections, flood).ConfigureAwait(false);
        var openSeconds = Stopwatch.GetElapsedTime(opened).TotalSeconds;
        var during = await LoadAsync(http, clients, TimeSpan.FromSeconds(settings.FloodSeconds)).ConfigureAwait(false);
        // Must come before the dispose loop, because polling a disposed socket throws an exception
        // that IsOpen does not catch.
        var stillOpen = flood.Count(s => IsOpen(s));
        foreach (var socket in flood)
            socket.Dispose();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flood run: {flood.Count} of {settings.FloodConnections} idle connections opened from {FloodAddresses} loopback addresses in {openSeconds:0.0} s, {stillOpen} still open after {settings.FloodSeconds} s"));
        Console.WriteLine(Program.Header + "   failures");
        Console.WriteLine(Program.Row("alone", alone.Latencies, alone.Seconds) + $"   {alone.Failures,8}");
        Console.WriteLine(Program.Row("during flood", during.Latencies, during.Seconds) + $"   {during.Failures,8}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"well-behaved request p99 during a {settings.FloodConnections}-connection idle flood: {during.Latencies.Percentile(0.99):0.00} ms (alone {alone.Latencies.Percentile(0.99):0.00} ms)"));
        return alone.Failures == 0 && during.Failures == 0;
    }

    private static bool IsOpen(Socket socket)
    {
        try
        {
            // Readable with nothing to read means the server closed it.
            return !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
        }
        catch (SocketException)
        {
            // A socket error while polling, such as a reset connection, counts as closed.
            return false;
        }
    }

    private static async Task OpenFloodAsync(int port, int perAddress, int total, List<Socket> flood)
    {
        var target = new IPEndPoint(IPAddress.Loopback, port);
        // Limits connects in progress to 256, not open sockets: a slot is given back as soon as
        // its connect succeeds or fails.
        using var gate = new SemaphoreSlim(256);
        var connects = Enumerable.Range(0, total).Select(async i =>
        {
            await gate.WaitAsync().ConfigureAwait(false);
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse($"127.0.2.{1 + i / perAddress}"), 0));
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await socket.ConnectAsync(target, timeout.Token).ConfigureAwait(false);
                // Connects finish on several threads and List is not thread-safe. From here the
                // caller owns the socket and must dispose it.
                lock (flood)
                    flood.Add(socket);
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException)
            {
                // A refused or timed-out connect never reaches the list, so flood.Count may be
                // lower than the total asked for.
                socket.Dispose();
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(connects).ConfigureAwait(false);
    }

    private sealed record Load(Latencies Latencies, double Seconds, long Failures);

    private static async Task<Load> LoadAsync(HttpClient http, BenchClient[] clients, TimeSpan duration)
    {
        foreach (var c in clients)
            c.Latencies.Reset();
        // Failures keeps counting over a client's life, so the phase's own number is the
        // difference from this sum.
        var failuresBefore = clients.Sum(c => c.Failures);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(clients.Select(c => Task.Run(async () =>
        {
            // The time is checked only between rounds, so the last requests can run past the
            // duration; the rate is therefore worked out from the measured seconds.
            while (Stopwatch.GetElapsedTime(started) < duration)
            {
                await c.UserStatusAsync().ConfigureAwait(false);
                var t = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.GetAsync(ApiRoutes.Health).ConfigureAwait(false);
                    // Taken before the status check, so an error response still adds a latency as
                    // well as a failure, while a request that throws adds only a failure.
                    c.Latencies[ApiRoutes.Health].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    if (!response.IsSuccessStatusCode)
                        c.Fail("health: " + (int)response.StatusCode);
                }
                catch (HttpRequestException ex)
                {
                    c.Fail("health: " + ex.Message);
                }
            }
        }))).ConfigureAwait(false);
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = new LatencyTable();
        foreach (var c in clients)
            all.Merge(c.Latencies);
        return new Load(all.All(), seconds, clients.Sum(c => c.Failures) - failuresBefore);
    }
}
