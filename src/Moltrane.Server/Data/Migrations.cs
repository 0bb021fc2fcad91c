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

    /// <summary>The schema version the current code expects.</summary>
    public static int LatestVersion => Steps.Length;

    public static async Task<int> ApplyAsync(Database db, CancellationToken ct)
    {
        await using (var connection = await db.OpenAsync(ct).ConfigureAwait(false))
        {
            if (db.Dialect == SqlDialect.Sqlite)
                await connection.ExecuteAsync("PRAGMA journal_mode=WAL").ConfigureAwait(false);
            await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)").ConfigureAwait(false);
        }

        return await db.WriteAsync(async (connection, tx) =>
        {
            if (db.Dialect == SqlDialect.Postgres)
                await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(72710)", transaction: tx).ConfigureAwait(false);
            var version = await ReadVersionAsync(connection, tx).ConfigureAwait(false);
            if (version > LatestVersion)
                throw new InvalidOperationException($"The database has schema version {version}, newer than this server ({LatestVersion}).");
            for (var step = version; step < LatestVersion; step++)
            {
                foreach (var statement in Steps[step])
                    await connection.ExecuteAsync(Render(statement, db.Dialect), transaction: tx).ConfigureAwait(false);
            }
            await MetaStore.WriteAsync(connection, tx, MetaStore.SchemaVersionKey, LatestVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)).ConfigureAwait(false);
            return LatestVersion - version;
        }, ct).ConfigureAwait(false);
    }

    private static async Task<int> ReadVersionAsync(DbConnection connection, DbTransaction tx)
    {
        var text = await MetaStore.ReadAsync(connection, tx, MetaStore.SchemaVersionKey).ConfigureAwait(false);
        return int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var version) ? version : 0;
    }

    private static string Render(string statement, SqlDialect dialect) => statement.Replace(IdColumnToken, dialect switch
    {
        SqlDialect.Postgres => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY",
        _ => "INTEGER PRIMARY KEY AUTOINCREMENT",
    }, StringComparison.Ordinal);
}

/// <summary>Small key/value settings of the store itself (schema version, hash window offset in use).</summary>
internal static class MetaStore
{
    public const string SchemaVersionKey = "schema_version";
    public const string HashOffsetKey = "hash_window_offset";

    public static Task<string?> ReadAsync(DbConnection connection, DbTransaction? tx, string key) =>
        connection.QuerySingleOrDefaultAsync<string?>("SELECT value FROM meta WHERE key = @key", new { key }, tx);

    public static Task WriteAsync(DbConnection connection, DbTransaction? tx, string key, string value) =>
        connection.ExecuteAsync(
            "INSERT INTO meta (key, value) VALUES (@key, @value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            new { key, value }, tx);
}
