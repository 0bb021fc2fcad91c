/*
 * Runs the online client in a headless game host, so that tests decide when time passes and when
 * the server answers. The constructor builds the scene, attaches the log listener, starts the host
 * and runs one frame. A test then usually calls Registered, triggers something on Api or Main,
 * answers the recorded requests and advances frames before reading preferences, labels or log
 * lines. Disposing it ends the log recording and the host, so a test should hold it in a using
 * declaration.
 */
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Online;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Online;

/// <summary>
/// A small game scene for the online client: the match controller, customization, main menu and sound holder it
/// talks to, and the real online screens, with a scripted web client (or a real one) and a log recorder.
/// </summary>
internal sealed class OnlineWorld : IDisposable
{
    public const string Base = "http://api.test";

    private readonly IDisposable _listen;
    private readonly List<string> _log = new();
    private readonly List<string> _errors = new();

    /// <summary>
    /// When web is a real client, the scene uses that one, and the Web property is a separate
    /// scripted client that receives no requests. Otherwise both are the same object.
    /// </summary>
    public OnlineWorld(ulong seed = 7, IWebClient? web = null, string baseAddress = Base)
    {
        Web = web as ScriptedWebClient ?? new ScriptedWebClient();
        var client = web ?? Web;
        Host = new GameHost(scene =>
        {
            scene.SetService(client);
            scene.SetService(new OnlineSettings { ApiBaseAddress = baseAddress });
            var main = scene.CreateObject("MainObj");
            main.AddComponent<MainScript>();
            main.AddComponent<Customization>();
            scene.CreateObject("MainMenuButtonsPanel").AddComponent<MainMenuScript>();
            var fx = scene.CreateObject("effects");
            fx.Tag = "effectSource";
            fx.AddComponent<effectController>();
            OnlineScreens.Build(scene);
        }, new GameHostOptions { Seed = seed });
        // Attached before Start, so lines logged during start-up are recorded too. Error lines go
        // into both lists.
        _listen = Log.Listen((level, line) =>
        {
            lock (_log)
            {
                _log.Add(line);
                if (level == LogLevel.Error) _errors.Add(line);
            }
        });
        Host.Start();
        Host.RunFrame(GameHost.HeadlessFrameTime);
    }

    public GameHost Host { get; }
    public ScriptedWebClient Web { get; }
    public PrefStore Prefs => Host.Store;
    public ApiClass_ Api => Host.Scene.FindComponent<ApiClass_>(ApiClass_.RootObjectName)!;
    public MainScript Main => Host.Scene.FindComponent<MainScript>("MainObj")!;
    public Customization Cust => Host.Scene.FindComponent<Customization>("MainObj")!;

    /// <summary>
    /// Returns a copy made under the lock, so a test can search it while logging continues.
    /// </summary>
    public List<string> LogLines
    {
        get
        {
            lock (_log) return _log.ToList();
        }
    }

    /// <summary>Error lines: an exception that a frame, a routine or a button caught.</summary>
    public List<string> Errors
    {
        get
        {
            lock (_log) return _errors.ToList();
        }
    }

    /// <summary>
    /// The connection state is a stored preference, so a test can drop and restore it in mid-run
    /// without touching the web client.
    /// </summary>
    public void Online(bool verified = true) => Prefs.SetString("netStatus_", verified ? "NetVerified" : "");

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>
    /// A missing object or label gives a visible marker instead of an exception, so a failed
    /// comparison shows what was wrong.
    /// </summary>
    public string Text(string name) => Host.Scene.Find(name)?.GetComponent<UiLabel>()?.Text ?? "<missing>";

    /// <summary>
    /// Reads the object's own switch, not that of its parents. A name that is not found counts as
    /// inactive.
    /// </summary>
    public bool Active(string name) => Host.Scene.Find(name)?.ActiveSelf ?? false;

    public int Count(string logLine) => LogLines.Count(l => l == logLine);

    /// <summary>Answers every pending request whose address holds the command with the body.</summary>
    public void Answer(string command, string body)
    {
        // The matches are copied to a list first, because responding can change the set of pending
        // requests during the loop.
        foreach (var r in Web.Pending.Where(r => IsCommand(r.Url, command)).ToList()) r.Respond(body);
    }

    /// <summary>
    /// Covers answered and disposed requests as well as pending ones, so counts include earlier
    /// attempts.
    /// </summary>
    public IEnumerable<ScriptedWebRequest> Sent(string command) => Web.Requests.Where(r => IsCommand(r.Url, command));

    /// <summary>
    /// The command must be followed by an ampersand or end the address. Without that, getUsers
    /// would also match getUsers2.
    /// </summary>
    public static bool IsCommand(string url, string command) =>
        url.Contains(ApiClass_.GameApiPrefix + command + "&", StringComparison.Ordinal) || url.EndsWith(ApiClass_.GameApiPrefix + command, StringComparison.Ordinal);

    /// <summary>A registered player with an identity, gold and the connection up.</summary>
    public void Registered(int gold = 1000, string nick = "tester_1", int userId = 42)
    {
        Online();
        Prefs.SetInt("firstTimeOpen", 1);
        Prefs.SetString("phone_id", "123456");
        Prefs.SetInt("alreadyRegisteredAsUser", 1);
        Prefs.SetString("myUserID", userId.ToString());
        Prefs.SetString("myRUserID", userId + "_123456");
        // The hash is derived from the same text as myRUserID, whose second half repeats phone_id.
        // Change these values together or the identity no longer agrees with itself.
        Prefs.SetString("currentHash", OnlineHash.Derive(userId + "_123456"));
        Prefs.SetString("myUserNickName", nick);
        Prefs.SetInt("currentGold_", gold);
    }

    public void Dispose()
    {
        // Stops listening first, so lines logged while the host shuts down are not recorded.
        _listen.Dispose();
        Host.Dispose();
    }
}

/// <summary>
/// Log.Listen is static, so worlds running side by side would record each other's lines. Tests that
/// count log lines rely on this collection running alone.
/// </summary>
[CollectionDefinition("online", DisableParallelization = true)]
public sealed class OnlineCollection;
