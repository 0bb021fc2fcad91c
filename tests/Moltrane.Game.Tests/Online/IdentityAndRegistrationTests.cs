/*
 * Drives first entry, login and registration in a simulated OnlineWorld, with prefs holding the
 * identity between steps. A test sets up a connection with Online or Registered, calls startFake,
 * answers the openGame request that this sends, and then steps frames or seconds so the client can
 * react. A stored user id leads on to the login screen and the menu, a missing one to the register
 * screen, where tryRegisterUsername sends saveName and a success logs in again under the new login
 * id.
 */
using Moltrane.Game.Online;

namespace Moltrane.Game.Tests.Online;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, and
/// MalformedReplyProperties belongs to this collection too.
/// </summary>
[Collection("online")]
public sealed class IdentityAndRegistrationTests
{
    private const string Ok = """{"status":1}""";

    [Fact]
    public void FirstEntry_CreatesTheIdentityBeforeTheReply_AndAFailureKeepsIt()
    {
        using var w = new OnlineWorld();
        w.Online();
        w.Api.startFake();

        // Read while openGame is still unanswered, which shows that the identity does not depend
        // on the server's reply.
        var phone = w.Prefs.GetString("phone_id");
        Assert.InRange(int.Parse(phone), 100000, 999998);
        Assert.Matches("^[0-9a-f]{32}$", w.Prefs.GetString("currentHash"));
        Assert.Equal(OnlineHash.Derive(phone), w.Prefs.GetString("currentHash"));
        Assert.Equal(1, w.Prefs.GetInt("firstTimeOpen"));
        Assert.True(w.Api.doesRegisterRequired);
        Assert.False(w.Main.escCanClickable);
        var open = Assert.Single(w.Sent("openGame"));
        Assert.Equal($"{OnlineWorld.Base}/games/Moltrane/import/openGame&phone_id={phone}&hash={w.Prefs.GetString("currentHash")}", open.Url);

        // The server refuses the new identity, yet phone_id must stay as it was so that a later
        // start can use it again.
        open.Respond("""{"status":0,"code":"bad_hash"}""");
        w.Frames(2);
        Assert.True(w.Main.serverErrorOccurred);
        Assert.Equal(phone, w.Prefs.GetString("phone_id"));
    }

    [Fact]
    public void FreshInstallsWithTheSameSeed_GetTheirOwnIdentities_AndTheSamePlay()
    {
        var identities = new List<(string Phone, string Profile)>();
        var nextPlayDraws = new List<int>();
        for (var install = 0; install < 4; install++)
        {
            // All four installs share seed 1, so an identity drawn from the seeded generator would
            // repeat and the distinct counts below would drop under 4.
            using var w = new OnlineWorld(seed: 1);
            w.Online();
            w.Api.startFake();
            var profile = w.Prefs.GetString("UserProfileName");
            Assert.Matches("^Player_[1-9][0-9]{5}$", profile);
            Assert.InRange(int.Parse(profile["Player_".Length..]), 100000, 999998);
            identities.Add((w.Prefs.GetString("phone_id"), profile));
            nextPlayDraws.Add(w.Host.Scene.Random.Range(0, int.MaxValue));
        }
        Assert.Equal(identities.Count, identities.Select(i => i.Phone).Distinct().Count());
        Assert.Equal(identities.Count, identities.Select(i => i.Profile).Distinct().Count());
        // the identity takes nothing from the seeded stream that play would notice
        Assert.Single(nextPlayDraws.Distinct());
    }

    [Fact]
    public void NoConnection_ShowsTheErrorPanel_AndCreatesNothing()
    {
        // Online is not called here, so startFake finds no connection and must stop before it
        // writes prefs or sends a request.
        using var w = new OnlineWorld();
        w.Api.startFake();
        Assert.True(w.Main.firstconnectionErrorOpenFlag);
        Assert.Empty(w.Web.Requests);
        Assert.Equal(0, w.Prefs.GetInt("firstTimeOpen"));
        Assert.Equal("", w.Prefs.GetString("phone_id"));
    }

