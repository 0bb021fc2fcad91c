/*
 * Pays out gold, animates the coins and opens and closes the gold and daily-reward panels. The
 * balance lives in the store under currentGold_; the labels are copies that must be rewritten
 * after a payment, which the coin routines do near their end. The panels pair an activation and a
 * fade with an open flag, and the back-key table reads those flags to decide what back closes.
 * Some panels also move the preview figures out of view, and closing them puts the figures back.
 */
using System.Collections;
using System.Numerics;
using Moltrane.Game.Ads;
using Moltrane.Game.GameState;
using Moltrane.Game.Menus;
using Moltrane.Game.World;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    /// <summary>How one coin animation of the family differs from the others.</summary>
    private sealed record CoinAnimation(float FirstWait, string[] Coins, Vector3 Start, bool ClosesDailyReward = false);

    private static readonly Vector3 CoinTarget = new(5, -7, 0);
    /// <summary>
    /// Each entry needs three coin names, because CoinRoutine reads indexes 0 to 2. The daily entry
    /// is the only one that closes its panel afterwards.
    /// </summary>
    private static readonly CoinAnimation EndGameCoins = new(0.65f, ["endGameWinSprite1", "endGameWinSprite2", "endGameWinSprite3"], new(-370, -310, 0));
    private static readonly CoinAnimation MultiEndCoins = new(0.65f, ["endGameMultiWinSprite1", "endGameMultiWinSprite2", "endGameMultiWinSprite3"], new(-370, -310, 0));
    private static readonly CoinAnimation TournamentMatchCoins = new(0, ["rewAfterAfter1", "rewAfterAfter2", "rewAfterAfter3"], new(-370, -310, 0));
    private static readonly CoinAnimation DailyCoins = new(0, ["dailygoldSpriteWin", "dailygoldSpriteWin2", "dailygoldSpriteWin3"], new(-370, -310, 0), ClosesDailyReward: true);

    public IEnumerator gainGoldAnim(int amount) => CoinRoutine(EndGameCoins, amount);
    public IEnumerator gainGoldAnimMultiEnds(int amount) => CoinRoutine(MultiEndCoins, amount);
    public IEnumerator gainGoldAnimAfterTournamentMatch(int amount) => CoinRoutine(TournamentMatchCoins, amount);
    public IEnumerator gainGoldAnimDailyRew(int amount) => CoinRoutine(DailyCoins, amount);

    /// <summary>Three coins pop up at the lower left and fly to the gold counter; the balance changes at the start.</summary>
    private IEnumerator CoinRoutine(CoinAnimation a, int amount)
    {
        // A FirstWait of 0 skips the wait altogether, so the payment falls in the routine's first
        // step. With 0.65 a routine stopped during the wait pays nothing.
        if (a.FirstWait > 0) yield return new WaitForSeconds(a.FirstWait);
        Effects?.bigwingold();
        // Paid before the coins move, so stopping the animation later does not lose the gold. The
        // labels show the old balance until the waits below, 0.75 s in all, have passed.
        Store.Add(Keys.currentGold_, amount);
        var c = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            // A coin that is not found stays null and is skipped by each step; the payment and the
            // timing do not change.
            c[i] = Find(a.Coins[i]);
            c[i]?.Transform.MoveLocalToUnscaled(a.Start, 0.05f);
        }
        yield return new WaitForSeconds(0.05f);
        c[0]?.Transform.ScaleToUnscaled(Vector3.One, 0.1f);
        yield return new WaitForSeconds(0.1f);
        c[1]?.Transform.ScaleToUnscaled(Vector3.One, 0.1f);
        yield return new WaitForSeconds(0.1f);
        c[2]?.Transform.ScaleToUnscaled(Vector3.One, 0.1f);
        Effects?.bigwingold();
        // The coins overlap on purpose of the waits: they set off at 0.25, 0.35 and 0.45 s,
        // counted from the payment, and start to shrink at 0.45, 0.6 and 0.75 s, so each one fades
        // out around its arrival.
        c[0]?.Transform.MoveLocalToUnscaled(CoinTarget, 0.5f);
        yield return new WaitForSeconds(0.1f);
        c[1]?.Transform.MoveLocalToUnscaled(CoinTarget, 0.5f);
        yield return new WaitForSeconds(0.1f);
        c[2]?.Transform.MoveLocalToUnscaled(CoinTarget, 0.5f);
        c[0]?.Transform.ScaleToUnscaled(Vector3.Zero, 0.65f);
        yield return new WaitForSeconds(0.15f);
        c[1]?.Transform.ScaleToUnscaled(Vector3.Zero, 0.65f);
        yield return new WaitForSeconds(0.15f);
        c[2]?.Transform.ScaleToUnscaled(Vector3.Zero, 0.65f);
        RefreshGoldLabels();
        if (a.ClosesDailyReward)
        {
            // Together with the 0.75 s above, the daily-reward panel closes about 2 s after the
            // payment.
            yield return new WaitForSeconds(1.25f);
            Menu?.closeDailyFull();
        }
    }

    /// <summary>The fixture claim: one coin.</summary>
    public IEnumerator gainGoldAnimTournament(int amount)
    {
        Effects?.bigwingold();
        // Like CoinRoutine it pays first; here the labels follow after 0.2 s, while the coin is
        // still flying.
        Store.Add(Keys.currentGold_, amount);
        var coin = Find(Names.tournamentgoldSpriteWin)?.Transform;
        coin?.MoveLocalToUnscaled(new Vector3(-440, -310, 0), 0.05f);
        coin?.ScaleToUnscaled(Vector3.One, 0.1f);
        yield return new WaitForSeconds(0.1f);
        coin?.MoveLocalToUnscaled(CoinTarget, 0.5f);
        yield return new WaitForSeconds(0.1f);
        coin?.ScaleToUnscaled(Vector3.Zero, 0.65f);
        RefreshGoldLabels();
    }

    /// <summary>Writes the balance into every gold label of the customization component.</summary>
    public void RefreshGoldLabels()
    {
        var text = Store.Get(Keys.currentGold_).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var custom = Custom;
        // Without a customization component no label is written; the balance in the store is still
        // right and shows at the next refresh.
        if (custom == null) return;
        foreach (var l in custom.goldBarLabels) l.Text = text;
    }
}

