using System.Net;
using System.Text.Json.Nodes;

namespace Moltrane.Game.Online.Friend;

/// <summary>A seat in a friend room: the room code, the seat's secret and the relay that serves the room.</summary>
public sealed record FriendSeat(string Code, string Token, Uri Relay);

/// <summary>
/// Opens and joins friend rooms on the game server. The answers' texts ("No room with that code", "Room is full")
/// are the server's; a failure of the network itself is said in the same plain words the game uses elsewhere.
/// </summary>
public sealed class FriendRoomClient(HttpClient http, string apiBase)
{
    public const string NoRoomText = "No room with that code";
    public const string FullText = "Room is full";

    /// <summary>Opens a room for this device (closing its earlier one); returns the Blue seat.</summary>
    public Task<(FriendSeat? Seat, string? Error)> CreateAsync(string device, CancellationToken ct) =>
        PostAsync($"{apiBase.TrimEnd('/')}/friend/rooms?device={Uri.EscapeDataString(device)}", ct);

    /// <summary>Takes the Red seat of the room with <paramref name="code"/>.</summary>
    public Task<(FriendSeat? Seat, string? Error)> JoinAsync(string code, CancellationToken ct) =>
        PostAsync($"{apiBase.TrimEnd('/')}/friend/rooms/{Uri.EscapeDataString(code.Trim().ToUpperInvariant())}", ct);

    private async Task<(FriendSeat?, string?)> PostAsync(string url, CancellationToken ct)
    {
        try
        {
            using var response = await http.PostAsync(url, null, ct).ConfigureAwait(false);
            var body = JsonNode.Parse(await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false)) as JsonObject;
            if (response.StatusCode == HttpStatusCode.NotFound) return (null, NoRoomText);
            if (response.StatusCode == HttpStatusCode.Conflict) return (null, FullText);
            if (!response.IsSuccessStatusCode || body is null)
                return (null, body?["message"]?.GetValue<string>() ?? $"The server said {(int)response.StatusCode}");
            var code = body["room"]?.GetValue<string>() ?? "";
            var token = body["token"]?.GetValue<string>() ?? "";
            var instance = body["instance"]?.GetValue<string>() ?? apiBase;
            return (new FriendSeat(code, token, RelayUrl(instance, code, token)), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException or UriFormatException)
        {
            return (null, $"Cannot reach the game server ({e.Message})");
        }
    }

    /// <summary>The relay of a room on the instance that holds it, as a ws:// (or wss://) address with the seat's token.</summary>
    public static Uri RelayUrl(string instance, string code, string token)
    {
        var b = new UriBuilder(instance.TrimEnd('/'));
        b.Scheme = b.Scheme == "https" ? "wss" : "ws";
        b.Path = "/friend/" + Uri.EscapeDataString(code);
        b.Query = "token=" + Uri.EscapeDataString(token);
        return b.Uri;
    }
}
