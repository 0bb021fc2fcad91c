using Microsoft.Extensions.Logging;
using Moltrane.Game.Online;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Server.Hosting;

namespace Moltrane.Desktop;

/// <summary>
/// Where the online modes talk to: the address given on the command line or in the data folder's "online.json", or
/// else a game server started in this process on a free loopback port, over a store file in the data folder, with
/// the same hash window offset as the client. Its log lines go to the game's log (hash values already hidden).
/// </summary>
public static class EmbeddedServer
{
    public const string StoreFileName = "server.db";

    /// <summary>Fills the launch options' API addresses; returns the embedded server to stop at exit, or null.</summary>
    public static IDisposable? Resolve(ref GameLaunchOptions launch)
    {
        var settings = OnlineSettings.Load(launch);
        if (settings.ApiBaseAddress.Length > 0)
        {
            launch = launch with { ApiUrl = settings.ApiBaseAddress, WorldCupUrl = settings.WorldCupBaseAddress };
            return null;
        }
        // the port is reserved first so the address is known at once; the server starts in the background while the
        // loading screen shows, and until it answers the connectivity monitor reports the network lost
        var url = $"http://127.0.0.1:{FreeLoopbackPort()}";
        var options = new GameServerOptions
        {
            DbPath = Path.Combine(launch.DataDir, StoreFileName),
            Urls = url,
            HashWindowOffset = settings.HashWindowOffset,
            LogRequests = false,
            ConfigureLogging = b => b.AddProvider(new ToGameLog()),
        };
        var start = Task.Run(async () =>
        {
            try
            {
                var server = await GameServer.StartAsync(options).ConfigureAwait(false);
                Log.Info($"embedded game server listening on {server.BaseAddress}");
                return server;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warn($"the embedded game server could not start ({e.Message}); the online modes will report no connection");
                return null;
            }
        });
        launch = launch with { ApiUrl = url, WorldCupUrl = string.IsNullOrEmpty(launch.WorldCupUrl) ? url : launch.WorldCupUrl };
        return new Handle(start);
    }

    private static int FreeLoopbackPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Completes when the embedded server answers (or gave up starting); null for a remote server.</summary>
    public static Task? ReadyOf(IDisposable? server) => (server as Handle)?.Start;

    private sealed class Handle(Task<RunningGameServer?> start) : IDisposable
    {
        public Task Start => start;

        public void Dispose()
        {
            try
            {
                if (!start.Wait(TimeSpan.FromSeconds(5)) || start.Result is not { } server) return;
                server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Warn($"embedded game server: {e.Message}"); }
        }
    }

    private sealed class ToGameLog : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Information;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var level = logLevel >= Microsoft.Extensions.Logging.LogLevel.Error ? Moltrane.Platform.LogLevel.Warn : Moltrane.Platform.LogLevel.Debug;
            Moltrane.Platform.Log.Write(level, "server: " + formatter(state, exception));
        }

        public void Dispose() { }
    }
}
