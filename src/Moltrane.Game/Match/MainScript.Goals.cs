/*
 * Plays out a goal or an out, from the whistle or cheer to the next kick-off or the end of the
 * match. GoalSequence is a coroutine in three timed steps: it raises the score and shows the
 * display, takes the display down, then restores the time scale and lets DecideAfterGoal choose
 * between another round and the end. AutSequence is the shorter form for outs and leaves the score
 * alone. While goalWidgetEnable is set, the back key can't pause the match.
 */
using System.Collections;
using System.Numerics;
using Moltrane.Game.Ai;
using Moltrane.Game.GameState;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    // ---------------------------------------------------------------- goals

    public IEnumerator blueGoal_InFunction() => GoalSequence(BlueSide);
    public IEnumerator redGoal_InFunction() => GoalSequence(RedSide);

    private void redGoal_InFunctionStart() => StartCoroutine(redGoal_InFunction(), nameof(redGoal_InFunction));

    /// <summary>
    /// Keys never written read 0, so on a fresh store replayMode alone decides. The sequence asks
    /// twice, once to bring the button in and once to send it out.
    /// </summary>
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
            MoveNamed(Names.replayButton, V(0, -250), 0.6f, easeCurveIn);
        }

        // With a goalThreshold of 5, a score of 4 makes this the deciding goal, since 4 + 1 >= 5.
        var before = ScoreOf(s);
        // a score already past the limit (endless switched off during a match) decides the match too
        var deciding = before + 1 >= goalThreshold;
        // The ball effect is left out only for the goal that reaches the limit in endless mode; in
        // a normal match the deciding goal plays it too.
        if (!endlessMode || !deciding)
        {
            for (var i = 0; i < 5; i++) BallEffects?.PlayBasket();
        }
        if (!endlessMode && deciding)
        {
            Effects?.PlaymacSonu();
            macBittimi = true;
            // a decided online match can no longer be left: the offer to leave it goes with the deciding goal
            if (areyousureexitPanel) areyousureexitButtonOut();
        }

        // Fixed before the waits and handed to DecideAfterGoal, so the decision rests on the score
        // this goal made.
        var n = before + 1;
        SetScore(s, n);
        Store.Set(s.ScoreKey, n);

        backButtonOutFunction();
        canClickBack = false;
        // Only a match with isMultiplayer_ at 0 is slowed, to three quarters of its normal speed;
        // step 3 sets the normal speed again in every mode.
        if (Store.Get(Keys.isMultiplayer_) == 0) Time.TimeScale = _timeScale * 0.75f;

        Activate(GoalPanelObj);
        if (Find(Names.goalSprite)?.GetComponent<Moltrane.Platform.Ui.UiSprite>() is { } sprite) sprite.SpriteName = s.GoalSprite;
        FadeNamed(Names.GoalPanel, 1, 0.1f);
        ScaleNamed(Names.goalSprite, new Vector3(0.8481383f, 1.914153f, 0.7117156f), 0.2f);
        yield return new WaitForSeconds(3.2f);

        // step 2
        ScaleNamed(Names.goalSprite, Vector3.Zero, 0.2f);
        FadeNamed(Names.GoalPanel, 0, 0.1f);
        panelDeaktif(GoalPanelObj);
        if (ReplayButtonOffered)
        {
            Activate(everyplayPanel);
            // The flag flips after each use, so the button leaves to the right one time and to the
            // left the next.
            MoveNamed(Names.replayButton, V(everyPlayButtonOnRight ? 1200 : -1200, -250), s.ReplaySlideOut, easeCurveOut);
            everyPlayButtonOnRight = !everyPlayButtonOnRight;
        }
        yield return new WaitForSeconds(0.5f);

        // step 3
        backButtonInFunction();
        Time.TimeScale = _timeScale;
        // Runs after the back button has come in, because OpenEndScreen takes it away again. It
        // also runs before goalWidgetEnable is cleared: gameEndFlag is then already set for a
        // finished match, and PauseToggle has no gap in which to pause.
        DecideAfterGoal(s, n);
        goalWidgetEnable = false;
        Log.Info(s.EndLog);
        SetCrowdSpeed(s, 0.6f);
    }

    /// <summary>
    /// Four outcomes: endless below the limit, endless at the limit, normal below the limit, and
    /// normal at the limit. Only the last adds to playedGameCount and can pay gold.
    /// </summary>
    private void DecideAfterGoal(Side s, int n)
    {
        var reached = n >= goalThreshold;
        if (endlessMode && !reached)
        {
            // True at goals 7, 14, 21 and so on of the scoring side; the two sides' goals are not
            // added together.
            if (n % 7 == 0) StartCoroutine(gameAndAdsinComingEndless(), nameof(gameAndAdsinComingEndless));
            RestartAfterGoal(s);
            return;
        }
        if (endlessMode)
        {
            StartCoroutine(gameAndAdsinComing(), nameof(gameAndAdsinComing));
            // reaching the endless limit decides the match: leaving its end screen is not an undecided exit
            macBittimi = true;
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
            // Gold is paid only when Blue wins a one-player match outside a tournament; a win by
            // Red pays nothing.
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

    /// <summary>The out display (or, for a ball that lay still, the dead-ball display); then the side named kicks off.</summary>
    private IEnumerator AutSequence(Side s, bool deadBall = false)
    {
        // A dead ball uses the same display and waits but is not counted as an out.
        if (!deadBall) OutsThisMatch++;
        Effects?.PlayhakemDudukKisa();
        backButtonOutFunction();
        Activate(AutPanelObj);
        if (Find(Names.autSprite)?.GetComponent<Moltrane.Platform.Ui.UiSprite>() is { } sprite) sprite.SpriteName = deadBall ? s.DeadSprite : s.AutSprite;
        FadeNamed(Names.AutPanel, 1, 0.1f);
        ScaleNamed(Names.autSprite, Vector3.One, 0.2f);
        yield return new WaitForSeconds(1.8f);

        ScaleNamed(Names.autSprite, Vector3.Zero, 0.2f);
        FadeNamed(Names.AutPanel, 0, 0.1f);
        panelDeaktif(AutPanelObj);
        yield return new WaitForSeconds(1.1f);

        backButtonInFunction();
        // The side named gets the ball itself, the reverse of a goal, where RestartAfterGoal gives
        // it to the scorer's opponent.
        if (s.IsBlue) nextRoundforBlue();
        else nextRoundforRed();
    }
}
