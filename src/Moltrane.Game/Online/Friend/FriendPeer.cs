using System.Diagnostics;
using System.Text.Json;
using Moltrane.Game.GameState;
using Moltrane.Game.Tools;
using Moltrane.Platform;
using Moltrane.Platform.Netplay;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Online.Friend;

/// <summary>How a headless friend peer was asked to run.</summary>
public sealed record FriendPeerOptions
{
    public required string ApiUrl { get; init; }
    /// <summary>Null: open a room (Blue); else join the room with this code (Red).</summary>
    public string? JoinCode { get; init; }
    public string? ScriptPath { get; init; }
    /// <summary>The player's data folder: their kit comes from its store, a win's gold goes to it, a desync report into it.</summary>
    public required string DataDir { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>The creator's cap on the match length in steps (0: play to the score limit).</summary>
    public int StepLimit { get; init; }
    public bool TwoButtons { get; init; }
    /// <summary>Tests only: nudge this peer's ball after this step, to see the peers notice.</summary>
    public int PerturbAtStep { get; init; } = -1;
}

/// <summary>
/// A friend match without a window, for tests and tools: opens or joins a room, plays the script's presses for the
/// local side as fast as both sides' inputs allow, and prints one JSON line at the end. The host prints
/// {"friend_code":"ABC234"} as soon as its room is ready.
/// </summary>
public static class FriendPeer
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadScript = 2;

    private static readonly TimeSpan HostWait = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan JoinWait = TimeSpan.FromSeconds(30);

    public static int Run(FriendPeerOptions o, TextWriter stdout, TextWriter stderr)
    {
        FriendScriptInput? script = null;
        if (o.ScriptPath is { } path)
        {
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                stderr.WriteLine($"moltrane: cannot read {path}: {e.Message}");
                return ExitBadScript;
            }
            var bad = false;
            void Error(int line, string message) { stderr.WriteLine($"{Path.GetFileName(path)}:{line}: {message}"); bad = true; }
            script = new FriendScriptInput(ScriptParser.Parse(text, Error), Error);
            if (bad) return ExitBadScript;
        }

        using var store = PrefStore.Open(Path.Combine(o.DataDir, DataPaths.StoreFileName));
        var side = o.JoinCode == null ? Side.Blue : Side.Red;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        var rooms = new FriendRoomClient(http, o.ApiUrl);
        var device = store.Get(Keys.phone_id) is { Length: > 0 } id ? id : Guid.NewGuid().ToString("N");
        var (seat, error) = (o.JoinCode is { } code ? rooms.JoinAsync(code, default) : rooms.CreateAsync(device, default)).GetAwaiter().GetResult();
        if (seat == null)
        {
            stderr.WriteLine($"moltrane: {error}");
            return ExitFailed;
        }
        if (side == Side.Blue)
        {
            stdout.WriteLine(Line(w => w.WriteString("friend_code", seat.Code)));
            stdout.Flush();
        }

        using var transport = new WebSocketTransport(seat.Relay);
        var clock = Stopwatch.StartNew();
        var kit = FriendKit.FromStore(store, side);
        var session = new LockstepSession(new SessionOptions
        {
            Side = side,
            BuildId = FriendMatch.Build,
            Seed = o.Seed,
            StepLimit = o.StepLimit,
            WantsTwoButtons = o.TwoButtons,
            Kit = kit.ToBytes(),
        }, transport, () => clock.Elapsed.TotalMilliseconds);

        var wait = side == Side.Blue ? HostWait : JoinWait;
        while (session.State == SessionState.Handshaking && clock.Elapsed < wait && transport.Refused == null)
        {
            session.Poll(_ => SeatButtons.None);
            Thread.Sleep(2);
        }
        if (session.State != SessionState.Running)
            return Fail(stdout, stderr, transport.Refused != null ? FriendRoomClient.NoRoomText : MessageOf(session.State, "Your friend did not come"));

        using var match = FriendMatch.Start(session, kit);
        match.PerturbAtStep = o.PerturbAtStep;
        var twoButtons = session.TwoButtons;
        Func<int, SeatButtons> input = script == null ? _ => SeatButtons.None : step => script.At(step, twoButtons);
        while (!session.IsOver)
        {
            session.Poll(input);
            var ran = 0;
            while (ran < 64 && match.TryStep()) ran++;
            if (match.Decided) session.Finish();
            if (ran == 0) Thread.Sleep(1);
        }
        // stay until the friend has every input it needs for the same end and has said where it ended
        var linger = Stopwatch.StartNew();
        while (session.State == SessionState.Finished && (!session.PeerCaughtUp || !session.PeerReached(session.Step)) && linger.Elapsed.TotalSeconds < 5)
        {
            session.Poll(input);
            Thread.Sleep(1);
        }

        var m = match.Match;
        if (session.State == SessionState.Desynced)
        {
            var report = DesyncReport.Write(o.DataDir, session, FriendMatch.Build);
            stderr.WriteLine("moltrane: The match went out of sync" + (report != null ? $" (report: {report})" : ""));
            stdout.WriteLine(Line(w =>
            {
                w.WriteBoolean("friend_match", false);
                w.WriteString("error", "The match went out of sync");
                w.WriteNumber("steps", session.Step);
                if (report != null) w.WriteString("report", report);
            }));
            return ExitFailed;
        }
        if (session.State == SessionState.PeerLeft)
        {
            // the friend walked out or stayed away: the match is ours
            FriendRewards.Apply(store, side, side);
            store.Commit();
        }
        if (session.State != SessionState.Finished) return Fail(stdout, stderr, MessageOf(session.State, "The match ended"));

        var winner = m.blueTeamScore >= m.redTeamScore ? Side.Blue : Side.Red;
        if (m.gameEndFlag) FriendRewards.Apply(store, side, winner);
        store.Commit();
        stdout.WriteLine(FinalLine(m.blueTeamScore, m.redTeamScore, session.Step, session.Hashes[session.Step]));
        return ExitOk;
    }

    /// <summary>The one line both peers print at a normal end; identical on both when the match stayed in step.</summary>
    public static string FinalLine(int blue, int red, int steps, ulong hash) => Line(w =>
    {
        w.WriteBoolean("friend_match", true);
        w.WriteNumber("blue", blue);
        w.WriteNumber("red", red);
        w.WriteNumber("steps", steps);
        w.WriteString("state_hash", StateHasher.Format(hash));
    });

    /// <summary>What the player is told when a friend match ends early.</summary>
    public static string MessageOf(SessionState state, string otherwise) => state switch
    {
        SessionState.VersionMismatch => "Your friend runs another version",
        SessionState.PeerLeft => "Your friend left",
        SessionState.ConnectionLost => "The connection to your friend was lost",
        SessionState.Desynced => "The match went out of sync",
        _ => otherwise,
    };

    private static int Fail(TextWriter stdout, TextWriter stderr, string message)
    {
        stderr.WriteLine($"moltrane: {message}");
        stdout.WriteLine(Line(w =>
        {
            w.WriteBoolean("friend_match", false);
            w.WriteString("error", message);
        }));
        return ExitFailed;
    }

    private static string Line(Action<Utf8JsonWriter> body) => Simulator.Json(body);
}
