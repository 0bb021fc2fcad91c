namespace Moltrane.Server.Play;

/// <summary>Settings of the friend-match rooms and their relay.</summary>
public sealed class FriendRoomOptions
{
    /// <summary>A room nobody has sent anything through for this long is closed.</summary>
    public TimeSpan IdleExpiry { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Join attempts one client address may make per minute (right or wrong codes alike).</summary>
    public int JoinsPerMinute { get; set; } = 12;

    /// <summary>Rooms one client address may open per minute.</summary>
    public int CreatesPerMinute { get; set; } = 12;

    /// <summary>Rooms this instance holds at most; more are refused until some close.</summary>
    public int MaxRooms { get; set; } = 10_000;

    /// <summary>Largest relay frame; a longer one closes the connection that sent it.</summary>
    public int MaxFrameBytes { get; set; } = 4096;

    /// <summary>Test knob: every relayed frame is held this long (one way).</summary>
    public int RelayDelayMs { get; set; }

    /// <summary>Test knob: each frame's hold varies by up to this much either way (order is kept).</summary>
    public int RelayJitterMs { get; set; }

    /// <summary>Address the other instances and the clients reach this one at; empty: the address a request came to.</summary>
    public string PublicAddress { get; set; } = "";

    internal void Validate()
    {
        if (RelayDelayMs is < 0 or > 10_000 || RelayJitterMs is < 0 or > 10_000)
            throw new ArgumentException("The relay delay and jitter must be between 0 and 10000 ms.");
        if (JoinsPerMinute < 1 || CreatesPerMinute < 1 || MaxRooms < 1 || MaxFrameBytes < 64 || IdleExpiry <= TimeSpan.Zero)
            throw new ArgumentException("The friend room limits must be positive.");
    }
}
