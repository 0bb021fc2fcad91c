using System.Runtime.InteropServices;

namespace Moltrane.Desktop.Window;

/// <summary>
/// Checks, before any window call, that a window can be opened: raylib's window creation does not fail
/// politely without a display, it ends the process in native code.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened, else one sentence saying why not.</summary>
    public static string? WhyNoDisplay()
    {
        // a build for a processor that raylib ships no library for still plays headless
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _)) return "no raylib library for this system";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "no OpenGL library (libGL.so.1 could not be loaded)";
        NativeLibrary.Free(gl);
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero) return $"cannot connect to the display {display}";
            XCloseDisplay(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no X11 library (libX11.so.6 could not be loaded)";
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
