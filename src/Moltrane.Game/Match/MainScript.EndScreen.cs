/*
 * Shows and takes down the end screen and runs the two restart buttons. OpenEndScreen slides the
 * winner's title and the buttons in and takes the back button away; CloseEndScreen slides them out
 * and restores the time scale, and its callers decide what follows, the main menu or a new round.
 * Both restart buttons ask RematchAllowed first and leave their panels as they are when it
 * refuses.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    public void blueWins_InFunction() => OpenEndScreen(BlueSide);
    public void redWins_InFunction() => OpenEndScreen(RedSide);

    private void OpenEndScreen(Side s)
    {
        Activate(endgamePanel);
        RefreshGoldLabels();
        FadeNamed(Names.EndGamePanel, 1, 0.7f);
        // only the winner's title comes in
        MoveNamed(s.WinsTitle, V(0, 178), 1f, easeCurveIn);
        MoveNamed(Names.menuButtonEndGame, V(0, -244), 0.9f, easeCurveIn);
        MoveNamed(Names.rematchButtonEndGame, V(0, -44), 0.9f, easeCurveIn);
        MoveNamed(Names.fbShareButtonEndGame, V(0, -144), 0.9f, easeCurveIn);
        backButtonOutFunction();
    }

    /// <summary>The share button of the end screen; sharing is not offered.</summary>
    public void faceShare() { }

    /// <summary>The end screen's menu button.</summary>
    public void whoWins_OutFunction()
    {
        CloseEndScreen();
        returnMenuinGame();
        backButtonInFunction();
    }

    /// <summary>
    /// Only closes the screen: unlike whoWins_OutFunction it leaves the back button out, so the
    /// rematch button brings it in itself.
    /// </summary>
    public void whoWins_OutFunctionforRematch() => CloseEndScreen();

    /// <summary>
    /// Sends both titles out because it is not told which side won; for the loser's title the move
    /// changes nothing visible.
    /// </summary>
    private void CloseEndScreen()
    {
        Time.TimeScale = _timeScale;
        FadeNamed(Names.EndGamePanel, 0, 0.3f);
        MoveNamed(Names.BlueWins, V(0, 700), 0.4f, easeCurveOut);
        MoveNamed(Names.RedWins, V(0, 700), 0.4f, easeCurveOut);
        MoveNamed(Names.menuButtonEndGame, V(0, 803), 0.4f, easeCurveOut);
        MoveNamed(Names.rematchButtonEndGame, V(0, 603), 0.4f, easeCurveOut);
        MoveNamed(Names.fbShareButtonEndGame, V(0, 701), 0.4f, easeCurveOut);
    }

    private PlayerButtonControls? Buttons => GameRefs.Of(Scene).Controls;

    /// <summary>Releases both one-button kicks; in a tournament a rematch is refused. True when the rematch may go on.</summary>
    private bool RematchAllowed()
    {
        // The releases come before the tournament check, so both kicks are let go even when the
        // rematch is refused.
        if (Buttons is { } b)
        {
            b.twoplayersBlue_onebuttonmodeKickRelease();
            b.twoplayersRed_onebuttonmodeKickRelease();
        }
        if (Store.Get(Keys.isThisTournamentMatch) != 0)
        {
            Log.Info("turnuvada rematch calısmaz");
            youCantRestartOpen();
            return false;
        }
        return true;
    }

    public void rematchButtonFunction_EndGame()
    {
        if (!RematchAllowed()) return;
        panelDeaktif(endgamePanel);
        Ads?.requestIntAd();
        whoWins_OutFunctionforRematch();
        backButtonInFunction();
        newRound();
    }

    /// <summary>The restart button of the pause panel.</summary>
    public void rematchButtonFunction_InGame()
    {
        if (!RematchAllowed()) return;
        panelDeaktif(endgamePanel);
        panelDeaktif(ingamePanel);
        contiuneFunction();
        newRound();

        int team;
        // 0 and 1 mean a match against the CPU, 2 and 3 one between two players with blank name
        // plates. A key never written reads 0 and takes the first case. Any other value returns
        // with the new round already started but the plates and menu buttons untouched.
        switch (Store.Get(Keys.sira_customizePanel))
        {
            case 0 or 1:
                SetLabel(NamePlateRed, "CPU");
                var nick = Store.Get(Keys.myUserNickName);
                SetLabel(NamePlateBlue, nick.Length > 0 ? nick : "YOU");
                team = 1;
                break;
            case 2 or 3:
                SetLabel(NamePlateBlue, "");
                SetLabel(NamePlateRed, "");
                team = 2;
                break;
            default:
                return;
        }
        Activate(MainMenuButtonsPanel);
        Menu?.arrowActivatorTrig(team);
    }
}
