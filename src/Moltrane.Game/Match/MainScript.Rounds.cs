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
    /// <summary>What differs between the Blue and the Red version of the round operations.</summary>
    private sealed record Side(
        Team Team,
        string GoalSprite,
        string AutSprite,
        string DeadSprite,
        float ReplaySlideOut,
        string EndLog,
        string WinsTitle,
        int OnlineWinnerCode)
    {
        public bool IsBlue => Team.IsBlue;
        public IntKey ScoreKey => Team.ScoreKey;
    }

    private static readonly Side BlueSide = new(Team.Blue, "blueGoal", "blueAut", "blueDead", 0.85f, "blue goal", "BlueWins", 1);
    private static readonly Side RedSide = new(Team.Red, "redGoal", "redAut", "redDead", 0.6f, "red goal", "RedWins", 0);

    private int ScoreOf(Side s) => s.Team.Score(this);

    private void SetScore(Side s, int value)
    {
        if (s.IsBlue) blueTeamScore = value;
        else redTeamScore = value;
        WriteLabels(s.IsBlue ? blueScoreStatusLabel : redScoreStatusLabel, value);
    }

    private Player_AI? Ai => GameRefs.Of(Scene).Ai;
    private effectController? Effects => FindWithTag(Tags.effectSource)?.GetComponent<effectController>() ?? GameRefs.Of(Scene).Effects;
    private effectControllerBall? BallEffects => FindWithTag(Tags.effectSourceBall)?.GetComponent<effectControllerBall>();
    private crowdControl? Crowd => GameRefs.Of(Scene).Crowd;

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
        LiftBallClear(BlueSide);
        playersReset();
        StartCoroutine(topResetforBlue(), nameof(topResetforBlue));
        RestartComputer(10f);
    }

    private void RestartComputer(float argument)
    {
        if (Ai is not { } ai) return;
        ai.resetVariables();
        ai.StartCoroutine(ai.startDelay(argument), nameof(Player_AI.startDelay));
        ai.StartCoroutine(ai.startDelay_(argument), nameof(Player_AI.startDelay_));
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
        LiftBallClear(kicker);
        playersReset();
        if (kicker.IsBlue) StartCoroutine(topResetforBlue(), nameof(topResetforBlue));
        else StartCoroutine(topResetforRed(), nameof(topResetforRed));
    }

    // The players go back to their marks at once, the ball only with the kick-off a moment later: a ball still lying
    // on a mark (a keeper's, after a goal) would have the figure set down inside it and both flung apart. It goes up
    // to where it will hang for the serve first.
    private void LiftBallClear(Side kicker)
    {
        if ((_Top ?? Find(Names.SoccerBall)) is not { } ball) return;
        BallPhysics.Stop(ball);
        BallPhysics.Place(ball, ServeSpot(kicker, kicker.Team.StrikerMark.Z));
    }

    /// <summary>Where the ball hangs for a serve: high over the pitch, a drop in front of the serving striker.</summary>
    private static Vector3 ServeSpot(Side server, float strikerZ) =>
        new(0.23f, 5.85f, strikerZ + server.Team.Striker.AttackSign * ServeDrop);

    public IEnumerator topResetforBlue() => KickOff(BlueSide);
    public IEnumerator topResetforRed() => KickOff(RedSide);

    /// <summary>
    /// How far in front of the serving striker the ball is dropped. A unit in front, the ball landed clear of the
    /// striker's boot and lay dead until someone came for it (15–60 s when the server did not press); half a unit in
    /// front it lands on the toe and bounces into play, and one press as it lands still meets it.
    /// </summary>
    public const float ServeDrop = 0.5f;

    /// <summary>The kick-off: flags, whistle, then (0.1 s later) the ball stopped and dropped in front of the striker.</summary>
    private IEnumerator KickOff(Side side)
    {
        blueAttacking = side.IsBlue;
        redttacking = !side.IsBlue;
        sira_Red = !side.IsBlue;
        Effects?.PlayhakemDudukKisa();
        yield return new WaitForSeconds(0.1f);

        var ball = _Top ?? Find(Names.SoccerBall);
        if (ball == null) yield break;
        BallPhysics.Stop(ball);
        if (Ball is { } b)
        {
            b.stopFade();
            b.startFade();
            b.balllastHitTagName = "";
        }
        // While it hangs, the ball keeps over the same spot in front of the striker: a striker that hopped meanwhile
        // would otherwise have the ball come down where it stood, out of its reach.
        var striker = Find(side.Team.Striker.PlayerName);
        var body = ball.GetComponent<Moltrane.Platform.Physics.Components.Rigidbody>();
        do
        {
            BallPhysics.Place(ball, ServeSpot(side, striker?.Transform.Position.Z ?? side.Team.StrikerMark.Z));
            yield return null;
        }
        while (body is { IsKinematic: true } && blueAttacking == side.IsBlue && !gameEndFlag);
    }

    // ---------------------------------------------------------------- a ball lost from the world

    /// <summary>The ball counts as lost when it has left every volume of the pitch: below the ground or far outside.</summary>
    internal static bool IsLost(Vector3 p) =>
        !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.Y < -3f || MathF.Abs(p.Z) > 30f || MathF.Abs(p.X) > 25f;

    // A ball that slips out of the world (through the ground, over the stands) would never reach a goal or an out
    // volume and the match would stall for ever; it is treated as an out, and the side that kicked off serves again.
    private void BallLostGuard()
    {
        if (!RoundInPlay) return;
        var ball = _Top ?? Find(Names.SoccerBall);
        if (ball == null || Ball is not { goalEnable: true } || !IsLost(ball.Transform.Position)) return;
        Log.Warn($"the ball left the pitch at {ball.Transform.Position}; the round starts again");
        ServeAgain(redttacking ? RedSide : BlueSide, deadBall: false);
    }

    /// <summary>A round under way whose ball can still score or go out: no guard closed, the match not over.</summary>
    private bool RoundInPlay => (blueAttacking || redttacking) && !gameEndFlag && canGoal && canAutTrig;

    // The out display (or the dead-ball one), then the given side serves; the same path as an out volume's.
    private void ServeAgain(Side server, bool deadBall)
    {
        StartCoroutine(AutSequence(server, deadBall), server.IsBlue ? nameof(blueAut_InFunction) : nameof(redAut_InFunction));
        autFlagChangerTrigger();
    }

    // ---------------------------------------------------------------- a ball that lies still

    /// <summary>A ball slower than this (metres a second) counts as lying still.</summary>
    public const float DeadBallSpeed = 0.3f;

    /// <summary>How long the ball may lie still in play before it is served again (seconds).</summary>
    public const float DeadBallSeconds = 4f;

    private float _stillFor;

    // The pitch keeps a slow ball rolling only in midfield: in front of a goal a ball can come to rest where no
    // press reaches it, at a keeper's feet or behind it, and with no clock the round would never end. Such a ball
    // is served again, by the side that did not touch it last (the other side's, when it lies in a side's half
    // untouched by any player).
    private void DeadBallGuard()
    {
        var ball = _Top ?? Find(Names.SoccerBall);
        var body = ball?.GetComponent<Moltrane.Platform.Physics.Components.Rigidbody>();
        if (!RoundInPlay || goalWidgetEnable || ball == null || body == null || body.IsKinematic || Ball is not { goalEnable: true } state || body.Velocity.Length() >= DeadBallSpeed)
        {
            _stillFor = 0;
            return;
        }
        _stillFor += Time.DeltaTime;
        if (_stillFor < DeadBallSeconds) return;
        _stillFor = 0;
        var blueLast = Moltrane.Game.Players.PlayerSeat.ByTag(state.balllastHitTagName)?.IsBlue ?? ball.Transform.Position.Z < 0;
        Log.Info($"the ball lay still at {ball.Transform.Position}; {(blueLast ? "Red" : "Blue")} serves again");
        ServeAgainAfterDeadBall(redServes: blueLast);
    }

    /// <summary>The dead-ball display, then the named side serves; nothing is scored.</summary>
    internal void ServeAgainAfterDeadBall(bool redServes) => ServeAgain(redServes ? RedSide : BlueSide, deadBall: true);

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
