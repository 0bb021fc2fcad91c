/*
 * Builds, hidden, the panels of online play: menu, room choice, opponent search, leaderboard, end
 * of match, rematch, connection trouble, error messages and the leave question. Build runs one
 * method per panel, and most start from Screen, which makes an inactive panel object around a fade
 * object of alpha 0, so a panel shows only once it is activated and its alpha raised. Many labels
 * start blank and carry agreed object names by which other code can find them. Buttons hold no
 * game logic: when pressed they look up the match controller or online client through GameRefs and
 * call it, or do nothing if it is absent.
 */
using System.Globalization;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Online;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;
using static Moltrane.Game.World.OnlineUiKit;

namespace Moltrane.Game.World;

/// <summary>The online panels of the match controller: each an inactive panel object with a transparent fade object.</summary>
internal static class OnlineMenuScreens
{
    /// <summary>
    /// Looked up again on each call instead of being stored, so a button built before the client
    /// exists, or after it is replaced, still reaches the current one. Callers must accept null.
    /// </summary>
    private static ApiClass_? Api(Scene s) => GameRefs.Of(s).Online;
    private static MainScript? Main(Scene s) => GameRefs.Of(s).Match;

    /// <summary>
    /// The end screen alone goes under the canvas; the other panels go under parent. Controller and
    /// customization should be registered in GameRefs beforehand, because BuildEndScreen and
    /// GoldPill link their objects to them once, during the build.
    /// </summary>
    public static void Build(Scene scene, Transform parent, Transform canvas)
    {
        // The menu's lambda captures this variable, not its present value. It can therefore be
        // handed over while still null and opens the lobby once the last statement of this method
        // has assigned it.
        Online.Friend.FriendLobby? friends = null;
        BuildMultiplayerMenu(scene, parent, () => friends?.Open());
        BuildRooms(scene, parent);
        BuildSearch(scene, parent);
        BuildFullBoard(scene, parent);
        BuildEndScreen(scene, canvas);
        BuildRematch(scene, parent);
        BuildNetProblem(scene, parent);
        // The three message panels differ only in names, texts and the controller method that OK
        // calls. Each lambda receives the scene on the press, so it finds the controller of that
        // moment.
        BuildMessage(scene, parent, "networkErrorPanelObj", "networkErrorPanel", "NO CONNECTION",
            "The connection to the server was lost. The game will reload.", "OK", s => Main(s)?.connectionErrorFirstOut());
        BuildMessage(scene, parent, "firstnetworkErrorPanelObj", "firstnetworkErrorPanel", "NO INTERNET",
            "Please check your internet connection and try again.", "OK", s => Main(s)?.firstconnectionErrorFirstOut());
        BuildMessage(scene, parent, "ServerErrorOccurredObj", "ServerErrorOccurred", "SERVER ERROR",
            "The server sent an answer the game cannot read. Please try again.", "OK", s => Main(s)?.serverErrorOccurredFirstOut());
        BuildLeave(scene, parent);
        // last, so the friend panel lies over the online menu that opens it
        friends = FriendScreenBuilder.BuildLobby(scene, parent, Main(scene));
    }

    /// <summary>The panel object (inactive) and its fade object, with a dimmed backdrop and a card.</summary>
    private static Transform Screen(Scene scene, Transform parent, string panel, string fade, float w, float h, string title)
    {
        // Two separate switches hide a screen: this object is inactive, and the fade object below
        // it starts at alpha 0. Widgets must be added to the returned fade transform, otherwise
        // they would not fade with the rest.
        var p = Node(scene, parent, panel, active: false).Transform;
        var f = FadeRoot(scene, p, fade).Transform;
        Backdrop(scene, f, fade + "Dim");
        Box(scene, f, fade + "Card", 0, 0, w, h, OnlineLook.Card);
        // The strip is 6 high and centred 3 below the card's top edge, so it lies flush inside it:
        // for h = 600 the centre is 297 and it covers 294 to 300.
        Box(scene, f, fade + "Accent", 0, h / 2 - 3, w, 6, OnlineLook.Gold, 3, depth: 1);
        if (title.Length > 0) Label(scene, f, fade + "Title", title, 0, h / 2 - 42, 34, OnlineLook.Gold, w - 40);
        return f;
    }