/// <summary>The rewarded-video claim and the not-enough-gold and daily-reward panels.</summary>
public sealed partial class MainScript
{
    /// <summary>Shows a rewarded video; watched to the end, the ads component calls <see cref="scclaimgold"/>.</summary>
    public void video_reklam_izle() => GetComponent<AdManager_RewardedVideo>()?.ShowRewardedAd("");

    public void admVidShow() => video_reklam_izle();

    /// <summary>A rewarded video was watched to the end: pay 120 and close the not-enough-gold panels.</summary>
    public void scclaimgold()
    {
        // The payment runs on as a coroutine after the panels have closed. All three are closed
        // whether open or not, and two of them call PutDummiesBack, which only writes the same
        // positions again.
        StartCoroutine(SuccessVideo_ClaimGold(), nameof(SuccessVideo_ClaimGold));
        insuffGold_formClose();
        insuffGoldClose();
        inGoldPanelClose();
    }

    /// <summary>120 gold in ten steps of 12, each step shown on the labels 0.2 s later.</summary>
    public IEnumerator SuccessVideo_ClaimGold()
    {
        yield return new WaitForSeconds(0.1f);
        Effects?.bigwingold();
        // A balance of 30 goes 42, 54 and so on up to 150. Each step is stored by itself, so a
        // routine stopped after four steps has paid 48.
        for (var i = 0; i < 10; i++)
        {
            Store.Add(Keys.currentGold_, 12);
            yield return new WaitForSeconds(0.2f);
            var labels = Custom?.goldBarLabels;
            // Skips only the display; the remaining steps still pay.
            if (labels == null) continue;
            var text = Store.Get(Keys.currentGold_).ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (var k = 0; k < labels.Count; k++)
            {
                labels[k].Text = text;
                // The sound repeats once per step, and only when there are at least six labels.
                if (k == 5) Effects?.bigwingold();
            }
        }
    }

    /// <summary>Placeholder of the ads flow: finishes after one frame.</summary>
    public IEnumerator requestVideoAds()
    {
        yield return null;
    }

    public void admVidRequest() => StartCoroutine(requestVideoAds(), nameof(requestVideoAds));
    public void requestVideoAdsFunc() => StartCoroutine(requestVideoAds(), nameof(requestVideoAds));

