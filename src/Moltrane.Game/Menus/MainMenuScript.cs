using System.Collections;
using Moltrane.Game.Ads;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

#pragma warning disable IDE1006

/// <summary>
/// The start screen on "MainMenuButtonsPanel" until the full main menu exists: "1 PLAYER", "2 PLAYERS" and
/// "CPU VS CPU" set the match controller's mode flags and start the match the way the main menu does
/// (match options, control panel, first round, name plates, kick-off arrows).
/// </summary>
public class MainMenuScript : Component
{
    public MainScript? m;
    public bool startMatchButtonSpamFlag = true;

    private PrefStore Store => Scene.Service<PrefStore>();

    protected override void Start() => m ??= FindComponent<MainScript>("MainObj");

    private MainScript? M => m ??= FindComponent<MainScript>("MainObj");

    /// <summary>True while no match runs and the screen is visible, so a hidden start button does nothing.</summary>
    private bool CanStart =>
        M is { } c && !c._1player && !c._2players && !c._cpuvscpumode && !c._penaltymode && startMatchButtonSpamFlag
        && (GetComponent<UiPanel>()?.Alpha ?? 1f) > 0.5f;

    /// <summary>"1 PLAYER": one player against the computer.</summary>
    public void onePlayerStart()
    {
        if (!CanStart) return;
        Store.Set(Keys.sira_customizePanel, 0);
        StartMatch(onePlayer: true);
    }

    /// <summary>"2 PLAYERS": two players on one device.</summary>
    public void twoPlayerStart()
    {
        if (!CanStart) return;
        Store.Set(Keys.sira_customizePanel, 2);
        StartMatch(onePlayer: false);
    }

    /// <summary>"CPU VS CPU": the computer plays both sides.</summary>
    public void cpuvscpuPlayerStart()
    {
        if (!CanStart) return;
        Store.Set(Keys.sira_customizePanel, 2);
        M!._2players = M._1player = M._penaltymode = false;
        M._cpuvscpumode = true;
        StartMatch(onePlayer: false);
    }

    private void StartMatch(bool onePlayer)
    {
        var c = M!;
        c.matchSettingsInitialize();
        if (onePlayer) onePlayergo();
        else twoPlayersgo();
        NamePlates(c);
        StartCoroutine(StartGuard(), nameof(StartGuard));
    }

    private void NamePlates(MainScript c)
    {
        if (Store.Get(Keys.isMultiplayer_) != 0) return;
        if (c._cpuvscpumode)
        {
            SetPlate(MainScript.NamePlateBlue, "CPU");
            SetPlate(MainScript.NamePlateRed, "CPU");
            return;
        }
        switch (Store.Get(Keys.sira_customizePanel))
        {
            case 0 or 1:
                SetPlate(MainScript.NamePlateRed, "CPU");
                var nick = Store.Get(Keys.myUserNickName);
                SetPlate(MainScript.NamePlateBlue, nick.Length > 0 ? nick : "YOU");
                arrowActivatorTrig(1);
                break;
            case 2 or 3:
                SetPlate(MainScript.NamePlateBlue, "");
                SetPlate(MainScript.NamePlateRed, "");
                arrowActivatorTrig(2);
                break;
        }
    }

    private void SetPlate(string name, string text)
    {
        if (Find(name)?.GetComponent<UiLabel>() is { } l) l.Text = text;
    }

    private IEnumerator StartGuard()
    {
        startMatchButtonSpamFlag = false;
        yield return new WaitForSecondsRealtime(1.5f);
        startMatchButtonSpamFlag = true;
    }

    public void onePlayergo()
    {
        var c = M!;
        FindComponent<adsManager>("PluginDeposu")?.requestIntAd();
        FadeOut();
        if (c.oneButtonMode) c.oneplayer_onebuttonIn();
        else c.oneplayer_twobuttonsIn();
        c._1player = true;
        c._2players = c._penaltymode = false;
        c.newRound();
        c.cpuMode = true;
        ReleaseKicks();
    }

    public void twoPlayersgo()
    {
        var c = M!;
        if (c._cpuvscpumode)
        {
            cpuvscpuPlayersgo();
            return;
        }
        FindComponent<adsManager>("PluginDeposu")?.requestIntAd();
        FadeOut();
        if (c.oneButtonMode) c.twoplayers_onebuttonIn();
        else c.twoplayers_twobuttonsIn();
        c._2players = true;
        c._1player = c._penaltymode = false;
        c.newRound();
        ReleaseKicks();
    }

    public void cpuvscpuPlayersgo()
    {
        var c = M!;
        FindComponent<adsManager>("PluginDeposu")?.requestIntAd();
        FadeOut();
        c.cpuvscpuIn();
        c._2players = c._1player = c._penaltymode = false;
        c._cpuvscpumode = c.cpuMode = true;
        c.newRound();
        ReleaseKicks();
    }

    private void FadeOut() => GetComponent<UiPanel>()?.FadeTo(0, 0.1f).SetUpdate(true);

    private void ReleaseKicks()
    {
        if (FindComponent<PlayerButtonControls>("ControlButtonsPanel") is { } b)
        {
            b.twoplayersRed_onebuttonmodeKickRelease();
            b.twoplayersBlue_onebuttonmodeKickRelease();
        }
    }

    // ---- kick-off arrows over the human's players ----

    public void arrowActivatorTrig(int team)
    {
        StopCoroutine(nameof(ArrowRoutine));
        ShowArrows(-1);
        StartCoroutine(ArrowRoutine(team), nameof(ArrowRoutine));
    }

    public void arrowActivatorStop()
    {
        StopCoroutine(nameof(ArrowRoutine));
        ShowArrows(-1);
    }

    private IEnumerator ArrowRoutine(int team)
    {
        ShowArrows(team);
        yield return new WaitForSeconds(5.25f);
        ShowArrows(-1);
    }

    /// <summary>Arrows 0 and 1 point at the Red players, 2 and 3 at the Blue ones; team 2 shows all four.</summary>
    private void ShowArrows(int team)
    {
        var arrows = M?.arrowIcons;
        if (arrows == null) return;
        for (var i = 0; i < arrows.Count; i++)
        {
            var red = i < 2;
            arrows[i].SetActive(team == 2 || (team == 1 && !red) || (team == 0 && red));
        }
    }

    // ---- menu screens that come with the full main menu ----

    public void closeDailyFull() { }
    public void dailyAc() { }
    public void playerTournamentMode() { }
    public void closeTournamentModeScreen() { }
}
