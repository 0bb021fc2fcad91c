using System.Runtime.InteropServices;

namespace Moltrane.Desktop.Window;

/// <summary>
/// Recognises a software OpenGL (Mesa's llvmpipe and friends) once the window's context exists. There the window
/// turns multisampling off: four samples per pixel cost the rasteriser far more than the smoother edges are worth.
/// </summary>
public static partial class SoftwareRenderer
{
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

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);
}
