/*
 * Shapes that Dapper fills from query results by matching column names to property names, with the
 * numeric codes kept in game and ledger rows. Underscored columns such as other_user reach
 * OtherUser only while Dapper's MatchNamesWithUnderscores is on; an unmatched column leaves its
 * property at the default.
 */
namespace Moltrane.Server.Data;

#pragma warning disable CA1812 // created by Dapper

internal sealed class DeviceRow
{
    public string PhoneId { get; set; } = "";
    public string Hash { get; set; } = "";
}

internal sealed class UserRow
{
    public long Id { get; set; }
    public string Username { get; set; } = "";
    public string? PhoneId { get; set; }
    public string? LoginHash { get; set; }
    public long IsBot { get; set; }
    public long Points { get; set; }
    public long Wins { get; set; }
    public long Losses { get; set; }
}

internal sealed class BoardRow
{
    public long Id { get; set; }
    public string Username { get; set; } = "";
    public long Points { get; set; }
    public long Wins { get; set; }
    public long Losses { get; set; }
}

internal sealed class OpponentRow
{
    public long Id { get; set; }
    public string Username { get; set; } = "";
    public long Points { get; set; }
}

/// <summary>
/// StoreAudit reads this without started_at, so StartedAt is 0 there. The goals are nullable, and
/// the audit compares them only for reported games.
/// </summary>
internal sealed class GameRow
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public long OtherUser { get; set; }
    public long State { get; set; }
    public long? OwnGoals { get; set; }
    public long? OtherGoals { get; set; }
    public long StartedAt { get; set; }
}

internal sealed class LeagueRow
{
    public string Ioc { get; set; } = "";
    public long Points { get; set; }
    public long GoalsFor { get; set; }
    public long GoalsAgainst { get; set; }
}

/// <summary>State of a started game.</summary>
internal static class GameStates
{
    /// <summary>
    /// These numbers are compared with the stored state column, so renumbering them would change
    /// the meaning of existing rows.
    /// </summary>
    public const long Started = 0;
    public const long Reported = 1;
    public const long Penalised = 2;
}

/// <summary>Why a ledger row changed a user's points.</summary>
internal static class LedgerReasons
{
    /// <summary>
    /// Compared with the stored reason column, so existing values must keep their meaning.
    /// </summary>
    public const long Win = 1;
    public const long Loss = 2;
    public const long Penalty = 3;
}
