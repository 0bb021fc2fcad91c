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
        try
        {
            var server = GameServer.StartAsync(new GameServerOptions
            {
                DbPath = Path.Combine(launch.DataDir, StoreFileName),
                Urls = "http://127.0.0.1:0",
                HashWindowOffset = settings.HashWindowOffset,
                ConfigureLogging = b => b.AddProvider(new ToGameLog()),
            }).GetAwaiter().GetResult();
            var url = server.BaseAddress.ToString().TrimEnd('/');
            launch = launch with { ApiUrl = url, WorldCupUrl = string.IsNullOrEmpty(launch.WorldCupUrl) ? url : launch.WorldCupUrl };
            Log.Info($"embedded game server listening on {url}");
            return new Handle(server);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn($"the embedded game server could not start ({e.Message}); the online modes will report no connection");
            return null;
        }
    }

    private sealed class Handle(RunningGameServer server) : IDisposable
    {
        public void Dispose()
        {
            try { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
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
