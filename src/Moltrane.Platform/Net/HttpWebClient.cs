using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Moltrane.Platform.Net;

/// <summary>
/// The web client over one shared <see cref="HttpClient"/>. Every request has a wall-clock time-out and a cap on the
/// body size; a larger body is an error, not a truncated text. The transfer runs on the thread pool and only stores
/// its outcome in the request, which the game polls on the main thread.
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    /// <summary>Bodies larger than this are refused by default (1 MiB: every reply of the game's APIs is far smaller).</summary>
    public const int DefaultMaxBodyBytes = 1 << 20;

    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    /// <summary>The client with default limits; safe to share between scenes and threads.</summary>
    public static HttpWebClient Shared { get; } = new();

    /// <summary>A transfer that has not ended after this long (real time) fails with "timed out".</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    public int MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>
    /// Requests wait for this to end before they go out: the game's own server, started in this process, is still
    /// starting, and a request sent before it listens is refused at once (a list asked for once at start would never
    /// come). The wait counts towards the request's time-out; a start that failed lets the requests go and fail.
    /// </summary>
    public Task? SendAfter { get; set; }

    public WebRequest Get(string url) => Start(url, null);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Start(url, new FormUrlEncodedContent(fields));

    private WebRequest Start(string url, HttpContent? form)
    {
        var request = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            form?.Dispose();
            request.Fail("bad address");
            return request;
        }
        _ = request.RunAsync(SharedClient.Value, uri, form, Timeout, MaxBodyBytes, SendAfter);
        return request;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(15),
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = false,
        };
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Moltrane", "1.0"));
        return client;
    }

    private sealed class HttpRequest(string url) : WebRequest(url)
    {
        private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

        private readonly CancellationTokenSource _cancel = new();

        public void Fail(string error) => Complete(null, error, 0);

        public async Task RunAsync(HttpClient client, Uri uri, HttpContent? form, TimeSpan timeout, int maxBytes, Task? sendAfter)
        {
            try
            {
                _cancel.CancelAfter(timeout);
                if (sendAfter is { IsCompleted: false })
                {
                    try { await sendAfter.WaitAsync(_cancel.Token).ConfigureAwait(false); }
                    catch (Exception e) when (e is not OperationCanceledException) { }
                }
                using var message = new HttpRequestMessage(form == null ? HttpMethod.Get : HttpMethod.Post, uri) { Content = form };
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    Complete(null, $"HTTP/1.1 {code} {response.ReasonPhrase}".TrimEnd(), code);
                    return;
                }
                if (response.Content.Headers.ContentLength is { } declared && declared > maxBytes)
                {
                    Complete(null, "body too large", code);
                    return;
                }
                var body = await ReadCappedAsync(response.Content, maxBytes, _cancel.Token).ConfigureAwait(false);
                if (body == null) Complete(null, "body too large", code);
                else Complete(body, null, code);
            }
            catch (OperationCanceledException)
            {
                Complete(null, IsDisposed ? "aborted" : "timed out", 0);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
            {
                Complete(null, DescribeFailure(e), 0);
            }
            finally
            {
                form?.Dispose();
            }
        }

        protected override void OnDispose()
        {
            try { _cancel.Cancel(); }
            catch (ObjectDisposedException) { }
        }

        // Reads at most maxBytes; null when the body is longer. Invalid UTF-8 becomes replacement characters.
        private static async Task<string?> ReadCappedAsync(HttpContent content, int maxBytes, CancellationToken token)
        {
            await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (n == 0) break;
                if (buffer.Length + n > maxBytes) return null;
                buffer.Write(chunk, 0, n);
            }
            var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
            // a byte order mark is not part of the text
            if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            return Encoding.UTF8.GetString(bytes);
        }

        // The transport's own message, without anything of the address.
        private static string DescribeFailure(Exception e)
        {
            if (e is HttpRequestException { HttpRequestError: var kind } && kind != HttpRequestError.Unknown)
                return kind switch
                {
                    HttpRequestError.ConnectionError => "Cannot connect to destination host",
                    HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                    HttpRequestError.SecureConnectionError => "Secure connection failed",
                    _ => kind.ToString(),
                };
            return e.GetType().Name;
        }
    }
}
