/*
 * Sends a finished or abandoned match to the game API, handles the replies to that report and to
 * the leaver penalty, and runs the rematch and network-problem screens. A report leaves through
 * the shared request runner, which later starts the matching handler by name; a report accepted
 * with status 1 also ends the connection watch. The watch polls the stored network status and,
 * once it is no longer verified, hands the current time scale to the network-problem screen and
 * ends. That screen freezes the match and does its own polling. Routines are started under their
 * method names, and stopping or looking them up relies on those same names.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Online;

// The result report, the leaver penalty, the rematch screen, the network-problem screen and the connection watch.
public sealed partial class ApiClass_
{
    /// <summary>
    /// Own goals come first, as in a played score, so a leaver is reported as losing 0 to 5.
    /// </summary>
    public const string LeaverBaskets = "0,5";

    private static readonly WaitForSecondsRealtime RealSecond = new(1f);
    private static readonly WaitForSeconds WatchStep = new(0.05f);
    private static readonly Color Dimmed = new(1, 1, 1, 0.5f);

    /// <summary>
    /// Update reads this so that its key cannot open a second screen over a running one.
    /// </summary>
    private bool NetProblemScreenRunning => Scene.Routines.IsRunning(this, nameof(netProblemDetectedNumMine));

    /// <summary>Reports the match: the score with the player's goals first, or "0,5" when the player left it.</summary>
    public void endGameFunction(int isnormal)
    {
        var side = Prefs.Get(Keys.currentSide);
        // With any other stored side the player's own score cannot be told apart, so nothing is
        // sent.
        if (side is not (0 or 1)) return;
        string baskets;
        if (isnormal != 0) baskets = LeaverBaskets;
        else
        {
            var blue = Main?.blueTeamScore ?? 0;
            var red = Main?.redTeamScore ?? 0;
            // Side 0 owns the red score and side 1 the blue: with red 3 and blue 2, side 0 reports
            // "3,2" and side 1 "2,3".
            var (own, them) = side == 0 ? (red, blue) : (blue, red);
            baskets = own.ToString(CultureInfo.InvariantCulture) + "," + them.ToString(CultureInfo.InvariantCulture);
        }
        // The player's id precedes the opponent's, the same order as the goals in baskets.
        // QueryValue lets the comma through unescaped as long as both ids hold only plain
        // characters.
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
        // The body has no other yield; this one makes it an iterator, which the handler table
        // requires.
        yield break;
    }

    public IEnumerator givePenaltyForLeavers(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") == 1)
        {
            Log.Info("ceza başarıyla verildi.");
            yield return WaitForEndOfFrame.Instance;
            // Fetches the player's info and the first board page again, now that the penalty has
            // been accepted.
            Send(MyInfoUrl(), nameof(getMyInfo_2));
            Send(BoardUrl(1), nameof(leaderBoard_2));
        }
        else Log.Info("ceza verilirken sorun oluştu.");
    }

    /// <summary>The rematch panel opened: a pending countdown that always ends declined.</summary>
    public void MultiRematchRequestIncoming()
    {
        // A countdown still running would write to the same labels, so it is stopped before the
        // new one starts.
        StopCoroutine(nameof(RematchCountdown));
        StartCoroutine(RematchCountdown(), nameof(RematchCountdown));
    }

    private IEnumerator RematchCountdown()
    {
        // sec decides when the decline appears, while the counter always starts from 10: a sec of
        // 4 shows 10, 9, 8, 7, 6 and then the result.
        var sec = Scene.Random.Range(3, 10);
        var fulltimer = 10;
        Scene.SetActive(Names.RematchRequestLabel, true);
        Scene.SetText(Names.RematchRequestLabel, "Your rematch request pending.");
        Scene.SetActive(Names.RematchRequestCounter, true);
        Scene.SetText(Names.RematchRequestCounter, "10.");
        Scene.SetActive(Names.RematchRequestBackButton, false);
        Scene.SetActive(Names.RematchResultLabel, false);
        Scene.SetTouch(Names.RematchRequestButton, true, new Color(1, 1, 1, 1));
        for (var i = 0; i < sec; i++)
        {
            yield return new WaitForSeconds(1f);
            fulltimer--;
            Scene.SetText(Names.RematchRequestCounter, fulltimer.ToString(CultureInfo.InvariantCulture) + ".");
        }
        Scene.SetActive(Names.RematchRequestLabel, false);
        Scene.SetActive(Names.RematchRequestCounter, false);
        Scene.SetActive(Names.RematchResultLabel, true);
        Scene.SetText(Names.RematchResultLabel, "The opponent has declined your rematch request.");
        Scene.SetActive(Names.RematchRequestBackButton, true);
        Scene.SetTouch(Names.RematchRequestButton, false, Dimmed);
    }

    /// <summary>The rematch screen's back button.</summary>
    public void RematchRequestCanceledButton()
    {
        Main?.RematchRequestMenuOut();
        Scene.SetTouch(Names.RematchRequestButton, false, Dimmed);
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
            // Waits before checking, so the first look at the status comes one step after the
            // start.
            yield return WatchStep;
            if (!Verified)
            {
                // The time scale is read here, before the screen sets it to 0, so that it can be
                // put back later.
                netproblemDetected(Time.TimeScale, true);
                yield break;
            }
        }
    }

    public void netproblemDetected(float lastTimeScale, bool isMine)
    {
        if (Prefs.Get(Keys.isMultiplayer_) == 1 && isMine)
            StartCoroutine(netProblemDetectedNumMine(lastTimeScale), nameof(netProblemDetectedNumMine));
    }

    /// <summary>The network-problem screen: the match frozen, up to eleven checks a real second apart.</summary>
    public IEnumerator netProblemDetectedNumMine(float lastTimeScale)
    {
        // Checked again because Update starts this routine directly, without passing through
        // netproblemDetected.
        if (Prefs.Get(Keys.isMultiplayer_) != 1) yield break;
        Main?.netProblemMenuIn();
        Time.TimeScale = 0;
        var sec = 10;
        var fulltimer = 10;
        Scene.SetActive(Names.netProblemDetectedLabel, true);
        Scene.SetText(Names.netProblemDetectedLabel, "Network problem detected. Trying reconnecting to server.");
        Scene.SetActive(Names.netProblemDetectedCounter, true);
        Scene.SetText(Names.netProblemDetectedCounter, "10.");
        Scene.SetActive(Names.netProblemDetectedBackButton, false);
        Scene.SetActive(Names.netProblemResultLabel, false);
        // The bound is inclusive, giving eleven passes: the counter shows 9 down to 0, then 0 once
        // more, which is why the decrement is guarded.
        for (var i = 0; i <= sec; i++)
        {
            yield return RealSecond;
            if (fulltimer > 0) fulltimer--;
            Scene.SetText(Names.netProblemDetectedCounter, fulltimer.ToString(CultureInfo.InvariantCulture) + ".");
            if (Verified)
            {
                Main?.netProblemMenuOut();
                // Must be real time: with the time scale at 0, a game-time wait would never
                // finish.
                yield return new WaitForSecondsRealtime(0.2f);
                Time.TimeScale = lastTimeScale;
                yield break;
            }
        }
        // Reached only when all checks have failed; the time scale is still 0 here, as only the
        // reconnect branch restores it.
        Scene.SetActive(Names.netProblemDetectedLabel, false);
        Scene.SetActive(Names.netProblemDetectedCounter, false);
        Scene.SetActive(Names.netProblemResultLabel, true);
        Scene.SetText(Names.netProblemResultLabel, "You have been disconnected from server.");
        Scene.SetActive(Names.netProblemDetectedBackButton, true);
    }
}
