using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Players;
using Moltrane.Platform;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// The four block figures at their marks: a heavy torso (the root, its centre of mass low at the hips so it rights
/// itself), a cube head and two stiff two-part legs on joints, heaviest at the shins, in boots. Everything moves in the
/// y-z plane.
/// </summary>
public static class FigureBuilder
{
    public static readonly Color BlueTeam = Color.Hex("2F6FE4");
    public static readonly Color RedTeam = Color.Hex("E4453A");
    private static readonly Color Skin = new(0.96f, 0.78f, 0.62f);
    private static readonly Color Eye = new(0.1f, 0.1f, 0.12f);

    /// <summary>Height of every root above the ground at its mark.</summary>
    public const float RootHeight = Pitch.PlayerRootHeight;

    // masses: the limbs' base masses are doubled by the controller (massMultiplier 2). Heavy shins keep the figure's
    // weight low and over its feet, so a landing stops it where it comes down; the figure as a whole weighs about 33,
    // light enough for a hop to rise about a unit.
    public const float TorsoMass = 12f, HeadMass = 1.5f, UpperLegMass = 1.5f, LowerLegMass = 3f;

    // The torso's angular drag: a figure that comes down tilted settles upright before the next press, which would
    // otherwise send it the way it was left leaning; it also brings the spin of a stun to rest within a second.
    private const float TorsoAngularDrag = 12f;

    // A keeper's boots: the sole is centred under the leg, so a landing pushes straight up through the figure; a sole
    // reaching far forward would take the landing's blow ahead of the figure's weight and tip it back, and every hop
    // would carry it backwards. The toe ahead of the sole sits a little off the grass and gets under a ball rolling
    // in, so a well-timed press clears it.
    private const float SoleLength = 0.4f, ToeEnd = 0.35f, ToeLift = 0.05f, ShoeHeight = 0.1f;

    // A striker's boot is one block reaching well forward (half a unit long, its middle 0.185 ahead of the leg): the
    // served ball comes down on its toe and into play, and the toe meets a ball rolling in. With the keeper's boot
    // the served ball glanced off onto the grass in front of the server and went to the side receiving the serve,
    // which won 64 % of computer-against-computer matches from it; with this one each side wins about half. Where
    // the toe ends decides how the serve glances, so it was set again when the physics step changed (0.2 gave the
    // side serving first 54 %, 0.19 an unsteady hop).
    private const float StrikerBootLength = 0.5f, StrikerBootForward = 0.185f;

    // The neck pulls a head thrown off it straight back within a substep. A ball or a stun can fling the light head
    // at 30-40 m/s; at the joints' usual softer pull it hung up to 0.6 away from the torso for a few steps.
    private const float NeckAnchorBias = 1f;

    private static readonly Vector3 TorsoSize = new(0.62f, 0.78f, 0.42f);
    private const float TorsoCentreY = 0.74f, HeadY = 1.38f, HeadSize = 0.46f, HipY = 0.36f, KneeY = 0.0f, LegX = 0.16f;

    private const RigidbodyConstraints Planar =
        RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;

    private sealed record Look(Color Hair, Color Shorts, Color Shoes, bool LongHair);

    public static Vector3 Mark(PlayerSeat seat) => Team.Mark(seat);

    public static void Build(Scene scene)
    {
        var ball = scene.Find(Names.SoccerBall);
        var group = 1;
        foreach (var seat in PlayerSeat.All) BuildFigure(scene, seat, ball, group++);
    }

    private static Look LookOf(PlayerSeat seat) => seat.PlayerName switch
    {
        "BluePlayer1" => new Look(new Color(0.18f, 0.12f, 0.08f), new Color(0.1f, 0.14f, 0.3f), new Color(0.95f, 0.95f, 0.95f), false),
        "BluePlayer2" => new Look(new Color(0.95f, 0.8f, 0.3f), new Color(0.1f, 0.14f, 0.3f), new Color(0.15f, 0.15f, 0.18f), false),
        "RedPlayer1" => new Look(new Color(0.12f, 0.1f, 0.1f), new Color(0.95f, 0.95f, 0.95f), new Color(0.15f, 0.15f, 0.18f), true),
        _ => new Look(new Color(0.8f, 0.35f, 0.12f), new Color(0.95f, 0.95f, 0.95f), new Color(0.95f, 0.95f, 0.95f), false),
    };

