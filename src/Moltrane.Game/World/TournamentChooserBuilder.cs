/*
 * Builds the tournament chooser and the two panels that explain a locked cup, and keeps the cup
 * cards up to date while they are shown. Build creates one card per entry of
 * MainScript.TournamentCups and hands the faces and progress badges to the controller. A press on
 * a face goes through ChooseCup to the controller's method for that cup. TournamentCupLocks finds
 * the cards again by their names, then sets lock notes and dimming on each update from the stored
 * gate values and the face colours.
 */
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// The cup chooser ("tournamentPanel" / "chooseTournamentPanel"): three cup cards with fee and prize, the four
/// in-progress badges, the lock notes of the closed cups; and the two gate panels that explain a closed cup.
/// </summary>
public static class TournamentChooserBuilder
{
    /// <summary>
    /// Both arrays are read at cup number minus one, so cup 2 takes D2 and the Amateur Cup note. A
    /// further cup needs an entry in each, and larger arrays and loops in TournamentCupLocks.
    /// </summary>
    private static readonly Key[] CupKeys = [Key.D1, Key.D2, Key.D3];
    private static readonly string[] LockNotes = ["", "WIN THE AMATEUR CUP TO OPEN", "WIN THE SENIOR CUP TO OPEN"];

    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        TournamentScreens.Retire(scene, "tournamentPanel");
        TournamentScreens.Retire(scene, "chooseTournamentPanel");
        var root = UiKit.Node(scene, Names.tournamentPanel, canvas);
        var fade = UiKit.Group(scene, Names.chooseTournamentPanel, root.Transform, alpha: 0);
        TournamentScreens.Blocker(scene, "tournamentDim", fade.Transform);
        var card = UiKit.Card(scene, "tournamentCard", fade.Transform, 0, -10, 1080, 640, "TOURNAMENTS");
        var c = card.Transform;
        UiKit.Label(scene, "tournamentSubtitle", c, "Four countries, a semi-final and a final. Win a cup to open the next.", 0, 200, 22, UiPalette.Muted, width: 1000);
        // exactly over the menu's own counter, which would otherwise peek out beside it
        TournamentScreens.GoldBar(scene, "tournamentGoldBar", fade.Transform, 400, 312);

        // Centres fall at -340, 0 and 340, which leaves 40 between cards 300 wide. The loop must
        // run before the banner is added: each card appends its badge to m.inProgressTournament,
        // so the banner takes index 3 only if the list starts empty and three cups come first.
        for (var i = 0; i < MainScript.TournamentCups.Count; i++)
            BuildCupCard(scene, c, m, MainScript.TournamentCups[i], -340 + i * 340f);

        // badge 3: the line that says a cup is under way
        var banner = UiKit.Box(scene, "inProgressTournament4", c, 0, -232, 620, 44, UiPalette.Green.WithAlpha(0.9f), 22, depth: 3);
        UiKit.Label(scene, "inProgressTournament4Text", banner.Transform, "A CUP IS UNDER WAY: PRESS IT TO CARRY ON", 0, 0, 22, UiPalette.Text, width: 600, depth: 4);
        banner.GameObject.SetActive(false);
        m.inProgressTournament.Add(banner.GameObject);

        // The menu is looked up at the press, and nothing happens if there is none by then.
        UiKit.Button(scene, "tournamentBackButton", c, "BACK", -420, -262, 170, 58, UiPalette.Grey,
            () => GameRefs.Of(scene).Menu?.closeTournamentModeScreen(), keyHint: "ESC", captionSize: 24);

