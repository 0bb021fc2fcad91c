/*
 * Feeds seeded random key and pointer changes into a headless game, frame by frame, and checks
 * after each frame that a paused match shows its panel. Errors logged on the way are collected by
 * a listener and must be none at the end.
 */
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;

namespace Moltrane.Game.Tests.Match;

/// <summary>Random keys and touches over the whole game: nothing may fail, and a pause always shows its panel.</summary>
public class SoakTests
{
    private static readonly Key[] Keys =
    [
        Key.Space, Key.Enter, Key.Escape, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.R, Key.M, Key.T, Key.H,
        Key.Y, Key.N, Key.A, Key.S, Key.K, Key.L, Key.E, Key.D, Key.O, Key.V, Key.P,
    ];

    [Theory]
    [InlineData(3)]
    [InlineData(29)]
    public void RandomPlay_LogsNoFailure_AndAPauseAlwaysShowsItsPanel(int seed)
    {
        var errors = new List<string>();
        // The listener keeps only messages logged on this thread, so errors from tests running on
        // other threads do not fail this one.
        var thread = Environment.CurrentManagedThreadId;
        using var listen = Log.Listen((level, message) =>
        {
            if (level == LogLevel.Error && Environment.CurrentManagedThreadId == thread) errors.Add(message);
        });
        using var host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = (ulong)seed });
        // The same seed drives the game and the input, so a failing run can be repeated.
        var rnd = new Random(seed);
        host.Start();
        for (var f = 0; f < 4000 && !host.QuitRequested; f++)
        {
            if (rnd.Next(8) == 0)
            {
                var k = Keys[rnd.Next(Keys.Length)];
                // Flips the key, so it stays held until it happens to be drawn again; this also
                // gives long presses and several keys at once.
                host.Input.SetKey(k, !host.Input.GetKey(k));
            }
            if (rnd.Next(20) == 0)
            {
                host.Input.Pointer = new System.Numerics.Vector2(rnd.Next(-640, 640), rnd.Next(-360, 360));
                host.Input.SetPointer(rnd.Next(2) == 0);
            }
            host.RunFrame(GameHost.HeadlessFrameTime);
            var m = host.Scene.FindComponent<Moltrane.Game.Match.MainScript>("MainObj")!;
            Assert.False(m.stoppedFlag && !(m.ingamePanel?.ActiveSelf ?? false), $"paused without the pause panel at frame {f}");
        }
        Assert.Empty(errors);
    }
}
