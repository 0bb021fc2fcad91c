using System.Data.Common;
using System.Globalization;
using Dapper;
using Moltrane.Server.Hosting;
using Moltrane.Server.Play;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Data;

/// <summary>Outcome of a reported game result.</summary>
internal enum ReportOutcome
{
    Recorded,
    Replayed,
    NoStartedGame,
    AlreadyReported,
    Closed,
    TooSoon,
    TooManyResults,
}

/// <summary>Outcome of a nickname registration.</summary>
internal enum RegistrationOutcome
{
    Registered,
    NameTaken,
    TooManyForDevice,
    TooManyForAddress,
}

/// <summary>
/// The players' side of the store: devices, users, boards, started games and the points ledger.
/// Every change of points goes through <see cref="ApplyPointsAsync"/>, which writes one ledger row
/// with the nominal change and the balance after it, so the books can be audited.
/// </summary>
internal sealed class GameStore(Database db, GameServerOptions options, TimeProvider clock)
{
    public const int PageSize = 10;
    public const int OpponentListSize = 50;
    public const int MinimumOpponents = 24;
    private const int SinglePicks = 16;

    /// <summary>
    /// Users of each half of the run (from the random place up, and from the start of the range up): together
    /// at least a full list besides the caller whenever the range holds that many, however the picks fall.
    /// </summary>
    private const int RunLength = OpponentListSize + 1;
    private const long HourSeconds = 3600;
    private const long DaySeconds = 86400;

    /// <summary>Held by a starting instance on PostgreSQL from before the first statement until its preparation commits.</summary>
    internal const long StartupLockId = 72710;

    private int Offset => options.HashWindowOffset;

    public Database Database => db;

    public TimeProvider Clock => clock;

    /// <summary>Key of the keyed client-address digests the caps count by; the same for every instance of one store.</summary>
    public byte[] AddressSecret { get; private set; } = [];

