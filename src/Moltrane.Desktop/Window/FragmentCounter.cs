using Moltrane.Desktop.Rendering;

namespace Moltrane.Desktop.Window;

/// <summary>
/// Counts the fragments the GPU (or the software rasteriser) shades in each part of a frame, through pipeline
/// statistics queries, for the frame bench's overdraw figure: <see cref="BeginFrame"/>, then the renderer reports
/// each <see cref="DrawPhase"/> it enters, then <see cref="EndFrame"/>. Drivers without the query count nothing.
/// Main thread only, with the window's GL context current.
/// </summary>
internal sealed unsafe class FragmentCounter : IDrawPhases
{
    private const uint FragmentShaderInvocations = 0x82F4;
    private const uint QueryResult = 0x8866;

    private readonly delegate* unmanaged<uint, uint, void> _begin;
    private readonly delegate* unmanaged<uint, void> _end;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _get;
    // one query per phase, and one more for what is drawn before the first phase (the clear)
    private readonly uint[] _queries = new uint[PhaseCount + 1];
    private int _open = -1;

    public static readonly int PhaseCount = Enum.GetValues<DrawPhase>().Length;

    private FragmentCounter(nint gen, nint begin, nint end, nint get)
    {
        _begin = (delegate* unmanaged<uint, uint, void>)begin;
        _end = (delegate* unmanaged<uint, void>)end;
        _get = (delegate* unmanaged<uint, uint, ulong*, void>)get;
        fixed (uint* q = _queries) ((delegate* unmanaged<int, uint*, void>)gen)(_queries.Length, q);
    }

    /// <summary>A counter, or null without a GL library that has queries; a driver without the statistics query counts 0.</summary>
    public static FragmentCounter? TryCreate()
    {
        var gen = GlProcs.Find("glGenQueries");
        var begin = GlProcs.Find("glBeginQuery");
        var end = GlProcs.Find("glEndQuery");
        var get = GlProcs.Find("glGetQueryObjectui64v");
        return gen == 0 || begin == 0 || end == 0 || get == 0 ? null : new FragmentCounter(gen, begin, end, get);
    }

    public void BeginFrame()
    {
        _used = 0;
        Open(PhaseCount);
    }

    private int _used;

    public void Enter(DrawPhase phase) => Open((int)phase);

    private void Open(int slot)
    {
        if (_open >= 0) _end(FragmentShaderInvocations);
        _begin(FragmentShaderInvocations, _queries[slot]);
        _open = slot;
        _used |= 1 << slot;
    }

    /// <summary>Ends the counts and waits for them (the bench reads them after the frame's own timing).</summary>
    /// <param name="perPhase">Fragments of each phase, by <see cref="DrawPhase"/>; the clear's go to the first.</param>
    public ulong EndFrame(Span<ulong> perPhase)
    {
        if (_open >= 0) _end(FragmentShaderInvocations);
        _open = -1;
        perPhase.Clear();
        ulong total = 0;
        for (var slot = 0; slot <= PhaseCount; slot++)
        {
            if ((_used & 1 << slot) == 0) continue;
            ulong n;
            _get(_queries[slot], QueryResult, &n);
            if (slot < PhaseCount) perPhase[slot] += n;
            total += n;
        }
        return total;
    }
}
