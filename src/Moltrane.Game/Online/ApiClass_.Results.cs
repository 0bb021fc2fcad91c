using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Online;

// The result report, the leaver penalty, the rematch screen, the network-problem screen and the connection watch.
public sealed partial class ApiClass_
{
    public const string LeaverBaskets = "0,5";

    private static readonly WaitForSecondsRealtime RealSecond = new(1f);
    private static readonly WaitForSeconds WatchStep = new(0.05f);
    private static readonly Color Dimmed = new(1, 1, 1, 0.5f);

    private bool NetProblemScreenRunning => Scene.Routines.IsRunning(this, nameof(netProblemDetectedNumMine));

    /// <summary>Reports the match: the score with the player's goals first, or "0,5" when the player left it.</summary>
    public void endGameFunction(int isnormal)
    {
        var side = Prefs.GetInt("currentSide");
        if (side is not (0 or 1)) return;
        string baskets;
        if (isnormal != 0) baskets = LeaverBaskets;
        else
        {
            var blue = Main?.blueTeamScore ?? 0;
            var red = Main?.redTeamScore ?? 0;
            var (own, them) = side == 0 ? (red, blue) : (blue, red);
            baskets = own.ToString(CultureInfo.InvariantCulture) + "," + them.ToString(CultureInfo.InvariantCulture);
        }
        var url = ApiUrl("gameData", ("user_ids", UserId + "," + opponentId[selectedOpponentHomeArrayId]), ("baskets", baskets),
            ("phone_id", PhoneId), ("hash", Hash));
        Send(url, nameof(endGameApi));
        if (isnormal != 0) Log.Info(url);
    }

    public IEnumerator endGameApi(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") == 1)
        {
            Log.Info("oyun basarili sekilde bitti");
            stopnetworkControl();
        }
        else Log.Info("oyun biterken sorun olustu. Error = " + Json.Describe(Json.Member(reply, "code")));
        yield break;
    }

    public IEnumerator givePenaltyForLeavers(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") == 1)
        {
            Log.Info("ceza başarıyla verildi.");
            yield return WaitForEndOfFrame.Instance;
            Send(MyInfoUrl(), nameof(getMyInfo_2));
            Send(BoardUrl(1), nameof(leaderBoard_2));
        }
        else Log.Info("ceza verilirken sorun oluştu.");
    }

    /// <summary>The rematch panel opened: a pending countdown that always ends declined.</summary>
    public void MultiRematchRequestIncoming()
    {
        StopCoroutine(nameof(RematchCountdown));
        StartCoroutine(RematchCountdown(), nameof(RematchCountdown));
    }

    private IEnumerator RematchCountdown()
    {
        var sec = Scene.Random.Range(3, 10);
        var fulltimer = 10;
        Scene.SetActive("RematchRequestLabel", true);
        Scene.SetText("RematchRequestLabel", "Your rematch request pending.");
        Scene.SetActive("RematchRequestCounter", true);
        Scene.SetText("RematchRequestCounter", "10.");
        Scene.SetActive("RematchRequestBackButton", false);
        Scene.SetActive("RematchResultLabel", false);
        Scene.SetTouch("RematchRequestButton", true, new Color(1, 1, 1, 1));
        for (var i = 0; i < sec; i++)
        {
            yield return new WaitForSeconds(1f);
            fulltimer--;
            Scene.SetText("RematchRequestCounter", fulltimer.ToString(CultureInfo.InvariantCulture) + ".");
        }
        Scene.SetActive("RematchRequestLabel", false);
        Scene.SetActive("RematchRequestCounter", false);
        Scene.SetActive("RematchResultLabel", true);
        Scene.SetText("RematchResultLabel", "The opponent has declined your rematch request.");
        Scene.SetActive("RematchRequestBackButton", true);
        Scene.SetTouch("RematchRequestButton", false, Dimmed);
    }

    /// <summary>The rematch screen's back button.</summary>
    public void RematchRequestCanceledButton()
    {
        Main?.RematchRequestMenuOut();
        Scene.SetTouch("RematchRequestButton", false, Dimmed);
        Main?.SetEndDummies(true);
    }

    /// <summary>The online match starts: watch the connection every 0.05 s of game time.</summary>
    public void startnetworkControl()
    {
        StopCoroutine(nameof(networkControl));
        StartCoroutine(networkControl(), nameof(networkControl));
    }

    public void stopnetworkControl() => StopCoroutine(nameof(networkControl));

    public IEnumerator networkControl()
    {
        while (true)
        {
            yield return WatchStep;
            if (!Verified)
            {
                netproblemDetected(Time.TimeScale, true);
                yield break;
            }
        }
    }

    public void netproblemDetected(float lastTimeScale, bool isMine)
    {
        if (Prefs.GetInt("isMultiplayer_") == 1 && isMine)
            StartCoroutine(netProblemDetectedNumMine(lastTimeScale), nameof(netProblemDetectedNumMine));
    }

    /// <summary>The network-problem screen: the match frozen, up to eleven checks a real second apart.</summary>
    public IEnumerator netProblemDetectedNumMine(float lastTimeScale)
    {
        if (Prefs.GetInt("isMultiplayer_") != 1) yield break;
        Main?.netProblemMenuIn();
        Time.TimeScale = 0;
        var sec = 10;
        var fulltimer = 10;
        Scene.SetActive("netProblemDetectedLabel", true);
        Scene.SetText("netProblemDetectedLabel", "Network problem detected. Trying reconnecting to server.");
        Scene.SetActive("netProblemDetectedCounter", true);
        Scene.SetText("netProblemDetectedCounter", "10.");
        Scene.SetActive("netProblemDetectedBackButton", false);
        Scene.SetActive("netProblemResultLabel", false);
        for (var i = 0; i <= sec; i++)
        {
            yield return RealSecond;
            if (fulltimer > 0) fulltimer--;
            Scene.SetText("netProblemDetectedCounter", fulltimer.ToString(CultureInfo.InvariantCulture) + ".");
            if (Verified)
            {
                Main?.netProblemMenuOut();
                yield return new WaitForSecondsRealtime(0.2f);
                Time.TimeScale = lastTimeScale;
                yield break;
            }
        }
        Scene.SetActive("netProblemDetectedLabel", false);
        Scene.SetActive("netProblemDetectedCounter", false);
        Scene.SetActive("netProblemResultLabel", true);
        Scene.SetText("netProblemResultLabel", "You have been disconnected from server.");
        Scene.SetActive("netProblemDetectedBackButton", true);
    }
}
