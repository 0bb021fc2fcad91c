using System.Runtime.InteropServices;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Replaces raylib's default immediate-mode batch (one vertex buffer) with one that cycles through several. With a
/// single buffer every mid-frame flush rewrites a buffer the previous flush still uses, and drivers, the software
/// rasteriser above all, then stall the main thread until the frame so far is drawn. With a ring the only wait is at
/// the buffer swap.
/// </summary>
public sealed unsafe class BatchRing : IDisposable
{
    private RenderBatch* _batch;

    /// <remarks>
    /// A frame's largest flush, the UI, is under a thousand quads, and a buffer that fills is flushed and the ring
    /// moves on. Each quad a buffer holds costs memory twice, raylib's copy and the driver's: 8192 quads a buffer
    /// held 11 MB more than 4096, and 4096 about 8 MB more than 1536.
    /// </remarks>
    public BatchRing(int buffers = 8, int quadsPerBuffer = 1536)
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(buffers, quadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
