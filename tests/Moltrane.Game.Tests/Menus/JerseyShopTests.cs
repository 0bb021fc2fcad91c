/*
 * Checks the jersey shop on the customization screen: browsing, buying, cancelling and committing,
 * and what is written to the store. A seat has two stored numbers, a working one under a key
 * ending in 2 that follows the arrows, and a committed one without the 2. Buying and the ready
 * button copy the working jersey to the committed key, while cancelling or leaving the tab on a
 * locked jersey does not. Ownership is kept per seat and jersey number, where 1 means locked and 0
 * means owned. The tests open the screen through two shared helpers and then call the
 * customization's methods or click its buttons.
 */
using Moltrane.Game.Menus;

namespace Moltrane.Game.Tests.Menus;

public sealed class JerseyShopTests
{
    /// <summary>
    /// The seat part of the lock keys, as in formalarLockStatusRedGuard5; the spelling must match
    /// the stored keys exactly, since GetInt on a wrong key would read some other entry than the
    /// shop's.
    /// </summary>
    private static readonly string[] SeatWords = ["BluePivot", "BlueGuard", "RedPivot", "RedGuard"];

    [Fact]
    public void FreshInstall_OwnsJerseyZeroOnly_AndStartsWith150Gold()
    {
        using var f = new MenuSceneFixture();
        Assert.Equal(150, f.Store.GetInt("currentGold_"));
        Assert.Equal(1, f.Store.GetInt("FirstLogin"));
        foreach (var seat in SeatWords)
        {
            Assert.Equal(0, f.Store.GetInt("formalarLockStatus" + seat + "0"));
            for (var n = 1; n < 40; n++) Assert.Equal(1, f.Store.GetInt("formalarLockStatus" + seat + n));
        }
        var name = f.Store.GetString("UserProfileName");
        Assert.StartsWith("Player_", name);
        // The suffix must parse as a whole number, and the range keeps it at six digits.
        Assert.InRange(int.Parse(name["Player_".Length..]), 100000, 999998);
        Assert.Equal("150", f.Text(Customization.GoldLabelName));
    }

    [Fact]
    public void SecondLaunch_KeepsGoldAndLocks()
    {
        // Two fixtures on one store stand for two launches of the game.
        var store = Moltrane.Platform.Storage.PrefStore.InMemory();
        var f1 = new MenuSceneFixture(store);
        // 400 differs from the 150 of a fresh install, so a first-login setup that ran again would
        // show up here.
        store.SetInt("currentGold_", 400);
        store.SetInt("formalarLockStatusRedGuard5", 0);
        var profile = store.GetString("UserProfileName");
        var f2 = new MenuSceneFixture(store);
        Assert.Equal(400, store.GetInt("currentGold_"));
        Assert.Equal(profile, store.GetString("UserProfileName"));
        Assert.False(f2.C.formalarLockStatusRedGuard[5]);
        Assert.True(f2.C.formalarLockStatusRedGuard[6]);
        _ = f1;
    }

    [Fact]
    public void BuyingJerseySevenForRedStriker_UnlocksItForEverySeat_AndCharges()
    {
        using var f = new MenuSceneFixture();
        f.Store.SetInt("currentGold_", 1000);
        OpenTwoPlayerJerseys(f);
        f.C.redguard();
        // Seven steps from jersey 0 reach jersey 7, which is locked, so the buy button takes the
        // place of the start button.
        for (var i = 0; i < 7; i++) f.C.redguardRight();
        Assert.Equal(7, f.Store.GetInt("sira_redguard2"));
        Assert.True(f.Obj("BUYCURRENTFORMredguard").ActiveSelf);
        Assert.False(f.Obj("_2playersStartButton").ActiveSelf);
        Assert.Equal(f.C.formaFiyatListesiGold[7], f.Text("priceBUYCURRENTFORMredguard"));
        f.Click("BUYCURRENTFORMredguard");
        var price = JerseyNames.Price(7);
        Assert.Equal(1000 - price, f.Store.GetInt("currentGold_"));
        // A purchase made in one seat is written for the four seats, and the lock arrays in memory
        // must agree with the store without a reload.
        foreach (var seat in SeatWords) Assert.Equal(0, f.Store.GetInt("formalarLockStatus" + seat + "7"));
        Assert.All(f.C.Seats, s => Assert.False(s.Locks[7]));
        // Buying also commits: the key without the 2 now holds the jersey that was so far only
        // being looked at.
        Assert.Equal(7, f.Store.GetInt("sira_redguard"));
        Assert.False(f.Obj("BUYCURRENTFORMredguard").ActiveSelf);
        Assert.True(f.Obj("_2playersStartButton").ActiveSelf);
        Assert.Equal((1000 - price).ToString(), f.Text(Customization.GoldLabelName));
    }

