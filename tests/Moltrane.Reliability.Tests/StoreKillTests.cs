using System.Globalization;
using System.Text;
using Moltrane.Reliability.Tests.Support;

namespace Moltrane.Reliability.Tests;

/// <summary>
/// The real game, headless, runs a script that buys jerseys, changes gold and enters and leaves a tournament, and is
/// killed with SIGKILL at a random moment. The store is written at the end of each frame in one transaction, so
/// after the kill it must open and hold exactly the state of the last frame the script reported, or of the frame
/// before it (the last frame's writes may be lost, nothing older, and never half a frame).
/// </summary>
public sealed class StoreKillTests
{
    private const int Kills = 50;
    private const int AtOnce = 8;
    // long enough that a session outlives the 2 s kill window even on a quick machine (a session plays its script
    // headless as fast as it can; 2000 cycles came to about 2 s once start-up got faster)
    private const int Cycles = 5000;

    [Fact]
    public async Task FiftyKills_StoreAlwaysOpens_AndLosesAtMostTheLastFramesWrites()
    {
        var root = Directory.CreateTempSubdirectory("moltrane-kill-");
        try
        {
            var script = Path.Combine(root.FullName, "session.txt");
            await File.WriteAllTextAsync(script, Script());
            var random = new Random(20261223);
            var delays = Enumerable.Range(0, Kills).Select(_ => random.Next(0, 2000)).ToArray();
            using var gate = new SemaphoreSlim(AtOnce);
            var outcomes = await Task.WhenAll(delays.Select(async (delay, i) =>
            {
                await gate.WaitAsync();
                try { return await KillOnce(script, Path.Combine(root.FullName, $"run{i}"), delay); }
                finally { gate.Release(); }
            }));

            var failures = outcomes.Where(o => o.Failure != null).Select(o => o.Failure).ToList();
            Assert.True(failures.Count == 0, string.Join("\n\n", failures));
            // the kills must land in running sessions, at many different frames, for the test to mean anything
            Assert.True(outcomes.Count(o => o.Live) >= Kills * 9 / 10, $"only {outcomes.Count(o => o.Live)} of {Kills} kills hit a running game");
            Assert.True(outcomes.Select(o => o.Reports).Distinct().Count() >= Kills / 2, "the kills fell on too few distinct frames");
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    private sealed record Outcome(string? Failure, bool Live, int Reports);

    /// <summary>One session killed <paramref name="delayMs"/> after its first report; the failure is null when all held.</summary>
    private static async Task<Outcome> KillOnce(string script, string dataDir, int delayMs)
    {
        using var game = ChildProcess.Start(ChildProcess.GameDll, ["--script", script, "--data-dir", dataDir, "--seed", "3"]);
        await game.FirstLine.WaitAsync(TimeSpan.FromSeconds(60));
        await Task.Delay(delayMs);
        var exitedBeforeKill = game.HasExited;
        game.Kill();
        await game.WaitAsync(TimeSpan.FromSeconds(30));
        var reported = StoreDump.FromScriptOutput(game.Output);

        var (code, dump, err) = await ChildProcess.RunAsync(ChildProcess.GameDll, ["--dump-prefs", "--data-dir", dataDir], TimeSpan.FromSeconds(60));
        var where = $"run in {dataDir}, killed {delayMs} ms after the first report{(exitedBeforeKill ? " (it had already ended)" : "")}, {reported.Count} reports";
        Outcome Fail(string why) => new($"{where}: {why}", !exitedBeforeKill, reported.Count);
        if (code != 0) return Fail($"the store did not open: exit {code}: {err}");
        if (err.Contains("moved to", StringComparison.Ordinal)) return Fail($"the store was set aside after a kill: {err}");
        if (reported.Count == 0) return Fail($"the script reported nothing; stderr: {game.Errors}");

        var stored = StoreDump.FromDumpPrefs(dump);
        var last = reported[^1];
        var beforeLast = reported.Count > 1 ? reported[^2] : null;
        if (stored == last || stored == beforeLast) return new Outcome(null, !exitedBeforeKill, reported.Count);
        var older = reported.LastIndexOf(stored);
        return Fail(older >= 0
            ? $"the store went back to report {older + 1} of {reported.Count}"
            : $"the store holds a state no frame had:\n  stored {stored}\n  last   {last}");
    }

    /// <summary>
    /// Every 0.1 s of game time (six frames), in one frame: a gold change, browsing to the next Blue striker jersey and
    /// buying it (refused when owned or too dear), every other cycle entering the amateur cup or leaving it, then a dump.
    /// </summary>
    private static string Script()
    {
        var s = new StringBuilder();
        for (var k = 0; k < Cycles; k++)
        {
            var t = (1.0 + 0.1 * k).ToString("0.00", CultureInfo.InvariantCulture);
            s.Append(t).Append(" set-int currentGold_ ").Append(2000 + 37 * k).Append('\n');
            s.Append(t).Append(" call MainObj Customization bluepivotRight\n");
            s.Append(t).Append(" call MainObj Customization BuyFormbluepivot\n");
            if (k % 4 == 1) s.Append(t).Append(" call MainObj MainScript tournament_1\n");
            if (k % 4 == 3) s.Append(t).Append(" set-int is_in_tournament 0\n");
            s.Append(t).Append(" dump prefs\n");
        }
        return s.ToString();
    }
}
