using System.Collections;
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Menus;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;

namespace Moltrane.Game.PowerUps;

/// <summary>
/// The power-up spawner and the effects, on the ball ("SoccerBall"). Each effect category (ball, jump, freeze,
/// goal) runs under one routine name: a new effect stops the running one of its category, so the newest wins and a
/// stopped routine never restores.
/// </summary>
public sealed class powerUps_ : Component
{
    public GameObject? YELLOWpowerupballBiggerObj, YELLOWpowerupballSmallerObj, GREENpowerupPlayerJumpIncrease,
        GREENpowerupPlayerOppFreeze, GREENpowerupBasketOwnDecrease, GREENpowerupBasketOppIncrease,
        REDpowerupPlayerJumpDecrease, REDpowerupPlayerOwnFreeze, REDpowerupBasketOppDecrease, REDpowerupBasketOwnIncrease;

    public List<GameObject> currentPowerUpList = new();
    public Vector3 SpawnLocation;
    public Vector3 lastSpawnLocation;
    public int randlastSpawnLocation = -1;
    public int randYellow, randRed, randGreen;
    public int randYellowLast = -1, randRedLast = -1, randGreenLast = -1;
    public Vector3 BallbigVector3 = new(0.7f, 0.7f, 0.7f);
    public Vector3 BallnormalVector3 = new(0.46f, 0.46f, 0.46f);
    public Vector3 BallsmallVector3 = new(0.3f, 0.3f, 0.3f);
    public float resetTimer = 0.01f;
    public string lastHit = "";

    /// <summary>How long a goal takes to grow or shrink during an effect, so the change reads on screen.</summary>
    public float goalTweenSeconds = 0.35f;

    public const float StrikerJump = 7600f, KeeperJump = 8800f;
    public const float GoalNormalScaleY = 5f, GoalNormalY = 3.18f;
    public static readonly Vector3 BlueGoalScale = Pitch.BlueGoalScale;
    public static readonly Vector3 RedGoalScale = Pitch.RedGoalScale;
    public static readonly Vector3 BlueGoalPosition = Pitch.BlueGoalPosition;
    public static readonly Vector3 RedGoalPosition = Pitch.RedGoalPosition;

    private const string BallRoutine = "ballEffect", JumpRoutine = "jumpEffect", FreezeRoutine = "freezeEffect", GoalRoutine = "goalEffect";

    /// <summary>Counters for the simulator: pickups placed and pickups taken by kind name since the last reset.</summary>
    public int SpawnedCount { get; private set; }
    public Dictionary<string, int> TakenCounts { get; } = new(StringComparer.Ordinal);

    public void ResetCounters()
    {
        SpawnedCount = 0;
        TakenCounts.Clear();
    }

    internal void CountTaken(string kind) => TakenCounts[kind] = TakenCounts.GetValueOrDefault(kind) + 1;

    protected override void Awake() => ResolveTemplates();

    /// <summary>Takes the templates by name; the pickups may be built after this component is added.</summary>
    private void ResolveTemplates()
    {
        YELLOWpowerupballBiggerObj ??= Template(PowerUpKinds.BallBigger);
        YELLOWpowerupballSmallerObj ??= Template(PowerUpKinds.BallSmaller);
        GREENpowerupPlayerJumpIncrease ??= Template(PowerUpKinds.JumpIncrease);
        GREENpowerupPlayerOppFreeze ??= Template(PowerUpKinds.OppFreeze);
        GREENpowerupBasketOwnDecrease ??= Template(PowerUpKinds.OwnGoalDecrease);
        GREENpowerupBasketOppIncrease ??= Template(PowerUpKinds.OppGoalIncrease);
        REDpowerupPlayerJumpDecrease ??= Template(PowerUpKinds.JumpDecrease);
        REDpowerupPlayerOwnFreeze ??= Template(PowerUpKinds.OwnFreeze);
        REDpowerupBasketOppDecrease ??= Template(PowerUpKinds.OppGoalDecrease);
        REDpowerupBasketOwnIncrease ??= Template(PowerUpKinds.OwnGoalIncrease);
    }

