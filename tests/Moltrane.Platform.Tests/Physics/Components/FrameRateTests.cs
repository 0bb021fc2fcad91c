using System.Numerics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Tests.Physics.Components;

/// <summary>The window runs one frame per display refresh; physics must not notice how many there are.</summary>
public class FrameRateTests
{
    [Fact]
    public void FixedStepPhysics_IsBitIdenticalAt30_60_144And240Hz()
    {
        var reference = Run(60);
        foreach (var hz in new[] { 30, 144, 240 })
        {
            var run = Run(hz);
            Assert.Equal(reference.Count, run.Count);
            for (var i = 0; i < reference.Count; i++)
                Assert.True(reference[i] == run[i], $"{hz} Hz: step {i + 1} put the ball at {run[i]}, 60 Hz at {reference[i]}");
        }
    }

    /// <summary>The ball's pose after every fixed step of three game seconds, with a push every tenth step.</summary>
    private static List<(Vector3 Pos, Quaternion Rot)> Run(int hz)
    {
        using var host = TestHost.Create(scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var ball = scene.CreateObject("SoccerBall");
            ball.Transform.Position = new Vector3(0f, 2f, 0f);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<Pusher>();
        });
        var body = host.Scene.Find("SoccerBall")!.GetComponent<Rigidbody>()!;
        var poses = new List<(Vector3, Quaternion)>();
        host.AfterFixedStep += () => poses.Add((body.Position, body.Rotation));
        var frames = 3 * hz;
        for (var i = 0; i < frames; i++) host.RunFrame(1f / hz);
        // a frame ends part-way into the next step at some rates: compare the steps every rate has taken
        poses.RemoveRange(149, poses.Count - 149);
        return poses;
    }

    private sealed class Pusher : Component
    {
        private int _steps;

        protected internal override void FixedUpdate()
        {
            if (++_steps % 10 == 0) GetComponent<Rigidbody>()!.AddForce(new Vector3(0.4f, 2.5f, -0.3f), Moltrane.Platform.Physics.ForceMode.Impulse);
        }
    }
}
