/*
 * Covers how getRequest sends an address, waits, retries and hands the reply to a handler. An
 * attempt can end by timeout, by error, with an empty body, with text that is not JSON or with a
 * usable reply, and the tests cause these through the scripted client. Three attempts are the
 * limit, and the log wording tells the first two failures from the last. The handler is chosen by
 * the name passed to getRequest, not by the command in the address.
 */
namespace Moltrane.Game.Tests.Online;

[Collection("online")]
public sealed class RequestRunnerTests
{
    private const string Season = "getSeasonInfo";
    private const string SeasonReply = """{"status":1,"season":"4","days_left":0}""";

    private static string Url(OnlineWorld w) => w.Api.ApiUrl("getSeasonInfo", ("user_id", "1"), ("hash", "abc"));

    /// <summary>
    /// The attempts start at about 0, 30 and 60 seconds and the last is given up at about 90. The
    /// checks fall at 29.9, 30.2, 91.2 and 131.2 seconds, so the final one shows that no fourth
    /// request follows.
    /// </summary>
    [Fact]
    public void ReplyThatNeverComes_IsGivenUpAfterThreeAttemptsOf30GameSeconds()
    {
        using var w = new OnlineWorld();
        w.Api.getRequest(Url(w), 0, false, Season, 0);

        w.Seconds(29.9f);
        Assert.Single(w.Web.Requests);
        w.Seconds(0.3f);
        Assert.Equal(2, w.Web.Requests.Count);
        // A timed-out request is disposed, so its late answer cannot compete with the retry.
        Assert.True(w.Web.Requests[0].IsDisposed);
        w.Seconds(61f);
        Assert.Equal(3, w.Web.Requests.Count);
        Assert.Equal(2, w.Count("Timeout. - getSeasonInfo"));
        Assert.Equal(1, w.Count("Timeout 3 times - getSeasonInfo"));
        w.Seconds(40f);
        Assert.Equal(3, w.Web.Requests.Count);
    }

    /// <summary>
    /// The timeout counts game time, which stands still at time scale 0. Even after 200 seconds of
    /// frames the first request is open, and its reply is still handled while paused.
    /// </summary>
    [Fact]
    public void WhilePaused_ARequestWaitsWithoutLimit()
    {
        using var w = new OnlineWorld();
        w.Host.Time.TimeScale = 0;
        w.Api.getRequest(Url(w), 0, false, Season, 0);
        w.Seconds(200f);
        Assert.Single(w.Web.Requests);
        Assert.False(w.Web.Requests[0].IsDisposed);
        w.Web.Requests[0].Respond(SeasonReply);
        w.Frames(2);
        // The reply says days_left 0 and the label shows 1.
        Assert.Equal("[ffcc00]1[-]", w.Text("howManyDaysLeft"));
    }

    [Fact]
    public void ErrorOnEveryAttempt_LogsTheErrorTwiceThenThreeTimes()
    {
        using var w = new OnlineWorld();
        // The responder answers a request as soon as it is sent, so ten frames are enough for all
        // three attempts.
        w.Web.Responder = r => r.Fail("HTTP/1.1 500 Internal Server Error", 500);
        w.Api.getRequest(Url(w), 0, false, Season, 0);
        w.Frames(10);
        var lines = w.LogLines.Where(l => l.StartsWith("Yüklendi ama hata var", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "Yüklendi ama hata var  - getSeasonInfo = HTTP/1.1 500 Internal Server Error",
            "Yüklendi ama hata var  - getSeasonInfo = HTTP/1.1 500 Internal Server Error",
            "Yüklendi ama hata var 3 times - getSeasonInfo",
        ], lines);
        Assert.Equal(3, w.Web.Requests.Count);
        Assert.All(w.Web.Requests, r => Assert.True(r.IsDisposed));
    }

    [Fact]
    public void EmptyBody_IsRetriedLikeAnError()
    {
        using var w = new OnlineWorld();
        w.Web.Responder = r => r.Respond("");
        w.Api.getRequest(Url(w), 0, false, Season, 0);
        w.Frames(10);
        Assert.Equal(2, w.Count("Sayfa yüklendi. Hata Yok ama Boş sayfa. - getSeasonInfo"));
        Assert.Equal(1, w.Count("Sayfa yüklendi. Hata Yok ama Boş sayfa. 3 times - getSeasonInfo"));
    }

