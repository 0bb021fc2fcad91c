using System.Numerics;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.World;

/// <summary>
/// The stands behind both goals: a tiered terrace and two layers of block spectators per side, wired to
/// <see cref="crowdControl"/> on "PluginDeposu". Each layer hangs under a parent placed so that the layer's fixed
/// bob targets land it on its terrace.
/// </summary>
public static class CrowdBuilder
{
    private const int PerRow = 22;
    private const float Spacing = 0.95f;

    private static readonly Color[] SkinTones =
    {
        Color.Hex("f1c27d"), Color.Hex("e0ac69"), Color.Hex("c68642"), Color.Hex("8d5524"), Color.Hex("ffdbac"),
    };

    public static void Build(Scene scene)
    {
        var rnd = new GameRandom(20261223); // its own stream: building the stands never moves the game's random numbers
        var goalZ = MathF.Abs(scene.Find("Kale_Red")?.Transform.Position.Z ?? 12f) + 3.2f;
        var host = scene.Find("PluginDeposu") ?? scene.CreateObject("PluginDeposu");
        var crowd = host.GetComponent<crowdControl>() ?? host.AddComponent<crowdControl>();

        Terrace(scene, "BlueStand", -goalZ, -1);
        Terrace(scene, "RedStand", goalZ, 1);

        var blue = new[] { Color.Hex("2f6fe4"), Color.Hex("5b8ff0"), Color.Hex("1d4fb8"), Color.White, Color.Hex("9cc0ff") };
        var red = new[] { Color.Hex("e4453a"), Color.Hex("f06a5f"), Color.Hex("b8281f"), Color.White, Color.Hex("ffb0a8") };
        crowd.crowd1 = Layer(scene, rnd, "crowd1", new Vector3(0, 2.9f, -goalZ - 3.6f), new Vector3(-7.6f, -12.27f, 14.9f), blue);
        crowd.crowd1_1 = Layer(scene, rnd, "crowd1_1", new Vector3(0, 1.55f, -goalZ - 1.6f), new Vector3(-8.490974f, -9.775f, 13.16f), blue);
        crowd.crowd2 = Layer(scene, rnd, "crowd2", new Vector3(0, 2.9f, goalZ + 3.6f), new Vector3(-30.83f, -12.27f, 14.9f), red);
        crowd.crowd2_1 = Layer(scene, rnd, "crowd2_1", new Vector3(0, 1.55f, goalZ + 1.6f), new Vector3(-8.39214f, -9.77f, 13.14205f), red);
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
        }
        var board = scene.CreateObject($"{name}Board", root.Transform);
        board.Transform.LocalPosition = new Vector3(0, 0.45f, z - dir * 0.4f);
        var ad = board.AddComponent<MeshShape>();
        ad.Size = new Vector3(PerRow * Spacing + 4, 0.9f, 0.15f);
        ad.Color = dir < 0 ? Color.Hex("1d4fb8") : Color.Hex("b8281f");
        ad.CastShadow = false;
    }

    /// <summary>Two rows of spectators under a parent placed so the layer's local bob targets put it at <paramref name="world"/>.</summary>
    private static GameObject Layer(Scene scene, GameRandom rnd, string name, Vector3 world, Vector3 localTarget, Color[] shirts)
    {
        var parent = scene.CreateObject(name + "_stand");
        parent.Transform.Position = world - localTarget;
        var layer = scene.CreateObject(name, parent.Transform);
        layer.Transform.LocalPosition = localTarget;
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < PerRow; i++)
            {
                var x = (i - (PerRow - 1) / 2f) * Spacing + (row == 1 ? Spacing / 2 : 0) + rnd.Range(-0.12f, 0.12f);
                var zOff = (world.Z < 0 ? -1 : 1) * row * 1.0f;
                var y = row * 0.65f;
                var fan = scene.CreateObject("Fan", layer.Transform);
                fan.Transform.LocalPosition = new Vector3(x, y, zOff);
                var body = fan.AddComponent<MeshShape>();
                body.Size = new Vector3(0.62f, 0.8f, 0.42f);
                body.Color = shirts[rnd.Range(0, shirts.Length)];
                body.CastShadow = false;
                var head = scene.CreateObject("FanHead", fan.Transform);
                head.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
                var hs = head.AddComponent<MeshShape>();
                hs.Size = new Vector3(0.4f, 0.4f, 0.4f);
                hs.Color = SkinTones[rnd.Range(0, SkinTones.Length)];
                hs.CastShadow = false;
                if (rnd.Range(0, 4) == 0)
                {
                    // a raised scarf or flag in the team colour
                    var arm = scene.CreateObject("FanScarf", fan.Transform);
                    arm.Transform.LocalPosition = new Vector3(0.3f, 0.75f, 0);
                    var a = arm.AddComponent<MeshShape>();
                    a.Size = new Vector3(0.12f, 0.7f, 0.12f);
                    a.Color = shirts[0];
                    a.CastShadow = false;
                }
            }
        }
        return layer;
    }
}
