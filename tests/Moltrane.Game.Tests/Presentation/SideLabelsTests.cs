/*
 * Checks how the two sides are named on plates, side tags and end banners in each match mode. A
 * MatchHarness starts a match through the menus, a few frames let the labels update, and the label
 * texts are read back. The end banners are reached by opening the end panel directly.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.Tests.Match;

namespace Moltrane.Game.Tests.Presentation;

public sealed class SideLabelsTests
{
    [Theory]
    [InlineData("one", "YOU", "CPU", "", "", "YOU WIN!", "CPU WINS!")]
    [InlineData("two", "", "", "P1", "P2", "P1 WINS!", "P2 WINS!")]
    [InlineData("cpu", "CPU", "CPU", "", "", "BLUE WINS!", "RED WINS!")]
    public void PlatesTagsAndEndBanners_NameTheSidesAsTheModeDoes(string mode, string bluePlate, string redPlate,
        string blueTag, string redTag, string blueWins, string redWins)
    {
        using var h = new MatchHarness();
        switch (mode)
        {
            case "one": h.StartOnePlayer(); break;
            case "two": h.StartTwoPlayers(); break;
            default:
                // The harness calls above cover the one- and two-player modes, so the computer
                // match is clicked through its menus here.
                h.Click("cpuVsCpuButton");
                h.Click("_2playersStartButton");
                h.Click("matchOptionsStartButton");
                h.Seconds(0.3f);
                break;
        }
        h.Frames(2);
        Assert.Equal((bluePlate, redPlate), (h.Label("playerinfo_Blue"), h.Label("playerinfo_Red")));
        Assert.Equal((blueTag, redTag), (h.Label("sideTagBlue"), h.Label("sideTagRed")));
        ShowEndScreen(h);
        Assert.Equal((blueWins, redWins), (h.Label("BlueWins_text"), h.Label("RedWins_text")));
    }

    [Fact]
    public void TournamentMatch_NamesBothCountries_BesideTheFixedPlates()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        // The tournament is set up by writing store keys after the match has begun, so the labels
        // must pick them up while it runs.
        h.Host.Store.Set(Keys.isThisTournamentMatch, 1);
        h.Host.Store.Set(Keys.currentCountry, "BRA");
        h.Host.Store.Set(Keys.tournamentMatchStatus, 1);
        // The opponent is stored as a position in countriesIOC, while the player's own country is
        // stored as its code.
        h.Host.Store.Set(Keys.oppCountry_id1, h.M.countriesIOC.IndexOf("GER"));
        h.Frames(2);
        Assert.Equal(("YOU", "CPU"), (h.Label("playerinfo_Blue"), h.Label("playerinfo_Red")));
        Assert.Equal(("BRAZIL", "GERMANY"), (h.Label("sideTagBlue"), h.Label("sideTagRed")));
        ShowEndScreen(h);
        Assert.Equal("BRAZIL WINS!", h.Label("BlueWins_text"));
    }

    /// <summary>
    /// Saves playing a match to its end. The extra frame lets the banners take their text.
    /// </summary>
    private static void ShowEndScreen(MatchHarness h)
    {
        h.Host.Scene.Find("endgamePanel")!.SetActive(true);
        h.Frames(1);
    }
}
