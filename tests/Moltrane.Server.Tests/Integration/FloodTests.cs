using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Tests.Integration;

/// <summary>
/// A flood of idle connections against a server process held to 1,280 file descriptors (a cap of
/// about 760 connections, room for ten addresses at their own cap): it must keep answering its health
/// check and ordinary requests, and must never die.
/// </summary>
public sealed class FloodTests : IAsyncLifetime
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("moltrane-flood-test-");
    private readonly List<Socket> _flood = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _serverOutput = new();
    private Process? _server;

    [SkippableFact]
    public async Task AnIdleFloodOfFiveThousandConnections_NeitherKillsTheServerNorSilencesIt()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the descriptor limit of a child process is set with the shell's ulimit");
        var address = await StartServerAsync(descriptors: 1280);
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };

        // 5,000 connections from ten loopback addresses that never send a byte.
        await FloodAsync(address, Enumerable.Range(2, 10).Select(i => IPAddress.Parse($"127.0.0.{i}")), perAddress: 500, TimeSpan.FromSeconds(3));
        Assert.False(_server!.HasExited, "the server died under the flood");
        Assert.Equal("ok", await AnswerAsync(http, ApiRoutes.Health));
        var phone = "246810";
        var reply = await AnswerAsync(http, ApiRoutes.GameApiUrl("", ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
        Assert.StartsWith("{\"status\":1", reply, StringComparison.Ordinal);

        // From many more addresses the flood reaches the connection cap: the rest wait unaccepted, the process lives on.
        await FloodAsync(address, Enumerable.Range(1, 100).Select(i => IPAddress.Parse($"127.0.1.{i}")), perAddress: 20, TimeSpan.FromMilliseconds(300));
        await Task.Delay(500);
        Assert.False(_server.HasExited, "the server died at its connection cap");
        CloseFlood();
        Assert.Equal("ok", await AnswerAsync(http, ApiRoutes.Health));
    }

    /// <summary>
    /// The answer to a GET, allowing a few seconds: connections the kernel completed before the server
    /// accepted them are still being turned away when the flood's last connect returns, and a request
    /// that arrives among them may be turned away too on a loaded machine.
    /// </summary>
    private async Task<string> AnswerAsync(HttpClient http, string target)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await http.GetStringAsync(target);
            }
            catch (HttpRequestException) when (attempt < 40)
            {
                await Task.Delay(250);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                var state = _server!.HasExited ? $"exited with {_server.ExitCode}" : "still running";
                throw new Xunit.Sdk.XunitException(
                    $"no answer to {target} ({ex.Message}); the server is {state}; its last lines:\n{string.Join('\n', _serverOutput.TakeLast(30))}");
            }
        }
    }

    [SkippableFact]
    public async Task APeerThatSendsItsHeadersTooSlowly_IsCutOffWithinSeconds()
    {
        await using var server = await Support.TestServer.StartAsync(Support.StoreBackend.Sqlite);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Server.BaseAddress.Port);
        await using var stream = tcp.GetStream();
        await stream.WriteAsync("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: "u8.ToArray());
        var started = Stopwatch.GetTimestamp();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(25));
        var buffer = new byte[4096];
        var answer = new List<byte>();
        try
        {
            // A byte every second keeps the headers unfinished, as a slow-headers attack does.
            while (!patience.IsCancellationRequested)
            {
                var read = stream.ReadAsync(buffer, patience.Token).AsTask();
                if (await Task.WhenAny(read, Task.Delay(1000, patience.Token)) == read)
                {
                    if (await read == 0)
                        break;
                    answer.AddRange(buffer.AsSpan(0, read.Result).ToArray());
                    continue;
                }
                await stream.WriteAsync("x"u8.ToArray(), patience.Token);
            }
        }
        catch (IOException)
        {
            // reset by the server: cut off as well
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Assert.InRange(seconds, 5, 15); // the header timeout is 10 s (Kestrel's own default is 30 s)
        var text = System.Text.Encoding.ASCII.GetString(answer.ToArray());
        if (text.Length > 0)
            Assert.Contains("{\"status\":0", text, StringComparison.Ordinal);
    }

    private async Task<Uri> StartServerAsync(int descriptors)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "moltrane-server.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var db = Path.Combine(_folder.FullName, "flood.db");
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"ulimit -n {descriptors} && exec \"$0\" \"$1\" --urls http://127.0.0.1:0 --db \"$2\" --quiet --rate-limit 0 --bots 5");
        start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(db);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
                _serverOutput.Enqueue(text);
        };
        _server.BeginErrorReadLine();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await _server.StandardOutput.ReadLineAsync(patience.Token) is { } line)
        {
            const string Marker = "Moltrane server on ";
            var at = line.IndexOf(Marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                // Keep reading: a full pipe would stall the server's logging, and its lines explain a failure.
                _ = Task.Run(async () =>
                {
                    while (await _server.StandardOutput.ReadLineAsync() is { } more)
                        _serverOutput.Enqueue(more);
                });
                return new Uri(line[(at + Marker.Length)..].Split(' ')[0]);
            }
        }
        throw new InvalidOperationException("the server process ended before it listened");
    }

    private async Task FloodAsync(Uri server, IEnumerable<IPAddress> sources, int perAddress, TimeSpan patience)
    {
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        using var gate = new SemaphoreSlim(256);
        var connects = sources.SelectMany(source => Enumerable.Repeat(source, perAddress)).Select(async source =>
        {
            await gate.WaitAsync();
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                using var timeout = new CancellationTokenSource(patience);
                await socket.ConnectAsync(target, timeout.Token);
                lock (_flood)
                    _flood.Add(socket);
            }
            catch (Exception ex) when (ex is SocketException or OperationCanceledException)
            {
                socket.Dispose(); // turned away: as expected for most of them
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(connects);
    }

    private void CloseFlood()
    {
        lock (_flood)
        {
            foreach (var socket in _flood)
                socket.Dispose();
            _flood.Clear();
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    // The runner disposes a test class through this interface, not IAsyncDisposable: the server process must not outlive the test.
    public async Task DisposeAsync()
    {
        CloseFlood();
        if (_server is { HasExited: false })
        {
            _server.Kill(entireProcessTree: true);
            await _server.WaitForExitAsync();
        }
        _server?.Dispose();
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
