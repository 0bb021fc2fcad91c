using System.Collections;
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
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

    /// <summary>A player counts as near the ball within this distance, measured across x and y only.</summary>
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

        Drive(First, Near(p1) || Near(p2));
        if (m._cpuvscpumode) Drive(Second, Near(p3) || Near(p4));
    }

    /// <summary>Distance in the x–y plane (the pitch's length is ignored), below <see cref="NearDistance"/>.</summary>
    public bool Near(GameObject? player)
    {
        if (player == null || ballPoint == null) return false;
        var a = player.Transform.Position;
        var b = ballPoint.Transform.Position;
        return new Vector2(a.X - b.X, a.Y - b.Y).Length() < NearDistance;
    }

    /// <summary>Round start or match left: stops the serve and first-touch routines and lifts both sides' controls.</summary>
    public void resetVariables()
    {
        foreach (var chain in (ReadOnlySpan<Chain>)[First, Second])
        {
            StopCoroutine(chain.Serve);
            StopCoroutine(chain.Defence);
            StopCoroutine(chain.Turn);
            StopCoroutine(chain.FirstKick);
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
