/*
 * Plays friend matches between two headless games and a game server, all in this process. A Pair
 * starts the server and both games; a test then opens the lobbies, passes the code from one to the
 * other and calls Until, which runs both games frame by frame until a condition holds. Staying in
 * step is checked by comparing the two sessions' hashes for the steps both have reached. Game
 * frames run only when a test asks for them, so both games must be run together during a match.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.Online.Friend;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Netplay;
using Moltrane.Server.Hosting;

namespace Moltrane.Reliability.Tests.Friend;

/// <summary>
/// The friend flow of the game itself, two whole game scenes in this process against a real server: CREATE shows
/// a code, JOIN with it starts the same match in both, and the two stay in step frame after frame.
/// </summary>
public sealed class FriendLobbyTests
{
    /// <summary>
    /// The store is in memory, so the two games share no saved keys. Half a second of frames has
    /// passed before a test touches the scene.
    /// </summary>
    private static GameHost Game(string api, ulong seed)
    {
        var host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = seed, ApiUrl = api });
        host.Start();
        host.RunSeconds(0.5f);
        return host;
    }

    private static FriendLobby Lobby(GameHost host) =>
        host.Scene.FindComponent<FriendLobby>("FriendPanelObj") ?? throw new InvalidOperationException("no friend lobby in the scene");

    /// <summary>Frames of both games at about real speed (the lockstep keeps real time) until the condition holds.</summary>
    private static void Until(Func<bool> done, GameHost a, GameHost b, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            // Comes after the condition, so one that already holds returns without running a frame
            // or failing on time.
            Assert.True(DateTime.UtcNow < end, "timed out");
            // One frame each per turn, because in lockstep a game cannot go on for long without
            // the other's inputs.
            a.RunFrame(GameHost.HeadlessFrameTime);
            b.RunFrame(GameHost.HeadlessFrameTime);
            Thread.Sleep(8);
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known only after the start and is
    /// read from the running server. The caller takes over the server and the folder with its
    /// database.
    /// </summary>
    private static async Task<(RunningGameServer Server, string Api, DirectoryInfo Root)> ServerAsync()
    {
        var root = Directory.CreateTempSubdirectory("moltrane-friend-lobby-");
        var server = await GameServer.StartAsync(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0", DbPath = Path.Combine(root.FullName, "s.db"), LogRequests = false, BotCount = 0, ConfigureLogging = _ => { },
        });
        return (server, server.BaseAddress.ToString().TrimEnd('/'), root);
    }

    /// <summary>A server and two games on it, each with its friend lobby; disposing closes the games, the server and its folder.</summary>
    private sealed class Pair : IAsyncDisposable
    {
        private readonly RunningGameServer _server;
        private readonly DirectoryInfo _root;
        public readonly GameHost Blue, Red;
        public readonly FriendLobby Lb, Lr;

        private Pair(RunningGameServer server, DirectoryInfo root, string api, ulong blueSeed, ulong redSeed)
        {
            (_server, _root) = (server, root);
            Blue = Game(api, blueSeed);
            Red = Game(api, redSeed);
            (Lb, Lr) = (Lobby(Blue), Lobby(Red));
        }

        public static async Task<Pair> StartAsync(ulong blueSeed = 1, ulong redSeed = 2)
        {
            // The server must be up before the games are built with its address, and a constructor
            // cannot await that.
            var (server, api, root) = await ServerAsync();
            return new Pair(server, root, api, blueSeed, redSeed);
        }

        public async ValueTask DisposeAsync()
        {
            // The games go first, then the server they talk to, then the folder with its database.
            // An IOException on that last delete leaves the folder behind and does not fail the
            // test.
            Red.Dispose();
            Blue.Dispose();
            await _server.DisposeAsync();
            try { _root.Delete(true); } catch (IOException) { }
        }
    }

    private static void Tap(GameHost host, Key key, GameHost other)
    {
        host.Input.SetKey(key, true);
        host.RunFrame(GameHost.HeadlessFrameTime);
        other.RunFrame(GameHost.HeadlessFrameTime);
        host.Input.SetKey(key, false);
        host.RunFrame(GameHost.HeadlessFrameTime);
    }

    [Fact]
    public async Task AfterTheEndBothMustPressRematch_ThenTheNextMatchStartsInStepOnBoth()
    {
        await using var pair = await Pair.StartAsync();
        var (blue, red, lb, lr) = (pair.Blue, pair.Red, pair.Lb, pair.Lr);
        // Ends the match after 150 steps. It is set on the creator's lobby alone, yet both
        // sessions must finish.
        lb.StepLimit = 150;
        lb.Open();
        lb.CreateRoom();
        Until(() => lb.CodeLabel!.Text.Length == 6, blue, red);
        lr.Open();
        lr.JoinRoom(lb.CodeLabel!.Text);
        Until(() => lb.Session?.State == SessionState.Finished && lr.Session?.State == SessionState.Finished, blue, red);
        var first = lb.Session!;
        Assert.Equal(150, first.Step);

        Tap(blue, Key.R, red);
        // Waits until Red has heard of Blue's press, so the next assert tests a request that has
        // arrived and not one still under way.
        Until(() => lr.Session!.PeerWantsRematch, blue, red);
        Assert.Same(first, lb.Session); // one press is not enough
        Tap(red, Key.R, blue);
        Until(() => lb.Session != first && lb.Session!.Step > 100 && lr.Session!.Step > 100, blue, red);
        // A rematch takes the old seed plus one; Red's new seed is compared with Blue's first.
        Assert.Equal(first.Seed + 1, lr.Session!.Seed);
        // One game may be some steps ahead, so only steps that both have taken are compared.
        // Hashes are read from index 1.
        var common = Math.Min(lb.Session!.Step, lr.Session.Step);
        for (var i = 1; i <= common; i++) Assert.Equal(lb.Session.Hashes[i], lr.Session.Hashes[i]);
    }

    [Fact]
    public async Task CreateShowsACode_JoinStartsTheSameMatchInBoth_AndLeavingGivesTheOtherTheWin()
    {
        await using var pair = await Pair.StartAsync(redSeed: 99); // another seed: the match must take the creator's
        var (blue, red, lb, lr) = (pair.Blue, pair.Red, pair.Lb, pair.Lr);
        // A known starting sum, so the payment for the win can be checked as 100 plus WinGold.
        red.Store.Set(Keys.currentGold_, 100);

        lb.Open();
        lb.CreateRoom();
        Until(() => lb.CodeLabel!.Text.Length == 6, blue, red);
        lr.Open();
        // A refused code must leave the lobby usable: the right one is typed next, in lower case,
        // and still has to find the room.
        lr.CodeInput!.Type("zzzzzz");
        lr.JoinRoom();
        Until(() => lr.StatusLabel!.Text == "No room with that code", blue, red);

        lr.CodeInput.Text = "";
        lr.CodeInput.Type(lb.CodeLabel!.Text.ToLowerInvariant());
        lr.JoinRoom();
        Until(() => blue.Override is FriendMatchFrames && red.Override is FriendMatchFrames, blue, red);
        var (sb, sr) = (lb.Session!, lr.Session!);
        Assert.Equal((Side.Blue, Side.Red), (sb.LocalSide, sr.LocalSide));
        Assert.Equal(sb.Seed, sr.Seed);

        // Blue holds its button for a while; both games step the same inputs into the same states
        blue.Input.SetKey(Key.Space, true);
        Until(() => sb.Step > 120 && sr.Step > 120, blue, red);
        blue.Input.SetKey(Key.Space, false);
        Until(() => sb.Step > 250 && sr.Step > 250, blue, red);
        var common = Math.Min(sb.Step, sr.Step);
        for (var i = 1; i <= common; i++) Assert.Equal(sb.Hashes[i], sr.Hashes[i]);
        // Two idle games would agree as well, so this shows that Blue's held key did reach the
        // match.
        Assert.Contains(Enumerable.Range(0, common), i => sb.InputsAt(i).Blue == SeatButtons.Striker);
        Assert.Equal(SessionState.Running, sb.State);

        // Blue walks out (Escape twice): Red hears at once, wins, and is paid as for an offline win
        blue.Input.SetKey(Key.Escape, true);
        blue.RunFrame(GameHost.HeadlessFrameTime);
        blue.Input.SetKey(Key.Escape, false);
        blue.RunFrame(GameHost.HeadlessFrameTime);
        // The release just before makes this a second press; the wait below runs the frames that
        // act on it.
        blue.Input.SetKey(Key.Escape, true);
        Until(() => blue.Override == null, blue, red);
        Until(() => sr.State == SessionState.PeerLeft, blue, red);
        Assert.Equal(100 + FriendRewards.WinGold, red.Store.Get(Keys.currentGold_));
        red.Input.SetKey(Key.Escape, true);
        Until(() => red.Override == null, blue, red);
        Assert.Equal("Your friend left", lr.StatusLabel!.Text);
    }

    /// <summary>Presses <paramref name="key"/> for 0.3 s every 0.7 s from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    private static string Rhythm(string key, float from, float to)
    {
        var lines = new System.Text.StringBuilder();
        // From 0.5 with Space: down at 0.50, up at 0.80, down again at 1.20. The invariant format
        // keeps the decimal point whatever the culture.
        for (var t = from; t < to; t += 0.7f)
            lines.Append(System.FormattableString.Invariant($"{t:0.00} key down {key}\n{t + 0.3f:0.00} key up {key}\n"));
        return lines.ToString();
    }

    [Fact]
    public async Task ScriptsDriveBothGames_TheirKeyPressesReachTheMatch_AndBothStayInStep()
    {
        await using var pair = await Pair.StartAsync();
        var (blue, red, lb, lr) = (pair.Blue, pair.Red, pair.Lb, pair.Lr);
        var err = new StringWriter();
        using var blueScript = ScriptRunner.AttachText(blue, """
            0.1 call FriendPanelObj FriendLobby Open
            0.2 call FriendPanelObj FriendLobby CreateRoom
            """ + "\n" + Rhythm("Space", 0.5f, 60), TextWriter.Null, err);
        // Red's script carries the code in its text, so it cannot be written before the code is
        // shown.
        Until(() => lb.CodeLabel!.Text.Length == 6, blue, red);
        using var redScript = ScriptRunner.AttachText(red, $"""
            0.1 call FriendPanelObj FriendLobby Open
            0.2 call FriendPanelObj FriendLobby JoinRoom {lb.CodeLabel!.Text}
            """ + "\n" + Rhythm("Enter", 0.8f, 60), TextWriter.Null, err);
        Until(() => lb.Session?.Step > 300 && lr.Session?.Step > 300, blue, red);
        // Both scripts report to this one writer, so an error in either fails here.
        Assert.Equal("", err.ToString());

        var (sb, sr) = (lb.Session!, lr.Session!);
        var common = Math.Min(sb.Step, sr.Step);
        for (var i = 1; i <= common; i++) Assert.Equal(sb.Hashes[i], sr.Hashes[i]);
        // each side's own presses, held for a stretch of steps and let go again
        var steps = Enumerable.Range(0, common).Select(sb.InputsAt).ToList();
        // A key held for 0.3 s of every 0.7 s is down for about 43% of the steps: with 300 common
        // steps that is some 129, well inside 60 to 180.
        Assert.InRange(steps.Count(s => s.Blue == SeatButtons.Striker), common / 5, common * 3 / 5);
        Assert.InRange(steps.Count(s => s.Red == SeatButtons.Striker), common / 5, common * 3 / 5);
    }
}