    [Fact]
    public void RegisteredPlayer_LogsInWithTheLoginId_AndTheMenuOpens3Point2SecondsAfterTheLoginScreen()
    {
        using var w = new OnlineWorld();
        w.Registered();
        w.Api.startFake();
        var open = Assert.Single(w.Sent("openGame"));
        // The login id is the user id, an underscore and the phone id, here 42 and 123456.
        Assert.Contains("&phone_id=42_123456&", open.Url, StringComparison.Ordinal);
        w.Frames(1);
        open.Respond(Ok);
        w.Frames(2);
        Assert.Single(w.Sent("getBoard"));
        Assert.Single(w.Sent("getMyInfo"));

        // The waits add up: about 3.2 s after the reply the login text is showing, at 6.4 s it
        // reports success with the menu still closed, and at 7.8 s the menu is open.
        w.Seconds(3.2f);
        Assert.True(w.Active("LoggingScreenPanel"));
        Assert.StartsWith("LOGGING IN", w.Text("ldslds"), StringComparison.Ordinal);
        w.Seconds(3.2f);
        Assert.Equal(" SUCCEDD!   ", w.Text("ldslds"));
        Assert.False(w.Main.multiplayerOpenFlag);
        w.Seconds(1.4f);
        Assert.True(w.Main.multiplayerOpenFlag);
        Assert.True(w.Main.escCanClickable);
    }

