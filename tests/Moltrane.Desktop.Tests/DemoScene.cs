/*
 * Builds a fixed scene for tests that need something to draw. Build fills the scene it is given
 * and keeps nothing itself; Figure and Shape do the repeated work of grouping and placing the
 * meshes. The pitch runs along z with blue at the negative end, and the camera looks across it
 * from the negative x side. The canvas objects are placed separately from the world, under their
 * own root.
 */
using System.Numerics;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Desktop.Tests;

/// <summary>A small scene with a bit of everything the renderer draws: pitch, goals with nets, figures, a ball, UI.</summary>
public static class DemoScene
{
    public static readonly Color Pitch = Color.Hex("3FAE49");
    public static readonly Color Blue = Color.Hex("2F6FE4");
    public static readonly Color Red = Color.Hex("E4453A");

    public static void Build(Scene scene)
    {
        // The box is 0.5 high and centred at -0.25, so its top lies at y = 0, the level on which
        // everything else stands.
        Shape(scene, "Ground", ShapeKind.Box, new Vector3(0, -0.25f, 0), new Vector3(18, 0.5f, 30), Pitch).CastShadow = false;
        foreach (var side in new[] { -1f, 1f })
        {
            // The pitch is 30 long, so 15 to either side puts the goals on its end lines.
            var z = side * 15f;
            var goal = scene.CreateObject(side < 0 ? "BlueKale" : "RedKale");
            goal.Transform.LocalPosition = new Vector3(0, 0, z);
            // Shape takes world positions even for a child, so z is passed again although the goal
            // already stands there.
            Shape(scene, "post", ShapeKind.Box, new Vector3(-3.5f, 1.2f, z), new Vector3(0.2f, 2.4f, 0.2f), Color.White, goal);
            Shape(scene, "post", ShapeKind.Box, new Vector3(3.5f, 1.2f, z), new Vector3(0.2f, 2.4f, 0.2f), Color.White, goal);
            // The posts reach 3.5 + 0.1 = 3.6 to each side, and a width of 7.2 brings the bar
            // flush with their outer faces.
            Shape(scene, "bar", ShapeKind.Box, new Vector3(0, 2.4f, z), new Vector3(7.2f, 0.2f, 0.2f), Color.White, goal);
            // Half the depth of 1.8 is added away from the pitch, so the red net runs from z = 15
            // to 16.8 and the blue one from -15 to -16.8.
            var net = Shape(scene, "GoalNet", ShapeKind.Box, new Vector3(0, 1.2f, z + side * 0.9f), new Vector3(7f, 2.4f, 1.8f), Color.White, goal);
            net.Texture = "net";
        }
        Figure(scene, "BluePlayer1", new Vector3(0, 0, -12), Blue);
        Figure(scene, "BluePlayer2", new Vector3(-1.5f, 0, -3), Blue);
        Figure(scene, "RedPlayer1", new Vector3(0, 0, 12), Red);
        Figure(scene, "RedPlayer2", new Vector3(1.5f, 0, 3), Red);
        var ball = Shape(scene, "SoccerBall", ShapeKind.Sphere, new Vector3(0.3f, 1.6f, -0.5f), new Vector3(0.7f), Color.White);
        // The disc lies 0.02 above the ground, because in the same plane the two would compete for
        // the same depth.
        var shadow = Shape(scene, "ballShadow", ShapeKind.Disc, new Vector3(-0.3f, 0.02f, -1.2f), new Vector3(0.8f), new Color(0, 0, 0, 0.35f));
        _ = ball;
        _ = shadow;

        var cam = scene.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(-19, 11, 0);
        // Turned by 90 degrees, the camera faces the pitch. Looking down 28 degrees from a height
        // of 11, it meets the ground about 20.7 further on, near x = 1.7.
        cam.Transform.LocalEulerAngles = new Vector3(28, 90, 0);
        cam.AddComponent<Camera>().FieldOfView = 50;

        var canvas = scene.CreateObject("UI Root");
        canvas.AddComponent<UiCanvas>();
        var score = scene.CreateObject("ScoreLabel", canvas.Transform);
        score.Transform.LocalPosition = new Vector3(0, 310, 0);
        var label = score.AddComponent<UiLabel>();
        // The hex codes repeat Blue and Red from above, so a change of team colour has to be made
        // here too.
        label.Text = "[2F6FE4]BLUE 2[-]  :  [E4453A]1 RED[-]";
        label.FontSize = 44;
        label.Size = new Vector2(600, 60);
        var buttonGo = scene.CreateObject("PlayButton", canvas.Transform);
        buttonGo.Transform.LocalPosition = new Vector3(-520, -290, 0);
        var sprite = buttonGo.AddComponent<UiSprite>();
        sprite.Size = new Vector2(200, 90);
        sprite.Color = Color.Hex("FFD54A");
        sprite.CornerRadius = 22;
        buttonGo.AddComponent<UiButton>();
        // The caption is a child of the button and gets no position of its own, so it moves with
        // the button.
        var caption = scene.CreateObject("PlayLabel", buttonGo.Transform);
        var cl = caption.AddComponent<UiLabel>();
        cl.Text = "JUMP";
        cl.FontSize = 34;
        cl.Color = Color.Hex("1B2333");
        cl.Outline = false;
    }

    /// <summary>
    /// Builds a player from simple shapes around a point on the ground between the feet. The
    /// heights stack up from there: legs to about 0.85, body from 0.8 to 1.8, head from 1.84 to
    /// 2.46, with the name above.
    /// </summary>
    private static void Figure(Scene scene, string name, Vector3 at, Color jersey)
    {
        var root = scene.CreateObject(name);
        root.Transform.LocalPosition = at;
        Shape(scene, "Base_mesh", ShapeKind.Box, at + new Vector3(0, 1.3f, 0), new Vector3(0.9f, 1.0f, 0.6f), jersey, root);
        Shape(scene, "Head_jnt", ShapeKind.Sphere, at + new Vector3(0, 2.15f, 0), new Vector3(0.62f), Color.Hex("F1C7A5"), root);
        Shape(scene, "leg", ShapeKind.Capsule, at + new Vector3(-0.22f, 0.42f, 0), new Vector3(0.28f, 0.85f, 0.28f), Color.Hex("1B2333"), root);
        Shape(scene, "leg", ShapeKind.Capsule, at + new Vector3(0.22f, 0.42f, 0.1f), new Vector3(0.28f, 0.85f, 0.28f), Color.Hex("1B2333"), root);
        var plate = scene.CreateObject(name + "Plate", root.Transform);
        // The sum already contains the figure's place, so it is set as a world position; as a
        // local one it would count that place twice.
        plate.Transform.Position = at + new Vector3(0, 2.9f, 0);
        plate.AddComponent<WorldLabel>().Text = name;
    }

    /// <summary>
    /// Creates the object under its parent first and sets the world position after that, so callers
    /// need not convert: a net at z = 15.9 under a goal at 15 ends up 0.9 from it. The mesh is
    /// returned so that a caller can still change its texture or shadow.
    /// </summary>
    private static MeshShape Shape(Scene scene, string name, ShapeKind kind, Vector3 at, Vector3 size, Color colour, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent?.Transform);
        go.Transform.Position = at;
        var s = go.AddComponent<MeshShape>();
        s.Kind = kind;
        s.Size = size;
        s.Color = colour;
        return s;
    }
}
