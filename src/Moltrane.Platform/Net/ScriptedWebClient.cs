namespace Moltrane.Platform.Net;

/// <summary>
/// A web client whose replies are decided by the caller: tests and tools answer each request by hand (or through
/// <see cref="Responder"/> at the moment it starts) instead of going over the network. Main thread only.
/// </summary>
public sealed class ScriptedWebClient : IWebClient
{
    /// <summary>Every request started, oldest first (also the disposed ones).</summary>
    public List<ScriptedWebRequest> Requests { get; } = new();

    /// <summary>Called for each new request; it may answer it at once or leave it pending.</summary>
    public Action<ScriptedWebRequest>? Responder { get; set; }

    public WebRequest Get(string url) => Add(new ScriptedWebRequest(url, null));

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Add(new ScriptedWebRequest(url, fields.ToList()));

    /// <summary>Requests not answered and not given up, oldest first.</summary>
    public IEnumerable<ScriptedWebRequest> Pending => Requests.Where(r => !r.IsDone);

    /// <summary>The requests whose address contains the text.</summary>
    public IEnumerable<ScriptedWebRequest> Matching(string urlPart) => Requests.Where(r => r.Url.Contains(urlPart, StringComparison.Ordinal));

    private ScriptedWebRequest Add(ScriptedWebRequest r)
    {
        Requests.Add(r);
        Responder?.Invoke(r);
        return r;
    }
}

/// <summary>A request of <see cref="ScriptedWebClient"/>; answer it with <see cref="Respond"/> or <see cref="Fail"/>.</summary>
public sealed class ScriptedWebRequest : WebRequest
{
    internal ScriptedWebRequest(string url, List<KeyValuePair<string, string>>? form) : base(url) => Form = form;

    /// <summary>The form fields of a POST; null for a GET.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Form { get; }

    public void Respond(string body, int code = 200) => Complete(body, null, code);

    public void Fail(string error, int code = 0) => Complete(null, error, code);
}