    private static void BuildMultiplayerMenu(Scene scene, Transform parent, Action openFriends)
    {
        var f = Screen(scene, parent, "MuliplayerMenuPanel", "MultiplayerPanel", 1100, 600, "ONLINE");
        // player card
        Box(scene, f, "playerCard", -290, 40, 460, 330, OnlineLook.CardInner, 16, depth: 1);
        Label(scene, f, Names.myNick, "", -290, 170, 34, OnlineLook.Text, 420);
        Label(scene, f, Names.myWinCount, "WIN: [ffcc00]0[-]", -290, 110, 26);
        Label(scene, f, Names.myLossCount, "LOSS: [ffcc00]0[-]", -290, 70, 26);
        Label(scene, f, Names.myinfoPoint, "POINT: [ffcc00]0[-]", -290, 30, 26);
        Label(scene, f, Names.myinfoRanking, "RANK: [ffcc00]-[-]", -290, -10, 26);
        Label(scene, f, Names.whichSeason, "SEASON [ffcc00]-[-]", -290, -70, 24, OnlineLook.Muted);
        Label(scene, f, "daysLeftCaption", "DAYS LEFT", -330, -110, 20, OnlineLook.Muted, 200);
        Label(scene, f, Names.howManyDaysLeft, "", -210, -110, 24, OnlineLook.Text, 120);
        // short leaderboard
        Box(scene, f, "shortBoard", 250, 40, 520, 330, OnlineLook.CardInner, 16, depth: 1);
        Label(scene, f, "shortBoardTitle", "TOP PLAYERS", 250, 178, 24, OnlineLook.Gold, 400);
        for (var i = 0; i < ApiClass_.ShortBoardRows; i++)
        {
            // Rows step down by 38 from 135 inside a box that ends at -125. Row 6 lies at -93 and
            // is the last that fits; row 7 would be at -131, outside the box.
            var y = 135 - i * 38;
            // The printed rank is the index plus one and is fixed here, while the nick and points
            // labels carry the zero-based index: rank "1." belongs to the labels ending in 0.
            Label(scene, f, "shortRank" + i, (i + 1).ToString(CultureInfo.InvariantCulture) + ".", 30, y, 22, OnlineLook.Accent, 60);
            Label(scene, f, Names.nick_ + i, "", 200, y, 22, OnlineLook.Text, 260, TextAlign.Left);
            Label(scene, f, Names.puan_ + i, "", 440, y, 22, OnlineLook.Gold, 120, TextAlign.Right);
        }
        Button(scene, f, "onlinePlayButton", "PLAY", -180, -220, 260, 70, OnlineLook.Green, () => Main(scene)?.openRoomsButtonIn());
        FriendScreenBuilder.AddMenuButton(scene, f, openFriends);
        Button(scene, f, "onlineBoardButton", "LEADERBOARD", 160, -220, 300, 70, OnlineLook.Blue, () => Main(scene)?.leaderBoardFullMenuIn());
        Button(scene, f, "onlineMenuBackButton", "BACK", 440, -220, 140, 56, OnlineLook.CardInner, () =>
        {
            // One lookup serves both statements, so the menu closes and the escape flag is set
            // again on the same controller, or neither happens.
            if (Main(scene) is { } m)
            {
                m.MuliplayerMenuOut();
                m.escCanClickable = true;
            }
        });
    }

