using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Tests.Match;
using Moltrane.Game.World;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Tournament;

/// <summary>The real game scene, driven through the tournament the way a player does it: menu, cups, picker, fixture, matches.</summary>
public sealed class TournamentHarness : IDisposable
{
    public TournamentHarness(GameLaunchOptions? options = null) => H = new MatchHarness(options);

    public MatchHarness H { get; }
    public MainScript M => H.M;
    public PrefStore Store => H.Host.Store;
    public MainMenuScript Menu => H.Host.Scene.FindComponent<MainMenuScript>("MainMenuButtonsPanel")!;
    public int Gold => Store.Get(Keys.currentGold_);

    public bool Active(string name) => H.Active(name);

    /// <summary>Switched on, whether or not its screen is up.</summary>
    public bool On(string name) => H.Host.Scene.Find(name)?.ActiveSelf ?? false;

    public bool CanPress(string name) =>
        H.Host.Scene.Find(name)?.GetComponent<UiButton>() is { CanTouch: true } && Active(name);

    public void Press(string name)
    {
        Assert.True(CanPress(name), $"{name} cannot be pressed");
        H.Click(name);
        H.Frames(1);
    }

    public void OpenChooser()
    {
        Press("tournamentButton");
        H.Seconds(0.3f);
    }

    /// <summary>From the main menu into cup <paramref name="n"/>.</summary>
    public void EnterCup(int n)
    {
        OpenChooser();
        Press("cup" + n);
        H.Seconds(0.4f);
    }

    public void Pick(string code)
    {
        Press(code);
        H.Seconds(0.4f);
    }

    /// <summary>Waits (game time) until the named object is shown, up to <paramref name="limit"/> seconds.</summary>
    public void WaitFor(string name, float limit = 12f)
    {
        var end = H.Host.Time.Time + limit;
        while (!Active(name) && H.Host.Time.Time < end) H.Frames(1);
        Assert.True(Active(name), $"{name} did not show within {limit} s");
    }

    /// <summary>The fixture's start button, then the line-up screen's start.</summary>
    public void StartFixtureMatch(int which)
    {
        var button = "fiksturStartbuttonMatch" + which;
        WaitFor(button);
        Press(button);
        H.Seconds(0.5f);
        Assert.True(M.matchSettingsEnable, "the line-up screen did not open");
        Press("matchOptionsStartButton");
        H.Seconds(0.5f);
        Assert.True(M._1player);
    }

    /// <summary>Decides the running match at 2 : 2 with one goal and lets the end sequence run.</summary>
    public void FinishMatch(bool humanWins)
    {
        M.blueTeamScore = M.redTeamScore = 2;
        if (humanWins) M.StartCoroutine(M.blueGoal_InFunction(), "blueGoal_InFunction");
        else M.StartCoroutine(M.redGoal_InFunction(), "redGoal_InFunction");
        H.GameSeconds(4f);
        Assert.True(M.gameEndFlag);
    }

    /// <summary>A cup entered with enough gold and a country picked: the fixture at stage 0.</summary>
    public void IntoFixture(int cup, string code = "BRA")
    {
        Store.Set(Keys.currentGold_, MainScript.TournamentCups[cup - 1].Fee);
        EnterCup(cup);
        Pick(code);
    }

    public void Dispose() => H.Dispose();
}
