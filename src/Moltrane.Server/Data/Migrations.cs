using System.Data.Common;
using Dapper;

namespace Moltrane.Server.Data;

/// <summary>
/// Schema migrations, applied in order at start inside one transaction each. The version reached is
/// kept in the "meta" table. A step is never edited once released: new changes are new steps.
/// </summary>
internal static class Migrations
{
    private const string IdColumnToken = "{ID}";

    private static readonly string[][] Steps =
    [
        [
            "CREATE TABLE devices (phone_id TEXT PRIMARY KEY, hash TEXT NOT NULL, created_at BIGINT NOT NULL, last_seen BIGINT NOT NULL)",
            "CREATE INDEX devices_hash ON devices (hash)",
            """
            CREATE TABLE users (
                id {ID},
                username TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                phone_id TEXT NULL,
                login_hash TEXT NULL,
                is_bot BIGINT NOT NULL DEFAULT 0,
                points BIGINT NOT NULL,
                start_points BIGINT NOT NULL,
                wins BIGINT NOT NULL DEFAULT 0,
                losses BIGINT NOT NULL DEFAULT 0,
                start_wins BIGINT NOT NULL DEFAULT 0,
                start_losses BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL,
                last_seen BIGINT NOT NULL)
            """,
            "CREATE INDEX users_rank ON users (points DESC, id)",
            "CREATE INDEX users_login_hash ON users (login_hash)",
            """
            CREATE TABLE games (
                id {ID},
                user_id BIGINT NOT NULL,
                other_user BIGINT NOT NULL,
                season BIGINT NOT NULL,
                started_at BIGINT NOT NULL,
                state BIGINT NOT NULL DEFAULT 0,
                own_goals BIGINT NULL,
                other_goals BIGINT NULL,
                closed_at BIGINT NULL)
            """,
            "CREATE INDEX games_pair ON games (user_id, other_user, id)",
            "CREATE INDEX games_open ON games (user_id, state, started_at)",
            """
            CREATE TABLE ledger (
                id {ID},
                user_id BIGINT NOT NULL,
                game_id BIGINT NULL,
                reason BIGINT NOT NULL,
                nominal BIGINT NOT NULL,
                balance_after BIGINT NOT NULL,
                at BIGINT NOT NULL)
            """,
            "CREATE INDEX ledger_user ON ledger (user_id, id)",
            "CREATE TABLE room_activity (room_id BIGINT NOT NULL, phone_id TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (room_id, phone_id))",
            "CREATE INDEX room_activity_at ON room_activity (room_id, at)",
            "CREATE TABLE wc_sessions (id TEXT PRIMARY KEY, created_at BIGINT NOT NULL, used_at BIGINT NULL)",
            """
            CREATE TABLE wc_table (
                ioc TEXT PRIMARY KEY,
                points BIGINT NOT NULL DEFAULT 0,
                played BIGINT NOT NULL DEFAULT 0,
                won BIGINT NOT NULL DEFAULT 0,
                drawn BIGINT NOT NULL DEFAULT 0,
                lost BIGINT NOT NULL DEFAULT 0,
                goals_for BIGINT NOT NULL DEFAULT 0,
                goals_against BIGINT NOT NULL DEFAULT 0)
            """,
            """
            CREATE TABLE wc_results (
                id {ID},
                session_id TEXT NOT NULL UNIQUE,
                day BIGINT NOT NULL,
                team TEXT NOT NULL,
                opponent TEXT NOT NULL,
                team_goals BIGINT NOT NULL,
                opponent_goals BIGINT NOT NULL,
                at BIGINT NOT NULL)
            """,
        ],
    ];

    /// <summary>
    /// The second release: a random key per user for indexed random picks of opponents, the indexes of the
    /// abuse caps, keyed client addresses of registrations and world cup scores, and nickname keys by
    /// case-fold and confusable skeleton (<see cref="RekeyNicknamesAsync"/>).
    /// </summary>
    private static readonly string[] Step2 =
    [
        "ALTER TABLE users ADD COLUMN pick BIGINT NOT NULL DEFAULT 0",
        "ALTER TABLE users ADD COLUMN address_key TEXT NULL",
        "UPDATE users SET pick = {RANDOM_PICK}",
        "CREATE INDEX users_points_pick ON users (points, pick)",
        "CREATE INDEX users_pick ON users (pick)",
        "CREATE INDEX users_phone_created ON users (phone_id, created_at)",
        "CREATE INDEX users_address_created ON users (address_key, created_at)",
        "CREATE INDEX ledger_user_reason_at ON ledger (user_id, reason, at)",
        "ALTER TABLE wc_results ADD COLUMN address_key TEXT NULL",
        "CREATE INDEX wc_results_address ON wc_results (address_key, team, at)",
    ];

