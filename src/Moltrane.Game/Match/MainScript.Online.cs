/*
 * Drives the online menus and the online end screen, and takes the player from a decided match to
 * the next one or back to the menu. A static OnlinePanelSpec describes each menu panel, and the In
 * and Out methods hand it to OpenOnline or CloseOnline, which keep object, alpha and open flag in
 * step. MultiEnds_InFunction reports the result and fills the end screen; MultiGoNextMatch and
 * MultiEnds_OutFunction leave it through returnMenuinGame. Side, room, nickname and gold are read
 * from the stored preferences, and calls to the online client are skipped while there is none.
 */
using System.Collections;
using System.Globalization;
using Moltrane.Game.GameState;
using Moltrane.Game.Online;
using Moltrane.Game.Players;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Match;

// The match controller's side of online play: the online end screen, its two buttons, leaving an online match,
// and the panels of the online menus that the online client opens and closes.
public partial class MainScript
{
    /// <summary>Gold paid for an online win and gold needed for the next match, by "lastJoinedRoomId".</summary>
    public static readonly IReadOnlyDictionary<string, (int WinGold, int NextMatchGold)> OnlineRooms =
        new Dictionary<string, (int, int)> { ["1"] = (200, 100), ["2"] = (600, 300), ["3"] = (2000, 1000) };

    /// <summary>
    /// Appended to a score for display, with the colour tags inside the text: a score of 340
    /// becomes "340[00ff00] + 25[-]". The stored score is not changed by it.
    /// </summary>
    public const string VictorySuffix = "[00ff00] + 25[-]";
    public const string DefeatSuffix = "[ff0000] - 25[-]";

    /// <summary>
    /// Fallback names for SetEndDummies, used when dummiesForMPEnd holds no object.
    /// </summary>
    private static readonly string[] EndDummyNames = ["endDummyBlue1", "endDummyBlue2", "endDummyRed1", "endDummyRed2"];

    private PrefStore OnlinePrefs => Scene.Service<PrefStore>();
    /// <summary>
    /// Looked up again on each access and possibly null, hence the ?. on its calls.
    /// MultiEnds_InFunction and MultiGoNextMatch keep it in a local so that their later steps work
    /// with one client.
    /// </summary>
    private ApiClass_? OnlineClient => GameRefs.Of(Scene).Online;
    /// <summary>
    /// Compares the stored text exactly, so any other value, including different casing, counts as
    /// no verified connection.
    /// </summary>
    private bool NetVerified => OnlinePrefs.Get(Keys.netStatus_) == "NetVerified";

    // ---- online panels ----

    /// <summary>One online panel: the object activated, the object whose alpha fades, the fade time and its open flag.</summary>
    private sealed record OnlinePanelSpec(string Panel, string FadeObject, float Fade, Func<MainScript, bool> Get, Action<MainScript, bool> Set);

