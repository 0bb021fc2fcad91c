using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace Moltrane.Server.Play;

/// <summary>Why a create or join was refused.</summary>
public enum RoomRefusal { None, NoRoom, Full, TooManyTries, TooManyRooms }

/// <summary>
/// The rooms of friend matches on this instance, and the relay between a room's two seats. A seat holds a secret
/// token; whoever connects with it takes the seat (a reconnect replaces the dropped socket). The relay forwards
/// binary frames from one seat to the other and never reads them; a frame that breaks the framing (text, empty,
/// too long) closes only the connection that sent it. Thread-safe: requests arrive on the server's workers.
/// </summary>
public sealed class FriendRooms : IDisposable
{
    private readonly FriendRoomOptions _options;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _byCreator = new(StringComparer.Ordinal);
    private readonly PerMinute _joins, _creates;
    private readonly object _gate = new();
    private readonly ITimer _sweeper;
    private readonly CancellationTokenSource _stopping = new();
    private readonly FriendRoomRegistry? _registry;
    private readonly ConcurrentQueue<string> _closed = new();
    private int _sweeping;

    /// <param name="registry">The rooms of every instance, in the store; null keeps them in this instance alone.</param>
    internal FriendRooms(FriendRoomOptions options, TimeProvider clock, FriendRoomRegistry? registry = null)
    {
        _options = options;
        _clock = clock;
        _registry = registry;
        _joins = new PerMinute(clock, options.JoinsPerMinute);
        _creates = new PerMinute(clock, options.CreatesPerMinute);
        _sweeper = clock.CreateTimer(_ => _ = SweepAllAsync(), null, TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(15));
    }

    public FriendRooms(FriendRoomOptions options, TimeProvider clock) : this(options, clock, null)
    {
    }

    public int Count => _rooms.Count;

    /// <summary>
    /// Opens a room for <paramref name="creator"/> on this instance (reached at <paramref name="instance"/>), closing
    /// the creator's earlier one. Returns the code and Blue's token.
    /// </summary>
    public async Task<(RoomRefusal Refusal, string Code, string Token)> CreateAsync(string creator, string instance, IPAddress from, CancellationToken ct = default)
    {
        if (!_creates.Count(from)) return (RoomRefusal.TooManyTries, "", "");
        Sweep();
        if (_rooms.Count >= _options.MaxRooms) return (RoomRefusal.TooManyRooms, "", "");
        var room = new Room(this) { Creator = creator };
        lock (_gate)
        {
            if (_byCreator.Remove(creator, out var old) && _rooms.TryRemove(old, out var previous)) Close(previous);
        }
        while (true)
        {
            room.Code = RoomCode.New();
            if (!_rooms.TryAdd(room.Code, room)) continue;
            if (_registry is null || await _registry.AddAsync(room.Code, creator, instance, ct).ConfigureAwait(false)) break;
            _rooms.TryRemove(room.Code, out _); // another instance holds that code
        }
        lock (_gate) _byCreator[creator] = room.Code;
        room.Seats[0].Take(RoomCode.NewToken());
        return (RoomRefusal.None, room.Code, room.Seats[0].Token);
    }

    /// <summary>
    /// Takes the Red seat of a room, or says why not; on success also the address of the instance that holds the
    /// room ("" for this one). Every try counts against the address's join budget.
    /// </summary>
    public async Task<(RoomRefusal Refusal, string Code, string Token, string Instance)> JoinAsync(string? typedCode, IPAddress from, CancellationToken ct = default)
    {
        if (!_joins.Count(from)) return (RoomRefusal.TooManyTries, "", "", "");
        Sweep();
        if (RoomCode.Normalize(typedCode) is not { } code) return (RoomRefusal.NoRoom, "", "", "");
        var token = RoomCode.NewToken();
        _rooms.TryGetValue(code, out var local);
        if (_registry is null)
        {
            if (local is null) return (RoomRefusal.NoRoom, "", "", "");
            lock (local)
            {
                if (local.Seats[1].Taken) return (RoomRefusal.Full, "", "", "");
                local.Seats[1].Take(token);
                local.Touch();
            }
            return (RoomRefusal.None, code, token, "");
        }
        var (refusal, instance) = await _registry.ClaimRedAsync(code, token, _options.IdleExpiry, ct).ConfigureAwait(false);
        if (refusal != RoomRefusal.None) return (refusal, "", "", "");
        if (local is not null)
            lock (local)
            {
                local.Seats[1].Take(token);
                local.Touch();
            }
        return (RoomRefusal.None, code, token, instance);
    }

