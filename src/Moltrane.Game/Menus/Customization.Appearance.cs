using System.Collections;
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;

namespace Moltrane.Game.Menus;

/// <summary>Appearance items (hair, shirt, shoes per side), the two sliding style panels and random opponent kits.</summary>
public sealed partial class Customization
{
    public string[] hairs = Enumerable.Range(0, JerseyNames.HairStyles).Select(JerseyNames.Hair).ToArray();
    public string[] hairs_outlines = Enumerable.Range(0, JerseyNames.HairStyles).Select(JerseyNames.HairOutline).ToArray();
    public string[] shirts = Enumerable.Range(0, JerseyNames.ShirtStyles).Select(JerseyNames.Shirt).ToArray();
    public string[] shirts_outlines = Enumerable.Range(0, JerseyNames.ShirtStyles).Select(JerseyNames.ShirtOutline).ToArray();
    public string[] shoes = Enumerable.Range(0, JerseyNames.ShoeStyles).Select(JerseyNames.Shoes).ToArray();
    public int[] oppFoundedForms1 = new int[50];
    public int[] oppFoundedForms2 = new int[50];

    internal enum Item { Hair, Shirt, Shoes }

    public void redHairChangeRightButton() => ChangeItem(red: true, Item.Hair, +1);
    public void redHairChangeLeftButton() => ChangeItem(red: true, Item.Hair, -1);
    public void blueHairChangeRightButton() => ChangeItem(red: false, Item.Hair, +1);
    public void blueHairChangeLeftButton() => ChangeItem(red: false, Item.Hair, -1);
    public void redShirtChangeRightButton() => ChangeItem(red: true, Item.Shirt, +1);
    public void redShirtChangeLeftButton() => ChangeItem(red: true, Item.Shirt, -1);
    public void blueShirtChangeRightButton() => ChangeItem(red: false, Item.Shirt, +1);
    public void blueShirtChangeLeftButton() => ChangeItem(red: false, Item.Shirt, -1);
    public void redShoesChangeRightButton() => ChangeItem(red: true, Item.Shoes, +1);
    public void redShoesChangeLeftButton() => ChangeItem(red: true, Item.Shoes, -1);
    public void blueShoesChangeRightButton() => ChangeItem(red: false, Item.Shoes, +1);
    public void blueShoesChangeLeftButton() => ChangeItem(red: false, Item.Shoes, -1);

    /// <summary>Applies all six stored choices to every one of their targets.</summary>
    public void StartOutfitControl()
    {
        foreach (var red in new[] { false, true })
            foreach (var item in new[] { Item.Hair, Item.Shirt, Item.Shoes })
                ApplyItem(red, item, Prefs.GetInt(ItemKey(red, item)));
    }

    public void RedCustomPanelIn() => StylePanelIn(RedCustomizePanelObj, "RedCustomizePanel", red: true);
    public void RedCustomPanelOut() => StylePanelOut(RedCustomizePanelObj, "RedCustomizePanel", red: true);
    public void BlueCustomPanelIn() => StylePanelIn(BlueCustomizePanelObj, "BlueCustomizePanel", red: false);
    public void BlueCustomPanelOut() => StylePanelOut(BlueCustomizePanelObj, "BlueCustomizePanel", red: false);

    /// <summary>Both Red match players get one random jersey; the stored Red choices stay as they are.</summary>
    public void randomCustFormsNormal()
    {
        var blue = new[] { WornTexture(_seats[0].MatchPlayer), WornTexture(_seats[1].MatchPlayer) };
        var r = DrawUnlike(Red_formalar, blue);
        DressFigure(_seats[2].MatchPlayer, Red_formalar[r]);
        DressFigure(_seats[3].MatchPlayer, Red_formalar[r]);
    }

    public void randomCustFormsMulti() => randomCustFormsNormal();

    /// <summary>Tournament opponents keep the stored Red jerseys.</summary>
    public void randomCustFormsTournament() { }

    /// <summary>Draws a keeper and a striker jersey for each of the first <paramref name="oppCount"/> online opponents.</summary>
    public void foundOppForms(int oppCount)
    {
        var n = Math.Min(oppCount, Math.Min(oppFoundedForms1.Length, oppFoundedForms2.Length));
        string[] own = [Pick(Prefs.Get(Keys.sira_bluepivot)), Pick(Prefs.Get(Keys.sira_blueguard))];
        for (var i = 0; i < n; i++)
        {
            oppFoundedForms1[i] = DrawUnlike(Blue_formalar, own);
            oppFoundedForms2[i] = DrawUnlike(Blue_formalar, own);
        }
    }

    /// <summary>
    /// A uniform draw from <paramref name="catalogue"/>, drawn again from the same set while it clashes with a kit the
    /// other side wears: two sides in one colour cannot be told apart. Bounded, so a catalogue of look-alikes still ends.
    /// </summary>
    private int DrawUnlike(string[] catalogue, string?[] otherSide)
    {
        var r = Scene.Random.Range(0, catalogue.Length);
        for (var tries = 0; tries < 24 && otherSide.Any(t => KitColours.Clash(catalogue[r], t)); tries++)
            r = Scene.Random.Range(0, catalogue.Length);
        return r;
    }

