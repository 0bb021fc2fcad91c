/*
 * Switches the in-game interface between playing, paused and back in the menu. Play shows one
 * control panel and the back buttons; stopFunction hides them, stops the clock and slides the
 * pause buttons in, and contiuneFunction undoes this. The routes to the menu share
 * BackToMenuCommon, except the one after a tournament, and they end in resetAllVariablesForQuit. A
 * tournament match is not left directly: returnMenuinGame opens a confirmation instead, whose yes
 * button leads out.
 */
using System.Collections;
using Moltrane.Game.Controls;
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    public const int ControlPanelCount = ControlMap.PanelCount;

    /// <summary>The scene objects of the ten control panels, by index of <see cref="controlButtons"/>.</summary>
    public static readonly string[] ControlPanelNames = ControlMap.PanelNames;

    // the order in which "all control panels out" hides them
    private static readonly int[] AllOutOrder = [0, 2, 1, 3, 4, 5, 6, 7, 8, 9];

    public void oneplayer_onebuttonIn()
    {
        // In an online match this panel is not shown, even when ShowModeControlPanel asks for it.
        if (Store.Get(Keys.isMultiplayer_) != 0) return;
        ControlPanel(0, true);
    }

    public void oneplayer_onebuttonOut() => ControlPanel(0, false);
    public void twoplayers_onebuttonIn() => ControlPanel(1, true);
    public void twoplayers_onebuttonOut() => ControlPanel(1, false);
    public void oneplayer_twobuttonsIn() => ControlPanel(2, true);
    public void oneplayer_twobuttonsOut() => ControlPanel(2, false);
    public void twoplayers_twobuttonsIn() => ControlPanel(3, true);
    public void twoplayers_twobuttonsOut() => ControlPanel(3, false);
    public void penaltyMode_oneButtonIn() => ControlPanel(4, true);
    public void penaltyMode_oneButtonOut() => ControlPanel(4, false);
    public void multiplayer_red_onebuttonIn() => ControlPanel(5, true);
    public void multiplayer_red_onebuttonOut() => ControlPanel(5, false);
    public void multiplayer_red_twobuttonsIn() => ControlPanel(6, true);
    public void multiplayer_red_twobuttonsOut() => ControlPanel(6, false);
    public void multiplayer_blue_onebuttonIn() => ControlPanel(7, true);
    public void multiplayer_blue_onebuttonOut() => ControlPanel(7, false);
    public void multiplayer_blue_twobuttonsIn() => ControlPanel(8, true);
    public void multiplayer_blue_twobuttonsOut() => ControlPanel(8, false);
    public void cpuvscpuIn() => ControlPanel(9, true);
    public void cpuvscpuOut() => ControlPanel(9, false);

    /// <summary>Show or hide a control panel: it is activated either way and faded over 0.1 s.</summary>
    private void ControlPanel(int index, bool show)
    {
        // The object comes from controlButtons and its fade target from ControlPanelNames, so both
        // must keep the same order for indexes 0 to 9. A hidden panel stays active at alpha 0.
        var panel = controlButtons[index];
        if (show) Open(panel);
        else Activate(panel);
        FadeNamed(ControlPanelNames[index], show ? 1 : 0, 0.1f);
    }

    private void AllControlPanelsOut()
    {
        // Goes through AllOutOrder, not the array itself, so a new panel is hidden only once its
        // index is listed there.
        foreach (var i in AllOutOrder) ControlPanel(i, false);
    }

    /// <summary>The control panel of the running offline mode.</summary>
    private void ShowModeControlPanel()
    {
        // The flags are tested in the same order as in Mode, and the button choice matters only
        // for one or two players: one player with oneButtonMode false gets panel 2, two players
        // with it true get panel 1. With no mode set nothing is shown.
        if (_1player)
        {
            if (oneButtonMode) oneplayer_onebuttonIn();
            else oneplayer_twobuttonsIn();
        }
        else if (_2players)
        {
            if (oneButtonMode) twoplayers_onebuttonIn();
            else twoplayers_twobuttonsIn();
        }
        else if (_penaltymode) penaltyMode_oneButtonIn();
        else if (_cpuvscpumode) cpuvscpuIn();
    }

    // ---------------------------------------------------------------- back (pause) buttons

    public void backButtonOutFunction() => BackButtons(false);
    public void backButtonInFunction() => BackButtons(true);

    private void BackButtons(bool shown)
    {
        foreach (var b in backButtons)
        {
            Fade(AlphaOf(b), shown ? 1 : 0, 0.2f);
            // The collider switches at once while the fade takes 0.2 s, so a fading button no
            // longer takes clicks.
            if (b.GetComponent<UiButton>() is { } button) button.ColliderEnabled = shown;
        }
        // stopFunction tests this offline, so a second pause request while the buttons are out is
        // ignored.
        canClickBack = shown;
    }

    // ---------------------------------------------------------------- pause

    public void stopFunction()
    {
        // Also cancels the deactivation contiuneFunction scheduled, so pausing again within 0.3 s
        // of resuming keeps the panel.
        Activate(ingamePanel);
        var online = Store.Get(Keys.isMultiplayer_);
        if (online == 0 && canClickBack)
        {
            Effects?.PlayClick();
            // Stops scaled time only; the fades and moves below still play because they run on
            // real time.
            Time.TimeScale = 0;
            stoppedFlag = true;
            FadeNamed(Names.InGamePanel, 1, 0.4f);
            backButtonOutFunction();
            AllControlPanelsOut();
            MoveNamed(Names.resumeButton, V(0, 97), 0.4f, easeCurveIn);
            MoveNamed(Names.rematchButton, V(0, 0), 0.4f, easeCurveIn);
            MoveNamed(Names.menuButton, V(0, -100), 0.4f, easeCurveIn);
            Fade(AlphaOf(NamePlateBlue), 0, 0.2f);
            Fade(AlphaOf(NamePlateRed), 0, 0.2f);
        }
        else if (online == 1 && canGoal && !macBittimi && !gameEndFlag)
        {
            areyousureexitButtonIn();
            Effects?.PlayClick();
        }
    }

    public void contiuneFunction()
    {
        // The 0.3 s wait counts scaled time, so it can only pass because the clock is started
        // again on the next line. The speed returns to _timeScale, which need not be 1.
        panelDeaktif(ingamePanel);
        Time.TimeScale = _timeScale;
        stoppedFlag = false;
        FadeNamed(Names.InGamePanel, 0, 0.3f);
        backButtonInFunction();
        PauseButtonsOut();
        ShowModeControlPanel();
        Fade(AlphaOf(NamePlateBlue), 1, 0.2f);
        Fade(AlphaOf(NamePlateRed), 1, 0.2f);
    }

    private void PauseButtonsOut()
    {
        // Reverses the moves of stopFunction. The buttons leave upwards, resume from y 97 to 537
        // and menu from -100 to 740, ready to slide in again.
        MoveNamed(Names.resumeButton, V(0, 537), 0.4f, easeCurveOut);
        MoveNamed(Names.rematchButton, V(0, 638), 0.4f, easeCurveOut);
        MoveNamed(Names.menuButton, V(0, 740), 0.4f, easeCurveOut);
    }

    public void returnMenu_inGameWidgetsOutFunction()
    {
        // Cancels the deactivation returnMenuinGame has just scheduled, so here the fade takes the
        // pause panel off the screen. Restoring the time scale matters when the player leaves from
        // the pause, where the clock stands at 0.
        Activate(ingamePanel);
        Time.TimeScale = _timeScale;
        FadeNamed(Names.InGamePanel, 0, 0.35f);
        backButtonInFunction();
        PauseButtonsOut();
    }

    /// <summary>The pause panel's menu button (and the end of the end screens).</summary>
    public void returnMenuinGame()
    {
        // Refuses before anything has changed. Callers get no result, so their next steps run even
        // after a refusal.
        if (Store.Get(Keys.isThisTournamentMatch) != 0)
        {
            Log.Info("turnuvada cıkılamaz");
            tournamentSureQuitOpen();
            return;
        }
        Activate(MainMenuButtonsPanel);
        panelDeaktif(ingamePanel);
        // Only leaving an undecided match is counted and asks for an ad.
        if (!macBittimi)
        {
            Store.Add(Keys.turnedMenuCount, 1);
            Ads?.showIntAd();
        }
        BackToMenuCommon();
    }

    private void BackToMenuCommon()
    {
        Fade(AlphaOf(MainMenuButtonsPanel), 1, 0.55f);
        returnMenu_inGameWidgetsOutFunction();
        AllControlPanelsOut();
        // The reset comes last, after both callers have read macBittimi for the count.
        resetAllVariablesForQuit();
    }

    /// <summary>
    /// Skips the tournament check and the count, and leaves the pause panel, time scale and back
    /// buttons alone.
    /// </summary>
    public void returnMenuinGameAfterTournamentEnds()
    {
        Ads?.showIntAd();
        Fade(AlphaOf(MainMenuButtonsPanel), 1, 0.55f);
        AllControlPanelsOut();
        resetAllVariablesForQuit();
    }

    // ---------------------------------------------------------------- tournament refusal panels

    public void tournamentSureQuitOpen() => OpenFlagged(tournamentSurePanel, ref tournamentSureQuitFlag);
    public void tournamentSureQuitClose() => CloseFlagged(tournamentSurePanel, ref tournamentSureQuitFlag);
    public void youCantRestartOpen() => OpenFlagged(youcantrestartPanel, ref youcantrestartFlag);
    public void youCantRestartClose() => CloseFlagged(youcantrestartPanel, ref youcantrestartFlag);

    /// <summary>The player confirms leaving a tournament match; the tournament's stored state stays as it is.</summary>
    public void tournamentSureQuitCloseLEAVEGAME()
    {
        tournamentSureQuitClose();
        panelDeaktif(ingamePanel);
        if (!macBittimi) Store.Add(Keys.turnedMenuCount, 1);
        Ads?.showIntAd();
        // Goes straight to the shared steps, because returnMenuinGame would refuse and open the
        // confirmation again.
        BackToMenuCommon();
    }

    /// <summary>Open: activate, set the flag, fade the panel in over 0.3 s.</summary>
    private void OpenFlagged(Moltrane.Platform.Scenes.GameObject? panel, ref bool flag, float fade = 0.3f)
    {
        Open(panel);
        // Passed by ref, so the caller's own field changes. A null panel still sets the flag;
        // activation and fade then do nothing.
        flag = true;
        Fade(AlphaOf(panel), 1, fade);
    }

    /// <summary>Close: deactivate after 0.3 s, clear the flag, fade out over 0.3 s.</summary>
    private void CloseFlagged(Moltrane.Platform.Scenes.GameObject? panel, ref bool flag, float fade = 0.3f)
    {
        // The flag clears at once, but the object stays active for PanelCloseDelay. A fade longer
        // than that 0.3 s could be cut short.
        panelDeaktif(panel);
        flag = false;
        Fade(AlphaOf(panel), 0, fade);
    }
}
