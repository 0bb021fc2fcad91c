/*
 * Builds the inactive pickup templates and the burst shown when one is taken. Build calls Template
 * once per kind, and Template puts crossed rings, an icon and a caption under one scaled child of
 * the root. Arrow and Shape supply the parts, with Shape as the one place where a mesh is made.
 * Colours and sizes are fixed here, and a copy has to be placed and activated before it can be
 * seen.
 */
using System.Numerics;
using Moltrane.Game.PowerUps;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// The ten pickup templates (a colour ring with an icon of the effect and a caption) and the take burst. Templates
/// are inactive roots; the spawner copies them onto the pitch.
/// </summary>
public static class MatchOptionsPowerUpBuilder
{
    private static readonly Color Yellow = new(1f, 0.82f, 0.16f);
    private static readonly Color Green = new(0.24f, 0.8f, 0.32f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f);
    private static readonly Color Inner = new(0.1f, 0.13f, 0.2f);
    private static readonly Color IconWhite = new(0.97f, 0.97f, 0.97f);
    private static readonly Color Ice = new(0.62f, 0.88f, 1f);

    private enum Icon { BigBall, SmallBall, JumpUp, JumpDown, Freeze, GoalUp, GoalDown }

    /// <summary>
    /// The colour word and the ring colour are passed separately and must agree. Yellow changes the
    /// ball, green helps the side that takes the pickup, and red does the opposite, as in "FREEZE
    /// THEM" against "WE FREEZE".
    /// </summary>
    public static void Build(Scene scene)
    {
        Template(scene, PowerUpKinds.BallBigger, "yellow", Yellow, Icon.BigBall, "BIG BALL");
        Template(scene, PowerUpKinds.BallSmaller, "yellow", Yellow, Icon.SmallBall, "SMALL BALL");
        Template(scene, PowerUpKinds.JumpIncrease, "green", Green, Icon.JumpUp, "HIGH JUMPS");
        Template(scene, PowerUpKinds.OppFreeze, "green", Green, Icon.Freeze, "FREEZE THEM");
        Template(scene, PowerUpKinds.OwnGoalDecrease, "green", Green, Icon.GoalDown, "OUR GOAL SHRINKS");
        Template(scene, PowerUpKinds.OppGoalIncrease, "green", Green, Icon.GoalUp, "THEIR GOAL GROWS");
        Template(scene, PowerUpKinds.JumpDecrease, "red", Red, Icon.JumpDown, "LOW JUMPS");
        Template(scene, PowerUpKinds.OwnFreeze, "red", Red, Icon.Freeze, "WE FREEZE");
        Template(scene, PowerUpKinds.OppGoalDecrease, "red", Red, Icon.GoalDown, "THEIR GOAL SHRINKS");
        Template(scene, PowerUpKinds.OwnGoalIncrease, "red", Red, Icon.GoalUp, "OUR GOAL GROWS");
        Burst(scene);
    }

