using System.Collections;
using Moltrane.Game.Ads;
using Moltrane.Game.GameState;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    public GameObject? insuffPanel, insuffGoldinFormPanel, clickGoldPanel, dailyRewPanel, dailyRewPanelCanvas;

    /// <summary>Shows a rewarded video (the H key and the gold panels' video buttons).</summary>
    public void video_reklam_izle() => GetComponent<AdManager_RewardedVideo>()?.ShowRewardedAd("");

    public void admVidShow() => video_reklam_izle();

    /// <summary>A rewarded video was watched to the end: 120 gold in ten steps, and the not-enough-gold panels close.</summary>
    public void scclaimgold()
    {
        StartCoroutine(SuccessVideo_ClaimGold(), nameof(SuccessVideo_ClaimGold));
        insuffGold_formClose();
        insuffGoldClose();
        inGoldPanelClose();
    }

    private static readonly WaitForSeconds ClaimStep = new(0.2f);

    public IEnumerator SuccessVideo_ClaimGold()
    {
        yield return new WaitForSeconds(0.1f);
        Effects?.bigwingold();
        for (var i = 0; i < 10; i++)
        {
            Store.Add(Keys.currentGold_, 12);
            yield return ClaimStep;
            RefreshGoldLabels(coinSoundAtLabel: 5);
        }
    }

    /// <summary>A placeholder that finishes after one frame (the ads service loads its placements by itself).</summary>
    public IEnumerator requestVideoAds()
    {
        yield return null;
    }

    public void admVidRequest() => StartCoroutine(requestVideoAds(), nameof(requestVideoAds));
    public void requestVideoAdsFunc() => StartCoroutine(requestVideoAds(), nameof(requestVideoAds));

    public void insuffGoldOpen()
    {
        OpenFlagged(insuffPanel, ref insufficientGoldOpenFlag);
        admVidRequest();
    }

    public void insuffGoldClose() => CloseGoldPanel(insuffPanel, ref insufficientGoldOpenFlag);

    public void insuffGold_formOpen()
    {
        OpenFlagged(insuffGoldinFormPanel, ref insufficientGoldFormOpenFlag);
        admVidRequest();
    }

    public void insuffGold_formClose() => CloseGoldPanel(insuffGoldinFormPanel, ref insufficientGoldFormOpenFlag);

    public void inGoldPanelOpen()
    {
        OpenFlagged(clickGoldPanel, ref inClickGoldOpenFlag);
        admVidRequest();
    }

    public void inGoldPanelClose() => CloseGoldPanel(clickGoldPanel, ref inClickGoldOpenFlag);

    public void dailyRewPanelOpen()
    {
        Open(dailyRewPanelCanvas);
        OpenFlagged(dailyRewPanel, ref dailyRewardOpenFlag);
        Menu?.dailyAc();
    }

    public void dailyRewPanelClose()
    {
        dailyRewardOpenFlag = false;
        panelDeaktif(dailyRewPanel);
        panelDeaktif(dailyRewPanelCanvas);
        Fade(AlphaOf(dailyRewPanel), 0, 0.2f);
    }

    // the gold panels close flag first, then the deactivation, then the fade
    private void CloseGoldPanel(GameObject? panel, ref bool flag)
    {
        flag = false;
        panelDeaktif(panel);
        Fade(AlphaOf(panel), 0, 0.3f);
    }
}