    /// <summary>The schema version the current code expects.</summary>
    public static int LatestVersion => Steps.Length + 1;

    /// <summary>
    /// Brings the schema to <see cref="LatestVersion"/> inside <paramref name="tx"/>. On PostgreSQL the
    /// caller holds the start-up advisory lock, taken before any statement here, so instances starting
    /// together never race on the catalogue. Returns the number of steps applied.
    /// </summary>
    public static async Task<int> ApplyAsync(DbConnection connection, DbTransaction tx, SqlDialect dialect)
    {
        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)", transaction: tx).ConfigureAwait(false);
        var version = await ReadVersionAsync(connection, tx).ConfigureAwait(false);
        if (version > LatestVersion)
            throw new InvalidOperationException($"The database has schema version {version}, newer than this server ({LatestVersion}): start a newer server.");
        for (var step = version; step < LatestVersion; step++)
        {
            var statements = step < Steps.Length ? Steps[step] : Step2;
            foreach (var statement in statements)
                await connection.ExecuteAsync(Render(statement, dialect), transaction: tx).ConfigureAwait(false);
            if (step == Steps.Length)
                await RekeyNicknamesAsync(connection, tx).ConfigureAwait(false);
        }
        await MetaStore.WriteAsync(connection, tx, MetaStore.SchemaVersionKey, LatestVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)).ConfigureAwait(false);
        return LatestVersion - version;
    }

    /// <summary>
    /// Recomputes every nickname key with the current rule. Names that were distinct before but look alike
    /// now keep their accounts: the later one's key gets its id appended (a form no new name can take).
    /// </summary>
    private static async Task RekeyNicknamesAsync(DbConnection connection, DbTransaction tx)
    {
        var users = (await connection.QueryAsync<(long Id, string Username)>("SELECT id, username FROM users ORDER BY id", transaction: tx).ConfigureAwait(false)).AsList();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        // Clear first so the unique index never sees a half-updated table.
        await connection.ExecuteAsync("UPDATE users SET name_key = '#' || CAST(id AS TEXT)", transaction: tx).ConfigureAwait(false);
        foreach (var (id, username) in users)
        {
            var key = Play.Nicknames.Key(username);
            if (!taken.Add(key))
                key += "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await connection.ExecuteAsync("UPDATE users SET name_key = @key WHERE id = @id", new { key, id }, tx).ConfigureAwait(false);
        }
    }

    private static async Task<int> ReadVersionAsync(DbConnection connection, DbTransaction tx)
    {
        var text = await MetaStore.ReadAsync(connection, tx, MetaStore.SchemaVersionKey).ConfigureAwait(false);
        return int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var version) ? version : 0;
    }

    private static string Render(string statement, SqlDialect dialect) => statement
        .Replace(IdColumnToken, dialect switch
        {
            SqlDialect.Postgres => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY",
            _ => "INTEGER PRIMARY KEY AUTOINCREMENT",
        }, StringComparison.Ordinal)
        .Replace("{RANDOM_PICK}", dialect switch
        {
            SqlDialect.Postgres => "floor(random() * 2147483647)::bigint",
            _ => "abs(random() % 2147483647)",
        }, StringComparison.Ordinal);
}

/// <summary>Small key/value settings of the store itself (schema version, hash window offset in use).</summary>
internal static class MetaStore
{
    public const string SchemaVersionKey = "schema_version";
    public const string HashOffsetKey = "hash_window_offset";
    public const string SeasonStartKey = "season_start";
    public const string AddressSecretKey = "address_secret";

    public static Task<string?> ReadAsync(DbConnection connection, DbTransaction? tx, string key) =>
        connection.QuerySingleOrDefaultAsync<string?>("SELECT value FROM meta WHERE key = @key", new { key }, tx);

    public static Task WriteAsync(DbConnection connection, DbTransaction? tx, string key, string value) =>
        connection.ExecuteAsync(
            "INSERT INTO meta (key, value) VALUES (@key, @value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            new { key, value }, tx);
}
