/*
 * Checks that the renderer goes by the role set on a shape. Small hand-built scenes pair
 * misleading names, textures and sizes with a role to show which one counts. The real game scene,
 * run headless, then shows that its nets, shadows, pitch, stands and weather carry the marks the
 * renderer looks for.
 */
using Moltrane.Desktop.Rendering;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Desktop.Tests;

/// <summary>The scene tells the renderer what a shape is (net, shadow, pitch, stand, weather); names and sizes mean nothing to it.</summary>
public class RendererConventionTests
{
    /// <summary>
    /// Builds a lone shape in a scene of its own, so that nothing but the arguments can sway the
    /// answer.
    /// </summary>
    private static MeshShape Shape(string name, ShapeKind kind, ShapeRole role, string texture = "")
    {
        var scene = new Scene(new GameTime(), new GameRandom(1));
        var s = scene.CreateObject(name).AddComponent<MeshShape>();
        s.Kind = kind;
        s.Texture = texture;
        s.Role = role;
        return s;
    }

    [Theory]
    [InlineData("Kale_Blue_Net", ShapeKind.Quad, "net", ShapeRole.Solid, false, false)] // a net by name and texture, but not marked
    [InlineData("ballShadow", ShapeKind.Disc, "shadow", ShapeRole.Solid, false, false)]
    [InlineData("anything", ShapeKind.Box, "", ShapeRole.Net, true, false)]
    [InlineData("anything", ShapeKind.Disc, "", ShapeRole.Shadow, false, true)]
    public void OnlyTheRoleMakesANetOrAShadow(string name, ShapeKind kind, string texture, ShapeRole role, bool net, bool shadow)
    {
        var s = Shape(name, kind, role, texture);
        Assert.Equal(net, SceneRenderer.IsNet(s));
        Assert.Equal(shadow, SceneRenderer.IsShadow(s));
    }

    [Fact]
    public void TheGameScene_MarksItsNetsShadowsPitchStandsAndWeather()
    {
        using var host = GameFactory.CreateHost(new GameLaunchOptions { InMemoryStore = true, Headless = true });
        host.Start();
        host.RunFrames(2);
        var scene = host.Scene;
        // A renamed or missing object makes this throw rather than fail an assertion, so the names
        // used below must match those in the game scene.
        MeshShape ShapeOf(string name) => scene.Find(name)!.GetComponent<MeshShape>()!;

        Assert.True(SceneRenderer.IsNet(ShapeOf("Kale_Blue_Net")) && SceneRenderer.IsNet(ShapeOf("Kale_Red_Net")));
        Assert.True(SceneRenderer.IsShadow(ShapeOf("ballShadow")));
        Assert.True(SceneRenderer.IsShadow(ShapeOf("Kale_BlueShadow")));
        var shapes = scene.FindComponents<MeshShape>();
        Assert.Equal(4, shapes.Count(s => s.Role == ShapeRole.Shadow && s.GameObject.Name.StartsWith("playerShadow_", StringComparison.Ordinal)));
        Assert.Contains(shapes, s => s.Role == ShapeRole.Stand);

        var bounds = Stadium.FindPitch(shapes, out var pitch);
        Assert.Same(ShapeOf("Ground"), pitch);
        // The first two bounds are the pitch's least and greatest x. Their being opposite numbers
        // means the pitch is centred on x = 0.
        Assert.Equal(-bounds!.Value.Item1, bounds.Value.Item2, 3);

        // The weather objects are reached through the match's own references, not by name, so this
        // also needs those references to be set once the scene has started.
        var m = GameRefs.Of(scene).Match!;
        Assert.Equal(ParticleKind.Rain, m.rainObj!.GetComponent<ParticleEffect>()!.Kind);
        Assert.Equal(ParticleKind.Snow, m.snowObj!.GetComponent<ParticleEffect>()!.Kind);
    }

    [Fact]
    public void Pitch_IsTheShapeMarkedAsPitch_NotTheLargestFlatBox()
    {
        var scene = new Scene(new GameTime(), new GameRandom(1));
        MeshShape Box(string name, System.Numerics.Vector3 at, System.Numerics.Vector3 size, ShapeRole role = ShapeRole.Solid)
        {
            var go = scene.CreateObject(name);
            go.Transform.Position = at;
            var s = go.AddComponent<MeshShape>();
            s.Size = size;
            s.Role = role;
            return s;
        }
        // The decoy is as flat as the pitch, at the same height and far larger (60 x 60 against 16
        // x 28), and is created first, so choosing by area or by order would pick it.
        Box("car park", new(0, -0.05f, 0), new(60, 0.1f, 60));
        var ground = Box("Ground", new(0, -0.05f, 0), new(16, 0.1f, 28), ShapeRole.Pitch);
        var shapes = scene.FindComponents<MeshShape>();
        var bounds = Stadium.FindPitch(shapes, out var pitch);
        Assert.Same(ground, pitch);
        // Bounds run min x, max x, min z, max z: half of 16 and half of 28 either side of the
        // centre.
        Assert.Equal((-8f, 8f, -14f, 14f), bounds!.Value);
    }
}