    private static void BuildRooms(Scene scene, Transform parent)
    {
        var f = Screen(scene, parent, "joinRoomPanelObj", "joinRoomPanel", 1100, 540, "CHOOSE A ROOM");
        string[] names = ["ROOKIE", "PRO", "LEGEND"];
        for (var i = 0; i < 3; i++)
        {
            // Rooms and names are read by the same index, so the first three rooms must be in the
            // order of the names. The room number, not the index, goes into the object names and
            // is the key into MainScript.OnlineRooms.
            var room = ApiClass_.Rooms[i];
            // Centres fall at -360, 0 and 360. Cards 320 wide leave gaps of 40 and reach to 520 on
            // both sides, inside the panel's half width of 550.
            var x = -360 + i * 360;
            var n = room.Number.ToString(CultureInfo.InvariantCulture);
            Box(scene, f, "roomCard" + n, x, 10, 320, 340, OnlineLook.CardInner, 16, depth: 1);
            Label(scene, f, "roomName" + n, "ROOM " + n + " · " + names[i], x, 140, 26, OnlineLook.Text, 300);
            Label(scene, f, "roomFee" + n, $"ENTRY [ffcc00]{room.Fee}[-] GOLD", x, 80, 24, OnlineLook.Text, 300);
            var win = MainScript.OnlineRooms[n].WinGold;
            Label(scene, f, "roomWin" + n, $"WIN [ffcc00]{win}[-] GOLD", x, 40, 24, OnlineLook.Text, 300);
            // Shown only when joining takes more gold than the fee. With a fee of 100 and 150
            // needed it reads "to join, hold 150: the fee and 50 more".
            if (room.GoldNeeded != room.Fee)
                Label(scene, f, "roomNeed" + n, $"to join, hold {room.GoldNeeded}: the fee and {room.GoldNeeded - room.Fee} more", x, 5, 18, OnlineLook.Muted, 300);
            Label(scene, f, Names.ONLINECOUNT_ + n, "", x, -40, 24, OnlineLook.Green, 300);
            // The handler is chosen by room number, not by card position, so reordering the rooms
            // keeps each button on its own room. A number other than 1 or 2 gets the handler of
            // room 3.
            Button(scene, f, "roomButton" + n, "JOIN", x, -110, 220, 64, OnlineLook.Green, room.Number switch
            {
                1 => () => Api(scene)?.mpRoom_1(),
                2 => () => Api(scene)?.mpRoom_2(),
                _ => () => Api(scene)?.mpRoom_3(),
            });
        }
        Button(scene, f, "roomsBackButton", "BACK", 0, -220, 160, 56, OnlineLook.CardInner, () => Main(scene)?.openRoomsButtonOut());
        GoldPill(scene, f, "roomsGold", 430, 228);
    }

    private static void BuildSearch(Scene scene, Transform parent)
    {
        // Built without Screen because it has its own large background and no title or accent
        // strip. It keeps the same pair of an inactive panel and a fade object at alpha 0.
        var p = Node(scene, parent, "startingMultiplayerMatchObj", active: false).Transform;
        var f = FadeRoot(scene, p, "startingMultiplayerMatch").Transform;
        Backdrop(scene, f, "searchDim");
        Box(scene, f, Names.startingMultiplayerMatchBackground_, 0, 0, 1200, 620, OnlineLook.Blue, 28);
        Box(scene, f, "searchShade", 0, 0, 1160, 580, new Color(0.04f, 0.06f, 0.1f, 0.55f), 24, depth: 1);
        Label(scene, f, "searchVs", "VS", 0, 40, 64, OnlineLook.Gold, 200);
        foreach (var (side, x) in new[] { ("Blue", -330f), ("Red", 330f) })
        {
            // This makes two independent labels, for example BlueNickSearchingPlayer_mp and its
            // shadow with "S" appended. Code that changes the text must write both, or the shadow
            // keeps the old words.
            ShadowedLabel(scene, f, side + "NickSearchingPlayer_mp", "", x, 190, 34, OnlineLook.Text, 420);
            ShadowedLabel(scene, f, side + "Rank_mp", "", x, 145, 26, OnlineLook.Gold, 300);
            // Both figures of a side start inactive, so the screen can open with empty places. Red
            // is mirrored.
            Figure(scene, f, "mp" + side + "Player1Dummy", x - 70, -10, side == "Red", active: false);
            Figure(scene, f, "mp" + side + "Player2Dummy", x + 70, -10, side == "Red", active: false);
        }
        ShadowedLabel(scene, f, Names.searchingPlayer_mp, "SEARCHING A PLAYER   ", 0, -210, 34, OnlineLook.Text, 700);
    }

