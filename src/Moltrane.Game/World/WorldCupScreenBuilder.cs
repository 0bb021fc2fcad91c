using System.Numerics;
using Moltrane.Game.WorldCup;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// The world cup screens: the main cup panel (status line, join / leave / refresh / your team, the top ten and the
/// league table that take turns), the 48-country chooser, the current-match widget of the main menu with its PLAY
/// button, and the flags shown over a world cup match.
/// </summary>
public static class WorldCupScreenBuilder
{
    public static globalWorldCup Build(Scene scene)
    {
        // the menu's additions sit with the menu; the cup's screens go over the promotion card and the online screens
        var menuRoot = scene.CreateObject("WorldCupMenuCanvas");
        menuRoot.AddComponent<UiCanvas>().SortOrder = 30;
        var root = scene.CreateObject("WorldCupCanvas");
        root.AddComponent<UiCanvas>().SortOrder = 75;
        var cup = root.AddComponent<globalWorldCup>();
        GameRefs.Of(scene).WorldCup = cup;

        BuildMainPanel(scene, root.Transform, cup);
        BuildChooser(scene, root.Transform, cup);
        BuildMenuWidget(scene, menuRoot.Transform, cup);
        BuildMatchBadge(scene, menuRoot.Transform, cup);
        // the settings' endless switch, which the cup locks while the player is in it
        cup.menuEndessToggleButton = GameRefs.Of(scene).Match?.GameObject.GetComponent<EndlessToggle>()?.Toggle;
        foreach (var b in new[] { cup.yourCountryButton, cup.joinToCupButton, cup.leaveToCupButton, cup.refreshButton })
            b?.GameObject.AddComponent<UiPanel>(); // dimming fades the whole button, caption and all
        return cup;
    }

    private static void BuildMainPanel(Scene scene, Transform root, globalWorldCup cup)
    {
        var panelObj = UiKit.Group(scene, "worldCupMainPanel", root, alpha: 0);
        cup.worldCupMainPanel = panelObj.GetComponent<UiPanel>();
        UiKit.Dim(scene, "worldCupDim", panelObj.Transform);
        var card = UiKit.Card(scene, "worldCupCard", panelObj.Transform, 0, 0, 1180, 640, "WORLD CUP");
        var c = card.Transform;

        cup.yourStatusBar = UiKit.Label(scene, "yourStatusBar", c, "Choose Your Team !", -250, 170, 30, UiPalette.Text, width: 620);
        cup.yourStatusBar.Size = new Vector2(620, 90);

        cup.yourCountryButton = UiKit.Button(scene, "yourCountryButton", c, "YOUR TEAM", -420, 50, 260, 76, UiPalette.Blue,
            cup.chooseCountryPanelOpen, "C", new[] { Key.C }, 28);
        cup.joinToCupButton = UiKit.Button(scene, "joinToCupButton", c, "JOIN", -140, 50, 240, 76, UiPalette.Green,
            cup.joinToCup, "J", new[] { Key.J }, 30);
        cup.leaveToCupButton = UiKit.Button(scene, "leaveToCupButton", c, "LEAVE", -420, -60, 260, 76, UiPalette.Red,
            cup.leaveToCup, "X", new[] { Key.X }, 30);
        cup.refreshButton = UiKit.Button(scene, "refreshButton", c, "REFRESH", -140, -60, 240, 76, UiPalette.Grey,
            () => { if (cup.refreshClick) cup.getAllData(); cup.refreshAllLists(); }, "F5", new[] { Key.F5 }, 28);
        cup.playTodayMatchButton = UiKit.Button(scene, "worldCupPlayButton", c, "PLAY TODAY'S MATCH", -280, -175, 520, 80, UiPalette.Gold,
            cup.playTodayMatch, "P", new[] { Key.P }, 30);
        UiKit.Button(scene, "worldCupBackButton", c, "BACK", -470, -270, 160, 56, UiPalette.Grey, cup.closeWorldCupPanel, "ESC", null, 24);

        // the top ten and the table take turns on the right
        var features = UiKit.Group(scene, "featuresWidget", c, alpha: 1, x: 300, y: -20);
        cup.featuresWidget = features.GetComponent<UiPanel>();
        UiKit.Box(scene, "featuresBack", features.Transform, 0, 0, 480, 470, UiPalette.DarkSolid.WithAlpha(0.7f), 18, depth: 0);
        UiKit.Label(scene, "featuresTitle", features.Transform, "TOP 10", 0, 200, 32, UiPalette.Accent, width: 440);
        // left-aligned inside its backing box, clear of the JOIN / REFRESH column
        cup.top10List = UiKit.Label(scene, "top10List", features.Transform, "", -10, -20, 26, UiPalette.Text, TextAlign.Left, 400);
        cup.top10List.Size = new Vector2(400, 360);

        var full = UiKit.Group(scene, "fullFixtureWidget", c, alpha: 0, x: 300, y: -20);
        cup.fullFixtureWidget = full.GetComponent<UiPanel>();
        UiKit.Box(scene, "fullBack", full.Transform, 0, 0, 480, 470, UiPalette.DarkSolid.WithAlpha(0.7f), 18, depth: 0);
        UiKit.Label(scene, "fullTitle", full.Transform, "LEAGUE TABLE", 0, 200, 32, UiPalette.Accent, width: 440);
        var table = UiKit.Label(scene, "Table", full.Transform, "", -60, -25, 24, UiPalette.Text, TextAlign.Left, 300);
        table.Size = new Vector2(300, 380);
        var points = UiKit.Label(scene, "Points", full.Transform, "", 170, -25, 24, UiPalette.Gold, TextAlign.Right, 120);
        points.Size = new Vector2(120, 380);
        panelObj.SetActive(false);
    }