    private string Pick(int n) => (uint)n < (uint)Blue_formalar.Length ? Blue_formalar[n] : Blue_formalar[0];

    private static string? WornTexture(GameObject? figure) => BodyMesh(figure)?.Texture;

    public void backgroundButtonRight() { }
    public void backgroundButtonLeft() { }

    private static string ItemKey(bool red, Item item) => (red ? "red1" : "blue1") + item switch
    {
        Item.Hair => "hair",
        Item.Shirt => "shirt",
        _ => "shoes",
    };

    private string[] ListOf(Item item) => item switch { Item.Hair => hairs, Item.Shirt => shirts, _ => shoes };

    internal void ChangeItem(bool red, Item item, int step)
    {
        var list = ListOf(item);
        if (list.Length == 0) return;
        var i = Prefs.GetInt(ItemKey(red, item));
        if (step > 0) i = i + 1 >= list.Length ? 0 : i + 1;
        else i = i <= 0 ? list.Length - 1 : i - 1;
        Prefs.SetInt(ItemKey(red, item), i);
        ApplyItem(red, item, i);
    }

    private void ApplyItem(bool red, Item item, int i)
    {
        var list = ListOf(item);
        if ((uint)i >= (uint)list.Length) return;
        var side = red ? "red" : "blue";
        var Side = red ? "Red" : "Blue";
        var SIDE = red ? "RED" : "BLUE";
        switch (item)
        {
            case Item.Hair:
                SetOnTags([side + "1Hair", side + "2Hair"], hairs[i], JerseyNames.HairColor(i));
                SetOnTags([side + "1HairOutline", side + "2HairOutline"], hairs_outlines[i], JerseyNames.HairColor(i));
                PanelFx.SetSprite(Find(Names.StyleDummy(Side, "Hair")), hairs[i]);
                PanelFx.SetSprite(Find(Names.StyleDummy(Side, "HairOutline")), hairs_outlines[i]);
                break;
            case Item.Shirt:
                SetOnTags([side + "1Shirt", side + "2Shirt"], shirts[i], JerseyNames.ShirtColor(i));
                SetOnTags([side + "1ShirtOutline", side + "2ShirtOutline"], shirts_outlines[i], JerseyNames.ShirtColor(i));
                PanelFx.SetSprite(Find(SIDE + "CustomizeDummy"), shirts[i]);
                PanelFx.SetSprite(Find(SIDE + "CustomizeDummyShirtOutline"), shirts_outlines[i]);
                break;
            default:
                SetOnTags([side + "1Shoes1", side + "1Shoes2", side + "2Shoes1", side + "2Shoes2"], shoes[i], JerseyNames.ShoesColor(i));
                PanelFx.SetSprite(Find(SIDE + "CustomizeDummyShoes1"), shoes[i]);
                PanelFx.SetSprite(Find(SIDE + "CustomizeDummyShoes2"), shoes[i]);
                break;
        }
    }

    /// <summary>
    /// Dresses every object of the tags: a UI sprite takes the sprite, a shape of a 3D figure takes the style's colour
    /// (the figures are drawn from shapes, so the colour is what changes them).
    /// </summary>
    private void SetOnTags(string[] tags, string sprite, Moltrane.Platform.Color color)
    {
        foreach (var tag in tags)
            foreach (var go in Scene.FindGameObjectsWithTag(tag))
            {
                if (go.GetComponent<Moltrane.Platform.Rendering.MeshShape>() is { } shape) shape.Color = color;
                else PanelFx.SetSprite(go, sprite);
            }
    }

    private void StylePanelIn(GameObject? holder, string panelName, bool red)
    {
        holder?.SetActive(true);
        SetStyleFlag(red, true);
        var panel = Find(panelName);
        PanelFx.Fade(panel, 1f, 0.35f);
        panel?.Transform.MoveLocalTo(new Vector3(0, 10, 0), 0.35f, easeCurveIn);
    }

    private void StylePanelOut(GameObject? holder, string panelName, bool red)
    {
        SetStyleFlag(red, false);
        // The jersey screen under the style panel keeps its own open flag, so the back key still closes it.
        if (m != null && blueCustPanel is { ActiveSelf: true }) m.redCostimizeEnable = true;
        var panel = Find(panelName);
        PanelFx.Fade(panel, 0f, 0.35f);
        panel?.Transform.MoveLocalTo(new Vector3(0, 1200, 0), 0.35f, easeCurveOut);
        Deactivation.Later(this, holder, 0.3f, "stylePanelOut");
    }

    private void SetStyleFlag(bool red, bool value)
    {
        if (m == null) return;
        if (red) m.redCostimizeEnable = value;
        else m.blueCostimizeEnable = value;
    }


}
