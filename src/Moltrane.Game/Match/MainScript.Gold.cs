using System.Collections;
using System.Numerics;
using Moltrane.Game.Menus;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;

namespace Moltrane.Game.Match;

/// <summary>
/// Gold and rewards: the coin animations that pay and then refresh the gold labels, the rewarded-video claim and
/// the not-enough-gold and daily-reward panels.
/// </summary>
public partial class MainScript
{
    private static readonly Vector3 CoinStart = new(-370, -310, 0);
    private static readonly Vector3 CoinTournamentStart = new(-440, -310, 0);
    private static readonly Vector3 GoldCounter = new(5, -7, 0);
    private static readonly Vector3 CoinPopScale = Vector3.One;

    private PrefStore GoldPrefs => Scene.Service<PrefStore>();

    /// <summary>Gold for a won one-player match, flown from the end screen.</summary>
    public IEnumerator gainGoldAnim(int amount) => CoinRun(amount, 0.65f, "endGameWinSprite1", "endGameWinSprite2", "endGameWinSprite3");

    public IEnumerator gainGoldAnimMultiEnds(int amount) =>
        CoinRun(amount, 0.65f, "endGameMultiWinSprite1", "endGameMultiWinSprite2", "endGameMultiWinSprite3");

    public IEnumerator gainGoldAnimAfterTournamentMatch(int amount) => CoinRun(amount, 0f, "rewAfterAfter1", "rewAfterAfter2", "rewAfterAfter3");

    public IEnumerator gainGoldAnimDailyRew(int amount)
    {
        yield return CoinRun(amount, 0f, "dailygoldSpriteWin", "dailygoldSpriteWin2", "dailygoldSpriteWin3");
        yield return new WaitForSeconds(1.25f);
        var menu = FindComponent<MainMenuScript>("MainMenuButtonsPanel");
        menu?.closeDailyFull();
    }

    /// <summary>The fixture's claim: one coin.</summary>
    public IEnumerator gainGoldAnimTournament(int amount)
    {
        var coin = Find("tournamentgoldSpriteWin")?.Transform;
        PlayEffect("bigwingold");
        AddGold(amount);
        coin?.MoveLocalTo(CoinTournamentStart, 0.05f);
        yield return new WaitForSeconds(0.05f);
        coin?.ScaleTo(CoinPopScale, 0.1f);
        yield return new WaitForSeconds(0.1f);
        coin?.MoveLocalTo(GoldCounter, 0.5f);
        yield return new WaitForSeconds(0.1f);
        coin?.ScaleTo(Vector3.Zero, 0.65f);
        RefreshGold();
    }

    private IEnumerator CoinRun(int amount, float firstWait, string c1, string c2, string c3)
    {
        if (firstWait > 0) yield return new WaitForSeconds(firstWait);
        var a = Find(c1)?.Transform;
        var b = Find(c2)?.Transform;
        var c = Find(c3)?.Transform;
        PlayEffect("bigwingold");
        AddGold(amount);
        a?.MoveLocalTo(CoinStart, 0.05f);
        b?.MoveLocalTo(CoinStart, 0.05f);
        c?.MoveLocalTo(CoinStart, 0.05f);
        yield return new WaitForSeconds(0.05f);
        a?.ScaleTo(CoinPopScale, 0.1f);
        yield return new WaitForSeconds(0.1f);
        b?.ScaleTo(CoinPopScale, 0.1f);
        yield return new WaitForSeconds(0.1f);
        c?.ScaleTo(CoinPopScale, 0.1f);
        PlayEffect("bigwingold");
        a?.MoveLocalTo(GoldCounter, 0.5f);
        yield return new WaitForSeconds(0.1f);
        b?.MoveLocalTo(GoldCounter, 0.5f);
        yield return new WaitForSeconds(0.1f);
        c?.MoveLocalTo(GoldCounter, 0.5f);
        a?.ScaleTo(Vector3.Zero, 0.65f);
        yield return new WaitForSeconds(0.15f);
        b?.ScaleTo(Vector3.Zero, 0.65f);
        yield return new WaitForSeconds(0.15f);
        c?.ScaleTo(Vector3.Zero, 0.65f);
        RefreshGold();
    }

    /// <summary>Shows a rewarded video; watched to the end, the ads component calls <see cref="scclaimgold"/>.</summary>
    public void video_reklam_izle() =>
        SceneCalls.Invoke(GameObject.GetComponent("AdManager_RewardedVideo"), "ShowRewardedAd", [""], "MainObj/AdManager_RewardedVideo");

    public void admVidShow() => video_reklam_izle();

