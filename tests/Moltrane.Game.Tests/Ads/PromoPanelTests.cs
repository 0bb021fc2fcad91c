/*
 * Checks the promotion panel's fade and how its feed is read, with ScriptedWebClient holding each
 * request until the test answers it. Build hangs a hidden panel under a canvas, hands it to
 * tarvik_ads and runs one frame, after which a single /promo request is waiting. Tests respond to
 * that request, run two frames so the answer is taken in, and then read the fields or press the
 * store button.
 */
using Moltrane.Game.Ads;
using Moltrane.Game.Online;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Ads;

public sealed class PromoPanelTests
{
    private static (GameHost host, tarvik_ads promo, ScriptedWebClient web) Build()
    {
        var web = new ScriptedWebClient();
        tarvik_ads? promo = null;
        var host = new GameHost(s =>
        {
            s.SetService<IWebClient>(web);
            s.SetService(OnlineSettings.Default with { ApiBaseAddress = "http://127.0.0.1:1" });
            var root = s.CreateObject("PromoCanvas");
            root.AddComponent<UiCanvas>();
            var panel = s.CreateObject("AdsUnitInGamePanel", root.Transform).AddComponent<UiPanel>();
            panel.Alpha = 0;
            // Starts inactive and transparent, so finding it active later proves that the
            // component switched it on.
            panel.GameObject.SetActive(false);
            promo = root.AddComponent<tarvik_ads>();
            promo.AdsUnitInGamePanel = panel;
        });
        host.Start();
        host.RunFrames(1);
        return (host, promo!, web);
    }

    [Fact]
    public void Panel_FadesInOnStart_AndIsGoneAQuarterSecondAfterClose()
    {
        var (host, promo, _) = Build();
        var panel = promo.AdsUnitInGamePanel!;
        Assert.True(panel.GameObject.ActiveSelf);
        host.RunSeconds(0.37f);
        Assert.InRange(panel.Alpha, 0.2f, 0.95f); // still fading in at half time
        host.RunSeconds(0.45f);
        Assert.Equal(1f, panel.Alpha);
        // A non-zero value is planted first; otherwise the 0 expected at the end could just be the
        // default of a key never written.
        host.Store.SetInt("adsShowd", 3);
        promo.reklamKapa();
        // The two waits bracket the quarter second: still active at 0.2 s after closing, inactive
        // at 0.3 s.
        host.RunSeconds(0.2f);
        Assert.True(panel.GameObject.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, host.Store.GetInt("adsShowd"));
    }

    [Theory]
    [InlineData("{\"status\":\"0\",\"game_name\":\"X\",\"link\":\"https://evil\",\"img_land\":\"y\"}", "")]
    [InlineData("<html>not json</html>", "")]
    [InlineData("[1,2]", "")]
    [InlineData("{\"status\":\"1\",\"game_name\":\"Penalty Kings\",\"link\":\"https://x\",\"img_land\":\"i\"}", "Penalty Kings")]
    public void Feed_OnlyARunningPromotionFillsTheFields(string body, string expectedName)
    {
        var (host, promo, web) = Build();
        var feed = Assert.Single(web.Matching("/promo"));
        // A stopped promotion, a body that is not JSON and JSON that is not an object must all
        // leave the fields empty without throwing.
        feed.Respond(body);
        host.RunFrames(2);
        Assert.Equal(expectedName, promo.adsName);
        if (expectedName == "") Assert.Equal("", promo.adsStoreURL);
    }

    [Fact]
    public void StoreButton_OpensTheConfiguredAddress_NotTheFeedsLink()
    {
        var (host, promo, web) = Build();
        string? opened = null;
        // Records the address in place of opening it, and must be set before the button's method
        // is called.
        host.OpenLink = url => opened = url;
        web.Matching("/promo").Single().Respond("{\"status\":\"1\",\"game_name\":\"G\",\"link\":\"https://attacker.example/\",\"img_land\":\"\"}");
        host.RunFrames(2);
        promo.linkOpeningOnStore();
        Assert.Equal(AdsSettings.PromotedGameStoreUrl, opened);
    }
}
