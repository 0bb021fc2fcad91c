/*
 * Checks the match options, the camera choice, key and pad bindings and the pause on lost focus.
 * Options are changed through the customization's buttons, written to the store and shown in
 * labels, and the controller takes them over for the match. Bindings go from the controls screen
 * to the store and onto the buttons of the match, which are found by name. Where a choice must
 * survive a restart, a second fixture is built on the same store. The focus tests put their own
 * focus service into the scene before it is built.
 */
using Moltrane.Game.Controls;
using Moltrane.Game.Menus;
using Moltrane.Platform.Input;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Menus;

public sealed class MatchOptionsAndSettingsTests
{
    [Fact]
    public void FreshInstall_PowerUpsOn_WeatherNormal()
    {
        using var f = new MenuSceneFixture();
        Assert.Equal("ON", f.Text("powerUpText"));
        Assert.Equal("NORMAL", f.Text("weatherText"));
    }

    /// <summary>
    /// The ring is normal, rain, snow: one step right gives rain, three come back to normal, one
    /// left gives snow and two left give rain.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "RAIN")]
    [InlineData(true, 3, "NORMAL")]
    [InlineData(false, 1, "SNOW")]
    [InlineData(false, 2, "RAIN")]
    public void WeatherButtons_StepThroughTheThreeWeathers(bool right, int presses, string expected)
    {
        using var f = new MenuSceneFixture();
        for (var i = 0; i < presses; i++)
            if (right) f.C.WeatherButtonRight();
            else f.C.WeatherButtonLeft();
        Assert.Equal(expected, f.Text("weatherText"));
        // The weather is shown in more than the one label found by name, so the whole list must
        // have changed too.
        Assert.All(f.C.weatherTexts, l => Assert.Equal(expected, l!.Text));
    }

    [Fact]
    public void BothPowerUpButtons_FlipTheSwitch()
    {
        using var f = new MenuSceneFixture();
        f.C.powerUpButtonLeft();
        // The stored value is inverted: 1 is off and 0 is on, which is why a store without the key
        // starts with power-ups on.
        Assert.Equal(1, f.Store.GetInt("powerUpStatus_"));
        Assert.False(f.M.powerUps);
        Assert.Equal("OFF", f.Text("powerUpText"));
        f.C.powerUpButtonRight();
        Assert.Equal(0, f.Store.GetInt("powerUpStatus_"));
        Assert.True(f.M.powerUps);
    }

    [Fact]
    public void StartingAfterChoosingRain_PlaysInRain()
    {
        using var f = new MenuSceneFixture();
        f.Menu.onePlayerStart();
        f.Host.RunFrame(1 / 60f);
        // One step right from the default normal is rain. The controller keeps the word in lower
        // case, unlike the label.
        f.Click("weatherTextRight");
        f.Click("matchOptionsStartButton");
        Assert.Equal("rain", f.M.weatherStatus_);
        Assert.True(f.M.rainObj!.ActiveSelf);
        Assert.False(f.M.snowObj!.ActiveSelf);
        Assert.Equal(Moltrane.Platform.Rendering.ParticleKind.Rain, f.M.rainObj.GetComponent<Moltrane.Platform.Rendering.ParticleEffect>()!.Kind);
    }

    [Fact]
    public void OptionsPanel_InAndOut_DrivesTheStartFlag()
    {
        using var f = new MenuSceneFixture();
        f.C.MatchSettingsPanelPanelIn();
        Assert.True(f.M.matchSettingsEnable);
        f.C.MatchSettingsPanelPanelOut();
        // The flag drops at once, while the panel object goes off only after its way out, hence
        // the wait before the next check.
        Assert.False(f.M.matchSettingsEnable);
        f.Seconds(0.4f);
        Assert.False(f.Obj("MatchSettingsPanel").ActiveSelf);
        // With the options closed the start call does nothing, because it needs the flag to be
        // set.
        f.Menu.StartAfterMatchSettings();
        Assert.False(f.M._1player);
    }

    [Fact]
    public void CameraAfterARelaunch_IsCameraTwo()
    {
        var store = PrefStore.InMemory();
        var f1 = new MenuSceneFixture(store);
        f1.M.ChangeCam();
        // The stored number runs one behind the camera's name: 1 goes with cam2_. The relaunch
        // writes 1 over the 2 chosen here, but the dismissed hint stays dismissed.
        Assert.Equal(2, store.GetInt("currentCam_"));
        Assert.Equal(1, store.GetInt("camHintClicked"));
        Assert.False(f1.Obj("hintCam").ActiveSelf);
        var f2 = new MenuSceneFixture(store);
        f2.Seconds(0.3f);
        Assert.Equal(1, store.GetInt("currentCam_"));
        Assert.True(f2.M.cam2_!.ActiveSelf);
        Assert.False(f2.M.cam1_!.ActiveSelf);
        Assert.False(f2.Obj("hintCam").ActiveSelf);
        Assert.Equal("MATCH CAMERA", f2.Text("cameraNameLabel"));
    }

