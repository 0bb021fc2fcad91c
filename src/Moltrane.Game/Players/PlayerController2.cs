/*
 * Holds the tuning and state of one jointed player and runs its set-up and per-frame work. Start
 * collects the limb bodies, records their masses and detaches the shadow; Update then applies the
 * mass settings, refreshes the lean flags and moves the shadow. KickHold, KickRelease and
 * FixedUpdate work on the same fields, and timed coroutines switch many of the flags off and on
 * again. The root body must exist for Update to do anything.
 */
using System.Numerics;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform.Input;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Players;

/// <summary>
/// Drives one jointed player: the hop and the leg swing of a press, the righting torque every physics step,
/// the reactions to kicks and head hits, and the round reset. Lives on the player's root (torso) object.
/// </summary>
public sealed partial class PlayerController2 : Component
{
    // ---- tuning (initial values; the figure builder sets the scene values) ----
    public List<GameObject> physicsParts_ = new();
    /// <summary>
    /// Runs parallel to _limbBodies, not physicsParts_, because parts without a rigid body are
    /// skipped.
    /// </summary>
    public List<float> partsMassValue = new();
    public float massMultiplier = 2f;
    public Vector3 centerOffMass_ = Vector3.Zero;
    public float maxAng = 70f;
    public Vector2 balanceUpLimits;
    public Vector2 balanceDownLimits;
    /// <summary>
    /// Negative, so the torque opposes the tilt: with a factor of 10, a pitch of 20 inside
    /// balanceUpLimits gives -50 * (20 / 10) = -100 about x, and 340 inside balanceDownLimits gives
    /// +100.
    /// </summary>
    public float balance_factor = -50f;
    public float balancePercentFactor = 10f;
    public float spammingBalanceForce;
    /// <summary>
    /// Limits the root's spin about x in FixedUpdate, except during a head-hit stun; maxAng is the
    /// separate engine limit set on the bodies.
    /// </summary>
    public float maxAngular = 1.4f;
    public float maxVelocity = 8.2f;
    public float ziplama_factor;
    public float ziplama_factorGK_;
    public float playerGoalAuterForce = 1.06f;
    public float vector3UpY = 1.16f;
    public Vector3 transformPower;
    public float legShootTime = 0.35f;
    public float legReleaseTime = 0.35f;
    public Vector3 tekmeYemeFactor = Vector3.Zero;
    public float tekmeTorque = 1000f;
    public float kafaHeadShotTorq = 4000f;
    public bool FriendlyFireTekme = true;
    public CharacterJoint? shooterLeg;
    /// <summary>
    /// The ball. When null, JumpForce assumes a ball 100 units ahead in the attack direction.
    /// </summary>
    public GameObject? Top_;
    public Vector3 shadowProjectorFollowVector;

    // ---- state ----
    public Rigidbody? r;
    public bool leftLegOnGround, rightLegOnGround;
    public bool leftArmOnGround, rightArmOnGround, spineOnGround, headOnGround;
    public bool isOnGroundCertainlyFlag = true;
    public bool isOnGroundCertainly;
    /// <summary>
    /// Set by a press with a foot down and cleared 0.1 s later. Meanwhile presses are neither
    /// counted nor hop, but still swing the leg.
    /// </summary>
    public bool jumpOnCD;
    public bool isShootingNow;
    public bool isStunnedKafaPunch;
    public bool oneYatik, arkayaYatik;
    /// <summary>
    /// The first three must all be true for righting torque from the ground; a head hit, an
    /// opponent's kick and a hop or landing each clear one for a time. The fourth only blocks the
    /// landing pause just after a reset.
    /// </summary>
    public bool balanceToBalance = true, balanceToBalance2 = true, balanceToBalance3 = true, balanceToBalance4 = true;
    public bool kickSoundEnableFlag = true;
    public bool kickFriendSoundEnableFlag = true;
    public bool shootForceEnableFlag = true;
    public float isSpammingTime1, isSpammingTime2;
    /// <summary>
    /// Exactly one of the two must be true, or CountPress matches neither branch and stops timing
    /// presses.
    /// </summary>
    public bool isSpammingTurn1 = true, isSpammingTurn2;
    public bool isSpamControlStarted;
    public bool isSpamming;
    public bool centerOffMassChange = true, partsMassChange = true, partsMassChange2 = true, partsMassChange3 = true;
    public bool shadowFollowEnabled;

