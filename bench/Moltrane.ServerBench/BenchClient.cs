/*
 * Plays one player's side of the game API over HTTP, timing requests and counting failures.
 * RegisterAsync has to succeed first, because it sets the user id and the final hash that the
 * other commands send. Commands go through CallAsync, which measures the request and handles HTTP
 * errors; ExpectOkAsync adds the check of the status in the body, and methods that need data from
 * the reply parse it themselves. Failures are reported through the counters and return values, so
 * a load loop can carry on after one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Moltrane.Server.Protocol;

namespace Moltrane.ServerBench;

/// <summary>One simulated player: its identity, its own latency table and counters. Not thread-safe; one task each.</summary>
internal sealed class BenchClient(HttpClient http, string phoneId)
{
    public string PhoneId { get; } = phoneId;

    /// <summary>
    /// Stays 0 until RegisterAsync has read the id from the saveName reply.
    /// </summary>
    public long UserId { get; private set; }

    /// <summary>
    /// Derived from the phone id at first; RegisterAsync replaces it with one derived from the
    /// login id, so a request must read it at the time of sending.
    /// </summary>
    public string Hash { get; private set; } = RequestHash.Derive(phoneId);

    public LatencyTable Latencies { get; } = new();

    public long Failures { get; private set; }

    public string? LastFailure { get; private set; }

    public string UserIdText => UserId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sends one game API request, records its latency under the command name and returns the body (null on an HTTP failure).</summary>
    public async Task<string?> CallAsync(string command, params (string Name, string Value)[] parameters)
    {
        // The URL is built before the clock starts, so the latency covers the request and the
        // reading of the body, not the string work.
        var url = ApiRoutes.GameApiUrl("", command, parameters);
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.GetAsync(url).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            // Recorded before the status check, so replies with an HTTP error count in the
            // latencies too; a request that throws does not.
            Latencies[command].Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (!response.IsSuccessStatusCode)
            {
                Fail($"{command}: HTTP {(int)response.StatusCode} {body}");
                return null;
            }
            return body;
        }
        catch (HttpRequestException ex)
        {
            Fail($"{command}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Like <see cref="CallAsync"/>, and counts a failure unless "status" is 1.</summary>
    public async Task<bool> ExpectOkAsync(string command, params (string Name, string Value)[] parameters)
    {
        var body = await CallAsync(command, parameters).ConfigureAwait(false);
        if (body is null)
            return false;
        if (IsOk(body))
            return true;
        Fail($"{command}: {body}");
        return false;
    }

    /// <summary>
    /// Compares the start of the text instead of parsing JSON, which keeps the client's own cost
    /// low. It requires status to be the first property, written without spaces: {"status": 1}
    /// would not match.
    /// </summary>
    public static bool IsOk(string body) => body.StartsWith("{\"status\":1", StringComparison.Ordinal);

    public void Fail(string what)
    {
        Failures++;
        LastFailure = what;
    }

    /// <summary>
    /// Registers in three dependent steps: openGame with the phone id, saveName to obtain the user
    /// id, then openGame again under the login id. A failure at any step returns false and leaves
    /// the later ones unsent.
    /// </summary>
    public async Task<bool> RegisterAsync(string name)
    {
        if (!await ExpectOkAsync(ApiCommands.OpenGame, ("phone_id", PhoneId), ("hash", Hash)).ConfigureAwait(false))
            return false;
        var body = await CallAsync(ApiCommands.SaveName, ("username", name), ("hash", Hash)).ConfigureAwait(false);
        if (body is null || !IsOk(body))
        {
            Fail("saveName: " + body);
            return false;
        }
        using (var doc = JsonDocument.Parse(body))
            UserId = long.Parse(doc.RootElement.GetProperty("user_id").GetString()!, CultureInfo.InvariantCulture);
        // Needs the UserId parsed just above. The hash must be replaced before the second
        // openGame, which sends the login id together with the hash derived from it.
        var loginId = RequestHash.LoginId(UserId, PhoneId);
        Hash = RequestHash.Derive(loginId);
        return await ExpectOkAsync(ApiCommands.OpenGame, ("phone_id", loginId), ("hash", Hash)).ConfigureAwait(false);
    }

    /// <summary>getUsers2 with the client's score limit; the user ids offered (empty on failure).</summary>
    public async Task<long[]> OpponentsAsync()
    {
        var body = await CallAsync(ApiCommands.GetUsers2, ("user_id", UserIdText), ("score_limit", "200"), ("hash", Hash)).ConfigureAwait(false);
        if (body is null || !IsOk(body))
        {
            Fail("getUsers2: " + body);
            return [];
        }
        using var doc = JsonDocument.Parse(body);
        // A user is an array whose first element is the id, written as a JSON string, hence the
        // parse.
        return doc.RootElement.GetProperty("users").EnumerateArray()
            .Select(u => long.Parse(u[0].GetString()!, CultureInfo.InvariantCulture)).ToArray();
    }

    public Task<bool> StartGameAsync(long other) =>
        ExpectOkAsync(ApiCommands.StartGame, ("user_id", UserIdText), ("other_user", other.ToString(CultureInfo.InvariantCulture)), ("phone_id", PhoneId), ("hash", Hash));

    /// <summary>
    /// Ids and scores are paired by position, this player first: own 3 and theirs 1 sends baskets
    /// "3,1".
    /// </summary>
    public Task<bool> GameDataAsync(long other, int own, int theirs) =>
        ExpectOkAsync(ApiCommands.GameData, ("user_ids", $"{UserId},{other}"), ("baskets", $"{own},{theirs}"), ("phone_id", PhoneId), ("hash", Hash));

    public Task<bool> BoardAsync(int page) =>
        ExpectOkAsync(ApiCommands.GetBoard, ("user_id", UserIdText), ("page", page.ToString(CultureInfo.InvariantCulture)), ("hash", Hash));

    /// <summary>getMyInfo; the "user_status" (-1 on failure).</summary>
    public async Task<int> UserStatusAsync()
    {
        var body = await CallAsync(ApiCommands.GetMyInfo, ("user_id", UserIdText), ("phone_id", PhoneId), ("hash", Hash)).ConfigureAwait(false);
        if (body is null || !IsOk(body))
        {
            Fail("getMyInfo: " + body);
            return -1;
        }
        using var doc = JsonDocument.Parse(body);
        // Read as a JSON number, unlike user_id, which arrives as a string.
        return doc.RootElement.GetProperty("user_status").GetInt32();
    }

    public Task<bool> PenaltyAsync() =>
        ExpectOkAsync(ApiCommands.Penalty, ("user_id", UserIdText), ("phone_id", PhoneId), ("hash", Hash));
}
