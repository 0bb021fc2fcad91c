using Moltrane.Game.GameState;
using Moltrane.Game.Menus;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Services;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    /// <summary>One row of the back-key routing: the first row whose condition holds decides what back does.</summary>
    private sealed record BackRow(int Order, Func<MainScript, bool> When, Action<MainScript> OnBack, Action<MainScript>? OnY = null);

    private static readonly BackRow[] BackRows =
    [
        new(1, static m => m.firstRegistertoMultiplayer, static m => m.firstRegisterClose()),
        new(2, static m => m.inClickGoldOpenFlag, static m => m.inGoldPanelClose()),
        new(3, static m => m.insufficientGoldFormOpenFlag, static m => m.insuffGold_formClose()),
        new(4, static m => m.insufficientGoldOpenFlag, static m => m.insuffGoldClose()),
        new(5, static m => m.dailyRewardOpenFlag && m.dailyRewardcanClosable, static m => m.Menu?.closeDailyFull()),
        new(6, static m => m.youcantrestartFlag, static m => m.youCantRestartClose()),
        new(7, static m => m.tournamentSureQuitFlag, static m => m.tournamentSureQuitClose()),
        // rows 8 to 12 belong to the menu screens and must not catch back during a one-player match
        new(8, static m => m.inNeedCompleteAmateur && !m._1player, static m => m.amateurNeedClose()),
        new(9, static m => m.inNeedCompleteSenior && !m._1player, static m => m.seniorNeedClose()),
        new(10, static m => m.inFixtureOpenFlag && !m._1player, static m =>
        {
            m.FixturClose();
            m.Menu?.playerTournamentMode();
        }),
        new(11, static m => m.inSelectCountryOpenFlag && !m._1player, static m => m.chooseCountryClose()),
        new(12, static m => m.tournamentOpenFlag && !m._1player, static m => m.Menu?.closeTournamentModeScreen()),
        new(13, static m => m.redCostimizeEnable, static m => m.Custom?.closeCustomize(), static m => m.Custom?.successcloseCustomize()),
        new(14, static m => m.matchSettingsEnable, static m => m.BackFromMatchSettings()),
        new(15, static m => m.settingsOpenFlag, static m => m.settingsMenuOut()),
        new(16, static m => m.leaderBoardFullFlag, static m => m.leaderBoardFullMenuOut()),
        new(17, static m => m.multiRematchRequestFlag, static m => m.RematchRequestMenuOut()),
        new(18, static m => m.multiplayerOpenFlag, static m => m.MuliplayerMenuOut()),
        new(19, static m => m.connectionErrorOpenFlag, static m => m.connectionErrorFirstOut()),
        new(20, static m => m.firstconnectionErrorOpenFlag, static m => m.firstconnectionErrorFirstOut()),
        new(21, static m => m.serverErrorOccurred, static m => m.serverErrorOccurredFirstOut()),
        new(22, static m => m.joinRoomFlag, static m => m.openRoomsButtonOut()),
        new(23, static m => m.areyousureexitPanel, static m => m.areyousureexitButtonOut()),
        new(24, static m => m.inBigLeaderBoardFlag, static m => m.openBigLeaderBoardButtonOut()),
        new(25, static m => m._1player, static m => m.PauseToggle()),
        new(26, static m => !m._2players && !m._penaltymode && !m._cpuvscpumode, static m => m.BackInMainMenu()),
        new(27, static _ => true, static m => m.PauseToggle()),
    ];

    private MainMenuScript? Menu => GameRefs.Of(Scene).Menu;
    private Customization? Custom => GetComponent<Customization>() ?? GameRefs.Of(Scene).Customization;

    /// <summary>The order number of the row that decides the back key now, or 0 when the back key is not read.</summary>
    internal int DecideBackRow()
    {
        if (!BackKeyOpen) return 0;
        foreach (var row in BackRows)
            if (row.When(this)) return row.Order;
        return 0;
    }

    /// <summary>Whether the back key is read at all now (it is not while an online connection problem is shown).</summary>
    internal bool BackKeyOpen => escapeButtonStatusEnabled && !netProblemDetectFlag;

    /// <summary>
    /// The back key over the dialog of row <paramref name="order"/> (0: a dialog with no row of its own): that
    /// row's back when its condition holds, else whatever the table decides.
    /// </summary>
    internal void BackFrom(int order)
    {
        if (!BackKeyOpen) return;
        if (order > 0 && BackRows[order - 1].When(this)) BackRows[order - 1].OnBack(this);
        else if (DecideBackRow() is > 0 and var decided) BackRows[decided - 1].OnBack(this);
    }

    private void BackKey()
    {
        var order = DecideBackRow();
        if (order == 0 || _input == null) return;
        var row = BackRows[order - 1];
        if (_input.BackPressed) row.OnBack(this);
        else if (row.OnY != null && _input.GetKeyDown(Key.Y)) row.OnY(this);
    }

    /// <summary>Back during play: pause or resume, except during the goal display and on the end screen.</summary>
    private void PauseToggle()
    {
        if (gameEndFlag || goalWidgetEnable) return;
        if (stoppedFlag) contiuneFunction();
        else stopFunction();
    }

    private void BackFromMatchSettings()
    {
        Custom?.MatchSettingsPanelPanelOut();
        switch (Store.Get(Keys.sira_customizePanel))
        {
            case 0 or 1: Menu?.onePlayerStart(); break;
            case 2 or 3: Menu?.twoPlayerStart(); break;
        }
    }

    /// <summary>Back in the main menu: the first press starts the quit countdown, a second one within it quits.</summary>
    private void BackInMainMenu()
    {
        if (!quitFlag && escCanClickable)
        {
            OpenQuitPanel();
        }
        else if (quitFlag)
        {
            QuitApplication();
        }
    }

    private void QuitApplication()
    {
        Log.Info("App quit");
        Scene.GetService<IApplication>()?.Quit();
    }
}