    [Fact]
    public void LoggedAddresses_HideThePhoneIdLoginIdAndHash()
    {
        using var w = new OnlineWorld();
        w.Registered();
        w.Api.startFake();
        w.Frames(1);
        w.Answer("openGame", Ok);
        w.Frames(2);

        var lines = w.LogLines;
        // Only phone_id and hash are masked; user_id stays readable in the log.
        Assert.Contains(lines, l => l.Contains("getMyInfo&user_id=42&phone_id=***&hash=***", StringComparison.Ordinal));
        // 123456 is the phone part of the login id 42_123456, so searching for it catches both the
        // bare and the prefixed form.
        foreach (var secret in new[] { "123456", w.Prefs.GetString("currentHash") })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void IdentityWithoutUserId_GetsTheRegisterScreenAgain()
    {
        using var w = new OnlineWorld();
        w.Online();
        // Builds an identity that has a phone id but no stored user id, so an accepted openGame
        // has to lead to registration instead of login.
        w.Prefs.SetInt("firstTimeOpen", 1);
        w.Prefs.SetString("phone_id", "222222");
        w.Api.startFake();
        w.Frames(1);
        w.Answer("openGame", Ok);
        w.Seconds(3.5f);
        Assert.True(w.Main.firstRegistertoMultiplayer);
        Assert.Equal(ApiClass_.NicknamePlaceholder, w.Text("nicknameField"));
        Assert.False(w.Active("LoggingScreenPanel"));
    }

    /// <summary>
    /// Sixteen characters pass and seventeen fail; an empty field and the untouched placeholder
    /// both count as no name.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnop", true)]
    [InlineData("abcdefghijklmnopq", false)]
    [InlineData("a", true)]
    [InlineData("", false)]
    [InlineData(ApiClass_.NicknamePlaceholder, false)]
    public void RegisterButton_FollowsTheSixteenCharacterRule(string nickname, bool green)
    {
        using var w = new OnlineWorld();
        w.Host.Scene.Find("nicknameField")!.GetComponent<Moltrane.Platform.Ui.UiLabel>()!.Text = nickname;
        w.Frames(1);
        // Exactly one of the two buttons may be active, so both are checked against the same flag.
        Assert.Equal(green, w.Active("okButtonGreen"));
        Assert.Equal(!green, w.Active("okButtonRed"));
    }

    [Fact]
    public void Registration_StoresTheNewIdentity_AndLogsInWithTheLoginIdHash()
    {
        using var w = RegisterScreen();
        w.Host.Scene.Find("nicknameInput")!.GetComponent<Moltrane.Platform.Ui.UiTextInput>()!.Type("Zeynep Öz");
        w.Api.tryRegisterUsername();
        // The second press comes while the first attempt is still running and must be ignored,
        // which the single saveName below proves.
        w.Api.tryRegisterUsername();
        w.Seconds(5.1f);
        var save = Assert.Single(w.Sent("saveName"));
        // The address carries the name percent-encoded as UTF-8, with the space as %20 and Ö as
        // %C3%96, while the prefs keep the plain text.
        Assert.Contains("&username=Zeynep%20%C3%96z&", save.Url, StringComparison.Ordinal);
        save.Respond("""{"status":1,"user_id":77}""");
        w.Frames(2);

        var phone = w.Prefs.GetString("phone_id");
        Assert.Equal("77", w.Prefs.GetString("myUserID"));
        Assert.Equal("77_" + phone, w.Prefs.GetString("myRUserID"));
        Assert.Equal("Zeynep Öz", w.Prefs.GetString("myUserNickName"));
        Assert.Equal(1, w.Prefs.GetInt("alreadyRegisteredAsUser"));
        // The hash has to follow the change of id: it is derived from the full login id, no longer
        // from the phone id alone.
        Assert.Equal(OnlineHash.Derive("77_" + phone), w.Prefs.GetString("currentHash"));
        // RegisterScreen already caused one openGame, so the login after registration is the last
        // one sent.
        var login = w.Sent("openGame").Last();
        Assert.EndsWith($"openGame&phone_id=77_{phone}&hash={OnlineHash.Derive("77_" + phone)}", login.Url, StringComparison.Ordinal);
        Assert.Equal("SUCCEEDED!", w.Text("validLabel"));
        // The flag stays false after a success; a refused or abandoned attempt sets it back to
        // true, which permits another try.
        Assert.False(w.Api.permissionFlag);
    }

    [Fact]
    public void RefusedRegistration_TurnsTheStatusRed_AndAllowsAnotherTry()
    {
        using var w = RegisterScreen();
        w.Api.tryRegisterUsername();
        w.Seconds(5.1f);
        w.Answer("saveName", """{"status":0,"code":"name_taken"}""");
        w.Frames(12);
        Assert.Equal("An error occurred. Please try again.", w.Text("statusregLabel_"));
        Assert.Equal(new Moltrane.Platform.Color(1, 0, 0, 1), w.Host.Scene.Find("statusregLabel_")!.GetComponent<Moltrane.Platform.Ui.UiLabel>()!.Color);
        Assert.True(w.Api.permissionFlag);
        // The flag dropping again shows that this press was accepted as a new attempt.
        w.Api.tryRegisterUsername();
        Assert.False(w.Api.permissionFlag);
    }

    [Fact]
    public void RegistrationGivenUpByTheRunner_AllowsAnotherTry()
    {
        using var w = RegisterScreen();
        // Fails each saveName as it is sent, so no attempt ever gets a reply body.
        w.Web.Responder = r =>
        {
            if (OnlineWorld.IsCommand(r.Url, "saveName")) r.Fail("Cannot connect to destination host");
        };
        w.Api.tryRegisterUsername();
        w.Seconds(5.5f);
        // The runner sends the request three times before giving up, and then ends in the same
        // state as a refusal by the server.
        Assert.Equal(3, w.Sent("saveName").Count());
        Assert.True(w.Api.permissionFlag);
        Assert.Equal("An error occurred. Please try again.", w.Text("statusregLabel_"));
    }

    /// <summary>
    /// Returns a world whose openGame has been answered and whose register screen is open; the
    /// caller must dispose it.
    /// </summary>
    private static OnlineWorld RegisterScreen()
    {
        var w = new OnlineWorld();
        w.Online();
        w.Api.startFake();
        w.Frames(1);
        w.Answer("openGame", Ok);
        w.Seconds(3.5f);
        Assert.True(w.Main.firstRegistertoMultiplayer);
        return w;
    }
}
