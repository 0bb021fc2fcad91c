/*
 * Drives the whole game scene through MatchHarness and checks which dialogs are open, which one is
 * on top and what the input can still reach. The Panels table pairs each menu dialog's name with
 * the calls that open and close it, and one theory runs the same open, close, reopen and back
 * sequence over its rows. The other tests cover stacked dialogs, typing into the nickname field,
 * the back key during a close delay and the overlays on the menu. Game time has to pass between an
 * action and the check on its outcome, which is what h.Seconds and h.Frames are for.
 */
using Moltrane.Game.Menus;
using Moltrane.Game.Tests.Match;
using Moltrane.Game.World;
using Moltrane.Platform.Input;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Menus;

/// <summary>The modal layer in the whole game scene: one dialog on top takes the input, whatever order things happen in.</summary>
public sealed class ModalLayerTests
{
    /// <summary>A menu dialog: how a player opens and closes it, and which dialog (if any) the back key leaves open.</summary>
    public sealed record Panel(string Name, Action<MatchHarness> Open, Action<MatchHarness> Close, string? AfterBack = null)
    {
        /// <summary>
        /// Replaces the record's generated text, which would print the delegates too, so that a
        /// theory case is known by its panel.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Looked up from the harness at each call, so the delegates in Panels hold no scene of their
    /// own and one static table serves a new harness in each test.
    /// </summary>
    private static GameRefs Refs(MatchHarness h) => GameRefs.Of(h.Host.Scene);

    /// <summary>
    /// Name must equal the name of the game object that carries the UiDialog, because the asserts
    /// compare it with GameObject.Name. A row without AfterBack expects the back key to leave no
    /// dialog open.
    /// </summary>
    public static readonly Panel[] Panels =
    [
        new(Names.SettingsPanel, h => h.M.settingsMenuIn(), h => h.M.settingsMenuOut()),
        new(Names.controlsPanel, h => PanelFx.Open(h.Host.Scene.Find(Names.controlsPanel), 0.15f),
            h => h.Host.Scene.Find(Names.controlsPanel)!.GetComponent<ControlsScreen>()!.Close()),
        new(Names.dailyRewPanel, h => h.M.dailyRewPanelOpen(), h => h.M.dailyRewPanelClose()),
        new("insuffPanel", h => h.M.insuffGoldOpen(), h => h.M.insuffGoldClose()),
        new("insuffGoldinFormPanel", h => h.M.insuffGold_formOpen(), h => h.M.insuffGold_formClose()),
        new("clickGoldPanel", h => h.M.inGoldPanelOpen(), h => h.M.inGoldPanelClose()),
        new(Names.chooseTournamentPanel, h => Refs(h).Menu!.playerTournamentMode(), h => Refs(h).Menu!.closeTournamentModeScreen()),
        new(Names.countrypickPanel, h => h.M.chooseCountryOpen(), h => h.M.chooseCountryClose()),
        new(Names.needAmateurPanel, h => h.M.amateurNeedOpen(), h => h.M.amateurNeedClose()),
        new(Names.needSeniorPanel, h => h.M.seniorNeedOpen(), h => h.M.seniorNeedClose()),
        new("youcantrestartPanel", h => h.M.youCantRestartOpen(), h => h.M.youCantRestartClose()),
        new("tournamentSurePanel", h => h.M.tournamentSureQuitOpen(), h => h.M.tournamentSureQuitClose()),
        new(Names.blueCustPanel, h => Refs(h).Menu!.onePlayerMenuButton(), h => Refs(h).Customization!.closeCustomize()),
        new("MultiplayerPanel", h => h.M.MuliplayerMenuIn(), h => h.M.MuliplayerMenuOut()),
        new("LeaderBoardFull", h => h.M.leaderBoardFullMenuIn(), h => h.M.leaderBoardFullMenuOut()),
        new("firstnetworkErrorPanel", h => h.M.firstconnectionErrorFirstIn(), h => h.M.firstconnectionErrorFirstOut()),
        new("ServerErrorOccurred", h => h.M.serverErrorOccurredFirstIn(), h => h.M.serverErrorOccurredFirstOut()),
        new("areyousureexit", h => h.M.areyousureexitButtonIn(), h => h.M.areyousureexitButtonOut()),
        new("worldCupMainPanel", h =>
        {
            // a first visit opens the country chooser over it; this player has chosen already
            h.Host.Store.SetInt("firstTimeChoose", 1);
            Refs(h).WorldCup!.openWorldCupPanel();
        }, h => Refs(h).WorldCup!.closeWorldCupPanel()),
    ];

    /// <summary>
    /// Built from Panels, so a new row there becomes a theory case with no further edit. MemberData
    /// finds this method by its name.
    /// </summary>
    public static TheoryData<Panel> PanelCases()
    {
        var data = new TheoryData<Panel>();
        foreach (var p in Panels) data.Add(p);
        return data;
    }

