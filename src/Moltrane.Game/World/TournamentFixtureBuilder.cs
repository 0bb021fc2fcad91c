using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// The fixture ("fixturPanel"): the bracket of four flags with its lines, the cup, the champion and runner-up
/// amounts, the start buttons, the claim button with the outcome lines, the back button, and the buttons shown after
/// each tournament match with their amount labels. The flags move in bracket units (a flag starts at (0, 1) of its
/// row, the semi-final line is y 36, the final 60, the champion's place 100), scaled up to the canvas.
/// </summary>
public static class TournamentFixtureBuilder
{
    private const float BracketScale = 3.2f;
    private const float BracketY = -190f;
    private const float ButtonRowY = -300f;
    // the result heading and the outcome line sit in the free middle of the bracket, under the final line
    private const float HeadingY = -70f;
    private const float OutcomeY = -130f;

    /// <summary>The x of each fixture row in bracket units: two semi-final pairs either side of the centre.</summary>
    private static readonly float[] RowX = [-127f, -69.5f, 70f, 127.5f];

    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        TournamentScreens.Retire(scene, "fixturPanel");
        var root = UiKit.Group(scene, Names.fixturPanel, canvas, alpha: 0);
        m.fixturPanel = root;
        var r = root.Transform;
        TournamentScreens.Blocker(scene, "fixturDim", r);
        UiKit.Box(scene, "fixturBackdrop", r, 0, 0, 1280, 720, UiPalette.DarkSolid.WithAlpha(0.9f), 0, depth: -4);
        var card = UiKit.Card(scene, "fixturCard", r, 0, 0, 1240, 700);
        var c = card.Transform;

        UiKit.Label(scene, Names.fixtureTitle, c, "TOURNAMENT", 0, 300, 40, UiPalette.Accent, width: 600);
        var cup = UiKit.Sprite(scene, Names.fixCupSprite, c, "cup", 0, 218, 104, 104, UiPalette.Gold, depth: 2);
        m.fixCupSprite = cup.GameObject;

        var prizes = UiKit.Box(scene, "fixturPrizes", c, -440, 262, 300, 120, UiPalette.DarkSolid.WithAlpha(0.9f), 18, depth: 1);
        UiKit.Label(scene, "fixturChampCaption", prizes.Transform, "CHAMPION", -60, 26, 20, UiPalette.Muted, TextAlign.Left, 130, depth: 3);
        m.champLabel = TournamentScreens.CoinAmount(scene, "champLabel", prizes.Transform, "0", 70, 26, 26, 140).GameObject;
        UiKit.Label(scene, "fixturRunnerCaption", prizes.Transform, "RUNNER-UP", -60, -26, 20, UiPalette.Muted, TextAlign.Left, 130, depth: 3);
        m.runnerupLabel = TournamentScreens.CoinAmount(scene, "runnerupLabel", prizes.Transform, "0", 70, -26, 26, 140).GameObject;

        TournamentScreens.GoldBar(scene, "fixturGoldBar", c, 470, 290, coinTag: "goldSprite");

        BuildBracket(scene, c, m);
        BuildButtons(scene, c, m);
        BuildResultButtons(scene, c, m);

        // the coins of the claims start at the centre and fly to the gold counter: their frame is set so that
        // (5, -7) is the counter's coin
        var coins = UiKit.Node(scene, "fixturCoins", c, 470 - 80 - 5, 290 + 7);
        foreach (var name in new[] { "rewAfterAfter1", "rewAfterAfter2", "rewAfterAfter3", "tournamentgoldSpriteWin" })
        {
            var coin = UiKit.Sprite(scene, name, coins.Transform, "gold1", -370, -310, 64, 64, depth: 20);
            coin.Transform.LocalScale = Vector3.Zero;
        }

