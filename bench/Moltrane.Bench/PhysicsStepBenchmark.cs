using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Moltrane.Platform.Physics;

namespace Moltrane.Bench;

/// <summary>Time of one physics step of the match-like scene (median printed by BenchmarkDotNet).</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private GameLikePhysicsScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameLikePhysicsScene();
        for (int i = 0; i < 200; i++)
        {
            _scene.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Step() => _scene.Play();

    /// <summary>
    /// A fast check without BenchmarkDotNet: times <paramref name="steps"/> single steps after a warm-up
    /// and prints the median and the 95th percentile.
    /// </summary>
    public static void RunQuick(int steps, PhysicsWorldSettings? settings, TextWriter output)
    {
        using var scene = new GameLikePhysicsScene(settings);
        for (int i = 0; i < 500; i++)
        {
            scene.Play();
        }

        var samples = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Play();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(samples);
        var s = settings ?? PhysicsWorldSettings.Default;
        output.WriteLine(
            $"physics step ({scene.BodyCount} bodies, iterations {s.SolverIterations}+{s.RelaxationIterations}, " +
            $"substeps {s.Substeps}): median {samples[steps / 2]:F4} ms, p95 {samples[steps * 95 / 100]:F4} ms " +
            $"over {steps} steps");
    }
}
