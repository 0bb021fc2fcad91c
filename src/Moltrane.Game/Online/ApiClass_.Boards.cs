/*
 * Asks the server for the player card, season, leaderboards and room counts, and writes the
 * replies into scene labels. A request method passes Send a URL together with the name of the
 * coroutine that takes the reply, and each of those handlers tests "status" for 1 before it uses
 * the data. The handlers also leave state behind: the rank chooses the first page of the full
 * board, the short board's page count limits paging, and the room counts later limit the opponent
 * search.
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

// The player card, the season, the short and the full leaderboard and the rooms' online counts.
public sealed partial class ApiClass_
{
    /// <summary>
    /// The blanking loop and the length check in ShortBoard both use this, and the scene needs a
    /// nick and a score label for indexes 0 to 6.
    /// </summary>
    public const int ShortBoardRows = 7;
    public const int FullBoardRows = 10;

    /// <summary>Before the next match in the same room: the short leaderboard and the player card again.</summary>
    public void updateLastInfoStatus()
    {
        var board = BoardUrl(1);
        Send(board, nameof(leaderBoard));
        Log.Info(board);
        Send(MyInfoUrl(), nameof(getMyInfo));
    }

    /// <summary>
    /// The outer "status" says whether the request worked, while "user_status" says how the player
    /// stands: 0 fills the card, 1 sends the leaver penalty request instead. Both go on to ask for
    /// the season; another value does nothing.
    /// </summary>
    public IEnumerator getMyInfo(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") != 1) yield break;
        Log.Info("getMyInfo geldi");
        switch (Reply.Int(reply, "user_status"))
        {
            case 0:
                Log.Info("sorun yok. Success login");
                FillPlayerCard(reply);
                Send(SeasonUrl(), nameof(getSeasonInfo));
                break;
            case 1:
                Log.Info("daha once macdan kacmis. -25 penalty");
                Send(PenaltyUrl(), nameof(givePenaltyForLeavers));
                Send(SeasonUrl(), nameof(getSeasonInfo));
                break;
        }
    }

    /// <summary>
    /// Fills the card as getMyInfo does but sends no further request, so neither the season nor the
    /// penalty follows from it.
    /// </summary>
    public IEnumerator getMyInfo_2(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") == 1) FillPlayerCard(reply);
        yield break;
    }

    /// <summary>
    /// Score and rank are read twice, as text for the labels and as integers for the fields. The
    /// nickname comes from the preferences, not from the reply. myCurrentlyRank must be set here
    /// before LeaderBoardFullStart can find the player's page.
    /// </summary>
    private void FillPlayerCard(JsonNode? reply)
    {
        Scene.SetText(Names.myNick, Prefs.Get(Keys.myUserNickName));
        Scene.SetText(Names.myWinCount, "WIN: [ffcc00]" + Reply.Text(reply, "win") + "[-]");
        Scene.SetText(Names.myLossCount, "LOSS: [ffcc00]" + Reply.Text(reply, "loss") + "[-]");
        var score = Reply.Text(reply, "score");
        Scene.SetText(Names.myinfoPoint, "POINT: [ffcc00]" + score + "[-]");
        // Stored as text because the matchmaking screens print it straight into the points labels.
        Prefs.Set(Keys.myCurrentMultiplayerScore, score);
        myCurrentlyScore = Reply.Int(reply, "score");
        Scene.SetText(Names.myinfoRanking, "RANK: [ffcc00]" + Reply.Text(reply, "position") + "[-]");
        myCurrentlyRank = Reply.Int(reply, "position");
    }

    public IEnumerator getSeasonInfo(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") == 1)
        {
            Scene.SetText(Names.whichSeason, "SEASON [ffcc00]" + Reply.Text(reply, "season") + "[-]");
            // One is added so that the last day, with 0 days left, shows as 1. The cast to long
            // comes first, so even the largest int cannot overflow in the addition.
            var days = (long)Reply.Int(reply, "days_left") + 1;
            Scene.SetText(Names.howManyDaysLeft, "[ffcc00]" + days.ToString(CultureInfo.InvariantCulture) + "[-]");
        }
        yield break;
    }

    public IEnumerator leaderBoard(JsonNode? reply) => ShortBoard(reply, logged: true);

    public IEnumerator leaderBoard_2(JsonNode? reply) => ShortBoard(reply, logged: false);

    /// <summary>
    /// Serves both short-board handlers, which differ only in logging. With a status other than 1
    /// the labels and lastPage keep their earlier values.
    /// </summary>
    private IEnumerator ShortBoard(JsonNode? reply, bool logged)
    {
        if (Reply.Int(reply, "status") == 1)
        {
            if (logged) Log.Info("leaderboard geldi");
            var users = Reply.Array(reply, "users");
            for (var r = 0; r < ShortBoardRows; r++)
            {
                // With 5 users, rows 0 to 4 are already filled when r reaches 5; rows 5 and 6 are
                // blanked and the exception skips the lastPage assignment. Users beyond the
                // seventh are ignored.
                if (r >= users.Count)
                {
                    // a board shorter than the seven rows: the rest stay blank, and the page count is not trusted
                    for (var e = r; e < ShortBoardRows; e++)
                    {
                        Scene.SetText(Names.nick_ + e, "");
                        Scene.SetText(Names.puan_ + e, "");
                    }
                    throw new ReplyFormatException($"\"users\" has {users.Count} entries, fewer than {ShortBoardRows}");
                }
                var entry = users[r];
                Scene.SetText(Names.nick_ + r, Reply.Text(entry, "username"));
                Scene.SetText(Names.puan_ + r, Reply.Text(entry, "score"));
            }
            // LeaderBoardFullStartNext stops at this number, so paging forward depends on a short
            // board having arrived first.
            lastPage = Reply.Int(reply, "page_count");
        }
        else if (logged) Log.Info("leaderboard gelirken fail oldu.");
        yield break;
    }

    /// <summary>The full leaderboard opens on the page of the player's rank.</summary>
    public void LeaderBoardFullStart()
    {
        // Dividing by 10.0 keeps the fraction for the rounding up: rank 10 gives page 1, rank 11
        // gives page 2, and rank 0 gives page 0.
        currentPage = (int)Math.Ceiling(myCurrentlyRank / 10.0);
        Send(BoardUrl(currentPage), nameof(FullleaderBoard));
    }

    public void LeaderBoardFullStartNext()
    {
        // currentPage moves before the reply arrives, and FullleaderBoard takes both its heading
        // and its rank numbers from it.
        if (currentPage >= lastPage) return;
        currentPage++;
        Send(BoardUrl(currentPage), nameof(FullleaderBoard));
    }

    public void LeaderBoardFullStartPrev()
    {
        // page 1 is the first page; a page 0 (no rank yet) has nothing before it either
        if (currentPage <= 1) return;
        currentPage--;
        Send(BoardUrl(currentPage), nameof(FullleaderBoard));
    }

    public IEnumerator FullleaderBoard(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") != 1)
        {
            Log.Info("fullboard gelirken fail oldu.");
            yield break;
        }
        Log.Info("Full Leaderboard geldi");
        Scene.SetText(Names.LPage, "PAGE [FBC000FF]" + currentPage.ToString(CultureInfo.InvariantCulture) + ".[-]");
        var users = Reply.Array(reply, "users");
        var k = users.Count;
        // Visibility is set for the ten rows before any text, so a short last page hides the rows
        // left over from a fuller one.
        for (var row = 0; row < FullBoardRows; row++)
        {
            var shown = row < k;
            foreach (var column in FullBoardColumns) Scene.SetActive(column + row, shown);
        }
        for (var j = 0; j < k; j++)
        {
            // With more than ten users the first ten rows are already written when this throws.
            if (j >= FullBoardRows) throw new ReplyFormatException($"\"users\" has {k} entries, more than the {FullBoardRows} rows");
            var entry = users[j];
            // Rank is computed from the page, not read from the reply: page 3 starts at 3 * 10 - 9
            // + 0 = 21 and its tenth row is 30. The long keeps a large page number from
            // overflowing.
            var rank = ((long)currentPage * 10 - 9 + j).ToString(CultureInfo.InvariantCulture);
            var me = Reply.Int(entry, "is_me") == 1;
            var values = new[] { Reply.Text(entry, "username"), Reply.Text(entry, "score"), Reply.Text(entry, "win"), Reply.Text(entry, "loss") };
            Scene.SetText(Names.Lobjs + j, (me ? "[00ff00]" : "[ffffff]") + rank + ".[-]");
            // Column 0 holds the rank written above, hence col + 1. The order of values must match
            // FullBoardColumns from its second entry on.
            for (var col = 0; col < 4; col++)
                Scene.SetText(FullBoardColumns[col + 1] + j, me ? "[00ff00]" + values[col] + "[-]" : values[col]);
        }
    }

    /// <summary>Object name stems of the full leaderboard's columns: rank, nickname, points, wins, losses.</summary>
    public static readonly string[] FullBoardColumns = ["Lobjs", "LNobjs", "LSobjs", "LWobjs", "LLobjs"];

    /// <summary>The room list opens: one count request per room.</summary>
    public void getHourlyOnlineCount()
    {
        for (var room = 1; room <= 3; room++)
        {
            var r = room.ToString(CultureInfo.InvariantCulture);
            // The handler name is put together from text, so renaming getHourlyOnlineCountNum_1,
            // _2 or _3 would break the link without a compile error.
            Send(ApiUrl("getOnlineCount", ("room_id", r), ("phone_id", PhoneId), ("hash", Hash)), "getHourlyOnlineCountNum_" + r);
        }
    }

    public IEnumerator getHourlyOnlineCountNum_1(JsonNode? reply) => RoomCount(reply, 1);

    public IEnumerator getHourlyOnlineCountNum_2(JsonNode? reply) => RoomCount(reply, 2);

    public IEnumerator getHourlyOnlineCountNum_3(JsonNode? reply) => RoomCount(reply, 3);

    /// <summary>
    /// Shows the count and keeps it in the room's own field, where getOpponentUsers reads it as an
    /// upper limit for candidates. A failed reply leaves the old label and number in place.
    /// </summary>
    private IEnumerator RoomCount(JsonNode? reply, int room)
    {
        if (Reply.Int(reply, "status") == 1)
        {
            Log.Info($"Room Online Root {room} sayısı başarılı şekilde geldi.");
            Scene.SetText(Names.ONLINECOUNT_ + room, Reply.Text(reply, "online_count") + " Online");
            var count = Reply.Int(reply, "online_count");
            switch (room)
            {
                case 1: ONLINECOUNT_1int = count; break;
                case 2: ONLINECOUNT_2int = count; break;
                default: ONLINECOUNT_3int = count; break;
            }
        }
        else Log.Info("Room Online Root sayıları gelirken olustu. Error = " + Json.Describe(Json.Member(reply, "code")));
        yield break;
    }
}
