using System.Diagnostics;
using Moltrane.Platform.Storage;

namespace Moltrane.Platform.Net;

/// <summary>
/// Keeps the store key "netStatus_" up to date: at start and then every <see cref="Interval"/> a background GET of
/// the API's health address (time-out <see cref="Timeout"/>); "NetVerified" when it answered with a success status,
/// "NetLost" otherwise. The probe runs on the thread pool, but the key is written only from <see cref="Poll"/>, which
/// the host calls on the main thread once per frame. Without an API address the key is "NetLost".
/// Nothing else in the game writes the key.
/// </summary>
public sealed class ConnectivityMonitor : IDisposable
{
    public const string StatusKey = "netStatus_";
    public const string Verified = "NetVerified";
    public const string Lost = "NetLost";
    public const string HealthPath = "/health";

    private static readonly HttpClient SharedClient = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private readonly PrefStore _store;
    private readonly Func<CancellationToken, Task<bool>>? _probe;
    private readonly Func<double> _clock;
    private readonly CancellationTokenSource _life = new();
    private Task<bool>? _pending;
    private double _nextCheck;
    private bool _disposed;

    /// <param name="store">The store the key lives in.</param>
    /// <param name="apiBase">Base address of the game's web API; null or empty: no network, the key stays "NetLost".</param>
    /// <param name="probe">Replaces the HTTP check (tests); it must honour the token.</param>
    /// <param name="clock">Seconds of real time; a stopwatch by default.</param>
    public ConnectivityMonitor(PrefStore store, string? apiBase, Func<CancellationToken, Task<bool>>? probe = null, Func<double>? clock = null)
    {
        _store = store;
        HealthUri = BuildHealthUri(apiBase);
        _probe = probe ?? (HealthUri is { } u ? ct => HttpProbe(u, Timeout, ct) : null);
        var sw = Stopwatch.StartNew();
        _clock = clock ?? (() => sw.Elapsed.TotalSeconds);
    }

    public Uri? HealthUri { get; }
    public TimeSpan Interval { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>Number of checks finished (for diagnostics and tests).</summary>
    public int ChecksDone { get; private set; }

    /// <summary>Main thread, once per frame: writes a finished check's result and starts the next when due.</summary>
    public void Poll()
    {
        if (_disposed) return;
        if (_probe == null)
        {
            if (_store.GetString(StatusKey) != Lost) _store.SetString(StatusKey, Lost);
            return;
        }
        if (_pending is { IsCompleted: true } done)
        {
            var ok = done.Status == TaskStatus.RanToCompletion && done.Result;
            _pending = null;
            ChecksDone++;
            var value = ok ? Verified : Lost;
            if (_store.GetString(StatusKey) != value)
            {
                _store.SetString(StatusKey, value);
                Log.Info($"connectivity: {value}");
            }
        }
        var now = _clock();
        if (_pending == null && now >= _nextCheck)
        {
            _nextCheck = now + Interval.TotalSeconds;
            _pending = StartProbe();
        }
    }

    private Task<bool> StartProbe()
    {
        var probe = _probe!;
        var token = _life.Token;
        var timeout = Timeout;
        return Task.Run(async () =>
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
            cts.CancelAfter(timeout);
            try { return await probe(cts.Token).ConfigureAwait(false); }
            catch (Exception) { return false; }
        });
    }

    private static async Task<bool> HttpProbe(Uri uri, TimeSpan timeout, CancellationToken ct)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, uri);
        using var resp = await SharedClient.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        return resp.IsSuccessStatusCode;
    }

    /// <summary>The health address for an API base ("http://host:port/prefix" gives "http://host:port/prefix/health").</summary>
    public static Uri? BuildHealthUri(string? apiBase)
    {
        if (string.IsNullOrWhiteSpace(apiBase)) return null;
        if (!Uri.TryCreate(apiBase.Trim(), UriKind.Absolute, out var b) || (b.Scheme != Uri.UriSchemeHttp && b.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"connectivity: the API address {apiBase} is not an http(s) address; the network counts as lost");
            return null;
        }
        return new Uri(b.GetLeftPart(UriPartial.Path).TrimEnd('/') + HealthPath);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _life.Cancel();
    }
}
