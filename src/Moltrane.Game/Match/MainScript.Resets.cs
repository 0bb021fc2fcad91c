/*
 * Puts the match back into a known state, either for a new match or for the menu. The two large
 * resets share the helpers for scores, weather and online panel flags, but leave opposite values
 * where it matters: a match start lets the ball score and gives Blue the attack, while a return to
 * the menu disables the ball and leaves neither side attacking. playersReset moves the figures in
 * a coroutine of its own, and newRound runs it after the variables are cleared. The options are
 * read from the store separately, by matchSettingsInitialize.
 */
using System.Collections;
using Moltrane.Game.Ai;
using Moltrane.Game.GameState;
using Moltrane.Game.Menus;
using Moltrane.Game.Online;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    /// <summary>The match options: power-ups and weather. A stored value outside its range keeps the current setting.</summary>
    public void matchSettingsInitialize()
    {
        // The stored sense is inverted: 0 turns the power-ups on and 1 turns them off. A stored 2
        // matches no case, so powerUps stays as it was.
        switch (Store.Get(Keys.powerUpStatus_))
        {
            case 0: powerUps = true; break;
            case 1: powerUps = false; break;
        }
        switch (Store.Get(Keys.weatherStatus_))
        {
            case 0: SetWeather("", rain: false, snow: false); break;
            case 1: SetWeather("rain", rain: true, snow: false); break;
            case 2: SetWeather("snow", rain: false, snow: true); break;
        }
    }

    /// <summary>
    /// Sets the status text and both weather objects together, so rain and snow are not left
    /// showing at once. A missing object is skipped.
    /// </summary>
    private void SetWeather(string status, bool rain, bool snow)
    {
        weatherStatus_ = status;
        rainObj?.SetActive(rain);
        snowObj?.SetActive(snow);
    }

    /// <summary>Clears the match state for a new match (called by <see cref="newRound"/>).</summary>
    public void resetAllVariablesForStart()
    {
        // canGoal and canAutTrig are the guards that a goal or an out closes for some seconds.
        // RoundInPlay needs both open, so a match must not begin with one still closed from the
        // last.
        canGoal = true;
        if (Ball is { } ball) ball.goalEnable = true;
        canAutTrig = true;
        gameEndFlag = stoppedFlag = quitFlag = settingsOpenFlag = goalWidgetEnable = macBittimi = false;
        redCostimizeEnable = blueCostimizeEnable = matchSettingsEnable = false;
        ClearOnlinePanelFlags();
        escCanClickable = multiRematchSpamFlag = mpRoomEnterSpamFlag = canClickBack = true;
        if (u != null) u.lastHit = "";
        blueTeamScore = redTeamScore = 0;
        WriteScoreLabels();
        // the crowns follow the new 0:0 (refreshed before the scores were cleared, they would keep the last match's leader)
        checkCrown();
        Fade(AlphaOf(NamePlateBlue), 1, 0.05f);
        Fade(AlphaOf(NamePlateRed), 1, 0.05f);
        // Blue has the first attack. KickOff sets the same pair again for whichever side serves.
        blueAttacking = true;
        redttacking = false;
    }

    /// <summary>Clears everything back to the menu state (every return to the menu).</summary>
    public void resetAllVariablesForQuit()
    {
        Activate(MainMenuButtonsPanel);
        GameRefs.Of(Scene).Menu?.arrowActivatorStop();

        SetMode(MatchMode.None, computer: false);
        powerUps = false;
        goalWidgetEnable = quitFlag = matchSettingsEnable = gameEndFlag = false;
        redCostimizeEnable = blueCostimizeEnable = stoppedFlag = settingsOpenFlag = macBittimi = false;
        ClearOnlinePanelFlags();
        canGoal = true;
        // With goalEnable false, BallLostGuard and DeadBallGuard do not serve the ball again while
        // the menu is showing.
        if (Ball is { } ball) ball.goalEnable = false;
        canAutTrig = escCanClickable = multiRematchSpamFlag = mpRoomEnterSpamFlag = canClickBack = true;
        // the rain or snow of the match stops with it: the menu has no weather
        SetWeather("", rain: false, snow: false);

        // StartUp clears the same keys, so returning to the menu and launching leave the
        // blackboard alike.
        foreach (var key in Keys.LaunchClearedBlackboard) Store.Set(key, 0);

        blueTeamScore = redTeamScore = 0;
        WriteScoreLabels();
        SetLabel(NamePlateBlue, "");
        SetLabel(NamePlateRed, "");

        Activate(Find(Names.OnlinePanel));
        if (GameRefs.Of(Scene).Online is { } api)
        {
            BlankFirst(api.opponentName);
            BlankFirst(api.opponentId);
            BlankFirst(api.opponentScores);
        }

        if (u != null)
        {
            u.fullReset();
            u.stoppowerUpSpawn();
            u.lastHit = "";
        }
        foreach (var panel in controlButtons) panelDeaktif(panel);
        // With neither side attacking, RoundInPlay is false until the next kick-off names one.
        blueAttacking = redttacking = false;
        GameRefs.Of(Scene).Ai?.resetVariables();
    }

    /// <summary>
    /// Overwrites entries in place, so the list keeps its length. It stops at the shorter of count
    /// and the list: with the default 50, a list of 8 is blanked whole, and one of 60 keeps its
    /// last ten.
    /// </summary>
    private static void BlankFirst(IList<string>? list, int count = 50)
    {
        if (list == null) return;
        for (var i = 0; i < count && i < list.Count; i++) list[i] = "";
    }

    /// <summary>
    /// Call it after the scores change; it only copies the two fields into their labels.
    /// </summary>
    private void WriteScoreLabels()
    {
        WriteLabels(blueScoreStatusLabel, blueTeamScore);
        WriteLabels(redScoreStatusLabel, redTeamScore);
    }

    /// <summary>
    /// The invariant culture keeps the digits the same whatever the device's language.
    /// </summary>
    private static void WriteLabels(List<UiLabel> labels, int score)
    {
        var text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var l in labels) l.Text = text;
    }

    public const string NamePlateBlue = "playerinfo_Blue";
    public const string NamePlateRed = "playerinfo_Red";

    /// <summary>The four players in reset order with their marks.</summary>
    private static readonly (string Name, System.Numerics.Vector3 Mark)[] PlayerMarks =
    [
        (Team.Red.Striker.PlayerName, Team.Red.StrikerMark),
        (Team.Red.Keeper.PlayerName, Team.Red.KeeperMark),
        (Team.Blue.Striker.PlayerName, Team.Blue.StrikerMark),
        (Team.Blue.Keeper.PlayerName, Team.Blue.KeeperMark),
    ];

    /// <summary>Puts the four players back on their marks.</summary>
    public void playersReset()
    {
        if (u != null) u.lastHit = "";
        StartCoroutine(PlayersResetRoutine(), nameof(playersReset));
    }

    private IEnumerator PlayersResetRoutine()
    {
        // Two passes: all four figures lose their old physics values before the first is moved, so
        // none arrives on its mark with the motion of the last round. A figure missing from the
        // scene is skipped in both.
        foreach (var (name, _) in PlayerMarks) Comp<PlayerController2>(name)?.resetPlayerPhysicsValues();
        foreach (var (name, mark) in PlayerMarks)
            if (Find(name) is { } p) p.Transform.Position = mark;
        yield return WaitForEndOfFrame.Instance;
    }

    public void escapeButtonStatusEnable() => escapeButtonStatusEnabled = true;
    public void escapeButtonStatusDisable() => escapeButtonStatusEnabled = false;
}
