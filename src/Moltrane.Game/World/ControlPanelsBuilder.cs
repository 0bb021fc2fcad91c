/*
 * Turns the rows of ControlMap into on-screen button panels under one root object. Build creates
 * the root's PlayerButtonControls first, because the press and release callbacks of the buttons
 * capture that single instance, which GameRefs also receives. Finished panels are stored in the
 * match controller by panel index, transparent and inactive, so a panel must be both activated and
 * faded in to be seen.
 */
using Moltrane.Game.Controls;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Players;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// "ControlButtonsPanel" with the ten control panels of the modes. Each button presses and releases one handler
/// pair of the player input on the same object; the desktop keys are written small on the button.
/// </summary>
public static class ControlPanelsBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Node(scene, Names.ControlButtonsPanel, canvas);
        var controls = root.AddComponent<PlayerButtonControls>();
        GameRefs.Of(scene).Controls = controls;

        for (var i = 0; i < ControlMap.PanelCount; i++)
        {
            var panel = UiKit.Group(scene, ControlMap.PanelNames[i], root.Transform, alpha: 0);
            foreach (var row in ControlMap.Buttons)
            {
                // The whole table is scanned once per panel, so a row whose Panel is outside 0 to
                // PanelCount - 1 silently gets no button.
                if (row.Panel != i) continue;
                var handler = row.Handler;
                var keys = row.DefaultKeys;
                var face = row.IsRed ? UiPalette.Red : UiPalette.Blue;
                // DefaultKeys needs at least one entry, since the hint reads keys[0]; further keys
                // work the button without being shown.
                var button = UiKit.Button(scene, row.ObjectName, panel.Transform, row.Caption,
                    row.X, -262, row.W, 150, face.WithAlpha(0.9f), keyHint: ControlBindings.KeyName(keys[0]), keys: [.. keys], captionSize: 36,
                    onPress: () => handler.Hold(controls), onRelease: () => handler.Release(controls));
                button.PressedScale = 0.92f;
            }
            if (i == ControlMap.CpuPanel)
            {
                var tag = UiKit.Box(scene, "cpuvscpuTag", panel.Transform, 0, -300, 300, 54, UiPalette.Dark, 27);
                UiKit.Label(scene, "cpuvscpuTagLabel", tag.Transform, "CPU  VS  CPU", 0, 0, 28, UiPalette.Accent, width: 280);
            }
            panel.AddComponent<FadeGatedButtons>();
            panel.SetActive(false);
            // The slot equals the ControlMap panel index, so reordering PanelNames means
            // renumbering the rows' Panel values and CpuPanel too.
            m.controlButtons[i] = panel;
        }
    }
}
