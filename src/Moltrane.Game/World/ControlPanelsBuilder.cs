using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// "ControlButtonsPanel" with the ten control panels of the modes. Each button presses and releases one handler
/// pair of the player input on the same object; the desktop keys are written small on the button.
/// </summary>
public static class ControlPanelsBuilder
{
    private sealed record Pad(string Caption, string Handler, float X, float W, Color Face, string Hint, Key[] Keys);

    private static readonly Key[] BlueOne = [Key.Space, Key.A];
    private static readonly Key[] RedOne = [Key.Enter, Key.L];

    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Node(scene, "ControlButtonsPanel", canvas);
        root.AddComponent<PlayerButtonControls>();

        var blue = UiPalette.Blue;
        var red = UiPalette.Red;
        Pad BlueJump(string handler) => new("JUMP", handler, -470, 300, blue, "SPACE", BlueOne);
        Pad BlueStriker(string handler) => new("STRIKER", handler, -545, 180, blue, "A", [Key.A]);
        Pad BlueKeeper(string handler) => new("KEEPER", handler, -345, 180, blue, "S", [Key.S]);

        Pad[][] panels =
        [
            // 0 one player, one button
            [BlueJump("oneplayer_onebuttonmode")],
            // 1 two players, one button each
            [BlueJump("twoplayersBlue_onebuttonmode"), new("JUMP", "twoplayersRed_onebuttonmode", 470, 300, red, "ENTER", RedOne)],
            // 2 one player, two buttons
            [BlueStriker("oneplayerRed_twobuttonsmode1"), BlueKeeper("oneplayerRed_twobuttonsmode2")],
            // 3 two players, two buttons each
            [BlueStriker("twoplayersBlue_twobuttonsmode1"), BlueKeeper("twoplayersBlue_twobuttonsmode2"),
             new("STRIKER", "twoplayersRed_twobuttonsmode1", 345, 180, red, "K", [Key.K]),
             new("KEEPER", "twoplayersRed_twobuttonsmode2", 545, 180, red, "L", [Key.L])],
            // 4 penalty
            [BlueJump("oneplayer_onebuttonmode")],
            // 5 online, the human plays Red, one button
            [new("JUMP", "multiplayer_onebuttonRedmode", 470, 300, red, "SPACE", BlueOne)],
            // 6 online, Red, two buttons
            [new("STRIKER", "multiplayerRed_twobuttonsmode1", 345, 180, red, "A", [Key.A]),
             new("KEEPER", "multiplayerRed_twobuttonsmode2", 545, 180, red, "S", [Key.S])],
            // 7 online, Blue, one button
            [BlueJump("multiplayer_onebuttonBluemode")],
            // 8 online, Blue, two buttons
            [BlueStriker("multiplayerBlue_twobuttonsmode1"), BlueKeeper("multiplayerBlue_twobuttonsmode2")],
            // 9 computer against computer: nothing to press
            [],
        ];

        for (var i = 0; i < MainScript.ControlPanelCount; i++)
        {
            var panel = UiKit.Group(scene, MainScript.ControlPanelNames[i], root.Transform, alpha: 0);
            foreach (var pad in panels[i])
            {
                var button = UiKit.Button(scene, $"{MainScript.ControlPanelNames[i]}_{pad.Handler}", panel.Transform, pad.Caption,
                    pad.X, -262, pad.W, 150, pad.Face.WithAlpha(0.9f), keyHint: pad.Hint, keys: pad.Keys, captionSize: 36,
                    onPress: SceneWiring.Call(scene, "ControlButtonsPanel", nameof(PlayerButtonControls), pad.Handler + "KickHold"),
                    onRelease: SceneWiring.Call(scene, "ControlButtonsPanel", nameof(PlayerButtonControls), pad.Handler + "KickRelease"));
                button.PressedScale = 0.92f;
            }
            if (i == 9)
            {
                var tag = UiKit.Box(scene, "cpuvscpuTag", panel.Transform, 0, -300, 300, 54, UiPalette.Dark, 27);
                UiKit.Label(scene, "cpuvscpuTagLabel", tag.Transform, "CPU  VS  CPU", 0, 0, 28, UiPalette.Accent, width: 280);
            }
            panel.AddComponent<FadeGatedButtons>();
            panel.SetActive(false);
            m.controlButtons[i] = panel;
        }
    }
}
