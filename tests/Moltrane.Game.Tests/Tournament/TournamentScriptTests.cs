/*
 * Plays one timed command script against a headless game host and judges the run by the two
 * preference dumps the script prints. The script sets the gold, clicks its way into the cup and
 * calls the goal coroutine three times per match. The first dump falls between the two matches and
 * the second after the claim, so the test can check both the state carried over and the final
 * reset. The script is public text, so the same run can be started outside the test.
 */
using System.Text.Json;
using Moltrane.Game.Tools;
using Moltrane.Game.World;

namespace Moltrane.Game.Tests.Tournament;

public class TournamentScriptTests
{
    /// <summary>A whole Amateur Cup through the buttons, the matches decided by Blue goals; the same text runs with --script.</summary>
    public const string WholeCup1 = """
        # a whole Amateur Cup, from the entry fee to the claim; the matches are decided by Blue goals
        0.5 set-int currentGold_ 100
        0.6 click tournamentButton
        1.0 click cup1
        1.5 click BRA
        3.0 click fiksturStartbuttonMatch1
        3.6 click matchOptionsStartButton
        5.0 call MainObj MainScript blueGoal_InFunction
        10.5 call MainObj MainScript blueGoal_InFunction
        16.0 call MainObj MainScript blueGoal_InFunction
        22.0 dump prefs
        22.1 click startSecondMatchAfterFirstWininTournament
        23.0 click matchOptionsStartButton
        24.5 call MainObj MainScript blueGoal_InFunction
        30.0 call MainObj MainScript blueGoal_InFunction
        35.5 call MainObj MainScript blueGoal_InFunction
        41.5 click getRewardAfterSecondWininTournament
        45.0 dump prefs
        45.1 quit
        """;

    /// <summary>
    /// Holds integer keys, since the loop compares each with 0; currentCountry is text and is
    /// checked apart, against "".
    /// </summary>
    private static readonly string[] TournamentKeys =
    [
        "is_in_tournament", "whichTournament", "CountrySelected", "currentCountry_id", "oppCountry_id1", "oppCountry_id2", "oppCountry_id3",
        "sagAltKazanan", "turnuvaReadymatch1Start", "turnuvaReadymatch2Start", "tournamentMatchStatus", "tournament_firstMatch_Status",
        "tournament_secondMatch_Status", "isThisTournamentMatch",
    ];

    [Fact]
    public void AWholeCup1_FromEntryToClaim_LeavesEveryTournamentKeyAtZero_AndPaysTheWinnersAmount()
    {
        // The in-memory store starts the script without earlier progress, and the fixed seed makes
        // the draw repeatable.
        using var host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = 3 });
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var rc = ScriptRunner.RunText(host, WholeCup1, stdout, stderr);

        // The script's error output becomes the assertion message, so a failed command names
        // itself.
        Assert.True(rc == ScriptRunner.ExitOk, stderr.ToString());
        // Each non-empty output line must be a JSON object with a "values" property; any other
        // line breaks the parse.
        var dumps = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("values")).ToList();
        Assert.Equal(2, dumps.Count);
        var afterSemiFinal = dumps[0];
        Assert.Equal(0, afterSemiFinal.GetProperty("currentGold_").GetInt32());
        Assert.Equal(1, afterSemiFinal.GetProperty("tournament_firstMatch_Status").GetInt32());
        Assert.Equal("BRA", afterSemiFinal.GetProperty("currentCountry").GetString());

        var end = dumps[1];
        foreach (var key in TournamentKeys) Assert.Equal(0, end.GetProperty(key).GetInt32());
        Assert.Equal("", end.GetProperty("currentCountry").GetString());
        // Gold goes from 100 to 0 with the entry fee, as the first dump shows, then to 150 with
        // the claim.
        Assert.Equal(150, end.GetProperty("currentGold_").GetInt32());
        Assert.Equal(1, end.GetProperty("tournament_1completed_1time").GetInt32());
    }
}
