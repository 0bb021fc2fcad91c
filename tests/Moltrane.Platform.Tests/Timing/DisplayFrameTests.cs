using System.Numerics;
using Moltrane.Platform.Input;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Tests.Timing;

/// <summary>The window draws once per display refresh; the game runs whole 1/60 s frames underneath.</summary>
public class DisplayFrameTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void GameFrames_AreTheSameAsHeadless_AndTheDrawnPoseGlidesBetweenThem(int hz)
    {
        using var host = TestHost.Create(s => s.CreateObject("Mover").AddComponent<Mover>());
        var drawn = new List<(float X, float Time)>();
        host.Renderer = new PoseRecorder(host, "Mover", drawn);
        var mover = host.Scene.Find("Mover")!.GetComponent<Mover>()!;

        for (var i = 0; i < 2 * hz; i++) host.RunDisplayFrame(1f / hz);

        // two seconds of game time in 120 game frames, whatever the display
        Assert.Equal(120, mover.Frames);
        Assert.Equal(2f, host.Time.Time, 3);
        Assert.Equal(2 * hz, drawn.Count);
        // every refresh draws: never behind the frame before the last, never ahead of the last, never backwards
        for (var i = 1; i < drawn.Count; i++)
        {
            Assert.True(drawn[i].X >= drawn[i - 1].X - 1e-5f, $"{hz} Hz: refresh {i} drew {drawn[i].X} after {drawn[i - 1].X}");
            Assert.InRange(drawn[i].X, Mover.Speed * (drawn[i].Time - 1f / 60) - 1e-4f, Mover.Speed * drawn[i].Time + 1e-4f);
        }
        // a fast display shows as many different places as it refreshes
        if (hz > 60) Assert.True(drawn.Select(d => d.X).Distinct().Count() > 60 * 2 + 10, $"{hz} Hz drew too few different places");
    }

    [Fact]
    public void AJump_IsDrawnAtOnce_NotSwept()
    {
        using var host = TestHost.Create(s => s.CreateObject("Mover").AddComponent<Mover>());
        var drawn = new List<(float X, float Time)>();
        host.Renderer = new PoseRecorder(host, "Mover", drawn);
        var mover = host.Scene.Find("Mover")!.GetComponent<Mover>()!;
        for (var i = 0; i < 144; i++) host.RunDisplayFrame(1f / 144);
        mover.JumpTo = 50f;
        for (var i = 0; i < 3; i++) host.RunDisplayFrame(1f / 144);
        Assert.True(drawn[^1].X >= 50f, $"the jump was swept: drawn at {drawn[^1].X}");
    }

    [Fact]
    public void ATapBetweenTwoGameFrames_CountsOnce()
    {
        using var host = TestHost.Create(s => s.CreateObject("Counter").AddComponent<TapCounter>());
        var counter = host.Scene.Find("Counter")!.GetComponent<TapCounter>()!;
        host.RunDisplayFrame(1f / 60);
        host.RunDisplayFrame(1f / 240); // runs a game frame; the next two refreshes run none
        // at 240 Hz a refresh often runs no game frame: the key goes down and up between two
        host.Input.SetKey(Key.Space, true);
        host.Input.SetPadButton(0, PadButton.South, true);
        host.RunDisplayFrame(1f / 240);
        host.Input.SetKey(Key.Space, false);
        host.Input.SetPadButton(0, PadButton.South, false);
        for (var i = 0; i < 8; i++) host.RunDisplayFrame(1f / 240);
        Assert.Equal(1, counter.Keys);
        Assert.Equal(1, counter.Pads);
    }

    private sealed class Mover : Component
    {
        public const float Speed = 3f;
        public int Frames;
        public float? JumpTo;

        protected internal override void Update()
        {
            Frames++;
            var x = JumpTo ?? Transform.Position.X + Speed * Time.DeltaTime;
            JumpTo = null;
            Transform.Position = new Vector3(x, 0f, 0f);
        }
    }

    private sealed class TapCounter : Component
    {
        public int Keys, Pads;

        protected internal override void Update()
        {
            var input = Scene.GetService<InputState>()!;
            if (input.GetKeyDown(Key.Space)) Keys++;
            if (input.GetPadDown(0, PadButton.South)) Pads++;
        }
    }

    private sealed class PoseRecorder(GameHost host, string name, List<(float X, float Time)> drawn) : IFrameRenderer
    {
        public void Draw(Scene scene, float interpolationAlpha)
        {
            host.RenderPoses.BeginDraw();
            host.RenderPoses.Get(scene.Find(name)!, out var p, out _);
            drawn.Add((p.X, host.Time.Time));
        }
    }
}