    private readonly List<Rigidbody> _limbBodies = new();
    private GameObject? _shadowProjector;
    private GameObject? _shadowReference;
    private PlayerSeat? _seat;

    /// <summary>The seat this player sits in, from its object name; null for any other object.</summary>
    public PlayerSeat? Seat => _seat ??= PlayerSeat.ByName(Name);

    public GameObject? ShadowProjector => _shadowProjector;

    protected override void Awake() => r = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (r != null) r.CenterOfMass = Vector3.Zero;
    }

    protected override void Start()
    {
        // Found while still a child, then renamed after its player and detached so it does not
        // turn with the torso.
        _shadowProjector = Transform.Find(Names.playerShadow_)?.GameObject;
        if (_shadowProjector != null)
        {
            _shadowProjector.Name = "playerShadow_" + Name;
            _shadowProjector.Transform.SetParent(null);
        }
        _shadowReference = Transform.Find(Names.shadowReference)?.GameObject;
        shadowFollowEnabled = true;

        _limbBodies.Clear();
        foreach (var part in physicsParts_)
            if (part.GetComponent<Rigidbody>() is { } body) _limbBodies.Add(body);
        if (partsMassChange)
        {
            // Update multiplies these recorded masses, not the current ones, so the multiplier
            // does not compound: 1.5 stays at 3 with a multiplier of 2.
            partsMassValue.Clear();
            foreach (var body in _limbBodies) partsMassValue.Add(body.Mass);
        }
        if (r != null) r.Interpolation = RigidbodyInterpolation.Interpolate;
        foreach (var body in _limbBodies) body.Interpolation = RigidbodyInterpolation.Interpolate;
    }

    protected override void Update()
    {
        if (r == null) return;
        if (centerOffMassChange) r.CenterOfMass = centerOffMass_;
        if (partsMassChange2)
            for (var i = 0; i < _limbBodies.Count && i < partsMassValue.Count; i++)
                _limbBodies[i].Mass = partsMassValue[i] * massMultiplier;
        if (partsMassChange3)
            foreach (var body in _limbBodies) body.MaxAngularVelocity = maxAng;
        r.MaxAngularVelocity = maxAng;

        TestKeys();
        UpdateLean();

        if (shadowFollowEnabled && _shadowProjector != null)
        {
            var p = Transform.Position;
            // The shadow slides towards -x and -z as the player rises: with a zero follow vector,
            // (3, 1.2, 5) puts it at (1.8, 0.01, 3.8).
            _shadowProjector.Transform.Position = new Vector3(p.X - p.Y - shadowProjectorFollowVector.X, 0.01f, p.Z - p.Y - shadowProjectorFollowVector.Z);
        }
    }

    // Developer test keys on a hardware keyboard (with --dev-keys): D presses the Blue pair, Q and W tip the Blue striker.
    private void TestKeys()
    {
        if (!Moltrane.Game.GameState.DeveloperSwitch.On(Scene) || Scene.GetService<InputState>() is not { } input) return;
        if (Name is "BluePlayer1" or "BluePlayer2")
        {
            if (input.GetKeyDown(Key.D)) KickHold();
            if (input.GetKeyUp(Key.D)) KickRelease();
        }
        if (Name == "BluePlayer2")
        {
            if (input.GetKeyDown(Key.Q)) r!.AddTorque(new Vector3(-16500f, 0, 0), ForceMode.Force);
            if (input.GetKeyDown(Key.W)) r!.AddTorque(new Vector3(16500f, 0, 0), ForceMode.Force);
        }
    }

    /// <summary>The root's rotation about x as an angle in [0, 360).</summary>
    public float PitchAngle => Transform.EulerAngles.X;

    /// <summary>
    /// The sides are mirrored: a pitch of 30 sets oneYatik for Blue but arkayaYatik for Red, and
    /// 340 does the reverse. Within 10° of upright both are false, which the landing pause
    /// requires.
    /// </summary>
    private void UpdateLean()
    {
        var p = PitchAngle;
        if (Seat is not { } seat) return;
        if (seat.IsBlue)
        {
            oneYatik = p > 10 && p < 90;
            arkayaYatik = !oneYatik && p > 270 && p < 350;
        }
        else
        {
            arkayaYatik = p > 10 && p < 90;
            oneYatik = !arkayaYatik && p > 270 && p < 350;
        }
    }

    /// <summary>
    /// Looked up on each use; callers skip the effect when it is null.
    /// </summary>
    private effectController? Effects => FindWithTag(Tags.effectSource)?.GetComponent<effectController>();

}