    /// <summary>
    /// Each open and close pair must name the same panel and flag, and agree on the figures: a pair
    /// that hides them without restoring them would leave them out of view. This pair leaves them
    /// alone.
    /// </summary>
    public void insuffGoldOpen() => OpenGoldPanel("insuffPanel", ref insufficientGoldOpenFlag, hideDummies: false);
    public void insuffGoldClose() => CloseGoldPanel("insuffPanel", ref insufficientGoldOpenFlag, restoreDummies: false);
    public void insuffGold_formOpen() => OpenGoldPanel("insuffGoldinFormPanel", ref insufficientGoldFormOpenFlag, hideDummies: true);
    public void insuffGold_formClose() => CloseGoldPanel("insuffGoldinFormPanel", ref insufficientGoldFormOpenFlag, restoreDummies: true);
    public void inGoldPanelOpen() => OpenGoldPanel("clickGoldPanel", ref inClickGoldOpenFlag, hideDummies: true);
    public void inGoldPanelClose() => CloseGoldPanel("clickGoldPanel", ref inClickGoldOpenFlag, restoreDummies: true);

    public void dailyRewPanelOpen()
    {
        var panel = Find(Names.dailyRewPanel);
        Activate(panel);
        Activate(Find(Names.dailyRewPanelCanvas));
        // Back-key row 5 needs this flag and dailyRewardcanClosable together before it closes the
        // panel.
        dailyRewardOpenFlag = true;
        Fade(AlphaOf(panel), 1f, 0.3f);
        Menu?.dailyAc();
    }

    public void dailyRewPanelClose()
    {
        var panel = Find(Names.dailyRewPanel);
        dailyRewardOpenFlag = false;
        panelDeaktif(panel);
        panelDeaktif(Find(Names.dailyRewPanelCanvas));
        Fade(AlphaOf(panel), 0f, 0.2f);
    }

    /// <summary>
    /// The flag is passed by reference, so the helper sets the very field the back-key table reads.
    /// </summary>
    private void OpenGoldPanel(string name, ref bool flag, bool hideDummies)
    {
        var panel = Find(name);
        Activate(panel);
        flag = true;
        Fade(AlphaOf(panel), 1f, 0.3f);
        if (hideDummies) MoveDummiesAway();
        admVidRequest();
    }

    private void CloseGoldPanel(string name, ref bool flag, bool restoreDummies)
    {
        var panel = Find(name);
        flag = false;
        panelDeaktif(panel);
        Fade(AlphaOf(panel), 0f, 0.3f);
        if (restoreDummies) PutDummiesBack();
    }

    private static readonly Vector3 OutOfSight = new(1000, 1000, 1000);

    /// <summary>
    /// The figures are moved, not switched off, so they stay active; their places come back only
    /// from startDummyPositions, since nothing is saved here.
    /// </summary>
    private void MoveDummiesAway()
    {
        if (Custom is { } c)
            foreach (var s in c.Seats)
                if (s.PreviewFigure != null) s.PreviewFigure.Transform.Position = OutOfSight;
        foreach (var d in dummiesForMPEnd) d.Transform.Position = OutOfSight;
    }

    /// <summary>
    /// startDummyPositions holds the seats' figures at 0 to 3 and the dummiesForMPEnd figures from
    /// 4 on. With six entries, dummiesForMPEnd[0] and [1] take entries 4 and 5, and a third figure
    /// would stay where it is. The first loop does not check the array's length, so each seat with
    /// a figure needs its entry.
    /// </summary>
    private void PutDummiesBack()
    {
        if (Custom is not { } c) return;
        for (var i = 0; i < c.Seats.Count && i < 4; i++)
            if (c.Seats[i].PreviewFigure is { } f) f.Transform.Position = c.startDummyPositions[i];
        for (var k = 0; k < dummiesForMPEnd.Count && 4 + k < c.startDummyPositions.Length; k++)
            dummiesForMPEnd[k].Transform.Position = c.startDummyPositions[4 + k];
    }
}

/// <summary>
/// Passes true to SetUpdate to run the coin tweens on unscaled time, so a lowered Time.TimeScale
/// does not slow them.
/// </summary>
internal static class UnscaledTweens
{
    public static void MoveLocalToUnscaled(this Transform t, Vector3 p, float d) => Moltrane.Platform.Tweening.TweenExtensions.MoveLocalTo(t, p, d).SetUpdate(true);
    public static void ScaleToUnscaled(this Transform t, Vector3 s, float d) => Moltrane.Platform.Tweening.TweenExtensions.ScaleTo(t, s, d).SetUpdate(true);
}
