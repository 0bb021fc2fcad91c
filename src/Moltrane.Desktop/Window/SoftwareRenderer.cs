using System.Runtime.InteropServices;

namespace Moltrane.Desktop.Window;

/// <summary>
/// Recognises a software OpenGL (Mesa's llvmpipe and friends) once the window's context exists. There the window
/// turns multisampling off: four samples per pixel cost the rasteriser far more than the smoother edges are worth.
/// Before the window opens it can also tell when the GL will be software, so that no multisampled buffers are asked
/// for at all (at 1280x720 they hold about 30 MB that a software rasteriser never uses once multisampling is off).
/// </summary>
public static partial class SoftwareRenderer
{
    /// <summary>Store key: 1 when the last window's GL was a software rasteriser.</summary>
    public const string LastWasSoftwareKey = "desktop_gl_software";

    /// <summary>
    /// True when this process will get a software GL: no GPU device node, or an X server without direct rendering
    /// (a virtual screen such as Xvfb). Call before the window opens.
    /// </summary>
    public static bool WillBeSoftware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        try
        {
            if (!Directory.Exists("/dev/dri") || !Directory.EnumerateFiles("/dev/dri", "renderD*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return false;
            try
            {
                return XQueryExtension(display, "DRI3", out _, out _, out _) == 0 && XQueryExtension(display, "DRI2", out _, out _, out _) == 0;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    /// <summary>The GL renderer string, or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            var p = glGetString(GlRenderer);
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("lavapipe", StringComparison.OrdinalIgnoreCase);

    public static void DisableMultisampling()
    {
        try
        {
            glDisable(GlMultisample);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);
}
