using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Moltrane.Platform.Physics;

namespace Moltrane.Bench;

/// <summary>Time of one physics step of the match-like scene (median printed by BenchmarkDotNet).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmark
{
    private GameLikePhysicsScene _scene = null!;
    private GameLikeComponentScene _componentScene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameLikePhysicsScene();
        _componentScene = new GameLikeComponentScene();
        for (int i = 0; i < 200; i++)
        {
            _scene.Play();
            _componentScene.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>The world alone.</summary>
    [Benchmark(Baseline = true)]
    public void Step() => _scene.Play();

    /// <summary>The same scene through the components: transform sync, world step and callbacks.</summary>
    [Benchmark]
    public void SceneStep() => _componentScene.Play();

    /// <summary>
    /// A fast check without BenchmarkDotNet: times <paramref name="steps"/> single steps after a warm-up
    /// and prints the median and the 95th percentile.
    /// </summary>
    public static void RunQuick(int steps, PhysicsWorldSettings? settings, TextWriter output)
    {
        using var scene = new GameLikePhysicsScene(settings);
        var componentScene = new GameLikeComponentScene(settings);
        var s = settings ?? PhysicsWorldSettings.Default;
        string config = $"iterations {s.SolverIterations}+{s.RelaxationIterations}, substeps {s.Substeps}";
        Report($"world step ({scene.BodyCount} bodies, {config})", Measure(scene.Play, steps), output);
        Report($"scene step ({componentScene.BodyCount} bodies, {config})", Measure(componentScene.Play, steps),
            output);
    }

    private static double[] Measure(Action play, int steps)
    {
        for (int i = 0; i < 500; i++)
        {
            play();
        }

        var samples = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            play();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(samples);
        return samples;
    }

    private static void Report(string what, double[] samples, TextWriter output) =>
        output.WriteLine($"{what}: median {samples[samples.Length / 2]:F4} ms, " +
                         $"p95 {samples[samples.Length * 95 / 100]:F4} ms over {samples.Length} steps");
}
