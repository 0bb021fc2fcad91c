/*
 * Leads from a room button to a running online match. EnterRoom checks the gold and requests
 * opponents; getOpponentUsers stores the candidates, picks one, charges the fee and has
 * multiMatchStarting send "startGame"; startGameApi then plays the search animation and starts the
 * match. The chosen index, the candidate arrays, the preferences and pendingRoomFee carry state
 * between these steps. A refusal before the charge only reopens the rooms, while one after it also
 * returns the fee.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Online;

// Rooms, the opponent list, "startGame" and the search theatre that ends in the online match.
public sealed partial class ApiClass_
{
    /// <summary>A room: its number, the gold asked at the door and the fee charged once the opponent list arrives.</summary>
    public readonly record struct Room(int Number, int GoldNeeded, int Fee);

    /// <summary>
    /// Entry i holds room i + 1, which the three room methods rely on. Gold needed and fee may
    /// differ: room 2 turns away a player with 320 gold although its fee is 300. RoomFee repeats
    /// the fees and has to be changed along with them.
    /// </summary>
    public static readonly Room[] Rooms = [new(1, 100, 100), new(2, 350, 300), new(3, 1000, 1000)];

    /// <summary>Search-screen figures: Red 1, Red 2, Blue 1, Blue 2.</summary>
    public static readonly string[] SearchFigureNames = ["mpRedPlayer1Dummy", "mpRedPlayer2Dummy", "mpBluePlayer1Dummy", "mpBluePlayer2Dummy"];

    private static readonly Color RedBackground = new(0.8901961f, 0.21960784f, 0.21960784f, 1);
    private static readonly Color BlueBackground = new(0.20392157f, 0.6431373f, 0.7882353f, 1);
    private static readonly WaitForSeconds Step02 = new(0.2f);

    public void mpRoom_1() => EnterRoom(Rooms[0]);
    public void mpRoom_2() => EnterRoom(Rooms[1]);
    public void mpRoom_3() => EnterRoom(Rooms[2]);

    private void EnterRoom(Room room)
    {
        var main = Main;
        // A room opens only when the player is verified, no earlier room request is pending and no
        // multiplayer match is marked as running.
        if (!Verified || main == null || !main.mpRoomEnterSpamFlag || Prefs.Get(Keys.isMultiplayer_) != 0) return;
        if (room.Number == 1) Log.Info("mp room 1");
        // Gold is only checked here. The charge waits for getOpponentUsers, so a lost opponent
        // list costs nothing.
        if (Prefs.Get(Keys.currentGold_) < room.GoldNeeded)
        {
            main.insuffGoldOpen();
            return;
        }
        // Kept as text; getOpponentUsers uses it to choose both the online count and the fee.
        Prefs.Set(Keys.lastJoinedRoomId, room.Number.ToString(CultureInfo.InvariantCulture));
        Send(ApiUrl("getUsers2", ("user_id", UserId), ("score_limit", "200"), ("hash", Hash)), nameof(getOpponentUsers));
        // Blocks further room presses until OpponentListFailed or MatchStartFailed raises the flag
        // again.
        main.mpRoomEnterSpamFlag = false;
    }

    /// <summary>A search start without a room: a random side and any registered players.</summary>
    public void sideDestiny()
    {
        // Side 1 is blue and 0 is red. getOpponentUsers draws the side anew when the list arrives.
        Prefs.Set(Keys.currentSide, Scene.Random.Range(0, 2));
        StartCoroutine(searchingPlayerText(), nameof(searchingPlayerText));
        Send(ApiUrl("getUsers", ("hash", Hash)), nameof(getOpponentUsers));
        SetSearchFigures(true);
    }

    /// <summary>
    /// Turns the opponent list into a pending match. It first settles how many candidates count,
    /// copies them into the opponent arrays and picks one at random, and only then charges the fee
    /// and sets up the search screen.
    /// </summary>
    public IEnumerator getOpponentUsers(JsonNode? reply)
    {
        Log.Info("mac baslatilmaya calısılıyor");
        if (Reply.Int(reply, "status") != 1)
        {
            Log.Info("rakip oyuncu datalari gelirken sorun oldu");
            OpponentListFailed();
            yield break;
        }
        var users = Reply.Array(reply, "users");
        Log.Info("rakip oyuncu datalari geldi. Count = " + users.Count);

        int? roomCount = Prefs.Get(Keys.lastJoinedRoomId) switch
        {
            "1" => ONLINECOUNT_1int,
            "2" => ONLINECOUNT_2int,
            "3" => ONLINECOUNT_3int,
            _ => null,
        };
        // A room with more than 20 players online gets a random number from 20 upwards instead,
        // and a negative count becomes 0. With no known room id, oppCount keeps its earlier value
        // as the starting limit.
        if (roomCount is { } count)
        {
            if (count > 20) count = Scene.Random.Range(20, 25);
            oppCount = Math.Max(0, count);
        }
        // a list shorter than the room's count: only the players present are candidates
        oppCount = Math.Min(oppCount, Math.Min(users.Count, OpponentSlots));
        for (var i = 0; i < oppCount; i++)
        {
            var entry = users[i];
            // Entries are read by position: id, name, points. The three are read before any is
            // stored, so an entry that cannot be read does not leave a slot with values from two
            // players.
            var id = Reply.Text(entry, 0);
            var name = Reply.Text(entry, 1);
            var points = Reply.Text(entry, 2);
            opponentId[i] = id;
            opponentName[i] = name;
            opponentScores[i] = points;
        }
        selectedOpponentHomeArrayId = oppCount == 0 ? 0 : Scene.Random.Range(0, oppCount);
        Cust?.foundOppForms(oppCount);
        // startGameApi reads this count back to know how many candidates to flick through.
        Prefs.Set(Keys.WhichOppFound_, oppCount);
        StartCoroutine(multiMatchStarting(oppCount), nameof(multiMatchStarting));

        Effects?.coin_spending();
        Main?.openRoomsButtonOutMulti();
        Main?.openStartMatchButtonIn();
        var fee = RoomFee(Prefs.Get(Keys.lastJoinedRoomId));
        if (fee > 0)
        {
            AddGold(-fee);
            // Remembers what was paid until the match really starts: startGameApi clears it and
            // MatchStartFailed pays it back.
            pendingRoomFee = fee;
        }
        // From here EnterRoom refuses other rooms until the value is 0 again.
        Prefs.Set(Keys.isMultiplayer_, 1);
        Prefs.Set(Keys.whichMultiplayer, 1);
        var side = Scene.Random.Range(0, 2);
        Prefs.Set(Keys.currentSide, side);

        // sideDestiny may already have started this loop, so it is stopped before a new one
        // begins.
        StopCoroutine(nameof(searchingPlayerText));
        StartCoroutine(searchingPlayerText(), nameof(searchingPlayerText));
        SetSearchFigures(true);
        var own = SideNames.Of(side == 1);
        var nick = Prefs.Get(Keys.myUserNickName);
        SetPair(own.Nick, nick);
        Scene.SetText(own.MatchName, nick);
        SetPair(own.Points, Prefs.Get(Keys.myCurrentMultiplayerScore));
        Scene.Dress(own.Figure1, RedForm(Prefs.Get(Keys.sira_bluepivot)));
        Scene.Dress(own.Figure2, RedForm(Prefs.Get(Keys.sira_blueguard)));
        Scene.SetColor(Names.startingMultiplayerMatchBackground_, side == 1 ? BlueBackground : RedBackground);
    }

    /// <summary>
    /// Sends the chosen opponent's id, so selectedOpponentHomeArrayId and the opponent arrays must
    /// be filled before this starts.
    /// </summary>
    public IEnumerator multiMatchStarting(int count)
    {
        var url = ApiUrl("startGame", ("user_id", UserId), ("other_user", opponentId[selectedOpponentHomeArrayId]),
            ("phone_id", PhoneId), ("hash", Hash));
        Send(url, nameof(startGameApi));
        Log.Info(url);
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// Runs the search animation after the server has accepted the match, so the opponent is
    /// already fixed while other candidates flick past. The steps are: clear the screen, show the
    /// candidates, settle on the chosen one, wait, then start the match and dress its figures.
    /// </summary>
    public IEnumerator startGameApi(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") != 1)
        {
            Log.Info("oyun baslarken sorun olustu + Error = " + Moltrane.Platform.Net.Json.Describe(Moltrane.Platform.Net.Json.Member(reply, "code")));
            // The fee was charged when the list arrived, so a refusal here has to go through the
            // refund.
            MatchStartFailed();
            yield return WaitForEndOfFrame.Instance;
            yield break;
        }
        Log.Info("Oyun baslatilmak için hazır. Rakip random şekilde seçilmeye çalışılıyor.");
        resetAllData();
        // Index, side and names are copied into locals before the first wait, so the whole
        // animation works with one opponent and one side.
        var s = selectedOpponentHomeArrayId;
        // The stored count is clamped so that the loop below cannot index past the opponent slots.
        var n = Math.Clamp(Prefs.Get(Keys.WhichOppFound_), 0, OpponentSlots);
        var localBlue = Prefs.Get(Keys.currentSide) == 1;
        var own = SideNames.Of(localBlue);
        var other = SideNames.Of(!localBlue);
        var nick = Prefs.Get(Keys.myUserNickName);
        var points = Prefs.Get(Keys.myCurrentMultiplayerScore);

        // resetAllData has just blanked these labels, so the player's own name and points are
        // written again.
        SetPair(own.Nick, nick);
        SetPair(own.Points, points);
        Scene.Dress(own.Figure2, RedForm(Prefs.Get(Keys.sira_bluepivot)));
        Scene.Dress(own.Figure1, RedForm(Prefs.Get(Keys.sira_blueguard)));

        // Shows one candidate every 0.2 seconds, so 20 of them take about 4 seconds. With none,
        // the loop is skipped.
        for (var i = 0; i < n; i++)
        {
            yield return Step02;
            ShowOpponent(other, i, BlueForm(Form1(i)), BlueForm(Form2(i)));
            Effects?.playMultiClick();
        }
        yield return new WaitForSeconds(0.25f);
        Effects?.playMultiClick();
        SetPair(own.Nick, nick);
        SetPair(own.Points, points);
        Scene.SetText(own.MatchName, nick);
        // Replaces the last candidate shown with the chosen one, whose jerseys come from the red
        // table when the local player is blue and from the blue table otherwise.
        ShowOpponent(other, s, localBlue ? RedForm(Form1(s)) : BlueForm(Form1(s)), localBlue ? RedForm(Form2(s)) : BlueForm(Form2(s)));

        StopCoroutine(nameof(searchingPlayerText));
        StartCoroutine(playerFoundText(), nameof(playerFoundText));
        Log.Info("Rakip bulundu Random.Range(3f, 5f) daha bekle. Son hazirliklar.");
        yield return new WaitForSeconds(Scene.Random.Range(3f, 6f));

        // Stopped before the text changes, or the loop would write "PLAYER FOUND!" over it.
        StopCoroutine(nameof(playerFoundText));
        SetPair(Names.searchingPlayer_mp, "MATCH STARTING.  ");
        Log.Info("Oyun baslatildi!! Rakip id = " + opponentId[s]);
        SetSearchFigures(false);
        Main?.openStartMatchButtonOut();
        // The match is starting, so the fee is no longer refundable. Clearing it keeps a later
        // failure from paying it back.
        pendingRoomFee = 0;
        MainMenu?.onePlayergo();
        MainMenu?.arrowActivatorTrig(localBlue ? 1 : 0);

        var ownMatch = SideNames.Of(localBlue);
        var otherMatch = SideNames.Of(!localBlue);
        // In the match itself each team wears its own side's table: a blue local player takes
        // jerseys from the blue table and the opponent from the red one.
        var ownTable = localBlue ? (Func<int, string>)BlueForm : RedForm;
        var otherTable = localBlue ? (Func<int, string>)RedForm : BlueForm;
        var pivot = Prefs.Get(Keys.sira_bluepivot);
        var guard = Prefs.Get(Keys.sira_blueguard);
        Scene.Dress(ownMatch.Player1, ownTable(pivot));
        Scene.Dress(ownMatch.Player2, ownTable(guard));
        Scene.Dress(otherMatch.Player1, otherTable(Form1(s)));
        Scene.Dress(otherMatch.Player2, otherTable(Form2(s)));
        Scene.Dress(ownMatch.EndFigure1, RedForm(pivot));
        Scene.Dress(ownMatch.EndFigure2, RedForm(guard));
        Scene.Dress(otherMatch.EndFigure1, BlueForm(Form1(s)));
        Scene.Dress(otherMatch.EndFigure2, BlueForm(Form2(s)));
        Log.Info(guard.ToString(CultureInfo.InvariantCulture) + "--" + pivot.ToString(CultureInfo.InvariantCulture));
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// The index must lie within the opponent arrays. The caller passes the jerseys ready-made
    /// because the table they come from depends on the moment and the side.
    /// </summary>
    private void ShowOpponent(SideNames other, int i, string form1, string form2)
    {
        SetPair(other.Nick, opponentName[i]);
        Scene.SetText(other.MatchName, opponentName[i]);
        SetPair(other.Points, opponentScores[i]);
        Scene.Dress(other.Figure1, form1);
        Scene.Dress(other.Figure2, form2);
    }

    /// <summary>Empties the search screen's labels, dresses its figures in jersey 1 and restores the rematch button.</summary>
    public void resetAllData()
    {
        // The back key stays off from here on; of the ways out, MatchStartFailed turns it on
        // again.
        if (Main is { } main) main.escCanClickable = false;
        foreach (var side in new[] { SideNames.Red, SideNames.Blue })
        {
            SetPair(side.Nick, "");
            SetPair(side.Points, "");
        }
        // SearchFigureNames lists both sides, so both lose the jerseys of the previous search.
        foreach (var figure in SearchFigureNames) Scene.Dress(figure, BlueForm(1));
        Scene.SetTouch(Names.RematchRequestButton, true, new Color(1, 1, 1, 1));
    }

    public IEnumerator searchingPlayerText() => StatusLoop("SEARCHING A PLAYER.  ", "SEARCHING A PLAYER.. ", "SEARCHING A PLAYER...", "SEARCHING A PLAYER   ");

    /// <summary>
    /// Four equal texts make a steady label that is still rewritten every 0.65 seconds until the
    /// loop is stopped.
    /// </summary>
    public IEnumerator playerFoundText() => StatusLoop("PLAYER FOUND!", "PLAYER FOUND!", "PLAYER FOUND!", "PLAYER FOUND!");

    public IEnumerator matchStartingText() => StatusLoop("MATCH STARTING.  ", "MATCH STARTING.. ", "MATCH STARTING...", "MATCH STARTING   ");

    /// <summary>
    /// Never ends by itself. Callers start it under the name of the wrapper method, such as
    /// searchingPlayerText, and must stop it by that name.
    /// </summary>
    private IEnumerator StatusLoop(params string[] texts)
    {
        while (true)
        {
            foreach (var text in texts)
            {
                SetPair(Names.searchingPlayer_mp, text);
                yield return Step065;
            }
        }
    }

    // ---- recovery ----

    // The opponent list was refused or lost before anything was charged: the rooms open again.
    private void OpponentListFailed()
    {
        if (Main is { } main) main.mpRoomEnterSpamFlag = true;
        ShowNotice("Could not find an opponent. Please try again.");
    }

    // "startGame" was refused or lost: the search ends, the fee comes back and the rooms open again.
    private void MatchStartFailed()
    {
        StopCoroutine(nameof(searchingPlayerText));
        StopCoroutine(nameof(playerFoundText));
        // Refunds only a fee that was really charged, then clears it, so a second failure cannot
        // return the same gold twice.
        if (pendingRoomFee > 0)
        {
            AddGold(pendingRoomFee);
            pendingRoomFee = 0;
        }
        // EnterRoom refuses any value but 0, so the rooms would stay shut without this reset.
        Prefs.Set(Keys.isMultiplayer_, 0);
        SetSearchFigures(false);
        if (Main is { } main)
        {
            main.mpRoomEnterSpamFlag = true;
            // The search panel is closed only if it is open.
            if (main.inMultiOppSearching) main.openStartMatchButtonOut();
            main.escCanClickable = true;
            main.MuliplayerMenuIn();
        }
        ShowNotice("The match could not be started. Your gold was returned. Please try again.");
    }

    // ---- helpers ----

    private void SetPair(string labelName, string text)
    {
        Scene.SetText(labelName, text);
        Scene.SetText(labelName + "S", text);
    }

    private void SetSearchFigures(bool active)
    {
        foreach (var figure in SearchFigureNames) Scene.SetActive(figure, active);
    }

    /// <summary>
    /// Must agree with the Fee values in Rooms. An id outside the three rooms costs 0, and then no
    /// gold is taken and no refund is noted.
    /// </summary>
    private static int RoomFee(string roomId) => roomId switch { "1" => 100, "2" => 300, "3" => 1000, _ => 0 };

    private string BlueForm(int n) => Pick(Cust?.Blue_formalar, n);
    private string RedForm(int n) => Pick(Cust?.Red_formalar, n);
    /// <summary>
    /// A missing customization component or an index outside the array gives jersey 0 rather than
    /// an exception; Form2 does the same for the second figure.
    /// </summary>
    private int Form1(int i) => Cust is { } cu && i >= 0 && i < cu.oppFoundedForms1.Length ? cu.oppFoundedForms1[i] : 0;
    private int Form2(int i) => Cust is { } cu && i >= 0 && i < cu.oppFoundedForms2.Length ? cu.oppFoundedForms2[i] : 0;

    /// <summary>
    /// The last guard for jersey names: a missing list, an index out of range or a null entry gives
    /// empty text.
    /// </summary>
    private static string Pick(IReadOnlyList<string>? list, int n) => list != null && n >= 0 && n < list.Count ? list[n] ?? "" : "";

    /// <summary>The scene names of one side's online widgets and figures.</summary>
    private sealed record SideNames(string Nick, string Points, string MatchName, string Figure1, string Figure2,
        string Player1, string Player2, string EndFigure1, string EndFigure2)
    {
        /// <summary>
        /// The figure names repeat those in SearchFigureNames and must stay equal to them, since
        /// one list shows the figures and the other dresses them. Player1 is the keeper and Player2
        /// the striker.
        /// </summary>
        public static readonly SideNames Red = new("RedNickSearchingPlayer_mp", "RedRank_mp", "playerinfo_Red",
            "mpRedPlayer1Dummy", "mpRedPlayer2Dummy", Team.Red.Keeper.PlayerName, Team.Red.Striker.PlayerName, "endDummyRed1", "endDummyRed2");

        public static readonly SideNames Blue = new("BlueNickSearchingPlayer_mp", "BlueRank_mp", "playerinfo_Blue",
            "mpBluePlayer1Dummy", "mpBluePlayer2Dummy", Team.Blue.Keeper.PlayerName, Team.Blue.Striker.PlayerName, "endDummyBlue1", "endDummyBlue2");

        /// <summary>
        /// Calling it with the local side and then with its negation gives the player's own names
        /// and the opponent's, so the match code needs no separate branch per colour.
        /// </summary>
        public static SideNames Of(bool blue) => blue ? Blue : Red;
    }
}
