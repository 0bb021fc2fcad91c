using System.Data;
using System.Data.Common;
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
    private readonly string? _sqliteConnectionString;
    private readonly NpgsqlDataSource? _postgres;
    private readonly SqliteWriteQueue? _sqliteWrites;

    private Database(string? sqliteConnectionString, NpgsqlDataSource? postgres)
    {
        _sqliteConnectionString = sqliteConnectionString;
        _postgres = postgres;
        Dialect = postgres is null ? SqlDialect.Sqlite : SqlDialect.Postgres;
        if (Dialect == SqlDialect.Sqlite)
            _sqliteWrites = new SqliteWriteQueue(OpenSqliteWriterAsync);
    }

    public SqlDialect Dialect { get; }

    /// <summary>A description of the store for the start-up log line; never contains a password.</summary>
    public string Description { get; private init; } = "";

    static Database() => Dapper.DefaultTypeMap.MatchNamesWithUnderscores = true;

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
        return new Database(builder.ToString(), null) { Description = "SQLite " + fullPath };
    }

    public static Database OpenPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var dataSource = NpgsqlDataSource.Create(builder);
        return new Database(null, dataSource) { Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}" };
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
