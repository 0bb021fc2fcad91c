using System.Collections;
using System.Numerics;
using Moltrane.Game.Ai;
using Moltrane.Game.GameState;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    /// <summary>What differs between the Blue and the Red version of the round operations.</summary>
    private sealed record Side(
        bool IsBlue,
        IntKey ScoreKey,
        string GoalSprite,
        string AutSprite,
        float ReplaySlideOut,
        string EndLog,
        string WinsTitle,
        int OnlineWinnerCode);

    private static readonly Side BlueSide = new(true, Keys.blueScorePref, "blueGoal", "blueAut", 0.85f, "blue goal", "BlueWins", 1);
    private static readonly Side RedSide = new(false, Keys.redScorePref, "redGoal", "redAut", 0.6f, "red goal", "RedWins", 0);

    private int ScoreOf(Side s) => s.IsBlue ? blueTeamScore : redTeamScore;

    private void SetScore(Side s, int value)
    {
        if (s.IsBlue) blueTeamScore = value;
        else redTeamScore = value;
        WriteLabels(s.IsBlue ? blueScoreStatusLabel : redScoreStatusLabel, value);
    }

    private Player_AI? Ai => Comp<Player_AI>("PluginDeposu");
    private effectController? Effects => FindWithTag("effectSource")?.GetComponent<effectController>() ?? Comp<effectController>("effectSource");
    private effectControllerBall? BallEffects => FindWithTag("effectSourceBall")?.GetComponent<effectControllerBall>();
    private crowdControl? Crowd => Comp<crowdControl>("PluginDeposu");

    // ---------------------------------------------------------------- match and round starts

    /// <summary>Starts a match: power-ups, reset, players on their marks, Blue kicks off, the computer restarts.</summary>
    public void newRound()
    {
        if (u != null)
        {
            u.fullReset();
            u.stoppowerUpSpawn();
            if (powerUps) u.startpowerUpSpawn();
        }
        resetAllVariablesForStart();
        OutsThisMatch = 0;
        playersReset();
        StartCoroutine(topResetforBlue(), nameof(topResetforBlue));
        RestartComputer(10f);
    }

    private void RestartComputer(float argument)
    {
        if (Ai is not { } ai) return;
        ai.resetVariables();
        ai.StartCoroutine("startDelay", argument);
        ai.StartCoroutine("startDelay_", argument);
    }

    public void nextRoundforBlue() => NextRound(BlueSide);
    public void nextRoundforRed() => NextRound(RedSide);

    private void NextRound(Side kicker)
    {
        if (u != null)
        {
            u.fullReset();
            u.deleteCurrentPowerUps();
        }
        if (cpuMode) RestartComputer(kicker.IsBlue ? 0.5f : 10f);
        playersReset();
        if (kicker.IsBlue) StartCoroutine(topResetforBlue(), nameof(topResetforBlue));
        else StartCoroutine(topResetforRed(), nameof(topResetforRed));
    }

    public IEnumerator topResetforBlue() => KickOff(BlueSide);
    public IEnumerator topResetforRed() => KickOff(RedSide);

    /// <summary>The kick-off: flags, whistle, then (0.1 s later) the ball stopped and dropped in front of the striker.</summary>
    private IEnumerator KickOff(Side side)
    {
        blueAttacking = side.IsBlue;
        redttacking = !side.IsBlue;
        sira_Red = !side.IsBlue;
        Effects?.PlayhakemDudukKisa();
        yield return new WaitForSeconds(0.1f);

        var ball = _Top ?? Find("SoccerBall");
        if (ball == null) yield break;
        BallPhysics.Stop(ball);
        if (Ball is { } b)
        {
            b.stopFade();
            b.startFade();
            b.balllastHitTagName = "";
        }
        var striker = Find(side.IsBlue ? "BluePlayer2" : "RedPlayer2");
        var z = striker == null ? (side.IsBlue ? -2f : 2f) : striker.Transform.Position.Z + (side.IsBlue ? 1f : -1f);
        BallPhysics.Place(ball, new Vector3(0.23f, 5.85f, z));
    }

    // ---------------------------------------------------------------- goals

    public IEnumerator blueGoal_InFunction() => GoalSequence(BlueSide);
    public IEnumerator redGoal_InFunction() => GoalSequence(RedSide);

    private void redGoal_InFunctionStart() => StartCoroutine(redGoal_InFunction(), nameof(redGoal_InFunction));

    private bool ReplayButtonOffered => replayMode && Store.Get(Keys.isMultiplayer_) == 0 && Store.Get(Keys.EVERYPLAYFULLCLOSE) != 1;

    /// <summary>The goal sequence of the scoring side: display, score, slow motion, then the next round or the end.</summary>
    private IEnumerator GoalSequence(Side s)
    {
        // step 1, at once
        SetCrowdSpeed(s, 0.085f);
        goalWidgetEnable = true;
        if (ReplayButtonOffered)
        {
            Activate(everyplayPanel);
            MoveNamed("replayButton", V(0, -250), 0.6f, easeCurveIn);
        }

        var before = ScoreOf(s);
        // a score already past the limit (endless switched off during a match) decides the match too
        var deciding = before + 1 >= goalThreshold;
        if (!endlessMode || !deciding)
        {
            for (var i = 0; i < 5; i++) BallEffects?.PlayBasket();
        }
        if (!endlessMode && deciding)
        {
            Effects?.PlaymacSonu();
            macBittimi = true;
        }

        var n = before + 1;
        SetScore(s, n);
        Store.Set(s.ScoreKey, n);

        backButtonOutFunction();
        canClickBack = false;
        if (Store.Get(Keys.isMultiplayer_) == 0) Time.TimeScale = _timeScale * 0.75f;

        Activate(GoalPanelObj);
        if (Find("goalSprite")?.GetComponent<Moltrane.Platform.Ui.UiSprite>() is { } sprite) sprite.SpriteName = s.GoalSprite;
        FadeNamed("GoalPanel", 1, 0.1f);
        ScaleNamed("goalSprite", new Vector3(0.8481383f, 1.914153f, 0.7117156f), 0.2f);
        yield return new WaitForSeconds(3.2f);

        // step 2
        ScaleNamed("goalSprite", Vector3.Zero, 0.2f);
        FadeNamed("GoalPanel", 0, 0.1f);
        panelDeaktif(GoalPanelObj);
        if (ReplayButtonOffered)
        {
            Activate(everyplayPanel);
            MoveNamed("replayButton", V(everyPlayButtonOnRight ? 1200 : -1200, -250), s.ReplaySlideOut, easeCurveOut);
            everyPlayButtonOnRight = !everyPlayButtonOnRight;
        }
        yield return new WaitForSeconds(0.5f);

        // step 3
        backButtonInFunction();
        Time.TimeScale = _timeScale;
        DecideAfterGoal(s, n);
        goalWidgetEnable = false;
        Log.Info(s.EndLog);
        SetCrowdSpeed(s, 0.6f);
    }

    private void DecideAfterGoal(Side s, int n)
    {
        var reached = n >= goalThreshold;
        if (endlessMode && !reached)
        {
            if (n % 7 == 0) StartCoroutine(gameAndAdsinComingEndless(), nameof(gameAndAdsinComingEndless));
            RestartAfterGoal(s);
            return;
        }
        if (endlessMode)
        {
            StartCoroutine(gameAndAdsinComing(), nameof(gameAndAdsinComing));
            gameEndFlag = true;
            OpenEndScreen(s);
            return;
        }
        if (!reached)
        {
            sira_Red = s.IsBlue;
            RestartAfterGoal(s);
            return;
        }

        Store.Add(Keys.playedGameCount, 1);
        StartCoroutine(gameAndAdsinComing(), nameof(gameAndAdsinComing));
        gameEndFlag = true;
        if (Store.Get(Keys.isMultiplayer_) == 0)
        {
            var tournament = Store.Get(Keys.isThisTournamentMatch) != 0;
            if (tournament)
            {
                if (s.IsBlue) redWinsTournament_InFunction();
                else blueWinsTournament_InFunction();
            }
            else OpenEndScreen(s);
            u?.stoppowerUpSpawn();
            if (s.IsBlue && _1player && !_2players && !tournament)
                StartCoroutine(gainGoldAnim(WinGold), nameof(gainGoldAnim));
        }
        else if (Store.Get(Keys.isMultiplayer_) == 1)
        {
            MultiEnds_InFunction(s.OnlineWinnerCode);
        }
    }

    public const int WinGold = 50;

    /// <summary>Outs since the match started (for simulation reports).</summary>
    internal int OutsThisMatch { get; private set; }

    /// <summary>The side that conceded kicks off.</summary>
    private void RestartAfterGoal(Side scorer)
    {
        if (scorer.IsBlue) nextRoundforRed();
        else nextRoundforBlue();
    }

    private void SetCrowdSpeed(Side s, float value)
    {
        if (Crowd is not { } c) return;
        if (s.IsBlue) c.blueCrowdSpeed = value;
        else c.redCrowdSpeed = value;
    }

    // ---------------------------------------------------------------- outs

    public IEnumerator blueAut_InFunction() => AutSequence(BlueSide);
    public IEnumerator redAut_InFunction() => AutSequence(RedSide);

    /// <summary>The out display; then the side whose out zone the ball entered kicks off.</summary>
    private IEnumerator AutSequence(Side s)
    {
        OutsThisMatch++;
        Effects?.PlayhakemDudukKisa();
        backButtonOutFunction();
        Activate(AutPanelObj);
        if (Find("autSprite")?.GetComponent<Moltrane.Platform.Ui.UiSprite>() is { } sprite) sprite.SpriteName = s.AutSprite;
        FadeNamed("AutPanel", 1, 0.1f);
        ScaleNamed("autSprite", Vector3.One, 0.2f);
        yield return new WaitForSeconds(1.8f);

        ScaleNamed("autSprite", Vector3.Zero, 0.2f);
        FadeNamed("AutPanel", 0, 0.1f);
        panelDeaktif(AutPanelObj);
        yield return new WaitForSeconds(1.1f);

        backButtonInFunction();
        if (s.IsBlue) nextRoundforBlue();
        else nextRoundforRed();
    }

    // ---------------------------------------------------------------- guards and crowns

    public void goalFlagChangerTrigger() => StartCoroutine(goalFlagChanger(), nameof(goalFlagChanger));
    public void autFlagChangerTrigger() => StartCoroutine(autFlagChanger(), nameof(autFlagChanger));

    public IEnumerator goalFlagChanger()
    {
        canGoal = false;
        yield return new WaitForSeconds(5f);
        canGoal = true;
    }

    public IEnumerator autFlagChanger()
    {
        canAutTrig = false;
        yield return new WaitForSeconds(3.6f);
        canAutTrig = true;
    }

    /// <summary>Crowns over the leading side; none with equal scores.</summary>
    public void checkCrown()
    {
        var blueLeads = blueTeamScore > redTeamScore;
        var redLeads = redTeamScore > blueTeamScore;
        foreach (var c in blueCrowns) c.SetActive(blueLeads);
        foreach (var c in redCrowns) c.SetActive(redLeads);
    }

    // ---------------------------------------------------------------- interstitials

    public IEnumerator gameAndAdsinComing()
    {
        yield return new WaitForSeconds(0.05f);
        Ads?.showIntAd();
    }

    public IEnumerator gameAndAdsinComingEndless()
    {
        yield return new WaitForSeconds(0.05f);
        Ads?.showIntAd();
    }

    private Moltrane.Game.Ads.adsManager? Ads => Comp<Moltrane.Game.Ads.adsManager>("PluginDeposu");
}
