/*
 * Builds the jersey screen as one hidden group of widgets whose handlers call the customisation or
 * the menu, so no choice or price is kept here. Build lays out backdrop, titles and seat tabs,
 * then a set of preview, arrows, counter and buy button for each seat, and the ready buttons after
 * them. It finishes with BuildStylePanel for blue and for red and switches the whole group off.
 * The customisation has to be registered before Build runs if it is to receive the purchase cue.
 */
using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// The jersey screen ("blueCustPanel"): four seat tabs, a big preview of the working jersey with browse arrows and
/// its counter, the buy button with the price, the ready buttons, and the two sliding style panels.
/// </summary>
public static class JerseyScreenBuilder
{
    // in the order of the customisation's seat table
    private static readonly (string Stem, string Caption, bool Red, Key Key)[] Seats =
    [
        ("bluepivot", "BLUE KEEPER", false, Key.D1),
        ("blueguard", "BLUE STRIKER", false, Key.D2),
        ("redpivot", "RED KEEPER", true, Key.D3),
        ("redguard", "RED STRIKER", true, Key.D4),
    ];

    /// <summary>
    /// Both style panels are built from this table, so they share its keys: Q is bound to the
    /// hair's left arrow on the blue panel and on the red one alike.
    /// </summary>
    private static readonly (Customization.Item Item, string Caption, Key Left, Key Right)[] StyleRows =
    [
        (Customization.Item.Hair, "HAIR", Key.Q, Key.W),
        (Customization.Item.Shirt, "SHIRT", Key.A, Key.S),
        (Customization.Item.Shoes, "SHOES", Key.Z, Key.X),
    ];

    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        var root = UiKit.Group(scene, Names.blueCustPanel, canvas, alpha: 0);
        var t = root.Transform;
        var refs = GameRefs.Of(scene);
        // Looks the customisation up at each press instead of keeping the result, so a button can
        // be built before it exists. While it is null a press does nothing.
        Customization? C() => refs.Customization;
        MainMenuScript? Menu() => GameRefs.Of(scene).Menu;

        UiKit.Box(scene, "jerseyBackdrop", t, 0, 0, 1280, 720, UiPalette.DarkSolid.WithAlpha(0.92f), 0, depth: -6);
        // The two backgrounds fill the same rectangle, with blue visible and red off at first.
        // Showing both would blend their translucent colours.
        var blueBg = UiKit.Box(scene, Names.BackgroundBlue, t, 0, -20, 560, 470, UiPalette.Blue.WithAlpha(0.35f), 40, depth: -4);
        var redBg = UiKit.Box(scene, Names.BackgroundRed, t, 0, -20, 560, 470, UiPalette.Red.WithAlpha(0.35f), 40, depth: -4);
        redBg.GameObject.SetActive(false);
        _ = blueBg;

        UiKit.Label(scene, "customizemainlabel", t, "GOAL KEEPER", 0, 258, 46, UiPalette.Accent, width: 600);
        // the three other title labels of the screen: the seat's name small over the preview
        UiKit.Label(scene, "customizemainlabel2", t, "GOAL KEEPER", 0, 190, 20, UiPalette.Muted, width: 300);
        UiKit.Label(scene, "customizemainlabel3", t, "GOAL KEEPER", 0, 190, 20, UiPalette.Muted.WithAlpha(0), width: 300);
        UiKit.Label(scene, "customizemainlabel4", t, "GOAL KEEPER", 0, 190, 20, UiPalette.Muted.WithAlpha(0), width: 300);

        // Steps of 300 put the tab centres at -450, -150, 150 and 450, even about the middle.
        var tabX = -450f;
        for (var i = 0; i < Seats.Length; i++)
        {
            // n is a fresh copy for the click handler. The loop has a single i shared by the
            // lambdas made in it, and by the time a tab is pressed that i would be 4, past the
            // last seat.
            var (seat, n) = (Seats[i], i);
            var stem = seat.Stem;
            // The key names are D1 to D4, so dropping the first character leaves the hints 1 to 4.
            // The handler picks the customisation's seat by index, which is why both seat tables
            // must keep the same order.
            var tab = UiKit.Button(scene, Names.SeatTab(stem), t, seat.Caption, tabX, 320, 210, 56, seat.Red ? UiPalette.Red : UiPalette.Blue,
                () => { if (C() is { } c) c.ShowTab(c.Seats[n]); }, keyHint: seat.Key.ToString()[1..], keys: [seat.Key], captionSize: 22);
            var mark = UiKit.Box(scene, stem + "TabMark", tab.Transform, 0, -36, 170, 6, UiPalette.Gold, 3, depth: 4);
            mark.GameObject.SetActive(false);
            tab.GameObject.SetActive(false);
            tabX += 300;
        }

