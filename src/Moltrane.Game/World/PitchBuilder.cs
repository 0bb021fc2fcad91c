using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Players;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>The ground, the goals with their goal and out volumes, the side walls, the ball and the match cameras.</summary>
public static class PitchBuilder
{
    public static readonly Color PitchGreen = Color.Hex("3FAE49");
    public static readonly Color StripeGreen = Color.Hex("4CBB56");
    public static readonly Color LineWhite = new(0.96f, 0.97f, 0.95f);
    public static readonly Color NetWhite = new(0.95f, 0.96f, 0.98f, 0.8f);

    /// <summary>Half the pitch length (z) and width (x) as drawn.</summary>
    public const float HalfLength = 14f, HalfWidth = 8f;

    /// <summary>Normal goal transforms; the power-ups scale the goals in height around these.</summary>

    // Goal geometry in world units at the normal scale: mouth 0.8 in front of the goal object, crossbar at 3.
    private const float CrossbarHeight = 3.0f, BarThickness = 0.16f, MouthOffset = 1.2f, NetDepth = 0.85f, GoalWidth = 4.34f;

    public const float BallRadius = 0.23f;

    /// <summary>Grass: a little give, good grip for the shoes.</summary>
    public static readonly PhysicMaterial GroundMaterial = new("grass") { Bounciness = 0.3f, DynamicFriction = 0.8f, StaticFriction = 0.8f };

    /// <summary>Goal frames and nets: posts ring, nets deaden (a net's bounciness is averaged with the ball's).</summary>
    public static readonly PhysicMaterial FrameMaterial = new("frame") { Bounciness = 0.5f };

    /// <summary>Players' bodies and shoes.</summary>
    public static readonly PhysicMaterial BodyMaterial = new("body") { Bounciness = 0.45f, DynamicFriction = 0.5f, StaticFriction = 0.5f };
    public static readonly PhysicMaterial ShoeMaterial = new("shoe") { Bounciness = 0f, BounceCombine = PhysicMaterialCombine.Minimum, DynamicFriction = 0.9f, StaticFriction = 0.9f };
    public static readonly Vector3 BallStartPosition = new(0.23f, 5.85f, -2f);

    public static void Build(Scene scene)
    {
        BuildGround(scene);
        foreach (var team in Team.Both)
            BuildGoal(scene, team.GoalName, team.GoalPosition, team.GoalScale, team.GoalTrigger, team.OutTrigger);
        BuildOutVolumes(scene, Team.Blue.OutTrigger, -1);
        BuildOutVolumes(scene, Team.Red.OutTrigger, +1);
        BuildWalls(scene);
        BuildBall(scene);
        BuildCameras(scene);
    }