    /// <summary>
    /// Unreadable text has two effects: the error panel opens and the request is sent again. A good
    /// second reply fills in the season but does not clear serverErrorOccurred.
    /// </summary>
    [Fact]
    public void NotJson_OpensTheServerErrorPanel_AndTheRetryStillReachesTheHandler()
    {
        using var w = new OnlineWorld();
        w.Api.getRequest(Url(w), 0, false, Season, 0);
        w.Frames(1);
        w.Web.Requests[0].Respond("<html>502 Bad Gateway</html>");
        w.Frames(2);
        Assert.True(w.Main.serverErrorOccurred);
        Assert.True(w.Active("ServerErrorOccurredObj"));
        Assert.Equal(1, w.Count("JSON Bozuk - getSeasonInfo"));
        Assert.Equal(2, w.Web.Requests.Count);

        w.Web.Requests[1].Respond(SeasonReply);
        w.Frames(2);
        Assert.Equal("SEASON [ffcc00]4[-]", w.Text("whichSeason"));
        Assert.True(w.Main.serverErrorOccurred);
    }

    [Fact]
    public void OpenGameAnsweredWithAnythingButJson_TakesTheConnectingCardAway_AndShowsOneErrorPanel()
    {
        using var w = new OnlineWorld();
        w.Online();
        w.Web.Responder = r => r.Respond("<html>502 Bad Gateway</html>");
        w.Api.startFake();
        w.Frames(2);
        // The connecting panel is still up after two frames, although unreadable replies are
        // already coming in. It has to go once the attempts are used up, or it would stay in front
        // of the player.
        Assert.True(w.Active("ConnectingToserverPanel"));
        w.Host.RunSeconds(2f);
        Assert.Equal(3, w.Web.Requests.Count);
        Assert.False(w.Active("ConnectingToserverPanel"));
        Assert.True(w.Active("ServerErrorOccurredObj"));
        Assert.True(w.Main.escCanClickable);
    }

    /// <summary>
    /// The address asks for getOnlineCount while the handler name ends in _2, which selects the
    /// room whose count is filled. A status of 0 logs the code and leaves that count at 0.
    /// </summary>
    [Fact]
    public void StatusOtherThanOne_TakesTheFailureBranch()
    {
        using var w = new OnlineWorld();
        w.Api.getRequest(w.Api.ApiUrl("getOnlineCount"), 0, false, "getHourlyOnlineCountNum_2", 0);
        w.Frames(1);
        w.Web.Requests[0].Respond("""{"status":0,"code":"bad_hash"}""");
        w.Frames(2);
        Assert.Equal(1, w.Count("Room Online Root sayıları gelirken olustu. Error = bad_hash"));
        Assert.Equal(0, w.Api.ONLINECOUNT_2int);
    }

    /// <summary>
    /// The handler applies members in order and nothing is rolled back. The season label already
    /// shows 5 when the text in days_left stops it, and the exception ends in the log instead of
    /// the frame.
    /// </summary>
    [Fact]
    public void WrongMemberType_StopsTheHandlerWhereItIs()
    {
        using var w = new OnlineWorld();
        w.Api.getRequest(Url(w), 0, false, Season, 0);
        w.Frames(1);
        w.Web.Requests[0].Respond("""{"status":1,"season":"5","days_left":"soon"}""");
        w.Frames(2);
        Assert.Equal("SEASON [ffcc00]5[-]", w.Text("whichSeason"));
        Assert.Contains(w.LogLines, l => l.StartsWith("reply of getSeasonInfo stopped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Escaping the ampersand and equals sign keeps a nickname from adding a parameter of its own.
    /// Other letters are encoded as UTF-8 bytes, so Ö becomes %C3%96. The comma stays as it is,
    /// which keeps score pairs such as 12,34 readable.
    /// </summary>
    [Theory]
    [InlineData("Kaan Öz&hash=x", "Kaan%20%C3%96z%26hash%3Dx")]
    [InlineData("tester_1", "tester_1")]
    [InlineData("12,34", "12,34")]
    public void Values_WithOtherCharacters_ArePercentEncoded(string value, string expected) =>
        Assert.Equal(expected, Moltrane.Game.Online.ApiClass_.QueryValue(value));
}
