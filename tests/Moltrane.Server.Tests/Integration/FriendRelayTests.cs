/*
 * Drives friend rooms end to end: one POST creates a room and returns its code and a token, a
 * second POST to the code takes the other seat, and each token opens a WebSocket whose binary
 * frames come out at the other seat. That order matters, since a relay connection needs a code and
 * token from an earlier reply. The tests live in an abstract class, so the runner executes them
 * through the sealed subclasses, which choose the store. Server tests start their own server, and
 * room expiry and rate windows are reached by advancing its manual clock.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Moltrane.Server.Play;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

/// <summary>Friend rooms and their relay over real HTTP and WebSockets on loopback, once per store backend.</summary>
public abstract class FriendRelayTests
{
    protected abstract StoreBackend Backend { get; }

    /// <summary>
    /// Returns the status with the body instead of throwing on a refusal, so tests can check both.
    /// The body must parse to a JSON object for error replies too, or the type assertion fails.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonObject Body)> PostAsync(TestServer s, string url, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url);
        if (forwardedFor is not null)
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var r = await s.Http.SendAsync(request);
        return (r.StatusCode, Assert.IsType<JsonObject>(JsonNode.Parse(await r.Content.ReadAsStringAsync())));
    }

    private static Task<(HttpStatusCode Status, JsonObject Body)> CreateAsync(TestServer s, string device = "dev-1") => PostAsync(s, $"/friend/rooms?device={device}");

    /// <summary>
    /// Escaping keeps a malformed code such as "not a code" in one path segment, so it reaches the
    /// same route as a real code.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonObject Body)> JoinAsync(TestServer s, string code) => PostAsync(s, $"/friend/rooms/{Uri.EscapeDataString(code)}");

    private static Task<ClientWebSocket> ConnectAsync(TestServer s, string code, string token) => ConnectAsync(s.Server.BaseAddress, code, token);

    /// <summary>
    /// Completes even for a token the relay refuses: the handshake succeeds and the refusal arrives
    /// afterwards as a close frame, to be read with ReceiveAsync. The caller owns the socket.
    /// </summary>
    private static async Task<ClientWebSocket> ConnectAsync(Uri server, string code, string token)
    {
        var ws = new ClientWebSocket();
        var url = new Uri($"ws://{server.Authority}/friend/{code}?token={token}");
        await ws.ConnectAsync(url, CancellationToken.None);
        return ws;
    }

    /// <summary>
    /// Does a single receive and does not check for the end of the message, which is enough for the
    /// frames of a few bytes sent here. Close is null unless a close frame arrived. After ten
    /// seconds of silence it throws, so a lost frame fails the test instead of hanging it.
    /// </summary>
    private static async Task<(WebSocketMessageType Type, byte[] Data, WebSocketCloseStatus? Close)> ReceiveAsync(ClientWebSocket ws)
    {
        var buffer = new byte[8192];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var r = await ws.ReceiveAsync(buffer, timeout.Token);
        return (r.MessageType, buffer[..r.Count], r.CloseStatus);
    }

    [Fact]
    public void CodesAreSixReadableCharacters()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 500; i++)
        {
            var code = RoomCode.New();
            Assert.Matches("^[A-HJ-NP-Z2-9]{6}$", code);
            seen.Add(code);
        }
        Assert.True(seen.Count > 490);
        Assert.Equal("ABC234", RoomCode.Normalize(" abc234 "));
        // In order: too short, too long, then the excluded O, 1 and I, then empty, then an inner
        // space. Outer spaces are trimmed, but an inner one is not removed.
        foreach (var bad in new[] { "ABC23", "ABC2345", "ABCO23", "ABC123", "ABCI23", "", "AB C23" })
            Assert.Null(RoomCode.Normalize(bad));
    }

    [SkippableFact]
    public async Task JoinTakesTheSecondSeat_ThenTheRoomIsFull_AndAWrongCodeFindsNoRoom()
    {
        await using var s = await TestServer.StartAsync(Backend);
        var (status, created) = await CreateAsync(s);
        Assert.Equal(HttpStatusCode.OK, status);
        var code = (string)created["room"]!;
        Assert.Equal("blue", (string?)created["side"]);

        // Joining in lower case shows that the route normalizes the code before looking it up.
        var (joinStatus, joined) = await JoinAsync(s, code.ToLowerInvariant());
        Assert.Equal(HttpStatusCode.OK, joinStatus);
        Assert.Equal("red", (string?)joined["side"]);
        Assert.NotEqual((string)created["token"]!, (string)joined["token"]!);
        Assert.StartsWith("http://127.0.0.1:", (string)joined["instance"]!);

        var (fullStatus, full) = await JoinAsync(s, code);
        Assert.Equal((HttpStatusCode.Conflict, "Room is full"), (fullStatus, (string?)full["message"]));
        var other = code == "ZZZZZZ" ? "YYYYYY" : "ZZZZZZ";
        var (noStatus, none) = await JoinAsync(s, other);
        Assert.Equal((HttpStatusCode.NotFound, "No room with that code"), (noStatus, (string?)none["message"]));
        Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(s, "not a code")).Status);
    }

    [SkippableFact]
    public async Task ACreatorHasOneRoom_AndCreatesAndJoinsAreLimitedPerAddress()
    {
        // Every limit is set low enough to be hit by hand. Creates: same, same, other, and the
        // fourth is refused. Joins: first, second and three misses make five, and the sixth is
        // refused.
        await using var s = await TestServer.StartAsync(Backend, o => { o.Friend.JoinsPerMinute = 5; o.Friend.CreatesPerMinute = 3; o.Friend.MaxRooms = 2; });
        var first = (string)(await CreateAsync(s, "same"))!.Body["room"]!;
        var second = (string)(await CreateAsync(s, "same"))!.Body["room"]!;
        // The second create by the same device closed the first room. This failed join still
        // counts towards the five allowed per minute.
        Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(s, first)).Status);
        Assert.Equal(HttpStatusCode.OK, (await JoinAsync(s, second)).Status);
        Assert.Equal(HttpStatusCode.OK, (await CreateAsync(s, "other")).Status);
        // Two rooms are already open here, so the room cap would refuse this create as well; the
        // 429 shows that the address limit answers first.
        var (busy, _) = await CreateAsync(s, "third");
        Assert.Equal(HttpStatusCode.TooManyRequests, busy); // the fourth create this minute

        for (var i = 0; i < 3; i++) await JoinAsync(s, "ZZZZZ2");
        var (status, body) = await JoinAsync(s, second);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal("rate_limited", (string?)body["code"]);

        // A minute later the create limit has room again, but the rooms "second" and "other" are
        // still open, so the next refusal comes from MaxRooms, as a 503.
        s.Clock.Advance(TimeSpan.FromMinutes(1));
        var (full, fullBody) = await CreateAsync(s, "fourth"); // two rooms open already
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "server_busy"), (full, (string?)fullBody["code"]));
    }

    /// <summary>
    /// The test client connects from loopback, which lies inside the trusted range, so its
    /// X-Forwarded-For is believed. With one create a minute, .5 and .6 each get theirs; the third
    /// request has a new device but repeats .5 and is refused. Counting by socket address would
    /// already refuse the second.
    /// </summary>
    [SkippableFact]
    public async Task BehindATrustedProxy_CreatesAreCountedPerForwardedClient()
    {
        await using var s = await TestServer.StartAsync(Backend, o => { o.Friend.CreatesPerMinute = 1; o.TrustedProxies.Add("127.0.0.0/8"); });
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(s, "/friend/rooms?device=a", "203.0.113.5")).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(s, "/friend/rooms?device=b", "203.0.113.6")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostAsync(s, "/friend/rooms?device=c", "203.0.113.5")).Status);
    }

    [SkippableFact]
    public async Task TheRelayForwardsBinaryFramesAsTheyAre_AndABrokenFrameClosesOnlyItsSender()
    {
        await using var s = await TestServer.StartAsync(Backend, o => o.Friend.MaxFrameBytes = 256);
        var created = (await CreateAsync(s)).Body;
        var code = (string)created["room"]!;
        var joined = (await JoinAsync(s, code)).Body;
        using var blue = await ConnectAsync(s, code, (string)created["token"]!);
        using var red = await ConnectAsync(s, code, (string)joined["token"]!);

        // Includes 0 and 255, which a relay treating the payload as text would damage: 255 never
        // occurs in UTF-8.
        byte[] ping = [2, 0, 255, 7, 9];
        await blue.SendAsync(ping, WebSocketMessageType.Binary, true, CancellationToken.None);
        var got = await ReceiveAsync(red);
        Assert.Equal(WebSocketMessageType.Binary, got.Type);
        Assert.Equal(ping, got.Data);

        // 300 bytes is over the 256 set above, so the sender's own socket is closed.
        await red.SendAsync(new byte[300], WebSocketMessageType.Binary, true, CancellationToken.None);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, (await ReceiveAsync(red)).Close);

        // Red dials again with its token and the room goes on; a text frame from Blue closes Blue alone
        using var red2 = await ConnectAsync(s, code, (string)joined["token"]!);
        await blue.SendAsync("hello"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        Assert.Equal(WebSocketCloseStatus.InvalidMessageType, (await ReceiveAsync(blue)).Close);
        using var blue2 = await ConnectAsync(s, code, (string)created["token"]!);
        // Arrival at blue2 proves that both seats were taken again with their first tokens and
        // that the room outlived both closes.
        await red2.SendAsync(new byte[] { 4, 4 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        Assert.Equal(new byte[] { 4, 4 }, (await ReceiveAsync(blue2)).Data);
    }

    [SkippableFact]
    public async Task AWrongTokenIsRefusedWithAReason_AndIdleRoomsExpire()
    {
        await using var s = await TestServer.StartAsync(Backend);
        var code = (string)(await CreateAsync(s)).Body["room"]!;
        // As no seat was given this token, the relay closes the socket with the same text a join
        // gets for an unknown code.
        using var stranger = await ConnectAsync(s, code, "0123456789abcdef0123456789abcdef");
        var refused = await ReceiveAsync(stranger);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, refused.Close);
        Assert.Equal("No room with that code", stranger.CloseStatusDescription);

        // The second seat was never taken, so a live room would answer OK; the 404 can only mean
        // that the room expired.
        s.Clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Equal(HttpStatusCode.NotFound, (await JoinAsync(s, code)).Status);
    }

    [SkippableFact]
    public async Task TheDelayKnobHoldsFrames()
    {
        await using var s = await TestServer.StartAsync(Backend, o => { o.Friend.RelayDelayMs = 120; o.Friend.RelayJitterMs = 10; });
        var created = (await CreateAsync(s)).Body;
        var code = (string)created["room"]!;
        var joined = (await JoinAsync(s, code)).Body;
        using var blue = await ConnectAsync(s, code, (string)created["token"]!);
        using var red = await ConnectAsync(s, code, (string)joined["token"]!);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (byte i = 0; i < 5; i++) await blue.SendAsync(new[] { i }, WebSocketMessageType.Binary, true, CancellationToken.None);
        for (byte i = 0; i < 5; i++) Assert.Equal(new[] { i }, (await ReceiveAsync(red)).Data); // order kept despite jitter
        // The bound is below 120 ms less the 10 ms of jitter, so it holds whichever way the jitter
        // falls. The watch starts before the first send, so slow sending cannot make the check
        // fail.
        Assert.True(watch.ElapsedMilliseconds >= 100, $"{watch.ElapsedMilliseconds} ms");
    }

    [SkippableFact]
    public async Task WithTwoInstancesOnOneStore_JoinAnywhereAnswersTheCreatorsInstance_AndItsRelayTakesTheToken()
    {
        await using var a = await TestServer.StartAsync(Backend);
        // The second instance shares the first one's store and clock but listens on a port of its
        // own, so whatever it knows of rooms created on the first must come through the store.
        var options = new Moltrane.Server.Hosting.GameServerOptions
        {
            Urls = "http://127.0.0.1:0", DbPath = a.Options.DbPath, PostgresConnectionString = a.Options.PostgresConnectionString,
            Clock = a.Clock, RateLimitPerSecond = 0, BotCount = a.Options.BotCount, ConfigureLogging = _ => { },
        };
        await using var b = await Moltrane.Server.Hosting.GameServer.StartAsync(options);
        using var httpB = new HttpClient { BaseAddress = b.BaseAddress };

        var created = (await CreateAsync(a)).Body;
        var code = (string)created["room"]!;
        using var joinReply = await httpB.PostAsync($"/friend/rooms/{code}", null);
        var joined = Assert.IsType<JsonObject>(JsonNode.Parse(await joinReply.Content.ReadAsStringAsync()));
        Assert.Equal(HttpStatusCode.OK, joinReply.StatusCode);
        // Uri.ToString ends a bare address with a slash, which the instance in the reply does not
        // have.
        Assert.Equal(a.Server.BaseAddress.ToString().TrimEnd('/'), (string)joined["instance"]!);
        using var again = await httpB.PostAsync($"/friend/rooms/{code}", null);
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);

        using var blue = await ConnectAsync(a, code, (string)created["token"]!);
        // Red joined through b but dials the address in the reply, which is a, where Blue is
        // connected.
        using var red = await ConnectAsync(new Uri((string)joined["instance"]!), code, (string)joined["token"]!);
        await red.SendAsync(new byte[] { 9, 8, 7 }, WebSocketMessageType.Binary, true, CancellationToken.None);
        Assert.Equal(new byte[] { 9, 8, 7 }, (await ReceiveAsync(blue)).Data);

        // the same creator opening a room on the other instance closes the first
        var second = (string)(await PostAsync(a, $"/friend/rooms?device=dev-1")).Body["room"]!;
        Assert.NotEqual(code, second);
        // Both creates went to a under device dev-1. Asked for the old code, b now answers 404
        // where it answered 409 before, so the closing of a room is visible from the other
        // instance.
        using var late = await httpB.PostAsync($"/friend/rooms/{code}", null);
        Assert.Equal(HttpStatusCode.NotFound, late.StatusCode);
    }
}

/// <summary>
/// Gives the runner a concrete class, so the inherited tests run against SQLite.
/// </summary>
public sealed class SqliteFriendRelayTests : FriendRelayTests
{
    protected override StoreBackend Backend => StoreBackend.Sqlite;
}

/// <summary>The same on PostgreSQL; skipped with a message unless MOLTRANE_TEST_POSTGRES holds a connection string.</summary>
public sealed class PostgresFriendRelayTests : FriendRelayTests
{
    protected override StoreBackend Backend => StoreBackend.Postgres;
}
