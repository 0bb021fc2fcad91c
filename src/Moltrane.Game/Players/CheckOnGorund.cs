/*
 * Turns the collision callbacks of one body part into ground flags on its player's controller and
 * into kick effects. Awake finds the player through the part's tag, and the isThis... fields,
 * which nothing here assigns, select the flag the part drives. An enter sets that flag and then
 * tests the other object as a kicking leg; an exit clears it. Both kick tests run on the part that
 * was hit, and need flags on the hit player and on the match to be true.
 */
using Moltrane.Game.Match;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Players;

/// <summary>
/// On every body part of a player: reports the part's ground contacts to its player and detects the player being
/// hit by an opponent's or a team-mate's kicking leg.
/// </summary>
public sealed class CheckOnGorund : Component, ICollisionHandler
{
    public GameObject? thisParent;
    public Rigidbody? r;
    public PlayerController2? pc;
    public MainScript? m;
    public bool isThisLeg;
    public string thisLegName = "";
    public bool isThisArm;
    public string thisArmName = "";
    public bool isThisSpine;
    public bool isThisHead;
    public GameObject? blue1, blue2, red1, red2;

    /// <summary>
    /// Null when the tag belongs to no seat; Awake then leaves pc unresolved and the callbacks do
    /// nothing.
    /// </summary>
    private PlayerSeat? _seat;

    protected override void Awake()
    {
        m = GameRefs.Of(Scene).Match;
        _seat = PlayerSeat.ByTag(Tag);
        if (_seat != null)
        {
            thisParent = Find(_seat.PlayerName);
            pc = thisParent?.GetComponent<PlayerController2>();
            r = thisParent?.GetComponent<Rigidbody>();
        }
        blue1 = Find(Names.BluePlayer1);
        blue2 = Find(Names.BluePlayer2);
        red1 = Find(Names.RedPlayer1);
        red2 = Find(Names.RedPlayer2);
    }

    // Objects built after this part (the match controller, the other figures) are taken again once the scene is complete.
    protected override void Start()
    {
        // pc and r are not retried here, so the player object must be findable when its part
        // awakes.
        m ??= GameRefs.Of(Scene).Match;
        blue1 ??= Find(Names.BluePlayer1);
        blue2 ??= Find(Names.BluePlayer2);
        red1 ??= Find(Names.RedPlayer1);
        red2 ??= Find(Names.RedPlayer2);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (pc == null || _seat == null) return;
        var other = collision.GameObject;
        if (other.CompareTag(Tags.Ground))
        {
            SetGroundFlag(true);
            if (isThisLeg)
            {
                pc.balanceFlagFuncChanger();
                // Works once per arming: clearing the flag keeps the second leg's landing from
                // repeating the sound until the flag is set again.
                if (pc.isOnGroundCertainlyFlag)
                {
                    pc.isOnGroundCertainly = true;
                    pc.isOnGroundCertainlyFlag = false;
                    Effects?.playJumpDown();
                }
            }
        }
        OpponentKick(other, collision.GetContact(0).Point);
        FriendlyKick(other);
    }

    public void OnCollisionStay(Collision collision)
    {
        // Exit clears the flag on leaving one ground object even if the leg still rests on
        // another; the next stay then sets it back to true.
        if (pc != null && isThisLeg && collision.GameObject.CompareTag(Tags.Ground)) SetLeg(true);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (pc != null && collision.GameObject.CompareTag(Tags.Ground)) SetGroundFlag(false);
    }

    /// <summary>
    /// The first true isThis... field wins, and callers must have checked pc. A limb name other
    /// than exactly "Left" or "Right" writes nothing.
    /// </summary>
    private void SetGroundFlag(bool value)
    {
        if (isThisLeg) SetLeg(value);
        else if (isThisArm)
        {
            if (thisArmName == "Left") pc!.leftArmOnGround = value;
            else if (thisArmName == "Right") pc!.rightArmOnGround = value;
        }
        else if (isThisSpine) pc!.spineOnGround = value;
        else if (isThisHead) pc!.headOnGround = value;
    }

    private void SetLeg(bool value)
    {
        if (thisLegName == "Left") pc!.leftLegOnGround = value;
        else if (thisLegName == "Right") pc!.rightLegOnGround = value;
    }

    // The opponents' kicking legs are checked striker first, then keeper.
    internal void OpponentKick(GameObject other, System.Numerics.Vector3 point)
    {
        if (m == null) return;
        var striker = _seat!.IsBlue ? PlayerSeat.RedStriker : PlayerSeat.BlueStriker;
        var keeper = _seat.IsBlue ? PlayerSeat.RedKeeper : PlayerSeat.BlueKeeper;
        foreach (var kicker in (ReadOnlySpan<PlayerSeat>)[striker, keeper])
        {
            if (other.Name != kicker.KickingLowerLeg) continue;
            var kickerPc = Find(kicker.PlayerName)?.GetComponent<PlayerController2>();
            // Touching the leg is not enough: its owner must be shooting and both flags open. A
            // failed test moves on to the keeper, while a hit returns, so one contact counts at
            // most once.
            if (kickerPc == null || !kickerPc.isShootingNow || !pc!.kickSoundEnableFlag || !m.kickFlagEnable) continue;
            Effects?.playPunch();
            if (m.hitSmokeObj is { } smoke)
            {
                var copy = Scene.Instantiate(smoke, point, System.Numerics.Quaternion.Identity);
                copy.SetActive(true);
            }
            pc.shootSoundFuncChanger();
            m.kickFlagFuncChanger();
            return;
        }
    }

    internal void FriendlyKick(GameObject other)
    {
        if (m == null || !pc!.FriendlyFireTekme) return;
        var mate = _seat!.TeamMate;
        if (other.Name != mate.KickingLowerLeg) return;
        var matePc = Find(mate.PlayerName)?.GetComponent<PlayerController2>();
        if (matePc == null || !matePc.isShootingNow || !pc.kickFriendSoundEnableFlag || !m.kickFriendFlagEnable) return;
        var hitZ = pc.Transform.Position.Z;
        var kickerZ = matePc.Transform.Position.Z;
        // The hit player must be strictly ahead of the kicker: for Blue, Z 2 hit from Z 1 counts,
        // for Red the reverse, and equal Z never does.
        if (_seat.IsBlue ? hitZ <= kickerZ : hitZ >= kickerZ) return;
        Effects?.playPunch();
        pc.shootFriendSoundFuncChanger();
        m.kickFriendFlagFuncChanger();
    }

    /// <summary>
    /// Looked up at each use; when null only the sound is skipped, and the flag changes still
    /// happen.
    /// </summary>
    private effectController? Effects => FindWithTag(Tags.effectSource)?.GetComponent<effectController>();
}
