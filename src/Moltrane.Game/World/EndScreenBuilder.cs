using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>The end screen: the winner's banner, the final score, the won gold and the menu and rematch buttons.</summary>
public static class EndScreenBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Node(scene, "endgamePanel", canvas);
        var fade = UiKit.Group(scene, Names.EndGamePanel, root.Transform, alpha: 0);
        UiKit.Dim(scene, "endDim", fade.Transform);
        var card = UiKit.Card(scene, "endCard", fade.Transform, 0, -40, 560, 560);
        UiKit.Label(scene, "endFinalScoreCaption", card.Transform, "FINAL SCORE", 0, 150, 24, UiPalette.Muted);
        m.blueScoreStatusLabel.Add(UiKit.Label(scene, "endBlueScore", card.Transform, "0", -70, 90, 72, UiPalette.Blue, width: 120));
        UiKit.Label(scene, "endScoreDash", card.Transform, "-", 0, 92, 60, UiPalette.Text, width: 40);
        m.redScoreStatusLabel.Add(UiKit.Label(scene, "endRedScore", card.Transform, "0", 70, 90, 72, UiPalette.Red, width: 120));

        // gold counter of the end screen, refreshed when the win's coins arrive
        var goldPill = UiKit.Box(scene, "endGoldPill", card.Transform, 0, -104, 220, 50, UiPalette.DarkSolid, 25, depth: 1);
        UiKit.Sprite(scene, "endGoldIcon", goldPill.Transform, "gold1", -80, 0, 36, 36, depth: 2);
        var goldLabel = UiKit.Label(scene, "endGoldLabel", goldPill.Transform, "", 15, 0, 30, UiPalette.Accent, width: 150, depth: 3);
        m.GetComponent<Customization>()?.goldBarLabels.Add(goldLabel);
        // the banners name the winner as the mode does ("YOU WIN!", "P2 WINS!", "BRAZIL WINS!")
        var sides = m.GetComponent<SideLabels>();
        SideText.On(Title(scene, fade.Transform, "BlueWins", "BLUE WINS!", UiPalette.Blue), sides, true, static (s, blue) => s.Wins(blue), "BLUE WINS!");
        SideText.On(Title(scene, fade.Transform, "RedWins", "RED WINS!", UiPalette.Red), sides, false, static (s, blue) => s.Wins(blue), "RED WINS!");

        // only while the end screen is up: the buttons stay in the scene (off-screen) after it closes
        UiKit.Button(scene, Names.menuButtonEndGame, fade.Transform, "MENU", 0, 803, 340, 84, UiPalette.Grey, keyHint: "M", keys: [Key.M],
            onClick: () => { if (m.gameEndFlag) m.whoWins_OutFunction(); });
        UiKit.Button(scene, Names.rematchButtonEndGame, fade.Transform, "REMATCH", 0, 603, 340, 96, UiPalette.Green, keyHint: "R", keys: [Key.R], captionSize: 38,
            onClick: () => { if (m.gameEndFlag) m.rematchButtonFunction_EndGame(); });
        // sharing is not offered; the object exists for the slide but draws nothing
        UiKit.Node(scene, Names.fbShareButtonEndGame, fade.Transform, 0, 701);

        // the win's coins (over the buttons) pop up at the lower left and fly into the gold counter: their frame is placed and scaled so
        // the animation's start (-370, -310) and target (5, -7) land there
        var coins = UiKit.Node(scene, "endGameCoins", fade.Transform, -3, -140);
        coins.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        for (var i = 0; i < 3; i++)
        {
            var coin = UiKit.Sprite(scene, "endGameWinSprite" + (i + 1), coins.Transform, "gold" + (1 + i * 2), -370, -310, 80, 80, depth: 6);
            coin.Transform.LocalScale = Vector3.Zero;
            m.endGameWinSprites[i] = coin.GameObject;
        }


        root.SetActive(false);
        m.endgamePanel = root;
    }

    private static UiLabel Title(Scene scene, Transform parent, string name, string text, Color colour)
    {
        var banner = UiKit.Box(scene, name, parent, 0, 700, 520, 110, colour, 55, depth: 4);
        UiKit.Box(scene, name + "_edge", banner.Transform, 0, -6, 520, 110, UiPalette.Darker(colour, 0.6f), 55, depth: -1);
        return UiKit.Label(scene, name + "_text", banner.Transform, text, 0, 0, 60, UiPalette.Text, width: 500, depth: 5);
    }
}
