using System.Collections;
using System.Numerics;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Players;

public sealed partial class PlayerController2
{
    private readonly WaitForSeconds _cdWait = new(0.1f);
    private readonly WaitForSeconds _kickBalanceWait = new(0.5f);
    private readonly WaitForSeconds _landingWait = new(0.3f);
    private readonly WaitForSeconds _resetWait = new(0.3f);
    private readonly WaitForSeconds _kickSoundWait = new(0.2f);
    private readonly WaitForSeconds _shootForceWait = new(1.5f);
    private readonly WaitForSeconds _stunWait = new(2f);

    protected override void FixedUpdate()
    {
        if (r == null || Seat is not { } seat) return;
        if (IsBlownApart()) RecoverOnMark();
        var p = PitchAngle;
        if ((leftLegOnGround || rightLegOnGround) && balanceToBalance && balanceToBalance2 && balanceToBalance3)
            AddRighting(p, balance_factor);

        if (isSpamming && Top_ != null)
        {
            var bz = Top_.Transform.Position.Z;
            var z = Transform.Position.Z;
            if (seat.IsBlue ? bz > z : bz < z) AddRighting(p, balance_factor * spammingBalanceForce);
        }

        if (isStunnedKafaPunch) return;
        var w = r.AngularVelocity;
        if (w.X > maxAngular) r.AngularVelocity = new Vector3(maxAngular, 0, 0);
        else if (w.X < -maxAngular) r.AngularVelocity = new Vector3(-maxAngular, 0, 0);
        var v = r.Velocity;
        if (v.Z > maxVelocity) r.Velocity = v with { Z = maxVelocity };
        else if (v.Z < -maxVelocity) r.Velocity = v with { Z = -maxVelocity };
    }

    /// <summary>A limb further than this from the torso means the figure's joints have come apart.</summary>
    public const float BlownApartDistance = 3f;

    // A solver fault (bodies pressed deep into each other) can fling a figure out of the world or tear its joints
    // apart in one step. Nothing in play brings it back, so the figure is put back on the spot it started from.
    private bool IsBlownApart()
    {
        var root = Transform.Position;
        if (Moltrane.Game.Match.MainScript.IsLost(root) || root.Y > 40f) return true;
        foreach (var body in _limbBodies)
            if (!(Vector3.Distance(body.Transform.Position, root) <= BlownApartDistance)) return true;
        return false;
    }

    private void RecoverOnMark()
    {
        Moltrane.Platform.Log.Warn($"{Name} came apart at {Transform.Position}; it is put back on its mark");
        resetPlayerPhysicsValues();
        foreach (var (limb, position, rotation) in _limbHome)
        {
            limb.LocalPosition = position;
            limb.LocalRotation = rotation;
        }
        Transform.Position = _home;
    }

    // Torque about world x pushing a tilted torso back towards upright, in one of the two configured pitch ranges.
    private void AddRighting(float p, float gain)
    {
        if (balanceUpLimits.X < p && p < balanceUpLimits.Y)
            r!.AddTorque(new Vector3(gain * (p / balancePercentFactor), 0, 0), ForceMode.Force);
        if (balanceDownLimits.X < p && p < balanceDownLimits.Y)
            r!.AddTorque(new Vector3(-(gain * ((360f - p) / balancePercentFactor)), 0, 0), ForceMode.Force);
    }

    /// <summary>Applies a received kick: Direction 1 from an opponent (pushed back and tipped), −1 from a team-mate (pushed on).</summary>
    public void tekmeYedi(Vector3 force, float percent, int Direction)
    {
        if (r == null || Seat is not { } seat || percent == 0) return;
        var s = seat.AttackSign;
        if (Direction == 1)
        {
            r.AddForce(-s * force / percent, ForceMode.Force);
            r.AddTorque(new Vector3(-s * tekmeTorque / percent, 0, 0), ForceMode.Force);
        }
        else if (Direction == -1)
        {
            r.AddForce(new Vector3(0, 0, s * force.Z / percent), ForceMode.Force);
        }
    }

    /// <summary>An opponent's kicking leg hit this player.</summary>
    public void shootSoundFuncChanger()
    {
        if (!kickSoundEnableFlag) return;
        StartCoroutine(shootSoundNumChanger(), nameof(shootSoundNumChanger));
        balanceToKickFuncChanger();
        tekmeYedi(tekmeYemeFactor, 1, 1);
    }

    /// <summary>A team-mate's kicking leg hit this player from behind.</summary>
    public void shootFriendSoundFuncChanger()
    {
        if (!kickFriendSoundEnableFlag) return;
        StartCoroutine(shootFriendSoundNumChanger(), nameof(shootFriendSoundNumChanger));
        tekmeYedi(tekmeYemeFactor, 1, -1);
    }

