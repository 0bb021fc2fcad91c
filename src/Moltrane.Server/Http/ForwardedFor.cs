using System.Net;
using Microsoft.AspNetCore.Http;

namespace Moltrane.Server.Http;

/// <summary>
/// Takes the client address from X-Forwarded-For, but only when the peer is a trusted proxy: the list
/// is read from the right, skipping trusted proxies, and the first other address is the client. From any
/// other peer the header is ignored, so a client cannot choose the address its limits are counted under.
/// </summary>
internal sealed class ForwardedFor(IReadOnlyList<IPNetwork> trusted)
{
    private const string Header = "X-Forwarded-For";

    public bool IsTrusted(IPAddress? address)
    {
        if (address is null || trusted.Count == 0)
            return false;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        foreach (var network in trusted)
        {
            if (network.Contains(address))
                return true;
        }
        return false;
    }

    /// <summary>Sets the client address before any route (friend rooms and the pipeline alike) counts a limit by it.</summary>
    public Task Middleware(HttpContext context, RequestDelegate next)
    {
        Apply(context);
        return next(context);
    }

    public void Apply(HttpContext context)
    {
        if (trusted.Count == 0 || !IsTrusted(context.Connection.RemoteIpAddress))
            return;
        var values = context.Request.Headers[Header];
        if (values.Count == 0)
            return;
        var hops = string.Join(',', values.ToArray()).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        IPAddress? client = null;
        for (var i = hops.Length - 1; i >= 0; i--)
        {
            if (!IPAddress.TryParse(hops[i], out var hop))
                break; // a broken entry: nothing to its left can be trusted
            client = hop;
            if (!IsTrusted(hop))
                break;
        }
        if (client is not null)
            context.Connection.RemoteIpAddress = client;
    }
}
