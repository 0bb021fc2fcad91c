using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Game.WorldCup;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Presentation;

/// <summary>
/// Who each side is in the mode being played, for the texts a player reads: "YOU" and "CPU" against the computer,
/// "P1" and "P2" on one keyboard, the countries in the tournament and the world cup, the nicknames online. Empty when
/// the colours say it all (computer against computer). The texts the game's rules fix stay; these go beside them.
/// </summary>
public sealed class SideLabels : Component
{
    public const string You = "YOU", Cpu = "CPU", P1 = "P1", P2 = "P2";

    public MainScript? Main;
    /// <summary>The HUD's name plates; online they carry the two nicknames.</summary>
    public UiLabel? BluePlate, RedPlate;

    private globalWorldCup? _cup;
    private PrefStore? _store;
    private readonly Dictionary<(string, Kind), string> _phrases = new();

    protected override void Start()
    {
        _cup = Scene.FindComponentOfType<globalWorldCup>();
        _store = Scene.GetService<PrefStore>();
    }

    /// <summary>The side's label in capitals, or "" when the mode needs none.</summary>
    public string Of(bool blue)
    {
        var m = Main;
        if (m == null || _store == null || m._cpuvscpumode) return "";
        if (_store.Get(Keys.isMultiplayer_) != 0)
        {
            var local = _store.Get(Keys.currentSide) == 1 ? blue : !blue;
            return local ? You : Upper((blue ? BluePlate : RedPlate)?.Text ?? "");
        }
        if (m._2players) return blue ? P1 : P2;
        if (_cup is { worldCupMatchActive: true } cup)
            return Upper(CountryName(blue ? _store.GetString(WorldCupKeys.currentCountryIOC) : cup.getOpponentTeam()));
        if (_store.Get(Keys.isThisTournamentMatch) != 0)
            return Upper(blue ? CountryName(_store.Get(Keys.currentCountry)) : TournamentOpponent(m, _store));
        return m._1player || m._penaltymode ? (blue ? You : Cpu) : "";
    }

    /// <summary>"YOU WIN!", "CPU WINS!", "P1 WINS!", "BRAZIL WINS!"; "" when the side has no label.</summary>
    public string Wins(bool blue) => Phrase(Of(blue), Kind.Wins);

    /// <summary>"YOU SCORE!", "CPU SCORES!"...; "" when the side has no label.</summary>
    public string Scores(bool blue) => Phrase(Of(blue), Kind.Scores);

    /// <summary>"YOUR BALL", "CPU'S BALL"...; "" when the side has no label.</summary>
    public string Ball(bool blue) => Phrase(Of(blue), Kind.Ball);

    private enum Kind { Name, Wins, Scores, Ball }

    // the same few texts are asked for every frame: each is built once and kept
    private string Phrase(string who, Kind kind)
    {
        if (who.Length == 0) return "";
        if (_phrases.TryGetValue((who, kind), out var kept)) return kept;
        var you = who == You;
        var text = kind switch
        {
            Kind.Name => who.ToUpperInvariant(),
            Kind.Wins => who + (you ? " WIN!" : " WINS!"),
            Kind.Scores => who + (you ? " SCORE!" : " SCORES!"),
            _ => you ? "YOUR BALL" : who + "'S BALL",
        };
        if (_phrases.Count > 256) _phrases.Clear();
        return _phrases[(who, kind)] = text;
    }

    private string Upper(string text) => Phrase(text, Kind.Name);

    private static string TournamentOpponent(MainScript m, PrefStore store)
    {
        // the semi-final is against row 1 of the fixture, the final against the winner of the other semi-final
        var stage = store.Get(Keys.tournamentMatchStatus);
        var id = stage == 2
            ? (store.Get(Keys.sagAltKazanan) == 1 ? store.Get(Keys.oppCountry_id3) : store.Get(Keys.oppCountry_id2))
            : store.Get(Keys.oppCountry_id1);
        return (uint)id < (uint)m.countries.Count ? m.countries[id] : "";
    }

    private static string CountryName(string code) => Countries.Find(code)?.Name ?? code;
}

/// <summary>
/// Keeps a label on a side's phrase from <see cref="SideLabels"/> ("YOU WIN!"), or on its fixed text when the mode
/// gives the side no label. With <see cref="Unless"/> set, shows nothing while that label already says the same.
/// </summary>
public sealed class SideText : Component
{
    public SideLabels? Sides;
    public UiLabel? Target, Unless;
    public bool Blue;
    public Func<SideLabels, bool, string>? Phrase;
    public string Fixed = "";

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var text = Sides != null && Phrase != null ? Phrase(Sides, Blue) : "";
        if (text.Length == 0) text = Fixed;
        if (Unless != null && string.Equals(Unless.Text, text, StringComparison.OrdinalIgnoreCase)) text = "";
        if (Target.Text != text) Target.Text = text;
    }

    public static SideText On(UiLabel target, SideLabels? sides, bool blue, Func<SideLabels, bool, string> phrase, string fixedText = "")
    {
        var t = target.GameObject.AddComponent<SideText>();
        (t.Target, t.Sides, t.Blue, t.Phrase, t.Fixed) = (target, sides, blue, phrase, fixedText);
        return t;
    }
}

/// <summary>
/// A small marker over the figures a person plays, for the whole match, so the own pair is found at a glance after
/// the big kick-off arrows are gone: a triangle over the player's pair against the computer or online, "P1" and "P2"
/// on one keyboard, nothing when the computer plays both sides.
/// </summary>
public sealed class OwnPairMarker : Component
{
    public SideLabels? Sides;
    public MainScript? Main;
    /// <summary>Blue keeper, Blue striker, Red keeper, Red striker.</summary>
    public readonly WorldLabel[] Markers = new WorldLabel[4];
    /// <summary>The kick-off arrows over the same four figures; a marker stands aside while its arrow shows.</summary>
    public readonly GameObject?[] Arrows = new GameObject?[4];

    protected override void LateUpdate()
    {
        var m = Main;
        var on = m != null && Sides != null && (m.blueAttacking || m.redttacking) && !m.gameEndFlag && !m._penaltymode;
        for (var i = 0; i < Markers.Length; i++)
        {
            var marker = Markers[i];
            if (marker == null) continue;
            var blue = i < 2;
            var text = on ? MarkerText(Sides!.Of(blue)) : "";
            if (Arrows[i] is { ActiveSelf: true }) text = "";
            if (marker.Text != text) marker.Text = text;
        }
    }

    private static string MarkerText(string side) => side switch
    {
        SideLabels.You => "\u25BC",
        SideLabels.P1 or SideLabels.P2 => side,
        _ => "",
    };
}
