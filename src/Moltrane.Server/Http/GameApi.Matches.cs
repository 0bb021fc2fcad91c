using System.Text.Json;
using Moltrane.Server.Data;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

internal sealed partial class GameApi
{
    private const long MaxScoreLimit = 1_000_000;
    private const long MaxGoals = 999;

    /// <summary>"getUsers2": up to 50 other users within "score_limit" points of the caller, as [id, nickname, points] texts.</summary>
    private async Task<Reply> GetUsers2Async(RequestParameters p, CancellationToken ct)
    {
        var caller = await AuthenticateAsync(p, "user_id", withPhone: false, ct).ConfigureAwait(false);
        if (caller.Code is not null)
            return Reply.Fail(caller.Code);
        if (!p.Number("score_limit", out var limit, out var code))
            return Reply.Fail(code!);
        if (limit > MaxScoreLimit)
            return Reply.Fail(ReplyCodes.BadParameter);
        var users = await store.OpponentsNearAsync(caller.User!, limit, ct).ConfigureAwait(false);
        return Reply.Ok(w => WriteOpponents(w, users));
    }

    /// <summary>"getUsers": 50 random users; the caller is known by the hash alone (a device's or a player's).</summary>
    private async Task<Reply> GetUsersAsync(RequestParameters p, CancellationToken ct)
    {
        var hash = p.Text("hash", out var code);
        if (hash is null)
            return Reply.Fail(code!);
        if (hash.Length != RequestHash.Length)
            return Reply.Fail(ReplyCodes.BadHash);
        var exclude = -1L;
        if (await store.FindUserByLoginHashAsync(hash, ct).ConfigureAwait(false) is { } user)
            exclude = user.Id;
        else if (await store.FindDeviceByHashAsync(hash, ct).ConfigureAwait(false) is null)
            return Reply.Fail(ReplyCodes.BadHash);
        var users = await store.RandomOpponentsAsync(exclude, ct).ConfigureAwait(false);
        return Reply.Ok(w => WriteOpponents(w, users));
    }

    private static void WriteOpponents(Utf8JsonWriter w, IReadOnlyList<OpponentRow> users)
    {
        w.WriteStartArray("users");
        foreach (var u in users)
        {
            w.WriteStartArray();
            w.WriteStringValue(Text(u.Id));
            w.WriteStringValue(u.Username);
            w.WriteStringValue(Text(u.Points));
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>"startGame": the caller is about to play "other_user"; the game stays open until its result or the penalty.</summary>
    private async Task<Reply> StartGameAsync(RequestParameters p, CancellationToken ct)
    {
        var caller = await AuthenticateAsync(p, "user_id", withPhone: true, ct).ConfigureAwait(false);
        if (caller.Code is not null)
            return Reply.Fail(caller.Code);
        if (!p.Number("other_user", out var other, out var code))
            return Reply.Fail(code!);
        if (other == caller.User!.Id)
            return Reply.Fail(ReplyCodes.BadParameter);
        if (await store.FindUserAsync(other, ct).ConfigureAwait(false) is null)
            return Reply.Fail(ReplyCodes.UnknownUser);
        await store.StartGameAsync(caller.User.Id, other, CurrentSeason().Number, ct).ConfigureAwait(false);
        return Reply.Ok();
    }

    /// <summary>
    /// "gameData": the result of the caller's latest started game against the opponent, own goals first.
    /// Counted once: the same report again is answered with success and changes nothing.
    /// </summary>
    private async Task<Reply> GameDataAsync(RequestParameters p, CancellationToken ct)
    {
        if (!p.NumberPair("user_ids", out var me, out var other, out var code))
            return Reply.Fail(code!);
        var caller = await AuthenticateAsync(p, me, withPhone: true, ct).ConfigureAwait(false);
        if (caller.Code is not null)
            return Reply.Fail(caller.Code);
        if (!p.NumberPair("baskets", out var own, out var theirs, out code))
            return Reply.Fail(code!);
        if (own > MaxGoals || theirs > MaxGoals || own == theirs)
            return Reply.Fail(ReplyCodes.BadScore); // a match always ends with a winner
        return await store.ReportGameAsync(me, other, own, theirs, ct).ConfigureAwait(false) switch
        {
            ReportOutcome.Recorded or ReportOutcome.Replayed => Reply.Ok(),
            ReportOutcome.NoStartedGame => Reply.Fail(ReplyCodes.NoStartedGame),
            ReportOutcome.AlreadyReported => Reply.Fail(ReplyCodes.AlreadyReported),
            ReportOutcome.TooSoon => Reply.Fail(ReplyCodes.TooSoon),
            ReportOutcome.TooManyResults => Reply.Fail(ReplyCodes.TooManyResults),
            _ => Reply.Fail(ReplyCodes.GameClosed),
        };
    }

    /// <summary>"penalty": a leaver takes the penalty once; refused when none is due.</summary>
    private async Task<Reply> PenaltyAsync(RequestParameters p, CancellationToken ct)
    {
        var caller = await AuthenticateAsync(p, "user_id", withPhone: true, ct).ConfigureAwait(false);
        if (caller.Code is not null)
            return Reply.Fail(caller.Code);
        return await store.PenaliseAsync(caller.User!.Id, ct).ConfigureAwait(false)
            ? Reply.Ok()
            : Reply.Fail(ReplyCodes.NoPenaltyDue);
    }
}