    /// <summary>
    /// The kind goes only into the root's name, while powerUps_Taken receives the colour word. A
    /// copy that loses the template's name therefore no longer tells its effect.
    /// </summary>
    private static void Template(Scene scene, string kind, string colour, Color ring, Icon icon, string caption)
    {
        var root = scene.CreateObject(PowerUpKinds.TemplateName(kind));
        // Parked 50 below the origin, so a copy needs a position of its own.
        root.Transform.Position = new Vector3(0, -50, 0);
        var taken = root.AddComponent<powerUps_Taken>();
        taken.thisPowerUp = colour;
        root.AddComponent<PickupMotion>();
        var visual = scene.CreateObject(Names.Visual, root.Transform);
        // Scales rings, icon and caption together: the ring size of 1.2 becomes 1.8, and the
        // caption's height of 0.95 becomes 1.425.
        visual.Transform.LocalScale = new Vector3(1.5f);
        // two crossed rings: whichever way the pickup has turned, a camera sees its colour and the icon inside
        foreach (var yaw in new[] { 0f, 90f })
        {
            var face = scene.CreateObject("ringFace", visual.Transform);
            // The 90 degree tilt stands the flat disc upright and turns its local y into the
            // viewing direction. That is why the dark faces are shifted along y; at 0 they would
            // lie in the ring's own plane and flicker against it.
            face.Transform.LocalEulerAngles = new Vector3(90, yaw, 0);
            // flat discs, seen from both sides: the coloured ring with a dark face a hair in front of it on each side
            Shape(face, "ring", ShapeKind.Disc, new Vector3(1.2f, 1f, 1.2f), Vector3.Zero, ring, unlit: true);
            Shape(face, "ringInner", ShapeKind.Disc, new Vector3(0.92f, 1f, 0.92f), new Vector3(0, 0.012f, 0), Inner, unlit: true);
            Shape(face, "ringInner", ShapeKind.Disc, new Vector3(0.92f, 1f, 0.92f), new Vector3(0, -0.012f, 0), Inner, unlit: true);
        }
        switch (icon)
        {
            case Icon.BigBall:
                Shape(visual, "icon", ShapeKind.Sphere, new Vector3(0.62f), Vector3.Zero, IconWhite);
                break;
            case Icon.SmallBall:
                Shape(visual, "icon", ShapeKind.Sphere, new Vector3(0.22f), Vector3.Zero, IconWhite);
                break;
            case Icon.JumpUp:
            case Icon.JumpDown:
                Arrow(visual, icon == Icon.JumpUp, 0f, 1f);
                break;
            case Icon.Freeze:
                // Each arm runs through the centre, so three of them at 0, 60 and 120 degrees make
                // a flake with six points.
                for (var i = 0; i < 3; i++)
                {
                    var arm = scene.CreateObject("flake" + i, visual.Transform);
                    arm.Transform.LocalEulerAngles = new Vector3(0, 0, i * 60);
                    Shape(arm, "arm", ShapeKind.Box, new Vector3(0.09f, 0.7f, 0.16f), Vector3.Zero, Ice);
                }
                break;
            case Icon.GoalUp:
            case Icon.GoalDown:
                // The posts reach from -0.33 up to 0.09, the middle of the bar. The bar's width of
                // 0.55 ends flush with their outer edges at 0.275.
                Shape(visual, "postL", ShapeKind.Box, new Vector3(0.07f, 0.42f, 0.16f), new Vector3(-0.24f, -0.12f, 0), IconWhite);
                Shape(visual, "postR", ShapeKind.Box, new Vector3(0.07f, 0.42f, 0.16f), new Vector3(0.24f, -0.12f, 0), IconWhite);
                Shape(visual, "bar", ShapeKind.Box, new Vector3(0.55f, 0.07f, 0.16f), new Vector3(0, 0.09f, 0), IconWhite);
                // At height 0.3 and scale 0.55 the arrow stays above the bar, whose top is at
                // 0.125, whether it points up or down.
                Arrow(visual, icon == Icon.GoalUp, 0.3f, 0.55f);
                break;
        }
        var label = scene.CreateObject("caption", visual.Transform);
        label.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        var text = label.AddComponent<WorldLabel>();
        text.Text = caption;
        text.Color = ring;
        text.Size = 16;
        root.SetActive(false);
    }

    /// <summary>
    /// Draws an arrow around height y from a shaft and two slanted boxes. Down is the up arrow
    /// mirrored through dir, and size scales offsets as well as parts, so the proportions hold.
    /// </summary>
    private static void Arrow(GameObject parent, bool up, float y, float size)
    {
        var dir = up ? 1f : -1f;
        Shape(parent, "arrowShaft", ShapeKind.Box, new Vector3(0.11f, 0.42f, 0.16f) * size, new Vector3(0, y - 0.06f * dir * size, 0), IconWhite);
        foreach (var side in new[] { -1f, 1f })
        {
            var head = parent.Scene.CreateObject("arrowHead", parent.Transform);
            head.Transform.LocalPosition = new Vector3(0.09f * side * size, y + 0.16f * dir * size, 0);
            // The tilt changes sign with the side and with the direction, so the two pieces always
            // lean together at the tip: 45 and -45 degrees for up, swapped for down.
            head.Transform.LocalEulerAngles = new Vector3(0, 0, 45 * side * dir);
            Shape(head, "arrowHeadShape", ShapeKind.Box, new Vector3(0.11f, 0.3f, 0.16f) * size, Vector3.Zero, IconWhite);
        }
    }

    /// <summary>
    /// The size goes to the mesh and not to the transform's scale. Shadows are off for each part,
    /// and unlit is set for rings and sparks so that their colour does not depend on the light.
    /// </summary>
    private static void Shape(GameObject parent, string name, ShapeKind kind, Vector3 size, Vector3 at, Color color, bool unlit = false)
    {
        var go = parent.Scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        var s = go.AddComponent<MeshShape>();
        s.Kind = kind;
        s.Size = size;
        s.Color = color;
        s.CastShadow = false;
        s.Unlit = unlit;
    }

    /// <summary>
    /// The ten sparks start on one point, gold for even numbers and white for odd, five of each.
    /// PickupBurst sits on their root, which stays inactive like the templates.
    /// </summary>
    private static void Burst(Scene scene)
    {
        var root = scene.CreateObject(Names.takenObj);
        root.AddComponent<PickupBurst>();
        for (var i = 0; i < 10; i++)
            Shape(root, "spark" + i, ShapeKind.Sphere, new Vector3(0.22f), Vector3.Zero, i % 2 == 0 ? new Color(1f, 0.85f, 0.3f) : IconWhite, unlit: true);
        root.SetActive(false);
    }
}
