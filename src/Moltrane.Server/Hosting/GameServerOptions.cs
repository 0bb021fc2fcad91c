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

    /// <summary>Logs one line per request (its URL with the hash value redacted).</summary>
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
    }
}
