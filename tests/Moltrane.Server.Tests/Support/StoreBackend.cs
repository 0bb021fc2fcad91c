using Npgsql;

namespace Moltrane.Server.Tests.Support;

/// <summary>Where a test server keeps its data: a fresh SQLite file, or a fresh schema of the test PostgreSQL database.</summary>
public abstract class StoreBackend
{
    public const string PostgresVariable = "MOLTRANE_TEST_POSTGRES";

    public abstract string Name { get; }

    /// <summary>Skips the running test (with a visible reason) when the backend is not available.</summary>
    public virtual void RequireAvailable()
    {
    }

    /// <summary>Prepares an empty store and fills the options that point at it.</summary>
    public abstract Task<IAsyncDisposable> CreateAsync(Hosting.GameServerOptions options);

    public static readonly StoreBackend Sqlite = new SqliteBackend();
    public static readonly StoreBackend Postgres = new PostgresBackend();

    private sealed class SqliteBackend : StoreBackend
    {
        public override string Name => "sqlite";

        public override Task<IAsyncDisposable> CreateAsync(Hosting.GameServerOptions options)
        {
            var folder = Directory.CreateTempSubdirectory("moltrane-server-test-");
            options.DbPath = Path.Combine(folder.FullName, "server.db");
            options.PostgresConnectionString = null;
            return Task.FromResult<IAsyncDisposable>(new Cleanup(() =>
            {
                try
                {
                    folder.Delete(recursive: true);
                }
                catch (IOException)
                {
                    // A file still held open by a pool: the temp folder is cleaned by the system later.
                }
                return Task.CompletedTask;
            }));
        }
    }

    private sealed class PostgresBackend : StoreBackend
    {
        public override string Name => "postgres";

        private static string? ConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

        public override void RequireAvailable() =>
            Skip.If(ConnectionString is null, $"{PostgresVariable} is not set: the PostgreSQL run of this test is skipped (.ci/postgres.sh starts a local server and prints the variable).");

        public override async Task<IAsyncDisposable> CreateAsync(Hosting.GameServerOptions options)
        {
            var schema = "t_" + Guid.NewGuid().ToString("N");
            await using (var connection = new NpgsqlConnection(ConnectionString))
            {
                await connection.OpenAsync();
                await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
                await command.ExecuteNonQueryAsync();
            }
            options.PostgresConnectionString = new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema }.ToString();
            return new Cleanup(async () =>
            {
                await using var connection = new NpgsqlConnection(ConnectionString);
                await connection.OpenAsync();
                await using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
                await command.ExecuteNonQueryAsync();
            });
        }
    }

    private sealed class Cleanup(Func<Task> action) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() => await action();
    }
}
