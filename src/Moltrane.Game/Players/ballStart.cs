using System.Collections;
using System.Numerics;
using Moltrane.Game.Ai;
using Moltrane.Game.Match;
using Moltrane.Game.PowerUps;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Players;

/// <summary>
/// Keeps the ball playable: speed caps, the midfield roll, mass and bounciness by phase of play, the serve with its
/// blink, shot boosts, head stuns, ball sounds, and telling the computer opponent who touched it first.
/// </summary>
public sealed class ballStart : Component, ICollisionHandler
{
    public string balllastHitTagName = "";
    public bool ilkVurus = true;
    public bool ilkCarpis = true;
    public bool topYereCarpti;
    public bool cezaSahasiIcinde;
    public float maxBallYVelo = 12.5f;
    public float maxBallZVelo = 12.5f;
    public float minBallZVelo = 5.5f;
    public float kafaPunchForce = 7f;
    public float ballShowTorque = 400f;
    public bool externalEffectsStriker;
    public bool externalEffectsGK = true;
    public bool goalEnable = true;
    public float ballStartMass = 1.55f;
    public float ballGamePlayMass = 1.25f;
    public Vector3 gkCritShootVector = Vector3.Zero;
    public Vector3 strikerCritShootVector = Vector3.Zero;
    public bool ballMinZSync = true;
    public bool ballCanMinZSync = true;

    /// <summary>
    /// How long a served ball may lie where it landed, untouched, before the midfield's minimum speed takes it too
    /// (seconds). A serve the serving striker missed lay dead between the sides until one walked over to it.
    /// </summary>
    public const float ServeGrace = 1.5f;

    private float _landedAt;
    public GameObject? _ballShadow;
    public PhysicMaterial? pmat;
    public GameObject? blue1, blue2, red1, red2;
    public Rigidbody? r;
    public MainScript? m;
    public Player_AI? p;
    public powerUps_? u;

    private readonly WaitForSeconds _blinkWait = new(0);
    private readonly WaitForSeconds _minZPause = new(0.2f);
    private MeshShape? _mesh;
    private Vector3 _velocityBeforeStep;

    /// <summary>Name of the serve routine that <see cref="stopFade"/> stops.</summary>
    public const string FadeRoutineName = "startFadeNum";

    protected override void Awake()
    {
        r = GetComponent<Rigidbody>();
        pmat ??= GetComponent<Collider>()?.SharedMaterial;
        _mesh = GetComponent<MeshShape>();
    }

    protected override void Start()
    {
        m = GameRefs.Of(Scene).Match;
        p = GameRefs.Of(Scene).Ai;
        u = GetComponent<powerUps_>();
        blue1 ??= Find(Names.BluePlayer1);
        blue2 ??= Find(Names.BluePlayer2);
        red1 ??= Find(Names.RedPlayer1);
        red2 ??= Find(Names.RedPlayer2);
        if (r != null) r.MaxAngularVelocity = 25f;
    }

    protected override void Update()
    {
        var pos = Transform.Position;
        if (_ballShadow != null)
            _ballShadow.Transform.Position = new Vector3(pos.X - 0.65f * pos.Y, 0.02f, pos.Z - 0.65f * pos.Y);
        if (pmat != null && r != null)
            pmat.Bounciness = pos.Y > 0.52f && r.Velocity.Y < 1f ? 0.98f : 0.86f;
    }

    protected override void FixedUpdate()
    {
        if (r == null || r.IsKinematic)
        {
            _velocityBeforeStep = Vector3.Zero;
            return;
        }
        var v = r.Velocity;
        var capped = v;
        if (capped.Y >= maxBallYVelo) capped.Y = maxBallYVelo;
        if (capped.Z >= maxBallZVelo) capped.Z = maxBallZVelo;
        else if (capped.Z <= -maxBallZVelo) capped.Z = -maxBallZVelo;

        var z = Transform.Position.Z;
        ballCanMinZSync = !(BeyondAll(z, +1) || BeyondAll(z, -1));
        if (topYereCarpti && (!ilkVurus || Time.Time - _landedAt > ServeGrace) && ballCanMinZSync)
        {
            cezaSahasiIcinde = z <= -4.5f || z >= 4.5f;
            if (MathF.Abs(capped.Z) <= minBallZVelo && !cezaSahasiIcinde && ballMinZSync)
                capped.Z = capped.Z < 0 ? -minBallZVelo : minBallZVelo;
        }
        if (capped != v) r.Velocity = capped;
        _velocityBeforeStep = capped;
    }

