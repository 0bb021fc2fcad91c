/*
 * Checks the table of store keys in Keys and the helpers that work on it. One group of tests looks
 * at the names and the range of the jersey lock keys, the other reads and writes an in-memory
 * store through typed keys, FirstRun.Once and Add.
 */
using Moltrane.Game.GameState;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tests.GameState;

public class KeyTableTests
{
    [Fact]
    public void KeyNames_AreUnique_AndEachKeyHasOneType()
    {
        // The lock keys are joined to the main table because a name used in both would make two
        // settings share one value.
        var names = Keys.All.Select(k => k.Name).Concat(Keys.AllJerseyLocks().Select(k => k.Name)).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // The flag is true for a key that holds text, such as netStatus_, and false for a number,
        // such as currentGold_.
        Assert.Contains(("netStatus_", true), Keys.All);
        Assert.Contains(("currentGold_", false), Keys.All);
        Assert.Contains(("myUserNickName", true), Keys.All);
        Assert.Contains(("phone_id", true), Keys.All);
    }

    /// <summary>
    /// The number follows the seat word with no separator or padding; 0 and 39 are the ends of the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(JerseySeat.BluePivot, 0, "formalarLockStatusBluePivot0")]
    [InlineData(JerseySeat.BlueGuard, 7, "formalarLockStatusBlueGuard7")]
    [InlineData(JerseySeat.RedPivot, 10, "formalarLockStatusRedPivot10")]
    [InlineData(JerseySeat.RedGuard, 39, "formalarLockStatusRedGuard39")]
    public void JerseyLockKey_IsBuiltFromSeatWordAndNumber(JerseySeat seat, int n, string expected) =>
        Assert.Equal(expected, Keys.formalarLockStatus(seat, n).Name);

    /// <summary>
    /// These are the nearest numbers outside 0 to 39.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(40)]
    public void JerseyLockKey_OutsideTheCatalogue_IsRefused(int n) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.formalarLockStatus(JerseySeat.BluePivot, n));

    /// <summary>
    /// Four seats times 40 numbers gives 160.
    /// </summary>
    [Fact]
    public void JerseyLocks_Are160Keys() => Assert.Equal(160, Keys.AllJerseyLocks().Count());

    [Fact]
    public void FreshStore_ReadsZeroAndEmpty()
    {
        using var store = PrefStore.InMemory();
        Assert.Equal(0, store.Get(Keys.currentGold_));
        Assert.Equal("", store.Get(Keys.netStatus_));
        Assert.Equal(0, store.Get(Keys.sira_bluepivot));
    }

    [Fact]
    public void FirstRunSetUp_RunsOnce_AndWritesItsMarker()
    {
        using var store = PrefStore.InMemory();
        var runs = 0;
        foreach (var marker in Keys.FirstRunMarkers)
        {
            // The first call runs the action and sets the marker to 1; the second finds the marker
            // and returns false, so runs grows by one per marker.
            Assert.True(FirstRun.Once(store, marker, () => runs++));
            Assert.False(FirstRun.Once(store, marker, () => runs++));
            Assert.Equal(1, store.Get(marker));
        }
        Assert.Equal(Keys.FirstRunMarkers.Count, runs);
    }

    [Fact]
    public void Add_ReadsChangesAndWritesBack()
    {
        using var store = PrefStore.InMemory();
        store.Set(Keys.playedGameCount, 4);
        // Add returns the new value, 4 + 1 = 5, and the next line shows that it was stored as
        // well.
        Assert.Equal(5, store.Add(Keys.playedGameCount, 1));
        Assert.Equal(5, store.Get(Keys.playedGameCount));
    }
}