    public void balanceToKickFuncChanger()
    {
        if (balanceToBalance2) StartCoroutine(balanceToKickNumChanger(), nameof(balanceToKickNumChanger));
    }

    /// <summary>This player's kick just boosted the ball: no further boost from it for 1.5 s.</summary>
    public void shootForceFuncChanger()
    {
        if (shootForceEnableFlag) StartCoroutine(shootForceNumChanger(), nameof(shootForceNumChanger));
    }

    /// <summary>A foot touched the ground: pause the righting torque for 0.3 s if standing straight.</summary>
    public void balanceFlagFuncChanger()
    {
        if (balanceToBalance3 && balanceToBalance4 && !oneYatik && !arkayaYatik)
            StartCoroutine(balanceFlagNumChanger(), nameof(balanceFlagNumChanger));
    }

    /// <summary>A hard ball to the head: the player tips over backwards and is stunned for 2 s.</summary>
    public void yikilFunc()
    {
        if (isStunnedKafaPunch) return;
        StopCoroutine(nameof(yikilNumerator));
        StartCoroutine(yikilNumerator(), nameof(yikilNumerator));
    }

    /// <summary>Round reset: all motion stops, the torso stands upright and the press counting starts over.</summary>
    public void resetPlayerPhysicsValues()
    {
        foreach (var body in _limbBodies)
        {
            body.IsKinematic = true;
            body.IsKinematic = false;
        }
        if (r != null)
        {
            r.IsKinematic = true;
            r.IsKinematic = false;
            r.Velocity = Vector3.Zero;
            r.AngularVelocity = Vector3.Zero;
        }
        Transform.Rotation = Quaternion.Identity;

        StopCoroutine(nameof(yikilNumerator));
        isStunnedKafaPunch = false;

        isSpammingTime1 = isSpammingTime2 = 0;
        isSpammingTurn1 = true;
        isSpammingTurn2 = false;
        isSpamControlStarted = false;
        isSpamming = false;

        balanceToBalance = true;
        StartCoroutine(balanceFlag4NumChanger(), nameof(balanceFlag4NumChanger));
    }

    /// <summary>Power-up freeze: every part holds its pose and ignores forces.</summary>
    public void freezePlayer() => SetKinematic(true);

    public void unfreezePlayer() => SetKinematic(false);

    private void SetKinematic(bool kinematic)
    {
        foreach (var body in _limbBodies) body.IsKinematic = kinematic;
        if (r != null) r.IsKinematic = kinematic;
    }

    // ---- timed routines ----

    private IEnumerator PlayerControllerCD()
    {
        yield return _cdWait;
        jumpOnCD = false;
    }

    private IEnumerator balanceToKickNumChanger()
    {
        balanceToBalance2 = false;
        yield return _kickBalanceWait;
        balanceToBalance2 = true;
    }

    private IEnumerator balanceFlagNumChanger()
    {
        balanceToBalance3 = false;
        yield return _landingWait;
        balanceToBalance3 = true;
    }

    private IEnumerator balanceFlag4NumChanger()
    {
        balanceToBalance4 = false;
        yield return _resetWait;
        balanceToBalance4 = true;
    }

    private IEnumerator shootSoundNumChanger()
    {
        kickSoundEnableFlag = false;
        yield return _kickSoundWait;
        kickSoundEnableFlag = true;
    }

    private IEnumerator shootFriendSoundNumChanger()
    {
        kickFriendSoundEnableFlag = false;
        yield return _kickSoundWait;
        kickFriendSoundEnableFlag = true;
    }

    private IEnumerator shootForceNumChanger()
    {
        shootForceEnableFlag = false;
        yield return _shootForceWait;
        shootForceEnableFlag = true;
    }

    private IEnumerator yikilNumerator()
    {
        var fx = Effects;
        fx?.PlaykafaPunch();
        fx?.PlaykafaPunch();
        balanceToBalance = false;
        isStunnedKafaPunch = true;
        maxAngular = 5f;
        if (r != null && Seat is { } seat)
            r.AddTorque(new Vector3(-seat.AttackSign * kafaHeadShotTorq, 0, 0), ForceMode.Impulse);
        yield return _stunWait;
        maxAngular = 1.85f;
        balanceToBalance = true;
        isStunnedKafaPunch = false;
    }

    /// <summary>The limb objects' rigid bodies, in the order of <see cref="physicsParts_"/>.</summary>
    internal IReadOnlyList<Rigidbody> LimbBodies => _limbBodies;

    internal GameObject? ShadowReference => _shadowReference;
}