    // True when the ball lies beyond every player in the direction of sign (+1: greater z than all four).
    private bool BeyondAll(float z, float sign)
    {
        foreach (var go in (ReadOnlySpan<GameObject?>)[blue1, blue2, red1, red2])
            if (go != null && (z - go.Transform.Position.Z) * sign <= 0) return false;
        return true;
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        var tag = other.Tag;
        var name = other.Name;
        var seat = PlayerSeat.ByTag(tag);
        var v = r?.Velocity ?? Vector3.Zero;

        if (seat != null)
        {
            if (u != null) u.lastHit = seat.IsBlue ? "blue" : "red";
            if (IsMinZLeg(seat, name)) ballMinZSyncFunc();
        }
        if (tag == "Ground")
        {
            Rebound(collision);
            BallSounds?.PlayTopYereCarpma();
            if (!topYereCarpti)
            {
                _landedAt = Time.Time;
                if (r != null) r.Mass = ballGamePlayMass;
                topYereCarpti = true;
            }
        }
        if (externalEffectsStriker && seat is { IsKeeper: false } && name != "Head_jnt") StrikerBoost(seat, v);
        if (externalEffectsGK && seat is { IsKeeper: true }) KeeperBoost(seat, other, v);
        if (seat != null)
        {
            ilkVurus = false;
            BallSounds?.BallKickSound();
        }
        if (tag == "kaleDirekUst")
        {
            BallSounds?.PlayTopDirek();
            BallSounds?.PlayTopDirek();
            Find(Names.MainCamera)?.GetComponent<FPSDisplay>()?.ShakeCamDirek();
        }
        // a head hit is judged by the ball's pace as it arrived: after the bounce off the head it is always slower
        if (name == "Head_jnt" && !ilkCarpis && seat != null && MathF.Abs(_velocityBeforeStep.Z) > kafaPunchForce)
        {
            var lastSeat = PlayerSeat.ByTag(balllastHitTagName);
            if (lastSeat != null && lastSeat != seat)
                Find(seat.PlayerName)?.GetComponent<PlayerController2>()?.yikilFunc();
        }
        if (seat != null && ilkCarpis && m != null)
        {
            if (!seat.IsBlue && m.sira_Red)
            {
                Log.Debug("kırmızı ilk carpıs yaptı");
                p?.StopCoroutine(nameof(Player_AI.startDelay));
                p?.defence_FirstRedAttack();
            }
            else if (seat.IsBlue && !m.sira_Red)
            {
                Log.Debug("mavi ilk carpıs yaptı");
                p?.StopCoroutine(nameof(Player_AI.startDelay_));
                p?.defence_FirstRedAttack_();
            }
        }
        ilkCarpis = false;
        balllastHitTagName = tag;
    }

    /// <summary>Below this speed into the pitch a touch is a roll, not a bounce.</summary>
    public const float MinBounceSpeed = 1f;

    // The physics engine takes a contact's bounce from the moment the contact is made; with the ball's continuous
    // collision that moment comes a step before the touch, and the bounce is lost. The ball's rebound off the pitch
    // is therefore set here, from its speed into the grass as it arrived and the two materials' bounciness.
    private void Rebound(Collision collision)
    {
        if (r == null || pmat == null) return;
        var into = -_velocityBeforeStep.Y;
        if (into < MinBounceSpeed) return;
        var ground = collision.Collider.SharedMaterial;
        var e = ground == null ? pmat.Bounciness : (pmat.Bounciness + ground.Bounciness) / 2f;
        var v = r.Velocity;
        if (v.Y < e * into) r.Velocity = v with { Y = e * into };
    }

    // The midfield roll pauses for a fresh kick: any right-leg part of the touching side, and the kicking leg's parts
    // (Red's figures kick with their left leg, so its kicks get the same grace as Blue's).
    private static bool IsMinZLeg(PlayerSeat seat, string name)
    {
        var keeper = seat.IsBlue ? PlayerSeat.BlueKeeper : PlayerSeat.RedKeeper;
        var striker = seat.IsBlue ? PlayerSeat.BlueStriker : PlayerSeat.RedStriker;
        foreach (var p in (ReadOnlySpan<PlayerSeat>)[keeper, striker])
            if (name == p.UpperLegName("Right") || name == p.LowerLegName("Right")
                || name == p.UpperLegName(p.KickSide) || name == p.LowerLegName(p.KickSide)) return true;
        return false;
    }

