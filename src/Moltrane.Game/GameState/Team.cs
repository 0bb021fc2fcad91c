using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Game.World;

namespace Moltrane.Game.GameState;

/// <summary>The pitch's fixed geometry: the goals (frame position and scale) and the height of a player's root on its mark.</summary>
public static class Pitch
{
    public const float PlayerRootHeight = 0.36f;

    public static readonly Vector3 BlueGoalPosition = new(0, 3.18f, -10.5f);
    public static readonly Vector3 RedGoalPosition = new(0, 3.18f, 10.39f);
    // Red's goal is Blue's mirrored along the pitch: a negative depth turns the frame round
    public static readonly Vector3 BlueGoalScale = new(4.34f, 5f, 4.705307f);
    public static readonly Vector3 RedGoalScale = new(4.34f, 5f, -4.705307f);
}

/// <summary>
/// One side of the match: its seats, the goal it defends with its triggers, the store key of its score, its score
/// field on the match controller and the kick-off marks of its two players.
/// </summary>
public sealed class Team
{
    public static readonly Team Blue = new(true, PlayerSeat.BlueKeeper, PlayerSeat.BlueStriker, Keys.blueScorePref,
        Names.Kale_Blue, Pitch.BlueGoalPosition, Pitch.BlueGoalScale, "blueGoalTrigger", "blueAutTrigger", keeperZ: -7.36f, strikerZ: -3f);
    public static readonly Team Red = new(false, PlayerSeat.RedKeeper, PlayerSeat.RedStriker, Keys.redScorePref,
        Names.Kale_Red, Pitch.RedGoalPosition, Pitch.RedGoalScale, "redGoalTrigger", "redAutTrigger", keeperZ: 7.36f, strikerZ: 3f);

    public static readonly Team[] Both = [Blue, Red];

    private Team(bool isBlue, PlayerSeat keeper, PlayerSeat striker, IntKey scoreKey, string goalName, Vector3 goalPosition, Vector3 goalScale,
        string goalTrigger, string outTrigger, float keeperZ, float strikerZ)
    {
        IsBlue = isBlue;
        Keeper = keeper;
        Striker = striker;
        ScoreKey = scoreKey;
        GoalName = goalName;
        GoalPosition = goalPosition;
        GoalScale = goalScale;
        GoalTrigger = goalTrigger;
        OutTrigger = outTrigger;
        KeeperMark = new Vector3(0, Pitch.PlayerRootHeight, keeperZ);
        StrikerMark = new Vector3(0, Pitch.PlayerRootHeight, strikerZ);
    }

    public bool IsBlue { get; }
    public PlayerSeat Keeper { get; }
    public PlayerSeat Striker { get; }
    /// <summary>Keeper first, as the pair buttons press them.</summary>
    public PlayerSeat[] Seats => [Keeper, Striker];
    /// <summary>Where the side's final score is stored at the end of a match.</summary>
    public IntKey ScoreKey { get; }
    /// <summary>The goal this side defends ("Kale_Blue", "Kale_Red"): a ball in it scores for the other side.</summary>
    public string GoalName { get; }
    public Vector3 GoalPosition { get; }
    public Vector3 GoalScale { get; }
    /// <summary>The tag of the goal volume in this side's goal.</summary>
    public string GoalTrigger { get; }
    /// <summary>The tag of the out volumes behind this side's goal line.</summary>
    public string OutTrigger { get; }
    public Vector3 KeeperMark { get; }
    public Vector3 StrikerMark { get; }
    public Team Other => IsBlue ? Red : Blue;

    /// <summary>The side's score field on the match controller.</summary>
    public int Score(MainScript m) => IsBlue ? m.blueTeamScore : m.redTeamScore;

    public static Team Of(PlayerSeat seat) => seat.IsBlue ? Blue : Red;

    /// <summary>The kick-off mark of a seat.</summary>
    public static Vector3 Mark(PlayerSeat seat) => seat.IsKeeper ? Of(seat).KeeperMark : Of(seat).StrikerMark;
}
