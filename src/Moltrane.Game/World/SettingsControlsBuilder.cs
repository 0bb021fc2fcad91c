/*
 * Adds the extra card to the settings panel, builds the separate controls screen, and makes sure
 * the main object carries ControlBindings and FocusPause. Build runs once over the scene:
 * components first, then the card if a settings panel exists, then the controls screen in every
 * case. The card's buttons call into MainScript, FocusPause and the controls panel, while the rows
 * of the controls screen report the chosen action to ControlsScreen.
 */
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// What the settings menu offers beside its five switches: the camera in use with the camera hint, the controls
/// screen (rebind keys, see the pad buttons) and pausing when the window loses the focus.
/// </summary>
public static class SettingsControlsBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var mainObj = m.GameObject;
        // Each component is added only if the main object lacks it, so one already there keeps its
        // state. The FocusPause is held on to because the toggle row below is bound to it.
        if (mainObj.GetComponent<ControlBindings>() == null) mainObj.AddComponent<ControlBindings>();
        var focus = mainObj.GetComponent<FocusPause>() ?? mainObj.AddComponent<FocusPause>();

        // The lookup by name comes first and the controller's own field is the fallback. If both
        // give null, only the card is left out.
        var parent = scene.Find(Names.SettingsPanel)?.Transform ?? m.settingsPanel?.Transform;
        if (parent != null)
        {
            var card = UiKit.Card(scene, "settingsExtrasCard", parent, 450, 0, 320, 560, "MORE");
            var ct = card.Transform;
            UiKit.Label(scene, "cameraNameCaption", ct, "CAMERA IN USE", 0, 150, 20, UiPalette.Muted, width: 280);
            var camLabel = UiKit.Label(scene, "cameraNameLabel", ct, "MATCH CAMERA", 0, 118, 26, UiPalette.Text, width: 280);
            camLabel.GameObject.AddComponent<CameraNameLabel>();
            UiKit.Button(scene, "settingsCameraButton", ct, "NEXT CAMERA", 0, 60, 260, 64, UiPalette.Blue, m.ChangeCam, keyHint: "C", keys: [Key.C], captionSize: 24);
            var hint = UiKit.Box(scene, Names.hintCam, ct, 0, 8, 260, 34, UiPalette.Accent, 17, depth: 3);
            UiKit.Label(scene, "hintCamText", hint.Transform, "TRY ANOTHER CAMERA!", 0, 0, 18, UiPalette.DarkSolid, width: 250, depth: 4);

            // The row is one wide button with an empty caption; its text, box and tick are
            // children, so a press anywhere on the row toggles.
            var row = UiKit.Button(scene, "focusPauseRow", ct, "", 0, -70, 280, 70, UiPalette.DarkSolid, focus.focusPauseToggleFunction, keyHint: "P", keys: [Key.P]);
            UiKit.Label(scene, "focusPauseCaption", row.Transform, "PAUSE WHEN AWAY", -30, 8, 20, UiPalette.Text, width: 210, depth: 3);
            UiKit.Sprite(scene, "focusPauseToggleBox", row.Transform, "checkBox", 110, 0, 40, 40, depth: 3);
            UiKit.Sprite(scene, Names.focusPauseToggleSprite, row.Transform, "check", 110, 0, 40, 40, UiPalette.Accent, depth: 4);

            // The panel is looked up at the press, not here, because BuildControlsScreen creates
            // it only after this card is done.
            UiKit.Button(scene, "settingsControlsButton", ct, "CONTROLS", 0, -170, 260, 64, UiPalette.Grey,
                () => Moltrane.Game.Menus.PanelFx.Open(scene.Find(Names.controlsPanel), 0.15f), keyHint: "K", keys: [Key.K], captionSize: 26);
        }
        BuildControlsScreen(scene, canvas);
    }

    private static void BuildControlsScreen(Scene scene, Transform canvas)
    {
        var root = UiKit.Group(scene, Names.controlsPanel, canvas, alpha: 0);
        var screen = root.AddComponent<ControlsScreen>();
        UiKit.Dim(scene, "controlsDim", root.Transform);
        var card = UiKit.Card(scene, "controlsCard", root.Transform, 0, 0, 880, 620, "CONTROLS");
        var ct = card.Transform;
        UiKit.Label(scene, "controlsHelp", ct, "Pick a row, then press the key you want. ESC cancels.", 0, 200, 20, UiPalette.Muted, width: 800);
        var y = 130f;
        var number = 1;
        foreach (var (action, caption) in ControlsScreen.Rows)
        {
            var a = action;
            // Row 1 gives D0 + 1, which is D1. This needs the digit keys to be consecutive in Key
            // and holds for nine rows at most; a tenth would land on whatever follows D9.
            var key = (Key)((int)Key.D0 + number);
            var row = UiKit.Button(scene, "controlsRow" + action, ct, "", 0, y, 780, 58, UiPalette.DarkSolid, () => screen.Choose(a),
                keyHint: null, keys: [key]);
            UiKit.Label(scene, "controlsNum" + action, row.Transform, number.ToString(System.Globalization.CultureInfo.InvariantCulture), -360, 0, 22, UiPalette.Muted, width: 40, depth: 3);
            UiKit.Label(scene, "controlsCaption" + action, row.Transform, caption, -140, 0, 22, UiPalette.Text, TextAlign.Left, 360, depth: 3);
            // The key and pad labels start empty under names made from the action, so their text
            // can be found and set per action.
            UiKit.Label(scene, Names.ControlsKey(action), row.Transform, "", 140, 0, 24, UiPalette.Accent, width: 220, depth: 3);
            UiKit.Label(scene, Names.ControlsPad(action), row.Transform, "", 320, 0, 18, UiPalette.Muted, width: 140, depth: 3);
            // Rows are 58 high and 62 apart, at 130, 68, 6 and so on. The sixth is centred at -180
            // and ends at -209, just above the bottom buttons, whose top is at -226; a seventh
            // would overlap them.
            y -= 62;
            number++;
        }
        UiKit.Button(scene, "controlsDefaultsButton", ct, "DEFAULTS", -150, -258, 240, 64, UiPalette.Grey, screen.ResetDefaults, keyHint: "D", keys: [Key.D], captionSize: 26);
        UiKit.Button(scene, "controlsDoneButton", ct, "DONE", 150, -258, 240, 64, UiPalette.Green, screen.Close, keyHint: "TAB", keys: [Key.Tab], captionSize: 26);
        root.SetActive(false);
    }
}
