using System.Runtime.InteropServices;

namespace Moltrane.Platform.Netplay;

public enum SessionState
{
    /// <summary>Waiting for the other peer's hello.</summary>
    Handshaking,
    Running,
    /// <summary>The match ended normally on this side.</summary>
    Finished,
    /// <summary>The peers' state hashes differed (or the peer said so).</summary>
    Desynced,
    /// <summary>The other peer runs another build.</summary>
    VersionMismatch,
    /// <summary>The other peer left or stayed silent past the reconnect window while this side was connected.</summary>
    PeerLeft,
    /// <summary>This side's own link stayed down past the reconnect window.</summary>
    ConnectionLost,
}

/// <summary>What a session is set up with; the same on both peers except the side and the kit.</summary>
public sealed record SessionOptions
{
    public required Side Side { get; init; }
    public required string BuildId { get; init; }
    /// <summary>The creator's seed; the joiner takes the creator's from its hello.</summary>
    public ulong Seed { get; init; }
    /// <summary>The creator's cap on the match length in steps (0: none); the joiner takes the creator's.</summary>
    public int StepLimit { get; init; }
    public bool WantsTwoButtons { get; init; }
    /// <summary>Jerseys and appearance, opaque to the session.</summary>
    public byte[] Kit { get; init; } = [];
    /// <summary>Match number on this link: a rematch is a new epoch, and frames of an older one are ignored.</summary>
    public ushort Epoch { get; init; }
    public double StepMs { get; init; } = 20;
    public int HashInterval { get; init; } = 30;
    public double ReconnectWindowMs { get; init; } = 10_000;
    public double PingIntervalMs { get; init; } = 200;
    /// <summary>Inputs not yet acknowledged are sent again this often even when nothing new is there.</summary>
    public double ResendIntervalMs { get; init; } = 50;
    public int InitialDelay { get; init; } = 4;
    /// <summary>How much of the round trip's deviation the chosen delay covers (see <see cref="InputDelayPolicy"/>).</summary>
    public double DeviationShare { get; init; } = 0.75;
    /// <summary>Holds the input delay at one value (tests); null lets the measured round trip choose.</summary>
    public int? FixedDelay { get; init; }
}

/// <summary>
/// Deterministic lockstep between two peers. Every step carries both sides' buttons; a local input is scheduled
/// <see cref="InputDelay"/> steps ahead and sent until acknowledged, and a step may run only once both sides' inputs
/// for it are known (<see cref="TryTakeStep"/>), so a late message stalls the match and never forks it. Each side
/// chooses its own delay: the steps an input is scheduled for are part of the message, so the peers never need to
/// agree on it. Inputs and state hashes are kept per step, which is all a later rollback would need.
/// Single-threaded: call everything from the main thread.
/// </summary>
public sealed class LockstepSession
{
    public const ushort ProtocolVersion = 1;

    private readonly SessionOptions _options;
    private readonly IPeerTransport _transport;
    private readonly Func<double> _nowMs;
    private readonly InputDelayPolicy _delay;
    private readonly List<byte> _local = new();
    private readonly List<byte> _remote = new();
    private readonly List<ulong> _hashes = new();
    private readonly Dictionary<int, ulong> _remoteHashes = new();
    private double _lastHeardMs, _lastPingMs = double.NegativeInfinity, _lastSentMs = double.NegativeInfinity, _lastHelloMs = double.NegativeInfinity;
    private int _peerAck;
    private int _sentUpTo;
    private int _remoteStep;
    private double _remoteStepAtMs;
    private bool _peerHasOurHello;
    private int _publishedHashStep = -1;
    private double _lastRematchMs;

    public LockstepSession(SessionOptions options, IPeerTransport transport, Func<double> nowMs)
    {
        _options = options;
        _transport = transport;
        _nowMs = nowMs;
        _delay = new InputDelayPolicy(options.StepMs, options.FixedDelay ?? options.InitialDelay) { DeviationShare = options.DeviationShare };
        _lastHeardMs = nowMs();
        Seed = options.Seed;
        StepLimit = options.StepLimit;
    }

