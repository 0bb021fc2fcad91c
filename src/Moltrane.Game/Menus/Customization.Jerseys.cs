/*
 * Runs the jersey shop for four seats, a keeper and a striker on each side, with one set of
 * routines over a seat table. Each seat has two stored numbers: the working jersey being browsed
 * and the committed one that is worn. Browse moves the working number and dresses the figures with
 * it, while Buy, formakontrol and a confirmed close copy it to the committed number. The sira_
 * fields mirror the committed numbers, and LoadCommitted refreshes them from the preferences.
 * Locks live both in the preferences and in each seat's array, and StatusBuy clears the two
 * together.
 */
using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>The jersey side of <see cref="Customization"/>: the catalogue, browsing, locks, buying, commit and cancel.</summary>
public sealed partial class Customization
{
    public string[] Blue_formalar = Enumerable.Range(0, JerseyNames.Count).Select(JerseyNames.Texture).ToArray();
    /// <summary>
    /// Needs at least one entry before a Red seat is dressed, because TextureFor falls back to its
    /// first element.
    /// </summary>
    public string[] Red_formalar = [];
    public string Red_forma1 = JerseyNames.RedDefaultTexture;
    public string[] formaFiyatListesiGold = Enumerable.Range(0, JerseyNames.Count)
        .Select(static n => JerseyNames.Price(n).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// Buy looks prices up here, while Browse shows the text list; a jersey with no entry here
    /// costs int.MaxValue in Buy.
    /// </summary>
    public int[] formaFiyatListesiGoldint = [];
    /// <summary>
    /// Number of jerseys that browsing cycles through. Keep it above zero and no larger than any
    /// seat's Locks array, which Browse and StatusBuy index after checking only against this value.
    /// </summary>
    public int customizeRange;
    public int sira_bluepivot, sira_blueguard, sira_redpivot, sira_redguard;

    /// <summary>
    /// The order matters: a seat's position equals its Index and its stored tab number, and the
    /// named methods address seats by position. Blue holds 0 and 1, Red holds 2 and 3, and
    /// openCustomize relies on that split.
    /// </summary>
    private readonly JerseySeat[] _seats =
    [
        new(0, "bluepivot", "BluePivot", Names.BluePlayer1, red: false, keeper: true),
        new(1, "blueguard", "BlueGuard", Names.BluePlayer2, red: false, keeper: false),
        new(2, "redpivot", "RedPivot", Names.RedPlayer1, red: true, keeper: true),
        new(3, "redguard", "RedGuard", Names.RedPlayer2, red: true, keeper: false),
    ];

    public IReadOnlyList<JerseySeat> Seats => _seats;
    public bool[] formalarLockStatusBluePivot => _seats[0].Locks;
    public bool[] formalarLockStatusBlueGuard => _seats[1].Locks;
    public bool[] formalarLockStatusRedPivot => _seats[2].Locks;
    public bool[] formalarLockStatusRedGuard => _seats[3].Locks;

    /// <summary>
    /// The cast maps the seat's Index straight onto the enum of the same name, so the two
    /// numberings must stay aligned.
    /// </summary>
    public static IntKey LockKey(JerseySeat seat, int n) => Keys.formalarLockStatus((GameState.JerseySeat)seat.Index, n);

    // ---- named operations: one line each over the seat table ----
    public void bluepivot() => ShowTab(_seats[0]);
    public void blueguard() => ShowTab(_seats[1]);
    public void redpivot() => ShowTab(_seats[2]);
    public void redguard() => ShowTab(_seats[3]);
    public void bluepivotRight() => Browse(_seats[0], +1);
    public void bluepivotLeft() => Browse(_seats[0], -1);
    public void blueguardRight() => Browse(_seats[1], +1);
    public void blueguardLeft() => Browse(_seats[1], -1);
    public void redpivotRight() => Browse(_seats[2], +1);
    public void redpivotLeft() => Browse(_seats[2], -1);
    public void redguardRight() => Browse(_seats[3], +1);
    public void redguardLeft() => Browse(_seats[3], -1);
    public void BuyFormbluepivot() => Buy(_seats[0]);
    public void BuyFormblueguard() => Buy(_seats[1]);
    public void BuyFormredpivot() => Buy(_seats[2]);
    public void BuyFormredguard() => Buy(_seats[3]);
    public void bluepivot_StatusBuy() => StatusBuy(_seats[0]);
    public void blueguard_StatusBuy() => StatusBuy(_seats[1]);
    public void redpivot_StatusBuy() => StatusBuy(_seats[2]);
    public void redguard_StatusBuy() => StatusBuy(_seats[3]);
    public void bluepivotStart() => DressCommitted(_seats[0]);
    public void blueguardStart() => DressCommitted(_seats[1]);
    public void redpivotStart() => DressCommitted(_seats[2]);
    public void redguardStart() => DressCommitted(_seats[3]);
    public void sirabluepivot() => DressCommitted(_seats[0]);
    public void sirablueguard() => DressCommitted(_seats[1]);
    public void siraredpivot() => DressCommitted(_seats[2]);
    public void siraredguard() => DressCommitted(_seats[3]);
    /// <summary>
    /// Unlike the methods above, these four read the working number and only rewrite the counter;
    /// no figure is dressed.
    /// </summary>
    public void sirabluepivot2() => Count(_seats[0], Prefs.Get(_seats[0].WorkingKey));
    public void sirablueguard2() => Count(_seats[1], Prefs.Get(_seats[1].WorkingKey));
    public void siraredpivot2() => Count(_seats[2], Prefs.Get(_seats[2].WorkingKey));
    public void siraredguard2() => Count(_seats[3], Prefs.Get(_seats[3].WorkingKey));

    /// <summary>The texture seat <paramref name="seat"/> wears for jersey <paramref name="n"/> (Red differs only in jersey 0).</summary>
    public string TextureFor(JerseySeat seat, int n)
    {
        var list = seat.Red ? Red_formalar : Blue_formalar;
        // The unsigned cast turns a negative number into a huge one, so a single comparison
        // catches both ends: -1 and a number past the list both give jersey 0.
        return (uint)n < (uint)list.Length ? list[n] : list[0];
    }

    public void openCustomize()
    {
        if (m != null) m.redCostimizeEnable = true;
        var tab = Prefs.Get(Keys.sira_customizePanel);
        if (tab is < 0 or > 3) return;
        foreach (var seat in _seats)
        {
            // Blue tabs are shown whichever tab is stored, Red ones only when the stored tab is a
            // Red seat: tab 1 shows two tabs, tab 2 shows four.
            seat.Tab?.SetActive(!seat.Red || tab >= 2);
            seat.PreviewFigure?.SetActive(false);
        }
        ShowTab(_seats[tab]);
    }

    internal void ShowTab(JerseySeat seat)
    {
        // Settles the working choices before the switch, so a locked jersey that was only being
        // tried on does not stay on the figures when another tab opens.
        formakontrol();
        foreach (var s in _seats)
        {
            var on = s == seat;
            s.PreviewFigure?.SetActive(on);
            s.ChangeArrows?.SetActive(on);
            s.Counter?.GameObject.SetActive(on);
            if (s.Tab?.GetComponent<UiSprite>() is { } tabSprite) tabSprite.Color = tabSprite.Color with { A = on ? 1f : 0.55f };
            PanelFx.FindChild(s.Tab, s.Stem + "TabMark")?.SetActive(on);
        }
        foreach (var l in customizemainlabels)
            if (l != null) l.Text = seat.Keeper ? "GOAL KEEPER" : "STRIKER";
        BackgroundBlue?.SetActive(!seat.Red);
        BackgroundRed?.SetActive(seat.Red);
        _activeSeat = seat;
    }

    private JerseySeat? _activeSeat;

    /// <summary>The seat whose tab is shown (the buy and browse keys of the screen act on it).</summary>
    public JerseySeat? ActiveSeat => _activeSeat;

    internal void Browse(JerseySeat seat, int step)
    {
        var working = Prefs.Get(seat.WorkingKey);
        // Wraps at both ends: with a range of 10, a step right from 9 gives 0 and a step left from
        // 0 gives 9.
        if (step > 0) working = working + 1 == customizeRange ? 0 : working + 1;
        else working = working == 0 ? customizeRange - 1 : working - 1;
        // A stored number outside the catalogue (never written by the game) starts browsing from jersey 0.
        if ((uint)working >= (uint)customizeRange) working = 0;
        Prefs.Set(seat.WorkingKey, working);
        Dress(seat, working);
        // While a locked jersey is shown, both start buttons are hidden and only this seat's buy
        // button is up. Reaching an owned jersey swaps them back through ShowReadyButton.
        if (seat.Locks[working])
        {
            _1playerStartButton?.SetActive(false);
            _2playersStartButton?.SetActive(false);
            foreach (var s in _seats) s.BuyButton?.SetActive(s == seat);
            if (seat.PriceLabel != null) seat.PriceLabel.Text = formaFiyatListesiGold[working];
        }
        else ShowReadyButton();
        Count(seat, working);
    }

    internal void Buy(JerseySeat seat)
    {
        var working = Prefs.Get(seat.WorkingKey);
        // A number without a price becomes the largest int, so the gold check below turns it down
        // instead of reading past the list.
        var price = (uint)working < (uint)formaFiyatListesiGoldint.Length ? formaFiyatListesiGoldint[working] : int.MaxValue;
        if (Prefs.Get(Keys.currentGold_) < price)
        {
            Log.Info("no money");
            m?.insuffGold_formOpen();
            return;
        }
        Log.Info("buy with gold");
        Effects?.coin_spending();
        Prefs.Set(Keys.currentGold_, Prefs.Get(Keys.currentGold_) - price);
        RefreshGoldLabels();
        // StatusBuy takes the jersey to unlock from the committed key, so this write has to come
        // first. Dress must in turn follow StatusBuy, because it reads the lock to decide on the
        // padlock.
        Prefs.Set(seat.CommittedKey, working);
        StatusBuy(seat);
        ShowReadyButton();
        // the shirt shows as owned at once, with a short cue that the purchase went through
        Dress(seat, working);
        if (purchasedCue != null)
        {
            purchasedCue.Alpha = 1f;
            // The cue holds for 1.1 seconds and then fades for 0.6, so it is gone about 1.7
            // seconds after the purchase.
            purchasedCue.FadeTo(0f, 0.6f).SetDelay(1.1f);
        }
    }

    /// <summary>The "PURCHASED!" line of the jersey screen, handed over by its builder.</summary>
    public UiLabel? purchasedCue;

    /// <summary>
    /// Unlocks the seat's committed jersey for all four seats, so one purchase serves both sides
    /// and both roles. The stored lock and the array entry change together, since browsing reads
    /// the array only.
    /// </summary>
    private void StatusBuy(JerseySeat seat)
    {
        var n = Prefs.Get(seat.CommittedKey);
        if (n < 0 || n >= customizeRange) return;
        foreach (var s in _seats)
        {
            Prefs.Set(LockKey(s, n), 0);
            s.Locks[n] = false;
        }
    }

    /// <summary>Puts a seat whose working jersey is locked back on its committed one; commits an owned one.</summary>
    public void formakontrol()
    {
        foreach (var seat in _seats)
        {
            var working = Prefs.Get(seat.WorkingKey);
            // A number outside the array counts as unlocked. Example: committed 2 and working 5
            // end as 2 and 2 if jersey 5 is locked, or as 5 and 5 if it is owned.
            var locked = (uint)working < (uint)seat.Locks.Length && seat.Locks[working];
            if (locked)
            {
                LoadCommitted();
                DressAllCommitted();
                Prefs.Set(seat.WorkingKey, Prefs.Get(seat.CommittedKey));
                if (seat.Index == 3) return;
            }
            else
            {
                Prefs.Set(seat.CommittedKey, working);
                LoadCommitted();
                DressAllCommitted();
                ShowReadyButton();
            }
        }
    }

    /// <summary>Ready: commit the four working jerseys and close the screen.</summary>
    public void successcloseCustomize()
    {
        // The flag drops before the fade starts and the routine does not touch it again, so a
        // reopening during the fade keeps the value set by openCustomize.
        if (m != null) m.redCostimizeEnable = false;
        StartCoroutine(CloseRoutine(commit: true), "successcloseCustomize");
    }

    /// <summary>Cancel: close the screen keeping the committed jerseys, and go back to the menu.</summary>
    public void closeCustomize()
    {
        if (m != null) m.redCostimizeEnable = false;
        StartCoroutine(CloseRoutine(commit: false), "closeCustomize");
    }

    private IEnumerator CloseRoutine(bool commit)
    {
        foreach (var s in _seats) s.BuyButton?.SetActive(false);
        // Must run before the two calls below, as both read the committed keys. On cancel the copy
        // is skipped, and those calls put the earlier jerseys back on the figures.
        if (commit)
            foreach (var s in _seats)
                Prefs.Set(s.CommittedKey, Prefs.Get(s.WorkingKey));
        LoadCommitted();
        DressAllCommitted();
        PanelFx.Fade(blueCustPanel, 0f, 0.2f);
        foreach (var s in _seats)
        {
            s.PreviewFigure?.SetActive(false);
            s.Tab?.SetActive(false);
        }
        RedCustomizePanelObj?.SetActive(false);
        BlueCustomizePanelObj?.SetActive(false);
        // Taken before the wait to detect a reopening: if the count was 3 and is 4 afterwards, the
        // routine stops without hiding the panel or resetting the menu.
        var opened = blueCustPanel?.Activations ?? 0;
        // Matches the length of the fade above, so the panel is switched off only once it has
        // faded out.
        yield return new WaitForSeconds(0.2f);
        // the screen opened again during the fade: it stays, and so does the state the new opening set
        if (blueCustPanel != null && blueCustPanel.Activations != opened) yield break;
        blueCustPanel?.SetActive(false);
        if (!commit) m?.resetAllVariablesForQuit();
    }

    private void ShowReadyButton()
    {
        foreach (var s in _seats) s.BuyButton?.SetActive(false);
        // Only the exact text "1" selects the one-player button; any other value, null included,
        // selects the two-player one.
        var one = currentStartStatus == "1";
        _1playerStartButton?.SetActive(one);
        _2playersStartButton?.SetActive(!one);
    }

    /// <summary>
    /// Refreshes only the public mirror fields and dresses nothing. Call it after writing a
    /// committed key, or the fields keep the old number.
    /// </summary>
    private void LoadCommitted()
    {
        sira_bluepivot = Prefs.Get(Keys.sira_bluepivot);
        sira_blueguard = Prefs.Get(Keys.sira_blueguard);
        sira_redpivot = Prefs.Get(Keys.sira_redpivot);
        sira_redguard = Prefs.Get(Keys.sira_redguard);
    }

    private void DressAllCommitted()
    {
        foreach (var s in _seats) DressCommitted(s);
    }

    /// <summary>
    /// Reads the preferences, not the sira_ fields. For a number outside the catalogue the figures
    /// get jersey 0, while the counter keeps its previous text.
    /// </summary>
    private void DressCommitted(JerseySeat seat)
    {
        var n = Prefs.Get(seat.CommittedKey);
        Dress(seat, n);
        Count(seat, n);
    }

    /// <summary>
    /// Dresses the menu preview and the match player alike, even in a locked jersey. Browsing
    /// therefore alters the match figure too, and leaving a locked jersey has to dress the
    /// committed one again.
    /// </summary>
    private void Dress(JerseySeat seat, int n)
    {
        var texture = TextureFor(seat, n);
        DressFigure(seat.PreviewBody, texture);
        DressFigure(seat.MatchPlayer, texture);
        // a jersey still in the shop shows its padlock and a dimmed shirt
        var locked = (uint)n < (uint)seat.Locks.Length && seat.Locks[n];
        PanelFx.FindChild(seat.PreviewFigure, seat.Stem + "LockIcon")?.SetActive(locked);
        if (seat.PreviewBody?.GetComponent<UiSprite>() is { } icon) icon.Color = icon.Color with { A = locked ? 0.55f : 1f };
    }

    /// <summary>Dresses a figure: a menu preview shows the shirt icon, a world figure gets the texture on its "Base_mesh".</summary>
    public static void DressFigure(GameObject? figure, string texture)
    {
        if (figure == null) return;
        // A sprite on the figure itself marks it as a menu preview, which takes an icon name
        // derived from the texture; the mesh is not searched then.
        if (figure.GetComponent<UiSprite>() is { } icon)
        {
            icon.SpriteName = JerseyNames.IconOf(texture);
            return;
        }
        if (BodyMesh(figure) is { } mesh) mesh.Texture = texture;
    }

    /// <summary>
    /// Accepts either the body mesh object itself or a figure containing it, and gives null when
    /// there is no such object or it carries no MeshShape. The random kit draw also uses it to read
    /// what a player wears.
    /// </summary>
    private static Moltrane.Platform.Rendering.MeshShape? BodyMesh(GameObject? figure)
    {
        if (figure == null) return null;
        var body = figure.Name == Names.Base_mesh ? figure : PanelFx.FindChild(figure, Names.Base_mesh);
        return body?.GetComponent<Moltrane.Platform.Rendering.MeshShape>();
    }

    private void Count(JerseySeat seat, int n)
    {
        if (n < 0 || n >= customizeRange || seat.Counter == null) return;
        // Jerseys are numbered from zero but shown from one: with a range of 20, number 0 reads "1
        // / 20" and number 19 reads "20 / 20".
        seat.Counter.Text = $"{n + 1} / {customizeRange}";
    }
}
