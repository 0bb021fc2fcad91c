using Moltrane.Game.Match;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>The pause panel: resume, restart and menu; the buttons slide in from above.</summary>
public static class PausePanelBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Node(scene, "ingamePanel", canvas);
        var fade = UiKit.Group(scene, Names.InGamePanel, root.Transform, alpha: 0);
        UiKit.Dim(scene, "pauseDim", fade.Transform);
        UiKit.Card(scene, "pauseCard", fade.Transform, 0, 20, 480, 480, "PAUSED");

        // the buttons sit outside the fade object so they can slide while it fades
        UiKit.Button(scene, Names.resumeButton, root.Transform, "RESUME", 0, 537, 360, 84, UiPalette.Green, keyHint: "ESC",
            onClick: () => { if (m.stoppedFlag) m.contiuneFunction(); });
        UiKit.Button(scene, Names.rematchButton, root.Transform, "RESTART", 0, 638, 360, 84, UiPalette.Blue, keyHint: "R", keys: [Key.R],
            onClick: () => { if (m.stoppedFlag) m.rematchButtonFunction_InGame(); });
        UiKit.Button(scene, Names.menuButton, root.Transform, "MENU", 0, 740, 360, 84, UiPalette.Grey, keyHint: "M", keys: [Key.M],
            onClick: () => { if (m.stoppedFlag) m.returnMenuinGame(); });

        root.SetActive(false);
        m.ingamePanel = root;
    }
}
