/*
 * Builds the promotion card on its own canvas at sort order 60 and returns the tarvik_ads
 * component that runs it. Build puts that component on the canvas object, then a group carrying
 * FollowsMainMenu, and inside it the panel, which starts at alpha 0. The component goes in first
 * because the store and close buttons are bound straight to its methods.
 */
using Moltrane.Game.Ads;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>The cross-promotion panel: a card advertising the maker's other game, with store and close buttons.</summary>
public static class PromoPanelBuilder
{
    public static tarvik_ads Build(Scene scene)
    {
        var root = scene.CreateObject("PromoCanvas");
        root.AddComponent<UiCanvas>().SortOrder = 60;
        var promo = root.AddComponent<tarvik_ads>();

        var onMenu = UiKit.Group(scene, "PromoOnMenu", root.Transform);
        onMenu.AddComponent<FollowsMainMenu>();
        // The panel's own UiPanel goes to promo, while FollowsMainMenu stays on the group around
        // it, so each works on a different object.
        var panel = UiKit.Group(scene, "AdsUnitInGamePanel", onMenu.Transform, alpha: 0, x: 150, y: -265);
        promo.AdsUnitInGamePanel = panel.GetComponent<UiPanel>();
        var card = UiKit.Box(scene, "promoCard", panel.Transform, 0, 0, 360, 170, UiPalette.Dark, 20, depth: 0);
        UiKit.Box(scene, "promoStripe", card.Transform, 0, 62, 360, 46, UiPalette.Gold, 20, depth: 1);
        UiKit.Label(scene, "promoHeader", card.Transform, "FROM THE MAKERS OF MOLTRANE", 0, 62, 18, UiPalette.DarkSolid, width: 340, depth: 2);
        promo.gameNameLabel = UiKit.Label(scene, "promoGameName", card.Transform, "Moltrane Penalty Kings", 0, 14, 26, UiPalette.Text, width: 340);
        UiKit.Button(scene, "promoStoreButton", card.Transform, "GET IT", -70, -48, 150, 50, UiPalette.Green, promo.linkOpeningOnStore, null, null, 24);
        UiKit.Button(scene, "promoCloseButton", card.Transform, "CLOSE", 85, -48, 130, 50, UiPalette.Grey, promo.reklamKapa, "F9", new[] { Key.F9 }, 22);
        return promo;
    }
}
