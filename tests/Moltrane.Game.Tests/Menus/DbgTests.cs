/*
 * Spawns one power-up in the match scene, runs three frames, then walks its transform tree depth
 * first, one line per object, and hands the text to Assert.Fail, because the failure message is
 * what carries the dump into the test output.
 */
using Moltrane.Game.Tests.Match;
using Moltrane.Platform.Scenes;
namespace Moltrane.Game.Tests.Menus;
public sealed class DbgTests
{
    [Fact]
    public void Dbg()
    {
        using var h = new MatchHarness();
        var u = h.Host.Scene.FindComponent<Moltrane.Game.PowerUps.powerUps_>("SoccerBall")!;
        var p = u.SpawnOne()!;
        h.Frames(3);
        var lines = new List<string>();
        void Walk(Transform t, string ind) { lines.Add(ind + t.Name + " [" + string.Join(",", t.GameObject.Components.Select(c => c.GetType().Name + (c is Moltrane.Platform.Rendering.MeshShape ms ? $"({ms.Kind} {ms.Size} {ms.Color})" : ""))) + "] s=" + t.LossyScale); foreach (var c in t.Children) Walk(c, ind + "  "); }
        Walk(p.Transform, "");
        Assert.Fail(string.Join("\n", lines));
    }
}
