namespace Moltrane.Server.Play;

/// <summary>Rules of a registered nickname.</summary>
internal static class Nicknames
{
    public const int MaxLength = 16;

    /// <summary>
    /// 1 to 16 characters, each a letter, a digit 0-9, a space, "_" or "-"; not starting or ending
    /// with a space (such names look blank or identical to others on the leaderboard).
    /// </summary>
    public static bool IsValid(string name)
    {
        if (name.Length is 0 or > MaxLength || name[0] == ' ' || name[^1] == ' ')
            return false;
        foreach (var c in name)
        {
            if (!(char.IsLetter(c) || char.IsAsciiDigit(c) || c is ' ' or '_' or '-'))
                return false;
        }
        return true;
    }

    /// <summary>The key under which nicknames must be unique: case is ignored.</summary>
    public static string Key(string name) => name.ToUpperInvariant();
}
