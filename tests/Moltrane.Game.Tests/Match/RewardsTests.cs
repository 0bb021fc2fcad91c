/*
 * Checks the developer keys H, T and D and the gold reward, by comparing the stored gold, the
 * scores and the match flags before and after a key press. The keys work only when the launch
 * options switch them on, so the tests share one set of options held in DeveloperKeyTests. Further
 * tests cover the places where a key must have no effect: a focused text field, a pause and the
 * menu.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform.Input;

namespace Moltrane.Game.Tests.Match;

public class RewardsTests
{
    [Fact]
    public void DeveloperKeyH_ShowsARewardedVideo_WatchedToTheEndItPays120InTenSteps()
    {
        using var h = new MatchHarness(DeveloperKeyTests.On);
        var before = h.Host.Store.Get(Keys.currentGold_);
        h.TapKey(Key.H);
        h.Frames(1);
        h.GameSeconds(0.35f);
        // Ten steps for 120 gold make 12 a step, so this accepts one to three steps paid. It
        // proves the gold is counted up gradually, not added at once.
        Assert.InRange(h.Host.Store.Get(Keys.currentGold_) - before, 12, 36);
        h.GameSeconds(2f);
        Assert.Equal(before + 120, h.Host.Store.Get(Keys.currentGold_));
        Assert.Equal((before + 120).ToString(), h.Label("endGoldLabel"));
    }

    [Fact]
    public void RewardClaim_ClosesTheNotEnoughGoldPanels()
    {
        using var h = new MatchHarness();
        // All three flags are raised first, so each assert below sees a real change and not a
        // value that was already false.
        h.M.insufficientGoldOpenFlag = h.M.insufficientGoldFormOpenFlag = h.M.inClickGoldOpenFlag = true;
        h.M.scclaimgold();
        Assert.False(h.M.insufficientGoldOpenFlag);
        Assert.False(h.M.insufficientGoldFormOpenFlag);
        Assert.False(h.M.inClickGoldOpenFlag);
    }

    [Fact]
    public void DeveloperKeyT_GivesRedTheMatch()
    {
        using var h = new MatchHarness(DeveloperKeyTests.On);
        h.StartTwoPlayers();
        h.TapKey(Key.T);
        Assert.True(h.M.macBittimi);
        h.GameSeconds(3.8f);
        Assert.True(h.M.gameEndFlag);
        Assert.True(h.M.redTeamScore > h.M.blueTeamScore);
    }
}

public class DeveloperKeyTests
{
    /// <summary>
    /// One instance serves several test classes, so no test may alter it. The in-memory store is
    /// asked for along with the keys.
    /// </summary>
    internal static readonly GameLaunchOptions On = new() { InMemoryStore = true, Headless = true, DeveloperKeys = true };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TH_AndD_WorkOnlyWithTheSwitch(bool on)
    {
        // Passing null leaves the options to the harness, whose default must have the developer
        // keys off.
        using var h = new MatchHarness(on ? On : null);
        var gold = h.Host.Store.Get(Keys.currentGold_);
        h.TapKey(Key.H);
        h.GameSeconds(2.5f);
        Assert.Equal(on ? gold + 120 : gold, h.Host.Store.Get(Keys.currentGold_));
        h.StartTwoPlayers();
        h.GameSeconds(1f);
        var blue = h.Host.Scene.FindComponent<Moltrane.Game.Players.PlayerController2>("BluePlayer1")!;
        // D is held over two frames while the player's flag is read, then released before the next
        // key. T comes last because it gives the match away, and the D check needs it still
        // running.
        h.Host.Input.SetKey(Key.D, true);
        h.Frames(2);
        Assert.Equal(on, blue.jumpOnCD);
        h.Host.Input.SetKey(Key.D, false);
        h.Frames(2);
        h.TapKey(Key.T);
        Assert.Equal(on, h.M.macBittimi);
    }

    [Fact]
    public void LettersTypedIntoATextField_AreNotShortcuts()
    {
        using var h = new MatchHarness(On);
        h.StartTwoPlayers();
        // Falls back to a new field on a new object when the scene has no such input, so the test
        // does not depend on that panel.
        var field = h.Host.Scene.FindComponent<Moltrane.Platform.Ui.UiTextInput>("nicknameField")
            ?? h.Host.Scene.CreateObject("testField").AddComponent<Moltrane.Platform.Ui.UiTextInput>();
        field.GameObject.SetActive(true);
        field.Focused = true;
        h.TapKey(Key.T);
        Assert.False(h.M.macBittimi);
        Assert.Equal(0, h.M.redTeamScore);
        field.Focused = false;
        // The same key now works, which shows that the focus alone was blocking it.
        h.TapKey(Key.T);
        Assert.True(h.M.macBittimi);
    }
}

public class DeveloperKeyOutsideMatchTests
{
    [Fact]
    public void T_DuringAPause_LeavesThePauseAlone()
    {
        using var h = new MatchHarness(DeveloperKeyTests.On);
        h.StartTwoPlayers();
        h.Back();
        Assert.True(h.M.stoppedFlag);
        h.TapKey(Key.T);
        // Time must still stand at zero: a goal sequence started by T would disturb the pause.
        Assert.Equal(0f, h.Host.Time.TimeScale);
        Assert.False(h.M.goalWidgetEnable);
        Assert.Equal(0, h.M.redTeamScore);
    }

    [Fact]
    public void T_InTheMenu_DoesNothing()
    {
        using var h = new MatchHarness(DeveloperKeyTests.On);
        // Taken before the key press, so that a match wrongly ended from the menu would show up as
        // a raised count.
        var played = h.Host.Store.Get(Keys.playedGameCount);
        h.TapKey(Key.T);
        h.GameSeconds(4f);
        Assert.False(h.M.macBittimi);
        Assert.False(h.M.gameEndFlag);
        Assert.Equal(played, h.Host.Store.Get(Keys.playedGameCount));
    }
}
