/*
 * Throws generated reply bodies at the client's reply handlers and checks that the game state
 * stays consistent. FuzzReplies combines a handler name, a body and a seed into a FuzzCase, and
 * FsCheck passes each case to EveryHandler_SurvivesAnyBody. That test builds a world, lets Prepare
 * set the state the handler would normally meet, sends one request, answers its attempts with the
 * body, and finally has Check compare money, match and registration state with the allowed
 * outcomes.
 */
using FsCheck;
using Moltrane.Tests.Shared;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Moltrane.Game.Online;

namespace Moltrane.Game.Tests.Online;

/// <summary>A reply handler and the body the server (or anything in between) sent for it.</summary>
public sealed record FuzzCase(string Handler, string Body, ulong Seed)
{
    /// <summary>
    /// Bodies can hold strings of 20,000 characters or thousands of rows, so a failure message
    /// shows the first 300 characters and the full length.
    /// </summary>
    public override string ToString() => $"{Handler} <- {(Body.Length > 300 ? Body[..300] + $"… ({Body.Length} chars)" : Body)}";
}

/// <summary>Bodies of every kind a broken or hostile server could send: not JSON, wrong types, missing members, odd arrays.</summary>
public static class FuzzReplies
{
    /// <summary>
    /// A handler is fuzzed only if its name is listed here, so a new one has to be added.
    /// </summary>
    private static readonly string[] Handlers =
    [
        "firstRegistrationForRegister", "firstRegistrationForLogin", "userNickNameRegistration", "leaderBoard", "leaderBoard_2",
        "FullleaderBoard", "getMyInfo", "getMyInfo_2", "getSeasonInfo", "getHourlyOnlineCountNum_1", "getHourlyOnlineCountNum_2",
        "getHourlyOnlineCountNum_3", "getOpponentUsers", "startGameApi", "endGameApi", "givePenaltyForLeavers",
    ];

    private static readonly string[] Members =
    [
        "status", "code", "user_id", "user_status", "win", "loss", "score", "position", "season", "days_left", "users",
        "page_count", "online_count", "username", "is_me",
    ];

    private static readonly string[] Texts =
    [
        "", "1", "0", "-7", "17", "2147483648", "abc", "tester_1", "Ölçü ğüşİı", "名前テスト", "🎉⚽🏆", "مرحبا", "[ff0000]red[-]",
        "&hash=0123456789abcdef", "a\u0000b", "\"quoted\"", "line\nbreak", new string('x', 20_000), new string('ş', 5_000),
    ];

    private static Gen<string> Str => Gen.Elements(Texts).Select(JsonText.Quote);

    /// <summary>
    /// Numbers stay raw text, so extreme literals reach the handler unrounded: 2147483648 is one
    /// above the int range, -2147483649 one below it, and 1e400 is beyond a finite double.
    /// </summary>
    private static Gen<string> Number => Gen.Elements("0", "1", "2", "-1", "3", "57", "7", "2147483647", "2147483648", "-2147483649", "1.5", "1e3", "1e400", "-0");

    private static Gen<string> Scalar => Gen.OneOf(Number, Str, Gen.Elements("true", "false", "null"));

    /// <summary>
    /// Each nested array or object lowers the depth by one and depth 0 yields only scalars, which
    /// ends the recursion. Above that the weights add up to 8, so half of the values are scalars.
    /// </summary>
    private static Gen<string> Value(int depth) =>
        depth <= 0 ? Scalar : Gen.Frequency((4, Scalar), (2, Array(depth - 1)), (1, Object(depth - 1)), (1, UserRow));

    /// <summary>
    /// Six times in seven this is a short mixed list of 0 to 12 values; otherwise one row is
    /// repeated 500 to 4000 times, which gives a huge list without generating each entry.
    /// </summary>
    private static Gen<string> Array(int depth) =>
        Gen.Frequency(
            (6, Gen.Choose(0, 12).SelectMany(n => Gen.ListOf(Value(depth), n)).Select(JsonText.Array)),
            (1, Gen.Choose(500, 4000).SelectMany(n => UserRow.Select(row => JsonText.Array(Enumerable.Repeat(row, n))))));