    private static void BuildFigure(Scene scene, PlayerSeat seat, GameObject? ball, int group)
    {
        var f = seat.AttackSign; // the figure faces its attack direction
        var look = LookOf(seat);
        var team = seat.IsBlue ? BlueTeam : RedTeam;

        var root = scene.CreateObject(seat.PlayerName);
        root.Tag = seat.Tag;
        root.Transform.Position = Mark(seat);
        var torso = Body(root, TorsoMass, group);
        torso.AngularDrag = TorsoAngularDrag;
        var box = root.AddComponent<BoxCollider>();
        box.Size = TorsoSize;
        box.Center = new Vector3(0, TorsoCentreY, 0);
        box.SharedMaterial = PitchBuilder.BodyMaterial;

        var pc = root.AddComponent<PlayerController2>();
        var mesh = Visual(root, "Base_mesh", new Vector3(0, TorsoCentreY, 0), TorsoSize, Color.White);
        mesh.Texture = seat.IsBlue ? "jersey0" : "jerseyRed0";
        Visual(root, "shorts", new Vector3(0, HipY + 0.04f, 0), new Vector3(TorsoSize.X + 0.02f, 0.16f, TorsoSize.Z + 0.02f), look.Shorts);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
        {
            Visual(root, "sleeve", new Vector3(s * 0.39f, 0.96f, 0), new Vector3(0.15f, 0.24f, 0.18f), team);
            Visual(root, "arm", new Vector3(s * 0.39f, 0.72f, 0), new Vector3(0.12f, 0.26f, 0.13f), Skin);
        }
        Sensor(root, spine: true);

        var shadow = scene.CreateObject(Names.playerShadow_, root.Transform);
        PitchBuilder.Shape(shadow, ShapeKind.Disc, new Vector3(0.95f), new Color(0, 0, 0, 0.35f), shadow: false).Role = ShapeRole.Shadow;
        scene.CreateObject(Names.shadowReference, root.Transform);

        // head
        var head = Part(scene, root, "Head_jnt", seat.Tag, new Vector3(0, HeadY, 0), group, HeadMass);
        var headBox = head.AddComponent<BoxCollider>();
        headBox.Size = new Vector3(HeadSize);
        Joint(head, torso, new Vector3(0, -HeadSize / 2 - 0.02f, 0), f, -12, 12).AnchorBias = NeckAnchorBias;
        Visual(head, "face", Vector3.Zero, new Vector3(HeadSize), Skin);
        Visual(head, "hair", new Vector3(0, HeadSize / 2 + 0.04f, -f * 0.02f), new Vector3(HeadSize + 0.04f, 0.12f, HeadSize + 0.06f), look.Hair);
        Visual(head, "hairBack", new Vector3(0, look.LongHair ? 0.0f : 0.1f, -f * (HeadSize / 2 + 0.02f)), new Vector3(HeadSize + 0.04f, look.LongHair ? 0.5f : 0.3f, 0.06f), look.Hair);
        foreach (var s in (ReadOnlySpan<float>)[-1, 1])
            Visual(head, "eye", new Vector3(s * 0.1f, 0.04f, f * (HeadSize / 2 + 0.005f)), new Vector3(0.07f, 0.09f, 0.02f), Eye);
        Visual(head, "nose", new Vector3(0, -0.04f, f * (HeadSize / 2 + 0.02f)), new Vector3(0.06f, 0.08f, 0.05f), Skin * new Color(0.92f, 0.85f, 0.82f));
        Sensor(head, head: true);

        // legs: the kicking leg stands at +x, on the camera's side, for both teams
        var upperLegs = new Dictionary<string, GameObject>();
        var lowerLegs = new Dictionary<string, GameObject>();
        CharacterJoint? shooter = null;
        foreach (var side in (ReadOnlySpan<string>)["Left", "Right"])
        {
            var kicking = side == seat.KickSide;
            var x = kicking ? LegX : -LegX;
            var upper = Part(scene, root, seat.UpperLegName(side), seat.Tag, new Vector3(x, (HipY + KneeY) / 2, 0), group, UpperLegMass);
            var ub = upper.AddComponent<BoxCollider>();
            ub.Size = new Vector3(0.2f, HipY - KneeY + 0.02f, 0.24f);
            var hip = Joint(upper, torso, new Vector3(0, (HipY - KneeY) / 2, 0), f, kicking ? -5 : -8, kicking ? 5 : 8);
            if (kicking)
            {
                // the kicking hip follows its moving limits closely, so the swing has snap
                hip.LimitBias = 0.7f;
                hip.LimitSoftness = 0f;
                shooter = hip;
            }
            Visual(upper, "thigh", Vector3.Zero, new Vector3(0.2f, HipY - KneeY, 0.24f), Skin);
            Sensor(upper);

            var lowerLen = RootHeight + KneeY;
            var lower = Part(scene, root, seat.LowerLegName(side), seat.Tag, new Vector3(x, KneeY - lowerLen / 2 + 0.01f, 0), group, LowerLegMass);
            // A hop lands at about 5 m/s, a tenth of a unit per step: a touch found only once the boot is that deep in
            // the grass throws the figure back up and along the pitch; found ahead of the touch, the landing just stops.
            lower.GetComponent<Rigidbody>()!.ContinuousCollision = true;
            var lb = lower.AddComponent<BoxCollider>();
            lb.Size = new Vector3(0.2f, lowerLen - 0.08f, 0.22f);
            lb.Center = new Vector3(0, 0.04f, 0);
            var soleCentre = new Vector3(0, -lowerLen / 2 + ShoeHeight / 2, 0);
            var soleSize = new Vector3(0.22f, ShoeHeight, SoleLength);
            var toeCentre = soleCentre + new Vector3(0, ToeLift / 2, f * (SoleLength / 2 + ToeEnd) / 2);
            var toeSize = new Vector3(0.22f, ShoeHeight - ToeLift, ToeEnd - SoleLength / 2);
            ReadOnlySpan<(Vector3, Vector3)> boot = seat.IsKeeper
                ? [(soleCentre, soleSize), (toeCentre, toeSize)]
                : [(soleCentre with { Z = f * StrikerBootForward }, soleSize with { Z = StrikerBootLength })];
            foreach (var (centre, size) in boot)
            {
                var shoe = lower.AddComponent<BoxCollider>();
                shoe.Size = size;
                shoe.Center = centre;
                shoe.SharedMaterial = PitchBuilder.ShoeMaterial;
                Visual(lower, "shoe", centre, size, look.Shoes);
            }
            Joint(lower, upper.GetComponent<Rigidbody>()!, new Vector3(0, lowerLen / 2, 0), f, -4, 4);
            Visual(lower, "sock", new Vector3(0, 0.04f, 0), new Vector3(0.2f, lowerLen - 0.08f, 0.22f), team);
            Sensor(lower, legSide: side);
            upperLegs[side] = upper;
            lowerLegs[side] = lower;
        }

        pc.physicsParts_ = [upperLegs["Left"], head, upperLegs["Right"], lowerLegs["Left"], lowerLegs["Right"]];
        pc.shooterLeg = shooter;
        pc.Top_ = ball;
        pc.ziplama_factor = seat.IsKeeper ? 8800f : 7600f;
        pc.ziplama_factorGK_ = 6200f;
        // a striker's hop carries along its lean, so a figure that leans forward walks forward
        pc.transformPower = new Vector3(0, 0, 1.5f);
        pc.balanceUpLimits = new Vector2(0.5f, 89f);
        pc.balanceDownLimits = new Vector2(271f, 359.5f);
        pc.spammingBalanceForce = 1.5f;
        pc.tekmeYemeFactor = new Vector3(0, 0, 4200f);
        pc.shadowProjectorFollowVector = new Vector3(-RootHeight, 0, -RootHeight);
    }