    /// <summary>
    /// The getter and setter take the MainScript as a parameter, so one static spec can work on the
    /// flag of whichever instance passes itself in. Fade times here are 0.2 or 0.3 s, no longer
    /// than PanelCloseDelay; a longer one could be cut off when CloseOnline deactivates the object.
    /// </summary>
    private static readonly OnlinePanelSpec MultiplayerMenu = new("MuliplayerMenuPanel", "MultiplayerPanel", 0.3f, m => m.multiplayerOpenFlag, (m, v) => m.multiplayerOpenFlag = v);
    private static readonly OnlinePanelSpec RoomList = new("joinRoomPanelObj", "joinRoomPanel", 0.3f, m => m.joinRoomFlag, (m, v) => m.joinRoomFlag = v);
    private static readonly OnlinePanelSpec OpponentSearch = new("startingMultiplayerMatchObj", "startingMultiplayerMatch", 0.3f, m => m.inMultiOppSearching, (m, v) => m.inMultiOppSearching = v);
    private static readonly OnlinePanelSpec BigLeaderBoard = new("startingMultiplayerMatchObj", "startingMultiplayerMatch", 0.3f, m => m.inBigLeaderBoardFlag, (m, v) => m.inBigLeaderBoardFlag = v);
    private static readonly OnlinePanelSpec FullLeaderBoard = new("leaderBoardFullPanel", "LeaderBoardFull", 0.2f, m => m.leaderBoardFullFlag, (m, v) => m.leaderBoardFullFlag = v);
    private static readonly OnlinePanelSpec RematchRequest = new("MultiRematchRequestPanel", "RematchRequestPanel", 0.2f, m => m.multiRematchRequestFlag, (m, v) => m.multiRematchRequestFlag = v);
    private static readonly OnlinePanelSpec NetProblem = new("netProblemDetectedPanel", "netProblemDetected", 0.2f, m => m.netProblemDetectFlag, (m, v) => m.netProblemDetectFlag = v);
    private static readonly OnlinePanelSpec ConnectionError = new("networkErrorPanelObj", "networkErrorPanel", 0.3f, m => m.connectionErrorOpenFlag, (m, v) => m.connectionErrorOpenFlag = v);
    private static readonly OnlinePanelSpec FirstConnectionError = new("firstnetworkErrorPanelObj", "firstnetworkErrorPanel", 0.3f, m => m.firstconnectionErrorOpenFlag, (m, v) => m.firstconnectionErrorOpenFlag = v);
    private static readonly OnlinePanelSpec ServerError = new("ServerErrorOccurredObj", "ServerErrorOccurred", 0.3f, m => m.serverErrorOccurred, (m, v) => m.serverErrorOccurred = v);
    private static readonly OnlinePanelSpec LeaveOnlineMatch = new("areyousureexitPanelObj", "areyousureexit", 0.3f, m => m.areyousureexitPanel, (m, v) => m.areyousureexitPanel = v);
    private static readonly OnlinePanelSpec FirstRegister = new("RegisterScreen", "RegisterScreen", 0.3f, m => m.firstRegistertoMultiplayer, (m, v) => m.firstRegistertoMultiplayer = v);

    /// <summary>The nickname registration screen (its own fade object).</summary>
    public GameObject? firstRegisterScreenPanel => Scene.Find(FirstRegister.Panel);

    private void OpenOnline(OnlinePanelSpec p)
    {
        // Activation comes first because it also cancels a deactivation still pending from
        // CloseOnline. A panel closed and reopened within 0.3 s therefore stays up.
        Activate(Scene.Find(p.Panel));
        p.Set(this, true);
        Scene.Fade(p.FadeObject, 1, p.Fade);
    }

    private void CloseOnline(OnlinePanelSpec p)
    {
        // The flag drops at once while the object stays active for another 0.3 s so that the fade
        // can be seen. Code that reads the flag thus treats the panel as closed before it is gone.
        p.Set(this, false);
        Scene.Fade(p.FadeObject, 0, p.Fade);
        panelDeaktif(Scene.Find(p.Panel));
    }

    // Opens a panel that needs a verified connection; without one the connection error panel opens instead.
    private bool OpenOnlineVerified(OnlinePanelSpec p)
    {
        // The false result tells the caller to stop, as openRoomsButtonIn does; the requested
        // panel and its flag are left untouched.
        if (!NetVerified)
        {
            connectionErrorFirstIn();
            return false;
        }
        OpenOnline(p);
        return true;
    }

    public void MuliplayerMenuIn() => OpenOnline(MultiplayerMenu);
    public void MuliplayerMenuOut() => CloseOnline(MultiplayerMenu);

    public void openRoomsButtonIn()
    {
        // Without a verified connection the multiplayer menu stays open beneath the error panel,
        // because it is closed only after the room list has opened.
        if (!OpenOnlineVerified(RoomList)) return;
        MuliplayerMenuOut();
        OnlineClient?.getHourlyOnlineCount();
    }

    public void openRoomsButtonOut()
    {
        CloseOnline(RoomList);
        // Going back from the room list restores the menu that openRoomsButtonIn closed.
        // openRoomsButtonOutMulti closes the list without bringing that menu back.
        MuliplayerMenuIn();
    }

    public void openRoomsButtonOutMulti() => CloseOnline(RoomList);

    public void openStartMatchButtonIn() => OpenOnlineVerified(OpponentSearch);
    public void openStartMatchButtonOut() => CloseOnline(OpponentSearch);

