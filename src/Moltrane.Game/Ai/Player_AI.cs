using System.Collections;
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Ai;

/// <summary>
/// The computer opponent: taps a side's one-button control with random timing, sooner when the other side is near
/// the ball, and runs a fixed tap sequence at each serve. The first chain plays Red offline (or the opponent's side
/// online); the second chain, only in computer-against-computer mode, is its Blue twin.
/// </summary>
public sealed partial class Player_AI : Component
{
    public bool cpuFlag;
    public bool canKick = true, canKick2 = true, startWaitFlag = true;
    public bool canKick_ = true, canKick2_ = true, startWaitFlag_ = true;
    public bool canJumpNow_ExternalFactor = true;
    public GameObject? ballPoint;
    public GameObject? p1, p2, p3, p4;
    public MainScript? m;

    /// <summary>A player counts as near the ball within this distance, measured in the pitch's plane (y and z).</summary>
    public const float NearDistance = 5.5f;

    private readonly WaitForSeconds _wait = new(0);
    private readonly WaitForSeconds _wait2 = new(0);

    protected override void Start()
    {
        m = GameRefs.Of(Scene).Match;
        p1 = Find(Names.BluePlayer2);
        p2 = Find(Names.BluePlayer1);
        p3 = Find(Names.RedPlayer2);
        p4 = Find(Names.RedPlayer1);
    }

    protected override void Update()
    {
        m ??= GameRefs.Of(Scene).Match;
        cpuFlag = m?.cpuMode ?? false;
        ballPoint = Find(Names.SoccerBall);
        if (!cpuFlag || m == null) return;

        Drive(First);
        if (m._cpuvscpumode) Drive(Second);
    }

    /// <summary>
    /// Distance in the y–z plane, below <see cref="NearDistance"/>. Every body moves in that plane (x is fixed), so a
    /// distance across x and y would leave out the length of the pitch and find every player near a low ball
    /// wherever it is: the computer would then tap without pause and its keeper live in the air.
    /// </summary>
    public bool Near(GameObject? player)
    {
        if (player == null || ballPoint == null) return false;
        var a = player.Transform.Position;
        var b = ballPoint.Transform.Position;
        return new Vector2(a.Y - b.Y, a.Z - b.Z).Length() < NearDistance;
    }

    /// <summary>A leg's reach in front of a player (along its attack direction), and the highest ball it can meet.</summary>
    public const float ReachNear = 0.1f, ReachFar = 0.7f, ReachTop = 1.6f;

    /// <summary>
    /// The ball is within a leg's reach in front of <paramref name="player"/>, who attacks towards
    /// <paramref name="attack"/> (+1 or −1 along z). The computer presses then as well: with taps only at random and when
    /// the other side was near, it never met the ball on purpose and its keeper hopped out of its goal at random. A
    /// computer that reads the game sooner counts a ball coming at its striker from further <paramref name="ahead"/>.
    /// </summary>
    public bool InReach(GameObject? player, float attack, float ahead = ReachFar)
    {
        if (player == null || ballPoint == null) return false;
        var ball = ballPoint.Transform.Position;
        var d = (ball.Z - player.Transform.Position.Z) * attack;
        return d > ReachNear && d < ahead && ball.Y < ReachTop;
    }

    /// <summary>Slower than this along the pitch the ball counts as lying still (metres a second).</summary>
    public const float HoldSpeed = 0.5f;

    /// <summary>A low ball rolling at the keeper faster than this is left to its standing body (metres a second).</summary>
    public const float KeeperBlockSpeed = 1.5f;

    /// <summary>A hop lasts about this long: a ball due at the keeper sooner finds it in the air (seconds).</summary>
    public const float HopTime = 1.5f;

    /// <summary>How far the striker must lean towards the ball for its hop to be a stride (sine of the tilt).</summary>
    public const float StrideLean = 0.07f;

    private Vector3 BallVelocity => ballPoint?.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;

    /// <summary>
    /// The ball rolls towards the chain's own goal, in its own half and behind its striker (who attacks towards
    /// <paramref name="attack"/>). The striker cannot reach it, and any press also hops the keeper, whose feet then
    /// leave the ground and let the ball roll under it: the chain holds its presses until the ball is within reach.
    /// </summary>
    public bool Holding(GameObject? striker, float attack)
    {
        if (striker == null || ballPoint == null) return false;
        var ball = ballPoint.Transform.Position;
        return ball.Z * attack < 0 && (ball.Z - striker.Transform.Position.Z) * attack < 0 && BallVelocity.Z * attack < -HoldSpeed;
    }

    /// <summary>
    /// A low ball comes fast at the keeper and will be there within a hop: standing, the keeper stops it; any press now
    /// would have it in the air as the ball arrives, and the ball would roll under it into the net.
    /// </summary>
    public bool Incoming(GameObject? keeper, float attack)
    {
        if (keeper == null || ballPoint == null) return false;
        var ball = ballPoint.Transform.Position;
        var toward = -BallVelocity.Z * attack;
        var gap = (ball.Z - keeper.Transform.Position.Z) * attack;
        return toward > KeeperBlockSpeed && ball.Y < ReachTop && gap > 0 && gap / toward < HopTime;
    }