    public SessionState State { get; private set; } = SessionState.Handshaking;
    public Side LocalSide => _options.Side;
    public HelloMessage? PeerHello { get; private set; }
    /// <summary>The match seed: the creator's.</summary>
    public ulong Seed { get; private set; }
    public int StepLimit { get; private set; }
    /// <summary>Two-button play only when both peers chose it.</summary>
    public bool TwoButtons => _options.WantsTwoButtons && (PeerHello?.WantsTwoButtons ?? false);
    /// <summary>The next step to run (steps run so far).</summary>
    public int Step { get; private set; }
    public int InputDelay => _options.FixedDelay ?? _delay.Delay;
    public InputDelayPolicy DelayPolicy => _delay;
    /// <summary>The step at which the hashes first differed, or -1.</summary>
    public int DesyncStep { get; private set; } = -1;
    public ulong DesyncLocalHash { get; private set; }
    public ulong DesyncRemoteHash { get; private set; }
    public bool IsOver => State is not (SessionState.Handshaking or SessionState.Running);
    public IReadOnlyList<byte> LocalInputs => _local;
    public IReadOnlyList<byte> RemoteInputs => _remote;
    /// <summary>The state hash after each step (index = steps run).</summary>
    public IReadOnlyList<ulong> Hashes => _hashes;

    /// <summary>How many steps this side is ahead of the other, by the other's last report and half the round trip.</summary>
    public double StepAdvantage
    {
        get
        {
            var rtt = double.IsNaN(_delay.SmoothedRttMs) ? 0 : _delay.SmoothedRttMs;
            // the report left the other side half a round trip ago, and it has gone on stepping since it arrived, but
            // never past the inputs we have sent it
            var remoteNow = _remoteStep + (_nowMs() - _remoteStepAtMs + rtt / 2) / _options.StepMs;
            return Step - Math.Min(remoteNow, _local.Count);
        }
    }

    /// <summary>Blue's and Red's inputs of a step once both are known.</summary>
    public (SeatButtons Blue, SeatButtons Red) InputsAt(int step)
    {
        var mine = (SeatButtons)_local[step];
        var theirs = (SeatButtons)_remote[step];
        return LocalSide == Side.Blue ? (mine, theirs) : (theirs, mine);
    }

    /// <summary>
    /// Reads what arrived, schedules local inputs up to <see cref="Step"/> + <see cref="InputDelay"/> (asking
    /// <paramref name="localInput"/> for each step's buttons), sends, pings and watches the reconnect window.
    /// </summary>
    public void Poll(Func<int, SeatButtons> localInput)
    {
        var now = _nowMs();
        Receive(now);
        if (State == SessionState.Finished)
        {
            // keep answering until the other side has every input it needs to reach the same end
            if (!PeerCaughtUp && now - _lastSentMs >= _options.ResendIntervalMs) SendInputs(now);
            if (RematchRequested && now - _lastRematchMs >= 500) SendRematch(now);
            return;
        }
        if (IsOver) return;
        if (State == SessionState.Handshaking)
        {
            _lastHeardMs = now;
            if (now - _lastHelloMs >= 250) SendHello(now);
        }
        else
        {
            var target = Step + InputDelay;
            while (_local.Count <= target) _local.Add((byte)localInput(_local.Count));
            if (_local.Count > _sentUpTo || now - _lastSentMs >= _options.ResendIntervalMs) SendInputs(now);
        }
        // round trips are measured once both sides run: before that the other side may not even be there yet
        if (State == SessionState.Running && now - _lastPingMs >= _options.PingIntervalMs)
        {
            _lastPingMs = now;
            _transport.Send(NetplayCodec.Ping(MessageKind.Ping, (long)(now * 1000)));
        }
        // waiting in the room for a friend is not silence; once the match runs, it is
        if (State == SessionState.Running && now - _lastHeardMs > _options.ReconnectWindowMs)
            End(_transport.Connected ? SessionState.PeerLeft : SessionState.ConnectionLost);
    }

