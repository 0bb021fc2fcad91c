using Moltrane.Server.Data;
using Moltrane.Server.Play;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

internal sealed partial class GameApi
{
    private const long MaxPage = 1_000_000_000;

    /// <summary>"getBoard": one page of 10 ranked users with "is_me", and "page_count". Pages below 1 show page 1.</summary>
    private async Task<Reply> GetBoardAsync(RequestParameters p, CancellationToken ct)
    {
        var caller = await AuthenticateAsync(p, "user_id", withPhone: false, ct).ConfigureAwait(false);
        if (caller.Code is not null)
            return Reply.Fail(caller.Code);
        if (!p.Number("page", out var page, out var code))
            return Reply.Fail(code!);
        page = Math.Clamp(page, 1, MaxPage);
        var (rows, total) = await store.BoardPageAsync(page, ct).ConfigureAwait(false);
        var me = caller.User!.Id;
        var pageCount = Math.Max(1, (total + GameStore.PageSize - 1) / GameStore.PageSize);
        return Reply.Ok(w =>
        {
            w.WriteStartArray("users");
            foreach (var row in rows)
            {
                w.WriteStartObject();
                w.WriteString("username", row.Username);
                w.WriteString("score", Text(row.Points));
                w.WriteString("win", Text(row.Wins));
                w.WriteString("loss", Text(row.Losses));
                w.WriteNumber("is_me", row.Id == me ? 1 : 0);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("page_count", pageCount);
        });
    }

    /// <summary>"getMyInfo": wins, losses, points, rank, and "user_status" 1 while a leaver's penalty is due.</summary>
    private async Task<Reply> GetMyInfoAsync(RequestParameters p, CancellationToken ct)
    {
        var caller = await AuthenticateAsync(p, "user_id", withPhone: true, ct).ConfigureAwait(false);
        if (caller.Code is not null)
            return Reply.Fail(caller.Code);
        var user = caller.User!;
        var leaver = await store.IsLeaverAsync(user.Id, ct).ConfigureAwait(false);
        var position = await store.PositionAsync(user, ct).ConfigureAwait(false);
        return Reply.Ok(w =>
        {
            w.WriteNumber("user_status", leaver ? 1 : 0);
            w.WriteString("win", Text(user.Wins));
            w.WriteString("loss", Text(user.Losses));
            w.WriteNumber("score", user.Points);
            w.WriteNumber("position", position);
        });
    }

    /// <summary>"getSeasonInfo": the current season's name and the whole days left after today.</summary>
    private async Task<Reply> GetSeasonInfoAsync(RequestParameters p, CancellationToken ct)
    {
        var caller = await AuthenticateAsync(p, "user_id", withPhone: true, ct).ConfigureAwait(false);
        if (caller.Code is not null)
            return Reply.Fail(caller.Code);
        var season = CurrentSeason();
        return Reply.Ok(w =>
        {
            w.WriteString("season", Text(season.Number));
            w.WriteNumber("days_left", season.DaysLeft);
        });
    }

    /// <summary>
    /// "getOnlineCount": other devices that looked at this room in the last hour plus the bots online
    /// there, never more than the other users a player could be offered (the client takes that many candidates).
    /// The hash may be the device's or that of a player registered on it.
    /// </summary>
    private async Task<Reply> GetOnlineCountAsync(RequestParameters p, CancellationToken ct)
    {
        if (!p.Number("room_id", out var room, out var code))
            return Reply.Fail(code!);
        if (room is < 1 or > 3)
            return Reply.Fail(ReplyCodes.BadParameter);
        var phone = p.Text("phone_id", out code);
        if (phone is null)
            return Reply.Fail(code!);
        var hash = p.Text("hash", out code);
        if (hash is null)
            return Reply.Fail(code!);
        if (!IsPhoneId(phone))
            return Reply.Fail(ReplyCodes.BadParameter);
        p.Caller = ('d', phone);
        if (!RequestHash.Matches(phone, hash, Offset) && !await store.IsLoginHashOfPhoneAsync(phone, hash, ct).ConfigureAwait(false))
            return Reply.Fail(ReplyCodes.BadHash);
        var (active, users) = await store.VisitRoomAsync((int)room, phone, ct).ConfigureAwait(false);
        var count = Math.Min(active + BotRoster.OnlineInRoom((int)room, options.BotCount, Now), Math.Max(0, users - 1));
        return Reply.Ok(w => w.WriteNumber("online_count", count));
    }
}
