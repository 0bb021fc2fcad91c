using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Moltrane.Server.Hosting;

namespace Moltrane.Desktop;

/// <summary>
/// The game server hosted in the game's own process for the online modes, on a free loopback port, with its database
/// in the data folder. The address is known at once (the port is reserved first) and the server starts in the
/// background while the loading screen shows; until it answers, the connectivity monitor reports the network lost.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly Task<RunningGameServer?> _start;

    private EmbeddedServer(Uri address, Task<RunningGameServer?> start)
    {
        BaseAddress = address;
        _start = start;
    }

    public Uri BaseAddress { get; }

    public static EmbeddedServer Start(string dataDir)
    {
        var port = FreeLoopbackPort();
        var address = new Uri($"http://127.0.0.1:{port}");
        var options = new GameServerOptions
        {
            DbPath = Path.Combine(dataDir, "server.db"),
            Urls = address.ToString().TrimEnd('/'),
            LogRequests = false,
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.SetMinimumLevel(LogLevel.Warning);
                logging.AddProvider(new GameLogProvider());
            },
        };
        var start = Task.Run(async () =>
        {
            try
            {
                var server = await GameServer.StartAsync(options).ConfigureAwait(false);
                Moltrane.Platform.Log.Info($"embedded server: listening on {server.BaseAddress}");
                return server;
            }
            catch (Exception e)
            {
                Moltrane.Platform.Log.Error($"embedded server: could not start ({e.Message}); online modes are off");
                return null;
            }
        });
        return new EmbeddedServer(address, start);
    }

    private static int FreeLoopbackPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        var server = await _start.ConfigureAwait(false);
        if (server != null) await server.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Sends the server's warnings and errors to the game's log.</summary>
    private sealed class GameLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new GameLogger(categoryName);
        public void Dispose() { }

        private sealed class GameLogger(string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                var line = $"server {category}: {formatter(state, exception)}";
                if (logLevel >= LogLevel.Error) Moltrane.Platform.Log.Error(line);
                else Moltrane.Platform.Log.Warn(line);
            }
        }
    }
}
