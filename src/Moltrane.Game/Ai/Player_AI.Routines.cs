using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Ai;

public sealed partial class Player_AI
{
    private const bool Red = false;
    private const bool Blue = true;

    /// <summary>
    /// What tells the two chains apart: the side a chain taps and the way its players attack along z (+1 or −1),
    /// the fields it keeps and the names its routines run under. The first chain is the computer opponent (Red offline); the second, only in computer-against-computer
    /// mode, is its Blue twin, with the same routines under names ending in "_".
    /// </summary>
    private sealed class Chain(bool side, float attack, string suffix)
    {
        public readonly bool Side = side;
        public readonly float Attack = attack;
        public readonly string Serve = "startDelay" + suffix;
        public readonly string Kick = "kickFunc" + suffix;
        public readonly string Cooldown = "canKick2Changer" + suffix;
        public readonly string FirstKick = "firstkickFunc" + suffix;
        public readonly string Turn = "AI_TurnNormalMode" + suffix;
        public readonly string Defence = "defence_FirstRedAttackNum" + suffix;
        public readonly string Late = "lateTap" + suffix;
    }

    private static readonly Chain First = new(Red, -1, "");
    private static readonly Chain Second = new(Blue, +1, "_");

    /// <summary>The chain's own striker and keeper, and the other side's two players.</summary>
    private (GameObject? Striker, GameObject? Keeper, GameObject? OtherA, GameObject? OtherB) Players(Chain c) =>
        c.Side == Red ? (p3, p4, p1, p2) : (p1, p2, p3, p4);

    private ref bool CanKick(Chain c) => ref c.Side == Red ? ref canKick : ref canKick_;
    private ref bool CanKick2(Chain c) => ref c.Side == Red ? ref canKick2 : ref canKick2_;
    private ref bool StartWait(Chain c) => ref c.Side == Red ? ref startWaitFlag : ref startWaitFlag_;

    /// <summary>
    /// One frame of a chain: an extra, quicker tap when the other side is near the ball or the ball is within a leg's
    /// reach in front of one of the chain's own players, else the regular taps; no press at all while the ball rolls
    /// at the chain's goal out of its players' reach.
    /// </summary>
    private void Drive(Chain c)
    {
        var (striker, keeper, otherA, otherB) = Players(c);
        var otherSideNear = Near(otherA) || Near(otherB);
        var ownReach = InReach(striker, c.Attack) || KeeperReach(keeper, c.Attack);
        if (StartWait(c) || Holding(striker, c.Attack) && !ownReach) return;
        if ((otherSideNear || ownReach) && CanKick2(c))
        {
            if (c == Second) Log.Debug("yakin");
            StartCoroutine(canKick2Changer(c), c.Cooldown);
            CanKick2(c) = false;
            var level = Level;
            if (level.ReactMax > 0) StartCoroutine(lateTap(c, level), c.Late);
            else UrgentTap(c);
        }
        else if (CanKick(c))
        {
            StartCoroutine(kickFunc(c), c.Kick);
        }
    }

    private void UrgentTap(Chain c)
    {
        StopCoroutine(c.Kick);
        CanKick(c) = true;
        StartCoroutine(kickFunc(c), c.Kick);
    }

    // A slower computer sees the chance a moment late; no regular tap starts meanwhile.
    private IEnumerator lateTap(Chain c, AiLevel level)
    {
        StopCoroutine(c.Kick);
        CanKick(c) = false;
        yield return RandomSeconds(level.ReactMin, level.ReactMax);
        UrgentTap(c);
    }

    private IEnumerator canKick2Changer(Chain c)
    {
        CanKick2(c) = false;
        var level = Level;
        yield return RandomSeconds(level.UrgentMin, level.UrgentMax);
        CanKick2(c) = true;
    }

    private IEnumerator kickFunc(Chain c)
    {
        CanKick(c) = false;
        var level = Level;
        ChainPress(c.Side, regularTap: true);
        yield return RandomSeconds(level.PressMin, level.PressMax);
        ChainRelease(c.Side);
        if (m?.macBittimi == true)
        {
            Lift(Red);
            Lift(Blue);
        }
        yield return RandomSeconds(level.PauseMin, level.PauseMax);
        CanKick(c) = true;
    }

    private IEnumerator firstkickFunc(Chain c)
    {
        ChainPress(c.Side, regularTap: false);
        var level = Level;
        yield return RandomSeconds(level.PressMin, level.PressMax);
        ChainRelease(c.Side);
    }

    private IEnumerator AI_TurnNormalMode(Chain c)
    {
        if (m?.cpuMode != true || c == Second && !m._cpuvscpumode) yield break;
        StartCoroutine(firstkickFunc(c), c.FirstKick);
        yield return Seconds(2.5f);
        StartWait(c) = false;
    }

    private IEnumerator defence_FirstRedAttackNum(Chain c)
    {
        Log.Debug(c.Defence);
        yield return RandomSeconds(0.32f, 0.42f);
        StartCoroutine(AI_TurnNormalMode(c), c.Turn);
    }

    /// <summary>The serve of the first chain; <paramref name="t"/> is passed by the callers and not used.</summary>
    public IEnumerator startDelay(float t)
    {
        yield return WaitForEndOfFrame.Instance;
        StopCoroutine(First.Kick);
        if (m?.sira_Red == true)
        {
            Log.Debug("first kick HERE 2");
            yield return Seconds(2.2f);
            if ((Store?.Get(Keys.currentSide) ?? 0) != 1)
            {
                Press(Red);
                yield return WaitForEndOfFrame.Instance;
                Lift(Red);
                yield return Seconds(0.5f);
                Press(Red);
                // the hold stays down; the first tap below lifts it
                yield return Seconds(1f);
            }
        }
        else
        {
            yield return Seconds(3f);
            Log.Debug("first kick HERE 1");
        }
        if (m?.cpuMode == true)
        {
            StartCoroutine(firstkickFunc(First), First.FirstKick);
            yield return Seconds(2.5f);
            startWaitFlag = false;
        }
    }

    /// <summary>
    /// The serve of the second chain: when Blue serves, the Blue computer plays its serve taps (2.2 s, a tap, 0.5 s,
    /// a 1 s hold); when Red serves it waits while Red serves. Then its first tap and 1.5 s later normal play.
    /// </summary>
    public IEnumerator startDelay_(float t)
    {
        StopCoroutine(Second.Kick);
        if (m is { _cpuvscpumode: true } && !m.sira_Red)
        {
            yield return Seconds(2.2f);
            Press(Blue);
            yield return WaitForEndOfFrame.Instance;
            Lift(Blue);
            yield return Seconds(0.5f);
            Press(Blue);
            yield return Seconds(1f);
            Lift(Blue);
        }
        else if (m is { _cpuvscpumode: true })
        {
            yield return Seconds(2.2f);
            yield return Seconds(3f);
        }
        if (m is { cpuMode: true, _cpuvscpumode: true })
        {
            StartCoroutine(firstkickFunc(Second), Second.FirstKick);
            yield return Seconds(1.5f);
            startWaitFlag_ = false;
        }
    }
}
