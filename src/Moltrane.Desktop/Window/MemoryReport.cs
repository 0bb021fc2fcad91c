using System.Globalization;

namespace Moltrane.Desktop.Window;

/// <summary>
/// One line on where the process's memory is: resident set (now and peak), the managed heap and what the collector
/// holds, the generated pictures and sounds kept in managed arrays, and how much the JIT compiled. Read on the main thread.
/// </summary>
internal static class MemoryReport
{
    public static string Line(DesktopAssets assets)
    {
        var gc = GC.GetGCMemoryInfo();
        var (rss, peak) = Resident();
        var (pictures, sounds) = assets.ManagedBytes();
        return string.Format(CultureInfo.InvariantCulture,
            "memory: resident {0:0} MiB (peak {1:0} MiB); managed heap {2:0.0} MiB, GC committed {3:0.0} MiB; generated pictures {4:0.0} MiB (deflated) and sounds {5:0.0} MiB in managed arrays; {7} methods compiled by the JIT ({6:0.0} MiB of IL)",
            rss / 1048576.0, peak / 1048576.0, gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0, pictures / 1048576.0,
            sounds / 1048576.0, System.Runtime.JitInfo.GetCompiledILBytes() / 1048576.0, System.Runtime.JitInfo.GetCompiledMethodCount());
    }

    /// <summary>Resident and peak resident bytes (Linux; zeros elsewhere).</summary>
    public static (long Rss, long Peak) Resident()
    {
        long rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (rss, peak);

        static long Kb(string line) =>
            long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v * 1024 : 0;
    }
}
