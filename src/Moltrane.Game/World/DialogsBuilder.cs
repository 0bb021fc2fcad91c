using Moltrane.Game.Match;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>The quit countdown, the iOS exit button, the two tournament refusal dialogs and the settings menu.</summary>
public static class DialogsBuilder
{
    public static void Build(Scene scene, Transform mainCanvas, MainScript m)
    {
        // dialogs open over any screen, the menus' included: they live on a canvas drawn after the main one
        var dialogsRoot = scene.CreateObject("Dialogs Root");
        dialogsRoot.AddComponent<Moltrane.Platform.Ui.UiCanvas>().SortOrder = 5;
        var canvas = dialogsRoot.Transform;

        // quit countdown (also the iOS exit dialog)
        var quitObj = UiKit.Node(scene, "quitPanelObj", canvas);
        var quit = UiKit.Group(scene, Names.quitPanel, quitObj.Transform, alpha: 0);
        UiKit.Dim(scene, "quitDim", quit.Transform);
        var card = UiKit.Card(scene, "quitCard", quit.Transform, 0, 0, 520, 400, "QUIT MOLTRANE?");
        UiKit.Label(scene, Names.quittimercounter, card.Transform, "3", 0, 40, 110, UiPalette.Text, width: 200);
        // the count is how long the question stays up: at 0 it closes by itself and the game goes on
        UiKit.Label(scene, "quitHint", card.Transform, "ESC again or QUIT leaves the game.\nAt 0 this closes and you stay.", 0, -62, 22,
            UiPalette.Muted, width: 480);
        UiKit.Button(scene, "quitYesButton", card.Transform, "QUIT", -120, -130, 200, 70, UiPalette.Red, m.iOS_ExitButton_Yes, "Y", [Key.Y], 30);
        UiKit.Button(scene, "quitNoButton", card.Transform, "STAY", 120, -130, 200, 70, UiPalette.Green, m.iOS_ExitButton_No, "N", [Key.N], 30);
        quitObj.SetActive(false);
        m.quitPanelObj = quitObj;

        // the on-screen exit of phones without a back key (iOS); the controller shows it only there, outside a match
        var exit = UiKit.Button(scene, "mainExitButton", canvas, "EXIT", -560, 310, 130, 60, UiPalette.Grey, m.iOS_ExitButton, captionSize: 26);
        exit.GameObject.SetActive(false);
        m.mainExitButton = exit.GameObject;

        m.tournamentSurePanel = Dialog(scene, canvas, "tournamentSurePanel", "LEAVE THE CUP?", "Your tournament stays where it is.",
            ("LEAVE", UiPalette.Red, m.tournamentSureQuitCloseLEAVEGAME), ("STAY", UiPalette.Green, m.tournamentSureQuitClose));
        m.youcantrestartPanel = Dialog(scene, canvas, "youcantrestartPanel", "NO REMATCH", "A tournament match cannot be replayed.",
            ("OK", UiPalette.Green, m.youCantRestartClose));

        BuildSettings(scene, canvas, m);
    }

    private static GameObject Dialog(Scene scene, Transform canvas, string name, string title, string body,
        params (string Caption, Moltrane.Platform.Color Face, Action OnClick)[] buttons)
    {
        var root = UiKit.Group(scene, name, canvas, alpha: 0);
        UiKit.Dim(scene, name + "_dim", root.Transform);
        var card = UiKit.Card(scene, name + "_card", root.Transform, 0, 0, 560, 320, title);
        UiKit.Label(scene, name + "_body", card.Transform, body, 0, 10, 26, UiPalette.Text, width: 500);
        var x = buttons.Length == 1 ? 0f : -120f;
        foreach (var (caption, face, onClick) in buttons)
        {
            UiKit.Button(scene, name + "_" + caption, card.Transform, caption, x, -90, 200, 70, face, onClick, captionSize: 30);
            x += 240;
        }
        root.SetActive(false);
        return root;
    }

    private static void BuildSettings(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Node(scene, Names.settingsPanel, canvas);
        var fade = UiKit.Group(scene, Names.SettingsPanel, root.Transform, alpha: 0);
        UiKit.Dim(scene, "settingsDim", fade.Transform);
        var card = UiKit.Card(scene, "settingsCard", fade.Transform, 0, 0, 560, 560, "SETTINGS");
        (string Caption, string Sprite, Action Toggle)[] rows =
        [
            ("MUSIC", "musicToggleSprite", m.musicToggleFunction),
            ("SOUND EFFECTS", "effectsToggleSprite", m.effectToggleFunction),
            ("REPLAY BUTTON", "replaysToggleSprite", m.replaysToggleFunction),
            ("TWO BUTTONS", "twoButtonsToggleSprite", m.twoButtonsToggleFunction),
            ("ENDLESS MODE", "endlessToggleSprite", m.endlessToggleFunction),
        ];
        var y = 140f;
        var n = 0;
        foreach (var (caption, sprite, toggle) in rows)
        {
            // each switch has its number key, shown at the row's left edge
            var key = Key.D1 + n++;
            var row = UiKit.Button(scene, sprite + "Row", card.Transform, "", 0, y, 460, 60, UiPalette.DarkSolid, toggle, keys: [key]);
            UiKit.Label(scene, sprite + "Key", row.Transform, n.ToString(System.Globalization.CultureInfo.InvariantCulture), -205, 0, 20,
                UiPalette.Muted, width: 30);
            UiKit.Label(scene, sprite + "Caption", row.Transform, caption, -40, 0, 26, UiPalette.Text, Moltrane.Platform.Ui.TextAlign.Left, 300);
            if (sprite == "endlessToggleSprite") m.GameObject.AddComponent<EndlessToggle>().Bind(m, row.GameObject.AddComponent<UiToggle>());
            UiKit.Sprite(scene, sprite + "Box", row.Transform, "checkBox", 190, 0, 40, 40, depth: 3);
            UiKit.Sprite(scene, sprite, row.Transform, "check", 190, 0, 40, 40, UiPalette.Accent, depth: 4);
            if (sprite == "replaysToggleSprite") m.everyplayOpenButtoninSetMenu = row.GameObject;
            y -= 70;
        }
        UiKit.Button(scene, "settingsCamButton", card.Transform, "CAMERA", -120, -230, 200, 64, UiPalette.Blue, m.ChangeCam, captionSize: 28);
        UiKit.Button(scene, "settingsCloseButton", card.Transform, "DONE", 120, -230, 200, 64, UiPalette.Green, m.settingsMenuOut, captionSize: 28);
        m.settingsPanel = root;
    }
}

/// <summary>
/// The endless-mode row as a toggle for the screens that must lock it (the world cup plays to 3): its value follows
/// the setting every frame (settings open or not), and setting it to a different value flips the setting through
/// the match controller's own switch.
/// </summary>
public sealed class EndlessToggle : Component
{
    private MainScript? _main;
    private UiToggle? _toggle;

    /// <summary>The settings row's switch, for screens that lock it.</summary>
    public UiToggle? Toggle => _toggle;

    public void Bind(MainScript main, UiToggle toggle)
    {
        (_main, _toggle) = (main, toggle);
        toggle.SetSilently(main.endlessMode);
        toggle.Changed += on =>
        {
            if (_main.endlessMode != on) _main.endlessToggleFunction();
        };
    }

    protected override void LateUpdate()
    {
        if (_main != null) _toggle?.SetSilently(_main.endlessMode);
    }
}
