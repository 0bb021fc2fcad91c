/*
 * Checks hair, shirt and jersey choices by setting stored indexes, calling the menu's methods and
 * reading back sprites, textures and colours from the figures. Random opponent kits are tested
 * with fixed seeds and judged with KitColours.Clash, which itself has a test against known pairs.
 * Two small helpers at the end fetch a player's sleeve and body meshes.
 */
using Moltrane.Game.Menus;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Menus;

public sealed class AppearanceTests
{
    [Theory]
    [InlineData(true, -1, 0)]
    [InlineData(false, 0, -1)]
    [InlineData(true, 2, 3)]
    public void HairBrowsing_WrapsAtBothEnds(bool right, int from, int expected)
    {
        using var f = new MenuSceneFixture();
        // -1 stands for the last style
        var last = f.C.hairs.Length - 1;
        // In the first row, right from the last style must give 0; in the second, left from 0 must
        // give the last. Taking the index from the array's length keeps both rows valid when
        // styles are added.
        if (from < 0) from = last;
        if (expected < 0) expected = last;
        f.Store.SetInt("red1hair", from);
        if (right) f.C.redHairChangeRightButton();
        else f.C.redHairChangeLeftButton();
        Assert.Equal(expected, f.Store.GetInt("red1hair"));
        Assert.Equal(f.C.hairs[expected], f.Obj("DummyRedHair").GetComponent<UiSprite>()!.SpriteName);
    }

    [Fact]
    public void ChangingTheRedShirt_ChangesBothRedPlayers_AndTheStyleFigure_NotBlue()
    {
        using var f = new MenuSceneFixture();
        // Kept from before the change, since Blue is checked for staying as it was and not for a
        // particular colour.
        var blueBefore = Sleeve(f, "BluePlayer2").Color;
        f.C.redShirtChangeRightButton();
        // One step right gives 1 only because a new fixture starts the red shirt at 0.
        Assert.Equal(1, f.Store.GetInt("red1shirt"));
        Assert.Equal(JerseyNames.ShirtColor(1), Sleeve(f, "RedPlayer1").Color);
        Assert.Equal(JerseyNames.ShirtColor(1), Sleeve(f, "RedPlayer2").Color);
        Assert.Equal(f.C.shirts[1], f.Obj("REDCustomizeDummy").GetComponent<UiSprite>()!.SpriteName);
        Assert.Equal(blueBefore, Sleeve(f, "BluePlayer2").Color);
    }

    [Fact]
    public void OnePlayerMatch_OutsideTheTournament_DressesBothRedPlayersInOneRandomJersey()
    {
        using var f = new MenuSceneFixture(seed: 21);
        MainMenuTests.StartOnePlayer(f);
        f.Seconds(0.5f);
        var keeper = Body(f, "RedPlayer1").Texture;
        Assert.Equal(keeper, Body(f, "RedPlayer2").Texture);
        Assert.Contains(keeper, f.C.Red_formalar);
        // The random jersey is worn for the match but must not be saved over the player's own
        // choice for Red, which is still 0.
        Assert.Equal(0, f.Store.GetInt("sira_redpivot"));
    }