    /// <summary>
    /// DistinctBy keeps the first member of each name, so six draws may leave fewer members. A
    /// repeated status can still occur in Plausible, which puts its own in front of these.
    /// </summary>
    private static Gen<string> Object(int depth) =>
        Gen.Choose(0, 6).SelectMany(n => Gen.ListOf(Gen.Zip(Gen.Elements(Members), Value(depth)), n))
            .Select(members => "{" + string.Join(",", members.DistinctBy(m => m.Item1).Select(m => JsonText.Quote(m.Item1) + ":" + m.Item2)) + "}");

    // an entry as the opponent list or the boards carry it, with any kind of element
    private static Gen<string> UserRow =>
        Gen.OneOf(
            Gen.Choose(0, 4).SelectMany(n => Gen.ListOf(Scalar, n)).Select(JsonText.Array),
            Gen.Zip(Str, Str).Select(t => $$"""{"username":{{t.Item1}},"score":{{t.Item2}},"win":1,"loss":"2","is_me":1}"""));

    // mostly-right replies: status 1 with some members present, so handlers get past their first check
    private static Gen<string> Plausible =>
        Gen.Zip(Gen.Elements("1", "1", "1", "0", "\"1\"", "true", "null", "2.5"), Object(3))
            .Select(t => t.Item2 == "{}" ? $$"""{"status":{{t.Item1}}}""" : "{\"status\":" + t.Item1 + "," + t.Item2[1..]);

    /// <summary>
    /// The cut is at most Length - 1, so a truncated body always loses at least its last character;
    /// a cut of 0 gives an empty body.
    /// </summary>
    private static Gen<string> Broken =>
        Gen.OneOf(
            ArbMap.Default.GeneratorFor<string>().Select(s => s ?? ""),
            Plausible.SelectMany(p => Gen.Choose(0, Math.Max(0, p.Length - 1)).Select(cut => p[..cut])),
            Gen.Elements("<html><body>502 Bad Gateway</body></html>", "null", "[]", "\"status\"", "42", "{\"status\":1,\"status\":0}",
                new string('[', 300) + new string(']', 300)));

    /// <summary>
    /// FsCheck finds this generator through the property's Arbitrary argument and the return type.
    /// Plausible bodies make up five cases in nine, and since no shrinker is supplied, a failing
    /// case is reported as generated.
    /// </summary>
    public static Arbitrary<FuzzCase> Cases() =>
        Gen.Zip(Gen.Elements(Handlers), Gen.Frequency((5, Plausible), (2, Object(3)), (2, Broken)))
            .SelectMany(t => Gen.Choose(1, 1000).Select(seed => new FuzzCase(t.Item1, t.Item2, (ulong)seed)))
            .ToArbitrary();


}

[Collection("online")]
public sealed class MalformedReplyProperties
{
    /// <summary>
    /// Any body for any handler, on every attempt of the runner: nothing escapes a frame, the opponent lists keep their
    /// 50 slots, and money, match and registration state are either the success state or the failure state.
    /// </summary>
    [Property(MaxTest = 250, Arbitrary = [typeof(FuzzReplies)])]
    public void EveryHandler_SurvivesAnyBody(FuzzCase c)
    {
        using var w = new OnlineWorld(c.Seed);
        w.Registered(gold: 1000);
        Prepare(w, c.Handler);
        // The made-up command and the handler name give this request an address of its own, so the
        // loop below can pick it out from other pending requests.
        var url = w.Api.ApiUrl("fuzz", ("for", c.Handler));
        w.Api.getRequest(url, 0, false, c.Handler, 0);
        // Three rounds cover the attempts the runner makes before giving up; a round with nothing
        // pending for this address does nothing.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            w.Frames(1);
            // The matches are copied first, so answering them cannot disturb the enumeration of
            // Pending.
            foreach (var r in w.Web.Pending.Where(r => r.Url == url).ToList()) r.Respond(c.Body);
            w.Frames(1);
        }
        // Gives delayed follow-up work time to run, so that its errors and state changes are seen
        // by the checks as well.
        w.Seconds(10f);

