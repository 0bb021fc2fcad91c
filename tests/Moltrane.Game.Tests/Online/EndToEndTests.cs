/*
 * Plays the online game against a real server started in the same process. EndToEndTests sets
 * match results by hand in an OnlineWorld, while FullGameEndToEndTests runs the full game on a
 * headless host and lets matches be played out. xUnit makes a new class instance for each test and
 * awaits InitializeAsync before it and DisposeAsync after it, so each test has its own server and
 * database file. Replies arrive in real time while the client works in frames, so the tests step
 * frames until a condition holds, with limits on both game time and wall time.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Moltrane.Game.Online;
using Moltrane.Platform.Net;
using Moltrane.Platform.Ui;
using Moltrane.Server.Hosting;
using Moltrane.Server.Protocol;

namespace Moltrane.Game.Tests.Online;

/// <summary>The whole online road against the real game server hosted in this process on a loopback port.</summary>
[Collection("online")]
public sealed class EndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// The new GUID gives each test a fresh database, so a fixed nickname such as tester_1 is still
    /// free to register.
    /// </summary>
    private readonly string _db = Path.Combine(Path.GetTempPath(), $"moltrane-online-{Guid.NewGuid():N}.db");
    private readonly ServerLog _serverLog = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so a test does not meet
    /// the null.
    /// </summary>
    private RunningGameServer _server = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the real address is known only from
        // BaseAddress once the server has started.
        _server = await GameServer.StartAsync(new GameServerOptions
        {
            DbPath = _db,
            Urls = "http://127.0.0.1:0",
            RateLimitPerSecond = 0,
            ConfigureLogging = b => b.AddProvider(_serverLog),
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first so that it lets go of the database. The -wal and -shm files are
        // those SQLite keeps beside a database in write-ahead mode. An IOException is ignored, so
        // a file left behind does not fail the test.
        await _server.DisposeAsync();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            try { File.Delete(_db + suffix); } catch (IOException) { }
    }

    [Fact]
    public async Task FreshInstall_RegistersPlaysARoomMatchAndTheServerRecordsIt()
    {
        var baseAddress = _server.BaseAddress.ToString().TrimEnd('/');
        using var w = new OnlineWorld(seed: 11, web: HttpWebClient.Shared, baseAddress: baseAddress);
        w.Online();
        // Enough for the 100 that room 1 takes, which leaves the 50 checked further down.
        w.Prefs.SetInt("currentGold_", 150);

        // online button on a fresh install: identity, "openGame", connected animation, register screen
        w.Api.startFake();
        var phoneId = w.Prefs.GetString("phone_id");
        // Six digits without a leading zero. The id is read from the store because the login id
        // and the hash checked later are built from it.
        Assert.Matches("^[1-9][0-9]{5}$", phoneId);
        RunUntil(w, () => w.Main.firstRegistertoMultiplayer && w.Text("nicknameField") == ApiClass_.NicknamePlaceholder);

        var input = w.Host.Scene.Find("nicknameInput")!.GetComponent<UiTextInput>()!;
        input.Type("tester_1");
        // One frame lets the screen react to the typed text and show the green button before it is
        // clicked.
        w.Frames(1);
        Assert.True(w.Active("okButtonGreen"));
        w.Host.Scene.Find("okButtonGreen")!.GetComponent<UiButton>()!.Click();

        // registration, the second "openGame" with the login id, then the online menu with the player card
        RunUntil(w, () => w.Main.multiplayerOpenFlag && w.Text("myinfoPoint").Contains("1000", StringComparison.Ordinal));
        var userId = w.Prefs.GetString("myUserID");
        // The login id is the user id and the phone id joined by an underscore, and the stored
        // hash must be the one derived from that joined text.
        Assert.Equal(userId + "_" + phoneId, w.Prefs.GetString("myRUserID"));
        Assert.Equal(RequestHash.Derive(userId + "_" + phoneId), w.Prefs.GetString("currentHash"));
        Assert.Equal("tester_1", w.Text("myNick"));
        Assert.NotEqual("", w.Text("nick_0"));

        // room 1: counts, the opponent list, the fee and the search theatre up to the match start
        w.Main.openRoomsButtonIn();
        // A count above zero shows that the server's answer for room 1 has come in.
        RunUntil(w, () => w.Api.ONLINECOUNT_1int > 0);
        w.Host.Scene.Find("roomButton1")!.GetComponent<UiButton>()!.Click();
        RunUntil(w, () => w.Prefs.GetInt("isMultiplayer_") == 1);
        Assert.Equal(50, w.Prefs.GetInt("currentGold_"));
        // The search runs on timers of its own, so it gets 20 s of game time where the default is
        // 15.
        RunUntil(w, () => w.Text("searchingPlayer_mp") == "MATCH STARTING.  ", maxGameSeconds: 20);
        var opponent = w.Api.opponentId[w.Api.selectedOpponentHomeArrayId];
        Assert.NotEqual("", opponent);
        var opponentName = w.Api.opponentName[w.Api.selectedOpponentHomeArrayId];
        var side = w.Prefs.GetInt("currentSide");
        // The opponent's name belongs on the side the player does not have, so a player on side 1,
        // which is blue, sees it in red's label.
        Assert.Equal(opponentName, w.Text(side == 1 ? "RedNickSearchingPlayer_mp" : "BlueNickSearchingPlayer_mp"));

        // the match ends 3-1 for the player's side; the result goes to the server
        w.Main.blueTeamScore = side == 1 ? 3 : 1;
        w.Main.redTeamScore = side == 1 ? 1 : 3;
        // The argument is the winning side, 1 for blue and 0 for red. The game picks the player's
        // side, so the goals and this value follow it to make the player win.
        w.Main.MultiEnds_InFunction(side == 1 ? 1 : 0);
        // This log line marks the end of the result report, so the server is asked for the new
        // score only after it.
        RunUntil(w, () => w.Count("oyun basarili sekilde bitti") == 1);

        Assert.Equal("VICTORY", w.Text("MpEndStatusText_"));
        var own = side == 1 ? "Left" : "Right";
        Assert.Equal("tester_1", w.Text($"EndMulti{own}NickSearchingPlayer_mp"));
        Assert.Equal("1000[00ff00] + 25[-]", w.Text($"EndMulti{own}Rank_mp"));
        Assert.EndsWith("[ff0000] - 25[-]", w.Text($"EndMulti{(side == 1 ? "Right" : "Left")}Rank_mp"));
        // The 50 left after the fee plus the 200 that room 1 pays a winner.
        RunUntil(w, () => w.Prefs.GetInt("currentGold_") == 250, maxGameSeconds: 2);

        // the server's board has the new points
        var info = await Get(baseAddress, "getMyInfo", ("user_id", userId), ("phone_id", phoneId), ("hash", w.Prefs.GetString("currentHash")));
        // The reply comes from a separate request to the server and not from the client's labels.
        // The score checked next is the 1000 of a new player plus 25 for the win.
        Assert.Equal(1, (int)info["status"]!);
        Assert.Equal("1025", info["score"]!.ToString());
        Assert.Equal("1", info["win"]!.ToString());

        // the end screen's menu button: back into the online area through the login screens, with the new points
        w.Host.Scene.Find("multiMenuButton")!.GetComponent<UiButton>()!.Click();
        // The order of the two waits matters: the login screen's success text comes first and may
        // be gone by the time the online menu is open.
        RunUntil(w, () => w.Host.Scene.Find("ldslds") is { } l && w.Text("ldslds") == " SUCCEDD!   ");
        RunUntil(w, () => w.Main.multiplayerOpenFlag && w.Text("myinfoPoint") == "POINT: [ffcc00]1025[-]");
        var board = await Get(baseAddress, "getBoard", ("user_id", userId), ("page", "1"), ("hash", w.Prefs.GetString("currentHash")));
        // Taken from the first reply. The player's rank is not fixed, so the loop reads page after
        // page until the name turns up.
        var pages = int.Parse(board["page_count"]!.ToString());
        var found = false;
        for (var page = 1; page <= pages && !found; page++)
        {
            board = await Get(baseAddress, "getBoard", ("user_id", userId), ("page", page.ToString()), ("hash", w.Prefs.GetString("currentHash")));
            foreach (var row in board["users"]!.AsArray())
                if (row!["username"]!.ToString() == "tester_1")
                {
                    Assert.Equal("1025", row["score"]!.ToString());
                    Assert.Equal("1", row["is_me"]!.ToString());
                    found = true;
                }
        }
        // Without this flag, the checks inside the loop would pass unnoticed when no row matched.
        Assert.True(found);

        // no log line of the client or the server shows a hash value
        var hashes = new[] { RequestHash.Derive(phoneId), w.Prefs.GetString("currentHash") };
        var lines = w.LogLines.Concat(_serverLog.Lines).ToList();
        // Makes sure that requests were logged at all, since the absence checks below would also
        // hold for an empty log.
        Assert.Contains(lines, l => l.Contains("&hash=", StringComparison.Ordinal));
        // Covers both the hash derived from the phone id alone and the current one, which is
        // derived from the login id.
        foreach (var hash in hashes) Assert.DoesNotContain(lines, l => l.Contains(hash, StringComparison.Ordinal));
        // nor does the client's show the phone id, alone or in the login id, from which anyone could derive the hash
        Assert.Contains(w.LogLines, l => l.Contains("&phone_id=***", StringComparison.Ordinal));
        Assert.DoesNotContain(w.LogLines, l => l.Contains(phoneId, StringComparison.Ordinal));
    }

    [Fact]
    public void LeavingAMatch_IsRecordedAsALoss()
    {
        var baseAddress = _server.BaseAddress.ToString().TrimEnd('/');
        using var w = new OnlineWorld(seed: 5, web: HttpWebClient.Shared, baseAddress: baseAddress);
        w.Online();
        w.Prefs.SetInt("currentGold_", 500);
        w.Api.startFake();
        RunUntil(w, () => w.Main.firstRegistertoMultiplayer);
        w.Host.Scene.Find("nicknameInput")!.GetComponent<UiTextInput>()!.Type("leaver_9");
        w.Frames(1);
        w.Api.tryRegisterUsername();
        RunUntil(w, () => w.Main.multiplayerOpenFlag && w.Api.myCurrentlyScore == 1000);
        w.Main.openRoomsButtonIn();
        RunUntil(w, () => w.Api.ONLINECOUNT_1int > 0);
        w.Api.mpRoom_1();
        RunUntil(w, () => w.Text("searchingPlayer_mp") == "MATCH STARTING.  ", maxGameSeconds: 20);

        w.Main.quitInMultiplayerGame();
        RunUntil(w, () => w.Count("oyun basarili sekilde bitti") == 1);
        // The test sets no goals, yet leaving is reported as a defeat by 0 to 5 from the player's
        // side.
        Assert.Contains(w.LogLines, l => l.Contains("&baskets=0,5&", StringComparison.Ordinal));
        w.Api.updateLastInfoStatus();
        // 1000 less the 25 points of a loss. The call above asks for the player info again, and
        // the wait gives its reply time to arrive.
        RunUntil(w, () => w.Api.myCurrentlyScore == 975);
    }

    /// <summary>
    /// Steps the game one frame at a time until the condition holds. Two limits apply: game time,
    /// by default 15 s or 900 frames, and 30 s of wall time. The condition is tested before each
    /// frame, so one that already holds costs no frame.
    /// </summary>
    private static void RunUntil(OnlineWorld w, Func<bool> done, float maxGameSeconds = 15)
    {
        var frames = (int)(maxGameSeconds * 60);
        var wallLimit = DateTime.UtcNow.AddSeconds(30);
        for (var i = 0; i < frames && DateTime.UtcNow < wallLimit; i++)
        {
            if (done()) return;
            w.Frames(1);
            // let replies arrive: a frame of the test is far shorter than a real one
            Thread.Sleep(1);
        }
        // The condition is asked once more, because the last frame run may be the one that met it.
        // On failure the last 25 log lines show how far the client got.
        Assert.True(done(), "condition not reached; log tail:\n" + string.Join("\n", w.LogLines.TakeLast(25)));
    }

    /// <summary>
    /// Asks the server directly, past the game client. GetStringAsync throws on an HTTP error
    /// status, so a refused request ends the test here and not at a later check.
    /// </summary>
    private static async Task<JsonNode> Get(string baseAddress, string command, params (string, string)[] parameters)
    {
        using var http = new HttpClient();
        var body = await http.GetStringAsync(ApiRoutes.GameApiUrl(baseAddress, command, parameters));
        return JsonNode.Parse(body)!;
    }

    /// <summary>
    /// Collects the server's log lines in memory. The loggers it makes all write to one list, and
    /// the server may log from several threads, so every access takes the lock on that list.
    /// </summary>
    private sealed class ServerLog : ILoggerProvider
    {
        private readonly List<string> _lines = new();

        public IReadOnlyList<string> Lines
        {
            get
            {
                // Copied under the lock, so the caller can go through the result while the server
                // keeps logging.
                lock (_lines) return _lines.ToList();
            }
        }

        /// <summary>
        /// The category name is dropped: lines of every category land in the one list, which is
        /// enough for a text search.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new Logger(this);

        public void Dispose() { }

        private sealed class Logger(ServerLog owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            /// <summary>
            /// Accepts every level, so the search for hash values is not limited to warnings and
            /// errors.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                lock (owner._lines) owner._lines.Add(formatter(state, exception));
            }
        }
    }
}

/// <summary>The same road through the whole game scene: the match itself is played by the computer opponent.</summary>
[Collection("online")]
public sealed class FullGameEndToEndTests : IAsyncLifetime
{
    private readonly string _db = Path.Combine(Path.GetTempPath(), $"moltrane-online-full-{Guid.NewGuid():N}.db");
    private RunningGameServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await GameServer.StartAsync(new GameServerOptions
        {
            DbPath = _db, Urls = "http://127.0.0.1:0", RateLimitPerSecond = 0, ConfigureLogging = _ => { },
        });

    public async Task DisposeAsync()
    {
        // Log.Listen registers with a static log, so without this the listener would go on
        // counting lines after its test has ended.
        _confirmationListener.Dispose();
        await _server.DisposeAsync();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            try { File.Delete(_db + suffix); } catch (IOException) { }
    }

    /// <summary>The whole game on a headless host talking to the test's server, with its error lines collected.</summary>
    private (Moltrane.Platform.GameHost Host, List<string> Errors, IDisposable Listen) FullGame(ulong seed)
    {
        // The store lives in memory, so each host starts as a fresh install and leaves no player
        // data behind. The caller has to dispose both the host and the listener.
        var host = Moltrane.Game.Tools.GameFactory.CreateHost(new Moltrane.Game.World.GameLaunchOptions
        {
            InMemoryStore = true, Headless = true, ApiUrl = _server.BaseAddress.ToString().TrimEnd('/'), Seed = seed,
        });
        var errors = new List<string>();
        // Registered before host.Start(), so errors during start-up are collected too. The list is
        // locked because lines may come from other threads.
        var listen = Moltrane.Platform.Log.Listen((level, line) =>
        {
            if (level == Moltrane.Platform.LogLevel.Error) lock (errors) errors.Add(line);
        });
        host.Start();
        return (host, errors, listen);
    }

    /// <summary>Runs frames until the condition holds, for up to <paramref name="seconds"/> of game time (and a minute of wall time).</summary>
    /// <summary>
    /// The player's one button, pressed for 0.2 s once a second: a side that never presses can hold the computer to a
    /// match without end, and these tests are about what follows the end.
    /// </summary>
    private static void TapOnceASecond(Moltrane.Platform.GameHost host, int side, int frame)
    {
        // Looked up on each call, so a rebuilt scene leaves no stale reference. Without the
        // controls in the scene, the tap is skipped.
        var controls = host.Scene.FindComponent<Moltrane.Game.Players.PlayerButtonControls>("ControlButtonsPanel");
        if (controls == null) return;
        // At 60 frames a second, frame 0 presses, frame 12 releases after 12 / 60 = 0.2 s, and
        // frame 60 presses again. The caller must raise the counter by one per frame, or a press
        // could miss its release.
        if (frame % 60 == 0)
        {
            if (side == 1) controls.multiplayer_onebuttonBluemodeKickHold();
            else controls.multiplayer_onebuttonRedmodeKickHold();
        }
        else if (frame % 60 == 12)
        {
            if (side == 1) controls.multiplayer_onebuttonBluemodeKickRelease();
            else controls.multiplayer_onebuttonRedmodeKickRelease();
        }
    }

    /// <summary>
    /// Returns the outcome and does not assert, so the caller can add its own message. With sleep
    /// on, each frame leaves a millisecond of real time for server replies; with it off, a long
    /// match runs as fast as the machine allows. Wall time is capped at 60 s in both cases.
    /// </summary>
    private static bool RunFramesUntil(Moltrane.Platform.GameHost host, Func<bool> done, float seconds, bool sleep)
    {
        var wall = DateTime.UtcNow.AddSeconds(60);
        for (var i = 0; i < seconds * 60 && DateTime.UtcNow < wall; i++)
        {
            if (done()) return true;
            host.RunFrame(Moltrane.Platform.GameHost.HeadlessFrameTime);
            if (sleep) Thread.Sleep(1);
        }
        return done();
    }

    [Fact]
    public async Task OnlineMatch_PlayedToTheEnd_IsReportedAndMovesThePoints()
    {
        var baseAddress = _server.BaseAddress.ToString().TrimEnd('/');
        var (host, errors, listen) = FullGame(4);
        // Locals are disposed in reverse order, so the listener ends before the host does and
        // lines from the host's shutdown are not collected.
        using var _ = host;
        using var __ = listen;
        var scene = host.Scene;
        var prefs = host.Store;
        bool Until(Func<bool> done, float seconds, bool sleep = true) => RunFramesUntil(host, done, seconds, sleep);
        string Text(string name) => scene.Find(name)?.GetComponent<UiLabel>()?.Text ?? "";

        // The status is waited for and not set by hand, so the monitor's own request must reach
        // the test's server before the online area is opened.
        Assert.True(Until(() => prefs.GetString("netStatus_") == "NetVerified", 10), "the connectivity monitor never reached the server");
        var api = scene.FindComponent<ApiClass_>(ApiClass_.RootObjectName)!;
        var main = scene.FindComponent<Moltrane.Game.Match.MainScript>("MainObj")!;
        // Guarantees the 100 gold that room 1 takes. The later checks are relative to the amount
        // read back here, so a higher starting sum does no harm.
        prefs.SetInt("currentGold_", Math.Max(prefs.GetInt("currentGold_"), 150));
        var gold = prefs.GetInt("currentGold_");

        api.startFake();
        Assert.True(Until(() => main.firstRegistertoMultiplayer, 10));
        scene.Find("nicknameInput")!.GetComponent<UiTextInput>()!.Type("tester_1");
        host.RunFrames(1);
        scene.Find("okButtonGreen")!.GetComponent<UiButton>()!.Click();
        Assert.True(Until(() => main.multiplayerOpenFlag && api.myCurrentlyScore == 1000, 15));
        // the nickname field gives the keyboard back, or the kick keys would rest for the whole match
        Assert.False(scene.Find("nicknameInput")!.GetComponent<UiTextInput>()!.Focused);

        main.openRoomsButtonIn();
        Assert.True(Until(() => api.ONLINECOUNT_1int > 0, 5));
        api.mpRoom_1();
        Assert.True(Until(() => main._1player && prefs.GetInt("isMultiplayer_") == 1, 20), "the online match did not start");
        Assert.Equal(gold - 100, prefs.GetInt("currentGold_"));
        var side = prefs.GetInt("currentSide");
        var opponent = api.opponentName[api.selectedOpponentHomeArrayId];
        Assert.NotEqual("", opponent);
        Assert.Equal(opponent, Text(side == 1 ? "playerinfo_Red" : "playerinfo_Blue"));
        Assert.Equal("tester_1", Text(side == 1 ? "playerinfo_Blue" : "playerinfo_Red"));

        // the match: the computer plays the opponent; the player taps once a second
        var frames = 0;
        // The cap of 54000 frames is 900 s of game time, so a match without end fails at the check
        // below and does not hang the run.
        while (!main.gameEndFlag && frames < 60 * 900)
        {
            TapOnceASecond(host, side, frames);
            host.RunFrame(Moltrane.Platform.GameHost.HeadlessFrameTime);
            frames++;
        }
        Assert.True(main.gameEndFlag, "the match did not end");
        // A match ends when one side reaches 3, so the higher score is exactly 3.
        Assert.Equal(3, Math.Max(main.blueTeamScore, main.redTeamScore));
        // An error ends the wait at once. Otherwise the online object must exist and its
        // networkControl routine must have stopped; a missing object counts as not done.
        Assert.True(Until(() => errors.Count > 0 || scene.FindComponent<ApiClass_>(ApiClass_.RootObjectName) is { } a && !scene.Routines.IsRunning(a, "networkControl"), 10));
        host.RunSeconds(1.5f);

        // Either side may win a match that is really played, so the outcome is read from the score
        // and the later expectations follow it.
        var won = side == 1 ? main.blueTeamScore > main.redTeamScore : main.redTeamScore > main.blueTeamScore;
        Assert.Equal(won ? "VICTORY" : "DEFEAT", Text("MpEndStatusText_"));
        Assert.EndsWith(won ? "[00ff00] + 25[-]" : "[ff0000] - 25[-]", Text($"EndMulti{(side == 1 ? "Left" : "Right")}Rank_mp"));
        // Room 1 takes 100 and pays a winner 200: a player who came with 150 ends with 250 after a
        // win and 50 after a defeat.
        Assert.Equal(gold - 100 + (won ? 200 : 0), prefs.GetInt("currentGold_"));

        using var http = new HttpClient();
        var info = System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync(ApiRoutes.GameApiUrl(baseAddress, "getMyInfo",
            ("user_id", prefs.GetString("myUserID")), ("phone_id", prefs.GetString("phone_id")), ("hash", prefs.GetString("currentHash")))))!;
        Assert.Equal(won ? "1025" : "975", info["score"]!.ToString());
        Assert.Empty(errors);
    }

    [Fact]
    public async Task ThreeMatchesInARow_ThroughNextMatch_EachMovesThePointsOnce()
    {
        var baseAddress = _server.BaseAddress.ToString().TrimEnd('/');
        var (host, errors, listen) = FullGame(9);
        using var _ = host;
        using var __ = listen;
        var scene = host.Scene;
        var prefs = host.Store;
        bool Until(Func<bool> done, float seconds, bool sleep = true) => RunFramesUntil(host, done, seconds, sleep);

        Assert.True(Until(() => prefs.GetString("netStatus_") == "NetVerified", 10));
        var api = scene.FindComponent<ApiClass_>(ApiClass_.RootObjectName)!;
        var main = scene.FindComponent<Moltrane.Game.Match.MainScript>("MainObj")!;
        // Covers three fees of 300 even if every match is lost, so gold cannot stop the run.
        prefs.SetInt("currentGold_", 5000);
        api.startFake();
        Assert.True(Until(() => main.firstRegistertoMultiplayer, 10));
        scene.Find("nicknameInput")!.GetComponent<UiTextInput>()!.Type("streak_3");
        host.RunFrames(1);
        api.tryRegisterUsername();
        Assert.True(Until(() => main.multiplayerOpenFlag && api.myCurrentlyScore == 1000, 15));
        main.openRoomsButtonIn();
        Assert.True(Until(() => api.ONLINECOUNT_2int > 0, 5));
        api.mpRoom_2();

        // The test keeps its own tally of points and gold beside the game's. Room 2 takes 300 and
        // pays 600, so a win is worth 300 gold and 25 points, and a defeat costs the same.
        var expected = 1000;
        var gold = 5000;
        for (var match = 0; match < 3; match++)
        {
            // From the second pass on, this waits for the match that the click at the end of the
            // loop has asked for.
            Assert.True(Until(() => main._1player && prefs.GetInt("isMultiplayer_") == 1, 20), $"match {match + 1} did not start");
            gold -= 300;
            Assert.Equal(gold, prefs.GetInt("currentGold_"));
            var side = prefs.GetInt("currentSide");
            var frame = 0;
            // The tap sits in the condition because that is evaluated before each frame, which
            // keeps the counter in step. Sleep is off, as a millisecond in each of up to 54000
            // frames would use 54 of the 60 s of wall time.
            Assert.True(Until(() => { TapOnceASecond(host, side, frame++); return main.gameEndFlag; }, 900, sleep: false), $"match {match + 1} did not end");
            var won = side == 1 ? main.blueTeamScore > main.redTeamScore : main.redTeamScore > main.blueTeamScore;
            expected += won ? 25 : -25;
            if (won) gold += 600;
            var confirmations = match + 1;
            Assert.True(Until(() => prefs.GetInt("currentGold_") == gold, 5));
            // The count runs over the whole test, so it must reach 1, 2 and 3 in turn. The next
            // match is asked for only after this one's report is through, which keeps two reports
            // from overlapping.
            Assert.True(Until(() => CountConfirmations() == confirmations, 10), $"match {match + 1} was not confirmed");
            scene.Find("multiNextMatchButton")!.GetComponent<UiButton>()!.Click();
        }

        using var http = new HttpClient();
        var info = System.Text.Json.Nodes.JsonNode.Parse(await http.GetStringAsync(ApiRoutes.GameApiUrl(baseAddress, "getMyInfo",
            ("user_id", prefs.GetString("myUserID")), ("phone_id", prefs.GetString("phone_id")), ("hash", prefs.GetString("currentHash")))))!;
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), info["score"]!.ToString());
        // Wins and losses together must make three, whatever the outcomes, so each match was
        // recorded once.
        Assert.Equal("3", (int.Parse(info["win"]!.ToString()) + int.Parse(info["loss"]!.ToString())).ToString());
        Assert.Empty(errors);

        int CountConfirmations() => _confirmations;
    }

    /// <summary>
    /// Raised by the log listener, possibly on another thread, and therefore through Interlocked.
    /// The test's polling loop reads it.
    /// </summary>
    private int _confirmations;

    /// <summary>
    /// The constructor runs before InitializeAsync, so the listener is in place before the server
    /// and the host start, and the count begins at 0 for each test. The log is shared by the
    /// process, so a client in a parallel test would add to the count; the shared collection keeps
    /// the online tests from running at once.
    /// </summary>
    public FullGameEndToEndTests() =>
        _confirmationListener = Moltrane.Platform.Log.Listen((_, line) =>
        {
            // Only a line equal to this text counts. It has to stay the same as the client's log
            // line, or the wait for confirmations runs out.
            if (line == "oyun basarili sekilde bitti") Interlocked.Increment(ref _confirmations);
        });

    private readonly IDisposable _confirmationListener;
}
