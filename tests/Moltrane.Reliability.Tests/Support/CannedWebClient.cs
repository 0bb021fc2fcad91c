using Moltrane.Platform.Net;

namespace Moltrane.Reliability.Tests.Support;

/// <summary>Answers every request at once with the body chosen by its URL (the path and query after the base address).</summary>
internal sealed class CannedWebClient(Func<string, string> body) : IWebClient
{
    public List<string> Urls { get; } = new();

    public WebRequest Get(string url) => Answer(url);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Answer(url);

    private CannedRequest Answer(string url)
    {
        Urls.Add(url);
        return new CannedRequest(url, body(url));
    }

    private sealed class CannedRequest : WebRequest
    {
        public CannedRequest(string url, string body) : base(url) => Complete(body, null, 200);
    }
}
