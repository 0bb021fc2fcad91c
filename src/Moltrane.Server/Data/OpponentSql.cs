namespace Moltrane.Server.Data;

/// <summary>
/// The statements of the opponent lists. Each is short, so preparing it costs little: the random keys
/// of the single picks are drawn by the database (a row per pick), and every pick is one index seek, run
/// in a nested loop the database cannot turn around (CROSS JOIN on SQLite, LATERAL on PostgreSQL).
/// A run of consecutive users in index order from a random place follows the single picks.
/// </summary>
internal static class OpponentSql
{
    private static readonly string NearSqlite = Build(SqlDialect.Sqlite, near: true);
    private static readonly string NearPostgres = Build(SqlDialect.Postgres, near: true);
    private static readonly string RandomSqlite = Build(SqlDialect.Sqlite, near: false);
    private static readonly string RandomPostgres = Build(SqlDialect.Postgres, near: false);

    /// <summary>Parameters: low, high (the points window), count (single picks), vr, rr (the run's start), run (its length).</summary>
    public static string Near(SqlDialect dialect) => dialect == SqlDialect.Postgres ? NearPostgres : NearSqlite;

    /// <summary>Parameters: count (single picks), rr (the run's start), run (its length).</summary>
    public static string Random(SqlDialect dialect) => dialect == SqlDialect.Postgres ? RandomPostgres : RandomSqlite;

    private static string Build(SqlDialect dialect, bool near)
    {
        var postgres = dialect == SqlDialect.Postgres;
        string RandomBelow(string bound) => postgres ? $"floor(random() * ({bound}))::bigint" : $"abs(random() % ({bound}))";
        var point = near ? "@low + " + RandomBelow("@high - @low + 1") : "0";
        var seeds = postgres
            ? $"WITH seeds (v, r) AS (SELECT {point}, {RandomBelow("2147483647")} FROM generate_series(1, @count))"
            : $"WITH RECURSIVE seeds (n, v, r) AS (SELECT 1, {point}, {RandomBelow("2147483647")} UNION ALL SELECT n + 1, {point}, {RandomBelow("2147483647")} FROM seeds WHERE n < @count)";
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
