namespace Moltrane.Server.Protocol;

/// <summary>Paths of the friend-match rooms, shared by client and server.</summary>
public static class FriendRoutes
{
    public const string Prefix = "/friend/";
    public const string RoomsSegment = "rooms";

    /// <summary>POST here to open a room (optional "?device=ID").</summary>
    public static string CreateUrl(string baseAddress, string device) =>
        $"{baseAddress.TrimEnd('/')}{Prefix}{RoomsSegment}?device={Uri.EscapeDataString(device)}";

    /// <summary>POST here to take a room's second seat.</summary>
    public static string JoinUrl(string baseAddress, string code) => $"{baseAddress.TrimEnd('/')}{Prefix}{RoomsSegment}/{Uri.EscapeDataString(code)}";

    /// <summary>The relay of a room, as a ws:// (or wss://) address for the seat holding <paramref name="token"/>.</summary>
    public static Uri RelayUrl(string instance, string code, string token)
    {
        var b = new UriBuilder(instance.TrimEnd('/'));
        b.Scheme = b.Scheme == "https" ? "wss" : "ws";
        b.Path = Prefix + code;
        b.Query = "token=" + Uri.EscapeDataString(token);
        return b.Uri;
    }
}
