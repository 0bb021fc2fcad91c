/*
 * Checks two inputs of a friend match: scripted key lines that become seat buttons per step, and a
 * player kit that arrives as bytes or comes from a PrefStore. The script tests go through Script,
 * which parses the text and wraps the result in a FriendScriptInput that is then asked for the
 * buttons at a given step.
 */
using Moltrane.Game.Online.Friend;
using Moltrane.Game.Tools;
using Moltrane.Platform.Netplay;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tests.Online;

public sealed class FriendInputTests
{
    /// <summary>
    /// The parser and the input get the same callback, so a line rejected at either stage lands in
    /// one list; with errors null the messages are dropped.
    /// </summary>
    private static FriendScriptInput Script(string text, List<string>? errors = null) =>
        new(ScriptParser.Parse(text, (l, m) => errors?.Add($"{l}: {m}")), (l, m) => errors?.Add($"{l}: {m}"));

    [Fact]
    public void AScriptHoldsFromTheStepOfItsTime_AndATapLastsOneStep()
    {
        var s = Script("0.1 key down Space\n0.2 key up Space\n0.5 key tap Enter\n");
        var held = Enumerable.Range(0, 40).Where(step => s.At(step, twoButtons: false) == SeatButtons.Striker).ToArray();
        Assert.Equal([5, 6, 7, 8, 9, 25], held); // 0.1 s is step 5, 0.2 s step 10; the tap at 0.5 s holds step 25 only
    }

    [Theory]
    [InlineData(false, "Space", SeatButtons.Striker)]
    [InlineData(false, "L", SeatButtons.Striker)]
    [InlineData(false, "K", SeatButtons.None)]
    [InlineData(true, "A", SeatButtons.Striker)]
    [InlineData(true, "K", SeatButtons.Striker)]
    [InlineData(true, "S", SeatButtons.Keeper)]
    [InlineData(true, "L", SeatButtons.Keeper)]
    [InlineData(true, "Space", SeatButtons.None)]
    public void EachPlayerUsesTheirOwnButtons(bool twoButtons, string key, SeatButtons expected) =>
        Assert.Equal(expected, Script($"0 key down {key}").At(0, twoButtons));

    [Fact]
    public void BadKeyLinesAreReported()
    {
        var errors = new List<string>();
        Script("0 key down Nope\n0 key hold Space\n0 click x\n", errors);
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void AKitFromThePeerIsClampedOrReplaced()
    {
        // The constructor and ToBytes must let these values through, because the limits are
        // checked on reading: 99 becomes 39, -3 becomes 0 and a 50-character nick is cut to 20.
        var wild = new FriendKit(99, -3, 1000, 2, 3, new string('x', 50), 7, 9).ToBytes();
        var k = FriendKit.FromBytes(wild);
        Assert.Equal((39, 0, FriendKit.MaxStyle, 20, 1, 2), (k.Keeper, k.Striker, k.Hair, k.Nick.Length, k.PowerUps, k.Weather));
        Assert.Equal(FriendKit.Default, FriendKit.FromBytes("not json"u8.ToArray()));

        using var store = PrefStore.InMemory();
        // Nick "me" reads back empty and weather 1 reads back as 0, so neither survives the store
        // round trip.
        new FriendKit(4, 5, 1, 2, 3, "me", 0, 1).WriteTo(store, Side.Red);
        Assert.Equal(new FriendKit(4, 5, 1, 2, 3, "", 0, 0), FriendKit.FromStore(store, Side.Red));
    }
}
