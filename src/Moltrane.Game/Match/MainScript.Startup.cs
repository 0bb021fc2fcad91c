/*
 * Brings the component to its menu state in two stages. StartUp sets the flags at once, clears the
 * match keys and disables the ball, then starts startInit. That coroutine selects the camera,
 * waits 0.1 s and loads the stored settings, on which the goal limit depends. The flag helpers are
 * split because both match resets also use ClearOnlinePanelFlags.
 */
using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Game.Players;
using Moltrane.Game.PowerUps;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Services;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    /// <summary>Start-up when the component starts: menu state, blackboard cleared, then <see cref="startInit"/>.</summary>
    private void StartUp()
    {
        if (Scene.GetService<IApplication>() is { } app)
        {
            app.TargetFrameRate = 60;
            app.ScreenNeverSleeps = true;
        }

        powerUps = replayMode = oneButtonMode = false;
        SetMode(MatchMode.None);
        gameEndFlag = redCostimizeEnable = blueCostimizeEnable = matchSettingsEnable = false;
        cpuMode = sira_Red = macBittimi = quitFlag = stoppedFlag = goalWidgetEnable = endlessMode = false;
        ClearOpenPanelFlags();
        // These flags rest at true, unlike the ones above, so a new flag must join the group that
        // matches its idle value.
        escCanClickable = multiRematchSpamFlag = mpRoomEnterSpamFlag = escapeButtonStatusEnabled = true;
        dailyRewardcanClosable = canClaimGold = canClickBack = canGoal = canAutTrig = everyPlayButtonOnRight = true;
        weatherStatus_ = "";

        // a launch always begins outside any match
        foreach (var key in Keys.LaunchClearedBlackboard) Store.Set(key, 0);

        // The ball stays disabled until resetAllVariablesForStart enables it for a match.
        if (Ball is { } ball) ball.goalEnable = false;

        StartCoroutine(startInit(), nameof(startInit));
        Time.TimeScale = _timeScale;
    }

    private void ClearOpenPanelFlags()
    {
        firstRegistertoMultiplayer = inClickGoldOpenFlag = insufficientGoldFormOpenFlag = insufficientGoldOpenFlag = false;
        dailyRewardOpenFlag = youcantrestartFlag = tournamentSureQuitFlag = inNeedCompleteAmateur = inNeedCompleteSenior = false;
        inFixtureOpenFlag = inSelectCountryOpenFlag = tournamentOpenFlag = settingsOpenFlag = false;
        ClearOnlinePanelFlags();
        netProblemDetectFlag = false;
    }

    /// <summary>
    /// Shared by start-up and both match resets, so a flag added here is cleared in all three
    /// places.
    /// </summary>
    private void ClearOnlinePanelFlags()
    {
        leaderBoardFullFlag = multiRematchRequestFlag = multiplayerOpenFlag = connectionErrorOpenFlag = false;
        joinRoomFlag = firstconnectionErrorOpenFlag = areyousureexitPanel = inMultiOppSearching = false;
        inBigLeaderBoardFlag = serverErrorOccurred = false;
    }

    /// <summary>The timed second half of start-up: camera, tournament badges, first-launch defaults, stored settings.</summary>
    public IEnumerator startInit()
    {
        CheckCam();
        yield return new WaitForSeconds(0.1f);
        tournamentCheck();

        // Must run before ApplyStoredSettings, so that these defaults already count on the first
        // launch: a stored 1 for two buttons gives one-button mode, and 0 turns replays off.
        FirstRun.Once(Store, Keys.firstStartStatus, () =>
        {
            Store.Set(Keys.playedGameCount, 0);
            Store.Set(Keys.twoButtonsToggleStatus, 1);
            Store.Set(Keys.replaysToggleStatus, 0);
        });

        ApplyStoredSettings();

        if (Store.Get(Keys.EVERYPLAYFULLCLOSE) == 1) everyplayOpenButtoninSetMenu?.SetActive(false);

        // Until this line has run u may be null, which is why the resets test it first.
        u = Find(Names.SoccerBall)?.GetComponent<powerUps_>();
        // Read only after ApplyStoredSettings, which sets endlessMode from the store. Any earlier,
        // the false from StartUp would give GoalLimit even with endless stored as on.
        goalThreshold = endlessMode ? EndlessGoalLimit : GoalLimit;
        panelDeaktif(settingsPanel);
        Log.Debug("startInit done");
    }

    /// <summary>The ball's component on "SoccerBall" (`_Top` when the scene set it).</summary>
    private ballStart? Ball => (_Top ?? Find(Names.SoccerBall))?.GetComponent<ballStart>();
}
