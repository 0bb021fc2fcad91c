using System.Diagnostics;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Netplay;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Online.Friend;

/// <summary>
/// The "PLAY A FRIEND" panel of the online menu: CREATE opens a room and shows its code, JOIN takes the typed
/// code's room. Once both games are in the room and have shaken hands, the match takes over the window
/// (<see cref="FriendMatchFrames"/>) and comes back here when it is over. Requests and the relay run on worker
/// tasks; this component only looks at them once a frame.
/// </summary>
public sealed class FriendLobby : Component
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    // handed out by the builder
    public GameObject? Panel;
    public UiLabel? CodeLabel;
    public UiLabel? StatusLabel;
    public UiTextInput? CodeInput;
    public MainScript? Main;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly string _device = Guid.NewGuid().ToString("N");
    private Task<(FriendSeat? Seat, string? Error)>? _request;
    private Side _side;
    private WebSocketTransport? _transport;
    private LockstepSession? _session;
    private FriendMatchFrames? _frames;
    private ushort _epoch;
    private ulong _seed;

    /// <summary>
    /// Tools and pictures only: a room's creator may cap its matches at this many steps (the variable
    /// MOLTRANE_FRIEND_STEP_LIMIT), so two windows stop on the same step and can be compared side by side.
    /// </summary>
    private static int StepLimitForTools =>
        int.TryParse(Environment.GetEnvironmentVariable("MOLTRANE_FRIEND_STEP_LIMIT"), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The cap on this creator's matches in steps (0: play to the score limit).</summary>
    public int StepLimit { get; set; } = StepLimitForTools;

    public bool IsOpen { get; private set; }
    public LockstepSession? Session => _session;

    private PrefStore Prefs => Scene.Service<PrefStore>();

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Panel?.SetActive(true);
        PanelFx.Open(Panel);
        Main?.escapeButtonStatusDisable();
        Show("", "Create a room and tell your friend its code, or type your friend's code and join.");
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Hangup();
        PanelFx.Close(this, Panel);
        Main?.escapeButtonStatusEnable();
    }

    public void CreateRoom()
    {
        if (Busy) return;
        _side = Side.Blue;
        _request = Client()?.CreateAsync(DeviceId(), CancellationToken.None);
        Show("", _request == null ? "No game server is set" : "Opening a room…");
    }

    /// <summary>Joins the room with <paramref name="code"/> as if it had been typed (scripts and tools).</summary>
    public void JoinRoom(string code)
    {
        if (CodeInput != null)
        {
            CodeInput.Text = "";
            CodeInput.Type(code);
        }
        JoinRoom();
    }

    public void JoinRoom()
    {
        if (Busy) return;
        var code = (CodeInput?.Text ?? "").Trim().ToUpperInvariant();
        if (code.Length != 6)
        {
            Show("", "Type the 6-character code your friend sees");
            return;
        }
        _side = Side.Red;
        _request = Client()?.JoinAsync(code, CancellationToken.None);
        Show("", _request == null ? "No game server is set" : "Joining…");
    }

    private bool Busy => _request != null || _session != null;

    private FriendRoomClient? Client()
    {
        var api = Scene.GetService<OnlineSettings>()?.ApiBaseAddress ?? "";
        return api.Length == 0 ? null : new FriendRoomClient(Http, api);
    }

    private string DeviceId() => Prefs.Get(Keys.phone_id) is { Length: > 0 } id ? id : _device;

    protected override void Update()
    {
        if (!IsOpen || _frames != null) return;
        if (Scene.GetService<Platform.Input.InputState>()?.BackPressed == true)
        {
            Close();
            return;
        }
        if (_request is { IsCompleted: true } done)
        {
            _request = null;
            var (seat, error) = done.IsCompletedSuccessfully ? done.Result : (null, "Cannot reach the game server");
            if (seat == null) Show("", error ?? "");
            else Connect(seat);
        }
        if (_session == null) return;
        _session.Poll(_ => SeatButtons.None);
        if (_transport?.Refused != null) Fail(FriendRoomClient.NoRoomText);
        else if (_session.State == SessionState.Running) StartMatch();
        else if (_session.IsOver) Fail(FriendPeer.MessageOf(_session.State, "Your friend left"));
    }

    private void Connect(FriendSeat seat)
    {
        _transport = new WebSocketTransport(seat.Relay);
        _epoch = 0;
        _seed = (ulong)Environment.TickCount64 ^ (ulong)seat.Code.GetHashCode(StringComparison.Ordinal);
        _session = NewSession();
        // the code is what the player reads out to a friend; the seat's token, the real secret, is never logged
        Log.Info($"friend room {seat.Code}: playing {_side}");
        Show(_side == Side.Blue ? seat.Code : "", _side == Side.Blue ? "Tell your friend this code. Waiting for them…" : "Waiting for your friend's game…");
    }

    private LockstepSession NewSession() => new(new SessionOptions
    {
        Side = _side,
        BuildId = FriendMatch.Build,
        Seed = _seed + _epoch,
        StepLimit = StepLimit,
        WantsTwoButtons = Prefs.Get(Keys.twoButtonsToggleStatus) == 0,
        Kit = FriendKit.FromStore(Prefs, _side).ToBytes(),
        Epoch = _epoch,
    }, _transport!, () => _clock.Elapsed.TotalMilliseconds);

    private void StartMatch()
    {
        var host = Scene.GetService<GameHost>();
        if (host == null || _session == null) return;
        try
        {
            var match = FriendMatch.Start(_session, FriendKit.FromStore(Prefs, _side), Scene.GetService<IAudioBackend>());
            _frames = new FriendMatchFrames(this, match, Prefs);
            host.Override = _frames;
        }
        catch (Exception e) when (e is InvalidOperationException)
        {
            Log.Error($"the friend match could not start: {e.Message}");
            Fail("The match could not start");
        }
    }

    /// <summary>Both pressed REMATCH: the next match on the same link, with the next seed; its handshake is polled by the frames.</summary>
    internal void StartRematch()
    {
        _epoch++;
        _session = NewSession();
    }

    internal void PollRematch(out FriendMatch? started, out string? failed)
    {
        started = null;
        failed = null;
        if (_session == null) return;
        _session.Poll(_ => SeatButtons.None);
        if (_session.State == SessionState.Running)
            started = FriendMatch.Start(_session, FriendKit.FromStore(Prefs, _side), Scene.GetService<IAudioBackend>());
        else if (_session.IsOver) failed = FriendPeer.MessageOf(_session.State, "Your friend left");
    }

    /// <summary>The match's frames are over: back to this panel, ready for another room.</summary>
    internal void MatchEnded(string message)
    {
        _frames = null;
        Hangup();
        Show("", message);
    }

    private void Fail(string message)
    {
        Hangup();
        Show("", message);
    }

    private void Hangup()
    {
        _request = null;
        _session = null;
        _transport?.Dispose();
        _transport = null;
    }

    private void Show(string code, string status)
    {
        if (CodeLabel != null) CodeLabel.Text = code;
        if (StatusLabel != null) StatusLabel.Text = status;
    }
}
