namespace Moltrane.Platform.Netplay;

/// <summary>The two sides of a friend match: the room's creator plays Blue, the joiner Red.</summary>
public enum Side : byte { Blue = 0, Red = 1 }

/// <summary>The buttons of one side in one step. One-button play uses <see cref="Striker"/> alone for the pair.</summary>
[Flags]
public enum SeatButtons : byte
{
    None = 0,
    Striker = 1,
    Keeper = 2,
}
