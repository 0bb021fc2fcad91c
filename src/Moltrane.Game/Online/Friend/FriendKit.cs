using System.Text.Json;
using Moltrane.Game.GameState;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Online.Friend;

/// <summary>
/// What a player brings to a friend match in the join handshake: the jerseys and looks of the side they play, and
/// (from the room's creator) the match options. Read from the player's store, written into the match's own store.
/// Values from the other peer are clamped to the ranges the game knows, so a bad kit cannot break the match.
/// </summary>
public sealed record FriendKit(int Keeper, int Striker, int Hair, int Shirt, int Shoes, string Nick, int PowerUps, int Weather)
{
    public const int MaxStyle = 64;

    public static FriendKit FromStore(PrefStore store, Platform.Netplay.Side side)
    {
        var blue = side == Platform.Netplay.Side.Blue;
        return new FriendKit(
            store.Get(Keys.Jersey(blue ? JerseySeat.BlueGuard : JerseySeat.RedGuard)),
            store.Get(Keys.Jersey(blue ? JerseySeat.BluePivot : JerseySeat.RedPivot)),
            store.Get(blue ? Keys.blue1hair : Keys.red1hair),
            store.Get(blue ? Keys.blue1shirt : Keys.red1shirt),
            store.Get(blue ? Keys.blue1shoes : Keys.red1shoes),
            store.Get(Keys.myUserNickName),
            store.Get(Keys.powerUpStatus_),
            store.Get(Keys.weatherStatus_)).Clamped();
    }

    public FriendKit Clamped() => this with
    {
        Keeper = Math.Clamp(Keeper, 0, Keys.JerseyCount - 1),
        Striker = Math.Clamp(Striker, 0, Keys.JerseyCount - 1),
        Hair = Math.Clamp(Hair, 0, MaxStyle),
        Shirt = Math.Clamp(Shirt, 0, MaxStyle),
        Shoes = Math.Clamp(Shoes, 0, MaxStyle),
        Nick = Nick.Length > 20 ? Nick[..20] : Nick,
        PowerUps = PowerUps == 0 ? 0 : 1,
        Weather = Math.Clamp(Weather, 0, 2),
    };

    /// <summary>Puts this kit on <paramref name="side"/>'s seats of a match store.</summary>
    public void WriteTo(PrefStore store, Platform.Netplay.Side side)
    {
        var blue = side == Platform.Netplay.Side.Blue;
        store.Set(Keys.Jersey(blue ? JerseySeat.BlueGuard : JerseySeat.RedGuard), Keeper);
        store.Set(Keys.Jersey(blue ? JerseySeat.BluePivot : JerseySeat.RedPivot), Striker);
        store.Set(blue ? Keys.blue1hair : Keys.red1hair, Hair);
        store.Set(blue ? Keys.blue1shirt : Keys.red1shirt, Shirt);
        store.Set(blue ? Keys.blue1shoes : Keys.red1shoes, Shoes);
    }

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this);

    /// <summary>The kit a peer sent, or the default kit when it cannot be read.</summary>
    public static FriendKit FromBytes(byte[] bytes)
    {
        try { return (JsonSerializer.Deserialize<FriendKit>(bytes) ?? Default).Clamped(); }
        catch (JsonException) { return Default; }
    }

    public static readonly FriendKit Default = new(0, 0, 0, 0, 0, "", 1, 0);
}
