using System.Net;
using System.Net.Sockets;

namespace Moltrane.Reliability.Tests.Support;

/// <summary>
/// A loopback TCP forwarder in front of a server whose connections can be cut: <see cref="Drop"/> closes the open
/// connections (all, or only the newest) and refuses new ones for a while, as a flaky network would.
/// </summary>
internal sealed class DroppingProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _target;
    private readonly List<TcpClient> _open = new();
    private readonly CancellationTokenSource _stop = new();
    private DateTime _refuseUntil;

    public DroppingProxy(Uri target)
    {
        _target = new IPEndPoint(IPAddress.Parse(target.Host), target.Port);
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
    public int Drops { get; private set; }
    /// <summary>Connections let through after the last drop (a reconnect shows here).</summary>
    public int AcceptedSinceDrop { get; private set; }

    public void Drop(TimeSpan refuseFor, bool newestOnly = false)
    {
        lock (_open)
        {
            _refuseUntil = DateTime.UtcNow + refuseFor;
            // the list holds each connection as a (client, upstream) pair in the order they came
            var from = newestOnly ? Math.Max(0, _open.Count - 2) : 0;
            for (var i = from; i < _open.Count; i++) _open[i].Dispose();
            _open.RemoveRange(from, _open.Count - from);
            Drops++;
            AcceptedSinceDrop = 0;
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            lock (_open)
            {
                if (DateTime.UtcNow < _refuseUntil)
                {
                    client.Dispose();
                    continue;
                }
                AcceptedSinceDrop++;
            }
            _ = Pipe(client);
        }
    }

    private async Task Pipe(TcpClient client)
    {
        var upstream = new TcpClient();
        try
        {
            await upstream.ConnectAsync(_target, _stop.Token);
            lock (_open)
            {
                _open.Add(client);
                _open.Add(upstream);
            }
            var a = client.GetStream().CopyToAsync(upstream.GetStream(), _stop.Token);
            var b = upstream.GetStream().CopyToAsync(client.GetStream(), _stop.Token);
            await Task.WhenAny(a, b);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            client.Dispose();
            upstream.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Drop(TimeSpan.Zero);
        _stop.Dispose();
    }
}
