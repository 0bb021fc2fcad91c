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
}

/// <summary>
/// The players' side of the store: devices, users, boards, started games and the points ledger.
/// Every change of points goes through <see cref="ApplyPointsAsync"/>, which writes one ledger row
/// with the nominal change and the balance after it, so the books can be audited.
/// </summary>
internal sealed class GameStore(Database db, GameServerOptions options)
{
    public const int PageSize = 10;
    public const int OpponentListSize = 50;
    public const int MinimumOpponents = 24;

    private int Offset => options.HashWindowOffset;

    public Database Database => db;

    /// <summary>Brings the schema up to date, re-derives stored hashes after an offset change and seeds the bots.</summary>
    public async Task PrepareAsync(CancellationToken ct)
    {
        await Migrations.ApplyAsync(db, ct).ConfigureAwait(false);
        await db.WriteAsync(async (c, tx) =>
        {
            await RehashIfOffsetChangedAsync(c, tx).ConfigureAwait(false);
            await SeedBotsAsync(c, tx).ConfigureAwait(false);
            return 0;
        }, ct).ConfigureAwait(false);
    }

    private async Task RehashIfOffsetChangedAsync(DbConnection c, DbTransaction tx)
    {
        var offsetText = Offset.ToString(CultureInfo.InvariantCulture);
        if (await MetaStore.ReadAsync(c, tx, MetaStore.HashOffsetKey).ConfigureAwait(false) == offsetText)
            return;
        foreach (var phone in await c.QueryAsync<string>("SELECT phone_id FROM devices", transaction: tx).ConfigureAwait(false))
            await c.ExecuteAsync("UPDATE devices SET hash = @hash WHERE phone_id = @phone", new { hash = RequestHash.Derive(phone, Offset), phone }, tx).ConfigureAwait(false);
        var users = await c.QueryAsync<UserRow>("SELECT id, phone_id FROM users WHERE phone_id IS NOT NULL", transaction: tx).ConfigureAwait(false);
        foreach (var user in users)
        {
            var hash = RequestHash.Derive(RequestHash.LoginId(user.Id, user.PhoneId!), Offset);
            await c.ExecuteAsync("UPDATE users SET login_hash = @hash WHERE id = @id", new { hash, id = user.Id }, tx).ConfigureAwait(false);
        }
        await MetaStore.WriteAsync(c, tx, MetaStore.HashOffsetKey, offsetText).ConfigureAwait(false);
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
                INSERT INTO users (username, name_key, phone_id, login_hash, is_bot, points, start_points, wins, losses, start_wins, start_losses, created_at, last_seen)
                VALUES (@name, @key, NULL, NULL, 1, @points, @points, @wins, @losses, @wins, @losses, @now, @now)
                """,
                new { name, key = Nicknames.Key(name), points = bot.Points, wins = bot.Wins, losses = bot.Losses, now }, tx).ConfigureAwait(false);
        }
    }

    private static async Task<bool> NameTakenAsync(DbConnection c, DbTransaction tx, string name) =>
        await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM users WHERE name_key = @key", new { key = Nicknames.Key(name) }, tx).ConfigureAwait(false) > 0;

    public long Now() => options.Clock.GetUtcNow().ToUnixTimeSeconds();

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

    /// <summary>Registers a nickname for a device; null when the nickname is taken (ignoring case).</summary>
    public async Task<long?> CreateUserAsync(string name, string phoneId, CancellationToken ct)
    {
        try
        {
            return await db.WriteAsync(async (c, tx) =>
            {
                var now = Now();
                var id = await c.ExecuteScalarAsync<long>(
                    """
                    INSERT INTO users (username, name_key, phone_id, login_hash, is_bot, points, start_points, wins, losses, created_at, last_seen)
                    VALUES (@name, @key, @phoneId, NULL, 0, @points, @points, 0, 0, @now, @now) RETURNING id
                    """,
                    new { name, key = Nicknames.Key(name), phoneId, points = (long)options.StartingPoints, now }, tx).ConfigureAwait(false);
                var hash = RequestHash.Derive(RequestHash.LoginId(id, phoneId), Offset);
                await c.ExecuteAsync("UPDATE users SET login_hash = @hash WHERE id = @id", new { hash, id }, tx).ConfigureAwait(false);
                return (long?)id;
            }, ct).ConfigureAwait(false);
        }
        catch (DbException ex) when (Database.IsUniqueViolation(ex))
        {
            return null;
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
    /// </summary>
    public Task<IReadOnlyList<OpponentRow>> OpponentsNearAsync(UserRow me, long scoreLimit, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var near = (await c.QueryAsync<OpponentRow>(
                "SELECT id, username, points FROM users WHERE id <> @id AND points >= @low AND points <= @high ORDER BY random() LIMIT @size",
                new { id = me.Id, low = me.Points - scoreLimit, high = me.Points + scoreLimit, size = (long)OpponentListSize }).ConfigureAwait(false)).AsList();
            if (near.Count >= MinimumOpponents)
                return (IReadOnlyList<OpponentRow>)near;
            var seen = near.Select(o => o.Id).ToHashSet();
            var nearest = await c.QueryAsync<OpponentRow>(
                "SELECT id, username, points FROM users WHERE id <> @id ORDER BY abs(points - @points), id LIMIT @size",
                new { id = me.Id, points = me.Points, size = (long)MinimumOpponents }).ConfigureAwait(false);
            foreach (var o in nearest)
            {
                if (near.Count >= MinimumOpponents)
                    break;
                if (seen.Add(o.Id))
                    near.Add(o);
            }
            return near;
        }, ct);

    public Task<IReadOnlyList<OpponentRow>> RandomOpponentsAsync(long excludeId, CancellationToken ct) =>
        db.ReadAsync(async c => (IReadOnlyList<OpponentRow>)(await c.QueryAsync<OpponentRow>(
            "SELECT id, username, points FROM users WHERE id <> @excludeId ORDER BY random() LIMIT @size",
            new { excludeId, size = (long)OpponentListSize }).ConfigureAwait(false)).AsList(), ct);

    public Task<long> StartGameAsync(long userId, long otherUser, long season, CancellationToken ct) =>
        db.WriteAsync((c, tx) => c.ExecuteScalarAsync<long>(
            "INSERT INTO games (user_id, other_user, season, started_at, state) VALUES (@userId, @otherUser, @season, @now, @started) RETURNING id",
            new { userId, otherUser, season, now = Now(), started = GameStates.Started }, tx), ct);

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
                var claimed = await c.ExecuteAsync(
                    "UPDATE games SET state = @reported, own_goals = @ownGoals, other_goals = @otherGoals, closed_at = @now WHERE id = @id AND state = @started",
                    new { reported = GameStates.Reported, ownGoals, otherGoals, now, id = game.Id, started = GameStates.Started }, tx).ConfigureAwait(false);
                if (claimed == 1)
                {
                    var won = ownGoals > otherGoals;
                    var winner = won ? userId : otherUser;
                    var loser = won ? otherUser : userId;
                    // Lock users in id order so concurrent results never deadlock.
                    foreach (var (user, win) in new[] { (winner, true), (loser, false) }.OrderBy(p => p.Item1))
                    {
                        await ApplyPointsAsync(c, tx, user, game.Id, win ? LedgerReasons.Win : LedgerReasons.Loss,
                            win ? options.PointsPerGame : -options.PointsPerGame, win ? 1 : 0, win ? 0 : 1, now).ConfigureAwait(false);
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

    private static Task<GameRow?> LatestGameAsync(DbConnection c, DbTransaction tx, long userId, long otherUser) =>
        c.QueryFirstOrDefaultAsync<GameRow?>(
            "SELECT id, user_id, other_user, state, own_goals, other_goals FROM games WHERE user_id = @userId AND other_user = @otherUser ORDER BY id DESC LIMIT 1",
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
