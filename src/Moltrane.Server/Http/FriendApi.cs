/*
 * Answers requests under the friend prefix and hands the others to the next middleware. Opening or
 * joining a room asks FriendRooms for a seat, and the reply carries a token; the later WebSocket
 * request must bring that token back, since it alone decides which seat the socket gets. Refused
 * HTTP requests get real error statuses here, unlike the game API, which refuses with HTTP 200.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http;
using Moltrane.Server.Play;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

/// <summary>
/// The friend-match routes: POST /friend/rooms opens a room (Blue's seat), POST /friend/rooms/CODE takes its Red
/// seat, and a WebSocket to /friend/CODE?token=T joins the relay on a seat. Everything else goes on down the pipeline.
/// </summary>
internal sealed class FriendApi(FriendRooms rooms, FriendRoomOptions options)
{
    /// <summary>
    /// Also sent as a WebSocket close reason, which the protocol limits to 123 bytes of UTF-8, so
    /// keep it short.
    /// </summary>
    public const string NoRoomText = "No room with that code";
    public const string FullText = "Room is full";
    private const string BusyText = "The server is busy, try again soon";

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value ?? "";
        // Ordinal comparison is case-sensitive: a path that differs from the prefix only in case
        // goes to the next middleware.
        if (!path.StartsWith(FriendRoutes.Prefix, StringComparison.Ordinal))
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        // The next middleware runs outside this try, so its database errors are not turned into a
        // 503 here. Once a response has started its status cannot change, and the filter lets the
        // exception pass.
        try
        {
            await RouteAsync(context, path[FriendRoutes.Prefix.Length..]).ConfigureAwait(false);
        }
        catch (System.Data.Common.DbException) when (!context.Response.HasStarted)
        {
            // the room registry is in the store: a store that does not answer is a busy server, not a fault page
            context.Response.Clear();
            await Refuse(context, "server_busy", BusyText, StatusCodes.Status503ServiceUnavailable).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Order matters: both POST forms are tested before the WebSocket case, which takes the whole
    /// rest as a room code. For "rooms/AB12" the join gets "AB12", as the slice also drops the
    /// slash.
    /// </summary>
    private async Task RouteAsync(HttpContext context, string rest)
    {
        var post = HttpMethods.IsPost(context.Request.Method);
        if (rest == FriendRoutes.RoomsSegment && post) await CreateAsync(context).ConfigureAwait(false);
        else if (rest.StartsWith(FriendRoutes.RoomsSegment + "/", StringComparison.Ordinal) && post)
            await JoinAsync(context, rest[(FriendRoutes.RoomsSegment.Length + 1)..]).ConfigureAwait(false);
        else if (context.WebSockets.IsWebSocketRequest) await RelayAsync(context, rest).ConfigureAwait(false);
        else await JsonReply.FailAsync(context, "not_found", StatusCodes.Status404NotFound).ConfigureAwait(false);
    }

    private async Task CreateAsync(HttpContext context)
    {
        // one room per creator: the device id when the game sends one, else the address it calls from
        var device = context.Request.Query["device"].ToString();
        // The prefixes keep a device id from colliding with an address. An id of 64 characters is
        // used; an empty one or one of 65 falls back to the address, so such callers behind one
        // address count as the same creator.
        var creator = device.Length is > 0 and <= 64 ? "device:" + device : "addr:" + (context.Connection.RemoteIpAddress ?? IPAddress.None);
        var (refusal, code, token) = await rooms.CreateAsync(creator, Instance(context), context.Connection.RemoteIpAddress ?? IPAddress.None,
            context.RequestAborted).ConfigureAwait(false);
        if (refusal != RoomRefusal.None)
        {
            await RefuseAsync(context, refusal).ConfigureAwait(false);
            return;
        }
        await SeatAsync(context, code, token, "blue", Instance(context)).ConfigureAwait(false);
    }

    /// <summary>
    /// An empty instance from the registry makes the reply name this server instead.
    /// </summary>
    private async Task JoinAsync(HttpContext context, string typed)
    {
        var (refusal, code, token, instance) = await rooms.JoinAsync(Uri.UnescapeDataString(typed), context.Connection.RemoteIpAddress ?? IPAddress.None,
            context.RequestAborted).ConfigureAwait(false);
        if (refusal != RoomRefusal.None)
        {
            await RefuseAsync(context, refusal).ConfigureAwait(false);
            return;
        }
        // the relay runs where the room was opened; the joiner dials that instance
        await SeatAsync(context, code, token, "red", instance.Length > 0 ? instance : Instance(context)).ConfigureAwait(false);
    }

    /// <summary>
    /// The side only informs the client; RelayAsync finds the seat from the code and token.
    /// </summary>
    private static Task SeatAsync(HttpContext context, string code, string token, string side, string instance) =>
        JsonReply.WriteAsync(context, Reply.Ok(w =>
        {
            w.WriteString("room", code);
            w.WriteString("token", token);
            w.WriteString("side", side);
            w.WriteString("instance", instance);
        }));

    /// <summary>
    /// Call only with a real refusal: None would fall into the default and be answered as a missing
    /// room. Retry-After, in seconds, is set before Refuse because headers are fixed once the body
    /// is being written.
    /// </summary>
    private static Task RefuseAsync(HttpContext context, RoomRefusal refusal)
    {
        switch (refusal)
        {
            case RoomRefusal.Full: return Refuse(context, "room_full", FullText, StatusCodes.Status409Conflict);
            case RoomRefusal.TooManyTries:
                context.Response.Headers.RetryAfter = "60";
                return Refuse(context, ReplyCodes.RateLimited, "Too many tries, wait a minute", StatusCodes.Status429TooManyRequests);
            case RoomRefusal.TooManyRooms:
                context.Response.Headers.RetryAfter = "30";
                return Refuse(context, "server_busy", BusyText, StatusCodes.Status503ServiceUnavailable);
            default: return Refuse(context, "no_room", NoRoomText, StatusCodes.Status404NotFound);
        }
    }

    private static Task Refuse(HttpContext context, string code, string message, int status) =>
        JsonReply.WriteAsync(context, new Reply(code, w => w.WriteString("message", message)), status);

    private async Task RelayAsync(HttpContext context, string code)
    {
        var token = context.Request.Query["token"].ToString();
        // Looked up before the upgrade is accepted, so a store failure can still be answered with
        // a 503. A negative seat means none was found.
        var seat = await rooms.FindSeatAsync(code, token, context.RequestAborted).ConfigureAwait(false);
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        if (seat < 0)
        {
            // a clear refusal the client can show, instead of a failed upgrade it would keep retrying
            try { await socket.CloseAsync(WebSocketCloseStatus.PolicyViolation, NoRoomText, context.RequestAborted).ConfigureAwait(false); }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException) { }
            return;
        }
        // Must be awaited: when this method returns, the socket is disposed and the request ends.
        // The "!" relies on a found seat implying a code that Normalize accepts.
        await rooms.RelayAsync(RoomCode.Normalize(code)!, seat, socket, context.RequestAborted).ConfigureAwait(false);
    }

    private string Instance(HttpContext context) =>
        options.PublicAddress.Length > 0 ? options.PublicAddress : $"{context.Request.Scheme}://{context.Request.Host}";
}
