namespace Moltrane.Platform.Net;

/// <summary>
/// One web request in flight, polled by its owner once per frame on the main thread. The transport completes it on
/// whatever thread it likes, but only ever stores the outcome: no game code runs off the main thread. Once
/// <see cref="IsDone"/> reads true, <see cref="Text"/>, <see cref="Error"/> and <see cref="ResponseCode"/> never change.
/// </summary>
public abstract class WebRequest : IDisposable
{
    private volatile bool _done;
    private string _text = "";
    private string? _error;
    private int _responseCode;

    protected WebRequest(string url) => Url = url;

    /// <summary>The requested address. Log it through <see cref="Log"/> only, which hides the hash parameter.</summary>
    public string Url { get; }

    /// <summary>True once the exchange has ended, with a body or with an error.</summary>
    public bool IsDone => _done;

    /// <summary>The body as text; empty until done and on error.</summary>
    public string Text => _done ? _text : "";

    /// <summary>Why the exchange failed (network failure, time-out, error status, body too large); null on success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status code, or 0 when no response arrived.</summary>
    public int ResponseCode => _done ? _responseCode : 0;

    /// <summary>True after <see cref="Dispose"/>: the owner gave the request up.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Stores the outcome; the first call wins and later calls are ignored.</summary>
    protected void Complete(string? text, string? error, int responseCode)
    {
        lock (this)
        {
            if (_done) return;
            _text = error == null ? text ?? "" : "";
            _error = error;
            _responseCode = responseCode;
            _done = true;
        }
    }

    /// <summary>Releases the request; a transfer still running is cancelled and its outcome dropped.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Complete(null, "aborted", 0);
        OnDispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }
}

/// <summary>Starts web requests. Main thread only; see <see cref="WebRequest"/> for how replies are read.</summary>
public interface IWebClient
{
    /// <summary>Starts a GET of <paramref name="url"/>.</summary>
    WebRequest Get(string url);

    /// <summary>Starts a POST of <paramref name="url"/> with the fields as an urlencoded form body.</summary>
    WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
}