    /// <summary>
    /// A keyed digest of a client address for the per-address caps (the address itself is never stored).
    /// IPv6 addresses count by their /64 network, which one subscriber usually holds whole.
    /// </summary>
    public string? AddressKey(System.Net.IPAddress? address)
    {
        if (address is null)
            return null;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        var bytes = address.GetAddressBytes();
        if (bytes.Length == 16)
            bytes = bytes[..8];
        return Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(AddressSecret, bytes).AsSpan(0, 12));
    }

    /// <summary>
    /// Brings the schema up to date, checks the settings every instance must share, seeds the bots and the
    /// world cup table: all in one transaction that, on PostgreSQL, first takes an advisory lock, so any
    /// number of instances may start together on an empty database.
    /// </summary>
    public async Task PrepareAsync(CancellationToken ct)
    {
        if (db.Dialect == SqlDialect.Sqlite)
            await db.CheckSqliteFileAsync(ct).ConfigureAwait(false);
        await db.WriteAsync(async (c, tx) =>
        {
            if (db.Dialect == SqlDialect.Postgres)
                await c.ExecuteAsync("SELECT pg_advisory_xact_lock(@id)", new { id = StartupLockId }, tx).ConfigureAwait(false);
            await Migrations.ApplyAsync(c, tx, db.Dialect).ConfigureAwait(false);
            await CheckSharedSettingsAsync(c, tx).ConfigureAwait(false);
            await SeedBotsAsync(c, tx).ConfigureAwait(false);
            await WorldCupStore.SeedTableAsync(c, tx).ConfigureAwait(false);
            var secret = await MetaStore.ReadAsync(c, tx, MetaStore.AddressSecretKey).ConfigureAwait(false);
            if (secret is null)
            {
                secret = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
                await MetaStore.WriteAsync(c, tx, MetaStore.AddressSecretKey, secret).ConfigureAwait(false);
            }
            AddressSecret = Convert.FromHexString(secret);
            return 0;
        }, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The hash offset and the season start are stored by the first start. An instance started with other
    /// values would refuse every stored login or count seasons differently, so it refuses to start instead;
    /// <see cref="GameServerOptions.RewriteStoredSettings"/> changes them on purpose (re-deriving the hashes).
    /// </summary>
    private async Task CheckSharedSettingsAsync(DbConnection c, DbTransaction tx)
    {
        var offsetText = Offset.ToString(CultureInfo.InvariantCulture);
        var seasonText = SeasonStartText(options.SeasonStart);
        var storedOffset = await MetaStore.ReadAsync(c, tx, MetaStore.HashOffsetKey).ConfigureAwait(false);
        var storedSeason = await MetaStore.ReadAsync(c, tx, MetaStore.SeasonStartKey).ConfigureAwait(false);
        if (!options.RewriteStoredSettings)
        {
            if (storedOffset is not null && storedOffset != offsetText)
                throw new InvalidOperationException(
                    $"This database was set up with hash offset {storedOffset}, but this server was started with {offsetText}. " +
                    $"Every instance and every client must use the same offset: start with --hash-offset {storedOffset} " +
                    "(to change it for good, stop every instance and start one with --rewrite-settings).");
            if (storedSeason is not null && storedSeason != seasonText)
                throw new InvalidOperationException(
                    $"This database was set up with season start {storedSeason}, but this server was started with {seasonText}. " +
                    $"Every instance must count the same seasons: start with --season-start {storedSeason[..10]} " +
                    "(to change it for good, stop every instance and start one with --rewrite-settings).");
        }
        if (storedOffset != offsetText)
        {
            if (storedOffset is not null)
                await RehashAsync(c, tx).ConfigureAwait(false);
            await MetaStore.WriteAsync(c, tx, MetaStore.HashOffsetKey, offsetText).ConfigureAwait(false);
        }
        if (storedSeason != seasonText)
            await MetaStore.WriteAsync(c, tx, MetaStore.SeasonStartKey, seasonText).ConfigureAwait(false);
    }

    internal static string SeasonStartText(DateTime start)
    {
        var utc = DateTime.SpecifyKind(start, start.Kind == DateTimeKind.Unspecified ? DateTimeKind.Utc : start.Kind).ToUniversalTime();
        return utc.ToString(utc.TimeOfDay == TimeSpan.Zero ? "yyyy-MM-dd" : "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
    }

    private async Task RehashAsync(DbConnection c, DbTransaction tx)
    {
        foreach (var phone in await c.QueryAsync<string>("SELECT phone_id FROM devices", transaction: tx).ConfigureAwait(false))
            await c.ExecuteAsync("UPDATE devices SET hash = @hash WHERE phone_id = @phone", new { hash = RequestHash.Derive(phone, Offset), phone }, tx).ConfigureAwait(false);
        var users = await c.QueryAsync<UserRow>("SELECT id, phone_id FROM users WHERE phone_id IS NOT NULL", transaction: tx).ConfigureAwait(false);
        foreach (var user in users)
        {
            var hash = RequestHash.Derive(RequestHash.LoginId(user.Id, user.PhoneId!), Offset);
            await c.ExecuteAsync("UPDATE users SET login_hash = @hash WHERE id = @id", new { hash, id = user.Id }, tx).ConfigureAwait(false);
        }
    }

    private async Task SeedBotsAsync(DbConnection c, DbTransaction tx)
    {
        var existing = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM users WHERE is_bot = 1", transaction: tx).ConfigureAwait(false);
        var now = Now();
        for (var i = (int)existing; i < options.BotCount; i++)
        {
            var bot = BotRoster.Create(i, options.StartingPoints, options.PointsPerGame);
            var name = bot.Name;
            for (var suffix = 2; await NameTakenAsync(c, tx, name).ConfigureAwait(false); suffix++)
            {
                var tail = suffix.ToString(CultureInfo.InvariantCulture);
                name = bot.Name[..Math.Min(bot.Name.Length, Nicknames.MaxLength - tail.Length)] + tail;
            }
            await c.ExecuteAsync(
                """
                INSERT INTO users (username, name_key, phone_id, login_hash, is_bot, points, start_points, wins, losses, start_wins, start_losses, created_at, last_seen, pick)
                VALUES (@name, @key, NULL, NULL, 1, @points, @points, @wins, @losses, @wins, @losses, @now, @now, @pick)
                """,
                new { name, key = Nicknames.Key(name), points = bot.Points, wins = bot.Wins, losses = bot.Losses, now, pick = NewPick() }, tx).ConfigureAwait(false);
        }
    }

    private static async Task<bool> NameTakenAsync(DbConnection c, DbTransaction tx, string name) =>
        await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM users WHERE name_key = @key", new { key = Nicknames.Key(name) }, tx).ConfigureAwait(false) > 0;

    public long Now() => clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>A user's random key for indexed random picks.</summary>
    private static long NewPick() => Random.Shared.Next(int.MaxValue);

    // ---- identity -------------------------------------------------------------------------------

    /// <summary>Records that a device opened the game (first time or again).</summary>
    public Task OpenDeviceAsync(string phoneId, CancellationToken ct) =>
        db.WriteAsync((c, tx) => c.ExecuteAsync(
            """
            INSERT INTO devices (phone_id, hash, created_at, last_seen) VALUES (@phoneId, @hash, @now, @now)
            ON CONFLICT (phone_id) DO UPDATE SET last_seen = excluded.last_seen, hash = excluded.hash
            """,
            new { phoneId, hash = RequestHash.Derive(phoneId, Offset), now = Now() }, tx), ct);

    public Task<DeviceRow?> FindDeviceByHashAsync(string hash, CancellationToken ct) =>
        db.ReadAsync(c => c.QueryFirstOrDefaultAsync<DeviceRow?>("SELECT phone_id, hash FROM devices WHERE hash = @hash", new { hash }), ct);

    public Task<UserRow?> FindUserAsync(long id, CancellationToken ct) =>
        db.ReadAsync(c => c.QuerySingleOrDefaultAsync<UserRow?>(
            "SELECT id, username, phone_id, login_hash, is_bot, points, wins, losses FROM users WHERE id = @id", new { id }), ct);

    public Task<UserRow?> FindUserByLoginHashAsync(string hash, CancellationToken ct) =>
        db.ReadAsync(c => c.QueryFirstOrDefaultAsync<UserRow?>(
            "SELECT id, username, phone_id, login_hash, is_bot, points, wins, losses FROM users WHERE login_hash = @hash", new { hash }), ct);

    /// <summary>True when a user whose phone id is <paramref name="phoneId"/> has the login hash <paramref name="hash"/>.</summary>
    public Task<bool> IsLoginHashOfPhoneAsync(string phoneId, string hash, CancellationToken ct) =>
        db.ReadAsync(async c => await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM users WHERE login_hash = @hash AND phone_id = @phoneId", new { hash, phoneId }).ConfigureAwait(false) > 0, ct);

    public Task TouchUserAsync(long id, CancellationToken ct) =>
        db.WriteAsync((c, tx) => c.ExecuteAsync("UPDATE users SET last_seen = @now WHERE id = @id", new { id, now = Now() }, tx), ct);

    /// <summary>
    /// Registers a nickname for a device, within the daily caps per device and per client address
    /// (<paramref name="addressKey"/>, a keyed digest; null where no address is known).
    /// </summary>
    public async Task<(RegistrationOutcome Outcome, long Id)> CreateUserAsync(string name, string phoneId, string? addressKey, CancellationToken ct)
    {
        try
        {
            return await db.WriteAsync(async (c, tx) =>
            {
                var now = Now();
                var since = now - DaySeconds;
                if (options.MaxRegistrationsPerDevicePerDay > 0 && await c.ExecuteScalarAsync<long>(
                        "SELECT COUNT(*) FROM users WHERE phone_id = @phoneId AND created_at >= @since", new { phoneId, since }, tx).ConfigureAwait(false) >= options.MaxRegistrationsPerDevicePerDay)
                    return (RegistrationOutcome.TooManyForDevice, 0L);
                if (addressKey is not null && options.MaxRegistrationsPerAddressPerDay > 0 && await c.ExecuteScalarAsync<long>(
                        "SELECT COUNT(*) FROM users WHERE address_key = @addressKey AND created_at >= @since", new { addressKey, since }, tx).ConfigureAwait(false) >= options.MaxRegistrationsPerAddressPerDay)
                    return (RegistrationOutcome.TooManyForAddress, 0L);
                var id = await c.ExecuteScalarAsync<long>(
                    """
                    INSERT INTO users (username, name_key, phone_id, login_hash, is_bot, points, start_points, wins, losses, created_at, last_seen, pick, address_key)
                    VALUES (@name, @key, @phoneId, NULL, 0, @points, @points, 0, 0, @now, @now, @pick, @addressKey) RETURNING id
                    """,
                    new { name, key = Nicknames.Key(name), phoneId, points = (long)options.StartingPoints, now, pick = NewPick(), addressKey }, tx).ConfigureAwait(false);
                var hash = RequestHash.Derive(RequestHash.LoginId(id, phoneId), Offset);
                await c.ExecuteAsync("UPDATE users SET login_hash = @hash WHERE id = @id", new { hash, id }, tx).ConfigureAwait(false);
                return (RegistrationOutcome.Registered, id);
            }, ct).ConfigureAwait(false);
        }
        catch (DbException ex) when (Database.IsUniqueViolation(ex))
        {
            return (RegistrationOutcome.NameTaken, 0L);
        }
    }

    // ---- boards -----------------------------------------------------------------------------------

    public Task<(IReadOnlyList<BoardRow> Rows, long Total)> BoardPageAsync(long page, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var total = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM users").ConfigureAwait(false);
            var offset = (page - 1) * PageSize;
            if (offset >= total)
                return ((IReadOnlyList<BoardRow>)[], total);
            var rows = await c.QueryAsync<BoardRow>(
                "SELECT id, username, points, wins, losses FROM users ORDER BY points DESC, id LIMIT @size OFFSET @offset",
                new { size = (long)PageSize, offset }).ConfigureAwait(false);
            return ((IReadOnlyList<BoardRow>)rows.AsList(), total);
        }, ct);

    /// <summary>Rank by points, 1 for the top; equal points are ordered by who registered first.</summary>
    public Task<long> PositionAsync(UserRow user, CancellationToken ct) =>
        db.ReadAsync(async c => 1 + await c.ExecuteScalarAsync<long>(
            "SELECT (SELECT COUNT(*) FROM users WHERE points > @points) + (SELECT COUNT(*) FROM users WHERE points = @points AND id < @id)",
            new { points = user.Points, id = user.Id }).ConfigureAwait(false), ct);

    /// <summary>True when the user has a started game older than the leaver timeout that was never reported.</summary>
    public Task<bool> IsLeaverAsync(long userId, CancellationToken ct) =>
        db.ReadAsync(async c => await c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM games WHERE user_id = @userId AND state = @started AND started_at <= @cutoff",
            new { userId, started = GameStates.Started, cutoff = LeaverCutoff() }).ConfigureAwait(false) > 0, ct);

    private long LeaverCutoff() => Now() - (long)options.LeaverTimeout.TotalSeconds;

    /// <summary>Marks the device active in the room and counts the other devices active there in the last hour.</summary>
    public Task<(long Active, long Users)> VisitRoomAsync(int room, string phoneId, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            var since = now - 3600;
            await c.ExecuteAsync(
                """
                INSERT INTO room_activity (room_id, phone_id, at) VALUES (@room, @phoneId, @now)
                ON CONFLICT (room_id, phone_id) DO UPDATE SET at = excluded.at
                """, new { room = (long)room, phoneId, now }, tx).ConfigureAwait(false);
            await c.ExecuteAsync("DELETE FROM room_activity WHERE room_id = @room AND at < @since", new { room = (long)room, since }, tx).ConfigureAwait(false);
            var active = await c.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM room_activity WHERE room_id = @room AND at >= @since AND phone_id <> @phoneId",
                new { room = (long)room, since, phoneId }, tx).ConfigureAwait(false);
            var users = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM users", transaction: tx).ConfigureAwait(false);
            return (active, users);
        }, ct);

    // ---- matchmaking ------------------------------------------------------------------------------

    /// <summary>
    /// Up to 50 other users within <paramref name="scoreLimit"/> points, in random order. When fewer than
    /// 24 qualify, the nearest others by points fill the list up to 24: the client takes as many
    /// candidates as the room's online count (up to 24) and stalls when the list is shorter.
    /// Every part is an index seek on (points, pick), so the cost does not grow with the number of users:
    /// single picks at random points (and a random pick among equal points), and one run in index order
    /// from a random place, which fills the list where single picks meet the same users.
    /// </summary>
    public Task<IReadOnlyList<OpponentRow>> OpponentsNearAsync(UserRow me, long scoreLimit, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            long low = me.Points - scoreLimit, high = me.Points + scoreLimit;
            var found = await c.QueryAsync<OpponentRow>(OpponentSql.Near(db.Dialect), new
            {
                low,
                high,
                seeds = OpponentSql.Seeds(SinglePicks, low, high),
                vr = low + Random.Shared.NextInt64(high - low + 1),
                rr = (long)Random.Shared.Next(int.MaxValue),
                run = (long)RunLength,
            }).ConfigureAwait(false);
            var list = Distinct(found, me.Id, OpponentListSize);
            if (list.Count < MinimumOpponents)
            {
                var nearest = await c.QueryAsync<OpponentRow>(
                    """
                    SELECT * FROM (SELECT id, username, points FROM users WHERE points <= @points ORDER BY points DESC, pick DESC LIMIT @size) below
                    UNION ALL SELECT * FROM (SELECT id, username, points FROM users WHERE points > @points ORDER BY points, pick LIMIT @size) above
                    """,
                    new { points = me.Points, size = (long)MinimumOpponents + 1 }).ConfigureAwait(false);
                var seen = list.Select(o => o.Id).ToHashSet();
                foreach (var o in nearest.OrderBy(o => Math.Abs(o.Points - me.Points)).ThenBy(o => o.Id))
                {
                    if (list.Count >= MinimumOpponents)
                        break;
                    if (o.Id != me.Id && seen.Add(o.Id))
                        list.Add(o);
                }
            }
            Shuffle(list);
            return (IReadOnlyList<OpponentRow>)list;
        }, ct);

    /// <summary>50 random others: single picks of a random key (each user equally likely) and a run from a random key.</summary>
    public Task<IReadOnlyList<OpponentRow>> RandomOpponentsAsync(long excludeId, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var found = await c.QueryAsync<OpponentRow>(OpponentSql.Random(db.Dialect), new
            {
                seeds = OpponentSql.Seeds(SinglePicks, 0, 0),
                rr = (long)Random.Shared.Next(int.MaxValue),
                run = (long)RunLength,
            }).ConfigureAwait(false);
            var list = Distinct(found, excludeId, OpponentListSize);
            Shuffle(list);
            return (IReadOnlyList<OpponentRow>)list;
        }, ct);

    private static List<OpponentRow> Distinct(IEnumerable<OpponentRow> rows, long excludeId, int limit)
    {
        var seen = new HashSet<long>();
        var list = new List<OpponentRow>(limit);
        foreach (var row in rows)
        {
            if (list.Count >= limit)
                break;
            if (row.Id != excludeId && seen.Add(row.Id))
                list.Add(row);
        }
        return list;
    }

    private static void Shuffle(List<OpponentRow> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Random.Shared.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// Opens a game, or gives back the caller's game against the same opponent that is still open and not
    /// yet a leaver's: the client retries a "startGame" whose answer it did not get, and that retry must not
    /// leave an extra open game behind (it would later count as left).
    /// </summary>
    public Task<long> StartGameAsync(long userId, long otherUser, long season, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            var open = await c.QueryFirstOrDefaultAsync<long?>(
                "SELECT id FROM games WHERE user_id = @userId AND other_user = @otherUser AND state = @started AND started_at > @cutoff ORDER BY id DESC LIMIT 1",
                new { userId, otherUser, started = GameStates.Started, cutoff = now - (long)options.LeaverTimeout.TotalSeconds }, tx).ConfigureAwait(false);
            if (open is { } id)
                return id;
            return await c.ExecuteScalarAsync<long>(
                "INSERT INTO games (user_id, other_user, season, started_at, state) VALUES (@userId, @otherUser, @season, @now, @started) RETURNING id",
                new { userId, otherUser, season, now, started = GameStates.Started }, tx).ConfigureAwait(false);
        }, ct);

    // ---- results ----------------------------------------------------------------------------------

    /// <summary>
    /// Records the result of the user's latest game against <paramref name="otherUser"/>, once: a repeat
    /// with the same goals is a replay that changes nothing, a repeat with other goals is refused.
    /// </summary>
    public Task<ReportOutcome> ReportGameAsync(long userId, long otherUser, long ownGoals, long otherGoals, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var game = await LatestGameAsync(c, tx, userId, otherUser).ConfigureAwait(false);
            if (game is null)
                return ReportOutcome.NoStartedGame;
            var now = Now();
            if (game.State == GameStates.Started)
            {
                var won = ownGoals > otherGoals;
                // A loss is always taken (a leaver reports 0:5); a win needs a match that could have been played.
                if (won && now - game.StartedAt < (long)options.ShortestWin.TotalSeconds)
                    return ReportOutcome.TooSoon;
                if (options.MaxResultsPerHour > 0 && await c.ExecuteScalarAsync<long>(
                        "SELECT COUNT(*) FROM games WHERE user_id = @userId AND state = @reported AND started_at >= @since",
                        new { userId, reported = GameStates.Reported, since = now - HourSeconds }, tx).ConfigureAwait(false) >= options.MaxResultsPerHour)
                    return ReportOutcome.TooManyResults;
                var claimed = await c.ExecuteAsync(
                    "UPDATE games SET state = @reported, own_goals = @ownGoals, other_goals = @otherGoals, closed_at = @now WHERE id = @id AND state = @started",
                    new { reported = GameStates.Reported, ownGoals, otherGoals, now, id = game.Id, started = GameStates.Started }, tx).ConfigureAwait(false);
                if (claimed == 1)
                {
                    var winner = won ? userId : otherUser;
                    var loser = won ? otherUser : userId;
                    var loss = (long)options.PointsPerGame;
                    if (won && options.MaxOpponentLossPerDay > 0)
                        loss = Math.Clamp(options.MaxOpponentLossPerDay - await LostAsOpponentAsync(c, tx, otherUser, now - DaySeconds).ConfigureAwait(false), 0, loss);
                    // Lock users in id order so concurrent results never deadlock.
                    foreach (var (user, win) in new[] { (winner, true), (loser, false) }.OrderBy(p => p.Item1))
                    {
                        await ApplyPointsAsync(c, tx, user, game.Id, win ? LedgerReasons.Win : LedgerReasons.Loss,
                            win ? options.PointsPerGame : -loss, win ? 1 : 0, win ? 0 : 1, now).ConfigureAwait(false);
                    }
                    return ReportOutcome.Recorded;
                }
                game = await LatestGameAsync(c, tx, userId, otherUser).ConfigureAwait(false);
            }
            return game!.State switch
            {
                GameStates.Reported when game.OwnGoals == ownGoals && game.OtherGoals == otherGoals => ReportOutcome.Replayed,
                GameStates.Reported => ReportOutcome.AlreadyReported,
                _ => ReportOutcome.Closed,
            };
        }, ct);

    /// <summary>
    /// Points the user lost since <paramref name="since"/> in games other players reported against them:
    /// what the daily cap on a listed player's losses counts (their own reports and penalties are not in it).
    /// </summary>
    private static async Task<long> LostAsOpponentAsync(DbConnection c, DbTransaction tx, long userId, long since) =>
        -await c.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE(SUM(l.nominal), 0) FROM ledger l JOIN games g ON g.id = l.game_id
            WHERE l.user_id = @userId AND l.reason = @loss AND l.at >= @since AND g.other_user = @userId
            """,
            new { userId, loss = LedgerReasons.Loss, since }, tx).ConfigureAwait(false);

    private static Task<GameRow?> LatestGameAsync(DbConnection c, DbTransaction tx, long userId, long otherUser) =>
        c.QueryFirstOrDefaultAsync<GameRow?>(
            "SELECT id, user_id, other_user, state, own_goals, other_goals, started_at FROM games WHERE user_id = @userId AND other_user = @otherUser ORDER BY id DESC LIMIT 1",
            new { userId, otherUser }, tx);

    /// <summary>
    /// Closes every started game of the user older than the leaver timeout and takes the penalty once,
    /// counted as one loss. False when no penalty is due.
    /// </summary>
    public Task<bool> PenaliseAsync(long userId, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var now = Now();
            var closed = await c.ExecuteAsync(
                "UPDATE games SET state = @penalised, closed_at = @now WHERE user_id = @userId AND state = @started AND started_at <= @cutoff",
                new { penalised = GameStates.Penalised, now, userId, started = GameStates.Started, cutoff = LeaverCutoff() }, tx).ConfigureAwait(false);
            if (closed == 0)
                return false;
            await ApplyPointsAsync(c, tx, userId, null, LedgerReasons.Penalty, -options.PointsPerGame, 0, 1, now).ConfigureAwait(false);
            return true;
        }, ct);

    private static async Task ApplyPointsAsync(DbConnection c, DbTransaction tx, long userId, long? gameId, long reason, long nominal, long wins, long losses, long now)
    {
        var balance = await c.ExecuteScalarAsync<long>(
            """
            UPDATE users SET points = CASE WHEN points + @nominal < 0 THEN 0 ELSE points + @nominal END,
                wins = wins + @wins, losses = losses + @losses
            WHERE id = @userId RETURNING points
            """,
            new { nominal, wins, losses, userId }, tx).ConfigureAwait(false);
        await c.ExecuteAsync(
            "INSERT INTO ledger (user_id, game_id, reason, nominal, balance_after, at) VALUES (@userId, @gameId, @reason, @nominal, @balance, @now)",
            new { userId, gameId, reason, nominal, balance, now }, tx).ConfigureAwait(false);
    }
}
