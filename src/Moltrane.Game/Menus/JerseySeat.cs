using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>
/// One of the four seats of the jersey screen (Blue keeper, Blue striker, Red keeper, Red striker): its stem, keys,
/// lock array and the scene objects of its tab. The per-seat operations of <see cref="Customization"/> forward here.
/// </summary>
public sealed class JerseySeat(int index, string stem, string seatWord, string matchPlayer, bool red, bool keeper)
{
    public int Index { get; } = index;
    /// <summary>"bluepivot", "blueguard", "redpivot" or "redguard".</summary>
    public string Stem { get; } = stem;
    /// <summary>"BluePivot" ... as in the lock keys.</summary>
    public string SeatWord { get; } = seatWord;
    public string MatchPlayerName { get; } = matchPlayer;
    public bool Red { get; } = red;
    public bool Keeper { get; } = keeper;

    public IntKey CommittedKey => Keys.Jersey((GameState.JerseySeat)Index);
    public IntKey WorkingKey => Keys.JerseyWorking((GameState.JerseySeat)Index);

    /// <summary>True means locked (must be bought). Starts as the first run leaves it: jersey 0 owned.</summary>
    public bool[] Locks { get; } = Enumerable.Range(0, JerseyNames.Count).Select(static n => n != 0).ToArray();

    public GameObject? Tab, ChangeArrows, PreviewFigure, PreviewBody, MatchPlayer, BuyButton;
    public UiLabel? Counter, PriceLabel;

    public void Resolve(Scene scene)
    {
        Tab ??= scene.Find(Names.SeatTab(Stem));
        ChangeArrows ??= scene.Find(Names.SeatArrows(Stem));
        PreviewFigure ??= scene.Find(Names.SeatPreview(Stem));
        PreviewBody ??= scene.Find(Names.SeatPreviewBody(Stem));
        MatchPlayer ??= scene.Find(MatchPlayerName);
        BuyButton ??= scene.Find(Names.SeatBuyButton(Stem));
        Counter ??= scene.Find(Names.SeatCounter(Stem))?.GetComponent<UiLabel>();
        PriceLabel ??= scene.Find(Names.SeatPrice(Stem))?.GetComponent<UiLabel>();
    }
}