    private void StrikerBoost(PlayerSeat seat, Vector3 v)
    {
        var pc = Find(seat.PlayerName)?.GetComponent<PlayerController2>();
        if (pc == null || r == null) return;
        var ahead = seat.IsBlue ? Transform.Position.Z > pc.Transform.Position.Z : Transform.Position.Z < pc.Transform.Position.Z;
        if (!pc.shootForceEnableFlag || !pc.isShootingNow || !ahead || pc.isStunnedKafaPunch) return;
        if (seat.IsBlue ? v.Z > 0 : v.Z < 0)
        {
            r.Velocity = WithinCaps(new Vector3(v.X, MathF.Abs(v.Y) * strikerCritShootVector.Y, v.Z * strikerCritShootVector.Z));
            pc.shootForceFuncChanger();
        }
        var rnd = Scene.Random;
        r.AddTorque(new Vector3(rnd.Range(-ballShowTorque, ballShowTorque), rnd.Range(-ballShowTorque, ballShowTorque), rnd.Range(-ballShowTorque, ballShowTorque)), ForceMode.Force);
    }

    private void KeeperBoost(PlayerSeat seat, GameObject part, Vector3 v)
    {
        var keeper = Find(seat.PlayerName);
        var striker = Find(seat.TeamMate.PlayerName);
        if (keeper == null || striker == null || r == null) return;
        var ballZ = Transform.Position.Z;
        var partZ = part.Transform.Position.Z;
        var kz = keeper.Transform.Position.Z;
        var sz = striker.Transform.Position.Z;
        var near = Vector3.Distance(keeper.Transform.Position, striker.Transform.Position) <= 5f;
        var ok = seat.IsBlue
            ? ballZ > partZ && kz < sz && near && v.Z > 0
            : ballZ < partZ && kz > sz && near && v.Z < 0;
        if (!ok) return;
        r.Velocity = WithinCaps(new Vector3(v.X, MathF.Abs(v.Y) * gkCritShootVector.Y, v.Z * gkCritShootVector.Z));
        keeper.GetComponent<PlayerController2>()?.shootForceFuncChanger();
    }

    // A boost is written after the physics step; the next step's caps would cut it anyway, so it never leaves them.
    private Vector3 WithinCaps(Vector3 v) =>
        new(v.X, MathF.Min(v.Y, maxBallYVelo), Math.Clamp(v.Z, -maxBallZVelo, maxBallZVelo));

    /// <summary>Suspends the midfield minimum speed for 0.2 s so a fresh kick is not bent back.</summary>
    public void ballMinZSyncFunc()
    {
        if (ballMinZSync) StartCoroutine(ballMinZSyncNum(), nameof(ballMinZSyncNum));
    }

    private IEnumerator ballMinZSyncNum()
    {
        ballMinZSync = false;
        yield return _minZPause;
        ballMinZSync = true;
    }

    /// <summary>Serve: the ball hangs where it was placed, blinks three times and drops after 1.12 s.</summary>
    public void startFade()
    {
        if (r != null) r.IsKinematic = true;
        StartCoroutine(startFadeNum(), FadeRoutineName);
    }

    public void stopFade()
    {
        StopCoroutine(FadeRoutineName);
        if (_mesh != null) _mesh.Enabled = true;
    }

    private IEnumerator startFadeNum()
    {
        ilkVurus = true;
        ilkCarpis = true;
        topYereCarpti = false;
        if (r != null) r.Mass = ballStartMass;
        // the seven 0.16 s steps are timed from the start, so frame rounding does not add up over the serve
        var start = Time.Time;
        for (var i = 1; i <= 7; i++)
        {
            _blinkWait.Seconds = start + i * 0.16f - Time.Time;
            yield return _blinkWait;
            if (_mesh != null && i < 7) _mesh.Enabled = i % 2 == 0;
        }
        if (r != null) r.IsKinematic = false;
    }

    private effectControllerBall? BallSounds => FindWithTag(Tags.effectSourceBall)?.GetComponent<effectControllerBall>();
}
