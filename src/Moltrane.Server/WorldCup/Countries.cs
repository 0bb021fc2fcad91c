namespace Moltrane.Server.WorldCup;

/// <summary>A world cup country: display name and three-letter IOC code (also the flag sprite name).</summary>
internal readonly record struct Country(string Name, string Ioc);

/// <summary>The 48 countries of the world cup, in the order the server lists them (by name).</summary>
internal static class Countries
{
    public static readonly IReadOnlyList<Country> All =
    [
        new("Algeria", "ALG"), new("Argentina", "ARG"), new("Australia", "AUS"), new("Austria", "AUT"),
        new("Belgium", "BEL"), new("Brazil", "BRA"), new("Cameroon", "CMR"), new("Canada", "CAN"),
        new("Chile", "CHI"), new("China", "CHN"), new("Colombia", "COL"), new("Costa Rica", "CRC"),
        new("Croatia", "CRO"), new("Czechia", "CZE"), new("Denmark", "DEN"), new("Ecuador", "ECU"),
        new("Egypt", "EGY"), new("France", "FRA"), new("Germany", "GER"), new("Ghana", "GHA"),
        new("Greece", "GRE"), new("Hungary", "HUN"), new("Iceland", "ISL"), new("Iran", "IRI"),
        new("Ireland", "IRL"), new("Italy", "ITA"), new("Ivory Coast", "CIV"), new("Japan", "JPN"),
        new("Mexico", "MEX"), new("Morocco", "MAR"), new("Netherlands", "NED"), new("Nigeria", "NGR"),
        new("Norway", "NOR"), new("Paraguay", "PAR"), new("Peru", "PER"), new("Poland", "POL"),
        new("Portugal", "POR"), new("Saudi Arabia", "KSA"), new("Senegal", "SEN"), new("Serbia", "SRB"),
        new("South Korea", "KOR"), new("Spain", "ESP"), new("Sweden", "SWE"), new("Switzerland", "SUI"),
        new("Tunisia", "TUN"), new("Turkey", "TUR"), new("United States", "USA"), new("Uruguay", "URU"),
    ];

    private static readonly Dictionary<string, int> IndexByIoc =
        All.Select((c, i) => (c.Ioc, i)).ToDictionary(p => p.Ioc, p => p.i, StringComparer.Ordinal);

    /// <summary>Index of a country by its IOC code (exact, upper case), or -1.</summary>
    public static int IndexOf(string? ioc) => ioc is not null && IndexByIoc.TryGetValue(ioc, out var i) ? i : -1;
}
