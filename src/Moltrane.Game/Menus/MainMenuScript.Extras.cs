/*
 * Runs four separate pieces of the main menu: the tournament chooser, the kick-off arrows, the
 * daily reward canvas and the coin animation. The chooser reads the stored tournament to decide
 * which cups can be clicked. The arrows and the reward message are timed coroutines, and the
 * arrows are restarted or cancelled by coroutine name. The chooser and the reward message report
 * their state through flags on the match controller m, which may be null.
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

/// <summary>The tournament chooser, the kick-off arrows, the daily-reward text and the turning coins.</summary>
public sealed partial class MainMenuScript
{
    private static readonly Color[] CupColors =
    [
        new(206 / 255f, 206 / 255f, 206 / 255f),
        new(229 / 255f, 44 / 255f, 44 / 255f),
        new(1f, 206 / 255f, 0f),
    ];

    public void playerTournamentMode()
    {
        tournamentPanel?.SetActive(true);
        PanelFx.Fade(Find(Names.chooseTournamentPanel), 1f, 0.1f);
        if (m != null) m.tournamentOpenFlag = true;
        var running = Prefs.Get(Keys.is_in_tournament);
        var which = Prefs.Get(Keys.whichTournament);
        // The pattern covers both bounds: a tournament is running and which lies outside 1 to 3.
        // The panel is already open by then, and the cups keep the state they had.
        if (running == 1 && which is < 1 or > 3) return;
        for (var i = 0; i < 3; i++)
        {
            var cup = Find(Names.Cup((i + 1)));
            // With running 0 all three cups are open; with running 1 and which 2, only the second
            // is clickable and opaque.
            var on = running == 0 || which == i + 1;
            PanelFx.SetClickable(cup, on);
            if (cup?.GetComponent<UiSprite>() is { } s) s.Color = CupColors[i] with { A = on ? 1f : 0.3f };
        }
    }

    public void closeTournamentModeScreen()
    {
        PanelFx.Fade(Find(Names.chooseTournamentPanel), 0f, 0.1f);
        panelDeaktif(tournamentPanel);
        if (m != null) m.tournamentOpenFlag = false;
    }

    // ---- kick-off arrows ----

    private GameObject?[] Arrows()
    {
        if (m?.arrowIcons is { Count: >= 4 } a) return a.ToArray();
        return [Find(Names.arrowIcon0), Find(Names.arrowIcon1), Find(Names.arrowIcon2), Find(Names.arrowIcon3)];
    }

    public void arrowActivatorTrig(int team)
    {
        // The old run must end first, or its delayed HideArrows would cut the new arrows short.
        // The name has to match the one passed to StartCoroutine.
        StopCoroutine(nameof(arrowActivator));
        HideArrows();
        StartCoroutine(arrowActivator(team), "arrowActivator");
    }

    public void arrowActivatorStop()
    {
        StopCoroutine(nameof(arrowActivator));
        HideArrows();
    }

    private IEnumerator arrowActivator(int team)
    {
        var arrows = Arrows();
        for (var i = 0; i < arrows.Length && i < 4; i++)
        {
            // Team 0 shows arrows 0 and 1, team 1 shows 2 and 3, team 2 shows all four, and any
            // other value none.
            var show = team == 2 || (team == 1 && i >= 2) || (team == 0 && i < 2);
            arrows[i]?.SetActive(show);
        }
        yield return new WaitForSeconds(5.25f);
        HideArrows();
    }

    private void HideArrows()
    {
        foreach (var a in Arrows()) a?.SetActive(false);
    }

    // ---- daily reward ----

    /// <summary>Called by the daily-reward calendar when the player claims a day's prize.</summary>
    public void claimclaim(int GoldAmounth) => StartCoroutine(ClaimRoutine(GoldAmounth), "claimclaim");

    /// <summary>
    /// Lasts about 1.75 seconds (0.25 + 1.25 + 0.25), with dailyRewardcanClosable false throughout.
    /// The gold animation runs on the controller and is not waited for.
    /// </summary>
    private IEnumerator ClaimRoutine(int amount)
    {
        if (m != null) m.dailyRewardcanClosable = false;
        PanelFx.Fade(Canvas, 0f, 0.25f)?.SetEase(Ease.Linear);
        var text = "YOU GOT [FFff00]" + amount + " [-]COINS!!!";
        if (dailyrewLabelAmounthtext1 != null) dailyrewLabelAmounthtext1.Text = text;
        if (dailyrewLabelAmounthtext2 != null) dailyrewLabelAmounthtext2.Text = text;
        yield return new WaitForSeconds(0.25f);
        m?.StartCoroutine(m.gainGoldAnimDailyRew(amount), "gainGoldAnimDailyRew");
        yield return new WaitForSeconds(1.25f);
        PanelFx.Fade(Canvas, 1f, 0.25f)?.SetEase(Ease.Linear);
        yield return new WaitForSeconds(0.25f);
        if (m != null) m.dailyRewardcanClosable = true;
    }

    public void dailyAc()
    {
        PanelFx.Fade(Canvas, 1f, 0.25f)?.SetEase(Ease.Linear);
        SetCanvasInteractive(true);
    }

    public void closeDailyFull()
    {
        PanelFx.Fade(Canvas, 0f, 0.35f)?.SetEase(Ease.Linear);
        SetCanvasInteractive(false);
        m?.dailyRewPanelClose();
    }

    private void SetCanvasInteractive(bool on)
    {
        if (Canvas == null) return;
        // Reaches buttons on inactive objects too. If this turns on a claim button with nothing
        // left to claim, DailyRewardScreen.LateUpdate refreshes it off again.
        foreach (var b in Canvas.GetComponentsInChildren<UiButton>(includeInactive: true)) b.ColliderEnabled = on;
    }

    // ---- turning coins ----

    private static readonly string[] CoinSprites = ["gold1", "gold2", "gold3", "gold4", "gold5", "gold6", "gold7", "gold8"];

    private IEnumerator goldSpriteTurner()
    {
        while (true)
        {
            // This yield must come before the check, or the continue would loop forever within one
            // frame during a match. The mode is read only between turns, so a started turn plays
            // all eight pictures.
            yield return WaitForEndOfFrame.Instance;
            if (m != null && (m._1player || m._2players)) continue;
            for (var f = 1; f <= 8; f++)
            {
                foreach (var coin in goldSpriteObjs) PanelFx.SetSprite(coin, CoinSprites[f - 1]);
                yield return CoinFrame;
            }
        }
    }
}