    public void openBigLeaderBoardButtonIn() => OpenOnlineVerified(BigLeaderBoard);
    public void openBigLeaderBoardButtonOut() => CloseOnline(BigLeaderBoard);

    public void leaderBoardFullMenuIn()
    {
        OpenOnline(FullLeaderBoard);
        // The panel opens without a connection check, and the client is asked for its content
        // afterwards; with no client the panel still opens.
        OnlineClient?.LeaderBoardFullStart();
    }

    public void leaderBoardFullMenuOut() => CloseOnline(FullLeaderBoard);

    /// <summary>The rematch request panel: once per match.</summary>
    public void RematchRequestMenuIn()
    {
        // The flag works as a one-shot permit: true lets one request through and is cleared here,
        // so later calls do nothing until other code sets it again.
        if (!multiRematchSpamFlag) return;
        multiRematchSpamFlag = false;
        OpenOnline(RematchRequest);
        OnlineClient?.MultiRematchRequestIncoming();
        // Hides the end screen figures while the request panel is up.
        SetEndDummies(false);
    }

    public void RematchRequestMenuOut() => CloseOnline(RematchRequest);

    public void netProblemMenuIn() => OpenOnline(NetProblem);
    public void netProblemMenuOut() => CloseOnline(NetProblem);

    public void connectionErrorFirstIn() => OpenOnline(ConnectionError);

    public void connectionErrorFirstOut()
    {
        CloseOnline(ConnectionError);
        // Dismissing this error reloads the whole scene, when an application service is present.
        // The first-connection error below only closes its panel.
        Scene.GetService<Moltrane.Platform.Services.IApplication>()?.ReloadScene();
    }

    public void firstconnectionErrorFirstIn() => OpenOnline(FirstConnectionError);
    public void firstconnectionErrorFirstOut() => CloseOnline(FirstConnectionError);

    public void serverErrorOccurredFirstIn() => OpenOnline(ServerError);
    public void serverErrorOccurredFirstOut() => CloseOnline(ServerError);

    public void areyousureexitButtonIn() => OpenOnline(LeaveOnlineMatch);
    public void areyousureexitButtonOut() => CloseOnline(LeaveOnlineMatch);

    public void firstRegisterOpen() => OpenOnline(FirstRegister);

    public void firstRegisterClose()
    {
        CloseOnline(FirstRegister);
        // Takes the focus off the nickname field, so typing no longer goes to a closed screen, and
        // then lets the escape key work again.
        Scene.Unfocus(Names.nicknameInput);
        escCanClickable = true;
    }

    /// <summary>Only checks the connection, opening the connection error panel without one.</summary>
    public void findMatchRoom1()
    {
        if (!NetVerified) connectionErrorFirstIn();
    }

    // ---- the online end screen ----