        root.AddComponent<TournamentCupLocks>();
        root.SetActive(false);
    }

    /// <summary>The cup buttons' handler: the named entry of cup <paramref name="n"/> (1 to 3).</summary>
    public static void ChooseCup(MainScript m, int n)
    {
        switch (n)
        {
            case 1: m.tournament_1(); break;
            case 2: m.tournament_2(); break;
            default: m.tournament_3(); break;
        }
    }

    /// <summary>
    /// The outer group holds the card's alpha and the face holds the cup's tint. Keeping them on
    /// separate objects lets TournamentCupLocks dim the whole card without changing the face colour
    /// it reads.
    /// </summary>
    private static void BuildCupCard(Scene scene, Transform parent, MainScript m, TournamentCup cup, float x)
    {
        var n = cup.Number;
        var group = UiKit.Group(scene, Names.CupCard(n), parent, x: x, y: -10);
        var g = group.Transform;
        // the cup itself: the tinted face of the card, which is also its button
        var face = UiKit.Box(scene, Names.Cup(n), g, 0, 0, 300, 380, cup.ChooserCup, 24, depth: 1);
        var button = face.GameObject.AddComponent<UiButton>();
        button.AddClick(() => ChooseCup(m, n));
        button.Keys.Add(CupKeys[n - 1]);
        switch (n)
        {
            case 1: m.cup1 = face.GameObject; break;
            case 2: m.cup2 = face.GameObject; break;
            default: m.cup3 = face.GameObject; break;
        }
        var f = face.Transform;
        UiKit.Sprite(scene, "cupIcon" + n, f, "cup", 0, 92, 130, 130, UiPalette.Text, depth: 3);
        var info = UiKit.Box(scene, "cupInfo" + n, f, 0, -80, 284, 210, UiPalette.DarkSolid.WithAlpha(0.92f), 18, depth: 2);
        var t = info.Transform;
        UiKit.Label(scene, "cupTitle" + n, t, cup.Title, 0, 70, 30, UiPalette.Text, width: 270, depth: 4);
        UiKit.Label(scene, "cupFeeCaption" + n, t, "ENTRY", -70, 28, 18, UiPalette.Muted, width: 120, depth: 4);
        TournamentScreens.CoinAmount(scene, "cupFee" + n, t, cup.Fee.ToString(System.Globalization.CultureInfo.InvariantCulture), -70, 0, 26, 130);
        UiKit.Label(scene, "cupPrizeCaption" + n, t, "CHAMPION", 70, 28, 18, UiPalette.Muted, width: 120, depth: 4);
        TournamentScreens.CoinAmount(scene, "cupPrize" + n, t, cup.Champion, 70, 0, 26, 130);
        UiKit.Label(scene, "cupKey" + n, t, "KEY " + n, 0, -80, 16, UiPalette.Muted, width: 200, depth: 4);

        // The note starts hidden under a name made from the cup number; TournamentCupLocks finds
        // it by that name and switches it on while the cup is locked.
        var lockNote = UiKit.Node(scene, Names.CupLock(n), t, 0, -48);
        UiKit.Sprite(scene, "cupLockIcon" + n, lockNote.Transform, "iconLock", -118, 0, 24, 24, UiPalette.Accent, depth: 5);
        UiKit.Label(scene, "cupLockText" + n, lockNote.Transform, LockNotes[n - 1], 12, 0, 15, UiPalette.Accent, width: 240, depth: 5);
        lockNote.SetActive(false);

        // badges 0 to 2: this cup is the one under way
        var badge = UiKit.Box(scene, "inProgressTournament" + n, g, 96, 176, 150, 40, UiPalette.Green, 20, depth: 6);
        UiKit.Label(scene, "inProgressTournamentText" + n, badge.Transform, "IN PROGRESS", 0, 0, 18, UiPalette.Text, width: 150, depth: 7);
        badge.GameObject.SetActive(false);
        m.inProgressTournament.Add(badge.GameObject);
    }

    /// <summary>The two panels that say which cup has to be won first.</summary>
    public static void BuildGatePanels(Scene scene, Transform canvas, MainScript m)
    {
        m.needAmateurPanel = GatePanel(scene, canvas, "needAmateurPanel", "SENIOR CUP IS LOCKED", "Win the Amateur Cup once to open the Senior Cup.", m.amateurNeedClose);
        m.needSeniorPanel = GatePanel(scene, canvas, "needSeniorPanel", "LEGEND CUP IS LOCKED", "Win the Senior Cup once to open the Legend Cup.", m.seniorNeedClose);
    }

    private static GameObject GatePanel(Scene scene, Transform canvas, string name, string title, string body, Action close)
    {
        // This has to come before the new group is created, because both use the same name and a
        // later call could hit the new panel.
        TournamentScreens.Retire(scene, name);
        var root = UiKit.Group(scene, name, canvas, alpha: 0);
        TournamentScreens.Blocker(scene, name + "Dim", root.Transform);
        var card = UiKit.Card(scene, name + "Card", root.Transform, 0, 0, 640, 380, title);
        UiKit.Sprite(scene, name + "Lock", card.Transform, "iconLock", 0, 48, 72, 72, UiPalette.Accent, depth: 3);
        UiKit.Label(scene, name + "Text", card.Transform, body, 0, -30, 24, UiPalette.Text, width: 580);
        UiKit.Button(scene, name + "OkButton", card.Transform, "OK", 0, -120, 200, 66, UiPalette.Green, close, keyHint: "ENTER",
            keys: [Key.Enter, Key.Space], captionSize: 28);
        // The panel is both transparent and inactive at first, so whoever shows it through the
        // returned object must undo both.
        root.SetActive(false);
        return root;
    }
}

/// <summary>
/// Shows the lock note on each closed cup and dims a cup card while another cup is under way (the cup's own face
/// is tinted by the match controller).
/// </summary>
public sealed class TournamentCupLocks : Component
{
    /// <summary>
    /// Index i stands for cup i + 1 in all three arrays. An entry stays null if its object or
    /// component was not found, and Update then skips that part.
    /// </summary>
    private readonly GameObject?[] _locks = new GameObject?[3];
    private readonly UiPanel?[] _cards = new UiPanel?[3];
    private readonly UiSprite?[] _faces = new UiSprite?[3];
    private Moltrane.Platform.Storage.PrefStore? _store;

    protected override void Start()
    {
        // The store and the objects are looked up once. Without a store, Update returns at once
        // and neither notes nor dimming change.
        _store = Scene.GetService<Moltrane.Platform.Storage.PrefStore>();
        for (var i = 0; i < 3; i++)
        {
            _locks[i] = Find(Names.CupLock((i + 1)));
            _cards[i] = Find(Names.CupCard((i + 1)))?.GetComponent<UiPanel>();
            _faces[i] = Find(Names.Cup((i + 1)))?.GetComponent<UiSprite>();
        }
    }

    protected override void Update()
    {
        if (_store == null) return;
        for (var i = 0; i < 3; i++)
        {
            var gate = MainScript.TournamentCups[i].Gate;
            // A cup without a gate is open. Otherwise only a stored 1 opens it, so 0 or 2 both
            // leave it locked. The value is read on each update, so a cup won meanwhile loses its
            // note without a rebuild.
            var locked = gate != null && _store.GetInt(gate.Key.Name) != 1;
            // SetActive is called only when the state really changes, not on each update.
            if (_locks[i] is { } l && l.ActiveSelf != locked) l.SetActive(locked);
            // A face alpha of 0.5 dims the card to 0.55; from 0.99 up, or with no face found, the
            // card is at 1. The result goes to the card's alpha and not to the colour tested here,
            // so the dimming does not feed back into the test.
            if (_cards[i] is { } card) card.Alpha = (_faces[i]?.Color.A ?? 1f) < 0.99f ? 0.55f : 1f;
        }
    }
}
