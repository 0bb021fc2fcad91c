using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Netplay;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Online.Friend;

/// <summary>
/// A friend match in the window: takes over the frames of the game's host while the match's own host runs in
/// lockstep, paced to real time; draws the match's scene with its HUD, goal displays and end screen and, over it,
/// the friend overlay (waiting, messages, REMATCH and MENU). The local devices only reach the match through the
/// session; the match's own buttons are never pressed, so nothing but the shared inputs changes it.
/// </summary>
public sealed class FriendMatchFrames : IFrameOverride
{
    private readonly FriendLobby _lobby;
    private readonly PrefStore _prefs;
    private readonly List<Platform.Audio.AudioSource> _muted = new();
    private FriendMatch _match;
    private FriendOverlay _overlay;
    private StepPacer _pacer = new(FriendMatch.StepSeconds * 1000);
    private bool _settled;
    private bool _rematching;
    private string _endMessage = "";
    private string _winNote = "";
    private double _leaveArmedUntil = -1;
    private double _now;
    private double _stalledSince = -1;
    private double _rematchSince;
    // this frame's own buttons, handed to the session by one delegate made once, not a closure every frame
    private SeatButtons _local;
    private readonly Func<int, SeatButtons> _localInput;

    public FriendMatchFrames(FriendLobby lobby, FriendMatch match, PrefStore prefs)
    {
        _lobby = lobby;
        _prefs = prefs;
        _match = match;
        _localInput = _ => _local;
        _overlay = FriendScreenBuilder.BuildOverlay(match.Host.Scene, match.Session.LocalSide);
        // the menu's music and crowd would play on under the match's own
        foreach (var source in lobby.Scene.ComponentsOfType<Platform.Audio.AudioSource>())
            if (source.IsPlaying && !source.Mute)
            {
                source.Mute = true;
                _muted.Add(source);
            }
    }

    public Scene? DrawnScene => _match.Host.Scene;
    public float DrawAlpha => _pacer.Alpha;
    private LockstepSession Session => _match.Session;

    public bool Frame(float unscaledDelta)
    {
        _now += unscaledDelta;
        var input = _lobby.Scene.GetService<InputState>() ?? new InputState();
        if (_rematching) return PollRematch(input);

        _local = FriendInput.Of(input, Session.TwoButtons);
        Session.Poll(_localInput);
        if (Session.State == SessionState.Running)
        {
            _pacer.Frame(unscaledDelta * 1000.0, Session.StepAdvantage, _match.TryStep);
            Session.Poll(_localInput); // what the steps made due goes out in this frame
            _stalledSince = !_pacer.Stalled ? -1 : _stalledSince < 0 ? _now : _stalledSince;
        }
        if (_match.Host.Scene.Physics is { } physics) physics.InterpolationAlpha = _pacer.Alpha;

        if (!Session.IsOver)
        {
            _overlay.Show(_stalledSince >= 0 && _now - _stalledSince > 0.5 ? "Waiting for your friend…" : "", buttons: false);
            if (input.BackPressed)
            {
                if (_now < _leaveArmedUntil)
                {
                    Session.Leave();
                    return End("");
                }
                _leaveArmedUntil = _now + 2;
                _overlay.Show("Press Escape again to leave the match", buttons: false);
            }
            return true;
        }

        Settle();
        if (input.BackPressed || _overlay.MenuClicked(input)) return End(_endMessage);
        if (Session.State == SessionState.Finished && (_overlay.RematchClicked(input) || input.GetKeyDown(Key.R))) Session.RequestRematch();
        if (Session.State == SessionState.Finished && Session.RematchRequested && Session.PeerWantsRematch)
        {
            _rematching = true;
            _rematchSince = _now;
            _lobby.StartRematch();
            _overlay.Show("Starting the rematch…", buttons: false);
            return true;
        }
        var note = Session.State != SessionState.Finished ? _endMessage
            : Session.RematchRequested ? "Waiting for your friend to press REMATCH"
            : Session.PeerWantsRematch ? "Your friend wants a rematch" : _winNote;
        _overlay.Show(note, buttons: true, rematch: Session.State == SessionState.Finished);
        return true;
    }

    /// <summary>Once per match: pay a win, keep a desync's report, and say how it ended.</summary>
    private void Settle()
    {
        if (_settled) return;
        _settled = true;
        var m = _match.Match;
        var local = Session.LocalSide;
        // the line a headless peer prints at its end: two windows' logs show whether they ended alike
        Log.Info(Session.State == SessionState.Finished && Session.Step < Session.Hashes.Count
            ? $"friend match over: {FriendPeer.FinalLine(m.blueTeamScore, m.redTeamScore, Session.Step, Session.Hashes[Session.Step])}"
            : $"friend match over: {Session.State} at step {Session.Step}");
        switch (Session.State)
        {
            case SessionState.Finished when m.gameEndFlag:
                var paid = FriendRewards.Apply(_prefs, local, m.blueTeamScore > m.redTeamScore ? Side.Blue : Side.Red);
                _winNote = paid > 0 ? $"You win! [ffcc00]+{paid}[-] gold" : "Your friend wins";
                break;
            case SessionState.PeerLeft:
                FriendRewards.Apply(_prefs, local, local);
                _endMessage = "Your friend left";
                break;
            case SessionState.Desynced:
                var dir = _prefs.Path is { } p ? Path.GetDirectoryName(p) ?? DataPaths.DefaultDataDir() : DataPaths.DefaultDataDir();
                DesyncReport.Write(dir, Session, FriendMatch.Build);
                _endMessage = "The match went out of sync";
                break;
            default:
                _endMessage = FriendPeer.MessageOf(Session.State, "");
                break;
        }
        _lobby.Main?.RefreshGoldLabels();
    }

    private bool PollRematch(InputState input)
    {
        if (input.BackPressed) return End("");
        _lobby.PollRematch(out var next, out var failed);
        if (failed != null) return End(failed);
        // both pressed, so the friend's hello is one round trip away; a friend who closed the game meanwhile never sends it
        if (next == null && _now - _rematchSince > 15) return End("Your friend left");
        if (next == null) return true;
        _match.Dispose();
        _match = next;
        _overlay = FriendScreenBuilder.BuildOverlay(next.Host.Scene, next.Session.LocalSide);
        _pacer = new StepPacer(FriendMatch.StepSeconds * 1000);
        _settled = false;
        _rematching = false;
        _endMessage = "";
        _winNote = "";
        _stalledSince = -1;
        return true;
    }

    private bool End(string message)
    {
        foreach (var source in _muted) source.Mute = false;
        _match.Dispose();
        _lobby.MatchEnded(message);
        return false;
    }
}
