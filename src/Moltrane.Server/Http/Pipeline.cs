using System.Diagnostics;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

/// <summary>
/// One route of the server: which paths it answers, whether it only reads (GET) or takes a form POST,
/// and its handler. Requests that reach no route get a JSON 404.
/// </summary>
internal sealed record Route(Func<string, bool> Matches, RouteMethods Methods, Func<HttpContext, Task> Handle);

[Flags]
internal enum RouteMethods
{
    Get = 1,
    Post = 2,
}

/// <summary>
/// The request pipeline: a guard that turns any fault into a JSON 500 (never an exception page), one log
/// line per request without any value that opens an account, the health checks, a token-bucket rate limit
/// per client address, then the routes. The client address is already taken from a trusted proxy's
/// X-Forwarded-For by <see cref="ForwardedFor.Middleware"/>, ahead of every route of the server.
/// </summary>
internal sealed partial class Pipeline : IDisposable
{
    private static readonly TimeSpan ReadinessCacheTime = TimeSpan.FromSeconds(1);
    private readonly GameServerOptions _options;
    private readonly ILogger _log;
    private readonly PartitionedRateLimiter<HttpContext>? _limiter;
    private readonly IReadOnlyList<Route> _routes;
    private readonly Func<CancellationToken, Task<bool>> _ready;
    private Task<bool>? _readiness;
    private long _readinessCheckedAt;

