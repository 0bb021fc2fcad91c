namespace Moltrane.Server.Data;

/// <summary>
/// The statements of the opponent lists. Each is short, so preparing it costs little: the random keys
/// of the single picks come as one JSON array ([[points, pick], …]; drawn here, not by the database,
/// whose random function takes a lock shared by every connection), and every pick is one index seek,
/// run in a nested loop the database cannot turn around (CROSS JOIN on SQLite, LATERAL on PostgreSQL).
/// A run of consecutive users in index order from a random place follows the single picks.
/// </summary>
internal static class OpponentSql
{
    private static readonly string NearSqlite = Build(SqlDialect.Sqlite, near: true);
    private static readonly string NearPostgres = Build(SqlDialect.Postgres, near: true);
    private static readonly string RandomSqlite = Build(SqlDialect.Sqlite, near: false);
    private static readonly string RandomPostgres = Build(SqlDialect.Postgres, near: false);

    /// <summary>Parameters: low, high (the points window), seeds (the single picks), vr, rr (the run's start), run (its length).</summary>
    public static string Near(SqlDialect dialect) => dialect == SqlDialect.Postgres ? NearPostgres : NearSqlite;

    /// <summary>Parameters: seeds (the single picks), rr (the run's start), run (its length).</summary>
    public static string Random(SqlDialect dialect) => dialect == SqlDialect.Postgres ? RandomPostgres : RandomSqlite;

    /// <summary>The seeds parameter: <paramref name="count"/> pairs of a random points value in [low, high] and a random pick.</summary>
    public static string Seeds(int count, long low, long high)
    {
        var sb = new System.Text.StringBuilder(count * 24).Append('[');
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append('[').Append(low + System.Random.Shared.NextInt64(high - low + 1)).Append(',').Append(System.Random.Shared.Next(int.MaxValue)).Append(']');
        }
        return sb.Append(']').ToString();
    }

    private static string Build(SqlDialect dialect, bool near)
    {
        var postgres = dialect == SqlDialect.Postgres;
        var seeds = postgres
            ? "WITH seeds (v, r) AS (SELECT (e ->> 0)::bigint, (e ->> 1)::bigint FROM jsonb_array_elements(CAST(@seeds AS jsonb)) AS e)"
            : "WITH seeds (v, r) AS (SELECT json_extract(value, '$[0]'), json_extract(value, '$[1]') FROM json_each(@seeds))";
        var key = near ? "(points, pick)" : "pick";
        var order = near ? "points, pick" : "pick";
        var seek = near ? "(points, pick) >= (seeds.v, seeds.r) AND points <= @high" : "pick >= seeds.r";
        var pick = postgres
            ? $"SELECT u.id, u.username, u.points FROM seeds CROSS JOIN LATERAL (SELECT id, username, points FROM users WHERE {seek} ORDER BY {order} LIMIT 1) u"
            : $"SELECT u.id, u.username, u.points FROM seeds CROSS JOIN users u WHERE u.id = (SELECT id FROM users WHERE {seek} ORDER BY {order} LIMIT 1)";
        var start = near ? "(@vr, @rr)" : "@rr";
        var after = near ? $"{key} >= {start} AND points <= @high" : $"{key} >= {start}";
        var before = near ? $"points >= @low AND {key} < {start}" : $"{key} < {start}";
        return $"""
            {seeds}
            {pick}
            UNION ALL SELECT * FROM (SELECT id, username, points FROM users WHERE {after} ORDER BY {order} LIMIT @run) ra
            UNION ALL SELECT * FROM (SELECT id, username, points FROM users WHERE {before} ORDER BY {order} LIMIT @run) rb
            """;
    }
}
