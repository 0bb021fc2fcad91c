using Moltrane.Game.Match;
using Moltrane.Game.Online;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Net;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;
using static Moltrane.Game.World.OnlineUiKit;

namespace Moltrane.Game.World;

/// <summary>
/// Builds the online client: the kept object "Online Root" with <see cref="ApiClass_"/> (created once, it survives
/// reloads), the client's own screens (connecting, register, login, notices) and the online panels of the match
/// controller (online menu, rooms, search, full leaderboard, end screen, rematch, network problem, errors, leave).
/// Buttons find their component by name when pressed, so a rebuilt scene needs no re-wiring.
/// </summary>
public static class OnlineScreens
{
    /// <summary>Above the main menu, its widgets and the cross-promotion card: the online area is modal.</summary>
    public const int CanvasSortOrder = 70;

    /// <summary>Panels of other screens that the online flow opens over its own (not enough gold for a room or the next match).</summary>
    private static readonly string[] PanelsShownOverOnline = ["insuffPanel", "clickGoldPanel"];

    /// <summary>Registers the online settings and the web client (unless a test did) and builds everything.</summary>
    public static void Build(Scene scene, GameLaunchOptions options)
    {
        if (scene.GetService<OnlineSettings>() == null) scene.SetService(OnlineSettings.Load(options));
        if (scene.GetService<IWebClient>() == null) scene.SetService<IWebClient>(HttpWebClient.Shared);
        Build(scene);
    }

    public static void Build(Scene scene)
    {
        if (scene.Find(ApiClass_.RootObjectName) == null)
            scene.CreateObject(ApiClass_.RootObjectName).AddComponent<ApiClass_>();

        var canvas = scene.CreateObject("OnlineCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = CanvasSortOrder });
        // the match controller's scene may already hold the (empty) online panel; the online screens fill it, in this canvas
        var online = scene.Find(Names.OnlinePanel) ?? Node(scene, canvas.Transform, Names.OnlinePanel);
        online.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        online.SetActive(true);
        OnlineMenuScreens.Build(scene, online.Transform, canvas.Transform);
        BuildClientScreens(scene, canvas.Transform);
        foreach (var name in PanelsShownOverOnline)
            scene.Find(name)?.Transform.SetParent(canvas.Transform, worldPositionStays: false);
    }

    private static ApiClass_? Api(Scene s) => GameRefs.Of(s).Online;
    private static MainScript? Main(Scene s) => GameRefs.Of(s).Match;

    private static void BuildClientScreens(Scene scene, Transform canvas)
    {
        var root = Node(scene, canvas, Names.OnlineRootPanel, active: false).Transform;

        // connecting
        var connectingPanel = Node(scene, root, Names.ConnectingToserverPanel, active: false).Transform;
        var connecting = FadeRoot(scene, connectingPanel, Names.ConnectingToserver).Transform;
        Backdrop(scene, connecting, "ConnectingDim");
        Box(scene, connecting, "ConnectingCard", 0, 0, 620, 200, OnlineLook.Card);
        Box(scene, connecting, "ConnectingAccent", 0, 92, 620, 6, OnlineLook.Gold, 3, depth: 1);
        Label(scene, connecting, Names.connectServerLabel, "CONNECTING TO SERVER   ", 0, 10, 34, OnlineLook.Text, 580);
        Label(scene, connecting, Names.connecttedServerLabel, "CONNECTED!", 0, 10, 38, OnlineLook.Green, 580).Alpha = 0;

        // register
        var registerPanel = Node(scene, root, Names.RegisterScreenPanel, active: false).Transform;
        var register = FadeRoot(scene, registerPanel, Names.RegisterScreen, 0).Transform;
        var r = Node(scene, register, "RegisterContent").Transform;
        Backdrop(scene, r, "RegisterDim");
        Box(scene, r, "RegisterCard", 0, 0, 760, 470, OnlineLook.Card);
        Box(scene, r, "RegisterAccent", 0, 232, 760, 6, OnlineLook.Gold, 3, depth: 1);
        Label(scene, r, "RegisterTitle", "CHOOSE YOUR NICKNAME", 0, 185, 38, OnlineLook.Gold, 700);
        Label(scene, r, Names.statusregLabel_, "PLease Enter a Username For Register.", 0, 128, 24, OnlineLook.Text, 720);
        Box(scene, r, "nicknameBox", 0, 50, 520, 70, OnlineLook.CardInner, 14, depth: 1);
        var input = Node(scene, r, Names.nicknameInput, 0, 50);
        var field = (UiTextInput)input.AddComponent(new UiTextInput
        {
            Size = new System.Numerics.Vector2(520, 70), MaxLength = 24, Color = Color.Clear, Depth = 2, FontSize = 30,
        });
        var nickname = Label(scene, r, Names.nicknameField, ApiClass_.NicknamePlaceholder, 0, 50, 30, OnlineLook.Text, 500, depth: 3);
        field.Changed += text => nickname.Text = text;
        // Enter in the field registers, as the button would (button keys rest while a text input has focus)
        field.Submitted += _ =>
        {
            if (scene.Find(Names.okButtonGreen) is { ActiveSelf: true }) Api(scene)?.tryRegisterUsername();
        };
        Label(scene, r, "nicknameHint", "Up to 16 letters, digits, spaces, _ or -", 0, -8, 20, OnlineLook.Muted, 600);
        var bar = FadeRoot(scene, r, Names.validBar);
        bar.Transform.LocalPosition = new System.Numerics.Vector3(0, -62, 0);
        Box(scene, bar.Transform, "validBarBack", 0, 0, 420, 44, OnlineLook.CardInner, 12, depth: 1);
        Label(scene, bar.Transform, Names.validLabel, "CHECKING.", 0, 0, 22, OnlineLook.Accent, 400);
        Button(scene, r, Names.okButtonGreen, "REGISTER", 0, -145, 300, 70, OnlineLook.Green, () => Api(scene)?.tryRegisterUsername());
        var red = Button(scene, r, Names.okButtonRed, "REGISTER", 0, -145, 300, 70, new Color(0.45f, 0.47f, 0.52f, 0.9f), () => { });
        red.GameObject.SetActive(false);
        Button(scene, r, "registerBackButton", "BACK", -290, -180, 140, 50, OnlineLook.CardInner, () => Main(scene)?.firstRegisterClose());

        // login
        var loginPanel = Node(scene, root, Names.LoggingScreenPanel, active: false).Transform;
        var login = FadeRoot(scene, loginPanel, Names.LoggingScreen).Transform;
        Backdrop(scene, login, "LoggingDim");
        Box(scene, login, "LoggingCard", 0, 0, 560, 180, OnlineLook.Card);
        Box(scene, login, "LoggingAccent", 0, 82, 560, 6, OnlineLook.Gold, 3, depth: 1);
        Label(scene, login, Names.ldslds, "LOGGING IN   ", 0, 0, 38, OnlineLook.Text, 520);

        // a short notice for failures the player can retry
        var notice = FadeRoot(scene, canvas, Names.onlineNotice_).Transform;
        notice.GameObject.SetActive(false);
        notice.LocalPosition = new System.Numerics.Vector3(0, 300, 0);
        Box(scene, notice, "onlineNoticeCard", 0, 0, 900, 64, OnlineLook.Card, 20);
        Label(scene, notice, Names.onlineNoticeLabel_, "", 0, 0, 24, OnlineLook.Accent, 860);
    }
}