    private static void BuildGround(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(2 * HalfWidth + 20, 1, 2 * HalfLength + 20);
        box.Center = new Vector3(0, -0.5f, 0);
        box.SharedMaterial = GroundMaterial;
        Shape(ground, ShapeKind.Box, new Vector3(2 * HalfWidth, 0.1f, 2 * HalfLength), PitchGreen, new Vector3(0, -0.05f, 0), shadow: false).Role = ShapeRole.Pitch;

        // mowing stripes across the pitch, then the white lines
        for (var i = 0; i < 7; i++)
        {
            var stripe = scene.CreateObject("pitchStripe", ground.Transform);
            stripe.Transform.LocalPosition = new Vector3(0, 0.002f, -HalfLength + 2 + i * 4);
            Shape(stripe, ShapeKind.Box, new Vector3(2 * HalfWidth, 0.002f, 2), StripeGreen, shadow: false);
        }
        Line(scene, ground, new Vector3(0, 0, 0), new Vector3(2 * HalfWidth - 1, 0, 0.1f));
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            Line(scene, ground, new Vector3(0, 0, s * (HalfLength - 0.5f)), new Vector3(2 * HalfWidth - 1, 0, 0.1f));
            Line(scene, ground, new Vector3(s * (HalfWidth - 0.5f), 0, 0), new Vector3(0.1f, 0, 2 * HalfLength - 1));
            // penalty area: its front line at |z| = 4.5 would crowd the midfield; drawn from the goal line out 4
            Line(scene, ground, new Vector3(0, 0, s * (HalfLength - 4.5f)), new Vector3(8, 0, 0.1f));
            Line(scene, ground, new Vector3(-4, 0, s * (HalfLength - 2.5f)), new Vector3(0.1f, 0, 4));
            Line(scene, ground, new Vector3(4, 0, s * (HalfLength - 2.5f)), new Vector3(0.1f, 0, 4));
        }
        var circle = scene.CreateObject("centreCircle", ground.Transform);
        circle.Transform.LocalPosition = new Vector3(0, 0.004f, 0);
        Shape(circle, ShapeKind.Disc, new Vector3(5.2f), LineWhite, shadow: false).Unlit = true;
        var inner = scene.CreateObject("centreCircleInner", ground.Transform);
        inner.Transform.LocalPosition = new Vector3(0, 0.005f, 0);
        Shape(inner, ShapeKind.Disc, new Vector3(5.0f), PitchGreen, shadow: false);
        var spot = scene.CreateObject("centreSpot", ground.Transform);
        spot.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        Shape(spot, ShapeKind.Disc, new Vector3(0.3f), LineWhite, shadow: false).Unlit = true;
    }

    private static void Line(Scene scene, GameObject ground, Vector3 at, Vector3 size)
    {
        var line = scene.CreateObject("pitchLine", ground.Transform);
        line.Transform.LocalPosition = at + new Vector3(0, 0.007f, 0);
        Shape(line, ShapeKind.Box, size with { Y = 0.004f }, LineWhite, shadow: false).Unlit = true;
    }

    /// <summary>
    /// A goal: the object carries the normal scale and position, its parts are laid out in goal units so that a
    /// change of scale (the power-ups) moves crossbar, net and goal volume together while the foot stays on the ground.
    /// </summary>
    private static void BuildGoal(Scene scene, string name, Vector3 position, Vector3 scale, string goalTrigger, string outTrigger)
    {
        var goal = scene.CreateObject(name);
        goal.Transform.Position = position;
        goal.Transform.LocalScale = scale;
        // world-space offsets from the goal object, along the goal's own depth (towards the pitch = +local z)
        var sz = MathF.Abs(scale.Z);
        Vector3 Local(Vector3 world) => new(world.X / scale.X, (world.Y - position.Y) / scale.Y, world.Z / sz);
        Vector3 LocalSize(Vector3 world) => new(world.X / scale.X, world.Y / scale.Y, world.Z / sz);

        var mouth = MouthOffset;
        var back = mouth - NetDepth;
        var barY = CrossbarHeight + BarThickness / 2;

        Part(goal, "crossbar", "kaleDirekUst", Local(new Vector3(0, barY, mouth)), LocalSize(new Vector3(GoalWidth + BarThickness, BarThickness, BarThickness)), LineWhite);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            Part(goal, "post", "kaleDirekUst", Local(new Vector3(s * GoalWidth / 2, CrossbarHeight / 2, mouth)), LocalSize(new Vector3(BarThickness, CrossbarHeight, BarThickness)), LineWhite);
            Part(goal, "backPost", "kaleDirekUst", Local(new Vector3(s * GoalWidth / 2, CrossbarHeight / 2, back)), LocalSize(new Vector3(0.08f, CrossbarHeight, 0.08f)), LineWhite);
        }
        Part(goal, "backBar", "Untagged", Local(new Vector3(0, barY, back)), LocalSize(new Vector3(GoalWidth, 0.08f, 0.08f)), LineWhite);

        // the net holds the ball: a solid back and roof, drawn as cords
        // the back of the net reaches far above the frame (unseen), so nobody hops over the goal and off the pitch
        const float backstop = 24f;
        Collider(goal, "netBack", Local(new Vector3(0, backstop / 2 - 0.1f, back - 0.05f)), LocalSize(new Vector3(GoalWidth, backstop, 0.1f)));
        Collider(goal, "netRoof", Local(new Vector3(0, CrossbarHeight + 0.05f, (mouth + back) / 2)), LocalSize(new Vector3(GoalWidth, 0.1f, NetDepth)));
        var net = scene.CreateObject(name + "_Net", goal.Transform);
        net.Transform.LocalPosition = Local(new Vector3(0, CrossbarHeight / 2, (mouth + back) / 2));
        var netShape = Shape(net, ShapeKind.Quad, LocalSize(new Vector3(GoalWidth, CrossbarHeight, NetDepth)), NetWhite, shadow: false);
        netShape.Texture = "net";
        netShape.Role = ShapeRole.Net;

        // the goal volume: the ball counts once it is wholly past the goal line
        var trigger = scene.CreateObject(goalTrigger, goal.Transform);
        trigger.Tag = goalTrigger;
        var depth = mouth - BallRadius - back;
        trigger.Transform.LocalPosition = Local(new Vector3(0, (CrossbarHeight - 0.02f) / 2, back + depth / 2));
        var tbox = trigger.AddComponent<BoxCollider>();
        tbox.IsTrigger = true;
        tbox.Size = LocalSize(new Vector3(GoalWidth, CrossbarHeight - 0.02f, depth));

        // over the goal, from just behind the crossbar: a ball on the roof is out. It grows and shrinks with the goal,
        // so a shrunken goal's roof is never a place where the ball can rest in play.
        const float overTop = 24f, overFront = 0.8f;
        var over = scene.CreateObject(outTrigger, goal.Transform);
        over.Tag = outTrigger;
        var overBottom = CrossbarHeight + BarThickness;
        over.Transform.LocalPosition = Local(new Vector3(0, (overBottom + overTop) / 2, (overFront + back) / 2));
        var obox = over.AddComponent<BoxCollider>();
        obox.IsTrigger = true;
        obox.Size = LocalSize(new Vector3(2 * HalfWidth, overTop - overBottom, overFront - back + 0.3f));

        var shadow = scene.CreateObject(name + "Shadow", goal.Transform);
        Shape(shadow, ShapeKind.Quad, new Vector3(1.08f, 0.26f, 1), new Color(0, 0, 0, 0.3f), shadow: false).Role = ShapeRole.Shadow;
        var drop = shadow.AddComponent<DropShadow>();
        drop.zeropos = Local(new Vector3(0, 0.1f + 0.01f, (mouth + back) / 2 - 0.1f));
    }

    private static void Part(GameObject goal, string name, string tag, Vector3 local, Vector3 size, Color color)
    {
        var go = Collider(goal, name, local, size);
        go.Tag = tag;
        Shape(go, ShapeKind.Box, size, color);
    }

    private static GameObject Collider(GameObject parent, string name, Vector3 local, Vector3 size)
    {
        var go = parent.Scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.SharedMaterial = FrameMaterial;
        return go;
    }

    /// <summary>Out volume of one end behind the net; the space over each goal belongs to the goal (it scales with it).</summary>
    private static void BuildOutVolumes(Scene scene, string tag, float end)
    {
        const float behindStart = 10.3f, farEnd = HalfLength + 6.5f, top = 24f;
        Volume(scene, tag, new Vector3(0, top / 2, end * (behindStart + farEnd) / 2), new Vector3(2 * HalfWidth, top, farEnd - behindStart));
    }

    private static void Volume(Scene scene, string tag, Vector3 centre, Vector3 size)
    {
        var go = scene.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
    }

    // Everything moves in the y-z plane; the walls only catch what a hard knock could push sideways.
    private static void BuildWalls(Scene scene)
    {
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            var wall = scene.CreateObject("sideWall");
            wall.Transform.Position = new Vector3(s * 1.6f, 10, 0);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.4f, 24, 2 * HalfLength + 12);
            var end = scene.CreateObject("endWall");
            end.Transform.Position = new Vector3(0, 10, s * (HalfLength + 7f));
            var endBox = end.AddComponent<BoxCollider>();
            endBox.Size = new Vector3(2 * HalfWidth, 24, 1);
        }
    }

    private static void BuildBall(Scene scene)
    {
        var ball = scene.CreateObject(Names.SoccerBall);
        ball.Transform.Position = BallStartPosition;
        ball.Transform.LocalScale = new Vector3(2 * BallRadius);
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 1.25f;
        body.Drag = 0.12f;
        body.AngularDrag = 0.4f;
        body.Constraints = RigidbodyConstraints.FreezePositionX;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        // a hard shot must not slip through the thin net
        body.ContinuousCollision = true;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var material = new PhysicMaterial("ball") { Bounciness = 0.86f, DynamicFriction = 0.5f, StaticFriction = 0.5f };
        sphere.SharedMaterial = material;
        var mesh = ball.AddComponent<MeshShape>();
        mesh.Kind = ShapeKind.Sphere;
        mesh.Texture = "ball";
        var shadow = scene.CreateObject("ballShadow");
        Shape(shadow, ShapeKind.Disc, new Vector3(2 * BallRadius + 0.06f), new Color(0, 0, 0, 0.4f), shadow: false).Role = ShapeRole.Shadow;

        var bs = ball.AddComponent<ballStart>();
        bs._ballShadow = shadow;
        bs.pmat = material;
        // shots off a swinging striker's leg get an extra lift and pace; keeper clearances fly long
        bs.externalEffectsStriker = true;
        bs.strikerCritShootVector = new Vector3(0, 1.7f, 1.5f);
        bs.gkCritShootVector = new Vector3(0, 1.9f, 1.35f);
        ball.AddComponent<goalScript>();
    }

    /// <summary>The three match cameras: 1 "InGameCamera" (close, follows a keeper), 2 "Main Camera" (the wide chase view), 3 "SideCamera" (fixed).</summary>
    public static void BuildCameras(Scene scene)
    {
        Cam(scene, "InGameCamera", "inGameCam1", new Vector3(2.84f, 4.587f, -9.36f), new Vector3(22, -18, 0), false);
        Cam(scene, "Main Camera", "ChaseCam1", new Vector3(14.4f, 12.7f, -13.12f), new Vector3(36, -52, 0), true);
        Cam(scene, "SideCamera", "", new Vector3(17f, 6.5f, 0), new Vector3(18, -90, 0), false);
    }

    private static void Cam(Scene scene, string name, string camId, Vector3 position, Vector3 euler, bool active)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 50;
        var fps = go.AddComponent<FPSDisplay>();
        if (name == Names.MainCamera) GameRefs.Of(scene).Camera = fps;
        fps.camId = camId;
        go.SetActive(active);
    }

    internal static MeshShape Shape(GameObject go, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default, bool shadow = true)
    {
        var s = go.AddComponent<MeshShape>();
        s.Kind = kind;
        s.Size = size;
        s.Color = color;
        s.Offset = offset;
        s.CastShadow = shadow;
        return s;
    }
}
