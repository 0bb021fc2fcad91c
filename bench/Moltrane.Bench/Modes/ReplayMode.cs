using System.Diagnostics;
using System.Globalization;
using Moltrane.Game.Replay;
using Moltrane.Platform;

namespace Moltrane.Bench.Modes;

/// <summary>
/// The instant replay's recording cost: the time and bytes between a handler that runs just before the replay's
/// sampler after each physics step and one that runs just after it, over a steady match, per frame.
/// </summary>
internal static class ReplayMode
{
    public static int Run(BenchArgs args, TextWriter output)
    {
        var frames = args.Int("--frames", 3600);
        var seed = (ulong)args.Int("--seed", 1);
        long ticks = 0, bytes = 0, started = 0, allocStart = 0, steps = 0;
        var measuring = false;
        void Before()
        {
            if (!measuring) return;
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            started = Stopwatch.GetTimestamp();
        }
        void After()
        {
            if (!measuring) return;
            ticks += Stopwatch.GetTimestamp() - started;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocStart;
            steps++;
        }

        // subscribed before the first frame, so it runs ahead of the replay's own handler (added in its Start)
        using var rig = MatchRig.Start(seed, endless: true, beforeStart: h => h.AfterFixedStep += Before);
        rig.Host.AfterFixedStep += After;
        var replay = rig.Host.Scene.FindComponentOfType<ReplayController>() ?? throw new InvalidOperationException("the scene has no replay");
        for (var i = 0; i < 600; i++) rig.Frame();

        // an empty pair of handlers, to take the measuring's own cost off
        long emptyTicks = 0;
        for (var i = 0; i < 10_000; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var t1 = Stopwatch.GetTimestamp();
            emptyTicks += t1 - t0;
        }
        var overhead = emptyTicks / 10_000.0;

        measuring = true;
        for (var i = 0; i < frames; i++) rig.Frame();
        measuring = false;

        var ms = (ticks - overhead * steps) * 1000.0 / Stopwatch.Frequency;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: {frames} frames, {steps} samples of {replay.Recorder?.TrackedCount ?? 0} bodies: recording {ms / frames * 1000:0.0} µs per frame " +
            $"({ms / Math.Max(1, steps) * 1000:0.0} µs per sample), {bytes} bytes allocated; budget 100 µs per frame"));
        return 0;
    }
}
