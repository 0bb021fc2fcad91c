using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Moltrane.Platform.Physics;

/// <summary>
/// A deterministic rigid-body world stepped with one fixed time step. Everything here runs on the main
/// thread; nothing may be changed while <see cref="Step"/> runs. The same creation order and the same
/// calls between steps give bit-identical results.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly JWorld _world;
    private readonly List<PhysicsBody> _bodies = [];
    // the bodies that are not static (about half of a match's are world geometry), for the clamp after every substep
    private readonly List<PhysicsBody> _movableBodies = [];
    private readonly List<BallSocketJoint> _joints = [];
    private readonly Dictionary<ulong, PhysicsCollider> _collidersByShapeId = [];
    private readonly List<PhysicsCollider> _colliders = [];
    private readonly float _substepDt;
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> _pairSetFilter;
    private int _nextColliderIndex;
    private int _nextBodyIndex;
    private bool _stepping;

    private PhysicsWorld(PhysicsWorldSettings settings)
    {
        Settings = settings;
        FixedDeltaTime = settings.FixedDeltaTime;
        Gravity = settings.Gravity;
        _substepDt = settings.FixedDeltaTime / settings.Substeps;

        _world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            // Sleeping is on only so that the static geometry leaves the active set (with it off, every static body
            // stays active and the broad phase pairs the pitch, walls and goal frames with each other every step).
            // Moving bodies never fall asleep (see PhysicsBody's NeverSleeps), so play is exactly as without sleeping.
            AllowDeactivation = true,
            SubstepCount = settings.Substeps,
            SolverIterations = (settings.SolverIterations, settings.RelaxationIterations),
            CcdIterations = settings.CcdIterations,
            CcdRelaxationFactor = settings.CcdRelaxationFactor,
            CcdVelocityThreshold = settings.CcdVelocityThreshold,
            EnableAuxiliaryContactPoints = settings.AuxiliaryContactPoints,
        };
        // Gravity is applied per body (see PhysicsBody.BeginStep) so that it holds from the very first step.
        _world.Gravity = Jitter2.LinearMath.JVector.Zero;
        var filter = new Filters(this);
        _world.BroadPhaseFilter = filter;
        _world.NarrowPhaseFilter = filter;
        // An instance method: a delegate to a static one goes through a shuffle stub on every call.
        _pairSetFilter = filter.MayEverTouch;
        _world.DynamicTree.Filter = _pairSetFilter;
        _world.PostSubStep += _ =>
        {
            ClampVelocities();
            // A fast touch (a kick, a ball off a head) can begin and break within one step: it is seen after
            // the substep that made it, or it would never raise its begin event.
            CollectSolidContacts();
        };
    }

    /// <summary>Creates a world after checking <paramref name="settings"/> (defaults when null).</summary>
    /// <exception cref="ArgumentException">A setting is out of range; the message names it.</exception>
    public static PhysicsWorld Create(PhysicsWorldSettings? settings = null)
    {
        settings ??= PhysicsWorldSettings.Default;
        string? problem = settings.Validate();
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(settings));
        }

        return new PhysicsWorld(settings);
    }

    public PhysicsWorldSettings Settings { get; }

    /// <summary>Length of every step in seconds.</summary>
    public float FixedDeltaTime { get; }

    /// <summary>Gravity for bodies with <see cref="PhysicsBody.UseGravity"/>; may be changed between steps.</summary>
    public Vector3 Gravity
    {
        get;
        set
        {
            if (!JitterInterop.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            }

            field = value;
        }
    }

    /// <summary>Number of steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in creation order (destroyed ones are removed).</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    public bool IsDisposed { get; private set; }

    /// <summary>Creates a dynamic body with mass 1 and no colliders.</summary>
    public PhysicsBody CreateBody(Vector3 position, Quaternion rotation) => CreateBodyCore(position, rotation, false);

    /// <summary>Creates a static body: world geometry that simulation never moves.</summary>
    public PhysicsBody CreateStaticBody(Vector3 position, Quaternion rotation) => CreateBodyCore(position, rotation, true);

    /// <summary>
    /// Joins <paramref name="body"/> to <paramref name="connectedBody"/> at a world anchor, with the twist
    /// axis and the swing axis given in world space for the bodies' current pose. Limits in degrees.
    /// </summary>
    public BallSocketJoint CreateBallSocketJoint(PhysicsBody connectedBody, PhysicsBody body, Vector3 worldAnchor,
        Vector3 twistAxis, Vector3 swingAxis, float lowTwistLimit = -20f, float highTwistLimit = 70f,
        float swing1Limit = 40f, float swing2Limit = 40f, bool enableCollision = false)
    {
        ArgumentNullException.ThrowIfNull(connectedBody);
        ArgumentNullException.ThrowIfNull(body);
        RequireAlive(connectedBody);
        RequireAlive(body);
        if (ReferenceEquals(connectedBody, body))
        {
            throw new ArgumentException("A joint needs two different bodies.", nameof(body));
        }

        if (!JitterInterop.IsFinite(worldAnchor))
        {
            throw new ArgumentOutOfRangeException(nameof(worldAnchor), worldAnchor, "The anchor must be finite.");
        }

        if (!JitterInterop.IsFinite(twistAxis) || twistAxis.LengthSquared() < 1e-12f)
        {
            throw new ArgumentOutOfRangeException(nameof(twistAxis), twistAxis, "The twist axis must be non-zero.");
        }

        if (!JitterInterop.IsFinite(swingAxis) ||
            Vector3.Cross(Vector3.Normalize(twistAxis), swingAxis).LengthSquared() < 1e-8f)
        {
            throw new ArgumentOutOfRangeException(nameof(swingAxis), swingAxis,
                "The swing axis must be non-zero and not parallel to the twist axis.");
        }

        if (!float.IsFinite(lowTwistLimit) || !float.IsFinite(highTwistLimit) || !float.IsFinite(swing1Limit) ||
            !float.IsFinite(swing2Limit))
        {
            throw new ArgumentOutOfRangeException(nameof(lowTwistLimit), "Joint limits must be finite.");
        }

        var joint = new BallSocketJoint(_world, connectedBody, body, worldAnchor, twistAxis, swingAxis,
            lowTwistLimit, highTwistLimit, swing1Limit, swing2Limit, enableCollision);
        _joints.Add(joint);
        connectedBody.AddJoint(joint);
        body.AddJoint(joint);
        if (!enableCollision)
        {
            connectedBody.IgnoreCollisionWith(body);
            body.IgnoreCollisionWith(connectedBody);
        }

        return joint;
    }

    /// <summary>
    /// Advances the world by exactly <see cref="FixedDeltaTime"/>: applies pending forces, solves, clamps
    /// angular speeds after every substep, then refreshes <see cref="ContactEvents"/>.
    /// </summary>
    public void Step()
    {
        ThrowIfDisposed();
        if (_stepping)
        {
            throw new InvalidOperationException("Step may not be called while a step is running.");
        }

        _stepping = true;
        try
        {
            Vector3 gravityPerSubstep = Gravity * _substepDt;
            foreach (var body in _bodies)
            {
                body.BeginStep(gravityPerSubstep);
            }

            RefreshPairSet();
            SizePairSet();
            _triggerOverlaps.Clear();
            _currentPairs.Clear();
            _recordedArbiters.Clear();
            _world.Step(FixedDeltaTime, multiThread: false);
            DetectNonDynamicTriggerOverlaps();
            BuildContactEvents();
            StepCount++;
        }
        finally
        {
            _stepping = false;
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        foreach (var body in _bodies)
        {
            body.MarkDestroyed();
        }

        _bodies.Clear();
        _movableBodies.Clear();
        _world.Dispose();
    }

    /// <summary>Live kinematic bodies: without any, no trigger pair is left for the test after the step.</summary>
    internal int KinematicBodyCount { get; set; }

    internal int NextColliderIndex() => _nextColliderIndex++;

    internal void Register(PhysicsCollider collider)
    {
        _collidersByShapeId.Add(collider.Shape.ShapeId, collider);
        _colliders.Add(collider);
    }

    internal void Unregister(PhysicsCollider collider)
    {
        _collidersByShapeId.Remove(collider.Shape.ShapeId);
        _colliders.Remove(collider);
    }

    internal void RequireAlive(PhysicsBody body)
    {
        ThrowIfDisposed();
        if (body.IsDestroyed || !ReferenceEquals(body.World, this))
        {
            throw new InvalidOperationException($"{body} is destroyed or belongs to another world.");
        }
    }

    internal void DestroyBody(PhysicsBody body)
    {
        if (body.IsDestroyed || IsDisposed)
        {
            return;
        }

        RequireNotStepping();
        for (int i = body.Joints.Count - 1; i >= 0; i--)
        {
            DestroyJoint(body.Joints[i]);
        }

        foreach (var collider in body.Colliders)
        {
            ForgetPairsOf(collider, removeLiveContacts: false);
            Unregister(collider);
        }

        _world.Remove(body.J);
        _bodies.Remove(body);
        if (!body.IsStatic)
        {
            _movableBodies.Remove(body);
        }
        if (body.IsKinematic)
        {
            KinematicBodyCount--;
        }

        body.MarkDestroyed();
    }

    internal void DestroyJoint(BallSocketJoint joint)
    {
        if (joint.IsDestroyed || IsDisposed)
        {
            return;
        }

        RequireNotStepping();
        joint.RemoveFromWorld();
        _joints.Remove(joint);
        joint.ConnectedBody.RemoveJoint(joint);
        joint.Body.RemoveJoint(joint);
        if (!joint.EnableCollision)
        {
            joint.ConnectedBody.StopIgnoring(joint.Body);
            joint.Body.StopIgnoring(joint.ConnectedBody);
        }
    }

    private PhysicsBody CreateBodyCore(Vector3 position, Quaternion rotation, bool isStatic)
    {
        ThrowIfDisposed();
        RequireNotStepping();
        if (!JitterInterop.IsFinite(position))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "The position must be finite.");
        }

        RigidBody jitterBody = _world.CreateRigidBody();
        jitterBody.Orientation = JitterInterop.SafeNormalize(rotation).ToJ();
        jitterBody.Position = position.ToJ();
        var body = new PhysicsBody(this, jitterBody, _nextBodyIndex++, isStatic);
        _bodies.Add(body);
        if (!isStatic)
        {
            _movableBodies.Add(body);
        }
        return body;
    }

    private void ClampVelocities()
    {
        foreach (var body in _movableBodies)
        {
            body.ClampVelocities();
        }
    }

    private void RequireNotStepping()
    {
        if (_stepping)
        {
            throw new InvalidOperationException("The physics world cannot be changed while it steps.");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
