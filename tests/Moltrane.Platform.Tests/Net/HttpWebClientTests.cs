/*
 * Checks HttpWebClient over real loopback sockets, with a small in-process server that sends
 * canned response text. Most tests start a LoopbackServer, issue a request, wait in Poll until
 * IsDone turns true, and only then read Error, ResponseCode and Text. The server handles
 * connections on background tasks and stores the raw request text, so a test can also check what
 * went over the wire. FreePort supplies a port without a listener for the cases of a refused
 * connection and of a server that starts late.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Moltrane.Platform.Net;

namespace Moltrane.Platform.Tests.Net;

public sealed class HttpWebClientTests
{
    [Fact]
    public async Task Get_DeliversTheBodyOnlyThroughPolling()
    {
        // No Content-Length is sent, so the body ends when the server closes the connection after
        // writing.
        await using var server = LoopbackServer.Start(_ => "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n\r\n{\"status\":1}");
        var request = new HttpWebClient().Get(server.Url("/games/Moltrane/import/openGame&phone_id=1&hash=x"));
        // Before completion Text is an empty string, not null, so callers may read it at any time.
        Assert.Equal("", request.Text);
        Assert.True(await Poll(request));
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"status\":1}", request.Text);
        // The trailing space in the expected text is the separator before the HTTP version, so
        // nothing may be appended to the path; Single also fails if the request was sent twice.
        Assert.Contains("GET /games/Moltrane/import/openGame&phone_id=1&hash=x ", server.Requests.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ByteOrderMark_IsNotPartOfTheText()
    {
        // The mark is part of the response string and goes out as three bytes ahead of the brace;
        // the Ö shows that the rest is still decoded as UTF-8.
        await using var server = LoopbackServer.Start(_ => "HTTP/1.1 200 OK\r\n\r\n\uFEFF{\"status\":1,\"n\":\"Öz\"}");
        var request = new HttpWebClient().Get(server.Url("/x"));
        Assert.True(await Poll(request));
        Assert.Equal("{\"status\":1,\"n\":\"Öz\"}", request.Text);
        Assert.True(Json.TryParse(request.Text, out _));
    }

    [Fact]
    public async Task ErrorStatus_IsAnErrorWithoutBody()
    {
        await using var server = LoopbackServer.Start(_ => "HTTP/1.1 503 Service Unavailable\r\n\r\nbusy");
        var request = new HttpWebClient().Get(server.Url("/x"));
        Assert.True(await Poll(request));
        // The status line itself becomes the error text, and the body "busy" is dropped.
        Assert.Equal("HTTP/1.1 503 Service Unavailable", request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task BodyOverTheCap_IsAnError()
    {
        // 5000 bytes against a cap of 4096, with no Content-Length header, so the client can only
        // learn the size by reading.
        var big = new string('a', 5000);
        await using var server = LoopbackServer.Start(_ => "HTTP/1.1 200 OK\r\n\r\n" + big);
        var request = new HttpWebClient { MaxBodyBytes = 4096 }.Get(server.Url("/x"));
        Assert.True(await Poll(request));
        Assert.Equal("body too large", request.Error);
    }

    [Fact]
    public async Task SilentServer_TimesOut()
    {
        await using var server = LoopbackServer.Start(_ => null);
        // 300 ms lies far inside the five seconds or so that Poll waits, so the client's own
        // timeout has to end the request.
        var request = new HttpWebClient { Timeout = TimeSpan.FromMilliseconds(300) }.Get(server.Url("/x"));
        Assert.True(await Poll(request));
        Assert.Equal("timed out", request.Error);
    }

    [Fact]
    public async Task RefusedConnection_AndBadAddress_AreErrors()
    {
        var port = FreePort();
        var refused = new HttpWebClient().Get($"http://127.0.0.1:{port}/x");
        Assert.True(await Poll(refused));
        Assert.Equal("Cannot connect to destination host", refused.Error);

        // A scheme other than HTTP fails inside Get itself, so IsDone is checked without polling.
        var bad = new HttpWebClient().Get("file:///etc/passwd");
        Assert.True(bad.IsDone);
        Assert.Equal("bad address", bad.Error);
    }

    [Fact]
    public async Task ARequestBeforeTheServerListens_WaitsForIt()
    {
        // the embedded server is given its port first and listens a moment later
        var port = FreePort();
        var listening = new TaskCompletionSource();
        var request = new HttpWebClient { SendAfter = listening.Task }.Get($"http://127.0.0.1:{port}/x");
        // Gives a request that ignored SendAfter time to fail against the closed port.
        await Task.Delay(150);
        Assert.False(request.IsDone, $"went out before the server listened: {request.Error}");
        // The server must listen on the reserved port before the gate opens, or the released
        // request would find nobody there.
        await using var server = LoopbackServer.Start(_ => "HTTP/1.1 200 OK\r\n\r\n[1]", port);
        listening.SetResult();
        Assert.True(await Poll(request));
        Assert.Null(request.Error);
        Assert.Equal("[1]", request.Text);
    }

    [Fact]
    public async Task Dispose_CancelsAndKeepsTheRequestDone()
    {
        // A server that never answers keeps the request in flight, so Dispose has something to
        // cancel.
        await using var server = LoopbackServer.Start(_ => null);
        var request = new HttpWebClient().Get(server.Url("/x"));
        request.Dispose();
        Assert.True(request.IsDone);
        Assert.Equal("aborted", request.Error);
        // Leaves time for the cancelled work to wind down, which must not replace the "aborted"
        // error.
        await Task.Delay(50);
        Assert.Equal("aborted", request.Error);
    }

    [Fact]
    public async Task PostForm_SendsUrlEncodedFields()
    {
        await using var server = LoopbackServer.Start(_ => "HTTP/1.1 200 OK\r\n\r\n[\"ok\"]");
        var request = new HttpWebClient().PostForm(server.Url("/import.php?send_score"),
            [new("team", "TUR"), new("score", "1-3"), new("sess_id", "a b")]);
        Assert.True(await Poll(request));
        Assert.Equal("[\"ok\"]", request.Text);
        var raw = server.Requests.Single();
        Assert.StartsWith("POST /import.php?send_score ", raw, StringComparison.Ordinal);
        // EndsWith pins the field order, the space sent as a plus, and that nothing follows the
        // form body.
        Assert.EndsWith("team=TUR&score=1-3&sess_id=a+b", raw, StringComparison.Ordinal);
    }

    [Fact]
    public void LogLines_NeverShowTheHashValue()
    {
        var lines = new List<string>();
        using (Log.Listen((_, l) => lines.Add(l)))
            Log.Info("http://h/games/Moltrane/import/openGame&phone_id=1&hash=0123456789abcdef0123456789abcdef");
        // The text searched for is half of the logged value, so masking only one half would still
        // fail.
        Assert.DoesNotContain(lines, l => l.Contains("0123456789abcdef", StringComparison.Ordinal));
    }

    /// <summary>
    /// Checks IsDone up to 500 times, 10 ms apart, and returns false instead of throwing when time
    /// runs out, so callers must assert the result. The type name is written in full because
    /// System.Net has a WebRequest too.
    /// </summary>
    private static async Task<bool> Poll(Moltrane.Platform.Net.WebRequest request)
    {
        for (var i = 0; i < 500 && !request.IsDone; i++) await Task.Delay(10);
        return request.IsDone;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the number has to be read before Stop, while the listener
        // is still bound.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A one-shot HTTP server on loopback: answers each request with a canned response, or never (null).</summary>
    private sealed class LoopbackServer : IAsyncDisposable
    {
        private readonly TcpListener _listener;
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Filled by connection tasks and read by the test, so both sides lock on the list itself.
        /// </summary>
        private readonly List<string> _requests = new();
        private Task _loop = Task.CompletedTask;

        public IReadOnlyList<string> Requests
        {
            get
            {
                // Returns a copy, so the caller can enumerate it while connections are still
                // adding.
                lock (_requests) return _requests.ToList();
            }
        }

        private LoopbackServer(int port) => _listener = new TcpListener(IPAddress.Loopback, port);

        public static LoopbackServer Start(Func<string, string?> respond, int port = 0)
        {
            var s = new LoopbackServer(port);
            // Listening starts before Serve and before Start returns, so Url has a real port and
            // an early connection waits in the backlog.
            s._listener.Start();
            s._loop = s.Serve(respond);
            return s;
        }

        public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

        /// <summary>
        /// Accepts until _stop is cancelled and hands each connection to its own task, so a
        /// connection that is never answered does not hold up the next. Each connection serves one
        /// request and is then closed.
        /// </summary>
        private async Task Serve(Func<string, string?> respond)
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    _ = Task.Run(async () =>
                    {
                        using var c = client;
                        var stream = c.GetStream();
                        var buffer = new byte[8192];
                        var sb = new StringBuilder();
                        while (true)
                        {
                            var n = await stream.ReadAsync(buffer, _stop.Token);
                            if (n == 0) break;
                            sb.Append(Encoding.UTF8.GetString(buffer, 0, n));
                            var text = sb.ToString();
                            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                            // The blank line that ends the headers may arrive in a later read, so
                            // keep collecting.
                            if (end < 0) continue;
                            var length = 0;
                            foreach (var line in text[..end].Split("\r\n"))
                                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                            // The 4 is the blank-line separator. The form post above has a 30-byte
                            // body, so reading goes on until 30 bytes follow the headers, even if
                            // they come in a separate packet.
                            if (Encoding.UTF8.GetByteCount(text) - end - 4 >= length) break;
                        }
                        var request = sb.ToString();
                        // Stored before the answer is written, so a test that has seen the
                        // response also finds the request.
                        lock (_requests) _requests.Add(request);
                        var response = respond(request);
                        if (response == null)
                        {
                            // Holds the connection open without a byte until DisposeAsync cancels
                            // _stop.
                            await Task.Delay(Timeout.Infinite, _stop.Token);
                            return;
                        }
                        await stream.WriteAsync(Encoding.UTF8.GetBytes(response), _stop.Token);
                    }, _stop.Token);
                }
            }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
        }

        public async ValueTask DisposeAsync()
        {
            // Cancelling first releases the accept and the silent connections; the loop is then
            // awaited, and its errors are swallowed so that teardown cannot fail a test.
            _stop.Cancel();
            _listener.Stop();
            try { await _loop; } catch (Exception) { }
        }
    }
}
