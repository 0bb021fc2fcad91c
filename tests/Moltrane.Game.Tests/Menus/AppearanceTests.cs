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
        var blueBefore = Sleeve(f, "BluePlayer2").Color;
        f.C.redShirtChangeRightButton();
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
        Assert.Equal(0, f.Store.GetInt("sira_redpivot"));
    }

    [Fact]
    public void FoundOppFormsZero_ChangesNothing_AndN_FillsN()
    {
        using var f = new MenuSceneFixture();
        var before = f.C.oppFoundedForms1.ToArray();
        f.C.foundOppForms(0);
        Assert.Equal(before, f.C.oppFoundedForms1);
        f.C.foundOppForms(10);
        Assert.All(f.C.oppFoundedForms1.Take(10), n => Assert.InRange(n, 0, 39));
        Assert.All(f.C.oppFoundedForms1.Skip(10), n => Assert.Equal(0, n));
    }

    [Fact]
    public void StylePanel_SlidesIn_AndOut_KeepingTheJerseyScreensBackKey()
    {
        using var f = new MenuSceneFixture();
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

    private static MeshShape Sleeve(MenuSceneFixture f, string player) =>
        f.Obj(player).Transform.Children.First(c => c.Name == "sleeve").GameObject.GetComponent<MeshShape>()!;

    private static MeshShape Body(MenuSceneFixture f, string player) =>
        f.Obj(player).Transform.Children.First(c => c.Name == "Base_mesh").GameObject.GetComponent<MeshShape>()!;
}
