using System.Runtime.InteropServices;

namespace Moltrane.Desktop;

/// <summary>
/// The Windows release is a windowed program, which opens no console of its own; started from a command prompt
/// it writes its lines (--version, --help, errors) to that prompt's console.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { AttachConsole(AttachParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