    public Pipeline(GameServerOptions options, IReadOnlyList<Route> routes, Func<CancellationToken, Task<bool>> ready, ILogger log)
    {
        _options = options;
        _routes = routes;
        _ready = ready;
        _log = log;
        if (options.RateLimitPerSecond > 0)
        {
            var perTenth = Math.Max(1, options.RateLimitPerSecond / 10);
            _limiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, options.RateLimitBurst),
                    TokensPerPeriod = perTenth,
                    ReplenishmentPeriod = TimeSpan.FromMilliseconds(100.0 * perTenth * 10 / options.RateLimitPerSecond),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        }
    }

    /// <summary>The routes of the game server, in the order they are tried; a new service adds its own line here.</summary>
    public static IReadOnlyList<Route> GameRoutes(GameApi gameApi, WorldCupApi worldCup, GameServerOptions options)
    {
        var promotion = PromotionFeed.Render(options);
        return
        [
            new(path => path.StartsWith(ApiRoutes.GameApiPrefix, StringComparison.Ordinal), RouteMethods.Get, gameApi.HandleAsync),
            new(path => path == ApiRoutes.WorldCupExport, RouteMethods.Get, worldCup.ExportAsync),
            new(path => path == ApiRoutes.WorldCupImport, RouteMethods.Post, worldCup.ImportAsync),
            new(path => path == ApiRoutes.PromotionFeed, RouteMethods.Get, context => WriteBytesAsync(context, promotion)),
        ];
    }

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await RouteAsync(context).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception ex)
        {
            LogFault(_log, ex.GetType().Name, ex.Message);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await JsonReply.FailAsync(context, ReplyCodes.ServerError, StatusCodes.Status500InternalServerError).ConfigureAwait(false);
            }
        }
        finally
        {
            if (_options.LogRequests && _log.IsEnabled(LogLevel.Information))
            {
                var code = context.Items.TryGetValue(JsonReply.CodeItem, out var c) ? (string?)c : null;
                // the keyed hash is worked out only for a line that is written, not on every request
                var who = context.Items.TryGetValue(JsonReply.CallerItem, out var w) && w is ValueTuple<char, string> caller ? LogRedaction.Fingerprint(caller.Item1, caller.Item2) : null;
                LogRequest(_log, context.Request.Method, LogRedaction.Describe(GameApi.RawTarget(context)), context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, code ?? "-", who ?? "-");
            }
        }
    }

    private async Task RouteAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (path == ApiRoutes.Health)
        {
            context.Response.ContentType = "text/plain";
            await context.Response.WriteAsync("ok", context.RequestAborted).ConfigureAwait(false);
            return;
        }
        if (path == ApiRoutes.HealthReady)
        {
            var ready = await IsReadyAsync().ConfigureAwait(false);
            context.Response.StatusCode = ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            context.Response.ContentType = "text/plain";
            await context.Response.WriteAsync(ready ? "ready" : "database unavailable", context.RequestAborted).ConfigureAwait(false);
            return;
        }

        if (_limiter is not null)
        {
            using var lease = _limiter.AttemptAcquire(context);
            if (!lease.IsAcquired)
            {
                context.Response.Headers.RetryAfter = "1";
                await JsonReply.FailAsync(context, ReplyCodes.RateLimited, StatusCodes.Status429TooManyRequests).ConfigureAwait(false);
                return;
            }
        }

        var isGameApi = path.StartsWith(ApiRoutes.GameApiPrefix, StringComparison.Ordinal);
        if (!IsReadableCharset(context.Request.ContentType))
        {
            await JsonReply.FailAsync(context, ReplyCodes.BadEncoding, isGameApi ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest).ConfigureAwait(false);
            return;
        }
        foreach (var route in _routes)
        {
            if (!route.Matches(path))
                continue;
            var method = context.Request.Method;
            var allowed = HttpMethods.IsGet(method) ? route.Methods.HasFlag(RouteMethods.Get) : HttpMethods.IsPost(method) && route.Methods.HasFlag(RouteMethods.Post);
            if (allowed)
            {
                await route.Handle(context).ConfigureAwait(false);
            }
            else
            {
                // HEAD included: a GET of the game API changes the store, so a HEAD must not run it.
                context.Response.Headers.Allow = route.Methods.HasFlag(RouteMethods.Post) ? "POST" : "GET";
                await JsonReply.FailAsync(context, ReplyCodes.MethodNotAllowed, StatusCodes.Status405MethodNotAllowed).ConfigureAwait(false);
            }
            return;
        }
        await JsonReply.FailAsync(context, "not_found", StatusCodes.Status404NotFound).ConfigureAwait(false);
    }

    /// <summary>Bodies and forms are read as UTF-8: a request that declares any other charset is refused rather than misread.</summary>
    internal static bool IsReadableCharset(string? contentType)
    {
        if (string.IsNullOrEmpty(contentType))
            return true;
        if (!Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(contentType, out var media))
            return false;
        var charset = media.Charset.Value?.Trim('"');
        return string.IsNullOrEmpty(charset) || charset.ToLowerInvariant() is "utf-8" or "utf8" or "us-ascii" or "ascii";
    }

    /// <summary>The store answered a trivial query within 2 s; cached for a second so a flood of checks does not load it.</summary>
    private Task<bool> IsReadyAsync()
    {
        var now = Stopwatch.GetTimestamp();
        var current = _readiness;
        if (current is not null && (!current.IsCompleted || Stopwatch.GetElapsedTime(Interlocked.Read(ref _readinessCheckedAt), now) < ReadinessCacheTime))
            return current;
        var check = CheckReadyAsync();
        Interlocked.Exchange(ref _readinessCheckedAt, now);
        _readiness = check;
        return check;
    }

    private async Task<bool> CheckReadyAsync()
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            return await _ready(patience.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or OperationCanceledException or TimeoutException or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    private static Task WriteBytesAsync(HttpContext context, byte[] body)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    public void Dispose() => _limiter?.Dispose();

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Target} -> {Status} in {Milliseconds:0.0} ms ({Code}) caller {Caller}")]
    private static partial void LogRequest(ILogger logger, string method, string target, int status, double milliseconds, string code, string caller);

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "Request failed: {Type}: {Message}")]
    private static partial void LogFault(ILogger logger, string type, string message);
}

/// <summary>The cross-promotion feed object: "status" "1" while a promotion runs, and the promoted game.</summary>
internal static class PromotionFeed
{
    public static byte[] Render(GameServerOptions options)
    {
        var running = !string.IsNullOrEmpty(options.PromotionGameName);
        using var stream = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("status", running ? "1" : "0");
            w.WriteString("game_name", options.PromotionGameName);
            w.WriteString("link", options.PromotionLink);
            w.WriteString("img_land", options.PromotionImageLandscape);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }
}