    /// <summary>
    /// The ball lies between the keeper and its own goal. A press hops a keeper back towards its goal when the ball is
    /// behind it, onto the ball and into the net; standing, it at least does not help the ball in.
    /// </summary>
    public bool BehindKeeper(GameObject? keeper, float attack)
    {
        if (keeper == null || ballPoint == null) return false;
        var ball = ballPoint.Transform.Position.Z;
        var ownGoal = attack < 0 ? Pitch.RedGoalPosition.Z : Pitch.BlueGoalPosition.Z;
        return (ball - keeper.Transform.Position.Z) * attack < 0 && MathF.Abs(ball) < MathF.Abs(ownGoal);
    }

    private bool BallInPlay => ballPoint?.GetComponent<Rigidbody>() is { IsKinematic: false };

    /// <summary>Round start or match left: stops the serve and first-touch routines and lifts both sides' controls.</summary>
    public void resetVariables()
    {
        foreach (var chain in (ReadOnlySpan<Chain>)[First, Second])
        {
            StopCoroutine(chain.Serve);
            StopCoroutine(chain.Defence);
            StopCoroutine(chain.Turn);
            StopCoroutine(chain.FirstKick);
            StopCoroutine(chain.Late);
        }
        var c = Controls;
        c?.twoplayersBlue_onebuttonmodeKickRelease();
        c?.twoplayersBlue_onebuttonmodeKickRelease();
        c?.twoplayersRed_onebuttonmodeKickRelease();
        c?.twoplayersRed_onebuttonmodeKickRelease();
        canKick = canKick2 = startWaitFlag = true;
        canKick_ = canKick2_ = startWaitFlag_ = true;
    }

    /// <summary>Red touched the ball first after its serve: the serve phase ends shortly.</summary>
    public void defence_FirstRedAttack()
    {
        Log.Debug("defence_FirstRedAttack");
        StartCoroutine(defence_FirstRedAttackNum(First), First.Defence);
    }

    /// <summary>Blue touched the ball first after its serve (second chain).</summary>
    public void defence_FirstRedAttack_()
    {
        Log.Debug("defence_FirstRedAttack_");
        StartCoroutine(defence_FirstRedAttackNum(Second), Second.Defence);
    }

    // ---- pressing ----

    private PlayerButtonControls? Controls => GameRefs.Of(Scene).Controls;

    private PrefStore? Store => Scene.GetService<PrefStore>();

    private bool Offline => (Store?.Get(Keys.isMultiplayer_) ?? 0) == 0;

    /// <summary>Online, the side the computer plays: true Blue, false Red, null none (no verified network).</summary>
    private bool? OnlinePair()
    {
        var store = Store;
        if (store == null || store.Get(Keys.isMultiplayer_) != 1 || store.Get(Keys.netStatus_) != "NetVerified") return null;
        return store.Get(Keys.currentSide) switch
        {
            0 => true,
            1 => false,
            _ => null,
        };
    }

    private void Press(bool blue)
    {
        if (blue) Controls?.twoplayersBlue_onebuttonmodeKickHold();
        else Controls?.twoplayersRed_onebuttonmodeKickHold();
    }

    private void Lift(bool blue)
    {
        if (blue) Controls?.twoplayersBlue_onebuttonmodeKickRelease();
        else Controls?.twoplayersRed_onebuttonmodeKickRelease();
    }

    /// <summary>The press of a chain's tap: offline its own pair, online the computer's side.</summary>
    private void ChainPress(bool ownBlue, bool regularTap)
    {
        if (Offline)
        {
            var tournament = Store?.Get(Keys.isThisTournamentMatch) ?? 0;
            if (regularTap && (tournament is not (0 or 1) || !canJumpNow_ExternalFactor)) return;
            Press(ownBlue);
        }
        else if (OnlinePair() is { } blue) Press(blue);
    }

    private void ChainRelease(bool ownBlue)
    {
        if (Offline) Lift(ownBlue);
        else if (OnlinePair() is { } blue) Lift(blue);
    }

    /// <summary>
    /// The level the computer plays at: the stored choice in an offline one-player match outside the tournament;
    /// normal everywhere else (computer against computer stays even, online and tournament opponents stay as they were).
    /// </summary>
    public AiLevel Level
    {
        get
        {
            var store = Store;
            if (store == null || m is not { _1player: true } || !Offline || store.Get(Keys.isThisTournamentMatch) != 0) return AiLevel.Normal;
            return AiLevel.Stored(store);
        }
    }

    private WaitForSeconds Seconds(float s)
    {
        _wait.Seconds = s;
        return _wait;
    }

    private WaitForSeconds RandomSeconds(float min, float max)
    {
        _wait2.Seconds = Scene.Random.Range(min, max);
        return _wait2;
    }
}