    /// <summary>A rewarded video was watched to the end: pay 120 and close the not-enough-gold panels.</summary>
    public void scclaimgold()
    {
        StartCoroutine(SuccessVideo_ClaimGold(), "SuccessVideo_ClaimGold");
        insuffGold_formClose();
        insuffGoldClose();
        inGoldPanelClose();
    }

    public IEnumerator SuccessVideo_ClaimGold()
    {
        yield return new WaitForSeconds(0.1f);
        PlayEffect("bigwingold");
        for (var i = 0; i < 10; i++)
        {
            AddGold(12);
            yield return new WaitForSeconds(0.2f);
            RefreshGold(soundAtLabel5: true);
        }
    }

    /// <summary>Placeholder kept for the callers of the ads flow: finishes after one frame.</summary>
    public IEnumerator requestVideoAds()
    {
        yield return null;
    }

    public void admVidRequest() => StartCoroutine(requestVideoAds(), "requestVideoAds");
    public void requestVideoAdsFunc() => StartCoroutine(requestVideoAds(), "requestVideoAds");

    // ---- panels ----

    public void insuffGoldOpen()
    {
        insufficientGoldOpenFlag = true;
        PanelFx.Open(Find("insuffPanel"));
        admVidRequest();
    }

    public void insuffGoldClose()
    {
        insufficientGoldOpenFlag = false;
        PanelFx.Close(this, Find("insuffPanel"));
    }

    public void insuffGold_formOpen()
    {
        insufficientGoldFormOpenFlag = true;
        PanelFx.Open(Find("insuffGoldinFormPanel"));
        HideDummies();
        admVidRequest();
    }

    public void insuffGold_formClose()
    {
        insufficientGoldFormOpenFlag = false;
        PanelFx.Close(this, Find("insuffGoldinFormPanel"));
        RestoreDummies();
    }

    public void inGoldPanelOpen()
    {
        inClickGoldOpenFlag = true;
        PanelFx.Open(Find("clickGoldPanel"));
        HideDummies();
        admVidRequest();
    }

    public void inGoldPanelClose()
    {
        inClickGoldOpenFlag = false;
        PanelFx.Close(this, Find("clickGoldPanel"));
        RestoreDummies();
    }

    public void dailyRewPanelOpen()
    {
        Find("dailyRewPanel")?.SetActive(true);
        Find("dailyRewPanelCanvas")?.SetActive(true);
        dailyRewardOpenFlag = true;
        PanelFx.Fade(Find("dailyRewPanel"), 1f, 0.3f);
        FindComponent<MainMenuScript>("MainMenuButtonsPanel")?.dailyAc();
    }

    public void dailyRewPanelClose()
    {
        dailyRewardOpenFlag = false;
        PanelFx.Fade(Find("dailyRewPanel"), 0f, 0.2f);
        PanelFx.DeactivateLater(this, Find("dailyRewPanel"), 0.3f);
        PanelFx.DeactivateLater(this, Find("dailyRewPanelCanvas"), 0.3f);
    }

    // ---- helpers ----

    private void AddGold(int amount) => GoldPrefs.SetInt("currentGold_", GoldPrefs.GetInt("currentGold_") + amount);

    /// <summary>Rewrites every gold label from the stored balance.</summary>
    public void RefreshGold(bool soundAtLabel5 = false)
    {
        var c = GetComponent<Customization>();
        if (c == null) return;
        c.CollectGoldLabels();
        var text = GoldPrefs.GetInt("currentGold_").ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < c.goldBarLabels.Count; i++)
        {
            c.goldBarLabels[i].Text = text;
            if (soundAtLabel5 && i == 5) PlayEffect("bigwingold");
        }
    }

    private void PlayEffect(string clip) => SceneCalls.CallOnTag(Scene, "effectSource", clip);

    private void HideDummies()
    {
        var far = new Vector3(1000, 1000, 1000);
        foreach (var d in CustomizationDummies()) if (d != null) d.Transform.Position = far;
        foreach (var d in dummiesForMPEnd) if (d != null) d.Transform.Position = far;
    }

    private void RestoreDummies()
    {
        var c = GetComponent<Customization>();
        if (c == null) return;
        var dummies = CustomizationDummies();
        for (var i = 0; i < dummies.Length; i++)
            if (dummies[i] != null) dummies[i]!.Transform.Position = c.startDummyPositions[i];
        for (var k = 0; k < dummiesForMPEnd.Length && 4 + k < c.startDummyPositions.Length; k++)
            if (dummiesForMPEnd[k] != null) dummiesForMPEnd[k].Transform.Position = c.startDummyPositions[4 + k];
    }

    private GameObject?[] CustomizationDummies()
    {
        var c = GetComponent<Customization>();
        return c == null ? [] : c.Seats.Select(static s => s.PreviewFigure).ToArray();
    }
}
