using Microsoft.AspNetCore.Builder;
using Moltrane.Server.Data;
using Moltrane.Server.Http;

namespace Moltrane.Server.Hosting;

/// <summary>A started game server. Stop it with <see cref="StopAsync"/> or by disposing it; both may be called more than once.</summary>
public sealed class RunningGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Pipeline _pipeline;
    private readonly Database _database;
    private readonly DatabaseClock? _clock;
    private int _stopped;

    internal RunningGameServer(WebApplication app, Pipeline pipeline, Database database, DatabaseClock? clock, Uri baseAddress, IReadOnlyList<Uri> addresses)
    {
        _clock = clock;
        _app = app;
        _pipeline = pipeline;
        _database = database;
        BaseAddress = baseAddress;
        Addresses = addresses;
    }

    /// <summary>The first bound address with its actual port, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Every bound address.</summary>
    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>Checks the points books of the running server's store.</summary>
    public Task<AuditReport> AuditAsync(CancellationToken ct = default) => StoreAudit.RunAsync(_database, ct);

    /// <summary>Stops accepting requests, lets those in flight finish (up to the token's patience), and closes the store.</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        try
        {
            await _app.StopAsync(ct).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _pipeline.Dispose();
            if (_clock is not null)
                await _clock.DisposeAsync().ConfigureAwait(false);
            await _database.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
