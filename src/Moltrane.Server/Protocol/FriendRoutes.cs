namespace Moltrane.Server.Protocol;

/// <summary>
/// Paths of the friend-match rooms: POST /friend/rooms?device=ID opens a room, POST /friend/rooms/CODE takes its
/// second seat, and a WebSocket to /friend/CODE?token=T is that seat's relay.
/// </summary>
public static class FriendRoutes
{
    public const string Prefix = "/friend/";
    public const string RoomsSegment = "rooms";
}
