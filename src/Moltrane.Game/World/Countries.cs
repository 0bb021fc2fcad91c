namespace Moltrane.Game.World;

/// <summary>A country as the game shows it: its three-letter IOC code (also its flag's sprite name) and name.</summary>
public sealed record Country(string Code, string Name);

/// <summary>
/// The country tables. Plain data with no dependencies, so game code and the server can share them.
/// <see cref="Tournament"/> is the offline tournament's list (<c>countries</c> / <c>countriesIOC</c>, 16 entries);
/// <see cref="WorldCup"/> is the online world cup's 48 countries in the order the cup lists them; it is the
/// server's own table (one source file both compile), so every country the server sends has a flag here.
/// Every tournament country is also a world cup country, so each code has exactly one flag.
/// </summary>
public static class Countries
{
    public static readonly IReadOnlyList<Country> Tournament =
    [
        new("BRA", "Brazil"),
        new("ARG", "Argentina"),
        new("GER", "Germany"),
        new("FRA", "France"),
        new("ESP", "Spain"),
        new("ITA", "Italy"),
        new("NED", "Netherlands"),
        new("POR", "Portugal"),
        new("BEL", "Belgium"),
        new("URU", "Uruguay"),
        new("CRO", "Croatia"),
        new("MEX", "Mexico"),
        new("USA", "United States"),
        new("JPN", "Japan"),
        new("TUR", "Turkey"),
        new("SWE", "Sweden"),
    ];

    public static readonly IReadOnlyList<Country> WorldCup =
        Moltrane.Shared.WorldCupCountryTable.All.Select(c => new Country(c.Ioc, c.Name)).ToArray();

    /// <summary>The tournament's codes in order, as the game's <c>countriesIOC</c> list holds them.</summary>
    public static IReadOnlyList<string> TournamentCodes { get; } = Tournament.Select(c => c.Code).ToArray();

    /// <summary>The tournament's names in order, as the game's <c>countries</c> list holds them.</summary>
    public static IReadOnlyList<string> TournamentNames { get; } = Tournament.Select(c => c.Name).ToArray();

    public static IReadOnlyList<string> WorldCupCodes { get; } = WorldCup.Select(c => c.Code).ToArray();

    /// <summary>The country of <paramref name="code"/>, or null when no table lists it.</summary>
    public static Country? Find(string code) => ByCode.GetValueOrDefault(code);

    private static readonly Dictionary<string, Country> ByCode = WorldCup.ToDictionary(c => c.Code, StringComparer.Ordinal);
}
