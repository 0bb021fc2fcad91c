using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.WorldCup;

/// <summary>
/// Today's world cup match: a one-player match against the computer, the human on Blue under the chosen country's
/// flag and the computer under the opponent's. When it is decided the score goes to the server once per session id.
/// </summary>
public sealed partial class globalWorldCup
{
    /// <summary>The "PLAY" button of the current-match widget.</summary>
    public UiButton? playTodayMatchButton;
    /// <summary>Flags shown over the match while a world cup match is played.</summary>
    public GameObject? matchBadge;

    public bool worldCupMatchActive;
    private string _matchSession = "";
    private bool _matchStarted;
    private bool _playButtonShown;

    /// <summary>True when a match may be played now: joined, today's match on, a session id not yet used.</summary>
    public bool CanPlayToday =>
        Store.GetInt(WorldCupKeys.isInTheCup) == 1
        && Store.GetInt(WorldCupKeys.isTodayMatchAvailable) == 1
        && Store.GetString(WorldCupKeys.sessionID).Length > 0
        && Store.GetString(WorldCupKeys.sessionID) != Store.GetString(WorldCupKeys.scoreSentForSession);

    public void playTodayMatch()
    {
        if (!CanPlayToday || worldCupMatchActive) return;
        worldCupMatchActive = true;
        _matchStarted = false;
        _matchSession = Store.GetString(WorldCupKeys.sessionID);
        Log.Info($"world cup: today's match {Store.GetString(WorldCupKeys.currentCountryIOC)} vs {getOpponentTeam()}");
        closeWorldCupPanel();
        if (worldCupMainPanel != null) worldCupMainPanel.GameObject.SetActive(false);
        GameRefs.Of(Scene).Menu?.onePlayerStart();
    }

    protected override void Update()
    {
        if (Scene.GetService<Moltrane.Platform.Input.InputState>()?.BackPressed == true) CloseTopPanel();
        if (!worldCupMatchActive)
        {
            // the replies that make today's match playable arrive one by one: the button follows them as they come,
            // so it never looks pressable while it is not, nor stays dim once it is
            RefreshPlayButton();
            return;
        }
        var main = GameRefs.Of(Scene).Match;
        if (main == null) return;
        var inMatch = main._1player;
        var decided = main.gameEndFlag;
        if (inMatch) _matchStarted = true;
        if (matchBadge != null) matchBadge.SetActive(inMatch && !decided);
        if (_matchStarted && decided)
        {
            SendMatchScore(main.redTeamScore, main.blueTeamScore);
            return;
        }
        if (_matchStarted && !inMatch)
        {
            // left for the menu before the end: nothing is sent and the session stays playable
            Log.Info("world cup: match left before its end; no score sent");
            EndMatch();
        }
    }

    /// <summary>The back key closes the chooser if it is up, else the cup screen.</summary>
    /// <summary>The back key over the world cup screens: the country chooser first, else the main panel.</summary>
    public void CloseTopPanel()
    {
        if (chooseCountryPanel is { } chooser && chooser.GameObject.ActiveSelf && chooser.Alpha > 0.5f) chooseCountryPanelClose();
        else if (worldCupMainPanel is { } main && main.GameObject.ActiveSelf && main.Alpha > 0.5f) closeWorldCupPanel();
    }

    private void SendMatchScore(int cpuGoals, int yourGoals)
    {
        if (Store.GetString(WorldCupKeys.scoreSentForSession) != _matchSession)
        {
            Store.SetString(WorldCupKeys.scoreSentForSession, _matchSession);
            sendScore(cpuGoals, yourGoals);
        }
        EndMatch();
    }

    private void EndMatch()
    {
        worldCupMatchActive = false;
        _matchStarted = false;
        matchBadge?.SetActive(false);
        RefreshPlayButton();
    }

    private void RefreshPlayButton()
    {
        if (playTodayMatchButton == null) return;
        var live = CanPlayToday;
        if (playTodayMatchButton.ColliderEnabled == live && _playButtonShown) return;
        _playButtonShown = true;
        playTodayMatchButton.ColliderEnabled = live;
        if (playTodayMatchButton.GameObject.GetComponent<UiWidget>() is { } w) w.Alpha = live ? 1f : 0.35f;
    }
}
