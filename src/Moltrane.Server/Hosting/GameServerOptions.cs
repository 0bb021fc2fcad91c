using Microsoft.Extensions.Logging;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Hosting;

/// <summary>Settings of one game server instance. Read once by <see cref="GameServer.StartAsync"/>.</summary>
public sealed class GameServerOptions
{
    /// <summary>SQLite database file, used when <see cref="PostgresConnectionString"/> is null. Created when missing.</summary>
    public string DbPath { get; set; } = "moltrane-server.db";

    /// <summary>When set, the store is this PostgreSQL database instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Addresses to listen on, separated by ';'. Port 0 picks a free port ("http://127.0.0.1:0").</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Offset of the 32-character request hash window; must equal the client's.</summary>
    public int HashWindowOffset { get; set; } = RequestHash.DefaultWindowOffset;

    /// <summary>Start of season "1" (UTC). Seasons are 30 days long and follow each other.</summary>
    public DateTime SeasonStart { get; set; } = new(2026, 1, 5, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Length of a season in days.</summary>
    public int SeasonDays { get; set; } = 30;

    /// <summary>Number of seeded bot players; bots are added up to this number at start and never removed.</summary>
    public int BotCount { get; set; } = 60;

    /// <summary>Points of a newly registered player.</summary>
    public int StartingPoints { get; set; } = 1000;

    /// <summary>Points won by the winner and lost by the loser of a recorded game, and lost by a penalty.</summary>
    public int PointsPerGame { get; set; } = 25;

    /// <summary>A started game not reported within this time makes its starter a leaver.</summary>
    public TimeSpan LeaverTimeout { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Requests per second allowed to one client address (token bucket refill); 0 turns the limit off.</summary>
    public int RateLimitPerSecond { get; set; } = 20;

    /// <summary>Requests one client address may send at once before the per-second limit applies.</summary>
    public int RateLimitBurst { get; set; } = 60;

    /// <summary>
    /// A win reported sooner than this after its "startGame" is refused (a loss is always taken): no real
    /// match is that short (three goals, each followed by the goal sequence of 3.7 s). Zero turns the check
    /// off; the standalone server's command line sets 10 s, an embedding application decides for itself.
    /// </summary>
    public TimeSpan ShortestWin { get; set; } = TimeSpan.Zero;

    /// <summary>Results one player may have recorded per hour (0: no cap).</summary>
    public int MaxResultsPerHour { get; set; } = 60;

    /// <summary>Points a player can lose per day in games that others report against them; later wins against them take no points (0: no cap).</summary>
    public int MaxOpponentLossPerDay { get; set; } = 200;

    /// <summary>Nicknames one device (phone id) may register per day (0: no cap).</summary>
    public int MaxRegistrationsPerDevicePerDay { get; set; } = 3;

    /// <summary>Nicknames one client address may register per day (0: no cap).</summary>
    public int MaxRegistrationsPerAddressPerDay { get; set; } = 20;

    /// <summary>World cup scores one client address may send per country per hour (0: no cap).</summary>
    public int MaxScoresPerAddressPerHour { get; set; } = 10;

    /// <summary>Open connections the server accepts at once; 0 picks three quarters of the descriptor limit (at most 50,000).</summary>
    public int MaxConnections { get; set; }

    /// <summary>Open connections one client address may hold (0: no cap). Trusted proxies are not capped.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>
    /// Addresses or networks ("10.0.0.0/8") of reverse proxies whose X-Forwarded-For names the client.
    /// From any other peer the header is ignored, so a client cannot pick the address it is counted under.
    /// </summary>
    public IList<string> TrustedProxies { get; } = new List<string>();

    /// <summary>
    /// The hash offset and the season start are kept in the store by the first start; a start with other
    /// values is refused unless this is set, which stores the new values (re-deriving every stored hash).
    /// </summary>
    public bool RewriteStoredSettings { get; set; }

    /// <summary>Logs one line per request: the route and request name, status, time, refusal code and a keyed fingerprint of the caller.</summary>
    public bool LogRequests { get; set; } = true;

    /// <summary>Replaces the default console logging (for an embedding application or tests).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Clock of the server; tests replace it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The game advertised by the cross-promotion feed; an empty name means no promotion is running.</summary>
    public string PromotionGameName { get; set; } = "Moltrane Volley";

    /// <summary>Store link of the promoted game, as the feed's "link".</summary>
    public string PromotionLink { get; set; } = "market://details?id=com.moltrane.volley";

    /// <summary>Address of the promoted game's landscape picture, as the feed's "img_land".</summary>
    public string PromotionImageLandscape { get; set; } = "";

    /// <summary>The trusted proxies as networks; throws <see cref="ArgumentException"/> on a malformed entry.</summary>
    internal IReadOnlyList<System.Net.IPNetwork> ProxyNetworks() => TrustedProxies.Select(text =>
    {
        if (System.Net.IPAddress.TryParse(text, out var address))
            return new System.Net.IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
        return System.Net.IPNetwork.TryParse(text, out var network)
            ? network
            : throw new ArgumentException($"Not an address or network of a trusted proxy: '{text}' (expected 10.0.0.5 or 10.0.0.0/8).");
    }).ToArray();

    /// <summary>The friend-match rooms and their relay.</summary>
    public Moltrane.Server.Play.FriendRoomOptions Friend { get; set; } = new();

    internal void Validate()
    {
        Friend.Validate();
        if (PostgresConnectionString is null && string.IsNullOrWhiteSpace(DbPath))
            throw new ArgumentException("A database path or a PostgreSQL connection string is required.");
        if (HashWindowOffset is < 0 or > RequestHash.MaxWindowOffset)
            throw new ArgumentException($"The hash window offset must be between 0 and {RequestHash.MaxWindowOffset}.");
        if (SeasonDays < 1)
            throw new ArgumentException("A season must last at least one day.");
        if (BotCount is < 0 or > 10_000)
            throw new ArgumentException("The bot count must be between 0 and 10000.");
        if (StartingPoints < 0 || PointsPerGame < 0)
            throw new ArgumentException("Points must not be negative.");
        if (RateLimitPerSecond < 0 || RateLimitBurst < 0)
            throw new ArgumentException("Rate limits must not be negative.");
        if (LeaverTimeout <= TimeSpan.Zero)
            throw new ArgumentException("The leaver timeout must be positive.");
        if (ShortestWin < TimeSpan.Zero)
            throw new ArgumentException("The shortest win must not be negative.");
        if (MaxResultsPerHour < 0 || MaxOpponentLossPerDay < 0 || MaxRegistrationsPerDevicePerDay < 0 || MaxRegistrationsPerAddressPerDay < 0
            || MaxScoresPerAddressPerHour < 0 || MaxConnections < 0 || MaxConnectionsPerAddress < 0)
            throw new ArgumentException("Caps must not be negative.");
        _ = ProxyNetworks();
    }
}