    protected override void Start()
    {
        ResolveTemplates();
        lastHit = "";
    }

    private GameObject? Template(string kind) => Find(PowerUpKinds.TemplateName(kind));

    private GameObject? TemplateOf(string kind) => kind switch
    {
        PowerUpKinds.BallBigger => YELLOWpowerupballBiggerObj,
        PowerUpKinds.BallSmaller => YELLOWpowerupballSmallerObj,
        PowerUpKinds.JumpIncrease => GREENpowerupPlayerJumpIncrease,
        PowerUpKinds.OppFreeze => GREENpowerupPlayerOppFreeze,
        PowerUpKinds.OwnGoalDecrease => GREENpowerupBasketOwnDecrease,
        PowerUpKinds.OppGoalIncrease => GREENpowerupBasketOppIncrease,
        PowerUpKinds.JumpDecrease => REDpowerupPlayerJumpDecrease,
        PowerUpKinds.OwnFreeze => REDpowerupPlayerOwnFreeze,
        PowerUpKinds.OppGoalDecrease => REDpowerupBasketOppDecrease,
        _ => REDpowerupBasketOwnIncrease,
    };

    // ---- spawner ----

    public void startpowerUpSpawn()
    {
        StopCoroutine(nameof(powerUpGenerator));
        StartCoroutine(powerUpGenerator(), "powerUpGenerator");
    }

    public void stoppowerUpSpawn()
    {
        StopCoroutine(nameof(powerUpGenerator));
        DestroyAll();
        randYellowLast = randRedLast = randGreenLast = -1;
        randlastSpawnLocation = -1;
        lastSpawnLocation = Vector3.Zero;
    }

    public void deleteCurrentPowerUps() => DestroyAll();

    private void DestroyAll()
    {
        foreach (var p in currentPowerUpList)
            if (!p.IsDestroyed) Scene.Destroy(p);
    }

    private IEnumerator powerUpGenerator()
    {
        while (true)
        {
            yield return new WaitForSeconds(Scene.Random.Range(4f, 12f));
            SpawnOne();
        }
    }