    [Theory]
    [InlineData("jersey0", "jersey27", true)]   // Blue's light blue against sky blue
    [InlineData("jersey1", "jerseyRed0", true)] // red stripes against Red's own red
    [InlineData("jersey0", "jerseyRed0", false)]
    [InlineData("jersey4", "jersey5", false)]   // white against black
    [InlineData("jersey0", "background", false)] // a texture the catalogue does not hold never clashes
    public void KitClash_FollowsPerceivedColour(string a, string b, bool clash) =>
        Assert.Equal(clash, KitColours.Clash(a, b));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(27)]
    public void OnePlayerOpponentKit_IsDrawnAgain_UntilItIsUnlikeTheBlueKit(int blueJersey)
    {
        // The kit is drawn at random, so one seed could pass by luck. Forty seeds, each with its
        // own scene, make a missing redraw likely to show.
        for (var seed = 1UL; seed <= 40; seed++)
        {
            using var f = new MenuSceneFixture(seed: seed);
            // The two Blue figures take their kits from separate keys. Both are set to the same
            // jersey here, though the red kit is still checked against each figure.
            f.Store.SetInt("sira_bluepivot", blueJersey);
            f.Store.SetInt("sira_blueguard", blueJersey);
            MainMenuTests.StartOnePlayer(f);
            f.Seconds(0.3f);
            var red = Body(f, "RedPlayer1").Texture;
            Assert.False(KitColours.Clash(red, Body(f, "BluePlayer1").Texture), $"seed {seed}: {red}");
            Assert.False(KitColours.Clash(red, Body(f, "BluePlayer2").Texture), $"seed {seed}: {red}");
        }
    }

    [Fact]
    public void OnlineOpponentKits_AreUnlikeThePlayersOwn()
    {
        using var f = new MenuSceneFixture(seed: 5);
        f.Store.SetInt("sira_bluepivot", 0);
        f.Store.SetInt("sira_blueguard", 1);
        f.C.foundOppForms(24);
        // Only the first 24 entries of each list were asked for. They are indexes into the jersey
        // names, and each one must differ from both kits, as the player wears 0 and 1.
        foreach (var n in f.C.oppFoundedForms1.Take(24).Concat(f.C.oppFoundedForms2.Take(24)))
        {
            Assert.False(KitColours.Clash(f.C.Blue_formalar[n], "jersey0"));
            Assert.False(KitColours.Clash(f.C.Blue_formalar[n], "jersey1"));
        }
    }

    [Fact]
    public void FoundOppFormsZero_ChangesNothing_AndN_FillsN()
    {
        using var f = new MenuSceneFixture();
        // Copied with ToArray, because otherwise the list would be compared with itself and the
        // check would pass whatever changed.
        var before = f.C.oppFoundedForms1.ToArray();
        f.C.foundOppForms(0);
        Assert.Equal(before, f.C.oppFoundedForms1);
        f.C.foundOppForms(10);
        // InRange includes both ends, so 0 and 39 are valid. The entries after the tenth must keep
        // the 0 they had.
        Assert.All(f.C.oppFoundedForms1.Take(10), n => Assert.InRange(n, 0, 39));
        Assert.All(f.C.oppFoundedForms1.Skip(10), n => Assert.Equal(0, n));
    }

    [Fact]
    public void StylePanel_SlidesIn_AndOut_KeepingTheJerseyScreensBackKey()
    {
        using var f = new MenuSceneFixture();
        // The style panel opens over the jersey screen, so that screen has to be open first.
        // Closing the panel must leave redCostimizeEnable set, or Back would no longer serve the
        // screen beneath.
        JerseyShopTests.OpenTwoPlayerJerseys(f);
        f.C.RedCustomPanelIn();
        f.Seconds(0.4f);
        Assert.True(f.Obj("RedCustomizePanelObj").ActiveSelf);
        Assert.Equal(10f, f.Obj("RedCustomizePanel").Transform.LocalPosition.Y, 1);
        f.C.RedCustomPanelOut();
        f.Seconds(0.4f);
        Assert.False(f.Obj("RedCustomizePanelObj").ActiveSelf);
        Assert.True(f.M.redCostimizeEnable);
    }

    /// <summary>
    /// Searches direct children only, and First throws if none has the name, so a renamed mesh
    /// stops the test at once.
    /// </summary>
    private static MeshShape Sleeve(MenuSceneFixture f, string player) =>
        f.Obj(player).Transform.Children.First(c => c.Name == "sleeve").GameObject.GetComponent<MeshShape>()!;

    private static MeshShape Body(MenuSceneFixture f, string player) =>
        f.Obj(player).Transform.Children.First(c => c.Name == "Base_mesh").GameObject.GetComponent<MeshShape>()!;
}