    private static GameObject Part(Scene scene, GameObject root, string name, string tag, Vector3 local, int group, float mass)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Tag = tag;
        go.Transform.LocalPosition = local;
        Body(go, mass, group);
        return go;
    }

    private static Rigidbody Body(GameObject go, float mass, int group)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Constraints = Planar;
        body.CollisionGroup = group;
        body.AngularDrag = 0.3f;
        return body;
    }

    /// <summary>A joint twisting about the figure's side axis: positive twist swings the limb towards the facing.</summary>
    private static CharacterJoint Joint(GameObject limb, Rigidbody connected, Vector3 anchor, float facing, float low, float high)
    {
        var j = limb.AddComponent<CharacterJoint>();
        j.ConnectedBody = connected;
        j.Anchor = anchor;
        j.Axis = new Vector3(-facing, 0, 0);
        j.SwingAxis = Vector3.UnitY;
        j.LowTwistLimit = new SoftJointLimit(low);
        j.HighTwistLimit = new SoftJointLimit(high);
        j.Swing1Limit = new SoftJointLimit(5);
        j.Swing2Limit = new SoftJointLimit(5);
        return j;
    }

    private static void Sensor(GameObject part, bool spine = false, bool head = false, string? legSide = null)
    {
        var s = part.AddComponent<CheckOnGorund>();
        s.isThisSpine = spine;
        s.isThisHead = head;
        s.isThisLeg = legSide != null;
        s.thisLegName = legSide ?? "";
    }

    private static MeshShape Visual(GameObject parent, string name, Vector3 local, Vector3 size, Color color)
    {
        var go = parent.Scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = local;
        return PitchBuilder.Shape(go, ShapeKind.Box, size, color);
    }
}
