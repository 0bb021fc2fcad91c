/*
 * Builds the small scene the menu tests run in and gives them short ways to reach it. The
 * constructor creates a headless host whose callback first runs the test's own hook and then
 * builds the scene, and three frames pass before the test gets control. Objects are found by name,
 * so the names given here must match those the game code and the tests look up. Time moves only
 * when a test runs frames, directly or through the helpers. The fixture owns the host and disposes
 * it.
 */
using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Players;
using Moltrane.Game.PowerUps;
using Moltrane.Game.Presentation;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Menus;

/// <summary>
/// A small game scene for the menu and power-up tests: ball, four figures, goals, sound holder, the match controller
/// with the customization, the name plates, a control panel button and every menu screen.
/// </summary>
public sealed class MenuSceneFixture : IDisposable
{
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public PrefStore Store => Host.Store;
    /// <summary>
    /// These shortcuts search the scene on every access and assume that the object exists; a
    /// missing one shows up as a null where it is used.
    /// </summary>
    public MainScript M => Scene.FindComponent<MainScript>("MainObj")!;
    public Customization C => Scene.FindComponent<Customization>("MainObj")!;
    public MainMenuScript Menu => Scene.FindComponent<MainMenuScript>("MainMenuButtonsPanel")!;
    public powerUps_ U => Scene.FindComponent<powerUps_>("SoccerBall")!;

    /// <summary>
    /// Passing the same store to two fixtures imitates a relaunch, and without one the test gets an
    /// empty store of its own. The fixed seed keeps random choices repeatable from run to run.
    /// </summary>
    public MenuSceneFixture(PrefStore? store = null, ulong seed = 7, Action<Scene>? before = null)
    {
        Host = new GameHost(scene =>
        {
            // The hook must come before Build, so that services it registers are already there
            // when the components are created.
            before?.Invoke(scene);
            Build(scene);
        }, new GameHostOptions { Seed = seed, Store = store ?? PrefStore.InMemory() });
        Host.RunFrames(3);
    }

    /// <summary>
    /// The order matters: the loop in Build takes the first two as blue and the last two as red,
    /// and uses the index for marks, jump strength and tags.
    /// </summary>
    public static readonly string[] Players = ["BluePlayer1", "BluePlayer2", "RedPlayer1", "RedPlayer2"];

    private static void Build(Scene scene)
    {
        var ball = scene.CreateObject("SoccerBall");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.Transform.LocalScale = new Vector3(0.46f);
        ball.AddComponent<MeshShape>().Kind = ShapeKind.Sphere;
        ball.AddComponent<ballStart>();
        ball.AddComponent<powerUps_>();
        // Positions along z, matched to Players by index: blue at -7.36 and -3, red mirrored at
        // 7.36 and 3.
        var marks = new[] { -7.36f, -3f, 7.36f, 3f };
        for (var i = 0; i < Players.Length; i++)
        {
            var p = scene.CreateObject(Players[i]);
            p.Transform.Position = new Vector3(0, 0.36f, marks[i]);
            p.AddComponent<PlayerController2>().ziplama_factor = i % 2 == 0 ? 8800 : 7600;
            scene.CreateObject("Base_mesh", p.Transform).AddComponent<MeshShape>();
            var head = scene.CreateObject("Head_jnt", p.Transform);
            // The tag restarts its count for each side: indexes 0 and 1 give player1_1 and
            // player1_2, 2 and 3 give player2_1 and player2_2.
            head.Tag = i < 2 ? "player1_" + (i + 1) : "player2_" + (i - 1);
            scene.CreateObject("hair", head.Transform).AddComponent<MeshShape>();
            scene.CreateObject("sleeve", p.Transform).AddComponent<MeshShape>();
        }
        var blueGoal = scene.CreateObject("Kale_Blue");
        // Goals take place and size from the power-up code's own constants, so an effect that
        // changes a goal starts from the values it expects.
        blueGoal.Transform.Position = powerUps_.BlueGoalPosition;
        blueGoal.Transform.LocalScale = powerUps_.BlueGoalScale;
        var redGoal = scene.CreateObject("Kale_Red");
        redGoal.Transform.Position = powerUps_.RedGoalPosition;
        redGoal.Transform.LocalScale = powerUps_.RedGoalScale;

        var fx = scene.CreateObject("effectSource");
        fx.Tag = "effectSource";
        fx.AddComponent<AudioSource>();
        fx.AddComponent<effectController>();

        var mainObj = scene.CreateObject("MainObj");
        var m = mainObj.AddComponent<MainScript>();
        mainObj.AddComponent<Customization>();
        m._Top = ball;
        m.cam1_ = Camera(scene, "Camera1");
        m.cam2_ = Camera(scene, "Main Camera");
        m.cam3_ = Camera(scene, "Camera3");

        var canvasObj = scene.CreateObject("UI Root");
        canvasObj.AddComponent<UiCanvas>();
        var canvas = canvasObj.Transform;
        UiKit.Label(scene, "playerinfo_Blue", canvas, "", -300, 300);
        UiKit.Label(scene, "playerinfo_Red", canvas, "", 300, 300);
        var controls = UiKit.Node(scene, "ControlButtonsPanel", canvas);
        var panel = UiKit.Group(scene, "onePlayer_oneButtonMode", controls.Transform);
        UiKit.Button(scene, "onePlayer_oneButtonMode_oneplayer_onebuttonmode", panel.Transform, "JUMP", 0, -262, 300, 150, UiPalette.Blue,
            keyHint: "SPACE", keys: [Moltrane.Platform.Input.Key.Space, Moltrane.Platform.Input.Key.A]);
        // Slot 0 holds the one-player, one-button panel, the sole control panel in this scene.
        m.controlButtons[0] = panel;
        for (var i = 0; i < 4; i++)
        {
            var arrow = scene.CreateObject("arrowIcon" + i);
            // Arrows start switched off, so a lit one in a test was lit by the game code; the
            // order of adding gives the index used in the checks.
            arrow.SetActive(false);
            m.arrowIcons.Add(arrow);
        }
        // the settings screen of the match controller, as its builder names it
        var settings = UiKit.Node(scene, "settingsPanel", canvas);
        UiKit.Group(scene, "SettingsPanel", settings.Transform, alpha: 0);
        settings.SetActive(false);
        m.settingsPanel = settings;
        // Comes last because the screens are built on the canvas and the controller, which by now
        // has its ball, cameras, arrows and settings panel.
        MenuScreens.Build(scene, canvas, m);
    }

    private static GameObject Camera(Scene scene, string name)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Camera>();
        return go;
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>
    /// Throws with the missing name, so a misspelt or renamed object fails here instead of as a
    /// null later on.
    /// </summary>
    public GameObject Obj(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no {name}");

    public void Click(string name)
    {
        var b = Obj(name).GetComponent<UiButton>() ?? throw new InvalidOperationException($"{name} is no button");
        // Clicking calls the button directly and would bypass touch checks, so the test first
        // insists that a player could press it. The frame afterwards lets the effect of the click
        // take hold before the next step.
        Assert.True(b.CanTouch, $"{name} cannot be touched");
        b.Click();
        Host.RunFrame(GameHost.HeadlessFrameTime);
    }

    /// <summary>
    /// Reads the label on the object itself, not on a child, so the name must be that of the label
    /// object.
    /// </summary>
    public string Text(string name) => Obj(name).GetComponent<UiLabel>()!.Text;

    public void Dispose() => Host.Dispose();
}