    /// <summary>True (and the step counted as run) when both inputs of <see cref="Step"/> are known.</summary>
    public bool TryTakeStep(out SeatButtons blue, out SeatButtons red)
    {
        blue = red = SeatButtons.None;
        if (State != SessionState.Running || (StepLimit > 0 && Step >= StepLimit)) return false;
        if (Step >= _local.Count || Step >= _remote.Count) return false;
        (blue, red) = InputsAt(Step);
        Step++;
        return true;
    }

    /// <summary>Records the state hash after <see cref="Step"/> steps; every hash interval it is shared and checked.</summary>
    public void RecordHash(ulong hash)
    {
        while (_hashes.Count < Step) _hashes.Add(0);
        if (_hashes.Count == Step) _hashes.Add(hash);
        else _hashes[Step] = hash;
        if (Step % _options.HashInterval == 0) _publishedHashStep = Step;
        if (_remoteHashes.Remove(Step, out var theirs)) Compare(Step, hash, theirs);
    }

    /// <summary>This side's match is over by its own rules (the same step on both sides).</summary>
    public void Finish()
    {
        if (State != SessionState.Running) return;
        if (Step < _hashes.Count) _publishedHashStep = Step;
        SendInputs(_nowMs());
        End(SessionState.Finished);
    }

    /// <summary>After <see cref="Finish"/>: the other side holds every input up to the end and has said so.</summary>
    public bool PeerCaughtUp => _peerAck >= Step;

    /// <summary>This side asked for a rematch after the end (both must, then each starts the next epoch).</summary>
    public bool RematchRequested { get; private set; }

    /// <summary>The other side asked for a rematch (or has already started one).</summary>
    public bool PeerWantsRematch { get; private set; }

    public void RequestRematch()
    {
        if (State != SessionState.Finished || RematchRequested) return;
        RematchRequested = true;
        SendRematch(_nowMs());
    }

    private void SendRematch(double now)
    {
        _lastRematchMs = now;
        _transport.Send(NetplayCodec.Simple(MessageKind.Rematch, _options.Epoch, 0));
    }

    /// <summary>The other side has reported running <paramref name="step"/> steps (with its hash of that state).</summary>
    public bool PeerReached(int step) => _remoteStep >= step;

    /// <summary>The local player walks out: the other side hears at once.</summary>
    public void Leave()
    {
        _transport.Send(NetplayCodec.Simple(MessageKind.Leave, _options.Epoch, Step));
        if (!IsOver) End(SessionState.Finished);
    }

    private void End(SessionState state)
    {
        if (IsOver && !(State == SessionState.Finished && state is SessionState.Desynced)) return;
        State = state;
    }

    private void SendHello(double now)
    {
        _lastHelloMs = now;
        _transport.Send(NetplayCodec.Hello(new HelloMessage(ProtocolVersion, _options.BuildId, _options.Side, _options.Seed, _options.StepLimit,
            _options.WantsTwoButtons, _options.Kit)));
    }

    private void SendInputs(double now)
    {
        _lastSentMs = now;
        var first = Math.Min(_peerAck, _local.Count);
        var count = Math.Min(_local.Count - first, NetplayCodec.MaxInputsPerMessage);
        var inputs = CollectionsMarshal.AsSpan(_local).Slice(first, count).ToArray();
        var hashStep = _publishedHashStep;
        _transport.Send(NetplayCodec.Inputs(new InputsMessage(_options.Epoch, Step, _remote.Count, first, inputs, hashStep,
            hashStep >= 0 ? _hashes[hashStep] : 0)));
        _sentUpTo = first + count;
    }

