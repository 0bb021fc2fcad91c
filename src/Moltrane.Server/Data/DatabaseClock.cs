using System.Diagnostics;
using Dapper;

namespace Moltrane.Server.Data;

/// <summary>
/// The PostgreSQL server's clock, read as this machine's clock plus an offset measured against the
/// database (half a round trip of error) at start and every half minute. Instances on machines whose
/// clocks differ then agree on when a game started and when a player became a leaver.
/// </summary>
internal sealed class DatabaseClock : TimeProvider, IAsyncDisposable
{
    private static readonly TimeSpan Refresh = TimeSpan.FromSeconds(30);
    private readonly Func<CancellationToken, Task<DateTimeOffset>> _databaseNow;
    private readonly CancellationTokenSource _stop = new();
    private long _offsetTicks;
    private Task _loop = Task.CompletedTask;

    public DatabaseClock(Func<CancellationToken, Task<DateTimeOffset>> databaseNow) => _databaseNow = databaseNow;

    public static DatabaseClock For(Database db) => new(ct => db.ReadAsync(async c =>
        DateTimeOffset.FromUnixTimeMilliseconds(await c.ExecuteScalarAsync<long>("SELECT CAST(floor(extract(epoch FROM clock_timestamp()) * 1000) AS BIGINT)").ConfigureAwait(false)), ct));

    public TimeSpan Offset => TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));

    public override DateTimeOffset GetUtcNow() => TimeProvider.System.GetUtcNow() + Offset;

    /// <summary>Measures the offset once (a failure here fails the start) and keeps it fresh in the background.</summary>
    public async Task StartAsync(CancellationToken ct)
    {
        await MeasureAsync(ct).ConfigureAwait(false);
        _loop = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                try
                {
                    await Task.Delay(Refresh, _stop.Token).ConfigureAwait(false);
                    await MeasureAsync(_stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (Exception ex) when (ex is global::System.Data.Common.DbException or TimeoutException or IOException or InvalidOperationException)
                {
                    // The database is away for a moment: keep the last offset.
                }
            }
        });
    }

    internal async Task MeasureAsync(CancellationToken ct)
    {
        var before = TimeProvider.System.GetUtcNow();
        var started = Stopwatch.GetTimestamp();
        var database = await _databaseNow(ct).ConfigureAwait(false);
        var local = before + Stopwatch.GetElapsedTime(started) / 2;
        Interlocked.Exchange(ref _offsetTicks, (database - local).Ticks);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await _loop.ConfigureAwait(false);
        _stop.Dispose();
    }
}
