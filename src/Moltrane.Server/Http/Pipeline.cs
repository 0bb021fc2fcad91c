using System.Diagnostics;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

/// <summary>
/// The request pipeline: a guard that turns any fault into a JSON 500 (never an exception page), one
/// redacted log line per request, a token-bucket rate limit per client address, then the routes.
/// </summary>
internal sealed partial class Pipeline : IDisposable
{
    private readonly GameServerOptions _options;
    private readonly GameApi _gameApi;
    private readonly WorldCupApi _worldCup;
    private readonly ILogger _log;
    private readonly PartitionedRateLimiter<HttpContext>? _limiter;
    private readonly byte[] _promotion;

    public Pipeline(GameServerOptions options, GameApi gameApi, WorldCupApi worldCup, ILogger log)
    {
        _options = options;
        _gameApi = gameApi;
        _worldCup = worldCup;
        _log = log;
        _promotion = PromotionFeed.Render(options);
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
                LogRequest(_log, context.Request.Method, LogRedaction.Redact(GameApi.RawTarget(context)), context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, code ?? "-");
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

        var isGet = HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method);
        if (path.StartsWith(ApiRoutes.GameApiPrefix, StringComparison.Ordinal) && isGet)
            await _gameApi.HandleAsync(context).ConfigureAwait(false);
        else if (path == ApiRoutes.WorldCupExport && isGet)
            await _worldCup.ExportAsync(context).ConfigureAwait(false);
        else if (path == ApiRoutes.WorldCupImport)
            await _worldCup.ImportAsync(context).ConfigureAwait(false);
        else if (path == ApiRoutes.PromotionFeed && isGet)
            await WritePromotionAsync(context).ConfigureAwait(false);
        else
            await JsonReply.FailAsync(context, "not_found", StatusCodes.Status404NotFound).ConfigureAwait(false);
    }

    private Task WritePromotionAsync(HttpContext context)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = _promotion.Length;
        return context.Response.Body.WriteAsync(_promotion, context.RequestAborted).AsTask();
    }

    public void Dispose() => _limiter?.Dispose();

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Target} -> {Status} in {Milliseconds:0.0} ms ({Code})")]
    private static partial void LogRequest(ILogger logger, string method, string target, int status, double milliseconds, string code);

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
