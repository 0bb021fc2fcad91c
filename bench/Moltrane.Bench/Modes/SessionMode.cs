using System.Diagnostics;
using System.Globalization;
using Moltrane.Platform;

namespace Moltrane.Bench.Modes;

/// <summary>
/// A long headless session in one host: computer against computer, match after match (the end screen's rematch
/// button), with or without power-ups. Prints the collections of each generation, the bytes allocated, errors
/// logged and the process's resident memory at the start of the session and at its end.
/// </summary>
internal static class SessionMode
{
    public static int Run(BenchArgs args, TextWriter output)
    {
        var minutes = args.Double("--minutes", 10);
        var powerUps = !args.Flag("--no-powerups");
        var seed = (ulong)args.Int("--seed", 1);
        var result = Play(minutes, powerUps, seed, args.Int("--warmup-matches", 6));
        output.WriteLine(result.ToString());
        return result.Errors == 0 && result.NoTargets == 0 ? 0 : 1;
    }

    public sealed record Result(double GameMinutes, double WallSeconds, int Matches, int Gen0, int Gen1, int Gen2, long Bytes, int Errors,
        long RssStart, long RssEnd, long HeapStart, long HeapEnd, long CommittedStart, long CommittedEnd,
        int BodiesStart, int BodiesEnd, int ObjectsStart, int ObjectsEnd, string? FirstError)
    {
        /// <summary>Calls by name that found no object, component or routine (each one is a Warning line).</summary>
        public int NoTargets { get; init; }

        public double RssGrowth => RssStart > 0 ? (double)(RssEnd - RssStart) / RssStart : 0;

        public override string ToString()
        {
            var inv = CultureInfo.InvariantCulture;
            var line = string.Create(inv, $"session: {GameMinutes:0.0} game minutes ({Matches} matches finished) in {WallSeconds:0.0} s wall: ")
                + string.Create(inv, $"collections gen0 {Gen0}, gen1 {Gen1}, gen2 {Gen2}; {Bytes / 1048576.0:0.0} MB allocated; {Errors} errors logged; ")
                + string.Create(inv, $"resident memory {RssStart / 1048576.0:0.0} MB after the warm-up, {RssEnd / 1048576.0:0.0} MB at the end ({(RssGrowth < 0 ? "-" : "+")}{Math.Abs(RssGrowth * 100):0.0}%)")
                + string.Create(inv, $"; managed heap {HeapStart / 1048576.0:0.0} -> {HeapEnd / 1048576.0:0.0} MB, GC committed {CommittedStart / 1048576.0:0.0} -> {CommittedEnd / 1048576.0:0.0} MB")
                + string.Create(inv, $"; physics bodies {BodiesStart} -> {BodiesEnd}, scene objects {ObjectsStart} -> {ObjectsEnd}")
                + string.Create(inv, $"; {NoTargets} by-name calls found no target");
            return FirstError != null ? line + "; first error: " + FirstError : line;
        }
    }

    /// <summary>
    /// Plays <paramref name="minutes"/> of game time after <paramref name="warmupMatches"/> warm-up matches. Resident
    /// memory is first read after the warm-up and a full collection, last after another full collection at the end.
    /// </summary>
    public static Result Play(double minutes, bool powerUps, ulong seed, int warmupMatches = 6)
    {
        var errors = 0;
        var noTargets = 0;
        string? first = null;
        using var listen = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Warn && message.StartsWith(Log.NoTargetPrefix, StringComparison.Ordinal))
            {
                noTargets++;
                first ??= message;
                return;
            }
            if (level < LogLevel.Error) return;
            errors++;
            first ??= message.Length > 300 ? message[..300] : message;
        });
        using var rig = MatchRig.Start(seed, powerUps);
        var frames = (int)(minutes * 60 * 60);
        // warm-up: the first matches fill the caches, tier the hot code and grow the pools to their working size
        for (var played = 0; played < warmupMatches;) played += rig.RunSession(600);
        Settle();
        var rssStart = Rss();
        var world = Moltrane.Platform.Physics.Components.ScenePhysics.Of(rig.Host.Scene).World;
        var bodiesStart = world.Bodies.Count;
        var commitStart = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var objectsStart = rig.Host.Scene.Objects.Count;
        var heapStart = GC.GetTotalMemory(forceFullCollection: true);
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        var matches = rig.RunSession(frames);
        var wall = sw.Elapsed.TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        Settle();
        var heapEnd = GC.GetTotalMemory(forceFullCollection: true);
        return new Result(frames / 3600.0, wall, matches, gen0, gen1, gen2, bytes, errors, rssStart, Rss(), heapStart, heapEnd,
            commitStart, GC.GetGCMemoryInfo().TotalCommittedBytes, bodiesStart, world.Bodies.Count, objectsStart, rig.Host.Scene.Objects.Count, first)
        {
            NoTargets = noTargets,
        };
    }

    /// <summary>
    /// A full, compacting collection that also gives the free memory back to the system. After a plain collection
    /// the collector keeps or returns its spare regions on its own schedule, so the resident set read next moved
    /// by some 4 MB from run to run depending on where the last collection of the session fell.
    /// </summary>
    private static void Settle()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>The process's resident set in bytes (Linux /proc), or the working set elsewhere.</summary>
    public static long Rss()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().WorkingSet64;
    }
}
