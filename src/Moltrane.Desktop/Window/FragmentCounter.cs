using System.Runtime.InteropServices;

namespace Moltrane.Desktop.Window;

/// <summary>
/// Counts the fragments the GPU (or the software rasteriser) shades between <see cref="Begin"/> and <see cref="End"/>,
/// through a pipeline statistics query, for the frame bench's overdraw figure. Drivers without the query report
/// nothing. Main thread only, with the window's GL context current.
/// </summary>
internal sealed unsafe partial class FragmentCounter
{
    private const uint FragmentShaderInvocations = 0x82F4;
    private const uint QueryResult = 0x8866;

    private readonly delegate* unmanaged<int, uint*, void> _gen;
    private readonly delegate* unmanaged<uint, uint, void> _begin;
    private readonly delegate* unmanaged<uint, void> _end;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _get;
    private readonly uint _query;

    private FragmentCounter(nint gen, nint begin, nint end, nint get)
    {
        _gen = (delegate* unmanaged<int, uint*, void>)gen;
        _begin = (delegate* unmanaged<uint, uint, void>)begin;
        _end = (delegate* unmanaged<uint, void>)end;
        _get = (delegate* unmanaged<uint, uint, ulong*, void>)get;
        uint q;
        _gen(1, &q);
        _query = q;
    }

    /// <summary>A counter, or null without a GL library that has queries; a driver without the statistics query counts 0.</summary>
    public static FragmentCounter? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var gen = Proc("glGenQueries");
            var begin = Proc("glBeginQuery");
            var end = Proc("glEndQuery");
            var get = Proc("glGetQueryObjectui64v");
            return gen == 0 || begin == 0 || end == 0 || get == 0 ? null : new FragmentCounter(gen, begin, end, get);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Begin() => _begin(FragmentShaderInvocations, _query);

    /// <summary>Ends the count and waits for it (the bench reads it after the frame's own timing).</summary>
    public ulong End()
    {
        _end(FragmentShaderInvocations);
        ulong n;
        _get(_query, QueryResult, &n);
        return n;
    }

    private static nint Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GetProcAddress(p);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);
}