    /// <summary>An online match was decided: report it and show VICTORY or DEFEAT with the points and the gold.</summary>
    public void MultiEnds_InFunction(int winnerTeam)
    {
        // The report goes out before the checks below, so the client is told even when the winner
        // is neither 0 nor 1 and no end screen follows.
        OnlineClient?.endGameFunction(0);
        // An open leave question has lost its point once the match is decided, so it is closed
        // before the end screen comes up.
        if (areyousureexitPanel) areyousureexitButtonOut();
        if (winnerTeam is not (0 or 1)) return;

        Activate(Scene.Find(Names.MultiEndGamePanel));
        SetEndDummies(true);
        Scene.Fade(Names.MultiEndGamePanel, 1, 0.7f);
        backButtonOutFunction();

        var side = OnlinePrefs.Get(Keys.currentSide);
        // Without a valid side it cannot be told who won, so the screen is left with the texts it
        // already has.
        if (side is not (0 or 1)) return;
        // Both values use the same numbering: winner 1 with side 1 is a win, winner 0 with side 1
        // a defeat.
        var won = winnerTeam == side;
        if (won)
        {
            // An unknown room id pays no gold but still shows VICTORY. A win in room "2" passes
            // 600 to the gold animation.
            if (OnlineRooms.TryGetValue(OnlinePrefs.Get(Keys.lastJoinedRoomId), out var room))
                StartCoroutine(gainGoldAnimMultiEnds(room.WinGold), nameof(gainGoldAnimMultiEnds));
            SetOnlinePair("MpEndStatusText_", "VICTORY");
            Scene.SetColor(Names.MpEndStatusText_, new Color(0, 1, 0, 1));
            Scene.SetColor(Names.EndMultiplayerMatchBackground_, new Color(0.15294118f, 0.9254902f, 0.09019608f, 1));
        }
        else
        {
            SetOnlinePair("MpEndStatusText_", "DEFEAT");
            Scene.SetColor(Names.MpEndStatusText_, new Color(1, 0, 0, 1));
            Scene.SetColor(Names.EndMultiplayerMatchBackground_, new Color(0.9137255f, 0.08627451f, 0.08627451f, 1));
        }
        // Blue is on the left and red on the right whichever side the player has; the names below
        // are placed to match.
        Scene.SetText(Names.LeftLastStatusEndMatch, blueTeamScore.ToString(CultureInfo.InvariantCulture));
        Scene.SetText(Names.RightLastStatusEndMatch, redTeamScore.ToString(CultureInfo.InvariantCulture));

        var api = OnlineClient;
        // Side 1 puts the player's name and score on the left, side 0 on the right. With side 1
        // and winner 0, the left score gets " - 25" and the right one " + 25".
        var (own, other) = side == 1 ? ("Left", "Right") : ("Right", "Left");
        var mine = won ? VictorySuffix : DefeatSuffix;
        var theirs = won ? DefeatSuffix : VictorySuffix;
        SetOnlinePair($"EndMulti{own}NickSearchingPlayer_mp", OnlinePrefs.Get(Keys.myUserNickName));
        SetOnlinePair($"EndMulti{own}Rank_mp", (api?.myCurrentlyScore ?? 0).ToString(CultureInfo.InvariantCulture) + mine);
        // Without a client the index is 0 and both lists are null, so OpponentEntry gives "" and
        // the opponent's rank shows only the suffix.
        var s = api?.selectedOpponentHomeArrayId ?? 0;
        SetOnlinePair($"EndMulti{other}NickSearchingPlayer_mp", OpponentEntry(api?.opponentName, s));
        SetOnlinePair($"EndMulti{other}Rank_mp", OpponentEntry(api?.opponentScores, s) + theirs);
    }

    /// <summary>The end screen's next-match button: matchmaking again in the same room.</summary>
    public void MultiGoNextMatch()
    {
        Activate(Scene.Find(Names.OnlinePanel));
        var roomId = OnlinePrefs.Get(Keys.lastJoinedRoomId);
        // An unknown room ends here, with the online panel activated and nothing else changed.
        if (!OnlineRooms.TryGetValue(roomId, out var room)) return;
        // Checked before anything is torn down, so a player short of gold keeps the end screen
        // behind the gold panel. In room "2" 299 gold is refused and 300 is enough.
        if (OnlinePrefs.Get(Keys.currentGold_) < room.NextMatchGold)
        {
            inGoldPanelOpen();
            return;
        }
        SetEndDummies(false);
        returnMenuinGame();
        // The normal path of returnMenuinGame already brings the back buttons in; this call also
        // covers its early return for a tournament match.
        backButtonInFunction();
        var api = OnlineClient;
        api?.updateLastInfoStatus();
        Scene.Fade(Names.MultiEndGamePanel, 0, 0.3f);
        switch (roomId)
        {
            case "1": api?.mpRoom_1(); break;
            case "2": api?.mpRoom_2(); break;
            // The lookup above lets only "1", "2" and "3" through, so the default case is room
            // "3".
            default: api?.mpRoom_3(); break;
        }
    }

    /// <summary>The end screen's menu button: back to the menu and into the online area again.</summary>
    public void MultiEnds_OutFunction()
    {
        SetEndDummies(false);
        escCanClickable = true;
        returnMenuinGame();
        backButtonInFunction();
        Scene.Fade(Names.MultiEndGamePanel, 0, 0.3f);
        OnlineClient?.startFake();
        // Scheduled after the fade has started, so the panel stays active for 0.3 s while its
        // alpha goes to 0.
        panelDeaktif(Scene.Find(Names.MultiEndGamePanel));
    }

