using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Moltrane.Platform.Netplay;

/// <summary>
/// The link to the other peer through the server's relay: one WebSocket, binary messages. A dropped socket is
/// dialled again (every half second) until the transport is disposed; the session decides when to give up. The
/// socket is read and written on worker tasks; the main thread only touches the queues.
/// </summary>
public sealed class WebSocketTransport : IPeerTransport
{
    private readonly Uri _url;
    private readonly ConcurrentQueue<byte[]> _inbox = new();
    private readonly Channel<byte[]> _outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(256) { FullMode = BoundedChannelFullMode.DropOldest });
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private volatile bool _connected;

    /// <param name="url">ws:// or wss:// address of the room, with the seat's token.</param>
    public WebSocketTransport(Uri url)
    {
        _url = url;
        _loop = Task.Run(RunAsync);
    }

    public bool Connected => _connected;
    /// <summary>How many times the socket was opened (the first time counts).</summary>
    public int Connects { get; private set; }
    /// <summary>Set once the relay refused the seat (a closed or unknown room): dialling again is pointless.</summary>
    public string? Refused { get; private set; }

    public void Send(byte[] message)
    {
        if (_connected) _outbox.Writer.TryWrite(message);
    }

    public bool TryReceive(out byte[] message) => _inbox.TryDequeue(out message!);

    private async Task RunAsync()
    {
        var ct = _stop.Token;
        while (!ct.IsCancellationRequested && Refused == null)
        {
            using var socket = new ClientWebSocket();
            socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
            try
            {
                using var dial = CancellationTokenSource.CreateLinkedTokenSource(ct);
                dial.CancelAfter(TimeSpan.FromSeconds(3));
                await socket.ConnectAsync(_url, dial.Token).ConfigureAwait(false);
                Connects++;
                while (_outbox.Reader.TryRead(out _)) { } // what queued while down is stale; the session resends
                _connected = true;
                using var linkDown = CancellationTokenSource.CreateLinkedTokenSource(ct);
                var sender = SendLoopAsync(socket, linkDown.Token);
                await ReceiveLoopAsync(socket, ct).ConfigureAwait(false);
                _connected = false;
                await linkDown.CancelAsync().ConfigureAwait(false);
                try { await sender.ConfigureAwait(false); } catch (OperationCanceledException) { }
                if (socket.CloseStatus == WebSocketCloseStatus.PolicyViolation) Refused = socket.CloseStatusDescription ?? "refused";
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or System.Net.Http.HttpRequestException)
            {
                _connected = false;
            }
            if (ct.IsCancellationRequested) break;
            try { await Task.Delay(500, ct).ConfigureAwait(false); } catch (OperationCanceledException) { break; }
        }
        _connected = false;
    }

    private async Task SendLoopAsync(ClientWebSocket socket, CancellationToken ct)
    {
        await foreach (var message in _outbox.Reader.ReadAllAsync(ct).ConfigureAwait(false))
            await socket.SendAsync(message, WebSocketMessageType.Binary, true, ct).ConfigureAwait(false);
    }

    private async Task ReceiveLoopAsync(ClientWebSocket socket, CancellationToken ct)
    {
        var buffer = new byte[NetplayCodec.MaxMessageBytes];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var length = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    if (length == buffer.Length) return; // longer than any message: the link is broken
                    r = await socket.ReceiveAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
                    length += r.Count;
                } while (!r.EndOfMessage && r.MessageType != WebSocketMessageType.Close);
                if (r.MessageType == WebSocketMessageType.Close) return;
                if (r.MessageType == WebSocketMessageType.Binary) _inbox.Enqueue(buffer.AsSpan(0, length).ToArray());
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
