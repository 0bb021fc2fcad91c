using Moltrane.Game.Online;
using Moltrane.Game.World;
using Moltrane.Platform;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Hosting;

namespace Moltrane.Desktop;

/// <summary>
/// The game server run inside the desktop app on a free loopback port, for the online modes, when no server
/// address was given (neither <c>--api-url</c> nor the data folder's online settings). Its database lives in the
/// data folder. A server that cannot start leaves the game offline, with a log line saying why.
/// </summary>
public static class EmbeddedServer
{
    public const string DatabaseFile = "server.db";

    /// <summary>Starts the server when needed and returns the launch options pointing at it (unchanged otherwise).</summary>
    public static (GameLaunchOptions Launch, RunningGameServer? Server) StartIfNeeded(GameLaunchOptions launch)
    {
        var settings = OnlineSettings.Load(launch);
        if (!string.IsNullOrEmpty(settings.ApiBaseAddress)) return (launch, null);
        try
        {
            var options = new GameServerOptions
            {
                DbPath = Path.Combine(launch.DataDir, DatabaseFile),
                Urls = "http://127.0.0.1:0",
                HashWindowOffset = settings.HashWindowOffset,
                // its lines go to the game's log file, not over the game's console
                LogRequests = false,
                ConfigureLogging = logging => logging.AddProvider(new GameLogProvider()),
            };
            var server = GameServer.StartAsync(options).GetAwaiter().GetResult();
            var address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
            Log.Info($"embedded server listening on {address}");
            return (launch with { ApiUrl = address, WorldCupUrl = launch.WorldCupUrl ?? address }, server);
        }
        catch (Exception e)
        {
            Log.Warn($"embedded server did not start ({e.GetType().Name}: {e.Message}); the online modes stay offline");
            return (launch, null);
        }
    }

    public static void Stop(RunningGameServer? server)
    {
        if (server == null) return;
        try
        {
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (Exception e)
        {
            Log.Warn($"embedded server stop: {e.Message}");
        }
    }
}

/// <summary>Writes the embedded server's log lines into the game's log (warnings and errors also reach the console).</summary>
internal sealed class GameLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger();

    public void Dispose()
    {
    }

    private sealed class Logger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Information;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = "server: " + formatter(state, exception) + (exception != null ? $" ({exception.GetType().Name}: {exception.Message})" : "");
            var level = logLevel switch
            {
                >= Microsoft.Extensions.Logging.LogLevel.Error => Moltrane.Platform.LogLevel.Error,
                Microsoft.Extensions.Logging.LogLevel.Warning => Moltrane.Platform.LogLevel.Warn,
                _ => Moltrane.Platform.LogLevel.Info,
            };
            Moltrane.Platform.Log.Write(level, line);
        }
    }
}
