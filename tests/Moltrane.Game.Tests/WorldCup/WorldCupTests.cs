/*
 * Runs the world cup component in a headless game against a game server started on this machine.
 * Before each test the server and the host come up and the country and score lists are awaited.
 * The tests then call the component's methods directly and read its lists, widgets and stored
 * keys. Replies reach the game only while frames run, so Until keeps stepping the host as it
 * waits. A few tests bypass the server by handing over JSON themselves or by swapping in a
 * scripted web client.
 */
using System.Text.Json.Nodes;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Game.WorldCup;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Ui;
using Moltrane.Server.Hosting;

namespace Moltrane.Game.Tests.WorldCup;

/// <summary>The world cup screens against the real server on loopback.</summary>
public sealed class WorldCupTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance per test, so each one has its own folder, server and game; the
    /// null! fields are filled by InitializeAsync before the test body runs.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("moltrane-cup-").FullName;
    private RunningGameServer _server = null!;
    private GameHost _host = null!;
    private globalWorldCup _cup = null!;

    public async Task InitializeAsync()
    {
        // the server's day is pinned to a morning, so every country has a match on today whenever the suite runs
        _server = await GameServer.StartAsync(new GameServerOptions
        {
            DbPath = Path.Combine(_dir, "server.db"), LogRequests = false, RateLimitPerSecond = 0, Clock = new MorningClock(),
        });
        // The address is known only once the server is running, so the host has to be created
        // second. The trailing slash is cut from the URL handed to the game.
        var url = _server.BaseAddress.ToString().TrimEnd('/');
        _host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true, ApiUrl = url, WorldCupUrl = url, DataDir = _dir });
        _host.Start();
        _cup = _host.Scene.FindComponentOfType<globalWorldCup>()!;
        // Both start-up replies must be in before a test begins; many tests index into
        // countriesIOC at once and would fail on an empty list.
        Until(() => _cup.countriesIOC.Count == 48 && _cup.scoreBoardCountryNames.Count == 48);
    }

    public async Task DisposeAsync()
    {
        // The game goes first, while its server still answers, then the server, and the folder
        // last, once both have let go of their files.
        _host.Dispose();
        await _server.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Steps the game until the condition holds and throws after the given number of seconds. The
    /// deadline uses the wall clock, not game time, because the replies come over a real
    /// connection.
    /// </summary>
    private void Until(Func<bool> done, float seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the world cup did not get its replies");
            _host.RunFrame(GameHost.HeadlessFrameTime);
            // Yields for a moment so the server, which runs in the same process, can work between
            // frames.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void ServersCountries_AreTheGamesCountries_SoEveryOneHasAFlagAndAName()
    {
        // Order counts too: codes and names are parallel lists, and the game finds a country's
        // name by the index of its code.
        Assert.Equal(Countries.WorldCupCodes, _cup.countriesIOC);
        Assert.Equal(Countries.WorldCup.Select(c => c.Name), _cup.countries);
    }

    [Fact]
    public void FirstOpening_OpensTheChooser_LaterOpeningsDoNot()
    {
        _cup.openWorldCupPanel();
        _host.RunSeconds(0.3f);
        Assert.True(_cup.chooseCountryPanel!.GameObject.ActiveSelf);
        Assert.Equal(1f, _cup.chooseCountryPanel.Alpha);
        // Choosing a country is what makes the difference: the second opening finds it stored and
        // leaves the chooser closed.
        _cup.chooseCountry(_cup.countriesIOC[5]);
        _cup.closeWorldCupPanel();
        _host.RunSeconds(0.5f);
        _cup.openWorldCupPanel();
        _host.RunSeconds(0.5f);
        // The chooser counts as closed when it is switched off or fully transparent.
        Assert.False(_cup.chooseCountryPanel.GameObject.ActiveSelf && _cup.chooseCountryPanel.Alpha > 0);
        Assert.Equal(_cup.countriesIOC[5], _host.Store.GetString(WorldCupKeys.currentCountryIOC));
        // the country buttons carry the codes of the server's list
        Assert.NotNull(_host.Scene.Find(_cup.countriesIOC[47]));
    }

    [Fact]
    public void ListsThatFailedAtStart_AreAskedForAgain_WhenTheCupIsOpened()
    {
        // as when the game asked before its embedded server listened
        _cup.countriesIOC.Clear();
        _cup.countries.Clear();
        _cup.scoreBoardCountryNames.Clear();
        _cup.openWorldCupPanel();
        Until(() => _cup.countriesIOC.Count == 48 && _cup.scoreBoardCountryNames.Count == 48);
        Assert.Equal(Countries.WorldCupCodes, _cup.countriesIOC);
        // with the lists there, opening asks for nothing
        var sent = _cup.RequestsSent;
        _cup.closeWorldCupPanel();
        _cup.openWorldCupPanel();
        // No frame runs between opening and this check, so the counter shows only what the opening
        // itself sent.
        Assert.Equal(sent, _cup.RequestsSent);
    }

    [Fact]
    public void PlayButton_LooksAndActsPressableExactlyWhenTodaysMatchCanBePlayed_WithoutARefresh()
    {
        _host.RunFrames(1);
        var play = _cup.playTodayMatchButton!;
        // Before joining there is no match to play, so the button must both refuse touches and
        // look faded.
        Assert.False(play.ColliderEnabled);
        Assert.True(play.GameObject.GetComponent<UiWidget>()!.Alpha < 0.5f);
        _cup.chooseCountry(_cup.countriesIOC[3]);
        _cup.joinToCup();
        Until(() => _cup.CanPlayToday);
        // The button's look and collider are checked one frame after the match becomes playable,
        // without a call to refreshAllLists.
        _host.RunFrames(1);
        Assert.True(play.ColliderEnabled);
        Assert.Equal(1f, play.GameObject.GetComponent<UiWidget>()!.Alpha);
    }

    [Fact]
    public void Joining_SwitchesEndlessOff_AndLocksItsSwitch_LeavingUnlocksIt()
    {
        var main = _host.Scene.FindComponentOfType<MainScript>()!;
        // Endless mode is turned on first if needed; otherwise its being off after joining would
        // prove nothing.
        if (!main.endlessMode) main.endlessToggleFunction();
        _host.RunFrames(2);
        Assert.True(main.endlessMode);
        _cup.chooseCountry(_cup.countriesIOC[0]);
        _cup.joinToCup();
        _host.RunFrames(2);
        Assert.False(main.endlessMode);
        var row = _host.Scene.Find("endlessToggleSpriteRow")!.GetComponent<UiButton>()!;
        Assert.False(row.ColliderEnabled);
        _cup.leaveToCup();
        _host.RunFrames(2);
        Assert.True(row.ColliderEnabled);
    }

    [Fact]
    public void JoinTwice_SendsTheDataRequestsOnce_AndRefreshTakesOnePressPer10s()
    {
        _cup.chooseCountry(_cup.countriesIOC[0]);
        var before = _cup.RequestsSent;
        _cup.joinToCup();
        _cup.joinToCup();
        // Two joins raise the counter by four in total, the cost of a single join, so the second
        // sends nothing.
        Assert.Equal(before + 4, _cup.RequestsSent);
        Until(() => _cup.todayFixtureMyOpponents.Count == 7 && _cup.currentMatchInfo.Count == 3 && _host.Store.GetString(WorldCupKeys.sessionID) != "");
        Assert.Equal(1, _host.Store.GetInt(WorldCupKeys.isInTheCup));
        Assert.NotEqual("", _host.Store.GetString(WorldCupKeys.sessionID));

        _cup.refreshAllLists();
        // refreshClick is false while a press would be refused, and the button's collider follows
        // it.
        Assert.False(_cup.refreshClick);
        Assert.False(_cup.refreshButton!.ColliderEnabled);
        _host.RunSeconds(9.5f);
        // The refused press comes at 9.5 s and the lock opens by 10.1 s, which also shows that a
        // refused press does not start the 10 s again.
        _cup.refreshAllLists(); // refused: still inside the 10 s
        Assert.False(_cup.refreshClick);
        _host.RunSeconds(0.6f);
        Assert.True(_cup.refreshClick);
        Assert.True(_cup.refreshButton.ColliderEnabled);
    }

    [Fact]
    public void OneLeagueReply_GivesTenTopLines_AndElevenTableRows()
    {
        var top = _cup.top10List!.Text;
        // The top list ends with a line break, so empty pieces are dropped to count ten lines. The
        // table is split without that, so its eleven pieces leave no room for a trailing break.
        Assert.Equal(10, top.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.StartsWith("1. ", top);
        Assert.EndsWith("\n", top);
        var table = _cup.fullFixtureWidget!.Transform.Find("Table")!.GameObject.GetComponent<Moltrane.Platform.Ui.UiLabel>()!.Text;
        var points = _cup.fullFixtureWidget.Transform.Find("Points")!.GameObject.GetComponent<Moltrane.Platform.Ui.UiLabel>()!.Text;
        Assert.Equal(11, table.Split('\n').Length);
        Assert.Equal(11, points.Split('\n').Length);
        Assert.StartsWith("11. ", table.Split('\n')[10]);
    }

    [Fact]
    public void NowPlayingTomorrow_WritesTheStatusLine_AndClearsTodaysFlag()
    {
        // The player's country is second in the reply, so the status line has to name the first
        // one, BRA. The flag is set to 1 beforehand to make its clearing visible.
        _host.Store.SetString(WorldCupKeys.currentCountryIOC, "TUR");
        _host.Store.SetInt(WorldCupKeys.isTodayMatchAvailable, 1);
        _cup.getCurrentMatch(JsonNode.Parse("""["BRA","TUR","2026-12-24 10:00",1]""")!.AsArray());
        Assert.Equal("You're next match is tomorrow Vs. BRA", _cup.yourStatusBar!.Text);
        Assert.Equal(0, _host.Store.GetInt(WorldCupKeys.isTodayMatchAvailable));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"status\":1}")]
    [InlineData(null)] // the request fails
    public void MalformedOrFailedReplies_ChangeNothing(string? body)
    {
        // Put in place after the start-up lists have loaded, so there is something to lose. From
        // here on requests wait in the scripted client until the test answers them.
        var web = new ScriptedWebClient();
        _host.Scene.SetService<IWebClient>(web);
        // A copy is needed: the component's own list compared with itself would match even after a
        // change.
        var names = _cup.scoreBoardCountryNames.ToArray();
        var top = _cup.top10List!.Text;
        var session = _host.Store.GetString(WorldCupKeys.sessionID);
        _cup.getScoreBoard();
        _cup.getAllData();
        // Iterates over a copy, so a request sent while a reply is handled cannot disturb the
        // loop.
        foreach (var r in web.Requests.ToArray())
            if (body == null) r.Fail("HTTP/1.1 500 Internal Server Error", 500); else r.Respond(body);
        _host.RunFrames(3);
        Assert.Equal(names, _cup.scoreBoardCountryNames);
        Assert.Equal(top, _cup.top10List.Text);
        Assert.Equal(session, _host.Store.GetString(WorldCupKeys.sessionID));
    }

    [Fact]
    public void ShortLeagueReply_StopsAtTheFirstMissingEntry_AfterTheListsWereCleared()
    {
        // The second entry has no score, so reading stops after BRA. The list held 48 names from
        // start-up, so a single name also proves that the old ones were cleared.
        _cup.getScoreBoard(JsonNode.Parse("""[["BRA","9"],["TUR"]]""")!.AsArray());
        Assert.Equal(new[] { "BRA" }, _cup.scoreBoardCountryNames);
        Assert.Equal("", _cup.top10List!.Text);
    }

    [Fact]
    public void TodaysMatch_IsPlayed_AndTheServersTableShowsTheResult()
    {
        // find a country whose match is on today (the server plays every country every day)
        string? team = null;
        foreach (var code in _cup.countriesIOC)
        {
            // Written straight to the store instead of through chooseCountry; getCurrentMatch then
            // asks for this country's match, and the first with one today is kept.
            _host.Store.SetString(WorldCupKeys.currentCountryIOC, code);
            _cup.getCurrentMatch();
            Until(() => _host.Store.HasKey(WorldCupKeys.isTodayMatchAvailable));
            _host.RunFrames(30);
            if (_host.Store.GetInt(WorldCupKeys.isTodayMatchAvailable) == 1) { team = code; break; }
        }
        Assert.True(team != null, "the server has a match today for some country");
        _cup.joinToCup();
        Until(() => _cup.CanPlayToday);
        // Taken before the match, so the check at the end measures the gain and not the total.
        var pointsBefore = PointsOf(team!);

        // Marks the next match as the cup's; the menu calls after it then go through the line-up
        // screen as for an ordinary one-player match.
        _cup.playTodayMatch();
        var m = _host.Scene.FindComponent<MainScript>("MainObj")!;
        var menu = _host.Scene.FindComponent<MainMenuScript>("MainMenuButtonsPanel")!;
        _host.RunSeconds(0.3f);
        menu.readyToGoMatchSettingsScreen();
        _host.RunSeconds(0.5f);
        menu.StartAfterMatchSettings();
        _host.RunSeconds(0.5f);
        Assert.True(m._1player);
        m.blueTeamScore = 2;
        m.StartCoroutine(m.blueGoal_InFunction(), "blueGoal_InFunction"); // the human's deciding goal: 3-0
        // The end sequence and the sending of the score need many frames, hence the longer limit
        // of 30 s.
        Until(() => !_cup.worldCupMatchActive, 30);
        // The session whose score went out is stored, and its matching the current session is what
        // rules out a second score.
        Assert.Equal(_host.Store.GetString(WorldCupKeys.sessionID), _host.Store.GetString(WorldCupKeys.scoreSentForSession));
        // A win is worth at least 3 points, so a country on 4 must reach 7. Each poll also asks
        // for a fresh table through PointsOf.
        Until(() => PointsOf(team!) >= pointsBefore + 3, 10);
        Assert.False(_cup.CanPlayToday); // one score per session
    }

    /// <summary>
    /// Starts at 09:00 UTC of the current day and runs on at real speed: a suite started at 23:50
    /// reads 09:00, and two minutes later 09:02. The date therefore does not change in the middle
    /// of a test.
    /// </summary>
    private sealed class MorningClock : TimeProvider
    {
        private readonly DateTimeOffset _start = new(DateTime.UtcNow.Date.AddHours(9), TimeSpan.Zero);
        private readonly DateTime _real = DateTime.UtcNow;

        public override DateTimeOffset GetUtcNow() => _start + (DateTime.UtcNow - _real);
    }

    /// <summary>
    /// Gives the country's points from the table already loaded, or -1 if it is listed neither by
    /// code nor by name.
    /// </summary>
    private int PointsOf(string code)
    {
        var i = _cup.scoreBoardCountryNames.IndexOf(code);
        if (i < 0)
        {
            // the table may list names rather than codes: map through the countries list
            var name = _cup.countries[_cup.countriesIOC.IndexOf(code)];
            i = _cup.scoreBoardCountryNames.IndexOf(name);
        }
        // Sent after the lookup, so the fresh scores serve a later call; repeated calls from Until
        // therefore see the table move on.
        _cup.getScoreBoard();
        return i < 0 ? -1 : int.Parse(_cup.scoreBoardCountryScores[i]);
    }
}
