/*
 * Tests how a server starts, stops and restarts, and how two of them run side by side. The restart
 * test works on one store throughout: a first server registers a player and is stopped, then later
 * starts reuse the same options object with changed values. What the first run returns, the user
 * id together with the phone id, is what the second run logs in with, so the steps cannot be
 * reordered.
 */
using System.Net.Http.Json;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

public abstract partial class ServerSuite
{
    [SkippableFact]
    public async Task Restart_KeepsPlayersAndBots_AndOnlyAnExplicitRewriteChangesTheHashOffset()
    {
        Backend.RequireAvailable();
        var logs = new CapturingLoggerProvider();
        // The store and each server started below share this one object, so changes made to it
        // between starts reach the next start.
        var options = new GameServerOptions { RateLimitPerSecond = 0, BotCount = 12, ConfigureLogging = b => b.AddProvider(logs) };
        await using var store = await Backend.CreateAsync(options);

        long userId;
        var phone = TestServer.NewPhoneId();
        await using (var first = await GameServer.StartAsync(options))
        {
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            // The device has to open the game before it can save a name, because saveName carries
            // just the hash and the server must already know that hash.
            await http.GetStringAsync(ApiRoutes.GameApiUrl("", ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
            var saved = await http.GetFromJsonAsync<System.Text.Json.Nodes.JsonObject>(ApiRoutes.GameApiUrl("", ApiCommands.SaveName, ("username", "Survivor"), ("hash", RequestHash.Derive(phone))));
            // The id arrives as a JSON string, not a number, hence the parse.
            userId = long.Parse(saved!["user_id"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
            await first.StopAsync();
            await first.StopAsync(); // stopping twice is harmless
        }

        // A new offset without the rewrite flag must stop the start, and the message has to name
        // offset 8 rather than the new 20.
        options.HashWindowOffset = 20;
        options.BotCount = 15;
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServer.StartAsync(options));
        Assert.Contains("--hash-offset 8", refused.Message, StringComparison.Ordinal);
        options.RewriteStoredSettings = true;
        await using var second = await GameServer.StartAsync(options);
        using var client = new HttpClient { BaseAddress = second.BaseAddress };
        var loginId = RequestHash.LoginId(userId, phone);
        var reply = await client.GetFromJsonAsync<System.Text.Json.Nodes.JsonObject>(ApiRoutes.GameApiUrl("", ApiCommands.OpenGame, ("phone_id", loginId), ("hash", RequestHash.Derive(loginId, 20))));
        TestServer.AssertOk(reply!);
        // Leaving out the offset argument derives the hash with the default window. Its refusal
        // shows that the rewrite replaced the old offset instead of adding a second valid one.
        var old = await client.GetFromJsonAsync<System.Text.Json.Nodes.JsonObject>(ApiRoutes.GameApiUrl("", ApiCommands.OpenGame, ("phone_id", loginId), ("hash", RequestHash.Derive(loginId))));
        TestServer.AssertRefused(old!, ReplyCodes.BadHash);
        var report = await second.AuditAsync();
        Assert.Equal(16, report.Users); // 12 bots, 3 more added, 1 player
        Assert.True(report.Balanced);
    }

    [SkippableFact]
    public async Task TwoServersOnPortZero_GetTheirOwnPorts()
    {
        // Both servers stay up until the test ends, so they need different ports at the same
        // moment.
        await using var a = await StartAsync();
        await using var b = await StartAsync();
        Assert.NotEqual(a.Server.BaseAddress.Port, b.Server.BaseAddress.Port);
        Assert.Equal("127.0.0.1", a.Server.BaseAddress.Host);
        Assert.Equal("ok", await b.Http.GetStringAsync(ApiRoutes.Health));
    }
}
