using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Moltrane.Server.Data;
using Moltrane.Server.Hosting;
using Moltrane.Server.Play;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

/// <summary>
/// The game web API: "/games/Moltrane/import/" + command + "&amp;name=value" parameters. Every answer
/// is HTTP 200 with a JSON object whose "status" is 1 on success, or 0 with a "code" when refused
/// (the client retries HTTP errors, so refusals must not be HTTP errors). A refused request changes nothing.
/// </summary>
internal sealed partial class GameApi(GameStore store, GameServerOptions options)
{
    private int Offset => options.HashWindowOffset;

    private DateTimeOffset Now => store.Clock.GetUtcNow();

    public async Task HandleAsync(HttpContext context)
    {
        var raw = RawTarget(context);
        Reply reply;
        if (!raw.StartsWith(ApiRoutes.GameApiPrefix, StringComparison.Ordinal))
        {
            reply = Reply.Fail(ReplyCodes.UnknownCommand); // the prefix itself was percent-encoded
        }
        else if (RequestParameters.Parse(raw[ApiRoutes.GameApiPrefix.Length..], out var code) is not { } p)
        {
            reply = Reply.Fail(code!);
        }
        else
        {
            p.ClientAddress = context.Connection.RemoteIpAddress;
            reply = await DispatchAsync(p, context.RequestAborted).ConfigureAwait(false);
            if (p.Caller is { } caller)
                context.Items[JsonReply.CallerItem] = caller;
        }
        await JsonReply.WriteAsync(context, reply).ConfigureAwait(false);
    }

    /// <summary>The request target exactly as sent (still percent-encoded), so encoded "&amp;" or "=" in values stay inside them.</summary>
    public static string RawTarget(HttpContext context) =>
        context.Features.Get<IHttpRequestFeature>()?.RawTarget is { Length: > 0 } raw
            ? raw
            : context.Request.Path.Value + context.Request.QueryString.Value;

    internal async Task<Reply> DispatchAsync(RequestParameters p, CancellationToken ct)
    {
        return p.Command switch
        {
            ApiCommands.OpenGame => await OpenGameAsync(p, ct).ConfigureAwait(false),
            ApiCommands.SaveName => await SaveNameAsync(p, ct).ConfigureAwait(false),
            ApiCommands.GetBoard => await GetBoardAsync(p, ct).ConfigureAwait(false),
            ApiCommands.GetMyInfo => await GetMyInfoAsync(p, ct).ConfigureAwait(false),
            ApiCommands.GetSeasonInfo => await GetSeasonInfoAsync(p, ct).ConfigureAwait(false),
            ApiCommands.GetOnlineCount => await GetOnlineCountAsync(p, ct).ConfigureAwait(false),
            ApiCommands.GetUsers2 => await GetUsers2Async(p, ct).ConfigureAwait(false),
            ApiCommands.GetUsers => await GetUsersAsync(p, ct).ConfigureAwait(false),
            ApiCommands.StartGame => await StartGameAsync(p, ct).ConfigureAwait(false),
            ApiCommands.GameData => await GameDataAsync(p, ct).ConfigureAwait(false),
            ApiCommands.Penalty => await PenaltyAsync(p, ct).ConfigureAwait(false),
            _ => Reply.Fail(ReplyCodes.UnknownCommand),
        };
    }

    /// <summary>A registered (non-bot) user whose login hash is the request's hash, with the refusal code otherwise.</summary>
    private readonly record struct Caller(UserRow? User, string? Code)
    {
        public static Caller Fail(string code) => new(null, code);
    }

    /// <summary>
    /// Identifies the caller by a user id, the request hash and, when the command carries it, the phone id:
    /// the user must exist, not be a bot, own that phone id, and the hash must be derived from its login id.
    /// </summary>
    private async Task<Caller> AuthenticateAsync(RequestParameters p, long userId, bool withPhone, CancellationToken ct)
    {
        var hash = p.Text("hash", out var code);
        if (hash is null)
            return Caller.Fail(code!);
        string? phone = null;
        if (withPhone)
        {
            phone = p.Text("phone_id", out code);
            if (phone is null)
                return Caller.Fail(code!);
            if (!IsPhoneId(phone))
                return Caller.Fail(ReplyCodes.BadParameter);
        }
        p.Caller = ('u', userId.ToString(CultureInfo.InvariantCulture));
        var user = await store.FindUserAsync(userId, ct).ConfigureAwait(false);
        if (user is null || user.IsBot != 0 || user.PhoneId is null || (phone is not null && phone != user.PhoneId))
            return Caller.Fail(ReplyCodes.UnknownUser);
        if (!RequestHash.Matches(RequestHash.LoginId(user.Id, user.PhoneId), hash, Offset))
            return Caller.Fail(ReplyCodes.BadHash);
        return new Caller(user, null);
    }

    private Task<Caller> AuthenticateAsync(RequestParameters p, string userIdName, bool withPhone, CancellationToken ct) =>
        p.Number(userIdName, out var userId, out var code)
            ? AuthenticateAsync(p, userId, withPhone, ct)
            : Task.FromResult(Caller.Fail(code!));

    /// <summary>A phone id: six digits, the first not 0.</summary>
    internal static bool IsPhoneId(string text) => text.Length == 6 && text[0] != '0' && text.All(char.IsAsciiDigit);

    private SeasonInfo CurrentSeason() => Seasons.At(Now, options.SeasonStart, options.SeasonDays);

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
