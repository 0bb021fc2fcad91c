/*
 * Runs a game server inside the test process and gives tests the client's side of it. StartAsync
 * creates the store, starts the server over it and wraps both with the clock and log collector set
 * in the options; DisposeAsync takes them down again. The call helpers turn a command and its
 * parameters into a URL and return the parsed JSON, while SendRawAsync goes around HttpClient.
 * RegisterAsync yields the Player whose ids and hashes the per-player helpers send.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Tests.Support;

/// <summary>A registered test player: ids and both hashes.</summary>
public sealed record Player(long UserId, string PhoneId, string Name)
{
    public string UserIdText => UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string LoginId => RequestHash.LoginId(UserId, PhoneId);

    /// <summary>
    /// Sent by the per-player helpers along with the plain PhoneId, so the hash covers the login id
    /// and not the phone_id value beside it.
    /// </summary>
    public string LoginHash => RequestHash.Derive(LoginId);

    public string PhoneHash => RequestHash.Derive(PhoneId);
}

/// <summary>A real server on a free loopback port over a fresh store, with a hand-moved clock and captured logs.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>A Wednesday noon, inside season 12 of the default calendar.</summary>
    public static readonly DateTimeOffset DefaultNow = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A random start makes ids of separate runs unlikely to meet, and NewPhoneId increments it
    /// atomically for parallel tests. Its remainder plus 100,000 keeps ids at six digits, 100,000
    /// to 999,998: a start of 100,000 gives 200,001 first.
    /// </summary>
    private static int _nextPhone = 100_000 + Random.Shared.Next(0, 800_000);
    private readonly IAsyncDisposable _store;

    private TestServer(RunningGameServer server, GameServerOptions options, ManualClock clock, CapturingLoggerProvider logs, IAsyncDisposable store)
    {
        Server = server;
        Options = options;
        Clock = clock;
        Logs = logs;
        _store = store;
        // The options ask for port 0, so the system picks a free port and only the started server
        // knows the real address.
        Http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public RunningGameServer Server { get; }

    public GameServerOptions Options { get; }

    public ManualClock Clock { get; }

    public CapturingLoggerProvider Logs { get; }

    public HttpClient Http { get; }

    public static async Task<TestServer> StartAsync(StoreBackend backend, Action<GameServerOptions>? configure = null)
    {
        // Comes first so that a skipped test has created nothing that needs cleaning up.
        backend.RequireAvailable();
        var clock = new ManualClock(DefaultNow);
        var logs = new CapturingLoggerProvider();
        var options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Clock = clock,
            RateLimitPerSecond = 0,
            // Every test client is 127.0.0.1: the per-address caps are tried by their own tests.
            MaxConnectionsPerAddress = 0,
            MaxRegistrationsPerAddressPerDay = 0,
            MaxScoresPerAddressPerHour = 0,
            ConfigureLogging = b => b.AddProvider(logs).SetMinimumLevel(LogLevel.Trace),
        };
        // Runs after the defaults, so a test can override them, but before CreateAsync, which then
        // sets the store's own path or connection string. A test that replaces options.Clock loses
        // the link to the Clock property, which keeps the ManualClock made above.
        configure?.Invoke(options);
        var store = await backend.CreateAsync(options);
        try
        {
            var server = await GameServer.StartAsync(options);
            return new TestServer(server, options, clock, logs, store);
        }
        catch
        {
            // When the start fails there is no TestServer to own the store, so its folder or
            // schema is removed here before the exception goes on.
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>A phone id no other test uses.</summary>
    public static string NewPhoneId() => (Interlocked.Increment(ref _nextPhone) % 899_999 + 100_000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>GET of a game API command; the values are percent-encoded as the client does.</summary>
    public Task<JsonObject> CallAsync(string command, params (string Name, string Value)[] parameters) =>
        GetJsonAsync(ApiRoutes.GameApiUrl("", command, parameters));

    /// <summary>GET of a path and query exactly as given; fails the test on a 500 or a body that is not a JSON object.</summary>
    public async Task<JsonObject> GetJsonAsync(string target)
    {
        using var response = await Http.GetAsync(target);
        var body = await response.Content.ReadAsStringAsync();
        // Only a 500 fails here; other error statuses pass, so that a test can examine the JSON of
        // a refusal.
        Assert.True(response.StatusCode != HttpStatusCode.InternalServerError, $"500 for {target}: {body}");
        return Assert.IsType<JsonObject>(JsonNode.Parse(body));
    }

    /// <summary>
    /// Stricter on the status than GetJsonAsync, as it needs a success code, but looser on the
    /// body, which may also be an array.
    /// </summary>
    public async Task<JsonNode> GetNodeAsync(string target)
    {
        using var response = await Http.GetAsync(target);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode} for {target}: {body}");
        return JsonNode.Parse(body)!;
    }

    /// <summary>GET of a game API command with extra request headers (a forwarded address, a content type).</summary>
    public async Task<(int Status, JsonObject Reply)> CallWithHeadersAsync(string command, (string Name, string Value)[] headers, params (string Name, string Value)[] parameters)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, ApiRoutes.GameApiUrl("", command, parameters));
        // Values are added without the client's format checks, so a malformed one can still reach
        // the server.
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        using var response = await Http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, Assert.IsType<JsonObject>(JsonNode.Parse(body)));
    }

    /// <summary>Runs a statement straight on the test's store, for tests that tamper with it.</summary>
    public async Task ExecuteSqlAsync(string sql)
    {
        // The connection string decides the backend, since the SQLite store sets it to null. For
        // PostgreSQL it carries the search path, so unqualified table names resolve to this test's
        // schema.
        System.Data.Common.DbConnection connection = Options.PostgresConnectionString is { } pg
            ? new Npgsql.NpgsqlConnection(pg)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Options.DbPath}");
        await using (connection)
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>Sends a request line byte for byte (no client-side escaping), for hostile input; gives the status and body.</summary>
    public async Task<(int Status, string Body)> SendRawAsync(string target, string method = "GET", string extraHeaders = "")
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, Server.BaseAddress.Port);
        await using var stream = tcp.GetStream();
        var request = Encoding.Latin1.GetBytes($"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\n{extraHeaders}Connection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Reading to the end works because Connection: close makes the server end the stream after
        // its reply; a kept-alive connection would leave this waiting.
        var text = await reader.ReadToEndAsync();
        var statusLine = text[..text.IndexOf('\r')];
        var status = int.Parse(statusLine.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        // The body is what follows the first blank line exactly as received, so any chunk sizes
        // remain in it.
        var bodyStart = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, bodyStart < 0 ? "" : text[(bodyStart + 4)..]);
    }

    /// <summary>openGame with a new phone id, saveName, then openGame with the login id, like the client's first launch.</summary>
    public async Task<Player> RegisterAsync(string name, string? phoneId = null)
    {
        phoneId ??= NewPhoneId();
        // No user id exists yet, so the first two calls use the hash of the phone id alone.
        // saveName sends just the name and this hash, which is why openGame must introduce the
        // phone id before it.
        var phoneHash = RequestHash.Derive(phoneId);
        AssertOk(await CallAsync(ApiCommands.OpenGame, ("phone_id", phoneId), ("hash", phoneHash)));
        var saved = await CallAsync(ApiCommands.SaveName, ("username", name), ("hash", phoneHash));
        AssertOk(saved);
        // The reply carries user_id as a JSON string, not a number, hence the parse.
        var player = new Player(long.Parse(saved["user_id"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture), phoneId, name);
        AssertOk(await CallAsync(ApiCommands.OpenGame, ("phone_id", player.LoginId), ("hash", player.LoginHash)));
        return player;
    }

    public Task<JsonObject> MyInfoAsync(Player p) =>
        CallAsync(ApiCommands.GetMyInfo, ("user_id", p.UserIdText), ("phone_id", p.PhoneId), ("hash", p.LoginHash));

    public Task<JsonObject> StartGameAsync(Player p, long otherUser) =>
        CallAsync(ApiCommands.StartGame, ("user_id", p.UserIdText), ("other_user", otherUser.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("phone_id", p.PhoneId), ("hash", p.LoginHash));

    /// <summary>
    /// Both lists put the caller first, so player 61 leading player 70 by 3 to 1 sends user_ids
    /// 61,70 and baskets 3,1.
    /// </summary>
    public Task<JsonObject> GameDataAsync(Player p, long otherUser, int own, int theirs) =>
        CallAsync(ApiCommands.GameData, ("user_ids", $"{p.UserId},{otherUser}"), ("baskets", $"{own},{theirs}"), ("phone_id", p.PhoneId), ("hash", p.LoginHash));

    public Task<JsonObject> PenaltyAsync(Player p) =>
        CallAsync(ApiCommands.Penalty, ("user_id", p.UserIdText), ("phone_id", p.PhoneId), ("hash", p.LoginHash));

    /// <summary>
    /// A reply without a status compares null with 1, which is false, so it fails as well and
    /// prints the whole reply.
    /// </summary>
    public static void AssertOk(JsonObject reply) => Assert.True(reply["status"]?.GetValue<int>() == 1, "expected status 1: " + reply.ToJsonString());

    public static void AssertRefused(JsonObject reply, string code)
    {
        Assert.True(reply["status"]?.GetValue<int>() == 0, "expected status 0: " + reply.ToJsonString());
        Assert.Equal(code, reply["code"]?.GetValue<string>());
    }

    public static int Score(JsonObject info) => info["score"]!.GetValue<int>();

    public async ValueTask DisposeAsync()
    {
        // The client goes first and the store last, because the server uses the store until it has
        // stopped.
        Http.Dispose();
        await Server.DisposeAsync();
        await _store.DisposeAsync();
    }
}