        root.AddComponent<TournamentClaimLayout>();
        root.SetActive(false);
    }

    private static void BuildBracket(Scene scene, Transform parent, MainScript m)
    {
        var bracket = UiKit.Node(scene, "fixtureBracket", parent, 0, BracketY);
        bracket.Transform.LocalScale = new Vector3(BracketScale, BracketScale, 1);
        var b = bracket.Transform;
        var line = UiPalette.Gold.WithAlpha(0.55f);
        const float w = 1.3f;
        // up from each flag's starting place to the semi-final line
        for (var i = 0; i < 4; i++) Line(scene, b, "fixtureLineStart" + i, RowX[i], 18.5f, w, 35, line);
        // the two semi-finals, and up from their middles to the final
        var leftMiddle = RowX[0] + 28f;
        var rightMiddle = RowX[2] + 28f;
        Line(scene, b, "fixtureLineSemi0", (RowX[0] + RowX[1]) / 2, 36, RowX[1] - RowX[0], w, line);
        Line(scene, b, "fixtureLineSemi1", (RowX[2] + RowX[3]) / 2, 36, RowX[3] - RowX[2], w, line);
        Line(scene, b, "fixtureLineUp0", leftMiddle, 48, w, 24, line);
        Line(scene, b, "fixtureLineUp1", rightMiddle, 48, w, 24, line);
        Line(scene, b, "fixtureLineFinal", (leftMiddle + rightMiddle) / 2, 60, rightMiddle - leftMiddle, w, line);
        Line(scene, b, "fixtureLineChampion", 0, 80, w, 40, line);
        UiKit.Box(scene, "fixtureChampionSpot", b, 0, 100, 37, 26, UiPalette.Gold.WithAlpha(0.12f), 3, depth: 0);

        m.cflag_rows.Clear();
        for (var i = 0; i < 4; i++)
        {
            var row = UiKit.Node(scene, "cflag_rowHolder" + i, b, RowX[i], 0);
            var flag = UiKit.Sprite(scene, "cflag_row" + i, row.Transform, "", 0, 1, 34, 23, depth: 2);
            m.cflag_rows.Add(flag.GameObject);
            UiKit.Label(scene, Names.FixtureCountry(i), parent, "", RowX[i] * BracketScale, BracketY - 62, 19, i == 0 ? UiPalette.Blue : UiPalette.Text,
                width: 170, depth: 3);
        }
        UiKit.Label(scene, "cflag_you", parent, "YOU", RowX[0] * BracketScale, BracketY - 86, 15, UiPalette.Muted, width: 120, depth: 3);

        (string Name, string Text, float Y)[] stages = [("fixtureStageSemi", "SEMI-FINALS", 36), ("fixtureStageFinal", "FINAL", 60), ("fixtureStageChamp", "CHAMPION", 100)];
        foreach (var (name, text, y) in stages)
            UiKit.Label(scene, name, parent, text, -520, BracketY + y * BracketScale, 17, UiPalette.Muted, TextAlign.Left, 150, depth: 3);
    }

    private static void Line(Scene scene, Transform parent, string name, float x, float y, float width, float height, Color color) =>
        UiKit.Box(scene, name, parent, x, y, width, height, color, 0, depth: 0);

    private static void BuildButtons(Scene scene, Transform c, MainScript m)
    {
        m.fiksturStartbuttonMatch1 = Hidden(UiKit.Button(scene, Names.fiksturStartbuttonMatch1, c, "PLAY THE SEMI-FINAL", 0, ButtonRowY, 380, 66,
            UiPalette.Green, m.fiksturstartmatch1, keyHint: "ENTER", keys: [Key.Enter, Key.Space], captionSize: 28));
        m.fiksturStartbuttonMatch2 = Hidden(UiKit.Button(scene, Names.fiksturStartbuttonMatch2, c, "PLAY THE FINAL", 0, ButtonRowY, 380, 66,
            UiPalette.Green, m.fiksturstartmatch2, keyHint: "ENTER", keys: [Key.Enter, Key.Space], captionSize: 28));

        // the fixture's claim: its amount in getRewardText, the outcome line above it
        var claim = UiKit.Button(scene, Names.getRewardButton, c, "", 0, ButtonRowY, 360, 66, UiPalette.Darker(UiPalette.Green, 0.9f),
            m.getRewardClaimTournament, keys: [Key.C], captionSize: 1);
        var ct = claim.Transform;
        UiKit.Label(scene, "getRewardCaption", ct, "CLAIM", -70, 8, 28, UiPalette.Text, width: 140, depth: 3);
        m.getRewardText = TournamentScreens.CoinAmount(scene, "getRewardText", ct, "0", 80, 8, 28, 150).GameObject;
        UiKit.Label(scene, "getRewardKey", ct, "C", 0, -21, 15, UiPalette.Muted, width: 200, depth: 3);
        m.getRewardText_afterEndTournament = OutcomeLine(scene, ct, "getRewardText_afterEndTournament", "CHAMPIONS' PRIZE", UiPalette.Accent);
        m.getRewardText_afterEndTournamentSecLoss = OutcomeLine(scene, ct, "getRewardText_afterEndTournamentSecLoss", "RUNNER-UP PRIZE", UiPalette.Text);
        m.getRewardText_afterEndTournamentFirstLoss = OutcomeLine(scene, ct, "getRewardText_afterEndTournamentFirstLoss", "SEMI-FINAL PRIZE", UiPalette.Text);
        m.getRewardButton = Hidden(claim);

        // live only when the fixture was opened from the menus; left of the "YOU" under the player's country
        var back = UiKit.Group(scene, Names.fiksturbackButton, c, x: -555, y: ButtonRowY);
        var backButton = back.AddComponent<UiButton>();
        backButton.HitSize = new Vector2(150, 58);
        backButton.AddClick(m.fixturBack);
        UiKit.Button(scene, "fiksturbackButtonFace", back.Transform, "BACK", 0, 0, 150, 58, UiPalette.Grey, keyHint: "ESC", captionSize: 24)
            .ColliderEnabled = false;
        m.fiksturbackButton = back;
    }

    /// <summary>One outcome line over the claim button: "CHAMPIONS!  [coin] 250"; the amount label keeps the name the claim reads.</summary>
    private static GameObject OutcomeLine(Scene scene, Transform claim, string amountName, string text, Color color)
    {
        var line = UiKit.Box(scene, amountName + "Line", claim, 0, OutcomeY - ButtonRowY, 330, 46, UiPalette.DarkSolid.WithAlpha(0.92f), 23, depth: 5);
        UiKit.Label(scene, amountName + "Caption", line.Transform, text, -55, 0, 22, color, width: 210, depth: 6);
        var amount = TournamentScreens.CoinAmount(scene, amountName, line.Transform, "0", 100, 0, 24, 110);
        line.GameObject.SetActive(false);
        return amount.GameObject;
    }

    private static void BuildResultButtons(Scene scene, Transform c, MainScript m)
    {
        m.startSecondMatchAfterFirstWininTournament = Hidden(UiKit.Button(scene, Names.startSecondMatchAfterFirstWininTournament, c,
            "PLAY THE FINAL", -175, ButtonRowY, 320, 66, UiPalette.Green, m.startSecondMatchAfterFirstWin, keyHint: "ENTER", keys: [Key.Enter],
            captionSize: 28));
        // the heading rides on MENU: the fixture's own final button replaces the result's play button while it shows
        m.backMenuButtonAfterWin = Hidden(WithHeading(scene, UiKit.Button(scene, Names.backMenuButtonAfterWin, c, "MENU", 175, ButtonRowY, 240, 66,
            UiPalette.Grey, m.backMenuafterWinGameButtonFunc, keyHint: "M", keys: [Key.M], captionSize: 28), "SEMI-FINAL WON!", -175));

        (string Name, string Heading, string Amount, Action Click)[] claims =
        [
            ("getRewardAfterFirstLoseinTournament", "SEMI-FINAL LOST", "afterrewCount1", m.getRewardAfterFirstLose),
            ("getRewardAfterSecondWininTournament", "CHAMPIONS!", "afterrewCount2", m.getRewardAfterSecondWin),
            ("getRewardAfterSecondLoseinTournament", "LOST THE FINAL", "afterrewCount3", m.getRewardAfterSecondLose),
        ];
        var labels = new GameObject[3];
        var buttons = new GameObject[3];
        for (var i = 0; i < claims.Length; i++)
        {
            var (name, heading, amountName, click) = claims[i];
            var b = UiKit.Button(scene, name, c, "", 0, ButtonRowY, 360, 66, UiPalette.Green, click, keys: [Key.Enter], captionSize: 1);
            UiKit.Label(scene, name + "Caption", b.Transform, "CLAIM", -70, 8, 28, UiPalette.Text, width: 140, depth: 3);
            labels[i] = TournamentScreens.CoinAmount(scene, amountName, b.Transform, "0", 80, 8, 28, 150).GameObject;
            UiKit.Label(scene, name + "Key", b.Transform, "ENTER", 0, -21, 15, UiPalette.Muted, width: 200, depth: 3);
            buttons[i] = Hidden(WithHeading(scene, b, heading, 0));
        }
        m.getRewardAfterFirstLoseinTournament = buttons[0];
        m.getRewardAfterSecondWininTournament = buttons[1];
        m.getRewardAfterSecondLoseinTournament = buttons[2];
        m.afterrewCount1 = labels[0];
        m.afterrewCount2 = labels[1];
        m.afterrewCount3 = labels[2];
    }

    /// <summary>A heading over a result button, centred over the result row (offset from the button by <paramref name="dx"/>).</summary>
    private static UiButton WithHeading(Scene scene, UiButton button, string heading, float dx)
    {
        var line = UiKit.Box(scene, button.GameObject.Name + "Heading", button.Transform, dx, HeadingY - ButtonRowY, 300, 48, UiPalette.DarkSolid.WithAlpha(0.92f), 24, depth: 5);
        UiKit.Label(scene, button.GameObject.Name + "HeadingText", line.Transform, heading, 0, 0, 26, UiPalette.Accent, width: 290, depth: 6);
        return button;
    }

    private static GameObject Hidden(UiButton button)
    {
        button.GameObject.SetActive(false);
        return button.GameObject;
    }
}

/// <summary>
/// One claim on screen at a time. After a match that ends the cup, the result's claim comes up at once; once the
/// champion is crowned the fixture's claim appears with the prize the fixture shows, and it replaces the result's
/// claim: two buttons, one paying more, read as if the other paid nothing.
/// </summary>
public sealed class TournamentClaimLayout : Component
{
    private static readonly string[] ResultClaims =
        ["getRewardAfterFirstLoseinTournament", "getRewardAfterSecondWininTournament", "getRewardAfterSecondLoseinTournament"];

    private readonly GameObject?[] _results = new GameObject?[3];
    private GameObject? _claim;

    protected override void Start()
    {
        _claim = Find(Names.getRewardButton);
        for (var i = 0; i < ResultClaims.Length; i++) _results[i] = Find(ResultClaims[i]);
    }

    protected override void LateUpdate()
    {
        if (_claim is not { ActiveSelf: true }) return;
        foreach (var r in _results)
            if (r is { ActiveSelf: true }) r.SetActive(false);
    }
}
