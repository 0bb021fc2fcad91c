using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Match;

// stub: owned by match
public partial class MainScript : Component
{
    // stub: owned by match
    public bool _1player, _2players, _penaltymode, _cpuvscpumode, cpuMode, oneButtonMode, endlessMode, replayMode, powerUps;
    // stub: owned by match
    public string weatherStatus_ = "";
    // stub: owned by match
    public bool matchSettingsEnable, redCostimizeEnable, blueCostimizeEnable, settingsOpenFlag, tournamentOpenFlag;
    // stub: owned by match
    public bool dailyRewardOpenFlag, dailyRewardcanClosable = true, insufficientGoldOpenFlag, insufficientGoldFormOpenFlag, inClickGoldOpenFlag;
    // stub: owned by match
    public bool canClaimGold = true, blueAttacking, redttacking, macBittimi, gameEndFlag, stoppedFlag;
    // stub: owned by match
    public int blueTeamScore, redTeamScore;
    // stub: owned by match
    public float _timeScale = 1f;
    // stub: owned by match
    public GameObject[] dummiesForMPEnd = [];
    // stub: owned by match
    public GameObject[] arrowIcons = [];
    // stub: owned by match
    public GameObject? settingsPanel, rainObj, snowObj;

    // stub: owned by match
    public void newRound() { }
    // stub: owned by match
    public void resetAllVariablesForQuit() { }
    // stub: owned by match
    public void matchSettingsInitialize() { }
    // stub: owned by match
    public void topAktifNum() { }
    // stub: owned by match
    public void oneplayer_onebuttonIn() { }
    // stub: owned by match
    public void oneplayer_twobuttonsIn() { }
    // stub: owned by match
    public void twoplayers_onebuttonIn() { }
    // stub: owned by match
    public void twoplayers_twobuttonsIn() { }
    // stub: owned by match
    public void penaltyMode_oneButtonIn() { }
    // stub: owned by match
    public void cpuvscpuIn() { }
    // stub: owned by match
    public void multiplayer_blue_onebuttonIn() { }
    // stub: owned by match
    public void multiplayer_blue_twobuttonsIn() { }
    // stub: owned by match
    public void multiplayer_red_onebuttonIn() { }
    // stub: owned by match
    public void multiplayer_red_twobuttonsIn() { }
}
