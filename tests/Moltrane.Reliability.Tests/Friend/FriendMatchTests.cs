/*
 * Runs pairs of game processes against a server hosted in the test process and compares what they
 * print and write. ServerAsync starts the server, then PlayAsync launches Blue, reads the room
 * code from its first output line, hands it to Red and returns both results as Peer records.
 * AssertSameEnd judges a good match, while the desync test reads the report each peer leaves in
 * its data directory. Scripts, databases and data directories live under _root, which xUnit's
 * lifetime calls create before each test and delete after it.
 */
using System.Text.Json.Nodes;
using Moltrane.Reliability.Tests.Support;
using Moltrane.Server.Hosting;

namespace Moltrane.Reliability.Tests.Friend;

/// <summary>
/// Two headless game processes play a friend match through a real game server on loopback, each pressing its own
/// side's button from a script. The two final lines must be the same, and the same whatever the relay does.
/// </summary>
public sealed class FriendMatchTests : IAsyncLifetime
{
    /// <summary>
    /// Passed to Blue as --frames and expected back as "steps"; at the 0.02 s per step used in
    /// Presses it makes 18 s of game time.
    /// </summary>
    private const int Steps = 900;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);
    private DirectoryInfo _root = null!;

    public Task InitializeAsync()
    {
        _root = Directory.CreateTempSubdirectory("moltrane-friend-");
        File.WriteAllText(Path.Combine(_root.FullName, "blue.txt"), Presses("Space", 0.5, 0.9));
        File.WriteAllText(Path.Combine(_root.FullName, "red.txt"), Presses("Enter", 0.8, 1.1));
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        try { _root.Delete(true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    private static string Presses(string key, double from, double every)
    {
        var sb = new System.Text.StringBuilder();
        for (var t = from; t < Steps * 0.02; t += every)
            sb.Append(System.FormattableString.Invariant($"{t:0.00} key down {key}\n{t + 0.3:0.00} key up {key}\n"));
        return sb.ToString();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so callers must read the address from BaseAddress.
    /// The new database name keeps two servers started by one test apart.
    /// </summary>
    private async Task<RunningGameServer> ServerAsync(int delayMs = 0, int jitterMs = 0)
    {
        var options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DbPath = Path.Combine(_root.FullName, $"server-{Guid.NewGuid():N}.db"),
            LogRequests = false,
            BotCount = 0,
            ConfigureLogging = _ => { },
        };
        options.Friend.RelayDelayMs = delayMs;
        options.Friend.RelayJitterMs = jitterMs;
        return await GameServer.StartAsync(options);
    }

    /// <summary>
    /// The random suffix matters because one test plays three matches under the same root, and each
    /// process needs a data directory of its own.
    /// </summary>
    private string Dir(string name) => Path.Combine(_root.FullName, name + Guid.NewGuid().ToString("N")[..6]);

    private sealed record Peer(int Code, string Out, string Err, string DataDir)
    {
        public string LastLine => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
    }

    /// <summary>Blue opens a room on <paramref name="blueApi"/>, Red joins on <paramref name="redApi"/>; both play to the end.</summary>
    private async Task<(Peer Blue, Peer Red)> PlayAsync(string blueApi, string redApi, Action? midMatch = null,
        IReadOnlyDictionary<string, string>? redEnv = null)
    {
        var blueDir = Dir("blue");
        using var blue = ChildProcess.Start(ChildProcess.GameDll, ["--headless", "--api-url", blueApi, "--friend-host", "--frames", $"{Steps}",
            "--seed", "11", "--script", Path.Combine(_root.FullName, "blue.txt"), "--data-dir", blueDir]);
        // This wait also ends if Blue exits early, so it does not prove that a room exists; the
        // code is checked below.
        await blue.FirstLine.WaitAsync(TimeSpan.FromSeconds(60));
        var code = (string?)JsonNode.Parse(blue.Output.Split('\n')[0])?["friend_code"];
        Assert.True(code is { Length: 6 }, $"no room code: {blue.Output} {blue.Errors}");

        var redDir = Dir("red");
        // Red gets neither --frames nor --seed, yet must end with Blue's step count and report
        // Blue's seed, so both have to reach it through the match it joins.
        using var red = ChildProcess.Start(ChildProcess.GameDll, ["--headless", "--api-url", redApi, "--friend-join", code!,
            "--script", Path.Combine(_root.FullName, "red.txt"), "--data-dir", redDir], redEnv);
        if (midMatch != null)
        {
            // The delay counts from the launch of Red's process, not from the first step, so
            // start-up time uses up part of it.
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            midMatch();
        }
        // WaitAsync drains the output before it returns, so the Peer records hold the full text. A
        // process that overruns is killed and the wait throws; the using declarations then end the
        // other one.
        var redCode = await red.WaitAsync(Patience);
        var blueCode = await blue.WaitAsync(Patience);
        return (new Peer(blueCode, blue.Output, blue.Errors, blueDir), new Peer(redCode, red.Output, red.Errors, redDir));
    }

    private static void AssertSameEnd(Peer blue, Peer red)
    {
        Assert.True(blue.Code == 0 && red.Code == 0, $"blue {blue.Code}: {blue.Out}{blue.Err}\nred {red.Code}: {red.Out}{red.Err}");
        var line = JsonNode.Parse(blue.LastLine)!;
        Assert.True((bool)line["friend_match"]!);
        Assert.Equal(Steps, (int)line["steps"]!);
        Assert.Equal(blue.LastLine, red.LastLine);
    }

    [Fact]
    public async Task BothPeersEndOnTheSameLine_WithAndWithoutRelayDelay_AndThroughADroppedConnection()
    {
        await using var plain = await ServerAsync();
        var api = plain.BaseAddress.ToString().TrimEnd('/');
        // This line is the reference for the two later matches: seed, scripts and length are the
        // same, so neither a delay nor a cut connection may change a character of it.
        var (b1, r1) = await PlayAsync(api, api);
        AssertSameEnd(b1, r1);

        await using var slow = await ServerAsync(delayMs: 50, jitterMs: 20);
        var slowApi = slow.BaseAddress.ToString().TrimEnd('/');
        var (b2, r2) = await PlayAsync(slowApi, slowApi);
        AssertSameEnd(b2, r2);
        Assert.Equal(b1.LastLine, b2.LastLine);

        // Red's network drops for a second and a half in the middle of the (slowed) match and comes back. The room's
        // relay is dialled at the address its creator used, so Blue opens it through the proxy too and only Red's
        // socket, the newest, is cut
        using var proxy = new DroppingProxy(slow.BaseAddress);
        var (b3, r3) = await PlayAsync(proxy.Url, slowApi, () => proxy.Drop(TimeSpan.FromSeconds(1.5), newestOnly: true));
        // Both counters must be read before the proxy is disposed, since its Dispose calls Drop,
        // which adds to Drops and resets AcceptedSinceDrop.
        Assert.Equal(1, proxy.Drops);
        Assert.True(proxy.AcceptedSinceDrop >= 1, "Red never dialled the relay again");
        AssertSameEnd(b3, r3);
        Assert.Equal(b1.LastLine, b3.LastLine);
    }

    [Fact]
    public async Task APerturbedPeerIsCaught_BothEndWithTheMessageAndAReport()
    {
        await using var server = await ServerAsync();
        var api = server.BaseAddress.ToString().TrimEnd('/');
        // Only Red gets the variable, but both peers must notice. The disturbance is set for step
        // 100 and the reports must name step 120, so the mismatch is recorded later than it
        // arises.
        var (blue, red) = await PlayAsync(api, api, redEnv: new Dictionary<string, string> { ["MOLTRANE_TEST_DESYNC_AT_STEP"] = "100" });
        foreach (var peer in new[] { blue, red })
        {
            Assert.True(peer.Code == 1, $"{peer.Code}: {peer.Out}{peer.Err}");
            Assert.Contains("The match went out of sync", peer.Err);
            var report = Directory.GetFiles(peer.DataDir, "desync-*.json").Single();
            var json = JsonNode.Parse(File.ReadAllText(report))!;
            Assert.Equal(120, (int)json["desync_step"]!);
            Assert.Equal(11, (int)json["seed"]!);
            Assert.False(string.IsNullOrEmpty((string?)json["build"]));
        }
    }

    [Fact]
    public async Task AWrongCodeFindsNoRoom_AndAThirdPlayerFindsItFull()
    {
        await using var server = await ServerAsync();
        var api = server.BaseAddress.ToString().TrimEnd('/');
        // The code has the six characters of a real one, and the server is new, so no room can
        // match it.
        var (code, _, err) = await ChildProcess.RunAsync(ChildProcess.GameDll, ["--headless", "--api-url", api, "--friend-join", "ZZZZZZ", "--data-dir", Dir("x")], Patience);
        Assert.Equal(1, code);
        Assert.Contains("No room with that code", err);

        using var http = new HttpClient();
        // Two plain posts, one creating the room and one joining it, take both places without any
        // game process, which makes the game started below the third player.
        using var created = await http.PostAsync($"{api}/friend/rooms?device=t", null);
        var room = (string)JsonNode.Parse(await created.Content.ReadAsStringAsync())!["room"]!;
        (await http.PostAsync($"{api}/friend/rooms/{room}", null)).Dispose();
        var (fullCode, _, fullErr) = await ChildProcess.RunAsync(ChildProcess.GameDll, ["--headless", "--api-url", api, "--friend-join", room, "--data-dir", Dir("y")], Patience);
        Assert.Equal(1, fullCode);
        Assert.Contains("Room is full", fullErr);
    }
}
