/*
 * Opens one chosen screen of the game shortly after start, driven by an environment variable.
 * Start reads the variable and hands the cleaned value to the Open coroutine, which waits, looks
 * up the main script and the menu, and then calls the same kind of menu methods a button would.
 * Cases that need a running match wait again after starting it, before they touch match objects.
 */
using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Menus;

/// <summary>
/// A developer aid for pictures of the menus: with the environment variable MOLTRANE_SHOWCASE set to "jersey",
/// "shop", "style", "settings", "options", "daily", "controls", "penalty", "rain" or "snow", the game opens that screen (or starts a
/// match in that weather with a pickup in view) shortly after start. Without the variable it does nothing.
/// </summary>
public sealed class Showcase : Component
{
    public const string Variable = "MOLTRANE_SHOWCASE";

    protected override void Start()
    {
        // Trimming and lower-casing let a value such as " Shop " match the case "shop"; a blank
        // value starts no coroutine.
        var what = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(what)) StartCoroutine(Open(what.Trim().ToLowerInvariant()), "showcase");
    }

    private IEnumerator Open(string what)
    {
        // The lookups below come after this pause, and a missing main script or menu ends the
        // coroutine without an error.
        yield return new WaitForSeconds(0.6f);
        var m = GetComponent<MainScript>();
        var menu = GameRefs.Of(Scene).Menu;
        var prefs = Scene.Service<PrefStore>();
        if (m == null || menu == null) yield break;
        Log.Info($"showcase: {what}");
        switch (what)
        {
            case "jersey":
                menu.onePlayerMenuButton();
                break;
            case "shop":
                menu.onePlayerMenuButton();
                for (var i = 0; i < 7; i++) GetComponent<Customization>()?.bluepivotRight();
                break;
            case "style":
                menu.twoPlayersMenuButton();
                GetComponent<Customization>()?.redguard();
                GetComponent<Customization>()?.RedCustomPanelIn();
                break;
            case "settings":
                m.settingsMenuIn();
                break;
            case "controls":
                m.settingsMenuIn();
                PanelFx.Open(Find(Names.controlsPanel), 0.15f);
                break;
            case "options":
                menu.onePlayerStart();
                break;
            case "deadball":
                menu.onePlayerStart();
                menu.StartAfterMatchSettings();
                yield return new WaitForSeconds(4f);
                m.ServeAgainAfterDeadBall(redServes: true);
                break;
            case "daily":
                m.dailyRewPanelOpen();
                break;
            case "penalty":
                menu.penaltyMode();
                break;
            // Weather is stored as 1 for rain and 2 for snow, and both preferences are written
            // before the match starts so that it can read them.
            case "rain" or "snow":
                prefs.Set(Keys.weatherStatus_, what == "rain" ? 1 : 2);
                prefs.Set(Keys.powerUpStatus_, 0);
                menu.onePlayerStart();
                menu.StartAfterMatchSettings();
                yield return new WaitForSeconds(0.5f);
                // Looked up only now, half a second after the match start, and null-tolerant, so a
                // scene without the object spawns nothing.
                var u = GameRefs.Of(Scene).PowerUps;
                for (var i = 0; i < 3; i++) u?.SpawnOne();
                break;
        }
    }
}