    [Fact]
    public void BuyingWithExactlyThePrice_LeavesZero()
    {
        using var f = new MenuSceneFixture();
        // Gold equal to the price is the edge case: the purchase must go through and leave exactly
        // 0.
        f.Store.SetInt("currentGold_", JerseyNames.Price(1));
        OpenOnePlayerJerseys(f);
        f.C.bluepivotRight();
        f.C.BuyFormbluepivot();
        Assert.Equal(0, f.Store.GetInt("currentGold_"));
        Assert.Equal(0, f.Store.GetInt("formalarLockStatusBluePivot1"));
    }

    [Fact]
    public void BuyingWithoutEnoughGold_OpensThePanel_AndChangesNothing()
    {
        using var f = new MenuSceneFixture();
        // One coin short of the price, the nearest amount that must be refused; gold and lock are
        // then checked to be unchanged.
        f.Store.SetInt("currentGold_", JerseyNames.Price(3) - 1);
        OpenOnePlayerJerseys(f);
        for (var i = 0; i < 3; i++) f.C.blueguardRight();
        f.C.BuyFormblueguard();
        f.Seconds(0.4f);
        Assert.Equal(JerseyNames.Price(3) - 1, f.Store.GetInt("currentGold_"));
        Assert.Equal(1, f.Store.GetInt("formalarLockStatusBlueGuard3"));
        Assert.True(f.M.insufficientGoldFormOpenFlag);
        Assert.True(f.Obj("insuffGoldinFormPanel").ActiveSelf);
        f.M.insuffGold_formClose();
        f.Seconds(0.4f);
        Assert.False(f.Obj("insuffGoldinFormPanel").ActiveSelf);
    }

    /// <summary>
    /// The catalogue runs from 0 to 39 and wraps at both ends: right from 39 gives 0, left from 0
    /// gives 39.
    /// </summary>
    [Theory]
    [InlineData(39, true, 0)]
    [InlineData(0, false, 39)]
    [InlineData(12, true, 13)]
    [InlineData(12, false, 11)]
    public void Browsing_WrapsAroundTheCatalogue(int from, bool right, int expected)
    {
        using var f = new MenuSceneFixture();
        OpenTwoPlayerJerseys(f);
        // Writing the working key is enough to set the starting point, because the arrows step
        // from the stored number.
        f.Store.SetInt("sira_redpivot2", from);
        if (right) f.C.redpivotRight();
        else f.C.redpivotLeft();
        Assert.Equal(expected, f.Store.GetInt("sira_redpivot2"));
        // The counter counts from one, so stored jersey 13 reads "14 / 40".
        Assert.Equal($"{expected + 1} / 40", f.Text("redpivot_Counterform"));
    }

    [Fact]
    public void SwitchingTabs_PutsALockedWorkingJerseyBack()
    {
        using var f = new MenuSceneFixture();
        OpenOnePlayerJerseys(f);
        f.C.bluepivotRight();
        f.C.bluepivotRight();
        Assert.Equal(2, f.Store.GetInt("sira_bluepivot2"));
        // Jersey 2 is still locked, so leaving the tab resets the working number to the committed
        // 0. The guard seat is the one the screen labels STRIKER.
        f.C.blueguard();
        Assert.Equal(0, f.Store.GetInt("sira_bluepivot2"));
        Assert.Equal(0, f.Store.GetInt("sira_bluepivot"));
        Assert.Equal("STRIKER", f.Text("customizemainlabel"));
    }

