/*
 * Plays matches through a MatchHarness with clicks, key presses and simulated frames, then reads
 * flags, labels, stored counts and panel states back to check pausing, quitting, leaving and
 * starting a match. Each test makes its own harness and disposes of it, so nothing carries over
 * from one test to the next. Panels fade, close and count down over time, so a test usually has to
 * run some frames or seconds between an action and the check of its result. The later class covers
 * the way from a mode button to a running match.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Match;

public class PanelsTests
{
    /// <summary>
    /// The null-forgiving marks only quiet the compiler: a name that finds no object, or an object
    /// without a UiPanel, ends the test with a NullReferenceException instead of a failed assert.
    /// </summary>
    private static float Alpha(MatchHarness h, string name) => h.Host.Scene.Find(name)!.GetComponent<UiPanel>()!.Alpha;

    [Fact]
    public void Pause_HidesTheControlPanel_ResumeShowsTheModesPanelAgain()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        Assert.Equal(1f, Alpha(h, "onePlayer_oneButtonMode"), 3);
        h.Back();
        // Gives the fade time to finish, since the alphas below are compared to three decimals and
        // a half-faded panel would fail.
        h.Seconds(0.5f);
        Assert.True(h.M.stoppedFlag);
        Assert.Equal(0f, Alpha(h, "onePlayer_oneButtonMode"), 3);
        Assert.Equal(1f, Alpha(h, "InGamePanel"), 3);
        Assert.False(h.M.canClickBack);
        h.Click("resumeButton");
        h.Seconds(0.5f);
        Assert.False(h.M.stoppedFlag);
        Assert.Equal(1f, Alpha(h, "onePlayer_oneButtonMode"), 3);
        Assert.False(h.Active("ingamePanel"));
    }

    [Fact]
    public void KickHeldWhenThePauseHidesTheControls_IsReleased_AndHiddenButtonsIgnoreTheirKeys()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        var jump = h.Host.Scene.Find("onePlayer_oneButtonMode_oneplayer_onebuttonmode")!.GetComponent<UiButton>()!;
        // The key goes down here and stays down across the pause, so the player's own release
        // cannot be what frees the button.
        h.Host.Input.SetKey(Moltrane.Platform.Input.Key.Space, true);
        h.Frames(1);
        Assert.True(jump.IsPressed);
        h.Back();
        h.Seconds(0.3f);
        // Space is still held at this point, so the release can only have come from the controls
        // being hidden.
        Assert.False(jump.IsPressed);
        Assert.False(jump.CanTouch);
        // The held key is let go first so that the tap after it is a fresh press, which the hidden
        // button has to ignore.
        h.Host.Input.SetKey(Moltrane.Platform.Input.Key.Space, false);
        h.Frames(1);
        h.TapKey(Moltrane.Platform.Input.Key.Space);
        Assert.False(jump.IsPressed);
        // With the pause showing, Back returns to play, and the button must accept touches again.
        h.Back();
        h.Seconds(0.3f);
        Assert.True(jump.CanTouch);
    }

    [Fact]
    public void KeyTappedWithinOneFrame_PressesAndReleasesTheKick()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        var jump = h.Host.Scene.Find("onePlayer_oneButtonMode_oneplayer_onebuttonmode")!.GetComponent<UiButton>()!;
        var releases = 0;
        jump.AddRelease(() => releases++);
        // Both changes happen before a frame runs. A button that only looked at the key's state
        // once per frame would find it up and lose the tap; the count of 1 rules out both a lost
        // and a doubled release.
        h.Host.Input.SetKey(Moltrane.Platform.Input.Key.Space, true);
        h.Host.Input.SetKey(Moltrane.Platform.Input.Key.Space, false);
        h.Frames(1);
        Assert.False(jump.IsPressed);
        Assert.Equal(1, releases);
    }

    [Fact]
    public void LeavingAnUndecidedMatch_CountsAndShowsAnAd_LeavingAfterTheEndDoesNeither()
    {
        using var h = new MatchHarness();
        var ads = h.Ads;
        h.StartOnePlayer();
        h.Back();
        h.Click("menuButton");
        h.Seconds(0.5f);
        // Both counts are absolute, so they rely on the harness starting with no counted exits and
        // no adverts shown.
        Assert.Equal(1, h.Host.Store.Get(Keys.turnedMenuCount));
        Assert.Equal(1, ads.Shown);
        Assert.False(h.M._1player);
        Assert.True(h.Active("MainMenuButtonsPanel"));
        Assert.All(h.M.controlButtons, p => Assert.False(p!.ActiveSelf));

        h.Seconds(1.6f);
        h.StartOnePlayer();
        // Both sides stand at 2, so the single Red goal started below makes it 2–3 and decides the
        // match.
        h.M.blueTeamScore = h.M.redTeamScore = 2;
        h.M.StartCoroutine(h.M.redGoal_InFunction(), "redGoal_InFunction");
        h.GameSeconds(4f);
        // Read again after the match has ended, so that adverts shown before the exit are left out
        // and only the click on the menu button is judged.
        var shown = ads.Shown;
        h.Click("menuButtonEndGame");
        h.Seconds(0.5f);
        // Still 1 from the undecided match above; leaving a decided one must not add to it.
        Assert.Equal(1, h.Host.Store.Get(Keys.turnedMenuCount));
        Assert.Equal(shown, ads.Shown);
        Assert.False(h.M.gameEndFlag);
    }

    [Fact]
    public void QuitCountdown_Shows3210Over64Seconds_AndClosesByItself()
    {
        using var h = new MatchHarness();
        h.Back();
        Assert.True(h.M.quitFlag);
        Assert.Equal("3", h.Label("quittimercounter"));
        var seen = new List<(float, string)>();
        var start = h.Host.Time.Time;
        // Starts at the label already checked above, so the first entry recorded is the change to
        // "2", not the initial "3".
        string last = "3";
        // Only changes of the label are stored, with their time since the start. Seven seconds
        // runs past the last expected change at 5.4 s, so an extra change or a panel that fails to
        // close would also show.
        while (h.Host.Time.Time - start < 7f)
        {
            h.Frames(1);
            var now = h.Label("quittimercounter");
            if (now != last) seen.Add((h.Host.Time.Time - start, now));
            last = now;
        }
        Assert.Equal(["2", "1", "0"], seen.Select(s => s.Item2));
        // Precision 1 compares after rounding to one decimal, so a change one frame late still
        // passes. The first step comes after 1.4 s and the next two at intervals of 2 s: 1.4, 3.4,
        // 5.4.
        Assert.Equal(1.4f, seen[0].Item1, 1);
        Assert.Equal(3.4f, seen[1].Item1, 1);
        Assert.Equal(5.4f, seen[2].Item1, 1);
        Assert.False(h.M.quitFlag);
        Assert.False(h.Active("quitPanelObj"));
        Assert.False(h.Host.QuitRequested);
    }

    [Fact]
    public void SecondBackWithinTheCountdown_QuitsTheGame()
    {
        using var h = new MatchHarness();
        h.Back();
        // Two seconds falls well inside the countdown, which still has digits to show at 5.4 s, so
        // this Back meets an open quit panel.
        h.Seconds(2f);
        h.Back();
        Assert.True(h.Host.QuitRequested);
    }

    [Fact]
    public void OnIos_TheExitButtonShowsOutsideMatches_AndItsYesQuits()
    {
        using var h = new MatchHarness(platform: Moltrane.Platform.Services.PlatformKind.IPhonePlayer);
        Assert.True(h.Active("mainExitButton"));
        h.StartOnePlayer();
        Assert.False(h.Active("mainExitButton"));
        h.Back();
        // M pressed in the pause leaves the match for the menu, where the exit button has to be
        // back.
        h.TapKey(Moltrane.Platform.Input.Key.M);
        h.Seconds(0.5f);
        Assert.True(h.Active("mainExitButton"));
        h.Click("mainExitButton");
        Assert.True(h.M.quitFlag);
        h.Click("quitYesButton");
        Assert.True(h.Host.QuitRequested);
    }

    [Fact]
    public void NoButton_CancelsTheCountdown()
    {
        using var h = new MatchHarness();
        h.Back();
        h.Click("quitNoButton");
        Assert.False(h.M.quitFlag);
        // Longer than the whole countdown. One that kept running after No would have changed the
        // label by 1.4 s, so the "3" checked below shows that it stopped.
        h.Seconds(7f);
        Assert.False(h.Host.QuitRequested);
        Assert.Equal("3", h.Label("quittimercounter"));
    }

    [Fact]
    public void TwoOpponentKicksWithin075s_GiveOneEffect()
    {
        using var h = new MatchHarness();
        var m = h.M;
        var effects = 0;
        void Kick()
        {
            // what a body sensor does on a kick that hits an opponent
            if (!m.kickFlagEnable) return;
            effects++;
            m.kickFlagFuncChanger();
        }
        Kick();
        // The first kick shuts the flag for 0.75 s. At 0.5 s the second returns early and the
        // count stays 1; another 0.3 s makes 0.8 s, so the third one counts.
        h.GameSeconds(0.5f);
        Kick();
        Assert.Equal(1, effects);
        h.GameSeconds(0.3f);
        Kick();
        Assert.Equal(2, effects);
        Assert.True(m.kickFriendFlagEnable);
    }

    [Fact]
    public void HitSmoke_CanBeCopiedAtAContactPoint()
    {
        using var h = new MatchHarness();
        var smoke = h.M.hitSmokeObj!;
        var copy = h.Host.Scene.Instantiate(smoke, new System.Numerics.Vector3(0, 1, 2), System.Numerics.Quaternion.Identity);
        copy.SetActive(true);
        Assert.NotSame(smoke, copy);
        Assert.NotNull(copy.GetComponent<Moltrane.Platform.Rendering.ParticleEffect>());
        Assert.Equal(2f, copy.Transform.Position.Z, 3);
        Assert.False(smoke.ActiveSelf);
        // The copy has to remove itself within this time, while the object it was made from must
        // survive to be copied again.
        h.GameSeconds(1.5f);
        Assert.True(copy.IsDestroyed);
        Assert.False(smoke.IsDestroyed);
    }

    [Fact]
    public void ControlPanel_ByModeAndButtonSetting()
    {
        using var h = new MatchHarness();
        // The setting is changed before the match starts because the start chooses the control
        // panel by it.
        h.M.twoButtonsToggleFunction();
        Assert.False(h.M.oneButtonMode);
        h.StartTwoPlayers();
        Assert.Equal(1f, Alpha(h, "twoPlayers_TwoButtonsMode"), 3);
        Assert.False(h.Active("twoPlayers_oneButtonMode"));
    }

    [Fact]
    public void OnlineMatch_OnePlayerOneButtonPanelIsNotShown()
    {
        using var h = new MatchHarness();
        // The flag goes straight into the store and the panel is requested directly, so the
        // refusal is tested without starting a match.
        h.Host.Store.Set(Keys.isMultiplayer_, 1);
        h.M.oneplayer_onebuttonIn();
        Assert.False(h.Active("onePlayer_oneButtonMode"));
    }

    [Fact]
    public void PanelOpenedAgainBeforeItsCloseDelay_StaysOpen()
    {
        using var h = new MatchHarness();
        h.M.youCantRestartOpen();
        h.M.youCantRestartClose();
        // The close takes effect only after a delay, so the panel is reopened while that close is
        // still pending. The half second that follows lets it fall due; if it were not dropped, it
        // would hide the reopened panel.
        h.Seconds(0.1f);
        h.M.youCantRestartOpen();
        h.Seconds(0.5f);
        Assert.True(h.Active("youcantrestartPanel"));
        Assert.True(h.M.youcantrestartFlag);
    }
}

public class StartScreenTests
{
    /// <summary>
    /// The second and third rows press the same ready button, so the mode has to be remembered from
    /// the first click.
    /// </summary>
    [Theory]
    [InlineData("onePlayerButton", "_1playerStartButton", true, false, false, "onePlayer_oneButtonMode")]
    [InlineData("twoPlayersButton", "_2playersStartButton", false, true, false, "twoPlayers_oneButtonMode")]
    [InlineData("cpuVsCpuButton", "_2playersStartButton", false, false, true, "cpuvscpuModeButtons")]
    public void EachButton_StartsItsMode_WithItsControlPanel(string button, string ready, bool one, bool two, bool cpu, string panel)
    {
        using var h = new MatchHarness();
        h.Click(button);
        h.Click(ready);
        h.Click("matchOptionsStartButton");
        h.Seconds(0.3f);
        var m = h.M;
        Assert.Equal(one, m._1player);
        Assert.Equal(two, m._2players);
        Assert.Equal(cpu, m._cpuvscpumode);
        // True wherever the computer plays a side: one player and CPU against CPU, but not two
        // players.
        Assert.Equal(one || cpu, m.cpuMode);
        Assert.True(m.blueAttacking);
        Assert.True(h.Active(panel));
        Assert.Equal(1f, h.Host.Scene.Find(panel)!.GetComponent<UiPanel>()!.Alpha, 3);
        Assert.True(h.Host.Scene.Find("SoccerBall")!.GetComponent<Moltrane.Game.Players.ballStart>()!.goalEnable);
        Assert.Equal(cpu ? "CPU" : one ? "YOU" : "", h.Label(MainScript.NamePlateBlue));
    }

    [Fact]
    public void StartButtons_DoNothingDuringAMatch()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        // The score acts as a marker: a match started anew by the key or the button would not keep
        // this 2.
        h.M.blueTeamScore = 2;
        h.TapKey(Moltrane.Platform.Input.Key.D2);
        h.Click("twoPlayersButton");
        Assert.True(h.M._1player);
        Assert.False(h.M._2players);
        Assert.Equal(2, h.M.blueTeamScore);
    }
}