    private static void BuildFullBoard(Scene scene, Transform parent)
    {
        var f = Screen(scene, parent, "leaderBoardFullPanel", "LeaderBoardFull", 1000, 660, "LEADERBOARD");
        // xs, heads and ApiClass_.FullBoardColumns are parallel: index c must mean the same column
        // in all three, and a new column needs an entry in each as well as a higher loop limit.
        float[] xs = [-380, -170, 110, 250, 370];
        string[] heads = ["RANK", "PLAYER", "POINTS", "WIN", "LOSS"];
        for (var c = 0; c < 5; c++) Label(scene, f, "fullHead" + c, heads[c], xs[c], 240, 20, OnlineLook.Muted, 200);
        for (var j = 0; j < ApiClass_.FullBoardRows; j++)
        {
            // Rows step down by 40 from 195. Row 9 lies at -165; a row 10 at -205 would run into
            // the paging buttons, whose top edge is at -202.
            var y = 195 - j * 40;
            for (var c = 0; c < 5; c++)
                Label(scene, f, ApiClass_.FullBoardColumns[c] + j, "", xs[c], y, 22, OnlineLook.Text, c == 1 ? 300 : 140);
        }
        Label(scene, f, Names.LPage, "", 0, -230, 24, OnlineLook.Text, 300);
        Button(scene, f, "fullBoardPrev", "<", -200, -230, 80, 56, OnlineLook.CardInner, () => Api(scene)?.LeaderBoardFullStartPrev(), Key.Left);
        Button(scene, f, "fullBoardNext", ">", 200, -230, 80, 56, OnlineLook.CardInner, () => Api(scene)?.LeaderBoardFullStartNext(), Key.Right);
        Button(scene, f, "fullBoardBack", "BACK", 400, -280, 140, 50, OnlineLook.CardInner, () => Main(scene)?.leaderBoardFullMenuOut());
    }