        for (var i = 0; i < Seats.Length; i++)
        {
            var (seat, n) = (Seats[i], i);
            var stem = seat.Stem;
            // The seats' widgets lie in the same spots and share the Left, Right and B keys, so
            // they start inactive and one seat's set should show at a time. Arrows, counter and
            // buy button are not children of the figure and need switching separately.
            var figure = UiKit.Node(scene, Names.SeatPreview(stem), t, 0, 0);
            UiKit.Sprite(scene, Names.SeatPreviewBody(stem), figure.Transform, JerseyNames.IconOf(seat.Red ? JerseyNames.RedDefaultTexture : JerseyNames.Texture(0)),
                0, 0, 300, 300, depth: 2);
            var lockIcon = UiKit.Sprite(scene, stem + "LockIcon", figure.Transform, "iconLock", 0, 0, 110, 110, depth: 4);
            lockIcon.GameObject.SetActive(false);
            figure.SetActive(false);
            var arrows = UiKit.Node(scene, Names.SeatArrows(stem), t);
            UiKit.Button(scene, stem + "LeftArrow", arrows.Transform, "<", -350, 0, 90, 120, UiPalette.DarkSolid,
                () => { if (C() is { } c) c.Browse(c.Seats[n], -1); }, keyHint: "LEFT", keys: [Key.Left], captionSize: 56);
            UiKit.Button(scene, stem + "RightArrow", arrows.Transform, ">", 350, 0, 90, 120, UiPalette.DarkSolid,
                () => { if (C() is { } c) c.Browse(c.Seats[n], +1); }, keyHint: "RIGHT", keys: [Key.Right], captionSize: 56);
            arrows.SetActive(false);
            var counter = UiKit.Label(scene, Names.SeatCounter(stem), t, "1 / 40", 0, -190, 30, UiPalette.Text, width: 300);
            counter.GameObject.SetActive(false);
            var buy = UiKit.Button(scene, Names.SeatBuyButton(stem), t, "", 0, -270, 340, 74, UiPalette.Gold,
                () => { if (C() is { } c) c.Buy(c.Seats[n]); }, keyHint: "B", keys: [Key.B]);
            UiKit.Label(scene, "buyCaption" + stem, buy.Transform, "BUY", -70, 8, 32, UiPalette.DarkSolid, width: 120, depth: 4);
            UiKit.Sprite(scene, "buyCoin" + stem, buy.Transform, "gold1", 20, 8, 36, 36, depth: 4);
            UiKit.Label(scene, Names.SeatPrice(stem), buy.Transform, "0", 90, 8, 32, UiPalette.DarkSolid, width: 120, depth: 4);
            buy.GameObject.SetActive(false);
        }

        // Both ready buttons share one place and the Enter key, and the buy buttons sit on the
        // same spot at y -270. They start hidden because two shown together would overlap.
        var ready1 = UiKit.Button(scene, Names._1playerStartButton, t, "READY", 0, -270, 300, 74, UiPalette.Green, () => Menu()?.onePlayerStart(),
            keyHint: "ENTER", keys: [Key.Enter], captionSize: 34);
        var ready2 = UiKit.Button(scene, Names._2playersStartButton, t, "READY", 0, -270, 300, 74, UiPalette.Green, () => Menu()?.twoPlayerStart(),
            keyHint: "ENTER", keys: [Key.Enter], captionSize: 34);
        ready1.GameObject.SetActive(false);
        ready2.GameObject.SetActive(false);

        UiKit.Button(scene, "jerseyBackButton", t, "BACK", -520, -270, 180, 64, UiPalette.Grey, () => C()?.closeCustomize(), keyHint: "ESC", captionSize: 26);
        UiKit.Button(scene, "jerseyStyleButton", t, "STYLE", 520, -270, 180, 64, UiPalette.DarkSolid, () =>
        {
            // The side is chosen at the press from the active seat. With no active seat the
            // pattern fails and the blue panel opens.
            var c = C();
            if (c?.ActiveSeat is { Red: true }) c.RedCustomPanelIn();
            else c?.BlueCustomPanelIn();
        }, keyHint: "T", keys: [Key.T], captionSize: 26);

        var bar = UiKit.Box(scene, "jerseyGoldBar", t, 520, 250, 220, 60, UiPalette.Dark, 30, depth: 1);
        UiKit.Sprite(scene, Names.GoldSprite(1), bar.Transform, "gold1", -75, 0, 44, 44, depth: 3);
        UiKit.Label(scene, Customization.GoldLabelName, bar.Transform, "0", 20, 0, 32, UiPalette.Gold, width: 140);
        UiKit.Label(scene, "jerseyHint", t, "Buy a jersey once: every seat may wear it.", 0, -333, 18, UiPalette.Muted, width: 700);
        // over the shirt for a moment after a purchase, fading out
        var cue = UiKit.Label(scene, "jerseyPurchasedCue", t, "PURCHASED!", 0, 148, 34, UiPalette.Accent, width: 400, depth: 6);
        cue.Alpha = 0;
        // The cue is handed over here once. If no customisation is registered yet, the step is
        // skipped and this class does not try again.
        if (GameRefs.Of(scene).Customization is { } cust) cust.purchasedCue = cue;

