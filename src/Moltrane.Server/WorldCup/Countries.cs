namespace Moltrane.Server.WorldCup;

/// <summary>A world cup country: display name and three-letter IOC code (also the flag sprite name).</summary>
internal readonly record struct Country(string Name, string Ioc);

/// <summary>The 48 countries of the world cup, in the order the server lists them (by name).</summary>
internal static class Countries
{
    public static readonly IReadOnlyList<Country> All =
        Moltrane.Shared.WorldCupCountryTable.All.Select(c => new Country(c.Name, c.Ioc)).ToArray();

    private static readonly Dictionary<string, int> IndexByIoc =
        All.Select((c, i) => (c.Ioc, i)).ToDictionary(p => p.Ioc, p => p.i, StringComparer.Ordinal);

    /// <summary>Index of a country by its IOC code (exact, upper case), or -1.</summary>
    public static int IndexOf(string? ioc) => ioc is not null && IndexByIoc.TryGetValue(ioc, out var i) ? i : -1;
}
