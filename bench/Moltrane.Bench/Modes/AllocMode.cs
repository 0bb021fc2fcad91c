using System.Globalization;

namespace Moltrane.Bench.Modes;

/// <summary>
/// Bytes allocated on the game thread per frame of a steady computer-against-computer match (endless, so no match end
/// falls inside the window), after a warm-up; with --types the sampled allocating types are listed.
/// </summary>
internal static class AllocMode
{
    public static int Run(BenchArgs args, TextWriter output)
    {
        var frames = args.Int("--frames", 3600);
        var warmup = args.Int("--warmup", 600);
        var seed = (ulong)args.Int("--seed", 1);
        var powerUps = args.Flag("--powerups");
        using var sampler = args.Flag("--types") ? new AllocationSampler() : null;
        using var rig = MatchRig.Start(seed, powerUps, endless: true);
        for (var i = 0; i < warmup; i++) rig.Frame();

        sampler?.Begin();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gen0 = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++) rig.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;
        sampler?.End();

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"alloc: {frames} frames of a steady match (seed {seed}{(powerUps ? ", power-ups" : "")}, after {warmup} warm-up frames): " +
            $"{bytes} bytes, {(double)bytes / frames:0.0} bytes per frame, {gen0} gen-0 collections; score {rig.Main.blueTeamScore}-{rig.Main.redTeamScore}"));
        if (sampler != null)
            foreach (var (type, b) in sampler.Top(25)) output.WriteLine($"  ~{b,10} bytes  {type}");
        return 0;
    }
}
