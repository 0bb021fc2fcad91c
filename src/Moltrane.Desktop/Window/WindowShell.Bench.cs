using System.Diagnostics;
using System.Globalization;
using Moltrane.Desktop.Audio;
using Moltrane.Desktop.Input;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform;
using Raylib_cs;

namespace Moltrane.Desktop.Window;

public static partial class WindowShell
{
    private const int BenchWarmupFrames = 120;
    private const int OverdrawFrames = 20, OverdrawSpacing = 15;

    /// <summary>
    /// Runs frames as fast as they go (no vsync, no frame cap) and prints percentiles of the frame's CPU time: the
    /// main thread's own work for input, update, fixed steps with physics, and every draw call submitted (the thread
    /// clock does not count waits for the rasteriser). The wall time of the same span and of the whole frame with
    /// the buffer swap are printed beside it. It measures the game once warm: the warm-up frames are counted from
    /// the end of the background compilation (<see cref="JitWarmup"/>), so they also see the runtime's move of the
    /// hot methods to fully optimised code.
    /// </summary>
    private static int Bench(GameHost host, SceneRenderer renderer, TextRenderer text, RaylibAudioBackend audio, int frames, Task jitWarmup, TextWriter stdout,
        DesktopAssets assets)
    {
        var input = new RaylibInput();
        var frame = new FrameInput();
        var cpu = new double[frames];
        var wall = new double[frames];
        var whole = new double[frames];
        var draw = new double[frames];
        var drawCpu = new double[frames];
        var uiCpu = new double[frames];
        var sw = new Stopwatch();
        var total = Stopwatch.StartNew();
        var done = 0;
        long allocStart = 0, gcStart = 0, allocEnd = -1, gcEnd = 0;
        // overdraw: every 15th of the frames after the timed ones counts its shaded fragments (the count waits for the rasteriser)
        var fragments = FragmentCounter.TryCreate();
        double fragmentsPerPixel = 0;
        var phaseFragments = new ulong[FragmentCounter.PhaseCount];
        var perPhase = new double[FragmentCounter.PhaseCount];
        var counted = 0;
        // The overdraw is counted on frames of its own after the timed ones: a counted frame's queries make the
        // rasteriser report between the draw phases, which slows that frame's submission and its swap.
        var countFrames = fragments != null ? OverdrawFrames * OverdrawSpacing : 0;
        for (var i = -BenchWarmupFrames; i < frames + countFrames && !Raylib.WindowShouldClose(); i++)
        {
            var count = i >= frames && (i - frames) % OverdrawSpacing == 0;
            if (count)
            {
                fragments!.BeginFrame();
                renderer.Phases = fragments;
            }
            sw.Restart();
            var c0 = ThreadCpuClock.NowMs();
            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.Box = box;
            input.Sample(frame, box);
            frame.ApplyTo(host.Input);
            Raylib.BeginDrawing();
            host.RunFrame(GameHost.HeadlessFrameTime);
            audio.Update();
            Rlgl.DrawRenderBatchActive();
            var c1 = ThreadCpuClock.NowMs();
            var submitted = sw.Elapsed.TotalMilliseconds;
            if (count)
            {
                // read before the swap: the timing of this frame's swap then includes the wait, which is why only a
                // few frames are counted
                renderer.Phases = null;
                var pixels = (double)(Raylib.GetRenderWidth() * Raylib.GetRenderHeight());
                fragmentsPerPixel += fragments!.EndFrame(phaseFragments) / pixels;
                for (var p = 0; p < perPhase.Length; p++) perPhase[p] += phaseFragments[p] / pixels;
                counted++;
            }
            Raylib.EndDrawing();
            if (i < 0)
            {
                if (!jitWarmup.IsCompleted && total.Elapsed.TotalSeconds < 30) i = -BenchWarmupFrames - 1;
                continue;
            }
            if (i >= frames)
            {
                if (i == frames) (allocEnd, gcEnd) = (GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));
                continue;
            }
            if (i == 0)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                gcStart = GC.CollectionCount(0);
            }
            cpu[i] = c1 - c0;
            wall[i] = submitted;
            whole[i] = sw.Elapsed.TotalMilliseconds;
            draw[i] = renderer.LastWorldMs + renderer.LastUiMs;
            drawCpu[i] = renderer.LastDrawCpuMs;
            uiCpu[i] = renderer.LastUiCpuMs;
            done++;
        }
        if (allocEnd < 0) (allocEnd, gcEnd) = (GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));
        var allocPerFrame = (allocEnd - allocStart) / Math.Max(1, done);
        var collections = gcEnd - gcStart;
        Array.Resize(ref cpu, done);
        Array.Resize(ref wall, done);
        Array.Resize(ref whole, done);
        Array.Resize(ref draw, done);
        Array.Resize(ref drawCpu, done);
        Array.Resize(ref uiCpu, done);
        Array.Sort(cpu);
        Array.Sort(wall);
        Array.Sort(whole);
        Array.Sort(draw);
        Array.Sort(drawCpu);
        Array.Sort(uiCpu);
        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine(string.Format(inv,
            "bench: {0} frames at {1}x{2} after {3} warm-up frames (from the end of the background compilation): frame CPU time p50 {4:0.00} ms, p99 {5:0.00} ms (main thread{6}: input, update, physics, draw submission; the drawing alone p50 {7:0.00} ms, p99 {8:0.00} ms, of which the UI p50 {9:0.00} ms)",
            done, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), BenchWarmupFrames, Percentile(cpu, 0.50), Percentile(cpu, 0.99),
            ThreadCpuClock.IsThreadTime ? " CPU clock" : ", wall clock", Percentile(drawCpu, 0.50), Percentile(drawCpu, 0.99), Percentile(uiCpu, 0.50)));
        stdout.WriteLine(string.Format(inv,
            "bench: wall time of the same span p50 {0:0.00} ms, p99 {1:0.00} ms (of which drawing p50 {2:0.00} ms); whole frame with buffer swap p50 {3:0.00} ms, p99 {4:0.00} ms; {5:0.0} s in all",
            Percentile(wall, 0.50), Percentile(wall, 0.99), Percentile(draw, 0.5), Percentile(whole, 0.50), Percentile(whole, 0.99), total.Elapsed.TotalSeconds));
        stdout.WriteLine(string.Format(inv, "bench: {0:0} bytes allocated per frame on the main thread, {1} gen-0 collections; the last frame drew {2} shapes as {3} vertices",
            allocPerFrame, collections, renderer.LastWorldLoad.Shapes, renderer.LastWorldLoad.Vertices));
        if (counted > 0 && fragmentsPerPixel > 0)
            stdout.WriteLine(string.Format(inv, "bench: overdraw {0:0.00} fragments shaded per pixel (mean of {1} frames): {2}", fragmentsPerPixel / counted, counted,
                string.Join(", ", Enum.GetValues<DrawPhase>().Select(p => string.Format(inv, "{0} {1:0.00}", PhaseName(p), perPhase[(int)p] / counted)))));
        stdout.WriteLine("bench: " + MemoryReport.Line(assets));
        return 0;
    }

    /// <summary>The ball as the window's icon.</summary>
    private static unsafe void SetIcon(DesktopAssets assets)
    {
        if (!assets.TryGetImage("ball", out var w, out var h, out var rgba)) return;
        fixed (byte* p = rgba)
            Raylib.SetWindowIcon(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private static string PhaseName(DrawPhase p) => p switch
    {
        DrawPhase.Sky => "sky",
        DrawPhase.Stadium => "stadium",
        DrawPhase.Solid => "solid shapes",
        DrawPhase.SeeThrough => "see-through",
        DrawPhase.Labels => "name plates",
        _ => "UI",
    };

    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
