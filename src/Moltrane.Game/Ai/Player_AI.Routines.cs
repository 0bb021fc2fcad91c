using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Game.Players;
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
    private sealed class Chain(int index, bool side, float attack, string suffix)
    {
        public readonly int Index = index;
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

    private static readonly Chain First = new(0, Red, -1, "");
    private static readonly Chain Second = new(1, Blue, +1, "_");

    /// <summary>The chain's own striker and keeper, and the other side's two players.</summary>
    private (GameObject? Striker, GameObject? Keeper, GameObject? OtherA, GameObject? OtherB) Players(Chain c) =>
        c.Side == Red ? (p3, p4, p1, p2) : (p1, p2, p3, p4);

    private ref bool CanKick(Chain c) => ref c.Side == Red ? ref canKick : ref canKick_;
    private ref bool CanKick2(Chain c) => ref c.Side == Red ? ref canKick2 : ref canKick2_;
    private ref bool StartWait(Chain c) => ref c.Side == Red ? ref startWaitFlag : ref startWaitFlag_;

    /// <summary>
    /// One frame of a chain: a tap at once when the ball is within a leg's reach in front of its striker (in the serve
    /// phase too, once the ball is in play); else an extra, quicker tap when the other side is near the ball, or the
    /// regular taps, each when its striker stands to stride towards the ball. No press at all while the ball rolls at
    /// the chain's goal out of its striker's reach, lies behind its keeper, or comes fast and low at its keeper.
    /// </summary>
    private void Drive(Chain c)
    {
        var (striker, keeper, otherA, otherB) = Players(c);
        var level = Level;
        var reach = InReach(striker, c.Attack, level.ReachAhead);
        if (StartWait(c) && !(reach && BallInPlay)) return;
        if (Holding(striker, c.Attack) && !reach || BehindKeeper(keeper, c.Attack) || Incoming(keeper, c.Attack)) return;
        if (reach)
        {
            ReachTap(c, level);
            return;
        }
        if (!StrideReady(c, striker)) return;
        if ((Near(otherA) || Near(otherB)) && CanKick2(c))
        {
            if (c == Second) Log.Debug("yakin");
            StartCoroutine(canKick2Changer(c), c.Cooldown);
            CanKick2(c) = false;
            Tap(c, level);
        }
        else if (CanKick(c))
        {
            StartCoroutine(kickFunc(c), c.Kick);
        }
    }

    /// <summary>The longest a serve's first tap waits for a ball coming at the keeper to pass (seconds).</summary>
    public const float FirstTapWait = 2f;

    /// <summary>Time between two taps at a ball within reach: the leg's swing and its way back (seconds).</summary>
    public const float ReachTapGap = 0.6f;

    /// <summary>A striker with no press for this long presses at the next chance however it stands (seconds).</summary>
    public const float StrideWait = 3f;

    // Per chain (First, Second): when its last tap at a ball within reach and its last press were.
    private readonly float[] _lastReachTap = [float.NegativeInfinity, float.NegativeInfinity];
    private readonly float[] _lastPress = [float.NegativeInfinity, float.NegativeInfinity];

    // A ball within reach is met at once, whatever the cool-down of the quicker taps: they answer the other side's
    // nearness, and a chance missed while one ran was a ball the other side then had to itself.
    private void ReachTap(Chain c, AiLevel level)
    {
        var now = Time.Time;
        if (now - _lastReachTap[c.Index] < ReachTapGap) return;
        _lastReachTap[c.Index] = now;
        Tap(c, level);
    }

    private void Tap(Chain c, AiLevel level)
    {
        if (level.ReactMax > 0) StartCoroutine(lateTap(c, level), c.Late);
        else UrgentTap(c);
    }

    // The striker hops the way it leans: a press is a stride towards the ball only with a foot down and the torso
    // tipped towards it. One that has not pressed for a while presses anyway, so an upright striker still moves.
    private bool StrideReady(Chain c, GameObject? striker)
    {
        if (striker?.GetComponent<PlayerController2>() is not { } pc || ballPoint == null) return true;
        if (Time.Time - _lastPress[c.Index] > StrideWait) return true;
        if (!pc.leftLegOnGround && !pc.rightLegOnGround) return false;
        var toward = MathF.Sign(ballPoint.Transform.Position.Z - striker.Transform.Position.Z);
        return striker.Transform.Up.Z * toward > StrideLean;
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
        _lastPress[c.Index] = Time.Time;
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
        // not while a low ball comes fast at the keeper (it stops it standing), for at most a couple of seconds
        var keeper = Players(c).Keeper;
        for (var waited = 0f; waited < FirstTapWait && Incoming(keeper, c.Attack); waited += Time.DeltaTime) yield return null;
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