        BuildStylePanel(scene, t, red: false);
        BuildStylePanel(scene, t, red: true);
        root.SetActive(false);
    }

    /// <summary>
    /// Builds one side's style panel: a holder that is switched on and off, a sliding group inside
    /// it, and the card in that. The group starts at y 1200; the card is 560 high, so its lower
    /// edge is at 920, clear of the canvas top at 360.
    /// </summary>
    private static void BuildStylePanel(Scene scene, Transform parent, bool red)
    {
        // Both spellings go into object names and are not interchangeable: blue gets
        // "BlueCustomizePanel" from one and "BLUECustomizeDummy" from the other.
        var Side = red ? "Red" : "Blue";
        var SIDE = red ? "RED" : "BLUE";
        var holder = UiKit.Node(scene, Side + "CustomizePanelObj", parent);
        // over every widget of the jersey screen under it
        var order = holder.AddComponent<UiSprite>();
        // With no size and a clear colour this sprite draws nothing. It is there for its depth of
        // 50, far above the 6 of the purchase cue.
        order.Size = System.Numerics.Vector2.Zero;
        order.Color = Color.Clear;
        order.Depth = 50;
        var panel = UiKit.Group(scene, Side + "CustomizePanel", holder.Transform, alpha: 0, x: 0, y: 1200);
        UiKit.Dim(scene, Side + "StyleDim", panel.Transform);
        var card = UiKit.Card(scene, Side + "StyleCard", panel.Transform, 0, 0, 820, 560, SIDE + " STYLE");
        var face = red ? UiPalette.Red : UiPalette.Blue;

        // the preview figure: shirt, its outline, hair and shoes as flat sprites
        var skin = new Color(0.94f, 0.77f, 0.63f);
        var fig = UiKit.Node(scene, Side + "StyleFigure", card.Transform, -230, -10);
        UiKit.Box(scene, Side + "StylePlate", fig.Transform, 0, -10, 260, 360, face.WithAlpha(0.25f), 30, depth: 1);
        // The outline is 190 wide behind a 180 shirt, which leaves a rim of 5 on each side. The
        // hair below does the same with a rim of 3.
        UiKit.Sprite(scene, SIDE + "CustomizeDummyShirtOutline", fig.Transform, JerseyNames.ShirtOutline(0), 0, -40, 190, 190, depth: 2);
        UiKit.Sprite(scene, SIDE + "CustomizeDummy", fig.Transform, JerseyNames.Shirt(0), 0, -40, 180, 180, face, depth: 3);
        UiKit.Sprite(scene, Side + "StyleHead", fig.Transform, "circle", 0, 78, 96, 96, skin, depth: 3);
        UiKit.Sprite(scene, Names.StyleDummy(Side, "HairOutline"), fig.Transform, JerseyNames.HairOutline(0), 0, 118, 130, 80, depth: 4);
        UiKit.Sprite(scene, Names.StyleDummy(Side, "Hair"), fig.Transform, JerseyNames.Hair(0), 0, 118, 124, 74, depth: 5);
        // shorts and legs join the shirt to the shoes, as on the pitch
        UiKit.Box(scene, Side + "StyleShorts", fig.Transform, 0, -48, 112, 48, UiPalette.Darker(face, 0.45f), 10, depth: 2);
        UiKit.Box(scene, Side + "StyleLegL", fig.Transform, -38, -100, 30, 80, skin, 8, depth: 2);
        UiKit.Box(scene, Side + "StyleLegR", fig.Transform, 38, -100, 30, 80, skin, 8, depth: 2);
        UiKit.Sprite(scene, SIDE + "CustomizeDummyShoes1", fig.Transform, JerseyNames.Shoes(0), -40, -150, 70, 40, depth: 4);
        UiKit.Sprite(scene, SIDE + "CustomizeDummyShoes2", fig.Transform, JerseyNames.Shoes(0), 40, -150, 70, 40, depth: 4);

        var refs = GameRefs.Of(scene);
        var y = 110f;
        foreach (var row in StyleRows)
        {
            // The handlers capture this item and the red flag, so the blue panel's right hair
            // arrow calls ChangeItem(false, Hair, +1).
            var item = row.Item;
            UiKit.Label(scene, Side + item + "Caption", card.Transform, row.Caption, 160, y, 28, UiPalette.Text, width: 200);
            UiKit.Button(scene, Side + item + "Left", card.Transform, "<", 20, y, 70, 60, UiPalette.DarkSolid,
                () => refs.Customization?.ChangeItem(red, item, -1), keyHint: row.Left.ToString(), keys: [row.Left], captionSize: 36);
            UiKit.Button(scene, Side + item + "Right", card.Transform, ">", 300, y, 70, 60, UiPalette.DarkSolid,
                () => refs.Customization?.ChangeItem(red, item, +1), keyHint: row.Right.ToString(), keys: [row.Right], captionSize: 36);
            y -= 100;
        }
        UiKit.Button(scene, Side + "StyleDone", card.Transform, "DONE", 160, -200, 240, 70, UiPalette.Green,
            () =>
            {
                // Closes the side this panel was built for, whichever seat is active by then.
                if (refs.Customization is not { } c) return;
                if (red) c.RedCustomPanelOut();
                else c.BlueCustomPanelOut();
            }, keyHint: "TAB", keys: [Key.Tab], captionSize: 30);
        holder.SetActive(false);
    }
}
