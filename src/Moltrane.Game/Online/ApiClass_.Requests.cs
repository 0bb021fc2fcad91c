using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Moltrane.Game.GameState;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Online;

// The request runner: every exchange with the game API, its retries and the dispatch of replies to their handlers.
public sealed partial class ApiClass_
{
    /// <summary>Path between the base address and the command; the server listens on the same.</summary>
    public const string GameApiPrefix = "/games/Moltrane/import/";

    /// <summary>Game-time seconds an attempt may wait for its reply.</summary>
    public const float AttemptTimeout = 30f;

    private Dictionary<string, Func<JsonNode?, IEnumerator>> _handlers = new();

    private void BuildHandlerTable()
    {
        _handlers = new Dictionary<string, Func<JsonNode?, IEnumerator>>(StringComparer.Ordinal)
        {
            [nameof(firstRegistrationForRegister)] = firstRegistrationForRegister,
            [nameof(firstRegistrationForLogin)] = firstRegistrationForLogin,
            [nameof(userNickNameRegistration)] = userNickNameRegistration,
            [nameof(leaderBoard)] = leaderBoard,
            [nameof(leaderBoard_2)] = leaderBoard_2,
            [nameof(FullleaderBoard)] = FullleaderBoard,
            [nameof(getMyInfo)] = getMyInfo,
            [nameof(getMyInfo_2)] = getMyInfo_2,
            [nameof(getSeasonInfo)] = getSeasonInfo,
            [nameof(getHourlyOnlineCountNum_1)] = getHourlyOnlineCountNum_1,
            [nameof(getHourlyOnlineCountNum_2)] = getHourlyOnlineCountNum_2,
            [nameof(getHourlyOnlineCountNum_3)] = getHourlyOnlineCountNum_3,
            [nameof(getOpponentUsers)] = getOpponentUsers,
            [nameof(startGameApi)] = startGameApi,
            [nameof(endGameApi)] = endGameApi,
            [nameof(givePenaltyForLeavers)] = givePenaltyForLeavers,
        };
    }

    /// <summary>Runs one request with its retries: up to three attempts of 30 s of game time each.</summary>
    public void getRequest(string url, float timer, bool failed, string my_func, int sayac) =>
        StartCoroutine(RunRequest(url, timer, failed, my_func, sayac), nameof(getRequest));