    /// <summary>One step of the spawner after its wait: location, kind draws, colour, the copy.</summary>
    public GameObject? SpawnOne()
    {
        // copies removed in earlier frames only take room in the list
        currentPowerUpList.RemoveAll(static p => p.IsDestroyed);
        var rng = Scene.Random;
        var loc = Draw(rng);
        if (randlastSpawnLocation != -1)
        {
            // Redraw until far enough from the last one; the space always allows it, the cap only guards a broken source.
            for (var i = 0; i < 10000 && Vector3.Distance(loc, lastSpawnLocation) <= 5f; i++) loc = Draw(rng);
        }
        SpawnLocation = loc;
        lastSpawnLocation = loc;
        randlastSpawnLocation = 0;
        randYellow = DrawDifferent(rng, 2, ref randYellowLast);
        randRed = DrawDifferent(rng, 4, ref randRedLast);
        randGreen = DrawDifferent(rng, 4, ref randGreenLast);
        var kind = rng.Range(0, 3) switch
        {
            0 => PowerUpKinds.Yellow[randYellow],
            1 => PowerUpKinds.Red[randRed],
            _ => PowerUpKinds.Green[randGreen],
        };
        var template = TemplateOf(kind) ?? Template(kind);
        if (template == null)
        {
            Log.Warn($"power-up template for {kind} is missing");
            return null;
        }
        var copy = Scene.Instantiate(template, SpawnLocation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), null);
        copy.Name = kind;
        GameRefs.Of(Scene).Effects?.playPopInst();
        copy.SetActive(true);
        currentPowerUpList.Add(copy);
        SpawnedCount++;
        return copy;
    }

    /// <summary>
    /// The heights a pickup floats at. Drawn from 1 to 7 the pickups hung mostly where the ball seldom goes (it spends
    /// three quarters of live play below a quarter of a metre): fewer than one in five were taken, and matches passed
    /// with none. Between 0.8 and 3.5 a bouncing or lofted ball meets them.
    /// </summary>
    public const float SpawnLowY = 0.8f, SpawnHighY = 3.5f;

    private static Vector3 Draw(Moltrane.Platform.Timing.IRandom rng) => new(0.2f, rng.Range(SpawnLowY, SpawnHighY), rng.Range(-7f, 7f));

    private static int DrawDifferent(Moltrane.Platform.Timing.IRandom rng, int count, ref int last)
    {
        var v = rng.Range(0, count);
        for (var i = 0; i < 10000 && last != -1 && v == last; i++) v = rng.Range(0, count);
        last = v;
        return v;
    }

    // ---- effects ----

    public void ballBig() => StartEffect(BallRoutine, BallEffect(BallbigVector3, 10f));
    public void ballSmall() => StartEffect(BallRoutine, BallEffect(BallsmallVector3, 5f));
    public void PlayerJumpIncrease(int team) => StartEffect(JumpRoutine, JumpEffect(team, increase: true));
    public void PlayerJumpDecrease(int team) => StartEffect(JumpRoutine, JumpEffect(team, increase: false));
    public void PlayerFreeze(int team) => StartEffect(FreezeRoutine, FreezeEffect(team));
    public void PlayerBasketIncrease(int team) => StartEffect(GoalRoutine, GoalEffect(team, 6.812943f, 4.35f, 5f));
    public void PlayerBasketDecrease(int team) => StartEffect(GoalRoutine, GoalEffect(team, 2.881067f, 1.83f, 7.5f));

    private void StartEffect(string routine, IEnumerator body)
    {
        StopCoroutine(routine);
        StartCoroutine(body, routine);
    }

    private IEnumerator BallEffect(Vector3 scale, float seconds)
    {
        SetBallScale(scale, animate: true);
        yield return new WaitForSeconds(seconds);
        SetBallScale(BallnormalVector3, animate: true);
    }

    private IEnumerator JumpEffect(int team, bool increase)
    {
        var (striker, keeper) = Side(team);
        if (increase)
        {
            if (striker != null) striker.ziplama_factor = 8800f;
            if (keeper != null) keeper.ziplama_factor = 11500f;
        }
        else
        {
            if (striker != null) striker.ziplama_factor *= 0.5f;
            if (keeper != null) keeper.ziplama_factor *= 0.5f;
        }
        yield return new WaitForSeconds(7.5f);
        if (striker != null) striker.ziplama_factor = StrikerJump;
        if (keeper != null) keeper.ziplama_factor = KeeperJump;
    }

    private IEnumerator FreezeEffect(int team)
    {
        var (striker, keeper) = Side(team);
        Freeze(striker, true);
        Freeze(keeper, true);
        yield return new WaitForSeconds(3f);
        Freeze(striker, false);
        Freeze(keeper, false);
    }

    private IEnumerator GoalEffect(int team, float scaleY, float posY, float seconds)
    {
        var goal = GoalOf(team);
        if (goal == null) yield break;
        while (scaleY < goal.Transform.LocalScale.Y && AnyBodyUnderRoof(team)) yield return null;
        ShapeGoal(goal, team, scaleY, posY, goalTweenSeconds);
        yield return new WaitForSeconds(seconds);
        while (GoalNormalScaleY < goal.Transform.LocalScale.Y && AnyBodyUnderRoof(team)) yield return null;
        ShapeGoal(goal, team, GoalNormalScaleY, GoalNormalY, goalTweenSeconds);
    }

    // the goal's frame: posts 2.17 either side of the middle, goal line 1.2 in front of the goal object
    private const float GoalHalfWidth = 2.17f, GoalMouthDepth = 1.2f;

    /// <summary>How far in front of the goal line and beside the posts a body still counts as under the goal's roof.</summary>
    private const float RoofMargin = 0.6f;

    // A goal whose roof comes down onto a player or the ball presses them deep into its colliders, and the solver then
    // flings them out of the world or tears the figure's joints apart; the goal waits until the space under it is clear.
    private bool AnyBodyUnderRoof(int team)
    {
        var goalZ = (team == 1 ? BlueGoalPosition : RedGoalPosition).Z;
        var inward = team == 1 ? 1f : -1f;
        foreach (var body in Scene.ComponentsOfType<Rigidbody>())
        {
            if (body.GameObject.IsDestroyed) continue;
            var p = body.Transform.Position;
            var depth = (p.Z - goalZ) * inward; // 0 at the goal object, positive towards the pitch
            if (MathF.Abs(p.X) < GoalHalfWidth + RoofMargin && depth < GoalMouthDepth + RoofMargin) return true;
        }
        return false;
    }

    /// <summary>Ends every effect at once and puts every changed value back.</summary>
    public void fullReset()
    {
        Log.Debug("fullReset");
        StopCoroutine(BallRoutine);
        StopCoroutine(JumpRoutine);
        StopCoroutine(FreezeRoutine);
        StopCoroutine(GoalRoutine);
        foreach (var name in PlayerNames)
            if (PanelFx.FindChild(Find(name), "Head_jnt") is { } head) head.Transform.LocalScale = Vector3.One;
        if (GoalOf(1) is { } blue) ShapeGoal(blue, 1, GoalNormalScaleY, GoalNormalY, resetTimer * 0.5f);
        if (GoalOf(0) is { } red) ShapeGoal(red, 0, GoalNormalScaleY, GoalNormalY, resetTimer * 0.5f);
        foreach (var team in new[] { 1, 0 })
        {
            var (striker, keeper) = Side(team);
            if (striker != null) striker.ziplama_factor = StrikerJump;
            if (keeper != null) keeper.ziplama_factor = KeeperJump;
            Freeze(striker, false);
            Freeze(keeper, false);
        }
        SetBallScale(BallnormalVector3, animate: false);
    }

    private static readonly string[] PlayerNames = [Names.BluePlayer1, Names.BluePlayer2, Names.RedPlayer1, Names.RedPlayer2];

    private (PlayerController2? Striker, PlayerController2? Keeper) Side(int team) => team switch
    {
        1 => (GameRefs.Of(Scene).Player(PlayerSeat.BlueStriker), GameRefs.Of(Scene).Player(PlayerSeat.BlueKeeper)),
        0 => (GameRefs.Of(Scene).Player(PlayerSeat.RedStriker), GameRefs.Of(Scene).Player(PlayerSeat.RedKeeper)),
        _ => (null, null),
    };

    private GameObject? GoalOf(int team) => team switch { 1 => Find(Names.Kale_Blue), 0 => Find(Names.Kale_Red), _ => null };

    private void ShapeGoal(GameObject goal, int team, float scaleY, float posY, float seconds)
    {
        var normalScale = team == 1 ? BlueGoalScale : RedGoalScale;
        var normalPos = team == 1 ? BlueGoalPosition : RedGoalPosition;
        goal.Transform.ScaleTo(normalScale with { Y = scaleY }, seconds).SetEase(Ease.OutBack);
        goal.Transform.MoveTo(normalPos with { Y = posY }, seconds, Ease.OutBack);
    }

    private void Freeze(PlayerController2? player, bool frozen)
    {
        if (player == null) return;
        if (frozen) player.freezePlayer();
        else player.unfreezePlayer();
        var look = player.GameObject.GetComponent<FrozenLook>() ?? player.GameObject.AddComponent<FrozenLook>();
        look.SetFrozen(frozen);
    }

    private void SetBallScale(Vector3 scale, bool animate)
    {
        if (animate) Transform.ScaleTo(scale, 0.3f).SetEase(Ease.OutBack);
        else
        {
            Transform.KillTweens();
            Transform.LocalScale = scale;
        }
    }
}
