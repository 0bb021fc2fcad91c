using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.PowerUps;

/// <summary>
/// The pickup: when the ball flies into it, it plays the take sound, shows the burst, applies its kind's effect to
/// the side that touched the ball last and removes itself. Only the ball counts; players pass through.
/// </summary>
public sealed class powerUps_Taken : Component
{
    public MainScript? m;
    public powerUps_? u;
    /// <summary>"yellow", "green" or "red", set on each template.</summary>
    public string thisPowerUp = "";
    /// <summary>Radius of the pickup's trigger volume.</summary>
    public float radius = 0.7f;

    private Transform? _ball;
    private bool _ballInside;

    protected override void Start()
    {
        m = GameRefs.Of(Scene).Match;
        u = GameRefs.Of(Scene).PowerUps;
        _ball = Find(Names.SoccerBall)?.Transform;
    }

    /// <summary>The trigger volume, checked every physics step against the ball: one call per entry.</summary>
    protected override void FixedUpdate()
    {
        if (_ball == null || _ball.GameObject.IsDestroyed) return;
        var ballRadius = 0.5f * MathF.Abs(_ball.LossyScale.X);
        var inside = Vector3.Distance(_ball.Position, Transform.Position) <= radius + ballRadius;
        if (inside && !_ballInside) OnTriggerEnter(_ball.GameObject);
        _ballInside = inside;
    }

    /// <summary>A body entered the pickup.</summary>
    public void OnTriggerEnter(GameObject other)
    {
        if (m == null || !m.powerUps || other.Name != Names.SoccerBall || u == null) return;
        Log.Debug("Ball triggered to powerup.");
        GameRefs.Of(Scene).Effects?.playPopTake();
        if (Find(Names.takenObj) is { } burst)
        {
            var copy = Scene.Instantiate(burst, other.Transform.Position, Quaternion.Identity, null);
            copy.SetActive(true);
        }
        var kind = GameObject.Name;
        var team = u.lastHit switch { "red" => 0, "blue" => 1, _ => -1 };
        var matched = true;
        switch (thisPowerUp)
        {
            case "yellow" when kind == PowerUpKinds.BallBigger: u.ballBig(); break;
            case "yellow" when kind == PowerUpKinds.BallSmaller: u.ballSmall(); break;
            case "green" when kind == PowerUpKinds.JumpIncrease: Apply(team, t => u.PlayerJumpIncrease(t)); break;
            case "green" when kind == PowerUpKinds.OppFreeze: Apply(team, t => u.PlayerFreeze(1 - t)); break;
            case "green" when kind == PowerUpKinds.OwnGoalDecrease: Apply(team, t => u.PlayerBasketDecrease(t)); break;
            case "green" when kind == PowerUpKinds.OppGoalIncrease: Apply(team, t => u.PlayerBasketIncrease(1 - t)); break;
            case "red" when kind == PowerUpKinds.JumpDecrease: Apply(team, t => u.PlayerJumpDecrease(t)); break;
            case "red" when kind == PowerUpKinds.OwnFreeze: Apply(team, t => u.PlayerFreeze(t)); break;
            case "red" when kind == PowerUpKinds.OppGoalDecrease: Apply(team, t => u.PlayerBasketDecrease(1 - t)); break;
            case "red" when kind == PowerUpKinds.OwnGoalIncrease: Apply(team, t => u.PlayerBasketIncrease(t)); break;
            default: matched = false; break;
        }
        if (!matched) return;
        u.CountTaken(kind);
        Scene.Destroy(GameObject);
    }

    private static void Apply(int team, Action<int> effect)
    {
        // No player has touched the ball yet: the pickup is used up without an effect.
        if (team < 0) return;
        effect(team);
    }
}
