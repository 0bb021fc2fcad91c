using System.Numerics;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

/// <summary>
/// The physics of one scene: owns its <see cref="PhysicsWorld"/>, turns the physics components into bodies,
/// shapes and joints, steps once per fixed step (as the scene's <see cref="IPhysicsHook"/>), keeps transforms
/// and bodies in agreement and delivers contact and trigger callbacks. It also gives the renderer interpolated
/// poses. Made on first use by a physics component, or up front by <see cref="Install"/> to choose settings.
/// Main thread only.
/// </summary>
public sealed partial class ScenePhysics : IPhysicsHook, IRenderPoseSource, IOwnPoseSource
{
    private readonly Scene _scene;
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<CharacterJoint> _joints = [];
    private readonly List<CharacterJoint> _pendingJoints = [];
    private bool _warnedStepLength;

    private ScenePhysics(Scene scene, PhysicsWorldSettings settings)
    {
        _scene = scene;
        World = PhysicsWorld.Create(settings);
    }

    /// <summary>The underlying world (for queries and tools; components manage its bodies).</summary>
    public PhysicsWorld World { get; }

    /// <summary>Fraction of a step the frame has run past the last step (set by the host before drawing).</summary>
    public float InterpolationAlpha { get; set; } = 1f;

    /// <summary>Live rigid bodies in the order they were made.</summary>
    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    /// <summary>
    /// Makes the scene's physics with <paramref name="settings"/> (the scene's fixed step length is used unless
    /// the settings name their own). Call before adding physics components; a second call returns the first.
    /// </summary>
    public static ScenePhysics Install(Scene scene, PhysicsWorldSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Physics is ScenePhysics existing)
        {
            return existing;
        }

        if (scene.Physics is not null)
        {
            throw new InvalidOperationException("The scene already has another physics hook.");
        }

        settings ??= PhysicsWorldSettings.Default with { FixedDeltaTime = scene.Time.FixedDeltaTime };
        var physics = new ScenePhysics(scene, settings);
        scene.Physics = physics;
        scene.GetService<RenderPoses>()?.Push(physics);
        return physics;
    }

    /// <summary>The scene's physics, made with default settings if it has none yet.</summary>
    public static ScenePhysics Of(Scene scene) => scene.Physics as ScenePhysics ?? Install(scene);

    /// <summary>
    /// Casts a ray against the scene's colliders; triggers only when asked. Returns the nearest hit within
    /// <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out ColliderHit hit,
        float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        hit = default;
        if (!World.Raycast(origin, direction, maxDistance, out var raw, includeTriggers) ||
            raw.Collider.UserData is not Collider collider)
        {
            return false;
        }

        hit = new ColliderHit(collider, raw.Point, raw.Normal, raw.Distance);
        return true;
    }

    /// <summary>One fixed step: transforms to bodies, the world step, bodies to transforms, callbacks.</summary>
    public void Step(float fixedDeltaTime)
    {
        if (!_warnedStepLength && MathF.Abs(fixedDeltaTime - World.FixedDeltaTime) > 1e-6f)
        {
            _warnedStepLength = true;
            Log.Warn($"physics: the host steps {fixedDeltaTime} s, the world keeps its fixed {World.FixedDeltaTime} s");
        }

        SyncCollidersToShapes();
        SyncTransformsToBodies();
        CreatePendingJoints();
        World.Step();
        SyncBodiesToTransforms();
        DispatchContactEvents();
    }

    /// <inheritdoc />
    public bool TryGetPose(GameObject go, out Vector3 position, out Quaternion rotation) =>
        PoseComposition.FromPosedAncestor(this, go, out position, out rotation);

    /// <summary>The interpolated pose of an object's own interpolating body.</summary>
    public bool TryGetOwnPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (t.GameObject.GetComponent<Rigidbody>() is { Body: { Interpolate: true } body })
        {
            body.GetInterpolatedPose(InterpolationAlpha, out position, out rotation);
            return true;
        }
        position = default;
        rotation = default;
        return false;
    }

    /// <summary>Writes a body's pose to its transform at once (after a teleport through the component).</summary>
    internal void WriteTransform(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }

        rigidbody.Transform.SetPoseFromPhysics(body.Position, body.Rotation);
        rigidbody.RememberSyncedPose(_scene.TransformTick);
    }
}

/// <summary>The nearest hit of <see cref="ScenePhysics.Raycast"/>.</summary>
public readonly record struct ColliderHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
