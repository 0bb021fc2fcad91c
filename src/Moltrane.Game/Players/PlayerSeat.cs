namespace Moltrane.Game.Players;

/// <summary>One of the four seats: which player object, which side, which role and which tag its parts carry.</summary>
public sealed record PlayerSeat(string PlayerName, string Tag, bool IsBlue, bool IsKeeper)
{
    public static readonly PlayerSeat BlueKeeper = new("BluePlayer1", "player1_1", true, true);
    public static readonly PlayerSeat BlueStriker = new("BluePlayer2", "player1_2", true, false);
    public static readonly PlayerSeat RedKeeper = new("RedPlayer1", "player2_1", false, true);
    public static readonly PlayerSeat RedStriker = new("RedPlayer2", "player2_2", false, false);

    /// <summary>In the order the builders create them.</summary>
    public static readonly PlayerSeat[] All = [BlueKeeper, BlueStriker, RedKeeper, RedStriker];

    /// <summary>+1 for Blue (attacks towards +z), −1 for Red.</summary>
    public float AttackSign => IsBlue ? 1f : -1f;

    /// <summary>The kicking leg: the right one for Blue, the left one for Red (the figures face each other).</summary>
    public string KickSide => IsBlue ? "Right" : "Left";

    public string UpperLegName(string side) => PlayerName + "UpperLeg_" + side + "_jnt";
    public string LowerLegName(string side) => PlayerName + "LowerLeg_" + side + "_jnt";

    /// <summary>The lower leg whose contact counts as this player's kick on another player.</summary>
    public string KickingLowerLeg => LowerLegName(KickSide);

    public PlayerSeat TeamMate => this == BlueKeeper ? BlueStriker : this == BlueStriker ? BlueKeeper : this == RedKeeper ? RedStriker : RedKeeper;

    public static PlayerSeat? ByTag(string tag)
    {
        foreach (var s in All)
            if (s.Tag == tag) return s;
        return null;
    }

    public static PlayerSeat? ByName(string name)
    {
        foreach (var s in All)
            if (s.PlayerName == name) return s;
        return null;
    }
}
