// stub: owned by match
using System.Collections;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Match;

public sealed class MainScript : Component
{
    public bool _1player, _2players, _penaltymode, _cpuvscpumode, cpuMode;
    public bool canGoal = true, canAutTrig = true, gameEndFlag, macBittimi;
    public bool blueAttacking, redttacking, sira_Red;
    public bool kickFlagEnable = true, kickFriendFlagEnable = true;
    public GameObject? hitSmokeObj;

    public IEnumerator blueGoal_InFunction() { yield break; }
    public IEnumerator redGoal_InFunction() { yield break; }
    public IEnumerator redAut_InFunction() { yield break; }
    public IEnumerator blueAut_InFunction() { yield break; }
    public void goalFlagChangerTrigger() { }
    public void autFlagChangerTrigger() { }
    public void kickFlagFuncChanger() { }
    public void kickFriendFlagFuncChanger() { }
    public void checkCrown() { }
}
