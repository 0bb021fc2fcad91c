namespace Moltrane.Shared;

/// <summary>
/// The 48 world cup countries, in the order the world cup API lists them (by name): display name and three-letter
/// IOC code, which is also the flag's sprite name. The server and the game compile this one file, so the cup the
/// server runs and the flags the game draws cannot drift apart.
/// </summary>
internal static class WorldCupCountryTable
{
    public static readonly (string Name, string Ioc)[] All =
    [
        ("Algeria", "ALG"), ("Argentina", "ARG"), ("Australia", "AUS"), ("Austria", "AUT"),
        ("Belgium", "BEL"), ("Brazil", "BRA"), ("Cameroon", "CMR"), ("Canada", "CAN"),
        ("Chile", "CHI"), ("China", "CHN"), ("Colombia", "COL"), ("Costa Rica", "CRC"),
        ("Croatia", "CRO"), ("Czechia", "CZE"), ("Denmark", "DEN"), ("Ecuador", "ECU"),
        ("Egypt", "EGY"), ("France", "FRA"), ("Germany", "GER"), ("Ghana", "GHA"),
        ("Greece", "GRE"), ("Hungary", "HUN"), ("Iceland", "ISL"), ("Iran", "IRI"),
        ("Ireland", "IRL"), ("Italy", "ITA"), ("Ivory Coast", "CIV"), ("Japan", "JPN"),
        ("Mexico", "MEX"), ("Morocco", "MAR"), ("Netherlands", "NED"), ("Nigeria", "NGR"),
        ("Norway", "NOR"), ("Paraguay", "PAR"), ("Peru", "PER"), ("Poland", "POL"),
        ("Portugal", "POR"), ("Saudi Arabia", "KSA"), ("Senegal", "SEN"), ("Serbia", "SRB"),
        ("South Korea", "KOR"), ("Spain", "ESP"), ("Sweden", "SWE"), ("Switzerland", "SUI"),
        ("Tunisia", "TUN"), ("Turkey", "TUR"), ("United States", "USA"), ("Uruguay", "URU"),
    ];
}
