using System.Numerics;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// The stands behind both goals: a tiered terrace and two layers of spectators per side, wired to
/// <see cref="crowdControl"/> on "PluginDeposu". Each layer hangs under a parent placed so that the layer's fixed
/// bob targets land it on its terrace.
/// </summary>
public static class CrowdBuilder
{
    private const int PerRow = 22;
    private const float Spacing = 0.95f;


    public static void Build(Scene scene)
    {
        var goalZ = MathF.Abs(scene.Find(Names.Kale_Red)?.Transform.Position.Z ?? 12f) + 3.2f;
        var host = scene.Find(Names.PluginDeposu) ?? scene.CreateObject(Names.PluginDeposu);
        var crowd = host.GetComponent<crowdControl>() ?? host.AddComponent<crowdControl>();

        Terrace(scene, "BlueStand", -goalZ, -1);
        Terrace(scene, "RedStand", goalZ, 1);

        crowd.crowd1 = Layer(scene, "crowd1", new Vector3(0, 2.9f, -goalZ - 3.6f), new Vector3(-7.6f, -12.27f, 14.9f), "crowdBlue");
        crowd.crowd1_1 = Layer(scene, "crowd1_1", new Vector3(0, 1.55f, -goalZ - 1.6f), new Vector3(-8.490974f, -9.775f, 13.16f), "crowdBlue");
        crowd.crowd2 = Layer(scene, "crowd2", new Vector3(0, 2.9f, goalZ + 3.6f), new Vector3(-30.83f, -12.27f, 14.9f), "crowdRed");
        crowd.crowd2_1 = Layer(scene, "crowd2_1", new Vector3(0, 1.55f, goalZ + 1.6f), new Vector3(-8.39214f, -9.77f, 13.14205f), "crowdRed");
    }

    private static void Terrace(Scene scene, string name, float z, int dir)
    {
        var root = scene.CreateObject(name);
        for (var step = 0; step < 3; step++)
        {
            var s = scene.CreateObject($"{name}Step{step}", root.Transform);
            var h = 0.6f + step * 1.3f;
            s.Transform.LocalPosition = new Vector3(0, h / 2, z + dir * (step * 2f + 1f));
            var shape = s.AddComponent<MeshShape>();
            shape.Size = new Vector3(PerRow * Spacing + 4, h, 2f);
            shape.Color = step % 2 == 0 ? Color.Hex("9aa3ad") : Color.Hex("b7bec6");
            shape.CastShadow = false;
            shape.Role = ShapeRole.Stand;
        }
        var board = scene.CreateObject($"{name}Board", root.Transform);
        board.Transform.LocalPosition = new Vector3(0, 0.45f, z - dir * 0.4f);
        var ad = board.AddComponent<MeshShape>();
        ad.Size = new Vector3(PerRow * Spacing + 4, 0.9f, 0.15f);
        ad.Color = dir < 0 ? Color.Hex("1d4fb8") : Color.Hex("b8281f");
        ad.CastShadow = false;
        ad.Role = ShapeRole.Stand;
    }

    /// <summary>A row of spectators under a parent placed so the layer's local bob targets put it at <paramref name="world"/>.</summary>
    private static GameObject Layer(Scene scene, string name, Vector3 world, Vector3 localTarget, string texture)
    {
        var parent = scene.CreateObject(name + "_stand");
        parent.Transform.Position = world - localTarget;
        var layer = scene.CreateObject(name, parent.Transform);
        layer.Transform.LocalPosition = localTarget;
        // a flat row of spectators: one textured board per layer keeps the stands cheap to draw
        var board = scene.CreateObject("Fans", layer.Transform);
        board.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        var shape = board.AddComponent<MeshShape>();
        shape.Size = new Vector3(PerRow * Spacing, 1.9f, 0.12f);
        shape.Texture = texture;
        shape.CastShadow = false;
        shape.Role = ShapeRole.Stand;
        return layer;
    }
}
