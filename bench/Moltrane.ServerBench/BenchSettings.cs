/*
 * Turns the command line into an immutable settings record. Parse starts from the property
 * defaults and replaces the record with a changed copy for each option, so a repeated option takes
 * its last value. Unknown options and missing or invalid values throw FormatException with a
 * message naming the argument.
 */
using System.Globalization;

namespace Moltrane.ServerBench;

/// <summary>Command line of the server benchmark.</summary>
internal sealed record BenchSettings
{
    /// <summary>
    /// The defaults quoted here repeat the property initialisers below, so a change to one needs
    /// the same change in the other.
    /// </summary>
    public const string Usage = """
        Usage: Moltrane.ServerBench [options]
          --seconds N            length of the mixed load run (default 60)
          --clients N            concurrent clients of the mixed run (default 200)
          --endpoint-seconds N   length of each single-endpoint run (default 10)
          --endpoint-clients N   concurrent clients of the single-endpoint runs (default 64)
          --leave-percent P      share of started games a client abandons (default 2)
          --replay-percent P     share of results a client sends twice (default 5)
          --postgres CONNSTR     run the server on this PostgreSQL database instead of a temporary SQLite file
          --flood-connections N  idle connections of the flood run (default 5000, from 100 loopback addresses)
          --flood-seconds N      length of the flood run (default 10)
          --opponent-users N     users in the store of the opponent-list run (default 200000)
          --opponent-seconds N   length of each opponent-list measurement (default 10)
          --skip-mix             no mixed run
          --skip-endpoints       no single-endpoint runs
          --skip-flood           no flood run
          --skip-opponents       no opponent-list run
        """;

    public int Seconds { get; init; } = 60;
    public int Clients { get; init; } = 200;
    public int EndpointSeconds { get; init; } = 10;
    public int EndpointClients { get; init; } = 64;
    public double LeavePercent { get; init; } = 2;
    public double ReplayPercent { get; init; } = 5;
    /// <summary>
    /// Null when the option is absent, in which case the usage text promises a temporary SQLite
    /// file.
    /// </summary>
    public string? Postgres { get; init; }
    public bool SkipMix { get; init; }
    public bool SkipEndpoints { get; init; }
    public int FloodConnections { get; init; } = 5000;
    public int FloodSeconds { get; init; } = 10;
    public int OpponentUsers { get; init; } = 200_000;
    public int OpponentSeconds { get; init; } = 10;
    public bool SkipFlood { get; init; }
    public bool SkipOpponents { get; init; }

    public static BenchSettings Parse(string[] args)
    {
        var s = new BenchSettings();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the loop's increment then steps past
            // it: for "--seconds 30" at index 0, i becomes 1, "30" is returned, and the next
            // option is read at 2. The following argument is taken as it stands, even if it looks
            // like an option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
            // NumberStyles.None accepts digits alone, so signs, spaces and separators are refused,
            // as are 0 and numbers too large for an int. The message uses i - 1 because Value has
            // already moved the index off the option name.
            int Int() => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{args[i - 1]} needs a positive whole number.");
            // Fractions such as 2.5 are allowed and both ends, 0 and 100, are valid; NaN fails the
            // range test.
            double Percent() => double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 100 ? p : throw new FormatException($"{args[i - 1]} needs a percentage.");
            // The option name is read before an arm runs, so Value may move the index safely. The
            // flood options are capped without a message: 50000 connections become 20000, and 300
            // seconds become 120.
            s = args[i] switch
            {
                "--seconds" => s with { Seconds = Int() },
                "--clients" => s with { Clients = Int() },
                "--endpoint-seconds" => s with { EndpointSeconds = Int() },
                "--endpoint-clients" => s with { EndpointClients = Int() },
                "--leave-percent" => s with { LeavePercent = Percent() },
                "--replay-percent" => s with { ReplayPercent = Percent() },
                "--postgres" => s with { Postgres = Value() },
                "--skip-mix" => s with { SkipMix = true },
                "--skip-endpoints" => s with { SkipEndpoints = true },
                "--flood-connections" => s with { FloodConnections = Math.Min(Int(), 20_000) },
                "--flood-seconds" => s with { FloodSeconds = Math.Min(Int(), 120) },
                "--opponent-users" => s with { OpponentUsers = Int() },
                "--opponent-seconds" => s with { OpponentSeconds = Int() },
                "--skip-flood" => s with { SkipFlood = true },
                "--skip-opponents" => s with { SkipOpponents = true },
                _ => throw new FormatException($"Unknown option '{args[i]}'."),
            };
        }
        return s;
    }
}
