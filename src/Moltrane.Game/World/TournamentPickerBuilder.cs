/*
 * Lays out the country choice as a four-column grid on a card and leaves the screen hidden. Build
 * moves aside any older panel of the same name, stacks a click-catching dim, a backdrop and the
 * card, then adds one button per country. Countries and shortcut keys are paired by index, so
 * reordering either changes which key picks which country. Clicks go to the MainScript, which also
 * receives the finished panel.
 */
using Moltrane.Game.Match;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// The country picker ("countrypickPanel"): the sixteen tournament countries as flag buttons with their names. Each
/// button is named by its country's code, which is what <see cref="MainScript.pickCountry"/> stores.
/// </summary>
public static class TournamentPickerBuilder
{
    // one key per country, in grid order; E and R stay free for the main menu's own shortcuts
    private static readonly Key[] CountryKeys =
        [Key.A, Key.B, Key.C, Key.D, Key.F, Key.G, Key.H, Key.I, Key.J, Key.K, Key.L, Key.M, Key.N, Key.O, Key.P, Key.Q];

    public static void Build(Scene scene, Transform canvas, MainScript m)
    {
        // Must run before the new panel exists, since it renames and deactivates whatever it finds
        // under this name.
        TournamentScreens.Retire(scene, "countrypickPanel");
        var root = UiKit.Group(scene, Names.countrypickPanel, canvas, alpha: 0);
        TournamentScreens.Blocker(scene, "countrypickDim", root.Transform);
        UiKit.Box(scene, "countrypickBackdrop", root.Transform, 0, 0, 1280, 720, UiPalette.DarkSolid.WithAlpha(0.75f), 0, depth: -4);
        var card = UiKit.Card(scene, "countrypickCard", root.Transform, 0, 0, 1180, 680, "PICK YOUR COUNTRY");
        var c = card.Transform;
        UiKit.Label(scene, "countrypickSubtitle", c, "You play Blue. Three rivals are drawn from the other countries.", 0, 222, 22, UiPalette.Muted, width: 1100);

        var countries = Countries.Tournament;
        // Stops at the shorter list: a seventeenth country would have no key and gets no button.
        for (var i = 0; i < countries.Count && i < CountryKeys.Length; i++)
        {
            var country = countries[i];
            var x = -423 + (i % 4) * 282f;
            // Integer division gives the row: i = 6 is column 2, row 1, so x = 141 and y = 36.
            var y = 148 - (i / 4) * 112f;
            var button = UiKit.Button(scene, country.Code, c, "", x, y, 262, 96, UiPalette.DarkSolid, captionSize: 1);
            // Declared inside the loop so each click handler captures its own button.
            var flag = button.GameObject;
            button.AddClick(() => m.pickCountry(flag));
            button.Keys.Add(CountryKeys[i]);
            var t = button.Transform;
            UiKit.Box(scene, country.Code + "_flagBack", t, -74, 2, 102, 70, UiPalette.Text.WithAlpha(0.9f), 6, depth: 2);
            UiKit.Sprite(scene, country.Code + "_flag", t, country.Code, -74, 2, 96, 64, depth: 3);
            UiKit.Label(scene, country.Code + "_name", t, country.Name.ToUpperInvariant(), 54, 12, country.Name.Length > 10 ? 17 : 20,
                UiPalette.Text, width: 140, depth: 3);
            UiKit.Label(scene, country.Code + "_key", t, CountryKeys[i].ToString(), 54, -22, 16, UiPalette.Muted, width: 140, depth: 3);
        }

        UiKit.Button(scene, "countrypickBackButton", c, "BACK", 0, -286, 200, 58, UiPalette.Grey, m.chooseCountryClose, keyHint: "ESC", captionSize: 24);
        // Inactive and at alpha 0, so showing it takes both activation and a raised alpha.
        root.SetActive(false);
        m.countrypickPanel = root;
    }
}
