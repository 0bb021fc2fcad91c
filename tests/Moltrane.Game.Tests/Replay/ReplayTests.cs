/*
 * Checks that watching a goal replay leaves the running match untouched and that Escape ends the
 * replay early. Both tests play a seeded computer match until someone scores, wait until the
 * replay is available and start it. The first compares a text snapshot of the game from before and
 * after.
 */
using System.Numerics;
using System.Reflection;
using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Game.Replay;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Physics.Components;

namespace Moltrane.Game.Tests.Replay;

public sealed class ReplayTests
{
    /// <summary>
    /// A fixed seed makes the computer match repeatable, so the goal comes at the same moment in
    /// each run.
    /// </summary>
    private static (GameHost host, MainScript m) CpuMatch(ulong seed)
    {
        var host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true, Seed = seed });
        return (host, Simulator.StartComputerMatch(host));
    }

    /// <summary>Everything a replay could disturb: every body's pose and velocities, the controller's fields, the clock and the routines.</summary>
    private static string Snapshot(GameHost host, MainScript m)
    {
        var parts = new List<string>();
        foreach (var rb in host.Scene.FindComponents<Rigidbody>())
            parts.Add($"{rb.Name} {rb.Transform.Position} {rb.Transform.Rotation} {rb.Velocity} {rb.AngularVelocity}");
        // Reflection picks up new public fields of MainScript by itself. Only primitive and string
        // fields are recorded, because other types may print no useful value.
        foreach (var f in typeof(MainScript).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType.IsPrimitive || f.FieldType == typeof(string)) parts.Add($"{f.Name}={f.GetValue(m)}");
        // A replay that started or ended a routine or tween would change these counts.
        parts.Add($"time {host.Time.Time} {host.Time.TimeScale} frames-routines {host.Scene.Routines.Count} tweens {host.Scene.Tweens.Count}");
        return string.Join("\n", parts);
    }

    [Fact]
    public void AfterAGoal_ReplayPlaysAtHalfSpeed_AndTheGameResumesExactlyWhereItWas()
    {
        var (host, m) = CpuMatch(3);
        var replay = host.Scene.FindComponent<ReplayController>("ReplayController")!;
        // The wait is limited to 300 game seconds, so a seed that yields no goal fails the
        // assertion below instead of looping forever.
        var start = host.Time.Time;
        while (m.blueTeamScore + m.redTeamScore == 0 && host.Time.Time - start < 300) host.RunFrame(GameHost.HeadlessFrameTime);
        Assert.True(m.blueTeamScore + m.redTeamScore > 0, "a goal within five minutes");
        host.RunSeconds(1.5f); // inside the goal display
        Assert.True(replay.HasGoal);

        var before = Snapshot(host, m);
        // Kept apart because the snapshot does not include the frame count.
        var frameBefore = host.Time.FrameCount;
        replay.playReplay();
        Assert.True(replay.IsPlaying);
        Assert.True(host.Scene.Find("ReplayCamera")!.ActiveSelf);
        var frames = 0;
        // The cap stops a replay that never ends from hanging the test run.
        while (replay.IsPlaying && frames < 2000) { host.RunFrame(GameHost.HeadlessFrameTime); frames++; }
        Assert.False(replay.IsPlaying);
        Assert.InRange(frames, 300, 700); // about 5 s of play at half speed
        Assert.Equal(frameBefore, host.Time.FrameCount); // the game's clock did not move
        // Compared before any further frame, since the first normal one would move the players.
        Assert.Equal(before, Snapshot(host, m));
        Assert.False(host.Scene.Find("ReplayCamera")!.ActiveSelf);

        // and the match goes on from there
        host.RunSeconds(1);
        Assert.True(host.Time.FrameCount > frameBefore);
    }

    [Fact]
    public void BackKey_SkipsTheReplay()
    {
        var (host, m) = CpuMatch(3);
        var replay = host.Scene.FindComponent<ReplayController>("ReplayController")!;
        var start = host.Time.Time;
        while (m.blueTeamScore + m.redTeamScore == 0 && host.Time.Time - start < 300) host.RunFrame(GameHost.HeadlessFrameTime);
        host.RunSeconds(1.5f);
        replay.playReplay();
        // Ten frames is far less than the 300 a full replay needs, so a stopped replay can only be
        // due to the key.
        host.RunFrames(10);
        host.Input.SetKey(Moltrane.Platform.Input.Key.Escape, true);
        // The key is held for a single frame, and that must be enough.
        host.RunFrames(1);
        host.Input.SetKey(Moltrane.Platform.Input.Key.Escape, false);
        Assert.False(replay.IsPlaying);
    }
}
