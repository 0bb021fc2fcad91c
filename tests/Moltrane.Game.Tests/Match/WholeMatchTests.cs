using Moltrane.Game.GameState;
using Moltrane.Platform.Input;

namespace Moltrane.Game.Tests.Match;

public class WholeMatchTests
{
    /// <summary>Runs until the end screen is up (or the cap), pressing the human's key now and then.</summary>
    internal static void PlayToTheEnd(MatchHarness h, Key? tap, float capSeconds = 600)
    {
        var start = h.Host.Time.Time;
        var n = 0;
        while (!h.M.gameEndFlag && h.Host.Time.Time - start < capSeconds)
        {
            if (tap is { } k && n++ % 50 == 0)
            {
                h.Host.Input.SetKey(k, true);
                h.Frames(12);
                h.Host.Input.SetKey(k, false);
            }
            h.Frames(1);
        }
    }

    [Fact]
    public void OnePlayerMatch_PlaysToTheEndScreen_ThenRematchAndMenuWork()
    {
        using var h = new MatchHarness();
        var played = h.Host.Store.Get(Keys.playedGameCount);
        h.StartOnePlayer();
        PlayToTheEnd(h, Key.Space);
        Assert.True(h.M.gameEndFlag);
        Assert.Equal(3, Math.Max(h.M.blueTeamScore, h.M.redTeamScore));
        Assert.Equal(played + 1, h.Host.Store.Get(Keys.playedGameCount));
        Assert.True(h.Active("endgamePanel"));

        h.Seconds(1f); // the end screen's buttons slide in over 0.9 s; their keys act once they are there
        h.TapKey(Key.R);
        h.Seconds(0.5f);
        Assert.False(h.M.gameEndFlag);
        Assert.Equal(0, h.M.blueTeamScore + h.M.redTeamScore);
        Assert.True(h.M._1player);

        h.Back();
        h.Seconds(0.5f);
        Assert.True(h.M.stoppedFlag);
        h.TapKey(Key.M);
        h.Seconds(0.8f);
        Assert.False(h.M._1player);
        Assert.False(h.M.stoppedFlag);
        Assert.Equal(1f, h.Host.Time.TimeScale);
        Assert.True(h.Active("MainMenuButtonsPanel"));
    }

    [Theory]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void APlayerWhoNeverPresses_LosesToTheComputer(ulong seed)
    {
        // two standing figures in front of a goal used to beat the computer: it hopped its own keeper out of the way
        // of balls rolling in, and a ball that came to rest at a standing keeper's feet held the match for ever
        using var h = new MatchHarness(new Moltrane.Game.World.GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = seed });
        h.StartOnePlayer();
        PlayToTheEnd(h, tap: null);
        Assert.True(h.M.gameEndFlag, $"decided (it stood at {h.M.blueTeamScore}–{h.M.redTeamScore})");
        Assert.True(h.M.redTeamScore > h.M.blueTeamScore, $"{h.M.blueTeamScore}–{h.M.redTeamScore}");
    }
}
