/*
 * Keeps the scene's rigid bodies, colliders and joints matched to objects in the physics world as
 * components come and go. Each collider's shape is built on the nearest live rigid body at or
 * above it, or on a static body of its own when there is none. Adding or removing a rigid body can
 * change that choice, so both end in RebindColliders, which runs Detach and Attach on the
 * colliders affected. Joints wait in a pending list until CreatePendingJoints manages to make
 * them, and return to it when their physics joint is destroyed along with a body.
 */
using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

public sealed partial class ScenePhysics
{
    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not null)
        {
            return;
        }

        var transform = rigidbody.Transform;
        var body = World.CreateBody(transform.Position, transform.Rotation);
        // Sets Body, which has to happen before the rebind below: FindOwner passes over a rigid
        // body whose Body is null.
        rigidbody.Configure(body);
        rigidbody.RememberSyncedPose(transform.Position, transform.Rotation, tick: -1);
        _rigidbodies.Add(rigidbody);

        // Colliders below this object that belonged to no body, or to one further up, now belong to it.
        RebindColliders();
        rigidbody.ApplyCenterOfMass();
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }

        _rigidbodies.Remove(rigidbody);
        foreach (var collider in _colliders)
        {
            if (ReferenceEquals(collider.AttachedRigidbody, rigidbody))
            {
                collider.Handle = null; // goes with the body
                collider.AttachedRigidbody = null;
            }
        }

        body.Destroy();
        // Cleared before RebindColliders, or FindOwner would choose this rigid body again.
        rigidbody.Body = null;
        // Comes after Destroy because it recognises lost joints by their IsDestroyed flag.
        ForgetDestroyedJoints();
        RebindColliders();
    }

    /// <summary>
    /// A collider may be added before its rigid body is live: it gets a static body for now, and
    /// AddRigidbody moves it over later.
    /// </summary>
    internal void AddCollider(Collider collider)
    {
        if (_colliders.Contains(collider))
        {
            return;
        }

        _colliders.Add(collider);
        Attach(collider, FindOwner(collider));
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!_colliders.Remove(collider))
        {
            return;
        }

        Detach(collider);
    }

    internal void AddJoint(CharacterJoint joint)
    {
        if (_joints.Contains(joint))
        {
            return;
        }

        _joints.Add(joint);
        _pendingJoints.Add(joint);
    }

    internal void RemoveJoint(CharacterJoint joint)
    {
        _joints.Remove(joint);
        _pendingJoints.Remove(joint);
        joint.Joint?.Destroy();
        joint.Joint = null;
    }

    private void CreatePendingJoints()
    {
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            if (_pendingJoints[i].TryCreate(World))
            {
                // The step back cancels the loop's increment, as removal shifts the next joint
                // into this slot. When the joint at 0 is made, i goes to -1 and then to 0 again,
                // where the former second joint now is.
                _pendingJoints.RemoveAt(i--);
            }
        }
    }

    /// <summary>Joints whose body went away wait for their bodies to come back.</summary>
    private void ForgetDestroyedJoints()
    {
        foreach (var joint in _joints)
        {
            if (joint.Joint is { IsDestroyed: true })
            {
                joint.Joint = null;
                if (!_pendingJoints.Contains(joint))
                {
                    _pendingJoints.Add(joint);
                }
            }
        }
    }

    private void RebindColliders()
    {
        foreach (var collider in _colliders)
        {
            var owner = FindOwner(collider);
            // The null handle test catches colliders whose shape went with a removed body. If no
            // other body is above them, the owner found and AttachedRigidbody are both null, so
            // comparing owners alone would leave them without a shape.
            if (!ReferenceEquals(owner, collider.AttachedRigidbody) || collider.Handle is null)
            {
                Detach(collider);
                Attach(collider, owner);
            }
        }
    }

    /// <summary>The nearest live rigid body on the collider's object or an ancestor.</summary>
    private static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is { Body: not null } rigidbody)
            {
                return rigidbody;
            }
        }

        return null;
    }

    /// <summary>
    /// Expects a collider without a live shape or static body, since it overwrites those references
    /// without destroying what they held; RebindColliders calls Detach first for this reason.
    /// </summary>
    private void Attach(Collider collider, Rigidbody? owner)
    {
        var transform = collider.Transform;
        Vector3 scale = transform.LossyScale;
        PhysicsCollider handle;
        if (owner?.Body is { } body)
        {
            var (center, rotation) = PoseInBody(collider, owner);
            handle = collider.CreateShape(body, center, rotation, scale);
            collider.AttachedRigidbody = owner;
        }
        else
        {
            var holder = World.CreateStaticBody(transform.Position, transform.Rotation);
            // The static body carries no scale, so the centre is scaled here: a centre of (1, 0,
            // 0) at scale 2 lands at (2, 0, 0) in its frame.
            handle = collider.CreateShape(holder, collider.Center * scale, Quaternion.Identity, scale);
            collider.StaticBody = holder;
            collider.AttachedRigidbody = null;
        }

        // Contact dispatch finds its way back to the component through this link.
        handle.UserData = collider;
        handle.IsTrigger = collider.IsTrigger;
        collider.Handle = handle;
        collider.ApplyMaterial();
        // Baseline for SyncCollidersToShapes, which compares against these values to see changes;
        // the ticks of -1 make it compare them at the next sync instead of skipping.
        collider.BuiltScale = scale;
        collider.BuiltPosition = transform.Position;
        collider.BuiltRotation = transform.Rotation;
        collider.BuiltScaleTick = -1;
        collider.BuiltPoseTick = -1;
        collider.ShapeDirty = false;
    }

    private static void Detach(Collider collider)
    {
        // The shape may already be gone with its body, and is then only forgotten.
        if (collider.Handle is { IsDestroyed: false } handle)
        {
            handle.Destroy();
        }

        collider.StaticBody?.Destroy();
        collider.StaticBody = null;
        collider.Handle = null;
        collider.AttachedRigidbody = null;
    }

    /// <summary>
    /// The collider's centre and rotation in its body's (unscaled) frame, composed from the local poses between
    /// the two objects so that it stays bit-identical while those do not change.
    /// </summary>
    private static (Vector3 Center, Quaternion Rotation) PoseInBody(Collider collider, Rigidbody owner)
    {
        Transform bodyTransform = owner.Transform;
        Vector3 point = collider.Center;
        Quaternion rotation = Quaternion.Identity;
        // Each pass lifts the point from t's frame into its parent's. A centre of (1, 0, 0) on a
        // child at (0, 2, 0) with scale 2 and no rotation becomes (2, 2, 0); a body scale of 3
        // then gives (6, 6, 0). For a collider on the body's own object the loop does not run.
        for (var t = collider.Transform; t != null && !ReferenceEquals(t, bodyTransform); t = t.Parent)
        {
            point = t.LocalPosition + Vector3.Transform(point * t.LocalScale, t.LocalRotation);
            // The parent-side rotation goes on the left so that it applies after the ones gathered
            // below it.
            rotation = t.LocalRotation * rotation;
        }

        return (point * bodyTransform.LossyScale, rotation);
    }
}