    [Fact]
    public void Cancel_KeepsTheCommittedJerseys_ReadyCommitsAll()
    {
        var store = Moltrane.Platform.Storage.PrefStore.InMemory();
        // With FirstLogin already at 1 the launch counts as a later one, so the locks written
        // below are not replaced by the fresh-install set.
        store.SetInt("FirstLogin", 1);
        foreach (var seat in SeatWords)
            for (var n = 0; n < 40; n++) store.SetInt("formalarLockStatus" + seat + n, n is 0 or 4 ? 0 : 1);
        using var g = new MenuSceneFixture(store);
        OpenTwoPlayerJerseys(g);
        for (var i = 0; i < 4; i++) g.C.redpivotRight();
        g.C.closeCustomize();
        g.Seconds(0.3f);
        Assert.Equal(0, g.Store.GetInt("sira_redpivot"));
        Assert.False(g.Obj("blueCustPanel").ActiveSelf);

        OpenTwoPlayerJerseys(g);
        // Four steps end on 4 again because reopening starts from the committed 0; had the
        // cancelled 4 been kept, they would end on 8.
        for (var i = 0; i < 4; i++) g.C.redpivotRight();
        g.C.successcloseCustomize();
        g.Seconds(0.3f);
        Assert.Equal(4, g.Store.GetInt("sira_redpivot"));
        // The commit must also reach the figure on the pitch, whose jersey is the texture of its
        // Base_mesh child.
        Assert.Equal("jersey4", g.Obj("RedPlayer1").Transform.Children.First(c => c.Name == "Base_mesh")
            .GameObject.GetComponent<Moltrane.Platform.Rendering.MeshShape>()!.Texture);
    }

    [Fact]
    public void RedJerseyZero_IsRedsOwnKit()
    {
        using var f = new MenuSceneFixture();
        Assert.Equal(JerseyNames.RedDefaultTexture, f.C.Red_formalar[0]);
        // Red differs from blue at index 0; index 9 is the sample for the entries both lists
        // share.
        Assert.Equal(f.C.Blue_formalar[9], f.C.Red_formalar[9]);
        Assert.Equal(40, f.C.customizeRange);
    }

    /// <summary>
    /// Opens the jersey screen by its menu button; Click runs a frame itself, so the panel can be
    /// checked at once.
    /// </summary>
    internal static void OpenOnePlayerJerseys(MenuSceneFixture f)
    {
        f.Click("onePlayerButton");
        Assert.True(f.Obj("blueCustPanel").ActiveSelf);
    }

    /// <summary>
    /// Calls the menu method directly instead of clicking, so it has to run a frame of its own
    /// before the panel is checked.
    /// </summary>
    internal static void OpenTwoPlayerJerseys(MenuSceneFixture f)
    {
        f.Menu.twoPlayersMenuButton();
        f.Host.RunFrame(1 / 60f);
        Assert.True(f.Obj("blueCustPanel").ActiveSelf);
    }
}

/// <summary>
/// Follows the padlock icon through browsing and buying. The purchase is paid from the 150 gold of
/// a fresh install, so jersey 1 must not cost more than that.
/// </summary>
public sealed class JerseyLockLookTests
{
    [Fact]
    public void LockedJersey_ShowsThePadlock_UntilBought()
    {
        using var f = new MenuSceneFixture();
        JerseyShopTests.OpenOnePlayerJerseys(f);
        Assert.False(f.Obj("bluepivotLockIcon").ActiveSelf);
        f.C.bluepivotRight();
        Assert.True(f.Obj("bluepivotLockIcon").ActiveSelf);
        f.C.BuyFormbluepivot();
        // owned at once, without paging away and back
        Assert.False(f.Obj("bluepivotLockIcon").ActiveSelf);
        f.C.bluepivotLeft();
        f.C.bluepivotRight();
        Assert.False(f.Obj("bluepivotLockIcon").ActiveSelf);
    }
}
