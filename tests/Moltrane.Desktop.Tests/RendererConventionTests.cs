using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Desktop.Tests;

/// <summary>How game code tells the renderer that a shape is a net or a ground shadow, and where the pitch is.</summary>
public class RendererConventionTests
{
    private static MeshShape Shape(string name, ShapeKind kind, string texture = "")
    {
        var scene = new Scene(new GameTime(), new GameRandom(1));
        var s = scene.CreateObject(name).AddComponent<MeshShape>();
        s.Kind = kind;
        s.Texture = texture;
        return s;
    }

    [Theory]
    [InlineData("Kale_Blue_Net", ShapeKind.Quad, "", true)]
    [InlineData("anything", ShapeKind.Box, "net", true)]
    [InlineData("anything", ShapeKind.Box, "NET", true)]
    [InlineData("netStatusLamp", ShapeKind.Box, "", false)] // "Net" is matched with its capital only
    [InlineData("crossbar", ShapeKind.Box, "", false)]
    public void Nets_AreMarkedByTextureOrName(string name, ShapeKind kind, string texture, bool net) =>
        Assert.Equal(net, SceneRenderer.IsNet(Shape(name, kind, texture)));

    [Theory]
    [InlineData("ballShadow", ShapeKind.Disc, "", true)]
    [InlineData("playerShadow_BluePlayer1", ShapeKind.Disc, "", true)]
    [InlineData("Kale_RedShadow", ShapeKind.Quad, "", true)]
    [InlineData("patch", ShapeKind.Quad, "shadow", true)]
    [InlineData("ShadowBox", ShapeKind.Box, "", false)] // only flat shapes are ground shadows
    [InlineData("centreCircle", ShapeKind.Disc, "", false)]
    public void Shadows_AreFlatShapesMarkedByNameOrTexture(string name, ShapeKind kind, string texture, bool shadow) =>
        Assert.Equal(shadow, SceneRenderer.IsShadow(Shape(name, kind, texture)));

    [Fact]
    public void Pitch_IsTheLargestFlatBoxAtGroundLevel()
    {
        var scene = new Scene(new GameTime(), new GameRandom(1));
        MeshShape Box(string name, Vector3 at, Vector3 size)
        {
            var go = scene.CreateObject(name);
            go.Transform.Position = at;
            var s = go.AddComponent<MeshShape>();
            s.Size = size;
            return s;
        }
        Box("terrace", new Vector3(0, 2, 20), new Vector3(30, 4, 2));
        Box("stripe", new Vector3(0, 0.002f, 0), new Vector3(16, 0.002f, 2));
        var ground = Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(16, 0.1f, 28));
        Box("sky deck", new Vector3(0, 12, 0), new Vector3(40, 0.1f, 40));
        var shapes = scene.FindComponents<MeshShape>();
        var bounds = Stadium.FindPitch(shapes, out var pitch);
        Assert.Same(ground, pitch);
        Assert.Equal((-8f, 8f, -14f, 14f), bounds!.Value);
    }
}
