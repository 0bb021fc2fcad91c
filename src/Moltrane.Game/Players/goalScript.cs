/*
 * Reacts when the ball's collider enters a tagged trigger volume, using flags on the match
 * controller and the ball to decide whether the entry counts. An accepted goal starts the scoring
 * side's sequence, then GoalFollowUp shakes the camera, pauses the computer player's jump and
 * updates the match. An accepted out starts its sequence and calls only the match's out flag
 * method.
 */
using System.Collections;
using Moltrane.Game.Ai;
using Moltrane.Game.Match;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Players;

/// <summary>
/// On the ball: turns entering a goal or out volume into the match controller's goal and out sequences.
/// The sequences run as routines of this component.
/// </summary>
public sealed class goalScript : Component, ITriggerHandler
{
    private readonly WaitForSeconds _externalWait = new(1.55f);
    private MainScript? _m;
    private ballStart? _ball;

    /// <summary>
    /// Caches the first match found; while the result is null, each access looks again.
    /// </summary>
    private MainScript? M => _m ??= GameRefs.Of(Scene).Match;
    private ballStart? Ball => _ball ??= GetComponent<ballStart>();

    public void OnTriggerEnter(Collider other)
    {
        if (M is not { } m || Ball is not { } ball) return;
        // Goals also need gameEndFlag to be false, so after the end an out can still count when a
        // goal cannot.
        var goalOpen = m.canGoal && !m.gameEndFlag && m.canAutTrig && ball.goalEnable;
        var outOpen = m.canAutTrig && m.canGoal && ball.goalEnable;
        switch (other.Tag)
        {
            // The goal's colour names the side that concedes, so an entry into red's goal runs
            // blue's sequence; out tags keep their own colour.
            case "redGoalTrigger" when goalOpen:
                StartCoroutine(m.blueGoal_InFunction(), "blueGoal_InFunction");
                GoalFollowUp(m);
                break;
            case "blueGoalTrigger" when goalOpen:
                StartCoroutine(m.redGoal_InFunction(), "redGoal_InFunction");
                GoalFollowUp(m);
                break;
            case "redAutTrigger" when outOpen:
                StartCoroutine(m.redAut_InFunction(), "redAut_InFunction");
                m.autFlagChangerTrigger();
                break;
            case "blueAutTrigger" when outOpen:
                StartCoroutine(m.blueAut_InFunction(), "blueAut_InFunction");
                m.autFlagChangerTrigger();
                break;
        }
    }

    private void GoalFollowUp(MainScript m)
    {
        Find(Names.MainCamera)?.GetComponent<FPSDisplay>()?.ShakeCam();
        StartCoroutine(externalFactorChanger(), nameof(externalFactorChanger));
        m.goalFlagChangerTrigger();
        m.checkCrown();
    }

    /// <summary>The computer does not press its control for 1.55 s after a goal.</summary>
    private IEnumerator externalFactorChanger()
    {
        // The same ai reference is held across the wait, so the object that was blocked is the one
        // released.
        var ai = GameRefs.Of(Scene).Ai;
        if (ai == null) yield break;
        ai.canJumpNow_ExternalFactor = false;
        yield return _externalWait;
        ai.canJumpNow_ExternalFactor = true;
    }
}
