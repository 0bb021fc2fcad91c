/*
 * Tests the database clock, the health routes and the charset check without a network or a
 * database. Delegates play the store's part, and requests are DefaultHttpContext objects handed
 * straight to the pipeline.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using Moltrane.Server.Data;
using Moltrane.Server.Hosting;
using Moltrane.Server.Http;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Tests.Unit;

public sealed class ClockAndReadinessTests
{
    [Fact]
    public async Task DatabaseClock_ReadsTheDatabasesTime()
    {
        var ahead = TimeSpan.FromMinutes(7);
        await using var clock = new DatabaseClock(_ => Task.FromResult(DateTimeOffset.UtcNow + ahead));
        await clock.MeasureAsync(CancellationToken.None);
        // Taking away the present time and the seven minutes leaves only the clock's error: a
        // reading 420.02 seconds ahead gives 0.02. The second of tolerance covers the time the
        // calls take.
        Assert.InRange((clock.GetUtcNow() - DateTimeOffset.UtcNow - ahead).Duration().TotalSeconds, 0, 1);
    }

    [Theory]
    [InlineData(true, 200)]
    [InlineData(false, 503)]
    public async Task HealthReady_FollowsTheStore_WhileHealthStaysUp(bool storeAnswers, int status)
    {
        // The failing store throws instead of returning false, so the pipeline must turn the
        // exception into a 503 and not let it escape.
        using var pipeline = new Pipeline(new GameServerOptions { RateLimitPerSecond = 0, LogRequests = false }, [], _ => storeAnswers ? Task.FromResult(true) : throw new TimeoutException(), NullLogger.Instance);
        async Task<int> GetAsync(string path)
        {
            var context = new DefaultHttpContext();
            context.Request.Method = "GET";
            context.Request.Path = path;
            context.Response.Body = new MemoryStream();
            await pipeline.InvokeAsync(context);
            return context.Response.StatusCode;
        }
        Assert.Equal(status, await GetAsync(ApiRoutes.HealthReady));
        Assert.Equal(200, await GetAsync(ApiRoutes.Health));
    }

    /// <summary>
    /// A missing content type counts as readable, as does one without a charset, and quotes around
    /// the charset are accepted; text that does not parse as a media type is refused.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("application/x-www-form-urlencoded", true)]
    [InlineData("application/x-www-form-urlencoded; charset=UTF-8", true)]
    [InlineData("text/plain; charset=\"us-ascii\"", true)]
    [InlineData("application/x-www-form-urlencoded; charset=utf-7", false)]
    [InlineData("text/plain; charset=iso-8859-1", false)]
    [InlineData("not a media type", false)]
    public void Charset_OnlyUtf8OrAsciiIsRead(string? contentType, bool readable) => Assert.Equal(readable, Pipeline.IsReadableCharset(contentType));
}
