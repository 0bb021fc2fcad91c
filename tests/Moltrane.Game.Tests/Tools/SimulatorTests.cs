/*
 * Checks the match simulator at two levels. The first class feeds a fixed MatchResult to the
 * formatting and digest functions and plays no match. The second plays whole computer matches and
 * checks that a seed always gives the same result, whatever the display rate or the number of
 * parallel workers. Digest is the usual means of comparison, as it reduces results to one short
 * string.
 */
using System.Text.Json;
using Moltrane.Game.Tools;

namespace Moltrane.Game.Tests.Tools;

public class SimulatorTests
{
    /// <summary>
    /// The times carry more decimals than the output shows, so the tests also cover rounding:
    /// 118.44 becomes 118.4 and 0.414 becomes 0.41.
    /// </summary>
    private static readonly MatchResult Sample = new(1, 7, 3, 1, "blue", 2, 118.44, 0.414, 4,
        new Dictionary<string, int> { ["bigBall"] = 2, ["freeze"] = 1 }, true);

    [Fact]
    public void JsonLine_HasTheDocumentedFields()
    {
        var line = Simulator.JsonLine(Sample, powerUps: false);
        Assert.Equal("""{"match":1,"seed":7,"blue":3,"red":1,"winner":"blue","outs":2,"game_seconds":118.4,"wall_seconds":0.41}""", line);
    }

    [Fact]
    public void JsonLine_WithPowerUps_AddsPickupsAndTakenKinds()
    {
        var doc = JsonDocument.Parse(Simulator.JsonLine(Sample, powerUps: true)).RootElement;
        Assert.Equal(4, doc.GetProperty("pickups_spawned").GetInt32());
        Assert.Equal(2, doc.GetProperty("taken").GetProperty("bigBall").GetInt32());
        Assert.Equal(1, doc.GetProperty("taken").GetProperty("freeze").GetInt32());
    }

    [Fact]
    public void TextLine_ReadsAsASentence() =>
        Assert.Equal("match 1 (seed 7): blue 3 - 1 red, winner blue, outs 2, 118.4 game s, 0.41 s wall", Simulator.TextLine(Sample, powerUps: false));

    /// <summary>
    /// Zero matches gives exit code 2 and a message on the error writer.
    /// </summary>
    [Fact]
    public void NoMatches_IsRefused()
    {
        var err = new StringWriter();
        Assert.Equal(2, Simulator.Run(new SimulateOptions(0), new StringWriter(), err));
        Assert.Contains("at least 1", err.ToString());
    }

    [Fact]
    public void Digest_ChangesWithAnyResultField()
    {
        var baseline = Simulator.Digest([Sample]);
        // Wall time depends on the machine, so it must not affect the digest.
        Assert.Equal(baseline, Simulator.Digest([Sample with { WallSeconds = 9 }]));
        // Each entry changes a single field. GameSeconds is raised by the smallest step a double
        // allows, so a digest made from rounded times would fail.
        MatchResult[] changed =
        [
            Sample with { Blue = Sample.Blue + 1 }, Sample with { Outs = Sample.Outs + 1 }, Sample with { Winner = "red" },
            Sample with { GameSeconds = BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(Sample.GameSeconds) + 1) },
            Sample with { Taken = new Dictionary<string, int> { ["x"] = 1 } }, Sample with { Seed = Sample.Seed + 1 },
        ];
        Assert.All(changed, c => Assert.NotEqual(baseline, Simulator.Digest([c])));
    }
}

public class SimulatedMatchTests
{
    /// <summary>
    /// The match is played twice with the same arguments. Game time is compared exactly, without
    /// tolerance, because any drift would mean the run is not repeatable.
    /// </summary>
    [Fact]
    public void AComputerMatch_EndsWithASideAtThree_AndReplaysTheSameFromItsSeed()
    {
        var a = Simulator.PlayMatch(1, 12, powerUps: false);
        var b = Simulator.PlayMatch(1, 12, powerUps: false);
        Assert.True(a.Finished);
        Assert.Equal(3, Math.Max(a.Blue, a.Red));
        // Staying below the limit shows that the match ended by score and not by running out of
        // time.
        Assert.True(a.GameSeconds < Simulator.MaxGameSeconds);
        Assert.Equal((a.Blue, a.Red, a.Outs, a.GameSeconds), (b.Blue, b.Red, b.Outs, b.GameSeconds));
    }

    [Fact]
    public void AComputerMatch_PlaysTheSameAtEveryDisplayRefreshRate()
    {
        // power-ups on: their spawns and picks draw from the same random stream as the computer's timing
        var headless = Simulator.Digest([Simulator.PlayMatch(1, 7, powerUps: true)]);
        // Every rate must give the digest of the headless run, so the rules may not depend on how
        // often a frame is drawn.
        foreach (var hz in new[] { 30, 60, 144, 240 })
            Assert.Equal(headless, Simulator.Digest([Simulator.PlayMatch(1, 7, powerUps: true, displayHz: hz)]));
    }

    [Fact]
    public void ParallelRun_PrintsEveryMatchInOrder_ThenTheSummary()
    {
        var stdout = new StringWriter();
        // Seeds count up from the given one, so three matches from seed 4 use 4, 5 and 6. They may
        // finish in any order but must be printed by match number.
        var code = Simulator.Run(new SimulateOptions(3, Seed: 4, Json: true, Parallel: 3), stdout, new StringWriter());
        Assert.Equal(0, code);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([1, 2, 3], lines.Take(3).Select(l => l.GetProperty("match").GetInt32()));
        Assert.Equal([4UL, 5UL, 6UL], lines.Take(3).Select(l => l.GetProperty("seed").GetUInt64()));
        Assert.True(lines[3].GetProperty("summary").GetBoolean());
        Assert.Equal(3, lines[3].GetProperty("matches").GetInt32());
        Assert.True(lines[3].GetProperty("speed").GetDouble() > 0);

        // the digest covers the results, not the threads they were played on
        var single = new StringWriter();
        // Only the Parallel value differs from the first run, so a different digest could come
        // only from the threading.
        Simulator.Run(new SimulateOptions(3, Seed: 4, Json: true, Parallel: 1), single, new StringWriter());
        // The summary is the last line printed.
        var summary = JsonDocument.Parse(single.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement;
        Assert.Matches("^[0-9a-f]{16}$", lines[3].GetProperty("digest").GetString());
        Assert.Equal(lines[3].GetProperty("digest").GetString(), summary.GetProperty("digest").GetString());
    }
}