    /// <summary>
    /// The seat of this instance's room that <paramref name="token"/> opens, or -1. A Red seat claimed through
    /// another instance is known here by its token's hash in the registry.
    /// </summary>
    public async Task<int> FindSeatAsync(string? typedCode, string? token, CancellationToken ct = default)
    {
        if (RoomCode.Normalize(typedCode) is not { } c || !_rooms.TryGetValue(c, out var room) || string.IsNullOrEmpty(token)) return -1;
        for (var i = 0; i < 2; i++)
            if (room.Seats[i].Taken && FixedTimeEquals(room.Seats[i].Token, token)) return i;
        if (_registry is null || room.Seats[1].Taken) return -1;
        var hash = await _registry.RedTokenHashAsync(c, ct).ConfigureAwait(false);
        if (hash is null || !FixedTimeEquals(hash, FriendRoomRegistry.Hash(token))) return -1;
        lock (room)
        {
            if (!room.Seats[1].Taken) room.Seats[1].Take(token);
        }
        return FixedTimeEquals(room.Seats[1].Token, token) ? 1 : -1;
    }

    public async Task RelayAsync(string code, int seat, WebSocket socket, CancellationToken requestAborted)
    {
        if (!_rooms.TryGetValue(code, out var room)) return;
        using var done = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, _stopping.Token);
        var mine = room.Seats[seat];
        var other = room.Seats[1 - seat];
        mine.Attach(socket);
        room.Touch();
        var buffer = new byte[_options.MaxFrameBytes];
        try
        {
            while (socket.State == WebSocketState.Open && !room.Closed)
            {
                var length = 0;
                WebSocketReceiveResult r;
                do
                {
                    if (length == buffer.Length)
                    {
                        await CloseAsync(socket, WebSocketCloseStatus.MessageTooBig, "frame too long").ConfigureAwait(false);
                        return;
                    }
                    r = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), done.Token).ConfigureAwait(false);
                    length += r.Count;
                } while (!r.EndOfMessage && r.MessageType != WebSocketMessageType.Close);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await CloseAsync(socket, WebSocketCloseStatus.NormalClosure, "bye").ConfigureAwait(false);
                    return;
                }
                if (r.MessageType != WebSocketMessageType.Binary || length == 0)
                {
                    await CloseAsync(socket, WebSocketCloseStatus.InvalidMessageType, "binary frames only").ConfigureAwait(false);
                    return;
                }
                room.Touch();
                other.Enqueue(buffer.AsSpan(0, length).ToArray(), DueTicks(other));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // the peer went away or the server stops; the seat waits for a reconnect
        }
        finally
        {
            mine.Detach(socket);
        }
    }

    private long DueTicks(Seat to)
    {
        var now = Stopwatch.GetTimestamp();
        if (_options.RelayDelayMs == 0 && _options.RelayJitterMs == 0) return now;
        var jitter = _options.RelayJitterMs > 0 ? RandomNumberGenerator.GetInt32(-_options.RelayJitterMs, _options.RelayJitterMs + 1) : 0;
        var due = now + (long)(Math.Max(0, _options.RelayDelayMs + jitter) * Stopwatch.Frequency / 1000.0);
        return Math.Max(due, to.LastDue);
    }

    private static async Task CloseAsync(WebSocket socket, WebSocketCloseStatus status, string why)
    {
        try
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await socket.CloseOutputAsync(status, why, patience.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    private static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>Closes rooms nobody has used for the idle time.</summary>
    public void Sweep()
    {
        var cutoff = _clock.GetUtcNow() - _options.IdleExpiry;
        foreach (var (code, room) in _rooms)
            if (room.LastActivity <= cutoff && _rooms.TryRemove(code, out _)) Close(room);
    }

    private void Close(Room room)
    {
        lock (_gate)
            if (_byCreator.TryGetValue(room.Creator, out var c) && c == room.Code) _byCreator.Remove(room.Creator);
        room.Close();
        if (_registry is not null) _closed.Enqueue(room.Code);
    }

    /// <summary>The timer's sweep: this instance's rooms, then (with a registry) its rows in the store.</summary>
    private async Task SweepAllAsync()
    {
        if (Interlocked.Exchange(ref _sweeping, 1) == 1) return;
        try
        {
            Sweep();
            if (_registry is null) return;
            var closed = new List<string>();
            while (_closed.TryDequeue(out var code)) closed.Add(code);
            var live = _rooms.Values.Select(r => (r.Code, r.LastActivity.ToUnixTimeSeconds())).ToList();
            var gone = await _registry.SweepAsync(live, closed, _options.IdleExpiry, _stopping.Token).ConfigureAwait(false);
            foreach (var code in gone)
                if (_rooms.TryRemove(code, out var room)) Close(room);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // the store is busy or the server stops: the next sweep tries again
        }
        finally
        {
            Volatile.Write(ref _sweeping, 0);
        }
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _sweeper.Dispose();
        foreach (var room in _rooms.Values) room.Close();
        _rooms.Clear();
        _stopping.Dispose();
    }

    private sealed class Room
    {
        public Room(FriendRooms owner)
        {
            Owner = owner;
            Seats = [new Seat(), new Seat()];
            LastActivity = owner._clock.GetUtcNow();
        }

        public FriendRooms Owner { get; }
        public string Code = "";
        public string Creator = "";
        public Seat[] Seats { get; }
        public DateTimeOffset LastActivity;
        public volatile bool Closed;

        public void Touch() => LastActivity = Owner._clock.GetUtcNow();

        public void Close()
        {
            Closed = true;
            foreach (var s in Seats) s.Close();
        }
    }

    /// <summary>One side of a room: its token, its current socket and the frames on their way to it.</summary>
    private sealed class Seat
    {
        private readonly Channel<(long Due, byte[] Frame)> _outbox = Channel.CreateBounded<(long, byte[])>(
            new BoundedChannelOptions(1024) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
        private WebSocket? _socket;
        private Task? _sender;

        private static readonly TimeSpan HoldWhileDown = TimeSpan.FromSeconds(1);
        private volatile bool _closed;

        public string Token { get; private set; } = "";
        public bool Taken { get; private set; }

        public void Take(string token)
        {
            Token = token;
            Taken = true;
        }
        public long LastDue;

        public void Attach(WebSocket socket)
        {
            WebSocket? old;
            lock (this)
            {
                old = _socket;
                _socket = socket;
                _sender ??= Task.Run(SendLoopAsync);
            }
            old?.Abort();
        }

        public void Detach(WebSocket socket)
        {
            lock (this)
                if (_socket == socket) _socket = null;
        }

        public void Enqueue(byte[] frame, long due)
        {
            LastDue = due;
            _outbox.Writer.TryWrite((due, frame));
        }

        private async Task SendLoopAsync()
        {
            await foreach (var (due, frame) in _outbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
                if (wait > TimeSpan.Zero) await Task.Delay(wait).ConfigureAwait(false);
                // a seat that is just (re)connecting gets the frame a moment later; one that stays down misses it,
                // and the peers send again what matters
                var socket = await OpenSocketAsync(due).ConfigureAwait(false);
                if (socket is null) continue;
                try
                {
                    await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
                }
                catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
                {
                }
            }
        }

        private async Task<WebSocket?> OpenSocketAsync(long due)
        {
            while (true)
            {
                WebSocket? socket;
                lock (this) socket = _socket;
                if (socket is { State: WebSocketState.Open }) return socket;
                if (_closed || Stopwatch.GetElapsedTime(due) > HoldWhileDown) return null;
                await Task.Delay(10).ConfigureAwait(false);
            }
        }

        public void Close()
        {
            _closed = true;
            _outbox.Writer.TryComplete();
            WebSocket? s;
            lock (this) s = _socket;
            s?.Abort();
        }
    }

    /// <summary>How many tries each address has made this minute, against a budget.</summary>
    private sealed class PerMinute(TimeProvider clock, int budget)
    {
        private readonly Dictionary<IPAddress, (long Minute, int Count)> _tries = new();

        public bool Count(IPAddress from)
        {
            var minute = clock.GetUtcNow().ToUnixTimeSeconds() / 60;
            lock (_tries)
            {
                if (_tries.Count > 10_000) _tries.Clear(); // a flood of addresses must not grow this without end
                var (m, n) = _tries.TryGetValue(from, out var e) ? e : (minute, 0);
                if (m != minute) (m, n) = (minute, 0);
                if (n >= budget) return false;
                _tries[from] = (m, n + 1);
                return true;
            }
        }
    }
}