    private IEnumerator RunRequest(string url, float timer, bool failed, string my_func, int sayac)
    {
        var www = Web.Get(url);
        // A reply is never read in the frame its request was sent; the clock is game time, so a pause stops it.
        do
        {
            if (timer > AttemptTimeout)
            {
                failed = true;
                break;
            }
            timer += Time.DeltaTime;
            yield return null;
        }
        while (!www.IsDone);

        // a lost attempt is tried again, up to three attempts in all, then the request is given up
        string? retry = null, giveUp = null;
        if (failed) (retry, giveUp) = ("Timeout. - " + my_func, "Timeout 3 times - " + my_func);
        else if (www.Error is { } error)
            (retry, giveUp) = ("Yüklendi ama hata var  - " + my_func + " = " + error, "Yüklendi ama hata var 3 times - " + my_func);
        else if (www.Text.Length == 0)
            (retry, giveUp) = ("Sayfa yüklendi. Hata Yok ama Boş sayfa. - " + my_func, "Sayfa yüklendi. Hata Yok ama Boş sayfa. 3 times - " + my_func);
        if (retry != null)
        {
            if (sayac < 2)
            {
                Log.Info(retry);
                getRequest(url, 0, false, my_func, sayac + 1);
            }
            else
            {
                Log.Info(giveUp!);
                OnGivenUp(my_func);
            }
            www.Dispose();
            yield break;
        }
        var text = www.Text;

        Log.Info("Sayfa yüklendi. - " + my_func);
        if (Json.TryParse(text, out var reply))
        {
            Dispatch(my_func, reply);
        }
        else
        {
            if (sayac < 2)
            {
                Log.Info("JSON Bozuk - " + my_func);
                getRequest(url, 0, false, my_func, sayac + 1);
            }
            else OnGivenUp(my_func);
            www.Dispose();
            // one error panel for the whole run of attempts, not one more over it per attempt
            if (Main is { serverErrorOccurred: false } main) main.serverErrorOccurredFirstIn();
        }
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Starts the reply handler named <paramref name="my_func"/> with the parsed reply; its first step runs now.</summary>
    private void Dispatch(string my_func, JsonNode? reply)
    {
        if (!_handlers.TryGetValue(my_func, out var handler))
        {
            Log.Warn("online: no reply handler named " + my_func);
            return;
        }
        StartCoroutine(Guarded(my_func, handler(reply)), my_func);
    }

    // Runs a handler step by step; a malformed reply ends it where the fault was found, with a log line.
    private IEnumerator Guarded(string name, IEnumerator handler)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!handler.MoveNext()) yield break;
                current = handler.Current;
            }
            catch (ReplyFormatException e)
            {
                Log.Info($"reply of {name} stopped: {e.Message}");
                OnHandlerStopped(name);
                yield break;
            }
            yield return current;
        }
    }

    // ---- addresses ----

    /// <summary>Base address, prefix, command and the parameters, each introduced by "&amp;".</summary>
    public string ApiUrl(string command, params (string Name, string Value)[] parameters)
    {
        var sb = new StringBuilder(Settings.ApiBaseAddress.TrimEnd('/'));
        sb.Append(GameApiPrefix).Append(command);
        foreach (var (name, value) in parameters) sb.Append('&').Append(name).Append('=').Append(QueryValue(value));
        return sb.ToString();
    }

    /// <summary>
    /// A parameter value as it goes into the address: ids, numbers and hashes as they are; anything holding other
    /// characters (a nickname, or an id the server sent back with odd characters) percent-encoded, so it can never
    /// add or change a parameter.
    /// </summary>
    public static string QueryValue(string value)
    {
        foreach (var ch in value)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or ',' or '-' or '.'))
                return Uri.EscapeDataString(value);
        return value;
    }

    private string Hash => Prefs.Get(Keys.currentHash);
    private string UserId => Prefs.Get(Keys.myUserID);
    private string PhoneId => Prefs.Get(Keys.phone_id);

    private string OpenGameUrl(string loginId, string hash) => ApiUrl("openGame", ("phone_id", loginId), ("hash", hash));

    private string BoardUrl(int page) =>
        ApiUrl("getBoard", ("user_id", UserId), ("page", page.ToString(CultureInfo.InvariantCulture)), ("hash", Hash));

    private string MyInfoUrl() => ApiUrl("getMyInfo", ("user_id", UserId), ("phone_id", PhoneId), ("hash", Hash));

    private string SeasonUrl() => ApiUrl("getSeasonInfo", ("user_id", UserId), ("phone_id", PhoneId), ("hash", Hash));

    private string PenaltyUrl() => ApiUrl("penalty", ("user_id", UserId), ("phone_id", PhoneId), ("hash", Hash));

    private void Send(string url, string handler) => getRequest(url, 0, false, handler, 0);

    /// <summary>The hash of an id text with the configured window offset.</summary>
    public string DeriveHash(string id) => OnlineHash.Derive(id, Settings.HashWindowOffset);

    /// <summary>MD5 of the text as 32 lowercase hexadecimal characters.</summary>
    public string ComputeHash(string text) => OnlineHash.ComputeHash(text);

    // ---- recovery where giving up would strand the player ----

    // The request runner gave up (three failed attempts, or a body that was never JSON): no handler ran.
    private void OnGivenUp(string my_func)
    {
        switch (my_func)
        {
            case nameof(firstRegistrationForRegister) or nameof(firstRegistrationForLogin):
                ConnectFailed();
                break;
            case nameof(userNickNameRegistration):
                RegistrationFailed();
                break;
            case nameof(getOpponentUsers):
                OpponentListFailed();
                break;
            case nameof(startGameApi):
                MatchStartFailed();
                break;
        }
    }

    // A handler stopped on a malformed reply: the same recovery as a refusal where one is needed.
    private void OnHandlerStopped(string my_func)
    {
        switch (my_func)
        {
            case nameof(firstRegistrationForRegister) or nameof(firstRegistrationForLogin):
                ConnectFailed();
                break;
            case nameof(userNickNameRegistration):
                RegistrationFailed();
                break;
            case nameof(getOpponentUsers):
                if (pendingRoomFee == 0 && Prefs.Get(Keys.isMultiplayer_) == 0) OpponentListFailed();
                else MatchStartFailed();
                break;
            case nameof(startGameApi):
                MatchStartFailed();
                break;
        }
    }
}
