using System.Runtime.InteropServices;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// OpenGL entry points raylib does not wrap, looked up by name from the system's GL library (Linux; zero elsewhere
/// or when the library lacks them). Main thread, with the window's GL context current.
/// </summary>
internal static unsafe partial class GlProcs
{
    public static nint Find(string name)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return GetProcAddress(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);

    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int Red = 0x1903;
    private const int One = 1;

    /// <summary>
    /// Makes a one-channel texture read as white with that channel as its alpha, as a grey-and-alpha picture of
    /// white would, at half the memory. False when the GL cannot (the caller keeps two channels).
    /// </summary>
    public static bool SwizzleToAlpha(uint texture)
    {
        var bind = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
        var set = (delegate* unmanaged<int, int, int*, void>)Find("glTexParameteriv");
        if (bind == null || set == null) return false;
        var mask = stackalloc int[] { One, One, One, Red };
        bind(Texture2D, texture);
        set(Texture2D, SwizzleRgba, mask);
        bind(Texture2D, 0);
        return true;
    }
}
