using System.Numerics;
using Moltrane.Game.Ai;
using Moltrane.Game.Match;
using Moltrane.Game.Players;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tests.Players;

/// <summary>
/// A headless world of the real pitch, ball and figures, with a match controller, the button handlers and the
/// computer opponent on their scene objects, stepped at the fixed headless frame time.
/// </summary>
internal sealed class PitchFixture : IDisposable
{
    public PitchFixture(ulong seed = 1)
    {
        Host = new GameHost(Build, new GameHostOptions { Seed = seed });
        Host.Start();
        Host.RunFrames(1);
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public PrefStore Store => Host.Store;
    public RecordingAudioBackend Audio => (RecordingAudioBackend)Host.Audio;
    public MainScript Main => Scene.FindComponent<MainScript>("MainObj")!;
    public PlayerButtonControls Buttons => Scene.FindComponent<PlayerButtonControls>("ControlButtonsPanel")!;
    public Player_AI Ai => Scene.FindComponent<Player_AI>("PluginDeposu")!;
    public GameObject Ball => Scene.Find("SoccerBall")!;
    public Rigidbody BallBody => Ball.GetComponent<Rigidbody>()!;
    public ballStart BallStart => Ball.GetComponent<ballStart>()!;

    public PlayerController2 Player(string name) => Scene.FindComponent<PlayerController2>(name)!;

    public Rigidbody Root(string name) => Scene.Find(name)!.GetComponent<Rigidbody>()!;

    private static void Build(Scene scene)
    {
        ScenePhysics.Install(scene);
        PitchBuilder.Build(scene);
        FigureBuilder.Build(scene);
        scene.CreateObject("MainObj").AddComponent<MainScript>();
        scene.CreateObject("ControlButtonsPanel").AddComponent<PlayerButtonControls>();
        scene.CreateObject("PluginDeposu").AddComponent<Player_AI>();
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Lets the figures settle on their feet (and parks the ball far away, held still, unless told otherwise).</summary>
    public PitchFixture Settled(bool parkBall = true)
    {
        if (parkBall) ParkBall(new Vector3(0.23f, 0.23f, 12.5f));
        Seconds(1.5f);
        return this;
    }

    public void ParkBall(Vector3 at)
    {
        BallBody.IsKinematic = true;
        Ball.Transform.Position = at;
    }

    public void DropBall(Vector3 at, Vector3 velocity = default)
    {
        BallBody.IsKinematic = false;
        Ball.Transform.Position = at;
        BallBody.Velocity = velocity;
    }

    /// <summary>Pitch of a root in (−180, 180].</summary>
    public float SignedPitch(string name) => EulerMath.Wrap180(Scene.Find(name)!.Transform.EulerAngles.X);

    /// <summary>The bits of every body's pose, for determinism checks.</summary>
    public List<int> PoseBits()
    {
        var bits = new List<int>();
        foreach (var body in ScenePhysics.Of(Scene).Rigidbodies)
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                bits.Add(BitConverter.SingleToInt32Bits(f));
        }
        return bits;
    }

    public void Dispose() => Host.Dispose();
}
