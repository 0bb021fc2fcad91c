using System.Numerics;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Tweening;

namespace Moltrane.Game.Players;

public sealed partial class PlayerController2
{
    /// <summary>Goal-mouth depth: a player deeper than this in its own goal hops out forward.</summary>
    private const float GoalMouthZ = 8.6f;

    // Keys of the two twist-limit tweens; a new tween on a key replaces the running one.
    private readonly object _lowLimitKey = new();
    private readonly object _highLimitKey = new();

    public Tween? legShootTween1, legShootTween2, legReleaseTween1, legReleaseTween2;

    /// <summary>A press: hop if a foot is down (and the cool-down allows), then swing the kicking leg forward.</summary>
    public void KickHold()
    {
        if (!jumpOnCD)
        {
            CountPress();
            if ((leftLegOnGround || rightLegOnGround) && !isStunnedKafaPunch)
            {
                if (JumpForce() is { } force && r != null)
                {
                    r.AddForce(force, ForceMode.Force);
                    groundController();
                }
                jumpOnCD = true;
                Effects?.PlayJump();
                StartCoroutine(PlayerControllerCD(), nameof(PlayerControllerCD));
            }
        }

        if (Seat == null) return;
        if (isStunnedKafaPunch)
        {
            KillLegTweens();
            return;
        }
        KillLegTweens();
        if (shooterLeg == null) return;
        var low = shooterLeg.LowTwistLimit.Limit;
        var high = shooterLeg.HighTwistLimit.Limit;
        if (IsPitchedFarForward())
        {
            legShootTween2 = TweenLimit(_lowLimitKey, low, 36f, legShootTime * 0.5f, true);
            legShootTween1 = TweenLimit(_highLimitKey, high, 38f, legShootTime * 0.5f, false);
        }
        else
        {
            legShootTween2 = TweenLimit(_lowLimitKey, low, 98f, legShootTime, true);
            legShootTween1 = TweenLimit(_highLimitKey, high, 100f, legShootTime, false);
            Effects?.playJumpUp();
        }
        isShootingNow = true;
    }

    /// <summary>A lift: the kicking leg swings back to its rest range of −5° to 5°.</summary>
    public void KickRelease()
    {
        KillLegTweens();
        if (shooterLeg != null)
        {
            legReleaseTween2 = TweenLimit(_lowLimitKey, shooterLeg.LowTwistLimit.Limit, -5f, legReleaseTime, true);
            legReleaseTween1 = TweenLimit(_highLimitKey, shooterLeg.HighTwistLimit.Limit, 5f, legReleaseTime, false);
        }
        isShootingNow = false;
    }

    /// <summary>Arms the landing detection: the next foot contact counts as the landing of this hop.</summary>
    public void groundController()
    {
        isOnGroundCertainlyFlag = true;
        isOnGroundCertainly = false;
        if (!oneYatik && !arkayaYatik) balanceFlagFuncChanger();
    }

    // Two counted presses at most 0.25 s apart mean the button is being hammered.
    private void CountPress()
    {
        var now = Time.Time;
        if (isSpammingTurn1 && !isSpammingTurn2)
        {
            isSpammingTime1 = now;
            isSpammingTurn1 = false;
            isSpammingTurn2 = true;
            if (isSpamControlStarted) isSpamming = isSpammingTime1 - isSpammingTime2 <= 0.25f + 1e-4f;
        }
        else if (!isSpammingTurn1 && isSpammingTurn2)
        {
            isSpammingTime2 = now;
            isSpammingTurn1 = true;
            isSpammingTurn2 = false;
            isSpamControlStarted = true;
            isSpamming = isSpammingTime2 - isSpammingTime1 <= 0.25f + 1e-4f;
        }
    }

    /// <summary>The hop of this press, or null when it is held back (or the object is not one of the four players).</summary>
    internal Vector3? JumpForce()
    {
        if (Seat is not { } seat) return null;
        var u = Transform.Up;
        var z = Transform.Position.Z;
        var b = Top_?.Transform.Position ?? new Vector3(0, 0, z + seat.AttackSign * 100f);
        var upY = MathF.Abs(u.Y);
        var s = seat.AttackSign;

        if (seat.IsBlue ? z < -GoalMouthZ : z > GoalMouthZ)
        {
            var scale = seat.IsKeeper ? ziplama_factorGK_ : ziplama_factor;
            return new Vector3(0, upY, s * playerGoalAuterForce) * scale;
        }
        if (seat.IsKeeper)
        {
            // ball level with or behind the keeper: hop back towards the own goal
            if (seat.IsBlue ? z >= b.Z : z <= b.Z)
                return new Vector3(0, upY, -s * MathF.Abs(u.Z * vector3UpY)) * ziplama_factor;
            if (IsHeldBack(z, b)) return null;
            return new Vector3(0, upY, u.Z * vector3UpY) * ziplama_factor;
        }
        if (IsHeldBack(z, b) || AwaitsServe(seat)) return null;
        return new Vector3(0, upY, u.Z * transformPower.Z) * ziplama_factor;
    }

    // The serving striker stands for its serve: until the dropped ball has landed or been touched its presses swing
    // the leg but do not hop. A striker hopping as the ball fell came down away from where it was dropped, and the
    // ball then lay untouched until somebody walked over to it.
    private bool AwaitsServe(PlayerSeat seat)
    {
        if (Top_?.GetComponent<ballStart>() is not { ilkVurus: true, topYereCarpti: false } ball) return false;
        if (Moltrane.Game.World.GameRefs.Of(Scene).Match is not { } m || !(m.blueAttacking || m.redttacking)) return false;
        return seat.IsBlue != m.sira_Red;
    }

    // A hammering player close behind a low ball does not hop, so it cannot run away from the ball.
    private bool IsHeldBack(float z, Vector3 ball) =>
        isSpamming && Seat is { } seat && (seat.IsBlue ? ball.Z > z : ball.Z < z) && MathF.Abs(ball.Z - z) <= 5f && ball.Y < 2.5f;

    // Pitched far forward the full swing would only hit the ground: a short, quick swing instead.
    // The rule is mirrored for Red (pitch towards −z), so both sides play alike.
    internal bool IsPitchedFarForward()
    {
        var p = PitchAngle;
        return Seat!.IsBlue ? p > 65f && p < 90f : p > 270f && p < 295f;
    }

    // The limit setters are made once: a kick starts two tweens, and a fresh closure each time would be garbage.
    private Action<float>? _setLowLimit, _setHighLimit;

    private Tween? TweenLimit(object key, float from, float to, float duration, bool low)
    {
        var setter = low
            ? _setLowLimit ??= v => SetLimit(v, low: true)
            : _setHighLimit ??= v => SetLimit(v, low: false);
        return Scene.Tweens.Float(key, from, to, duration, setter).SetEase(Ease.OutCubic).SetOwner(this);
    }

    private void SetLimit(float v, bool low)
    {
        if (shooterLeg is not { } joint) return;
        if (low)
        {
            var l = joint.LowTwistLimit;
            l.Limit = v;
            joint.LowTwistLimit = l;
        }
        else
        {
            var l = joint.HighTwistLimit;
            l.Limit = v;
            joint.HighTwistLimit = l;
        }
    }

    private void KillLegTweens()
    {
        legShootTween1?.Kill();
        legShootTween2?.Kill();
        legReleaseTween1?.Kill();
        legReleaseTween2?.Kill();
    }
}
