/*
 * Turns the environment and the arguments into server options and the run mode. Parse sets a few
 * defaults, feeds each usable variable through Apply as if it were a flag, then applies the real
 * arguments, so both sources share the same checks. The flags open to the environment are read out
 * of the usage text itself. A bad flag or value ends parsing with a FormatException whose message
 * is meant for the user.
 */
using System.Globalization;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Hosting;

/// <summary>The server's command line: options for <see cref="GameServerOptions"/> and the run mode.</summary>
internal sealed record CommandLine(GameServerOptions Options, bool Audit, bool Help)
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>
    /// This text is also parsed as data, so its layout matters: a line beginning with a flag
    /// declares an option, and its second word decides the kind. "--season-start DATE" takes a
    /// value, while "--quiet no per-request" is a switch because "no" is not in capitals. A wrapped
    /// description line must not begin with two dashes.
    /// </summary>
    public const string Usage = """
        Usage: moltrane-server [options]
          --urls URLS           listen addresses, ';'-separated (default http://127.0.0.1:5080; port 0 picks a free one)
          --db PATH             SQLite database file (default moltrane-server.db)
          --postgres CONNSTR    use this PostgreSQL database instead of SQLite
          --hash-offset N       request hash window offset, 0 to 32 (default 8; must match the clients)
          --season-start DATE   start of season 1, yyyy-MM-dd in UTC (default 2026-01-05)
          --bots N              number of seeded bot players (default 60)
          --rate-limit N        requests per second per client address, 0 for none (default 20)
          --trusted-proxy ADDR  a reverse proxy (address or network, e.g. 10.0.0.0/8) whose X-Forwarded-For is believed; repeatable
          --max-connections N   open connections at once (default: three quarters of the descriptor limit, 384 kept free, at most 50000)
          --max-connections-per-address N   open connections of one client address (default 64, 0 for none)
          --shortest-win S      seconds after startGame before a win is taken (default 10, 0 for none)
          --max-results-per-hour N          results one player may record per hour (default 60, 0 for none)
          --max-opponent-loss-per-day N     points a player can lose per day in games others report (default 200, 0 for none)
          --max-registrations-per-device N  nicknames per phone id per day (default 3, 0 for none)
          --max-registrations-per-address N nicknames per client address per day (default 20, 0 for none)
          --max-scores-per-address N        world cup scores per client address and country per hour (default 10, 0 for none)
          --rewrite-settings    store this --hash-offset and --season-start in place of the database's (re-derives every hash)
          --relay-delay-ms N    hold every friend-match relay frame N ms (a test knob; default 0)
          --relay-jitter-ms N   vary that hold by up to N ms either way (default 0)
          --quiet               no per-request log lines
          --audit               check that every user's points match the recorded games and penalties, then exit
          --help                show this text
        Every option but --audit and --help can also come from the environment: MOLTRANE_ and the flag's name
        (MOLTRANE_DB=/var/lib/moltrane/server.db, MOLTRANE_HASH_OFFSET=8, MOLTRANE_QUIET=1); a flag given wins.
        """;

    // Every option the usage lists gets its variable, so a new flag has one as soon as it is documented: a flag
    // followed by a placeholder in capitals takes a value, any other is a switch.
    private static readonly (string Flag, bool TakesValue)[] EnvironmentOptions = Usage.Split('\n')
        .Select(line => line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries))
        .Where(words => words.Length > 0 && words[0].StartsWith("--", StringComparison.Ordinal) && words[0] is not ("--audit" or "--help"))
        .Select(words => (words[0], words.Length > 1 && words[1].Length > 0 && words[1].All(c => char.IsAsciiLetterUpper(c) || c == '_')))
        .ToArray();

    /// <summary>
    /// Drops the two leading dashes, so "--rate-limit" becomes MOLTRANE_RATE_LIMIT.
    /// </summary>
    internal static string VariableOf(string flag) => "MOLTRANE_" + flag[2..].ToUpperInvariant().Replace('-', '_');

    /// <summary>Parses the arguments over the process's environment; throws <see cref="FormatException"/> with a message on a bad flag or value.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args) => Parse(args, Environment.GetEnvironmentVariable);

    /// <summary>Parses the arguments over the variables <paramref name="env"/> gives: a flag on the command line wins over its variable.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, Func<string, string?> env)
    {
        var options = new GameServerOptions { Urls = DefaultUrls, ShortestWin = TimeSpan.FromSeconds(10) };
        bool audit = false, help = false;
        foreach (var (flag, takesValue) in EnvironmentOptions)
        {
            var variable = VariableOf(flag);
            // An empty variable counts as unset. A flag among the arguments drops its variable
            // altogether, which matters for the repeatable --trusted-proxy: the arguments replace
            // the variable's address instead of adding to it.
            if (env(variable) is not { Length: > 0 } value || args.Contains(flag)) continue;
            try
            {
                // The value is passed as one argument, so it meets the same range checks as on the
                // command line, and a variable for --trusted-proxy holds a single address or
                // network. Switches take no value in Apply, so their on and off words are settled
                // here; an off word applies nothing.
                if (takesValue) Apply(options, [flag, value], ref audit, ref help);
                else if (value.ToLowerInvariant() is "1" or "true" or "yes" or "on") Apply(options, [flag], ref audit, ref help);
                else if (value.ToLowerInvariant() is not ("0" or "false" or "no" or "off"))
                    throw new FormatException($"{flag} is on or off (1 or 0), not '{value}'.");
            }
            catch (FormatException ex)
            {
                // Puts the variable's name in front, since the inner message names just the flag,
                // which the user did not type.
                throw new FormatException($"{variable}: {ex.Message}", ex);
            }
        }
        Apply(options, args, ref audit, ref help);
        // Done after both sources, when the rate is final. The burst is raised to at least one
        // second's worth: a rate of 50 with a burst of 30 gives a burst of 50, while a larger
        // burst stays. A rate of 0 leaves it alone.
        if (options.RateLimitPerSecond > 0)
            options.RateLimitBurst = Math.Max(options.RateLimitBurst, options.RateLimitPerSecond);
        return new CommandLine(options, audit, help);
    }

    /// <summary>
    /// Works from left to right, so a repeated flag overwrites its earlier value, except
    /// --trusted-proxy, which adds to the list. The audit and help flags are only ever set to true
    /// here, so a second call keeps what the first one found.
    /// </summary>
    private static void Apply(GameServerOptions options, IReadOnlyList<string> args, ref bool audit, ref bool help)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value()
            {
                // Refusing a following flag makes "--db --quiet" an error instead of a database
                // named "--quiet". A single dash passes, so "-5" gets through here and is turned
                // down by Number.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{flag} needs a value.");
                // Moves the loop's own index, so the value is not read again as a flag.
                return args[++i];
            }
            int Number(int min, int max)
            {
                var text = Value();
                // NumberStyles.None takes digits alone: a sign, a space or a thousands separator
                // fails, and so does a number too large for an int. Both bounds are included.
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
                        // Run only for its check, with the result dropped, so that a bad address
                        // is reported as a command line error.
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
                    // The date is read as midnight UTC, so the server's own time zone cannot shift
                    // the start of the season.
                    if (!DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
                        throw new FormatException($"--season-start must be a date like 2026-01-05, not '{text}'.");
                    options.SeasonStart = DateTime.SpecifyKind(start, DateTimeKind.Utc);
                    break;
                case "--trusted-proxy":
                    options.TrustedProxies.Add(Value());
                    try
                    {
                        // Checks the whole list with the new entry in it. A bad entry stays in the
                        // list, but the exception ends parsing, so these options are not returned.
                        options.ProxyNetworks();
                    }
                    catch (ArgumentException ex)
                    {
                        throw new FormatException(ex.Message, ex);
                    }
                    break;
                // The lower bound is 16, so 0 does not mean "no limit" here as it does for the
                // per-address cap; leaving the flag out keeps the default.
                case "--max-connections": options.MaxConnections = Number(16, 1_000_000); break;
                case "--max-connections-per-address": options.MaxConnectionsPerAddress = Number(0, 1_000_000); break;
                case "--shortest-win": options.ShortestWin = TimeSpan.FromSeconds(Number(0, 600)); break;
                case "--max-results-per-hour": options.MaxResultsPerHour = Number(0, 1_000_000); break;
                case "--max-opponent-loss-per-day": options.MaxOpponentLossPerDay = Number(0, 1_000_000); break;
                case "--max-registrations-per-device": options.MaxRegistrationsPerDevicePerDay = Number(0, 1_000_000); break;
                case "--max-registrations-per-address": options.MaxRegistrationsPerAddressPerDay = Number(0, 1_000_000); break;
                case "--max-scores-per-address": options.MaxScoresPerAddressPerHour = Number(0, 1_000_000); break;
                case "--rewrite-settings": options.RewriteStoredSettings = true; break;
                case "--relay-delay-ms": options.Friend.RelayDelayMs = Number(0, 10_000); break;
                case "--relay-jitter-ms": options.Friend.RelayJitterMs = Number(0, 10_000); break;
                case "--quiet": options.LogRequests = false; break;
                case "--audit": audit = true; break;
                // Parsing goes on after this, so an unknown option later in the arguments still
                // throws even when help was asked for.
                case "--help" or "-h": help = true; break;
                // Also catches stray words and the wrong case: "--quiet 1" fails on "1", since a
                // switch takes no value on the command line.
                default: throw new FormatException($"Unknown option '{flag}'.");
            }
        }
    }
}
