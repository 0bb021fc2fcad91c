/*
 * Exercises menu features in the fully built game scene: the rewarded video in the not-enough-gold
 * panel, the penalty shoot-out and its camera, the main menu's buttons, and the world cup items
 * that give way to dialogs. Each test makes its own MatchHarness, acts through clicks, keys or
 * script methods, lets game time pass, and then reads the scene or the store. The shoot-out tests
 * poll in bounded loops, since the course of a shot depends on the simulated bodies.
 */
using System.Numerics;
using Moltrane.Game.Menus;
using Moltrane.Game.Tests.Match;
using Moltrane.Platform.Input;

namespace Moltrane.Game.Tests.Menus;

/// <summary>The menus in the whole game scene, with every other screen built around them.</summary>
public sealed class RealSceneMenuTests
{
    [Fact]
    public void NotEnoughGoldPanel_VideoButton_PaysExactly120_ThroughTheAdsService()
    {
        using var h = new MatchHarness();
        var before = h.Host.Store.GetInt("currentGold_");
        h.M.insuffGoldOpen();
        h.Seconds(0.4f);
        h.Click("insuffPanelVideoButton");
        h.Seconds(3f);
        // Compared with the amount read before the click, so the starting gold does not matter,
        // and a reward paid twice would show as 240 and fail.
        Assert.Equal(before + 120, h.Host.Store.GetInt("currentGold_"));
        Assert.False(h.M.insufficientGoldOpenFlag);
        Assert.False(h.Active("insuffPanel"));
    }

    [Fact]
    public void ShootOut_InTheRealScene_PlaysEveryShotToAResult()
    {
        using var h = new MatchHarness();
        h.Click("penaltyButton");
        var shootout = h.Host.Scene.FindComponent<PenaltyShootout>("MainMenuButtonsPanel")!;
        Assert.True(shootout.Running);
        Assert.True(h.Active("penaltyMode_oneButtonMode"));
        // the human taps twice a second: whatever the bodies do, every shot ends in a result and the shoot-out ends
        for (var i = 0; i < 900 && shootout.Running; i++)
        {
            h.Host.Input.SetKey(Key.Space, true);
            h.Seconds(0.2f);
            h.Host.Input.SetKey(Key.Space, false);
            h.Seconds(0.3f);
        }
        // The loop also stops after 900 passes of 0.5 s, or 450 s of game time, so this check
        // tells a finished shoot-out from one that ran out of time.
        Assert.False(shootout.Running);
        Assert.NotEqual("", shootout.Winner);
        Assert.True(shootout.Results.Count >= 6);
        // Blue's tally must agree with the list of results, where a shot counts as a goal for blue
        // only with both Blue and Scored set.
        Assert.Equal(shootout.BlueGoals, shootout.Results.Count(r => r.Blue && r.Scored));
        Assert.True(h.Active("penaltyResultPanel"));
    }

    [Fact]
    public void EveryShot_PutsItsShooterAndKeeperOnTheLine_AndTheShootOutCameraLooksAtThatGoal()
    {
        using var h = new MatchHarness();
        h.Click("penaltyButton");
        var shootout = h.Host.Scene.FindComponent<PenaltyShootout>("MainMenuButtonsPanel")!;
        var camera = h.Host.Scene.Find("PenaltyCamera")!;
        foreach (var blue in new[] { true, false })
        {
            h.Seconds(0.05f);
            // Waits up to 20 s, as 400 steps of 0.05 s, for the wanted side's turn. No key is
            // pressed, so the turn has to pass without the player.
            for (var i = 0; i < 400 && shootout.BlueShooting != blue; i++) h.Seconds(0.05f);
            h.Seconds(0.2f);
            // Blue shoots toward positive Z and red toward negative Z. Multiplying by dir folds
            // both into one check: a red shooter at Z = -5 gives 5, which is past the limit of 4.
            var dir = blue ? 1f : -1f;
            var shooter = h.Host.Scene.Find(blue ? "BluePlayer2" : "RedPlayer2")!.Transform.Position;
            var keeper = h.Host.Scene.Find(blue ? "RedPlayer1" : "BluePlayer1")!.Transform.Position;
            Assert.True(MathF.Abs(shooter.X) < 1f && shooter.Z * dir > 4f, $"shooter at {shooter}");
            Assert.True(MathF.Abs(keeper.X) < 1.5f && keeper.Z * dir > 7.5f, $"keeper at {keeper}");
            Assert.True(camera.ActiveSelf);
            Assert.Same(camera.GetComponent<Moltrane.Platform.Rendering.Camera>(), Moltrane.Platform.Rendering.Camera.Active(h.Host.Scene));
            var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
            // Forward has length one, so a Z part above 0.5 means that the camera points less than
            // 60 degrees away from the goal's direction.
            Assert.True(forward.Z * dir > 0.5f, $"camera looks along {forward}");
        }
        shootout.penaltyBackToMenu();
        h.Seconds(0.2f);
        Assert.False(camera.ActiveSelf, $"penalty mode {h.M._penaltymode}, running {shootout.Running}, winner {shootout.Winner}");
    }

    [Fact]
    public void MenuReplacesTheStartScreen_AndItsButtonsCarryKeys()
    {
        using var h = new MatchHarness();
        // Guards against a second panel of the same name, which a lookup for one object by name
        // would not reveal.
        Assert.Single(h.Host.Scene.FindAll("MainMenuButtonsPanel"));
        Assert.True(h.Active("MainMenuButtonsPanel"));
        foreach (var name in new[] { "onePlayerButton", "twoPlayersButton", "cpuVsCpuButton", "penaltyButton", "tournamentButton", "onlineButton", "dailyRewardButton", "settingsButton" })
        {
            var b = h.Host.Scene.Find(name)!.GetComponent<Moltrane.Platform.Ui.UiButton>()!;
            Assert.True(b.CanTouch, name);
            Assert.NotEmpty(b.Keys);
        }
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("daily")]
    public void TheMenusAdditions_StepAsideWhileADialogOfTheMenuIsOpen(string dialog)
    {
        using var h = new MatchHarness();
        h.Seconds(0.5f);
        var items = h.Host.Scene.Find("WorldCupMenuItems")!.GetComponent<Moltrane.Platform.Ui.UiPanel>()!;
        var worldCup = h.Host.Scene.Find("worldCupOpenButton")!.GetComponent<Moltrane.Platform.Ui.UiButton>()!;
        // Taken while the button is visible and used for all the hit tests, so the same point must
        // give the button, then something else, then the button again.
        var spot = worldCup.HitRect.Center;
        Assert.Equal(1f, items.Alpha, 3);
        Assert.Same(worldCup, h.Host.Ui.HitTest(h.Host.Scene, spot));

        if (dialog == "settings") h.M.settingsMenuIn();
        else h.M.dailyRewPanelOpen();
        h.Seconds(0.5f);
        // the world cup button sits on a canvas above the menu's: it must neither cover the dialog nor take its touches
        Assert.Equal(0f, items.Alpha, 3);
        // Checked apart from the alpha, because invisible items that still took touches would
        // block the dialog.
        Assert.NotSame(worldCup, h.Host.Ui.HitTest(h.Host.Scene, spot));

        if (dialog == "settings") h.M.settingsMenuOut();
        else h.Host.Scene.FindComponent<MainMenuScript>("MainMenuButtonsPanel")!.closeDailyFull();
        h.Seconds(0.5f);
        Assert.Equal(1f, items.Alpha, 3);
        Assert.Same(worldCup, h.Host.Ui.HitTest(h.Host.Scene, spot));
    }
}
