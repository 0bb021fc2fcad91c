/*
 * Builds the daily reward screen, three gold panels of one pattern, and the shoot-out's HUD with
 * its result card and camera. Each dialog is a group under the canvas that starts transparent and
 * inactive, so other code has to switch it on and raise its alpha. Most handlers fetch their
 * target from GameRefs when clicked and do nothing if it is null. The video notes and the penalty
 * camera instead read GameRefs while building, so RewardedVideo and Match have to be set before
 * Build runs.
 */
using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>The menus' dialogs: daily reward, the three not-enough-gold panels and the penalty shoot-out's HUD.</summary>
public static class MenuDialogsBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        BuildDailyReward(scene, canvas, m);
        // The last argument is the coin's number as it appears in the object's name: 5, 6 and 7
        // give "goldSpriteObj5" to "goldSpriteObj7", clear of the coins used by the menu and the
        // daily screen.
        BuildGoldPanel(scene, canvas, "insuffPanel", "You need more gold for this.", m.insuffGoldClose, 5);
        BuildGoldPanel(scene, canvas, "insuffGoldinFormPanel", "This jersey costs more gold than you have.", m.insuffGold_formClose, 6);
        BuildGoldPanel(scene, canvas, "clickGoldPanel", "You need more gold for the next online match.", m.inGoldPanelClose, 7);
        BuildPenaltyHud(scene, canvas);
    }

    private static void BuildDailyReward(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Group(scene, Names.dailyRewPanel, canvas, alpha: 0);
        // Created before the buttons because the claim button below is given a method of this
        // instance.
        var screen = root.AddComponent<DailyRewardScreen>();
        UiKit.Dim(scene, "dailyDim", root.Transform);
        var holder = UiKit.Node(scene, Names.dailyRewPanelCanvas, root.Transform);
        // Only the card hangs on this inner group. The reward message, flying coins and gold bar
        // hang on the holder, so fading the group leaves them visible.
        var group = UiKit.Group(scene, Names.dailyRewCanvasGroup, holder.Transform, alpha: 0);
        var card = UiKit.Card(scene, "dailyCard", group.Transform, 0, 0, 1060, 500, "DAILY REWARD");
        UiKit.Label(scene, "dailySubtitle", card.Transform, "Come back every day: the prize grows for seven days in a row.", 0, 130, 22, UiPalette.Muted, width: 900);
        for (var d = 0; d < 7; d++)
        {
            // Seven tiles centred on the card: d = 0 gives -435, d = 3 gives 0 and d = 6 gives
            // 435. At 124 wide they stand 21 apart. Names count days from 0, captions from 1.
            var x = -435 + d * 145f;
            var tile = UiKit.Box(scene, Names.DailyDayTile(d), card.Transform, x, 10, 124, 170, UiPalette.Grey, 16, depth: 1);
            UiKit.Label(scene, "dailyDayName" + d, tile.Transform, "DAY " + (d + 1), 0, 58, 22, UiPalette.Text, width: 120, depth: 3);
            UiKit.Sprite(scene, "dailyDayCoin" + d, tile.Transform, "gold1", 0, 4, 56, 56, depth: 3);
            UiKit.Label(scene, Names.DailyDayAmount(d), tile.Transform, "0", 0, -52, 30, UiPalette.Gold, width: 120, depth: 3);
        }
        // The button's own caption stays empty; the text is a separate label with a name from
        // Names, so it can be found and changed.
        var claim = UiKit.Button(scene, Names.dailyClaimButton, card.Transform, "", -140, -170, 330, 76, UiPalette.Green, screen.dailyClaimButton,
            keyHint: "ENTER", keys: [Key.Enter], captionSize: 30);
        UiKit.Label(scene, Names.dailyClaimLabel, claim.Transform, "CLAIM", 0, 9, 30, UiPalette.Text, width: 320, depth: 4);
        // Closing needs dailyRewardcanClosable to be true at the moment of the click; until then
        // the button does nothing.
        UiKit.Button(scene, "dailyCloseButton", card.Transform, "CLOSE", 170, -170, 220, 76, UiPalette.Grey,
            () => { if (m.dailyRewardcanClosable) FindMenu(scene)?.closeDailyFull(); }, keyHint: "ESC", captionSize: 30);
        // the reward message shows while the screen itself fades away
        UiKit.Label(scene, Names.dailyrewLabelAmounthtext2, holder.Transform, "", 3, -3, 56, UiPalette.DarkSolid, width: 1100, depth: 8);
        UiKit.Label(scene, Names.dailyrewLabelAmounthtext1, holder.Transform, "", 0, 0, 56, UiPalette.Text, width: 1100, depth: 9);
        foreach (var name in new[] { "dailygoldSpriteWin", "dailygoldSpriteWin2", "dailygoldSpriteWin3" })
        {
            var coin = UiKit.Sprite(scene, name, holder.Transform, "gold1", -370, -310, 64, 64, depth: 10);
            // At zero scale the coins are active but not visible until something enlarges them.
            coin.Transform.LocalScale = Vector3.Zero;
        }
        // Takes the position and size of the menu's gold bar, so the counter appears in the same
        // spot over the dimmed menu.
        var bar = UiKit.Box(scene, "dailyGoldBar", holder.Transform, 400, 312, 230, 64, UiPalette.DarkSolid, 32, depth: 6);
        UiKit.Sprite(scene, Names.GoldSprite(3), bar.Transform, "gold1", -88, 0, 48, 48, depth: 7);
        UiKit.Label(scene, Customization.GoldLabelName, bar.Transform, "0", 20, 0, 34, UiPalette.Gold, width: 160, depth: 7);
        // Both the holder and the root are switched off, so activating the root alone does not
        // show the screen.
        holder.SetActive(false);
        root.SetActive(false);
    }

    /// <summary>
    /// Looked up at each call rather than stored; the result is null while no menu is set, hence
    /// the null checks at the callers.
    /// </summary>
    private static MainMenuScript? FindMenu(Scene scene) => GameRefs.Of(scene).Menu;

    /// <summary>
    /// The name serves as panel name and as prefix for most children, such as "insuffPanelCard",
    /// which keeps the three panels' parts distinct.
    /// </summary>
    private static void BuildGoldPanel(Scene scene, Transform canvas, string name, string message, Action close, int coinIndex)
    {
        var root = UiKit.Group(scene, name, canvas, alpha: 0);
        UiKit.Dim(scene, name + "Dim", root.Transform);
        var card = UiKit.Card(scene, name + "Card", root.Transform, 0, 0, 640, 420, "NOT ENOUGH GOLD");
        // GoldSprite counts from 0 and adds 1 to the suffix, so the 1 is taken off first: 5
        // becomes index 4 and yields "goldSpriteObj5".
        UiKit.Sprite(scene, Names.GoldSprite(coinIndex - 1), card.Transform, "gold1", 0, 60, 90, 90, depth: 3);
        UiKit.Label(scene, name + "Text", card.Transform, message, 0, -20, 24, UiPalette.Text, width: 580);
        UiKit.Label(scene, Customization.GoldLabelName, card.Transform, "0", 0, -60, 30, UiPalette.Gold, width: 300);
        // The amount in the caption is plain text; the call passes none, so a different reward has
        // to be changed in both places.
        UiKit.Button(scene, name + "VideoButton", card.Transform, "WATCH VIDEO  +120", -110, -140, 320, 70, UiPalette.Green,
            () => GameRefs.Of(scene).Match?.video_reklam_izle(), keyHint: "V", keys: [Key.V], captionSize: 26);
        UiKit.Button(scene, name + "CloseButton", card.Transform, "CLOSE", 170, -140, 180, 70, UiPalette.Grey, close, keyHint: "ESC", captionSize: 26);
        var note = UiKit.Label(scene, name + "VideoNote", card.Transform, "", 0, -192, 18, UiPalette.Accent, width: 580, depth: 4);
        note.Alpha = 0;
        // The note is empty and transparent until the video service uses it. If RewardedVideo is
        // null at this moment, the note is never added to its list.
        GameRefs.Of(scene).RewardedVideo?.notReadyNotes.Add(note);
        root.SetActive(false);
    }

    private static void BuildPenaltyHud(Scene scene, Transform canvas)
    {
        var root = UiKit.Group(scene, Names.penaltyHud, canvas, alpha: 0);
        var bar = UiKit.Box(scene, "penaltyBar", root.Transform, 0, 215, 620, 90, UiPalette.Dark, 28, depth: 0);
        // each side's name over its five marks, the row inset from the bar's rounded ends so no mark is cut off
        UiKit.Label(scene, "penaltyYou", bar.Transform, "YOU", -212, 14, 26, UiPalette.Blue, width: 100);
        UiKit.Label(scene, "penaltyCpu", bar.Transform, "CPU", 212, 14, 26, UiPalette.Red, width: 100);
        UiKit.Label(scene, Names.penaltyScore, bar.Transform, "0 - 0", 0, 0, 44, UiPalette.Text, width: 160);
        for (var i = 0; i < PenaltyShootout.ShotsEach; i++)
        {
            // Marks sit 26 apart around the side's name: with five shots, i = 0 to 4 gives offsets
            // -52 to 52, so blue runs from -264 to -160. The -2 centres five marks and must change
            // with ShotsEach.
            UiKit.Box(scene, Names.PenaltyMark(blue: true, i), bar.Transform, -212 + (i - 2) * 26, -20, 20, 20, new Color(1, 1, 1, 0.25f), 10, depth: 2);
            UiKit.Box(scene, Names.PenaltyMark(blue: false, i), bar.Transform, 212 + (i - 2) * 26, -20, 20, 20, new Color(1, 1, 1, 0.25f), 10, depth: 2);
        }
        UiKit.Label(scene, Names.penaltyMessage, root.Transform, "", 0, 125, 56, UiPalette.Accent, width: 900);
        UiKit.Label(scene, "penaltyKeys", root.Transform, "TAP SPACE / A: your striker shoots, then your keeper dives", 0, -330, 20, UiPalette.Muted, width: 1000);
        // A delegate, so Penalty is read at each press and a shoot-out component assigned later is
        // still found.
        var shootout = () => GameRefs.Of(scene).Penalty;
        // Uses press and release instead of a click, because the shoot-out receives the start and
        // the end of the hold as separate calls.
        UiKit.Button(scene, Names.penaltyShotButton, root.Transform, "KICK", 520, -250, 180, 180, UiPalette.Blue, captionSize: 36,
            onPress: () => shootout()?.penaltyButtonHold(), onRelease: () => shootout()?.penaltyButtonRelease());

        // Child of the HUD's root, so the result can show only while the HUD itself is active.
        var result = UiKit.Group(scene, Names.penaltyResultPanel, root.Transform, alpha: 0);
        UiKit.Dim(scene, "penaltyResultDim", result.Transform);
        var card = UiKit.Card(scene, "penaltyResultCard", result.Transform, 0, 0, 620, 380, "SHOOT-OUT OVER");
        UiKit.Label(scene, Names.penaltyResultLabel, card.Transform, "", 0, 40, 30, UiPalette.Text, width: 580);
        UiKit.Label(scene, Names.penaltyResultScore, card.Transform, "", 0, -20, 54, UiPalette.Gold, width: 300);
        // the same keys as the match's end screen: R plays again, M goes to the menu
        UiKit.Button(scene, "penaltyAgainButton", card.Transform, "AGAIN", -130, -120, 220, 70, UiPalette.Green,
            () => FindMenu(scene)?.penaltyMode(), keyHint: "R", keys: [Key.R], captionSize: 28);
        UiKit.Button(scene, "penaltyMenuButton", card.Transform, "MENU", 130, -120, 220, 70, UiPalette.Grey,
            () => shootout()?.penaltyBackToMenu(), keyHint: "M", keys: [Key.M], captionSize: 28);
        result.SetActive(false);
        root.SetActive(false);

        var rig = scene.CreateObject("PenaltyCameraRig");
        var view = scene.CreateObject("PenaltyCamera", rig.Transform);
        var cam = view.AddComponent<Camera>();
        (cam.FieldOfView, cam.Depth) = (50, 10);
        // Only the child with the camera is switched off. The rig stays active, and PenaltyCamera
        // on it holds the child as View.
        view.SetActive(false);
        var framing = rig.AddComponent<PenaltyCamera>();
        (framing.View, framing.Main) = (view, GameRefs.Of(scene).Match);
    }
}