    [Fact]
    public void Rebinding_PutsTheNewKeyOnTheMatchButton_AndRemembersIt()
    {
        var store = PrefStore.InMemory();
        using var f = new MenuSceneFixture(store);
        var jump = f.Obj("onePlayer_oneButtonMode_oneplayer_onebuttonmode").GetComponent<UiButton>()!;
        // The button starts with two keys; rebinding replaces both with the new one instead of
        // adding to them.
        Assert.Equal([Key.Space, Key.A], jump.Keys);
        f.M.settingsMenuIn();
        f.Click("settingsControlsButton");
        f.Click("controlsRowBlueJump");
        Assert.Equal("PRESS A KEY...", f.Text("controlsKeyBlueJump"));
        MainMenuTests.Press(f, Key.G);
        Assert.Equal([Key.G], jump.Keys);
        Assert.Equal("G", f.Text("controlsKeyBlueJump"));
        // Changing the key leaves the pad binding as it was.
        Assert.Equal("PAD 1 A", f.Text("controlsPadBlueJump"));
        // A new fixture on the same store shows that the binding is read back when the buttons are
        // built.
        using var g = new MenuSceneFixture(store);
        Assert.Equal([Key.G], g.Obj("onePlayer_oneButtonMode_oneplayer_onebuttonmode").GetComponent<UiButton>()!.Keys);
    }

    [Fact]
    public void Rebinding_EscapeCancels()
    {
        using var f = new MenuSceneFixture();
        var screen = f.Scene.FindComponentOfType<ControlsScreen>()!;
        f.Obj("controlsPanel").SetActive(true);
        screen.Choose(ControlAction.RedKeeper);
        f.Host.RunFrame(1 / 60f);
        MainMenuTests.Press(f, Key.Escape);
        Assert.False(screen.Waiting);
        // Cancelling writes nothing: the key still reads 0, which is what GetInt gives for a
        // missing entry in these tests.
        Assert.Equal(0, f.Store.GetInt(ControlBindings.KeyPrefix + ControlAction.RedKeeper));
    }

    /// <summary>
    /// The start of the name decides the side first: a one-player button maps to blue even when the
    /// name contains Red. The one-button mode means jump, and in the two-button mode a final 1 is
    /// the striker and 2 the keeper.
    /// </summary>
    [Theory]
    [InlineData("onePlayer_oneButtonMode_oneplayer_onebuttonmode", ControlAction.BlueJump)]
    [InlineData("twoPlayers_oneButtonMode_twoplayersRed_onebuttonmode", ControlAction.RedJump)]
    [InlineData("twoPlayers_TwoButtonsMode_twoplayersRed_twobuttonsmode2", ControlAction.RedKeeper)]
    [InlineData("onePlayer_twoButtonsMode_oneplayerRed_twobuttonsmode1", ControlAction.BlueStriker)]
    [InlineData("multiplayer_BluetwoButtonsMode_multiplayerBlue_twobuttonsmode2", ControlAction.BlueKeeper)]
    public void ControlButtonNames_MapToTheirAction(string name, ControlAction action) =>
        Assert.Equal(action, ControlBindings.ActionOf(name));

    [Fact]
    public void PadSouthOfPadOne_PressesBluesJumpButton()
    {
        using var f = new MenuSceneFixture();
        var jump = f.Obj("onePlayer_oneButtonMode_oneplayer_onebuttonmode").GetComponent<UiButton>()!;
        var pressed = 0;
        jump.AddPress(() => pressed++);
        // Pads count from zero here, so index 0 is the one the labels call PAD 1.
        f.Host.Input.SetPadButton(0, PadButton.South, true);
        f.Host.RunFrame(1 / 60f);
        Assert.True(jump.IsPressed);
        f.Host.Input.SetPadButton(0, PadButton.South, false);
        f.Host.RunFrame(1 / 60f);
        Assert.False(jump.IsPressed);
        // Pressing and releasing over two frames must fire the handler once, not once per frame.
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void LosingTheWindowFocus_PausesAMatch_UnlessSwitchedOff()
    {
        var focus = new WindowFocus();
        using var f = new MenuSceneFixture(before: s => s.SetService(focus));
        MainMenuTests.StartOnePlayer(f);
        f.Seconds(0.5f);
        focus.HasFocus = false;
        f.Host.RunFrame(1 / 60f);
        Assert.True(f.M.stoppedFlag);

        var focus2 = new WindowFocus();
        using var g = new MenuSceneFixture(before: s => s.SetService(focus2));
        // Pausing on lost focus is on by default, so one toggle switches it off for the second
        // scene.
        g.M.GetComponent<FocusPause>()!.focusPauseToggleFunction();
        MainMenuTests.StartOnePlayer(g);
        g.Seconds(0.5f);
        focus2.HasFocus = false;
        g.Host.RunFrame(1 / 60f);
        Assert.False(g.M.stoppedFlag);
    }
}