    /// <summary>
    /// Asks each UiDialog for its own state and not the layer for its top, so a second dialog left
    /// open underneath shows up in the result.
    /// </summary>
    private static string[] OpenDialogs(MatchHarness h) =>
        h.Host.Scene.ComponentsOfType<UiDialog>().Where(d => d.IsOpen).Select(d => d.GameObject.Name).ToArray();

    /// <summary>
    /// Stricter than AssertOnlyTop: a single dialog may be open, it must also be the layer's top,
    /// and its object must be active. The step text tells the calls apart when a test makes more
    /// than one.
    /// </summary>
    private static void AssertOnlyInteractive(MatchHarness h, string name, string step)
    {
        // The list pattern matches an array of length one only, so no open dialog and two open
        // dialogs both fail, and the message names the ones found.
        Assert.True(OpenDialogs(h) is [var only] && only == name, $"{step}: open {string.Join(", ", OpenDialogs(h))}");
        var layer = UiDialogs.Of(h.Host.Scene);
        Assert.Equal(name, layer.Top?.GameObject.Name);
        // the menu under it takes neither clicks nor keys
        Assert.False(layer.Reaches(h.Host.Scene.Find("onePlayerButton")!.GetComponent<UiButton>()!), step);
        Assert.True(h.Host.Scene.Find(name)!.ActiveInHierarchy, step);
    }

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void EveryMenuPanel_OpenCloseReopenWithinTheDelayAndBack_LeavesExactlyOnePanelInteractive(Panel panel)
    {
        using var h = new MatchHarness();
        Assert.Empty(OpenDialogs(h));

        panel.Open(h);
        h.Seconds(0.5f);
        AssertOnlyInteractive(h, panel.Name, "opened");

        panel.Close(h);
        h.Seconds(0.5f);
        Assert.Empty(OpenDialogs(h));

        // opened again while its close delay runs: the pending close must not take it away
        panel.Open(h);
        h.Seconds(0.5f);
        panel.Close(h);
        // Three frames are far less than the half second given to a full close above, so the
        // reopen comes while the close is pending. The full second after it gives a stale close
        // time to fire and be noticed.
        h.Frames(3);
        panel.Open(h);
        h.Seconds(1f);
        AssertOnlyInteractive(h, panel.Name, "reopened within the delay");

        h.Back();
        h.Seconds(1f);
        Assert.Equal(panel.AfterBack is null ? [] : [panel.AfterBack], OpenDialogs(h));
        // the back key closed the panel and did nothing else: no quit countdown behind it
        Assert.False(h.M.quitFlag);
        Assert.False(h.Host.QuitRequested);
    }

    /// <summary>
    /// Uses AssertOnlyTop because the settings may stay open beneath the controls. Back must take
    /// away the upper dialog and uncover the settings, not close both.
    /// </summary>
    [Fact]
    public void Controls_OpenOverSettings_TakeTheInput_AndBackReturnsToSettings()
    {
        using var h = new MatchHarness();
        h.M.settingsMenuIn();
        h.Seconds(0.5f);
        h.Click("settingsControlsButton");
        h.Seconds(0.5f);
        AssertOnlyTop(h, Names.controlsPanel);
        // drawn over the settings: a touch on the screen's middle lands on the controls screen
        var hit = h.Host.Ui.HitTest(h.Host.Scene, System.Numerics.Vector2.Zero);
        // No hit at all is accepted, since the middle may hold nothing touchable. If something is
        // hit, it must be an element that the layer lets the input reach.
        Assert.True(hit == null || UiDialogs.Of(h.Host.Scene).Reaches(hit));

        h.Back();
        h.Seconds(0.5f);
        AssertOnlyTop(h, Names.SettingsPanel);
        Assert.False(h.M.quitFlag);
    }

    /// <summary>
    /// Looks at the top of the layer and says nothing about dialogs beneath it, so it suits stacked
    /// dialogs. An empty layer gives null and fails.
    /// </summary>
    private static void AssertOnlyTop(MatchHarness h, string name) =>
        Assert.Equal(name, UiDialogs.Of(h.Host.Scene).Top?.GameObject.Name);

