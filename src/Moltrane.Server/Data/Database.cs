using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Moltrane.Server.Data;

internal enum SqlDialect
{
    Sqlite,
    Postgres,
}

/// <summary>
/// Connections and transactions of the store. SQLite writes go through one writer with group commit
/// (<see cref="SqliteWriteQueue"/>), readers run in parallel through WAL; PostgreSQL writes run
/// concurrently and are retried on a deadlock or serialisation failure. Every statement takes its
/// values as parameters.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    /// <summary>"MOLT": marks a SQLite file as this server's, so another application's file is never taken over.</summary>
    public const int ApplicationId = 0x4D4F4C54;

    private readonly string? _sqliteConnectionString;
    private readonly string? _sqlitePath;
    private readonly long? _sqliteLengthAtOpen;
    private readonly NpgsqlDataSource? _postgres;
    private readonly SqliteWriteQueue? _sqliteWrites;

    private Database(string? sqliteConnectionString, NpgsqlDataSource? postgres, string? sqlitePath = null)
    {
        _sqlitePath = sqlitePath;
        if (sqlitePath is not null && File.Exists(sqlitePath))
            _sqliteLengthAtOpen = new FileInfo(sqlitePath).Length;
        _sqliteConnectionString = sqliteConnectionString;
        _postgres = postgres;
        Dialect = postgres is null ? SqlDialect.Sqlite : SqlDialect.Postgres;
        if (Dialect == SqlDialect.Sqlite)
            _sqliteWrites = new SqliteWriteQueue(OpenSqliteWriterAsync);
    }

    public SqlDialect Dialect { get; }

    /// <summary>A description of the store for the start-up log line; never contains a password.</summary>
    public string Description { get; private init; } = "";

    static Database()
    {
        Dapper.DefaultTypeMap.MatchNamesWithUnderscores = true;
        // SQLite counts every allocation under one lock of the whole process unless told not to; readers
        // preparing statements on many threads then wait on each other (the opponent lists ran at half speed).
        // Where SQLite was already started in this process the call is refused, and nothing changes.
        SQLitePCL.Batteries_V2.Init();
        _ = SQLitePCL.raw.sqlite3_config(SqliteConfigMemStatus, 0);
    }

    private const int SqliteConfigMemStatus = 9;

    public static Database OpenSqlite(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new Database(builder.ToString(), null, fullPath) { Description = "SQLite " + fullPath };
    }

    public static Database OpenPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var dataSource = NpgsqlDataSource.Create(builder);
        return new Database(null, dataSource) { Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}" };
    }

    /// <summary>
    /// Checks the SQLite file before anything is written to it: a file that did not exist is created and
    /// marked with <see cref="ApplicationId"/>; an existing one must be a sound SQLite database
    /// (<c>PRAGMA quick_check</c>) that is this server's (its application id, or the tables of an older
    /// release of this server). An empty existing file is refused too: starting a new world in it would
    /// hide that the real one was lost. Throws <see cref="InvalidDataException"/> with the reason.
    /// </summary>
    public async Task CheckSqliteFileAsync(CancellationToken ct)
    {
        var path = _sqlitePath!;
        if (Directory.Exists(path))
            throw new InvalidDataException($"{path} is a folder, not a database file.");
        if (_sqliteLengthAtOpen == 0)
            throw new InvalidDataException($"{path} is an empty file, not this server's database. If the world it held is lost, move the file away to start a new one there; else point --db at the right file.");
        await using var connection = (SqliteConnection)await OpenAsync(ct).ConfigureAwait(false);
        if (_sqliteLengthAtOpen is null)
        {
            await connection.ExecuteAsync($"PRAGMA application_id = {ApplicationId}").ConfigureAwait(false);
        }
        else
        {
            List<string> check;
            long applicationId, tables;
            try
            {
                check = (await connection.QueryAsync<string>("PRAGMA quick_check").ConfigureAwait(false)).AsList();
                applicationId = await connection.ExecuteScalarAsync<long>("PRAGMA application_id").ConfigureAwait(false);
                tables = await connection.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name IN ('meta', 'users', 'games', 'ledger')").ConfigureAwait(false);
            }
            catch (SqliteException ex)
            {
                throw new InvalidDataException($"{path} is not a readable SQLite database ({ex.Message}).", ex);
            }
            if (check is not ["ok"])
                throw new InvalidDataException($"{path} is damaged ({string.Join("; ", check.Take(3))}). Restore it from a backup; the server will not run on it.");
            if (applicationId != ApplicationId)
            {
                if (applicationId != 0 || tables != 4)
                    throw new InvalidDataException($"{path} is not this server's database (application id 0x{applicationId:x8}); the server will not add its tables to another application's file.");
                await connection.ExecuteAsync($"PRAGMA application_id = {ApplicationId}").ConfigureAwait(false); // written by an older release
            }
        }
        await connection.ExecuteAsync("PRAGMA journal_mode=WAL").ConfigureAwait(false);
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(ct).ConfigureAwait(false);
        // Readers need no settings: a busy database is retried up to the command timeout by the provider.
        var connection = new SqliteConnection(_sqliteConnectionString);
        await connection.OpenAsync(ct).ConfigureAwait(false);
        return connection;
    }

    private async Task<SqliteConnection> OpenSqliteWriterAsync(CancellationToken ct)
    {
        var connection = (SqliteConnection)await OpenAsync(ct).ConfigureAwait(false);
        using var pragma = connection.CreateCommand();
        // WAL with NORMAL sync loses nothing when the process dies, only the last commits on a power loss.
        pragma.CommandText = "PRAGMA synchronous=NORMAL;";
        await pragma.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return connection;
    }

    /// <summary>True when the store answers a trivial query (the readiness check).</summary>
    public Task<bool> PingAsync(CancellationToken ct) =>
        ReadAsync(async c => await c.ExecuteScalarAsync<long>(new CommandDefinition("SELECT 1", cancellationToken: ct)).ConfigureAwait(false) == 1, ct);

    /// <summary>Runs read-only work on a pooled connection.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    /// <summary>Runs work in one transaction that commits when <paramref name="work"/> returns and rolls back when it throws.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        if (_sqliteWrites is not null)
            return await _sqliteWrites.EnqueueAsync(work, ct).ConfigureAwait(false);

        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync(ct).ConfigureAwait(false);
                return await RunTransactionAsync(connection, work, ct).ConfigureAwait(false);
            }
            catch (PostgresException ex) when (attempt < 5 && ex.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
                await Task.Delay(Random.Shared.Next(2, 20) * attempt, ct).ConfigureAwait(false);
            }
        }
    }

    private async Task<T> RunTransactionAsync<T>(DbConnection connection, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        await using var transaction = await connection.BeginTransactionAsync(Dialect == SqlDialect.Sqlite ? IsolationLevel.Serializable : IsolationLevel.ReadCommitted, ct).ConfigureAwait(false);
        var result = await work(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync(ct).ConfigureAwait(false);
        return result;
    }

    /// <summary>True when <paramref name="ex"/> is a unique-constraint violation of either store.</summary>
    public static bool IsUniqueViolation(Exception ex) => ex switch
    {
        SqliteException s => s.SqliteErrorCode == 19 && s.SqliteExtendedErrorCode is 2067 or 1555,
        PostgresException p => p.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null)
            await _postgres.DisposeAsync().ConfigureAwait(false);
        if (_sqliteWrites is not null)
            await _sqliteWrites.DisposeAsync().ConfigureAwait(false);
        if (_sqliteConnectionString is not null)
        {
            using var connection = new SqliteConnection(_sqliteConnectionString);
            SqliteConnection.ClearPool(connection);
        }
    }
}
