using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Moltrane.Desktop.Window;

/// <summary>
/// CPU time used by the calling thread, in milliseconds: what the frame bench measures, so time spent waiting for
/// the rasteriser (a GPU, or the software renderer's own threads) is not counted as the frame's work. Falls back
/// to wall time where the thread clock is not available.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static bool IsThreadTime => !_unavailable;

    public static double NowMs()
    {
        if (!_unavailable)
        {
            try
            {
                if (clock_gettime(ClockThreadCpuTime, out var ts) == 0) return ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            _unavailable = true;
        }
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec ts);
}
