using System.Collections;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Match;

// stub: owned by match
public partial class MainScript : Component
{
    // stub: owned by match
    public bool escCanClickable = true, mpRoomEnterSpamFlag = true, multiRematchSpamFlag = true, canGoal = true;
    // stub: owned by match
    public bool firstRegistertoMultiplayer, leaderBoardFullFlag, multiRematchRequestFlag, multiplayerOpenFlag,
        connectionErrorOpenFlag, firstconnectionErrorOpenFlag, serverErrorOccurred, joinRoomFlag, areyousureexitPanel,
        inBigLeaderBoardFlag, inMultiOppSearching, netProblemDetectFlag;
    // stub: owned by match
    public int blueTeamScore, redTeamScore;
    // stub: owned by match
    public bool _cpuvscpumode;
    // stub: owned by match
    public float _timeScale = 1f;
    // stub: owned by match
    public List<GameObject> dummiesForMPEnd = new();

    // stub: owned by match
    public void returnMenuinGame() => resetAllVariablesForQuit();

    // stub: owned by match
    public void resetAllVariablesForQuit()
    {
        mpRoomEnterSpamFlag = true;
        escCanClickable = true;
        Scene.Service<PrefStore>().SetInt("isMultiplayer_", 0);
    }

    // stub: owned by match
    public void backButtonOutFunction() { }

    // stub: owned by match
    public void backButtonInFunction() { }

    // stub: owned by match
    public void insuffGoldOpen() { }

    // stub: owned by match
    public void inGoldPanelOpen() { }

    // stub: owned by match
    public IEnumerator gainGoldAnimMultiEnds(int amount)
    {
        var prefs = Scene.Service<PrefStore>();
        prefs.SetInt("currentGold_", prefs.GetInt("currentGold_") + amount);
        yield break;
    }

    // stub: owned by match
    public GameObject? MultiEndGamePanel;

    // stub: owned by match
    private void Activate(GameObject? go) => go?.SetActive(true);

    // stub: owned by match
    public void panelDeaktif(GameObject? panel)
    {
        if (panel != null) StartCoroutine(Deactivate(panel), nameof(panelDeaktif));
    }

    // stub: owned by match
    private static IEnumerator Deactivate(GameObject panel)
    {
        yield return new WaitForSeconds(0.3f);
        panel.SetActive(false);
    }
}
