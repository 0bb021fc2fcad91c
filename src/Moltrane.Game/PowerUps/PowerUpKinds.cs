namespace Moltrane.Game.PowerUps;

/// <summary>The ten pickup kinds by colour: the spawned object's name is the kind.</summary>
public static class PowerUpKinds
{
    public const string BallBigger = "YELLOWpowerupballBiggerObj";
    public const string BallSmaller = "YELLOWpowerupballSmallerObj";
    public const string JumpIncrease = "GREENpowerupPlayerJumpIncrease";
    public const string OppFreeze = "GREENpowerupPlayerOppFreeze";
    public const string OwnGoalDecrease = "GREENpowerupBasketOwnDecrease";
    public const string OppGoalIncrease = "GREENpowerupBasketOppIncrease";
    public const string JumpDecrease = "REDpowerupPlayerJumpDecrease";
    public const string OwnFreeze = "REDpowerupPlayerOwnFreeze";
    public const string OppGoalDecrease = "REDpowerupBasketOppDecrease";
    public const string OwnGoalIncrease = "REDpowerupBasketOwnIncrease";

    /// <summary>Yellow kinds by draw index.</summary>
    public static readonly string[] Yellow = [BallBigger, BallSmaller];
    /// <summary>Red kinds by draw index.</summary>
    public static readonly string[] Red = [JumpDecrease, OwnFreeze, OppGoalDecrease, OwnGoalIncrease];
    /// <summary>Green kinds by draw index.</summary>
    public static readonly string[] Green = [JumpIncrease, OppFreeze, OwnGoalDecrease, OppGoalIncrease];

    public static readonly string[] All = [.. Yellow, .. Green, .. Red];

    /// <summary>"yellow", "green" or "red" for a kind name; "" for anything else.</summary>
    public static string ColourOf(string kind) =>
        Array.IndexOf(Yellow, kind) >= 0 ? "yellow" : Array.IndexOf(Green, kind) >= 0 ? "green" : Array.IndexOf(Red, kind) >= 0 ? "red" : "";

    /// <summary>Name of the inactive template object a kind is copied from.</summary>
    public static string TemplateName(string kind) => kind + "_template";
}
