using System.Globalization;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Hosting;

/// <summary>The server's command line: options for <see cref="GameServerOptions"/> and the run mode.</summary>
internal sealed record CommandLine(GameServerOptions Options, bool Audit, bool Help)
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    public const string Usage = """
        Usage: moltrane-server [options]
          --urls URLS           listen addresses, ';'-separated (default http://127.0.0.1:5080; port 0 picks a free one)
          --db PATH             SQLite database file (default moltrane-server.db)
          --postgres CONNSTR    use this PostgreSQL database instead of SQLite
          --hash-offset N       request hash window offset, 0 to 32 (default 8; must match the clients)
          --season-start DATE   start of season 1, yyyy-MM-dd in UTC (default 2026-01-05)
          --bots N              number of seeded bot players (default 60)
          --rate-limit N        requests per second per client address, 0 for none (default 20)
          --relay-delay-ms N    hold every friend-match relay frame N ms (a test knob; default 0)
          --relay-jitter-ms N   vary that hold by up to N ms either way (default 0)
          --quiet               no per-request log lines
          --audit               check that every user's points match the recorded games and penalties, then exit
          --help                show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message on a bad flag or value.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new GameServerOptions { Urls = DefaultUrls };
        bool audit = false, help = false;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{flag} needs a value.");
                return args[++i];
            }
            int Number(int min, int max)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new FormatException($"{flag} must be a whole number from {min} to {max}, not '{text}'.");
                return n;
            }
            switch (flag)
            {
                case "--urls":
                    options.Urls = Value();
                    try
                    {
                        ListenAddress.ParseAll(options.Urls);
                    }
                    catch (ArgumentException ex)
                    {
                        throw new FormatException(ex.Message, ex);
                    }
                    break;
                case "--db": options.DbPath = Value(); break;
                case "--postgres": options.PostgresConnectionString = Value(); break;
                case "--hash-offset": options.HashWindowOffset = Number(0, RequestHash.MaxWindowOffset); break;
                case "--bots": options.BotCount = Number(0, 10_000); break;
                case "--rate-limit": options.RateLimitPerSecond = Number(0, 1_000_000); break;
                case "--season-start":
                    var text = Value();
                    if (!DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
                        throw new FormatException($"--season-start must be a date like 2026-01-05, not '{text}'.");
                    options.SeasonStart = DateTime.SpecifyKind(start, DateTimeKind.Utc);
                    break;
                case "--relay-delay-ms": options.Friend.RelayDelayMs = Number(0, 10_000); break;
                case "--relay-jitter-ms": options.Friend.RelayJitterMs = Number(0, 10_000); break;
                case "--quiet": options.LogRequests = false; break;
                case "--audit": audit = true; break;
                case "--help" or "-h": help = true; break;
                default: throw new FormatException($"Unknown option '{flag}'.");
            }
        }
        if (options.RateLimitPerSecond > 0)
            options.RateLimitBurst = Math.Max(options.RateLimitBurst, options.RateLimitPerSecond);
        return new CommandLine(options, audit, help);
    }
}
