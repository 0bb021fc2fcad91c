using System.Runtime.InteropServices;

namespace Moltrane.Desktop.Window;

/// <summary>
/// The C library's heap, tuned for the window: the software GL and the shader compiler behind it allocate and free
/// large blocks while the window opens, and the heap kept what they freed mapped for good (about 25 MB of the
/// window's resident memory). Blocks from 128 KB up are mapped on their own, so freeing one returns it. Setting that
/// also stops the heap from raising its trim threshold as it learns, and the software GL allocates and frees a few
/// megabytes of small blocks for every frame it draws: at the default threshold each frame shrank the heap on its
/// last free and grew it again on the next frame's first allocations, a system call and fresh zeroed pages on the
/// drawing thread every frame. Free memory up to the threshold now stays at the heap's top for the next frame.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>Call once, early, before the window opens (any thread). Does nothing outside Linux with glibc.</summary>
    public static void TuneForWindow()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Mallopt(MmapThreshold, 128 * 1024);
            Mallopt(TrimThreshold, 16 * 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library (musl): its heap returns large blocks anyway
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