    private static void BuildEndScreen(Scene scene, Transform parent)
    {
        // filled into the match controller's end-screen object when the scene already has one
        var root = scene.Find(Names.MultiEndGamePanel) ?? Node(scene, parent, Names.MultiEndGamePanel);
        root.Transform.SetParent(parent, worldPositionStays: false);
        // An existing panel component is reused, so the object keeps a single alpha. Setting it to
        // 0 and deactivating the object puts a found end screen in the same hidden state as a new
        // one.
        if (root.GetComponent<UiPanel>() is { } panel) panel.Alpha = 0;
        else root.AddComponent(new UiPanel { Alpha = 0 });
        root.SetActive(false);
        var f = Node(scene, root.Transform, "MultiEndGameContent").Transform;
        Backdrop(scene, f, "multiEndDim");
        Box(scene, f, Names.EndMultiplayerMatchBackground_, 0, 0, 1200, 640, OnlineLook.Green, 28);
        Box(scene, f, "multiEndShade", 0, 0, 1160, 600, new Color(0.04f, 0.06f, 0.1f, 0.6f), 24, depth: 1);
        ShadowedLabel(scene, f, Names.MpEndStatusText_, "", 0, 240, 72, Color.White, 700);
        Label(scene, f, Names.LeftLastStatusEndMatch, "0", -120, 120, 80, OnlineLook.Text, 160);
        Label(scene, f, "multiEndScoreDash", "-", 0, 120, 80, OnlineLook.Text, 80);
        // the gold counter the win's coins fly into
        GoldPill(scene, f, "multiEndGold", 0, -10);
        for (var i = 0; i < 3; i++)
        {
            var coin = Node(scene, f, "endGameMultiWinSprite" + (i + 1), -370, -310);
            // The loop gives the sprites gold1, gold3 and gold5. The coins share one starting
            // point and have scale zero, so they stay invisible until something scales them up;
            // depth 6 puts them above the buttons.
            coin.AddComponent(new UiSprite { SpriteName = "gold" + (1 + i * 2), Size = new System.Numerics.Vector2(54, 54), Depth = 6 });
            coin.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }
        Label(scene, f, Names.RightLastStatusEndMatch, "0", 120, 120, 80, OnlineLook.Text, 160);
        foreach (var (side, x) in new[] { ("Left", -380f), ("Right", 380f) })
        {
            ShadowedLabel(scene, f, "EndMulti" + side + "NickSearchingPlayer_mp", "", x, 150, 32, OnlineLook.Text, 380);
            ShadowedLabel(scene, f, "EndMulti" + side + "Rank_mp", "", x, 105, 26, OnlineLook.Gold, 380);
        }
        // The order is blue 1, blue 2, red 1, red 2, and it is passed on unchanged to the
        // controller's list, so code that picks figures by index depends on it.
        GameObject[] dummies =
        [
            Figure(scene, f, "endDummyBlue1", -450, -40, false), Figure(scene, f, "endDummyBlue2", -310, -40, false),
            Figure(scene, f, "endDummyRed1", 310, -40, true), Figure(scene, f, "endDummyRed2", 450, -40, true),
        ];
        // The list is cleared first so that a rebuild does not leave figures of an earlier build
        // in it. If there is no controller at this moment the link is not made, although the
        // buttons below would still find one later.
        if (Main(scene) is { } main)
        {
            main.MultiEndGamePanel = root;
            main.dummiesForMPEnd.Clear();
            main.dummiesForMPEnd.AddRange(dummies);
        }
        // the keys of every end screen: R plays on, M goes to the menu
        Button(scene, f, "multiNextMatchButton", "NEXT MATCH  R", -200, -230, 300, 72, OnlineLook.Gold, () => Main(scene)?.MultiGoNextMatch(), Key.R, Key.Enter);
        Button(scene, f, "multiMenuButton", "MENU  M", 170, -230, 220, 72, OnlineLook.CardInner, () => Main(scene)?.MultiEnds_OutFunction(), Key.M);
        // the online client tints this button white when it can be pressed and dims it when not: its caption is dark
        // so it reads on both
        var rematch = Button(scene, f, Names.RematchRequestButton, "REMATCH", 440, -230, 200, 60, Color.White, () => Main(scene)?.RematchRequestMenuIn());
        // Button names its caption child after the button plus "Text" and colours it light. If the
        // name constant and this literal ever differ, the lookup finds nothing and the caption
        // silently stays light.
        if (rematch.Transform.Children.FirstOrDefault(c => c.Name == "RematchRequestButtonText")?.GameObject.GetComponent<UiLabel>() is { } caption)
            caption.Color = UiPalette.DarkSolid;
    }

    private static void BuildRematch(Scene scene, Transform parent)
    {
        var f = Screen(scene, parent, "MultiRematchRequestPanel", "RematchRequestPanel", 700, 320, "REMATCH");
        Label(scene, f, Names.RematchRequestLabel, "", 0, 50, 26, OnlineLook.Text, 640);
        Label(scene, f, Names.RematchRequestCounter, "", 0, -5, 44, OnlineLook.Gold, 200);
        // The result overlaps the request text and the counter, so it starts inactive and should
        // replace them, not join them.
        Label(scene, f, Names.RematchResultLabel, "", 0, 30, 24, OnlineLook.Text, 660).GameObject.SetActive(false);
        Button(scene, f, Names.RematchRequestBackButton, "BACK", 0, -100, 180, 60, OnlineLook.CardInner, () => Api(scene)?.RematchRequestCanceledButton())
            .GameObject.SetActive(false);
    }

