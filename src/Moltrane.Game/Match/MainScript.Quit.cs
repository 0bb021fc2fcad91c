/*
 * Runs the quit countdown and the short lockout that follows a kick. iOS_ExitButton opens the
 * panel and starts quitFunction, which keeps quitFlag true while it counts down. The Yes handler
 * quits only while that flag is set, and the No handler ends the countdown early through
 * quitBackFunction. Both kick methods share one lockout coroutine, which closes the flag of the
 * side it is given.
 */
using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    // ---------------------------------------------------------------- quit countdown and the iOS exit dialog

    private void OpenQuitPanel()
    {
        Open(quitPanelObj);
        SetLabel(Names.quittimercounter, "3");
        StartCoroutine(quitFunction(), nameof(quitFunction));
    }

    /// <summary>The quit countdown: 3, 2, 1, 0 over 6.4 s, then the panel closes by itself.</summary>
    public IEnumerator quitFunction()
    {
        FadeNamed(Names.quitPanel, 1, 0.3f);
        quitFlag = true;
        yield return new WaitForSeconds(1.4f);
        SetLabel(Names.quittimercounter, "2");
        yield return new WaitForSeconds(2f);
        SetLabel(Names.quittimercounter, "1");
        yield return new WaitForSeconds(2f);
        SetLabel(Names.quittimercounter, "0");
        yield return new WaitForSeconds(1f);
        quitFlag = false;
        FadeNamed(Names.quitPanel, 0, 0.35f);
        panelDeaktif(quitPanelObj);
    }

    public void quitBackFunction()
    {
        // The countdown is stopped by the name it was started under. Left running, it would go on
        // writing the label and later close the panel, even one opened again meanwhile.
        StopCoroutine(nameof(quitFunction));
        FadeNamed(Names.quitPanel, 0, 0.3f);
        quitFlag = false;
        Log.Info("quit iptal edildi");
    }

    public void iOS_ExitButton()
    {
        // A press during the countdown is ignored, so no second countdown runs beside the first.
        if (quitFlag) return;
        OpenQuitPanel();
    }

    public void iOS_ExitButton_Yes()
    {
        if (quitFlag) QuitApplication();
    }

    public void iOS_ExitButton_No() => quitBackFunction();

    /// <summary>Leaves the match options screen and the customization screen.</summary>
    public void backButtonforMatchStartPanel()
    {
        Custom?.MatchSettingsPanelPanelOut();
        Custom?.successcloseCustomize();
        TournamentLineUpLeft();
    }

    // ---------------------------------------------------------------- kick-hit rate limits

    public void kickFlagFuncChanger()
    {
        // Tested before starting, so kicks within the 0.75 s neither restart nor lengthen the
        // lockout.
        if (kickFlagEnable) StartCoroutine(KickFlagLockout(friend: false), nameof(kickFlagFuncChanger));
    }

    public void kickFriendFlagFuncChanger()
    {
        if (kickFriendFlagEnable) StartCoroutine(KickFlagLockout(friend: true), nameof(kickFriendFlagFuncChanger));
    }

    private static readonly WaitForSeconds KickLockout = new(0.75f);

    private IEnumerator KickFlagLockout(bool friend)
    {
        if (friend) kickFriendFlagEnable = false;
        else kickFlagEnable = false;
        yield return KickLockout;
        if (friend) kickFriendFlagEnable = true;
        else kickFlagEnable = true;
    }
}
