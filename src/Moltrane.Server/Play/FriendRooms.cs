using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace Moltrane.Server.Play;

/// <summary>Why a create or join was refused.</summary>
public enum RoomRefusal { None, NoRoom, Full, TooManyJoins }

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
    private readonly Dictionary<IPAddress, (long Minute, int Count)> _joins = new();
    private readonly object _gate = new();
    private readonly ITimer _sweeper;
    private readonly CancellationTokenSource _stopping = new();

    public FriendRooms(FriendRoomOptions options, TimeProvider clock)
    {
        _options = options;
        _clock = clock;
        _sweeper = clock.CreateTimer(_ => Sweep(), null, TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(15));
    }

    public int Count => _rooms.Count;

    /// <summary>Opens a room for <paramref name="creator"/>, closing the creator's earlier one. Returns the code and Blue's token.</summary>
    public (string Code, string Token) Create(string creator)
    {
        Sweep();
        var room = new Room(this);
        lock (_gate)
        {
            if (_byCreator.Remove(creator, out var old) && _rooms.TryRemove(old, out var previous)) previous.Close();
            do room.Code = RoomCode.New();
            while (!_rooms.TryAdd(room.Code, room));
            _byCreator[creator] = room.Code;
            room.Creator = creator;
        }
        room.Seats[0].Taken = true;
        return (room.Code, room.Seats[0].Token);
    }

    /// <summary>Takes the Red seat of a room, or says why not. Every try counts against the address's join budget.</summary>
    public RoomRefusal Join(string? typedCode, IPAddress from, out string code, out string token)
    {
        code = token = "";
        if (!CountJoin(from)) return RoomRefusal.TooManyJoins;
        Sweep();
        if (RoomCode.Normalize(typedCode) is not { } c || !_rooms.TryGetValue(c, out var room)) return RoomRefusal.NoRoom;
        lock (room)
        {
            if (room.Seats[1].Taken) return RoomRefusal.Full;
            room.Seats[1].Taken = true;
            room.Touch();
        }
        code = c;
        token = room.Seats[1].Token;
        return RoomRefusal.None;
    }

    private bool CountJoin(IPAddress from)
    {
        var minute = _clock.GetUtcNow().ToUnixTimeSeconds() / 60;
        lock (_joins)
        {
            if (_joins.Count > 10_000) _joins.Clear(); // a flood of addresses must not grow this without end
            var (m, n) = _joins.TryGetValue(from, out var e) ? e : (minute, 0);
            if (m != minute) (m, n) = (minute, 0);
            if (n >= _options.JoinsPerMinute) return false;
            _joins[from] = (m, n + 1);
            return true;
        }
    }

    /// <summary>
    /// Serves one relay connection until it ends. Returns false (and leaves the socket to the caller to refuse) when
    /// the code or token is not a seat's.
    /// </summary>
    public bool TryFindSeat(string? typedCode, string? token, out int seat)
    {
        seat = -1;
        if (RoomCode.Normalize(typedCode) is not { } c || !_rooms.TryGetValue(c, out var room) || token is null) return false;
        for (var i = 0; i < 2; i++)
            if (room.Seats[i].Taken && FixedTimeEquals(room.Seats[i].Token, token)) seat = i;
        return seat >= 0;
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
        {
            if (room.LastActivity > cutoff || !_rooms.TryRemove(code, out _)) continue;
            lock (_gate)
                if (_byCreator.TryGetValue(room.Creator, out var c) && c == code) _byCreator.Remove(room.Creator);
            room.Close();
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

        public string Token { get; } = RoomCode.NewToken();
        public bool Taken;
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
}