    /// <summary>
    /// The leave panel's yes button: the match counts as a 0-5 defeat. Ignored during a goal sequence; once the match
    /// is decided its result is already reported, so the panel only closes.
    /// </summary>
    public void quitInMultiplayerGame()
    {
        if (macBittimi || gameEndFlag)
        {
            if (areyousureexitPanel) areyousureexitButtonOut();
            return;
        }
        if (!canGoal) return;
        // The defeat is reported before returnMenuinGame, which resets the match variables.
        // macBittimi is still false here, so that method also counts the return to the menu and
        // asks for an ad.
        OnlineClient?.endGameFunction(1);
        returnMenuinGame();
        areyousureexitButtonOut();
        FindWithTag(Tags.effectSource)?.GetComponent<effectController>()?.PlayClick();
    }

    /// <summary>Scripted kick presses after an offline start, from the scene.</summary>
    public void fakeBotJumperAfterSingle()
    {
        if (OnlinePrefs.Get(Keys.isMultiplayer_) != 0) return;
        StartCoroutine(FakeBotJumper(), nameof(fakeBotJumperAfterSingle));
    }

    /// <summary>
    /// Waits 0.3 to 1.5 s and then presses the kick buttons through the same hold and release
    /// methods the control buttons offer. The online check is made once, before the coroutine
    /// starts, and not repeated during the waits.
    /// </summary>
    private IEnumerator FakeBotJumper()
    {
        var rnd = Scene.Random;
        var buttons = GameRefs.Of(Scene).Controls;
        yield return new WaitForSeconds(rnd.Range(0.3f, 1.5f));
        if (buttons != null)
        {
            if (_cpuvscpumode)
            {
                var redFirst = rnd.Range(0, 2) == 0;
                for (var k = 0; k < 2; k++)
                {
                    // Gives each side one turn in either order. With redFirst true, k = 0 is red
                    // and k = 1 blue; with false, k = 0 compares false with true and is blue, then
                    // k = 1 is red.
                    var red = redFirst == (k == 0);
                    if (k == 1) yield return new WaitForSeconds(rnd.Range(0.1f, 0.42f));
                    if (red) buttons.twoplayersRed_onebuttonmodeKickHold(); else buttons.twoplayersBlue_onebuttonmodeKickHold();
                    // The wait between hold and release is the length of the press, up to 0.32 s.
                    // Every hold needs its release, or the button would stay pressed.
                    yield return new WaitForSeconds(rnd.Range(0f, 0.32f));
                    if (red) buttons.twoplayersRed_onebuttonmodeKickRelease(); else buttons.twoplayersBlue_onebuttonmodeKickRelease();
                }
            }
            else if (OnlinePrefs.Get(Keys.sira_customizePanel) is 0 or 1 && OnlinePrefs.Get(Keys.myUserNickName).Length > 0)
            {
                buttons.twoplayersBlue_onebuttonmodeKickHold();
                yield return new WaitForSeconds(rnd.Range(0f, 0.32f));
                buttons.twoplayersBlue_onebuttonmodeKickRelease();
            }
        }
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>Shows or hides the figures of the online end screen.</summary>
    public void SetEndDummies(bool active)
    {
        // One object in the assigned list is enough to skip the lookup by name; null entries do
        // not count.
        var any = false;
        foreach (var d in dummiesForMPEnd)
        {
            if (d == null) continue;
            d.SetActive(active);
            any = true;
        }
        if (any) return;
        foreach (var name in EndDummyNames) Scene.Find(name)?.SetActive(active);
    }

    /// <summary>
    /// Writes the label and its twin, whose name has an "S" added: "MpEndStatusText_" also sets
    /// "MpEndStatusText_S". Both must get the same text, so change these labels through this
    /// method.
    /// </summary>
    private void SetOnlinePair(string labelName, string text)
    {
        Scene.SetText(labelName, text);
        Scene.SetText(labelName + "S", text);
    }

    /// <summary>
    /// A missing list, a negative index or one past the end gives "", so the end screen can be
    /// filled without complete opponent data.
    /// </summary>
    private static string OpponentEntry(List<string>? list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : "";
}
