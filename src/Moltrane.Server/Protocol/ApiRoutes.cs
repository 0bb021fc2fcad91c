namespace Moltrane.Server.Protocol;

/// <summary>Paths the game client requests, shared by client and server. No dependencies beyond the BCL.</summary>
public static class ApiRoutes
{
    /// <summary>Prefix of every game API request; the command and "&amp;name=value" parameters follow with no question mark.</summary>
    public const string GameApiPrefix = "/games/Moltrane/import/";

    /// <summary>World cup data requests: "/export.php?" followed by a request name.</summary>
    public const string WorldCupExport = "/export.php";

    /// <summary>World cup score form POST: "/import.php?send_score".</summary>
    public const string WorldCupImport = "/import.php";

    /// <summary>The cross-promotion feed (a JSON object).</summary>
    public const string PromotionFeed = "/promo";

    /// <summary>Answers 200 "ok" at once; for the client's connectivity monitor (liveness).</summary>
    public const string Health = "/health";

    /// <summary>Answers 200 "ready" while the store answers, else 503: for a load balancer.</summary>
    public const string HealthReady = "/health/ready";

    /// <summary>The full game API URL of a command with its parameters, for a base address such as "http://127.0.0.1:5080".</summary>
    public static string GameApiUrl(string baseAddress, string command, params (string Name, string Value)[] parameters)
    {
        var sb = new System.Text.StringBuilder(baseAddress.TrimEnd('/'));
        sb.Append(GameApiPrefix).Append(command);
        foreach (var (name, value) in parameters)
            sb.Append('&').Append(name).Append('=').Append(Uri.EscapeDataString(value));
        return sb.ToString();
    }
}

/// <summary>The game API's command names, exactly as the client sends them.</summary>
public static class ApiCommands
{
    public const string OpenGame = "openGame";
    public const string SaveName = "saveName";
    public const string GetBoard = "getBoard";
    public const string GetMyInfo = "getMyInfo";
    public const string GetSeasonInfo = "getSeasonInfo";
    public const string GetOnlineCount = "getOnlineCount";
    public const string GetUsers2 = "getUsers2";
    public const string GetUsers = "getUsers";
    public const string StartGame = "startGame";
    public const string GameData = "gameData";
    public const string Penalty = "penalty";
}

/// <summary>World cup request names (the first item of the "/export.php?" query) and form fields.</summary>
public static class WorldCupRequests
{
    public const string Countries = "countries";
    public const string League = "league";
    public const string StartMatch = "start_match";
    public const string MyMatches = "my_matches";
    public const string NowPlaying = "now_playing";
    public const string SendScore = "send_score";
    public const string TeamField = "team";
    public const string ScoreField = "score";
    public const string SessionField = "sess_id";
}

/// <summary>The "code" member of a refused reply ("status" 0).</summary>
public static class ReplyCodes
{
    public const string BadHash = "bad_hash";
    public const string BadRequest = "bad_request";
    public const string MissingParameter = "missing_parameter";
    public const string BadParameter = "bad_parameter";
    public const string BadEncoding = "bad_encoding";
    public const string TooLong = "too_long";
    public const string UnknownCommand = "unknown_command";
    public const string UnknownUser = "unknown_user";
    public const string BadUsername = "bad_username";
    public const string NameTaken = "name_taken";
    public const string BadScore = "bad_score";
    public const string NoStartedGame = "no_started_game";
    public const string AlreadyReported = "already_reported";
    public const string GameClosed = "game_closed";
    public const string NoPenaltyDue = "no_penalty_due";
    public const string TooSoon = "too_soon";
    public const string TooManyResults = "too_many_results";
    public const string TooManyRegistrations = "too_many_registrations";
    public const string TooManyScores = "too_many_scores";
    public const string MethodNotAllowed = "method_not_allowed";
    public const string RateLimited = "rate_limited";
    public const string ServerError = "server_error";
}
