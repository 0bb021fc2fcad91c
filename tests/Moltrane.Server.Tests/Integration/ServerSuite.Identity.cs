/*
 * Covers how a device becomes a player: it opens the game with a phone id and a hash, saves a
 * nickname, and from then on logs in with a login id built from its user id and phone id. Each
 * test starts its own server, so names and ids from one cannot disturb another. Refusal tests send
 * a correct hash wherever the hash is not the point, so that the expected reply code can come from
 * just the rule under test. Where a refusal must leave no trace, a snapshot taken just before it
 * is compared with one taken after.
 */
using Moltrane.Server.Protocol;
using Moltrane.Server.Tests.Support;

namespace Moltrane.Server.Tests.Integration;

public abstract partial class ServerSuite
{
    [SkippableFact]
    public async Task FirstLaunchThenRegistration_GivesUserIdAndLoginIdOpensTheGame()
    {
        await using var server = await StartAsync();
        var phone = TestServer.NewPhoneId();
        TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
        var saved = await server.CallAsync(ApiCommands.SaveName, ("username", "Ali Veli"), ("hash", RequestHash.Derive(phone)));
        TestServer.AssertOk(saved);
        // Replies carry user_id as text, so reading it as a JSON number would throw.
        var id = long.Parse(saved["user_id"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(id > server.Options.BotCount, "bots take the first ids");

        // From here the login id takes the place of the phone id, both as the phone_id parameter
        // and as the input of the hash.
        var loginId = RequestHash.LoginId(id, phone);
        TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", loginId), ("hash", RequestHash.Derive(loginId))));
        // After registration the phone-id hash no longer stands for the player.
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", loginId), ("hash", RequestHash.Derive(phone))), ReplyCodes.BadHash);
    }

    /// <summary>
    /// Each case spoils the hash in one way while the phone id stays valid. A wrong value gives
    /// BadHash, whereas a hash that is not sent at all gives MissingParameter.
    /// </summary>
    [SkippableTheory]
    [InlineData("wrong", ReplyCodes.BadHash)]
    [InlineData("other-phone", ReplyCodes.BadHash)]
    [InlineData("upper-case", ReplyCodes.BadHash)]
    [InlineData("other-offset", ReplyCodes.BadHash)]
    [InlineData("missing", ReplyCodes.MissingParameter)]
    public async Task OpenGame_WithAForgedHash_IsRefusedAndRemembersNoDevice(string forgery, string code)
    {
        await using var server = await StartAsync();
        var phone = TestServer.NewPhoneId();
        // Kept apart from the forged value because the last step sends this correct hash to prove
        // that the refused call left nothing behind.
        var right = RequestHash.Derive(phone);
        // The "missing" case falls to the last arm and becomes null, which the next statement
        // turns into a request with no hash parameter rather than an empty one.
        var hash = forgery switch
        {
            "wrong" => "0123456789abcdef0123456789abcdef",
            "other-phone" => RequestHash.Derive(TestServer.NewPhoneId()),
            "upper-case" => right.ToUpperInvariant(),
            "other-offset" => RequestHash.Derive(phone, RequestHash.DefaultWindowOffset + 1),
            _ => null,
        };
        var parameters = hash is null ? new[] { ("phone_id", phone) } : new[] { ("phone_id", phone), ("hash", hash) };
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.OpenGame, parameters), code);
        // The device was not remembered, so its hash cannot register a nickname.
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.SaveName, ("username", "Nobody"), ("hash", right)), ReplyCodes.BadHash);
    }

    /// <summary>
    /// The first three ids break the expected form: five digits, a leading zero, and letters where
    /// the user id belongs. The last is well formed but names a user nobody has, so it gets a
    /// different code. Each hash is derived from the id as sent, which keeps BadHash out of the
    /// picture.
    /// </summary>
    [SkippableTheory]
    [InlineData("12345", ReplyCodes.BadParameter)]
    [InlineData("012345", ReplyCodes.BadParameter)]
    [InlineData("abc_123456", ReplyCodes.BadParameter)]
    [InlineData("999999999_123456", ReplyCodes.UnknownUser)]
    public async Task OpenGame_WithAMalformedOrUnknownId_IsRefused(string id, string code)
    {
        await using var server = await StartAsync();
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", id), ("hash", RequestHash.Derive(id))), code);
    }

    [SkippableFact]
    public async Task OpenGame_LoginIdWithAnotherPhoneOrOfABot_IsRefused()
    {
        await using var server = await StartAsync();
        var player = await server.RegisterAsync("Phoned");
        var otherPhone = TestServer.NewPhoneId();
        // A real user id joined to a phone that is not that user's. The hash matches this pair, so
        // the server has to compare the phone with the one it holds for the user.
        var wrongPair = RequestHash.LoginId(player.UserId, otherPhone);
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", wrongPair), ("hash", RequestHash.Derive(wrongPair))), ReplyCodes.UnknownUser);
        // Bots take the first ids, so id 1 is a bot, and a correct hash must still not let anyone
        // log in as one.
        var bot = RequestHash.LoginId(1, otherPhone);
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", bot), ("hash", RequestHash.Derive(bot))), ReplyCodes.UnknownUser);
    }

    [SkippableTheory]
    [InlineData("abcdefghijklmnop")] // 16 characters
    [InlineData("a")]
    [InlineData("Çağrı Öztürk")]
    [InlineData("x_y-z 09")]
    public async Task SaveName_AcceptsNicknamesOfUpTo16Letters(string name)
    {
        await using var server = await StartAsync();
        var player = await server.RegisterAsync(name);
        var info = await server.MyInfoAsync(player);
        // Rounds up to the board page that holds the player, at ten rows a page: position 10 gives
        // 19 / 10 = 1, and position 11 gives 20 / 10 = 2.
        var page = (info["position"]!.GetValue<int>() + 9) / 10;
        var rows = (await server.CallAsync(ApiCommands.GetBoard, ("user_id", player.UserIdText), ("page", page.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("hash", player.LoginHash)))["users"]!.AsArray();
        // The name is compared exactly, so trimming, case changes or damaged Turkish letters on
        // the way in or out would fail here.
        Assert.Contains(rows, r => r!["is_me"]!.GetValue<int>() == 1 && r["username"]!.GetValue<string>() == name);
    }

    /// <summary>
    /// The cases cover length, spaces at either end, punctuation, quotes, markup, an emoji, and
    /// characters that have a meaning in a query string.
    /// </summary>
    [SkippableTheory]
    [InlineData("abcdefghijklmnopq")] // 17 characters
    [InlineData(" lead")]
    [InlineData("trail ")]
    [InlineData("semi;colon")]
    [InlineData("x' OR '1'='1")]
    [InlineData("<b>bold</b>")]
    [InlineData("emoji😀")]
    [InlineData("a&b=c")]
    public async Task SaveName_RefusesBadNicknamesAndRegistersNothing(string name)
    {
        await using var server = await StartAsync();
        var phone = TestServer.NewPhoneId();
        TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
        // Taken after the device has opened the game, so that saveName is the one call between the
        // two snapshots.
        var before = await SnapshotAsync(server);
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.SaveName, ("username", name), ("hash", RequestHash.Derive(phone))), ReplyCodes.BadUsername);
        Assert.Equal(before, await SnapshotAsync(server));
    }

    [SkippableFact]
    public async Task SaveName_ATakenNicknameInAnyCase_IsRefused()
    {
        await using var server = await StartAsync();
        await server.RegisterAsync("Goal Getter");
        var phone = TestServer.NewPhoneId();
        TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
        var before = await SnapshotAsync(server);
        // Differs from the registered name in letter case alone, so uniqueness must ignore case.
        TestServer.AssertRefused(await server.CallAsync(ApiCommands.SaveName, ("username", "gOAL gETTER"), ("hash", RequestHash.Derive(phone))), ReplyCodes.NameTaken);
        Assert.Equal(before, await SnapshotAsync(server));
        // The same device may still pick a free name.
        TestServer.AssertOk(await server.CallAsync(ApiCommands.SaveName, ("username", "Goal Getter 2"), ("hash", RequestHash.Derive(phone))));
    }

    [SkippableFact]
    public async Task SaveName_ConcurrentRequestsForOneName_RegisterItOnce()
    {
        await using var server = await StartAsync();
        var phones = Enumerable.Range(0, 12).Select(_ => TestServer.NewPhoneId()).ToArray();
        // The devices open the game one after another, which leaves saveName as the single step
        // that races.
        foreach (var phone in phones)
            TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", phone), ("hash", RequestHash.Derive(phone))));
        var replies = await Task.WhenAll(phones.Select(p => server.CallAsync(ApiCommands.SaveName, ("username", "Racer"), ("hash", RequestHash.Derive(p)))));
        Assert.Single(replies, r => r["status"]!.GetValue<int>() == 1);
        // The other eleven must lose with NameTaken. A server error or a different refusal under
        // contention would fail the test even with one winner.
        Assert.All(replies.Where(r => r["status"]!.GetValue<int>() == 0), r => TestServer.AssertRefused(r, ReplyCodes.NameTaken));
    }

    [SkippableFact]
    public async Task SaveName_PlusAndPercentTwentyBothDecodeToASpace()
    {
        await using var server = await StartAsync();
        var phone = TestServer.NewPhoneId();
        var hash = RequestHash.Derive(phone);
        TestServer.AssertOk(await server.CallAsync(ApiCommands.OpenGame, ("phone_id", phone), ("hash", hash)));
        // The queries are written out by hand so that the plus sign and %20 are sent exactly as
        // shown. NameTaken on the second call proves that both spellings gave the same stored
        // name.
        TestServer.AssertOk(await server.GetJsonAsync($"{ApiRoutes.GameApiPrefix}saveName&username=Mr+Kick&hash={hash}"));
        TestServer.AssertRefused(await server.GetJsonAsync($"{ApiRoutes.GameApiPrefix}saveName&username=Mr%20Kick&hash={hash}"), ReplyCodes.NameTaken);
    }
}