    private static void BuildNetProblem(Scene scene, Transform parent)
    {
        // The panel opens with only the explanation and the counter; the result label and the menu
        // button start inactive and have to be activated separately.
        var f = Screen(scene, parent, "netProblemDetectedPanel", "netProblemDetected", 760, 340, "CONNECTION LOST");
        Label(scene, f, Names.netProblemDetectedLabel, "", 0, 60, 24, OnlineLook.Text, 720);
        Label(scene, f, Names.netProblemDetectedCounter, "", 0, -5, 48, OnlineLook.Gold, 200);
        Label(scene, f, Names.netProblemResultLabel, "", 0, 30, 26, OnlineLook.Red, 720).GameObject.SetActive(false);
        Button(scene, f, Names.netProblemDetectedBackButton, "MENU", 0, -110, 200, 60, OnlineLook.CardInner, () =>
        {
            if (Main(scene) is not { } m) return;
            // the match cannot go on: unfreeze and go back to the menu
            m.netProblemMenuOut();
            // The scale comes from the value held in the controller's _timeScale, so that must be
            // set before this button can be pressed.
            scene.Time.TimeScale = m._timeScale;
            m.returnMenuinGame();
        }).GameObject.SetActive(false);
    }

    /// <summary>
    /// The names of the text and button derive from fade, as in networkErrorPanelText and
    /// networkErrorPanelOk, so each message needs its own fade name to stay distinct. Enter presses
    /// the button too.
    /// </summary>
    private static void BuildMessage(Scene scene, Transform parent, string panel, string fade, string title, string text, string ok, Action<Scene> onOk)
    {
        var f = Screen(scene, parent, panel, fade, 720, 300, title);
        Label(scene, f, fade + "Text", text, 0, 20, 24, OnlineLook.Text, 660);
        Button(scene, f, fade + "Ok", ok, 0, -90, 200, 62, OnlineLook.Gold, () => onOk(scene), Key.Enter);
    }

    /// <summary>
    /// Neither answer has a key, so leaving takes a deliberate press. The score in the text is
    /// fixed wording and is not read from the match.
    /// </summary>
    private static void BuildLeave(Scene scene, Transform parent)
    {
        var f = Screen(scene, parent, "areyousureexitPanelObj", "areyousureexit", 720, 300, "LEAVE THE MATCH?");
        Label(scene, f, "areyousureexitText", "Leaving counts as a 0 - 5 defeat.", 0, 20, 24, OnlineLook.Text, 660);
        Button(scene, f, "areyousureexitYes", "LEAVE", -130, -90, 200, 62, OnlineLook.Red, () => Main(scene)?.quitInMultiplayerGame());
        Button(scene, f, "areyousureexitNo", "STAY", 130, -90, 200, 62, OnlineLook.Green, () => Main(scene)?.areyousureexitButtonOut());
    }

    /// <summary>A rounded gold counter whose label joins the gold labels every gold change rewrites.</summary>
    private static void GoldPill(Scene scene, Transform parent, string name, float x, float y)
    {
        // The icon and label are children of the pill, so their offsets count from its centre.
        // Depths 2 and 3 draw them above the cards, which use 0 and 1.
        var pill = Box(scene, parent, name + "Pill", x, y, 200, 48, OnlineLook.CardInner, 24, depth: 2);
        Node(scene, pill.Transform, name + "Icon", -70, 0).AddComponent(new UiSprite { SpriteName = "gold1", Size = new System.Numerics.Vector2(34, 34), Depth = 3 });
        // named like every gold label, so the customization's refresh finds it too
        var label = Label(scene, pill.Transform, Moltrane.Game.Menus.Customization.GoldLabelName, "", 15, 0, 28, OnlineLook.Accent, 140, depth: 3);
        // The label starts blank, so the stored gold is written at once instead of waiting for the
        // next change. Without a PrefStore the text stays empty; without a customization the label
        // is neither filled nor added to the list.
        if (GameRefs.Of(scene).Customization is { } c)
        {
            c.goldBarLabels.Add(label);
            label.Text = scene.GetService<Moltrane.Platform.Storage.PrefStore>()?.Get(Keys.currentGold_).ToString(CultureInfo.InvariantCulture) ?? "";
        }
    }
}