        Assert.Empty(w.Errors);
        Assert.Equal(ApiClass_.OpponentSlots, w.Api.opponentId.Count);
        Assert.Equal(ApiClass_.OpponentSlots, w.Api.opponentName.Count);
        Assert.Equal(ApiClass_.OpponentSlots, w.Api.opponentScores.Count);
        Check(w, c.Handler);
    }

    /// <summary>
    /// Handlers without a case run from the registered state with 1000 gold.
    /// </summary>
    private static void Prepare(OnlineWorld w, string handler)
    {
        w.Prefs.SetString("lastJoinedRoomId", "1");
        w.Api.ONLINECOUNT_1int = 57;
        switch (handler)
        {
            case "getOpponentUsers":
                w.Main.mpRoomEnterSpamFlag = false;
                break;
            case "startGameApi":
                // as after an accepted opponent list in room 1
                w.Main.mpRoomEnterSpamFlag = false;
                // The fee of 100 is already taken from the 1000 gold and held as pending, so a
                // failed start must bring the balance back to 1000.
                w.Prefs.SetInt("currentGold_", 900);
                w.Api.pendingRoomFee = 100;
                w.Prefs.SetInt("isMultiplayer_", 1);
                w.Prefs.SetInt("WhichOppFound_", 4);
                w.Api.oppCount = 4;
                w.Api.selectedOpponentHomeArrayId = 2;
                w.Cust.foundOppForms(4);
                break;
            case "userNickNameRegistration":
                // Undoes the registration made by Registered, so a success has to write these
                // values itself.
                w.Prefs.SetInt("alreadyRegisteredAsUser", 0);
                w.Prefs.SetString("myUserID", "");
                w.Api.permissionFlag = false;
                w.Host.Scene.Find("nicknameField")!.GetComponent<Moltrane.Platform.Ui.UiLabel>()!.Text = "tester_1";
                break;
        }
    }

    /// <summary>
    /// The stored state tells which outcome the body led to, and each outcome has its own full set
    /// of conditions, so a mixture of both fails. Handlers without a case are covered by the
    /// general assertions alone.
    /// </summary>
    private static void Check(OnlineWorld w, string handler)
    {
        var mp = w.Prefs.GetInt("isMultiplayer_");
        var gold = w.Prefs.GetInt("currentGold_");
        switch (handler)
        {
            case "getOpponentUsers":
                if (mp == 0)
                {
                    // A rejected list takes no fee and allows the room to be entered again.
                    Assert.Equal(1000, gold);
                    Assert.True(w.Main.mpRoomEnterSpamFlag);
                }
                else
                {
                    // An accepted list moves 100 of the 1000 gold into the pending fee. The chosen
                    // opponent must be a valid index, so with 4 opponents it lies in 0 to 3, and
                    // with none it has to be 0.
                    Assert.Equal(900, gold);
                    Assert.Equal(100, w.Api.pendingRoomFee);
                    Assert.InRange(w.Api.oppCount, 0, 24);
                    Assert.InRange(w.Api.selectedOpponentHomeArrayId, 0, Math.Max(0, w.Api.oppCount - 1));
                }
                break;
            case "startGameApi":
                // The pending fee is settled either way: spent when the match starts, leaving 900,
                // or refunded when it does not, giving 1000.
                Assert.Equal(0, w.Api.pendingRoomFee);
                if (mp == 1) Assert.Equal(900, gold);
                else
                {
                    Assert.Equal(1000, gold);
                    Assert.True(w.Main.mpRoomEnterSpamFlag);
                }
                break;
            case "userNickNameRegistration":
                if (w.Prefs.GetInt("alreadyRegisteredAsUser") == 1)
                {
                    // The body decides the user id, so the expected hash is built from whatever id
                    // was stored, joined to the phone id 123456.
                    var id = w.Prefs.GetString("myUserID");
                    Assert.NotEqual("", id);
                    Assert.Equal(OnlineHash.Derive(id + "_123456"), w.Prefs.GetString("currentHash"));
                }
                else
                {
                    // A failure must leave no partly stored user id behind and must permit another
                    // try.
                    Assert.True(w.Api.permissionFlag);
                    Assert.Equal("", w.Prefs.GetString("myUserID"));
                }
                break;
        }
    }
}
