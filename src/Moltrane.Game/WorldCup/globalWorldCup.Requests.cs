/*
 * Sends the world cup requests and turns the replies into lists, stored values and label text. A
 * request goes through Await to AwaitReply, which waits for it and calls the handler only when a
 * JSON array came back. Requests run side by side, so replies may arrive in any order and no
 * handler may count on another having run. The Store joins their results: getSessionID and
 * getCurrentMatch each write a value that CanPlayToday tests. List handlers empty their lists
 * before reading, so an incomplete reply leaves them short.
 */
using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.WorldCup;

public sealed partial class globalWorldCup
{
    /// <summary>
    /// Equals the chooser's 6 groups of 8 buttons. OnCountries indexes up to 5 * 8 + 7 = 47, so a
    /// smaller value would put that lookup out of range.
    /// </summary>
    private const int CupSize = 48;
    private const int FixtureLength = 7;

    public void getAllCountries() => Send("/export.php?countries", OnCountries);
    /// <summary>
    /// The name is overloaded: this one sends the request, and the overload taking a JsonArray is
    /// passed along as its reply handler.
    /// </summary>
    public void getScoreBoard() => Send("/export.php?league", getScoreBoard);
    public void getCurrentMatch() => Send("/export.php?now_playing&team=" + TeamParam, getCurrentMatch);
    public void getMyTodayFixture() => Send("/export.php?my_matches&team=" + TeamParam, getMyTodayFixture);

    /// <summary>
    /// Starts four requests without waiting for any of them. The team is read from the Store as
    /// each address is built, so the country must be stored before this call, as joinLeague does.
    /// </summary>
    public void getAllData()
    {
        Send("/export.php?start_match", getSessionID);
        getCurrentMatch();
        getMyTodayFixture();
        getScoreBoard();
    }

