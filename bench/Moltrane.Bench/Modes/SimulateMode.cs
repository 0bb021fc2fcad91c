using System.Diagnostics;
using System.Globalization;
using Moltrane.Game.Tools;

namespace Moltrane.Bench.Modes;

/// <summary>
/// Headless match simulation speed in game seconds per wall second: matches one after another on one thread (after
/// warm-up matches, so the hot code runs at its final tier), then N matches over K threads; the scaling efficiency is
/// the K-thread speed over K times that warm one-thread speed.
/// </summary>
internal static class SimulateMode
{
    public static int Run(BenchArgs args, TextWriter output)
    {
        var single = args.Int("--single", 4);
        var threads = args.Int("--parallel", Environment.ProcessorCount);
        var matches = args.Int("--matches", threads * 3);
        var seed = (ulong)args.Int("--seed", 1);
        var warmup = args.Int("--warmup", 3);
        var inv = CultureInfo.InvariantCulture;

        // Tiered compilation replaces the physics engine's hot loops twice (instrumented, then optimised with the
        // profile); three matches see that through, one left most of the measured matches on the middle tier.
        for (var i = 0; i < warmup; i++) Simulator.PlayMatch(0, seed + 1000 + (ulong)i, powerUps: false);
        var (game1, wall1) = Play(single, 1, seed);
        var speed1 = game1 / wall1;
        output.WriteLine(string.Format(inv, "simulate: {0} matches on 1 thread after {4} warm-up matches: {1:0.0} game s in {2:0.00} s wall, {3:0}x real time (budget 400x)",
            single, game1, wall1, speed1, warmup));

        var (gameK, wallK) = Play(matches, threads, seed);
        var speedK = gameK / wallK;
        var efficiency = speedK / (threads * speed1);
        output.WriteLine(string.Format(inv,
            "simulate: {0} matches on {1} threads ({2} cores): {3:0.0} game s in {4:0.00} s wall, {5:0}x real time, scaling efficiency {6:0.00} (budget 0.70)",
            matches, threads, Environment.ProcessorCount, gameK, wallK, speedK, efficiency));
        output.WriteLine(string.Format(inv, "simulate: load average before/after {0}", LoadAverage()));
        return 0;
    }

    private static (double Game, double Wall) Play(int matches, int threads, ulong seed)
    {
        var game = new double[matches];
        var sw = Stopwatch.StartNew();
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = threads },
            i => game[i] = Simulator.PlayMatch(i + 1, seed + (ulong)i, powerUps: false).GameSeconds);
        return (game.Sum(), sw.Elapsed.TotalSeconds);
    }

    internal static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}
