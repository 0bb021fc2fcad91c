using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Data;
using Moltrane.Server.Http;
using Moltrane.Server.Play;

namespace Moltrane.Server.Hosting;

/// <summary>Starts game servers, standalone (Program) or inside another application (the desktop game).</summary>
public static class GameServer
{
    /// <summary>Largest request line accepted (longer ones are answered by the server itself, never reach our code).</summary>
    private const int MaxRequestLineBytes = 16 * 1024;
    private const int MaxRequestBodyBytes = 16 * 1024;
    private static readonly TimeSpan KeepAliveTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan RequestHeadersTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens the store (migrating its schema, seeding bots and the world cup table), then starts listening.
    /// Returns once requests are being served; <see cref="RunningGameServer.BaseAddress"/> has the bound port.
    /// Does not hook console signals: the caller decides when to stop.
    /// </summary>
    public static async Task<RunningGameServer> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var endpoints = ListenAddress.ParseAll(options.Urls);

        var database = options.PostgresConnectionString is { } pg ? Database.OpenPostgres(pg) : Database.OpenSqlite(options.DbPath);
        WebApplication? app = null;
        Pipeline? pipeline = null;
        DatabaseClock? databaseClock = null;
        try
        {
            var clock = options.Clock;
            if (database.Dialect == SqlDialect.Postgres && ReferenceEquals(clock, TimeProvider.System))
            {
                // Instances on several machines must agree on times: they all read the database's clock.
                databaseClock = DatabaseClock.For(database);
                await databaseClock.StartAsync(ct).ConfigureAwait(false);
                clock = databaseClock;
            }
            var store = new GameStore(database, options, clock);
            var worldCupStore = new WorldCupStore(database, options, clock);
            await store.PrepareAsync(ct).ConfigureAwait(false);
            var friendRegistry = new FriendRoomRegistry(database, clock);
            await friendRegistry.PrepareAsync(ct).ConfigureAwait(false);
            var slots = new ConnectionSlots(ConnectionLimits.Resolve(options));
            var forwarded = new ForwardedFor(options.ProxyNetworks());
            var perAddress = new ConnectionsPerAddress(options.MaxConnectionsPerAddress, forwarded);

            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(GameServer).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Limits.MaxRequestLineSize = MaxRequestLineBytes;
                kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
                kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
                kestrel.Limits.MaxRequestHeaderCount = 50;
                // The cap on connections is kept at the accept (ConnectionSlots), below the descriptor limit.
                // Idle and slow connections are closed: a peer that sends its headers or body a byte at a time holds nothing for long.
                kestrel.Limits.KeepAliveTimeout = KeepAliveTimeout;
                kestrel.Limits.RequestHeadersTimeout = RequestHeadersTimeout;
                kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
                kestrel.Limits.MinResponseDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
                foreach (var endpoint in endpoints)
                    kestrel.Listen(endpoint, listen => listen.Use(perAddress.Middleware).Use(FramingRefusals.Middleware));
            });
            // The sockets transport behind the accept-time connection cap.
            builder.Services.RemoveAll<IConnectionListenerFactory>();
            builder.Services.AddSingleton<IConnectionListenerFactory>(services => slots.Wrap(new SocketTransportFactory(
                Microsoft.Extensions.Options.Options.Create(new SocketTransportOptions()), services.GetRequiredService<ILoggerFactory>())));
            ConfigureLogging(builder.Logging, options);
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

            app = builder.Build();
            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Moltrane.Server");
            var routes = Pipeline.GameRoutes(new GameApi(store, options), new WorldCupApi(worldCupStore, store, clock), options);
            pipeline = new Pipeline(options, routes, database.PingAsync, logger);
            var friendRooms = new FriendRooms(options.Friend, clock, friendRegistry);
            app.Lifetime.ApplicationStopping.Register(friendRooms.Dispose);
            app.Use(forwarded.Middleware);
            app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(10) });
            app.Use(new FriendApi(friendRooms, options.Friend).InvokeAsync);
            app.Run(pipeline.InvokeAsync);
            await app.StartAsync(ct).ConfigureAwait(false);

            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
            var baseAddress = new Uri(addresses.First());
            LogStarted(logger, baseAddress, database.Description);
            return new RunningGameServer(app, pipeline, database, databaseClock, baseAddress, addresses.Select(a => new Uri(a)).ToArray());
        }
        catch
        {
            pipeline?.Dispose();
            if (databaseClock is not null)
                await databaseClock.DisposeAsync().ConfigureAwait(false);
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Checks the points books of a store without starting a server (see <see cref="AuditReport"/>).</summary>
    public static async Task<AuditReport> AuditAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.PostgresConnectionString is null && !File.Exists(options.DbPath))
            throw new FileNotFoundException($"No database at {Path.GetFullPath(options.DbPath)}.");
        await using var database = options.PostgresConnectionString is { } pg ? Database.OpenPostgres(pg) : Database.OpenSqlite(options.DbPath);
        return await StoreAudit.RunAsync(database, ct).ConfigureAwait(false);
    }

    private static void ConfigureLogging(ILoggingBuilder logging, GameServerOptions options)
    {
        logging.ClearProviders();
        logging.SetMinimumLevel(LogLevel.Information); // an embedding application may lower or raise it below
        if (options.ConfigureLogging is { } configure)
            configure(logging);
        else
            AddConsole(logging);
        // The framework's own request lines would show full URLs, hash included: keep only its warnings.
        logging.AddFilter("Microsoft", LogLevel.Warning);
        logging.AddFilter("System", LogLevel.Warning);
        logging.AddFilter("Npgsql", LogLevel.Warning);
    }

    /// <summary>Apart, so that a server embedded with its own logging never loads the console logger's assembly.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AddConsole(ILoggingBuilder logging) =>
        logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        });

    private static void LogStarted(ILogger logger, Uri address, string store) =>
        logger.LogInformation("Moltrane server listening on {Address} with {Store}", address, store);

    /// <summary>Host lifetime that leaves console signals to the embedding application.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

/// <summary>Parses "http://host:port" listen addresses; hosts are IP literals, "localhost" or "*".</summary>
internal static class ListenAddress
{
    public static IReadOnlyList<IPEndPoint> ParseAll(string urls)
    {
        var result = new List<IPEndPoint>();
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            result.Add(Parse(url));
        if (result.Count == 0)
            throw new ArgumentException("At least one listen address is required, for example http://127.0.0.1:5080.");
        return result;
    }

    public static IPEndPoint Parse(string url)
    {
        var normalized = url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
        if (!Uri.TryCreate(normalized, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/")
            throw new ArgumentException($"Not a listen address: '{url}' (expected http://HOST:PORT).");
        IPAddress address;
        if (uri.IsLoopback && uri.HostNameType == UriHostNameType.Dns)
            address = IPAddress.Loopback;
        else if (!IPAddress.TryParse(uri.IdnHost, out address!))
            throw new ArgumentException($"Not an IP address or localhost: '{uri.Host}'.");
        return new IPEndPoint(address, uri.Port);
    }
}
