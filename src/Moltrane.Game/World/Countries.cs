namespace Moltrane.Game.World;

/// <summary>A country as the game shows it: its three-letter IOC code (also its flag's sprite name) and name.</summary>
public sealed record Country(string Code, string Name);

/// <summary>
/// The country tables. Plain data with no dependencies, so game code and the server can share them.
/// <see cref="Tournament"/> is the offline tournament's list (<c>countries</c> / <c>countriesIOC</c>, 16 entries);
/// <see cref="WorldCup"/> is the online world cup's 48 countries in the order the cup lists them.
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
    [
        .. Tournament,
        new("DEN", "Denmark"),
        new("NOR", "Norway"),
        new("SUI", "Switzerland"),
        new("AUT", "Austria"),
        new("POL", "Poland"),
        new("CZE", "Czechia"),
        new("SRB", "Serbia"),
        new("UKR", "Ukraine"),
        new("GRE", "Greece"),
        new("IRL", "Ireland"),
        new("ROU", "Romania"),
        new("KOR", "South Korea"),
        new("AUS", "Australia"),
        new("IRI", "Iran"),
        new("KSA", "Saudi Arabia"),
        new("QAT", "Qatar"),
        new("EGY", "Egypt"),
        new("MAR", "Morocco"),
        new("TUN", "Tunisia"),
        new("SEN", "Senegal"),
        new("NGR", "Nigeria"),
        new("GHA", "Ghana"),
        new("CMR", "Cameroon"),
        new("CIV", "Ivory Coast"),
        new("ALG", "Algeria"),
        new("RSA", "South Africa"),
        new("CAN", "Canada"),
        new("COL", "Colombia"),
        new("CHI", "Chile"),
        new("PER", "Peru"),
        new("ECU", "Ecuador"),
        new("CRC", "Costa Rica"),
    ];

    /// <summary>The tournament's codes in order, as the game's <c>countriesIOC</c> list holds them.</summary>
    public static IReadOnlyList<string> TournamentCodes { get; } = Tournament.Select(c => c.Code).ToArray();

    /// <summary>The tournament's names in order, as the game's <c>countries</c> list holds them.</summary>
    public static IReadOnlyList<string> TournamentNames { get; } = Tournament.Select(c => c.Name).ToArray();

    public static IReadOnlyList<string> WorldCupCodes { get; } = WorldCup.Select(c => c.Code).ToArray();

    /// <summary>The country of <paramref name="code"/>, or null when no table lists it.</summary>
    public static Country? Find(string code) => WorldCup.FirstOrDefault(c => c.Code == code);
}