    /// <summary>
    /// The computer's goals come first: a 3 to 2 win for the player is sent as "2-3".
    /// </summary>
    public void sendScore(int cpuScore, int yourScore)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("team", Store.GetString(WorldCupKeys.currentCountryIOC)),
            new("score", $"{cpuScore}-{yourScore}"),
            new("sess_id", Store.GetString(WorldCupKeys.sessionID)),
        };
        Await(Web.PostForm(BaseAddress + "/import.php?send_score", fields), sendedScoreStatus);
    }

    /// <summary>
    /// Read afresh on each use, and escaped because it goes into a query string.
    /// </summary>
    private string TeamParam => Uri.EscapeDataString(Store.GetString(WorldCupKeys.currentCountryIOC));

    /// <summary>
    /// Without a base address the handler never runs and RequestsSent does not change, so lists and
    /// labels keep what they had.
    /// </summary>
    private void Send(string pathAndQuery, Action<JsonArray> handler)
    {
        if (string.IsNullOrEmpty(BaseAddress))
        {
            Log.Debug($"world cup: no API address, {pathAndQuery} not sent");
            return;
        }
        Await(Web.Get(BaseAddress + pathAndQuery), handler);
    }

    /// <summary>
    /// Counts the request as it is started, so failed ones are included.
    /// </summary>
    private void Await(WebRequest request, Action<JsonArray> handler)
    {
        RequestsSent++;
        StartCoroutine(AwaitReply(request, handler));
    }

    /// <summary>
    /// Checks for completion once per resume rather than blocking. On an error or a reply that is
    /// not an array it logs and stops without calling the handler, so earlier data stays on screen.
    /// The using block disposes the request on each of these exits, after the handler has returned
    /// on success.
    /// </summary>
    private static IEnumerator AwaitReply(WebRequest request, Action<JsonArray> handler)
    {
        while (!request.IsDone) yield return null;
        using (request)
        {
            if (request.Error != null)
            {
                Log.Debug($"world cup: {request.Url} failed: {request.Error}");
                yield break;
            }
            if (!Json.TryParse(request.Text, out var node) || node is not JsonArray array)
            {
                Log.Debug($"world cup: {request.Url} did not answer a JSON array");
                yield break;
            }
            handler(array);
        }
    }

    /// <summary>Reads entry <paramref name="i"/>'s element <paramref name="j"/> as text; false at the first missing one.</summary>
    private static bool Cell(JsonArray reply, int i, int j, out string text) => Json.TryText(Json.Element(Json.Element(reply, i), j), out text);

    // ---- reply handlers ----

    public void getAllCountries(JsonArray reply) => OnCountries(reply);

    /// <summary>
    /// Buttons change only after all 48 entries have been read. If entry 20 is missing, the lists
    /// hold 20 countries and no button is touched. An empty code list is what makes
    /// openWorldCupPanel ask again.
    /// </summary>
    private void OnCountries(JsonArray reply)
    {
        countries.Clear();
        countriesIOC.Clear();
        for (var i = 0; i < CupSize; i++)
        {
            if (!Cell(reply, i, 0, out var name) || !Cell(reply, i, 1, out var code)) return;
            countries.Add(name);
            countriesIOC.Add(code);
        }
        var groups = new[] { countryButtons1, countryButtons2, countryButtons3, countryButtons4, countryButtons5, countryButtons6 };
        for (var g = 0; g < groups.Length; g++)
        {
            for (var k = 0; k < 8 && k < groups[g].Count; k++)
            {
                // Groups are filled in reply order, eight at a time: group 2, button 3 takes entry
                // 2 * 8 + 3 = 19.
                var code = countriesIOC[g * 8 + k];
                var button = groups[g][k].GameObject;
                if (button.Transform.Find(Names.CountryName)?.GameObject.GetComponent<UiLabel>() is { } label) label.Text = code;
                if (button.Transform.Find(Names.Sprite)?.GameObject.GetComponent<UiSprite>() is { } sprite) sprite.SpriteName = code;
                // The click passes this name to chooseCountry, which stores it as the player's
                // country, so it must be the bare code.
                button.Name = code;
            }
        }
    }

    /// <summary>
    /// Labels are blanked before reading and written only after all 48 rows arrive, so a reply of
    /// 47 rows leaves them empty although at most 11 rows are shown.
    /// </summary>
    public void getScoreBoard(JsonArray reply)
    {
        scoreBoardCountryNames.Clear();
        scoreBoardCountryScores.Clear();
        if (top10List != null) top10List.Text = "";
        var table = TableLabel("Table");
        var points = TableLabel("Points");
        if (table != null) table.Text = "";
        if (points != null) points.Text = "";
        for (var i = 0; i < CupSize; i++)
        {
            if (!Cell(reply, i, 0, out var country) || !Cell(reply, i, 1, out var score)) return;
            scoreBoardCountryNames.Add(country);
            scoreBoardCountryScores.Add(score);
        }
        var top = new StringBuilder();
        for (var r = 1; r <= 10; r++) top.Append(r).Append(". ").Append(scoreBoardCountryNames[r - 1]).Append('\n');
        if (top10List != null) top10List.Text = top.ToString();
        var t = new StringBuilder();
        var p = new StringBuilder();
        // Names and points go to two labels side by side, so both texts need the same number of
        // lines to keep each score beside its country.
        for (var r = 1; r <= 11; r++)
        {
            t.Append(r).Append(". ").Append(scoreBoardCountryNames[r - 1]);
            p.Append(scoreBoardCountryScores[r - 1]);
            if (r < 11)
            {
                t.Append('\n');
                p.Append('\n');
            }
        }
        if (table != null) table.Text = t.ToString();
        if (points != null) points.Text = p.ToString();
    }

    /// <summary>
    /// A reply without an id keeps the stored one. An id that differs from scoreSentForSession lets
    /// CanPlayToday pass again, provided its other conditions hold.
    /// </summary>
    public void getSessionID(JsonArray reply)
    {
        if (!Json.TryText(Json.Element(reply, 0), out var id)) return;
        Log.Debug(id);
        Store.SetString(WorldCupKeys.sessionID, id);
    }

    public void getMyTodayFixture(JsonArray reply)
    {
        todayFixtureMyOpponents.Clear();
        todayFixtureMyTeam.Clear();
        todayFixtureMyMatchTimes.Clear();
        for (var i = 0; i < FixtureLength; i++)
        {
            // All three cells are checked before any is added, so the three lists keep equal
            // lengths even when the reply breaks off.
            if (!Cell(reply, i, 0, out var opponent) || !Cell(reply, i, 1, out var team) || !Cell(reply, i, 2, out var time)) return;
            todayFixtureMyOpponents.Add(opponent);
            todayFixtureMyTeam.Add(team);
            todayFixtureMyMatchTimes.Add(time);
        }
    }

    /// <summary>
    /// All four cells must be readable, or nothing changes. Flag 0 means a match today and stores
    /// availability 1; flag 1 means the next match is later and stores 0. Any other flag leaves the
    /// stored value and the texts alone.
    /// </summary>
    public void getCurrentMatch(JsonArray reply)
    {
        if (!Json.TryText(Json.Element(reply, 0), out var opponent)
            || !Json.TryText(Json.Element(reply, 1), out var team)
            || !Json.TryText(Json.Element(reply, 2), out var time)
            || !Json.TryInt(Json.Element(reply, 3), out var flag)) return;
        var mine = Store.GetString(WorldCupKeys.currentCountryIOC);
        if (flag == 0)
        {
            currentMatchInfo.Clear();
            currentMatchInfo.AddRange(new[] { opponent, team, time });
            Store.SetInt(WorldCupKeys.isTodayMatchAvailable, 1);
            if (yourStatusBar != null) yourStatusBar.Text = mine + " Vs. " + opponent + "\n" + time;
            SetMenuWidget(mine, opponent, time);
        }
        else if (flag == 1)
        {
            currentMatchInfo.Clear();
            // Slot 0 holds a whole sentence here, not a bare code, and getOpponentTeam returns
            // that slot as it is.
            currentMatchInfo.AddRange(new[]
            {
                "You're next match is tomorrow Vs. " + opponent, team, "You have not more match today. Your next match is : " + time,
            });
            if (yourStatusBar != null) yourStatusBar.Text = currentMatchInfo[0];
            Store.SetInt(WorldCupKeys.isTodayMatchAvailable, 0);
            SetMenuWidget(mine, opponent, currentMatchInfo[2]);
        }
        RefreshPlayButton();
    }

    /// <summary>
    /// Asks for the league again once the server has answered the score, even when the answer holds
    /// no readable message.
    /// </summary>
    public void sendedScoreStatus(JsonArray reply)
    {
        if (Json.TryText(Json.Element(reply, 0), out var message)) Log.Debug(message);
        getScoreBoard();
    }

    /// <summary>
    /// Country codes double as sprite names, so mine and opponent must be plain codes; only
    /// timeText may be a sentence.
    /// </summary>
    private void SetMenuWidget(string mine, string opponent, string timeText)
    {
        if (currentCountryName != null) currentCountryName.Text = mine;
        if (opponentCountryName != null) opponentCountryName.Text = opponent;
        if (currentMatchTimeonMenu != null) currentMatchTimeonMenu.Text = timeText;
        if (currentCountryFlag != null) currentCountryFlag.SpriteName = mine;
        if (opponentCountryFlag != null) opponentCountryFlag.SpriteName = opponent;
    }

    /// <summary>
    /// Finds the label by object name under the league widget, so the names must match those given
    /// when the screen is built. Gives null when the widget or label is absent, which getScoreBoard
    /// checks for.
    /// </summary>
    private UiLabel? TableLabel(string name) => fullFixtureWidget?.Transform.Find(name)?.GameObject.GetComponent<UiLabel>();
}