    private static void BuildChooser(Scene scene, Transform root, globalWorldCup cup)
    {
        var panelObj = UiKit.Group(scene, "chooseCountryPanel", root, alpha: 0);
        cup.chooseCountryPanel = panelObj.GetComponent<UiPanel>();
        UiKit.Dim(scene, "chooseDim", panelObj.Transform);
        UiKit.Card(scene, "chooseCard", panelObj.Transform, 0, 0, 1220, 680, "CHOOSE YOUR COUNTRY");
        var rows = new[] { cup.countryButtons1, cup.countryButtons2, cup.countryButtons3, cup.countryButtons4, cup.countryButtons5, cup.countryButtons6 };
        for (var r = 0; r < 6; r++)
        {
            for (var k = 0; k < 8; k++)
            {
                var x = -525 + k * 150;
                var y = 195 - r * 86;
                var button = UiKit.Box(scene, $"country_{r}_{k}", panelObj.Transform, x, y, 138, 76, UiPalette.DarkSolid.WithAlpha(0.9f), 12, depth: 1).GameObject;
                UiKit.Sprite(scene, Names.Sprite, button.Transform, "", -34, 0, 56, 38, depth: 2);
                UiKit.Label(scene, Names.CountryName, button.Transform, "---", 30, 0, 24, UiPalette.Text, width: 70, depth: 2);
                var b = button.AddComponent<UiButton>();
                // the reply renames each button to its country's code; the click reads the name at that moment
                b.AddClick(() => cup.chooseCountry(button.Name));
                rows[r].Add(b);
            }
        }
        UiKit.Button(scene, "chooseCloseButton", panelObj.Transform, "CLOSE", 0, -300, 200, 50, UiPalette.Grey, cup.chooseCountryPanelClose, "ESC", null, 24);
        panelObj.SetActive(false);
    }

    private static void BuildMenuWidget(Scene scene, Transform root, globalWorldCup cup)
    {
        // everything on the menu shows only while the main menu does
        var onMenu = UiKit.Group(scene, "WorldCupMenuItems", root);
        onMenu.AddComponent<FollowsMainMenu>();
        UiKit.Button(scene, "worldCupOpenButton", onMenu.Transform, "WORLD CUP", 470, 62, 250, 64, UiPalette.Gold, cup.openWorldCupPanel, "W",
            new[] { Key.W }, 26);
        // above the pitch view, clear of the promotion card below it
        var widget = UiKit.Group(scene, "currentMatchMenuWidget", onMenu.Transform, alpha: 0, x: 150, y: 236);
        cup.currentMatchMenuWidget = widget.GetComponent<UiPanel>();
        UiKit.Box(scene, "matchWidgetBack", widget.Transform, 0, 0, 300, 170, UiPalette.Dark, 18, depth: 0);
        UiKit.Label(scene, "matchWidgetTitle", widget.Transform, "WORLD CUP", 0, 62, 22, UiPalette.Accent, width: 280);
        cup.currentCountryFlag = UiKit.Sprite(scene, "currentCountryFlag", widget.Transform, "", -80, 14, 72, 48);
        cup.opponentCountryFlag = UiKit.Sprite(scene, "opponentCountryFlag", widget.Transform, "", 80, 14, 72, 48);
        UiKit.Label(scene, "matchWidgetVs", widget.Transform, "VS", 0, 14, 24, UiPalette.Text, width: 60);
        cup.currentCountryName = UiKit.Label(scene, "currentCountryName", widget.Transform, "", -80, -24, 20, UiPalette.Text, width: 120);
        cup.opponentCountryName = UiKit.Label(scene, "opponentCountryName", widget.Transform, "", 80, -24, 20, UiPalette.Text, width: 120);
        cup.currentMatchTimeonMenu = UiKit.Label(scene, "currentMatchTimeonMenu", widget.Transform, "", 0, -56, 16, UiPalette.Muted, width: 290);
    }

    private static void BuildMatchBadge(Scene scene, Transform root, globalWorldCup cup)
    {
        // a strip under the scoreboard (which keeps the score in view), each flag under its side's score block
        var badge = UiKit.Node(scene, "WorldCupMatchBadge", root, 0, 242);
        UiKit.Box(scene, "badgeBack", badge.Transform, 0, 0, 300, 40, UiPalette.Dark, 14, depth: 0);
        var mine = UiKit.Sprite(scene, "badgeMyFlag", badge.Transform, "", -105, 0, 45, 30);
        var theirs = UiKit.Sprite(scene, "badgeOpponentFlag", badge.Transform, "", 105, 0, 45, 30);
        UiKit.Label(scene, "badgeText", badge.Transform, "WORLD CUP", 0, 0, 18, UiPalette.Accent, width: 150);
        badge.AddComponent<MatchBadgeFlags>().Bind(cup, mine, theirs);
        badge.SetActive(false);
        cup.matchBadge = badge;
    }

    /// <summary>Keeps the badge's flags on the two countries of the current match.</summary>
    private sealed class MatchBadgeFlags : Component
    {
        private globalWorldCup? _cup;
        private UiSprite? _mine, _theirs;

        public void Bind(globalWorldCup cup, UiSprite mine, UiSprite theirs) => (_cup, _mine, _theirs) = (cup, mine, theirs);

        protected override void OnEnable()
        {
            if (_cup == null) return;
            _mine!.SpriteName = _cup.currentCountryFlag?.SpriteName ?? "";
            _theirs!.SpriteName = _cup.opponentCountryFlag?.SpriteName ?? "";
        }
    }
}