    private void Receive(double now)
    {
        while (_transport.TryReceive(out var frame))
        {
            if (NetplayCodec.KindOf(frame) is not { } kind) continue;
            _lastHeardMs = now;
            switch (kind)
            {
                case MessageKind.Hello when NetplayCodec.TryReadHello(frame, out var hello): OnHello(hello, now); break;
                case MessageKind.Inputs when NetplayCodec.TryReadInputs(frame, out var m) && m.Epoch == _options.Epoch: OnInputs(m, now); break;
                case MessageKind.Ping when NetplayCodec.TryReadPing(frame, out var t):
                    _transport.Send(NetplayCodec.Ping(MessageKind.Pong, t));
                    break;
                case MessageKind.Pong when NetplayCodec.TryReadPing(frame, out var sent):
                    if (_options.FixedDelay == null) _delay.AddSample(now - sent / 1000.0, now);
                    break;
                case MessageKind.Leave when NetplayCodec.TryReadSimple(frame, out var epoch, out _) && epoch == _options.Epoch:
                    if (State is SessionState.Running or SessionState.Handshaking) End(SessionState.PeerLeft);
                    break;
                case MessageKind.Rematch when NetplayCodec.TryReadSimple(frame, out var e3, out _) && e3 == _options.Epoch:
                    PeerWantsRematch = true;
                    break;
                case MessageKind.Desync when NetplayCodec.TryReadSimple(frame, out var e2, out var step) && e2 == _options.Epoch:
                    if (DesyncStep < 0) DesyncStep = step;
                    End(SessionState.Desynced);
                    break;
            }
            if (IsOver && State != SessionState.Finished) return;
        }
    }

    private void OnHello(HelloMessage hello, double now)
    {
        if (hello.Side == _options.Side) return; // our own echo or a confused peer: never play both sides
        // a hello after the end means the other side has started the rematch we both asked for
        if (State == SessionState.Finished && RematchRequested) PeerWantsRematch = true;
        PeerHello = hello;
        // the peer may have missed ours (it joined after we said it): answer every hello until it shows it heard
        if (!_peerHasOurHello) SendHello(now);
        if (State != SessionState.Handshaking) return;
        if (hello.Protocol != ProtocolVersion || hello.BuildId != _options.BuildId)
        {
            End(SessionState.VersionMismatch);
            return;
        }
        if (_options.Side == Side.Red)
        {
            Seed = hello.Seed;
            StepLimit = hello.StepLimit;
        }
        State = SessionState.Running;
    }

    private void OnInputs(InputsMessage m, double now)
    {
        _peerHasOurHello = true;
        if (State == SessionState.Handshaking) return; // inputs before its hello: it will send again
        _peerAck = Math.Max(_peerAck, Math.Min(m.Ack, _local.Count));
        if (m.SenderStep >= _remoteStep)
        {
            _remoteStep = m.SenderStep;
            _remoteStepAtMs = now;
        }
        // append only what continues the run we hold; older steps are known already and never change
        for (var i = 0; i < m.Inputs.Length; i++)
        {
            var step = m.First + i;
            if (step == _remote.Count) _remote.Add(m.Inputs[i]);
            else if (step > _remote.Count) break;
        }
        if (m.HashStep > 0)
        {
            if (m.HashStep < _hashes.Count) Compare(m.HashStep, _hashes[m.HashStep], m.Hash);
            else if (_remoteHashes.Count < 64) _remoteHashes[m.HashStep] = m.Hash;
        }
    }

    private void Compare(int step, ulong mine, ulong theirs)
    {
        if (mine == theirs || State is not (SessionState.Running or SessionState.Finished)) return;
        DesyncStep = step;
        DesyncLocalHash = mine;
        DesyncRemoteHash = theirs;
        _transport.Send(NetplayCodec.Simple(MessageKind.Desync, _options.Epoch, step));
        End(SessionState.Desynced);
    }
}
