using Moltrane.Server.Hosting;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

/// <summary>
/// Every game API command, world cup request and hostile input, over real HTTP on loopback against a
/// real store. The suite runs once per store backend (see the concrete classes at the end).
/// </summary>
public abstract partial class ServerSuite
{
    protected abstract StoreBackend Backend { get; }

    protected Task<TestServer> StartAsync(Action<GameServerOptions>? configure = null) => TestServer.StartAsync(Backend, configure);

    /// <summary>Counts that any accepted change moves; a refused request must leave all of them alone.</summary>
    protected static async Task<string> SnapshotAsync(TestServer server)
    {
        var r = await server.Server.AuditAsync();
        Assert.True(r.Balanced, string.Join("\n", r.Problems));
        return $"users={r.Users} recorded={r.RecordedGames} open={r.OpenGames} penalised={r.PenalisedGames} ledger={r.LedgerRows}";
    }
}

public sealed class SqliteServerTests : ServerSuite
{
    protected override StoreBackend Backend => StoreBackend.Sqlite;
}

/// <summary>The same suite on PostgreSQL; skipped with a message unless MOLTRANE_TEST_POSTGRES holds a connection string.</summary>
public sealed class PostgresServerTests : ServerSuite
{
    protected override StoreBackend Backend => StoreBackend.Postgres;
}
