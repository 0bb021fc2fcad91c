using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Moltrane.Game.Ai;
using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;

namespace Moltrane.Bench;

/// <summary>
/// One physics step of the real match scene (pitch, goals, volumes, ball and the four jointed figures with all
/// their components), both computers tapping, so contacts keep changing as in play.
/// Run: dotnet run -c Release --project bench/Moltrane.Bench -- bdn --filter *MatchSceneStep* --job short
/// </summary>
[MedianColumn]
[MemoryDiagnoser]
public class MatchSceneStepBenchmark
{
    private MatchScene _match = null!;

    [GlobalSetup]
    public void Setup()
    {
        _match = new MatchScene();
        _match.Warm(400);
    }

    [GlobalCleanup]
    public void Cleanup() => _match.Dispose();

    /// <summary>The world step with its transform sync and contact callbacks.</summary>
    [Benchmark(Baseline = true)]
    public void PhysicsStep() => _match.Physics.Step(0.02f);

    /// <summary>A whole frame holding one fixed step: components' updates, routines, tweens and the physics step.</summary>
    [Benchmark]
    public void FrameWithOneStep() => _match.Host.RunFrame(0.02f);
}

/// <summary>The real scene in a headless host, with the computer playing both sides.</summary>
public sealed class MatchScene : IDisposable
{
    public MatchScene(ulong seed = 1, PhysicsWorldSettings? settings = null)
    {
        Host = new GameHost(scene => Build(scene, settings), new GameHostOptions { Seed = seed });
        Host.Start();
        Host.RunFrame(0.02f);
        var main = Host.Scene.FindComponent<MainScript>("MainObj")!;
        main.cpuMode = true;
        main._cpuvscpumode = true;
        var ai = Host.Scene.FindComponent<Player_AI>("PluginDeposu")!;
        ai.startWaitFlag = ai.startWaitFlag_ = false;
        Physics = ScenePhysics.Of(Host.Scene);
    }

    public GameHost Host { get; }
    public ScenePhysics Physics { get; }

    private static void Build(Scene scene, PhysicsWorldSettings? settings)
    {
        ScenePhysics.Install(scene, settings);
        PitchBuilder.Build(scene);
        FigureBuilder.Build(scene);
        scene.CreateObject("MainObj").AddComponent<MainScript>();
        scene.CreateObject("ControlButtonsPanel").AddComponent<PlayerButtonControls>();
        scene.CreateObject("PluginDeposu").AddComponent<Player_AI>();
    }

    public void Warm(int frames)
    {
        for (var i = 0; i < frames; i++) Host.RunFrame(0.02f);
    }

    /// <summary>Times single physics steps (between frames of play) and returns the median in milliseconds.</summary>
    public double MedianStepMs(int steps)
    {
        var samples = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            Host.RunFrame(0.02f);
            var start = Stopwatch.GetTimestamp();
            Physics.Step(0.02f);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[steps / 2];
    }

    public void Dispose() => Host.Dispose();
}
