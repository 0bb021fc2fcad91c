/*
 * Builds the main menu and the tournament chooser as scene objects and wires their buttons. Build
 * first puts aside whatever already holds the panel's name, then creates the new root with its
 * components and buttons, and last builds the chooser beside that root on the canvas. The new
 * MainMenuScript and PenaltyShootout are published through GameRefs, where the dialogs' handlers
 * look them up when clicked. DailyBadge sits on the menu root and switches the badge by the state
 * of DailyRewardScreen.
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
/// The main menu on "MainMenuButtonsPanel": every way to play, the gold counter with its turning coin, the daily
/// reward and settings buttons, and the tournament chooser. Replaces a start screen built before it.
/// </summary>
public static class MenuBuilder
{
    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        // A simpler start screen may already hang on the name: move it aside so the name finds this menu.
        var replaced = scene.FindAll(Names.MainMenuButtonsPanel).ToArray();
        // The array is read again after this loop: once the names have changed, it still tells
        // which trees the two kept buttons may be taken from.
        foreach (var old in replaced)
        {
            old.SetActive(false);
            RenameTree(old.Transform);
        }
        var root = UiKit.Group(scene, Names.MainMenuButtonsPanel, canvas);
        // drawn under every other screen of the canvas, whichever was built first
        var order = root.AddComponent<UiSprite>();
        // Zero size and a clear colour leave nothing to see: the sprite is here for its Depth
        // alone.
        order.Size = Vector2.Zero;
        order.Color = Color.Clear;
        order.Depth = -100;
        // its replay and exit buttons belong to the menu whichever screen built them
        foreach (var keep in new[] { "everyplayOpenButtonMainMenu", "mainExitButton" })
            if (scene.Find(keep) is { } button && replaced.Any(r => IsUnder(button.Transform, r.Transform)))
                button.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The dialogs reach this menu through GameRefs: their handlers read Menu and Penalty at
        // the click. The menu component must exist before the buttons below, because their
        // handlers are methods bound to this instance.
        var refs = GameRefs.Of(scene);
        var menu = refs.Menu = root.AddComponent<MainMenuScript>();
        refs.Penalty = root.AddComponent<PenaltyShootout>();
        menu.m = m;
        m.MainMenuButtonsPanel = root;
        var t = root.Transform;

        // Positions count from the parent's middle with y upwards: this box at 0, 0 spans 1280 by
        // 720, and the title at 262 lies near the top of a card 660 high.
        UiKit.Box(scene, "menuBackdrop", t, 0, 0, 1280, 720, UiPalette.Dim, 0, depth: -5);

        // left column: the name and the ways to play
        var card = UiKit.Box(scene, "menuCard", t, -330, -10, 520, 660, UiPalette.Dark, 28, depth: -2);
        var c = card.Transform;
        UiKit.Label(scene, "menuTitle", c, "MOLTRANE", 0, 262, 84, UiPalette.Accent, width: 500);
        UiKit.Label(scene, "menuSubtitle", c, "ONE-BUTTON FOOTBALL", 0, 205, 24, UiPalette.Muted, width: 500);
        UiKit.Box(scene, "menuRule", c, 0, 182, 380, 3, UiPalette.Gold, 1, depth: 1);

        (string Name, string Caption, string Key, Key K, Color Face, Action Click)[] modes =
        [
            ("onePlayerButton", "ONE PLAYER", "1", Key.D1, UiPalette.Blue, menu.onePlayerMenuButton),
            ("twoPlayersButton", "TWO PLAYERS", "2", Key.D2, UiPalette.Red, menu.twoPlayersMenuButton),
            ("cpuVsCpuButton", "CPU VS CPU", "3", Key.D3, UiPalette.Grey, menu.cpuvscpuPlayerStart),
            ("penaltyButton", "PENALTIES", "4", Key.D4, UiPalette.Green, menu.penaltyMode),
            ("tournamentButton", "TOURNAMENT", "5", Key.D5, UiPalette.Darker(UiPalette.Gold, 0.8f), menu.playerTournamentMode),
            ("onlineButton", "ONLINE", "6", Key.D6, UiPalette.Darker(UiPalette.Blue, 0.7f), menu.onlineButton),
        ];
        // Rows step down by 74 for buttons 62 high, which leaves gaps of 12: the centres are 120,
        // 46, -28, -102, -176 and -250. The last row ends at -281, close above the hint at -305,
        // so a seventh needs tighter spacing.
        var y = 120f;
        foreach (var mode in modes)
        {
            UiKit.Button(scene, mode.Name, c, mode.Caption, 0, y, 400, 62, mode.Face, onClick: mode.Click, keyHint: mode.Key, keys: [mode.K], captionSize: 28);
            y -= 74;
        }
        UiKit.Label(scene, "menuHint", c, "R start  \u2022  ESC quit", 0, -305, 20, UiPalette.Muted, width: 480);

        // right side: gold, daily reward, settings
        var bar = UiKit.Box(scene, "menuGoldBar", t, 400, 312, 230, 64, UiPalette.Dark, 32, depth: 1);
        UiKit.Sprite(scene, Names.GoldSprite(0), bar.Transform, "gold1", -88, 0, 48, 48, depth: 3);
        // The dialogs give their gold counters this same name, so it does not single out one
        // label.
        UiKit.Label(scene, Customization.GoldLabelName, bar.Transform, "0", 20, 0, 34, UiPalette.Gold, width: 160);

        UiKit.Button(scene, "dailyRewardButton", t, "DAILY REWARD", 470, 220, 250, 70, UiPalette.Darker(UiPalette.Gold, 0.85f),
            onClick: menu.dailyRewardButton, keyHint: "D", keys: [Key.D], captionSize: 26);
        var badge = UiKit.Box(scene, Names.dailyRewardBadge, t, 585, 248, 34, 34, UiPalette.Red, 17, depth: 4);
        UiKit.Label(scene, "dailyRewardBadgeText", badge.Transform, "!", 0, 0, 24, UiPalette.Text, width: 30, depth: 5);
        // Added to the root, not to the badge, so that switching the badge off leaves the object
        // carrying this component on.
        root.AddComponent<DailyBadge>();

        // The click is ignored while any of the four mode flags is set, so settings open from here
        // only when no mode is chosen.
        UiKit.Button(scene, "settingsButton", t, "SETTINGS", 470, 135, 250, 70, UiPalette.DarkSolid,
            onClick: () => { if (!m._1player && !m._2players && !m._cpuvscpumode && !m._penaltymode) m.settingsMenuIn(); },
            keyHint: "O", keys: [Key.O], captionSize: 26);

        // one press from the menu to a kick-off against the computer, with the jerseys and options last used
        UiKit.Button(scene, "quickMatchButton", t, "QUICK MATCH", 470, -22, 250, 64, UiPalette.Green, onClick: () =>
        {
            menu.onePlayerStart();
            menu.StartAfterMatchSettings();
        }, keyHint: "E", keys: [Key.E], captionSize: 26);

        var tips = UiKit.Box(scene, "menuTips", t, 470, -194, 250, 248, UiPalette.Dark, 22, depth: 0);
        UiKit.Label(scene, "menuTipsTitle", tips.Transform, "HOW TO PLAY", 0, 96, 24, UiPalette.Accent, width: 230);
        // One sentence runs over three labels set 27 apart; new wording has to be split by hand to
        // fit the width of 230.
        UiKit.Label(scene, "menuTips1", tips.Transform, "Hold to hop", 0, 58, 22, UiPalette.Text, width: 230);
        UiKit.Label(scene, "menuTips2", tips.Transform, "and swing the leg,", 0, 31, 22, UiPalette.Text, width: 230);
        UiKit.Label(scene, "menuTips3", tips.Transform, "release to pull it back.", 0, 4, 22, UiPalette.Text, width: 230);
        UiKit.Label(scene, "menuTips4", tips.Transform, "BLUE  SPACE / A", 0, -34, 22, UiPalette.Blue, width: 230);
        UiKit.Label(scene, "menuTips5", tips.Transform, "RED  ENTER / L", 0, -61, 22, UiPalette.Red, width: 230);
        UiKit.Label(scene, "menuTips6", tips.Transform, "First to 3 wins", 0, -96, 20, UiPalette.Muted, width: 230);

        // RenameTree spares this name, so a button carried over from a replaced screen is found
        // here and kept. Otherwise a stand-by button is made without a click action, with its
        // collider and object off, and only then is the field on MainScript assigned.
        if (scene.Find(Names.everyplayOpenButtonMainMenu) == null)
        {
            var replay = UiKit.Button(scene, Names.everyplayOpenButtonMainMenu, t, "REPLAYS", 470, 50, 250, 60, UiPalette.Grey, captionSize: 24);
            replay.ColliderEnabled = false;
            replay.GameObject.SetActive(false);
            m.everyplayOpenButtonMainMenu = replay.GameObject;
        }

        BuildTournamentChooser(scene, canvas, menu, m);
    }

    /// <summary>Moves a replaced screen's names aside (its buttons share names with this menu's).</summary>
    private static void RenameTree(Transform t)
    {
        // For example "onePlayerButton" becomes "onePlayerButton_replaced". The two exempt names
        // must match the list in Build, which looks those buttons up after this has run.
        if (t.Name is not ("everyplayOpenButtonMainMenu" or "mainExitButton")) t.GameObject.Name = t.Name + "_replaced";
        foreach (var c in t.Children.ToArray()) RenameTree(c);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        // The climb starts at the parent, so a transform does not count as being under itself.
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static void BuildTournamentChooser(Scene scene, Transform canvas, MainMenuScript menu, MainScript m)
    {
        var root = UiKit.Node(scene, Names.tournamentPanel, canvas);
        var fade = UiKit.Group(scene, Names.chooseTournamentPanel, root.Transform, alpha: 0);
        UiKit.Dim(scene, "tournamentDim", fade.Transform);
        var card = UiKit.Card(scene, "tournamentCard", fade.Transform, 0, 0, 900, 520, "CHOOSE A CUP");
        (string Name, string Title, string Fee, int Number)[] cups =
        [
            ("cup1", "AMATEUR", "100", 1),
            ("cup2", "SENIOR", "300", 2),
            ("cup3", "LEGEND", "800", 3),
        ];
        // Three columns at -280, 0 and 280: tiles 240 wide leave gaps of 40 and reach 400 either
        // way, inside the card's 450.
        var x = -280f;
        foreach (var cup in cups)
        {
            // The caption is empty because title and fee are labels of their own. Each pass of the
            // loop has its own cup variable, so every handler keeps its own number.
            var b = UiKit.Button(scene, cup.Name, card.Transform, "", x, 10, 240, 300, UiPalette.DarkSolid,
                onClick: () => TournamentChooserBuilder.ChooseCup(m, cup.Number), keyHint: cup.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                keys: [cup.Number switch { 1 => Key.D1, 2 => Key.D2, _ => Key.D3 }]);
            UiKit.Sprite(scene, cup.Name + "Icon", b.Transform, "cup", 0, 40, 130, 130, UiPalette.Gold, depth: 3);
            UiKit.Label(scene, cup.Name + "Title", b.Transform, cup.Title, 0, -60, 32, UiPalette.Text, width: 220, depth: 3);
            // The fee is only text here: ChooseCup receives the cup's number, so editing the table
            // changes the label and not the price.
            UiKit.Label(scene, cup.Name + "Fee", b.Transform, "ENTRY " + cup.Fee, 0, -100, 22, UiPalette.Gold, width: 220, depth: 3);
            x += 280;
        }
        UiKit.Button(scene, "tournamentBackButton", card.Transform, "BACK", 0, -210, 220, 60, UiPalette.Grey, menu.closeTournamentModeScreen, captionSize: 26);
        // The chooser starts hidden twice, by this inactive root and by the inner group's alpha of
        // 0; showing it takes both.
        root.SetActive(false);
    }
}

/// <summary>Shows the daily reward button's badge while today's prize waits.</summary>
public sealed class DailyBadge : Component
{
    private GameObject? _badge;
    private DailyRewardScreen? _screen;

    /// <summary>
    /// The lookup waits for Start because MenuScreens builds the daily reward screen after this
    /// menu.
    /// </summary>
    protected override void Start()
    {
        _badge = Find(Names.dailyRewardBadge);
        _screen = Scene.FindComponentOfType<DailyRewardScreen>();
    }

    protected override void Update()
    {
        if (_badge == null) return;
        // A missing screen counts as no prize, which keeps the badge hidden.
        var show = _screen?.HasPrize ?? false;
        if (_badge.ActiveSelf != show) _badge.SetActive(show);
        // The scale swings between 0.92 and 1.08, about once every 1.26 seconds (2π / 5). Unscaled
        // time keeps the pulse independent of the game's time scale.
        if (show) _badge.Transform.LocalScale = new Vector3(1f + 0.08f * MathF.Sin(Time.UnscaledTime * 5f));
    }
}
