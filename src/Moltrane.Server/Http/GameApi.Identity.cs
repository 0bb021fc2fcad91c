using Moltrane.Server.Data;
using Moltrane.Server.Play;
using Moltrane.Server.Protocol;

namespace Moltrane.Server.Http;

internal sealed partial class GameApi
{
    /// <summary>
    /// "openGame": a device (phone id) or a registered player (login id "userid_phoneid") opens the game.
    /// The hash must be derived from exactly the id sent. A new phone id is remembered, so "saveName" can
    /// later find the device by its hash.
    /// </summary>
    private async Task<Reply> OpenGameAsync(RequestParameters p, CancellationToken ct)
    {
        var id = p.Text("phone_id", out var code);
        if (id is null)
            return Reply.Fail(code!);
        var hash = p.Text("hash", out code);
        if (hash is null)
            return Reply.Fail(code!);

        var underscore = id.IndexOf('_');
        p.Caller = underscore < 0 ? ('d', id) : ('u', id[..underscore]);
        if (underscore < 0)
        {
            if (!IsPhoneId(id))
                return Reply.Fail(ReplyCodes.BadParameter);
            if (!RequestHash.Matches(id, hash, Offset))
                return Reply.Fail(ReplyCodes.BadHash);
            await store.OpenDeviceAsync(id, ct).ConfigureAwait(false);
            return Reply.Ok();
        }

        var phone = id[(underscore + 1)..];
        if (!RequestParameters.TryParseNumber(id[..underscore], out var userId) || !IsPhoneId(phone))
            return Reply.Fail(ReplyCodes.BadParameter);
        var user = await store.FindUserAsync(userId, ct).ConfigureAwait(false);
        if (user is null || user.IsBot != 0 || user.PhoneId != phone)
            return Reply.Fail(ReplyCodes.UnknownUser);
        if (!RequestHash.Matches(RequestHash.LoginId(user.Id, phone), hash, Offset))
            return Reply.Fail(ReplyCodes.BadHash);
        await store.OpenDeviceAsync(phone, ct).ConfigureAwait(false);
        await store.TouchUserAsync(user.Id, ct).ConfigureAwait(false);
        return Reply.Ok();
    }

    /// <summary>
    /// "saveName": registers a nickname for the device whose phone-id hash comes with it. Replies the new
    /// "user_id" (as text). A device may register again (a reinstall, or a registration that never completed).
    /// </summary>
    private async Task<Reply> SaveNameAsync(RequestParameters p, CancellationToken ct)
    {
        var name = p.Text("username", out var code);
        if (name is null)
            return Reply.Fail(code == ReplyCodes.BadParameter ? ReplyCodes.BadUsername : code!);
        var hash = p.Text("hash", out code);
        if (hash is null)
            return Reply.Fail(code!);
        var device = hash.Length == RequestHash.Length ? await store.FindDeviceByHashAsync(hash, ct).ConfigureAwait(false) : null;
        if (device is null)
            return Reply.Fail(ReplyCodes.BadHash);
        p.Caller = ('d', device.PhoneId);
        name = Nicknames.Normalize(name);
        if (!Nicknames.IsValid(name))
            return Reply.Fail(ReplyCodes.BadUsername);
        var (outcome, id) = await store.CreateUserAsync(name, device.PhoneId, store.AddressKey(p.ClientAddress), ct).ConfigureAwait(false);
        return outcome switch
        {
            RegistrationOutcome.Registered => Reply.Ok(w => w.WriteString("user_id", Text(id))),
            RegistrationOutcome.NameTaken => Reply.Fail(ReplyCodes.NameTaken),
            _ => Reply.Fail(ReplyCodes.TooManyRegistrations),
        };
    }
}