    /// <summary>
    /// Each letter is sent twice over, as a typed character for the field and as a key press that a
    /// menu shortcut could catch. Only the first may have an effect.
    /// </summary>
    [Fact]
    public void TypingANickname_WithEveryLetterKey_StartsNothing()
    {
        using var h = new MatchHarness();
        // the register screen as the online client shows it to a player without a nickname
        foreach (var name in new[] { Names.OnlineRootPanel, Names.ConnectingToserverPanel, Names.RegisterScreenPanel })
            h.Host.Scene.Find(name)!.SetActive(true);
        h.M.firstRegisterOpen();
        h.Seconds(0.5f);
        var field = h.Host.Scene.Find(Names.nicknameInput)!.GetComponent<UiTextInput>()!;
        field.Text = "";
        field.Focused = true;
        // Above the 26 letters typed below, so the length limit cannot cut the text that is
        // compared.
        field.MaxLength = 64;
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // The distance from Key.A gives the character, so Key.C becomes 'a' + 2 = 'c'. This
            // needs Key.A to Key.Z to be consecutive values.
            h.Host.Input.AddTyped((char)('a' + (k - Key.A)));
            h.TapKey(k);
        }
        h.Seconds(0.5f);
        Assert.Equal("abcdefghijklmnopqrstuvwxyz", field.Text);
        Assert.False(h.M.matchSettingsEnable);
        Assert.False(h.M.redCostimizeEnable);
        Assert.Equal(Moltrane.Game.Match.MatchMode.None, h.M.Mode);
        Assert.False(h.M.settingsOpenFlag || h.M.dailyRewardOpenFlag || h.M.tournamentOpenFlag || h.M.quitFlag);
    }

    [Fact]
    public void OnlineRematch_ShowsItsScreenOverTheEndScreen_AndBackBringsTheFiguresBack()
    {
        using var h = new MatchHarness();
        h.Host.Store.SetInt("currentSide", 1);
        h.Host.Store.SetString("lastJoinedRoomId", "1");
        h.M.MultiEnds_InFunction(1);
        h.Seconds(1f);
        AssertOnlyTop(h, Names.MultiEndGamePanel);
        h.Click(Names.RematchRequestButton);
        h.Seconds(0.5f);
        AssertOnlyTop(h, "RematchRequestPanel");
        var nodes = h.Host.Ui.Tree.Nodes;
        h.Host.Ui.HitTest(h.Host.Scene, System.Numerics.Vector2.Zero);
        var rematch = nodes.FindIndex(t => t.GameObject.Name == "RematchRequestPanel");
        var end = nodes.FindIndex(t => t.GameObject.Name == Names.MultiEndGamePanel);
        // A later node is drawn on top. FindIndex gives -1 for a missing node: end >= 0 rejects a
        // missing end screen, and rematch > end then rejects a missing rematch panel as well.
        Assert.True(rematch > end && end >= 0, $"rematch drawn at {rematch}, end screen at {end}");
        Assert.False(h.Active("endDummyBlue1"));

        h.Back();
        h.Seconds(0.5f);
        AssertOnlyTop(h, Names.MultiEndGamePanel);
        Assert.True(h.Active("endDummyBlue1"));
    }

    [Fact]
    public void OnlinePlay_ThenBackWithinTheCloseDelay_LeavesTheOnlineMenuShown()
    {
        using var h = new MatchHarness();
        // a connection the monitor keeps verified
        h.Host.AfterFrame += () => h.Host.Store.SetString("netStatus_", "NetVerified");
        // Also set by hand, because the handler above first runs after a frame and the menu is
        // opened before that.
        h.Host.Store.SetString("netStatus_", "NetVerified");
        h.M.MuliplayerMenuIn();
        h.Seconds(0.5f);
        h.Click("onlinePlayButton");
        // Only a few frames pass, so back arrives while the online menu is still closing. The
        // second that follows would let a leftover close hide the menu again.
        h.Frames(6);
        h.Back();
        h.Seconds(1f);
        Assert.True(h.M.multiplayerOpenFlag);
        Assert.False(h.M.joinRoomFlag);
        AssertOnlyInteractive(h, "MultiplayerPanel", "back from the rooms");
    }

    [Fact]
    public void Overlays_HideWhileAnyDialogIsOpen()
    {
        using var h = new MatchHarness();
        h.Seconds(1f);
        var promo = h.Host.Scene.Find("PromoOnMenu")!.GetComponent<UiPanel>()!;
        var cup = h.Host.Scene.Find("WorldCupMenuItems")!.GetComponent<UiPanel>()!;
        // The overlays must be visible to begin with, or the hidden check in the loop could pass
        // without any dialog having an effect.
        Assert.True(promo.Alpha > 0.9f && cup.Alpha > 0.9f);
        foreach (var open in new Action[] { () => Refs(h).Menu!.playerTournamentMode(), () => h.M.chooseCountryOpen(), () => h.M.settingsMenuIn() })
        {
            open();
            h.Seconds(0.5f);
            Assert.True(promo.Alpha < 0.01f && cup.Alpha < 0.01f);
            // Each dialog is closed before the next one opens, so every pass tests its own dialog.
            // The overlays' return is checked once, after the last close.
            h.Back();
            h.Seconds(0.8f);
        }
        Assert.True(promo.Alpha > 0.9f && cup.Alpha > 0.9f);
    }
}
