using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Moltrane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Whether two colliders may touch at all: both enabled, not one figure, not joined without collision.</summary>
    internal static bool MayTouch(PhysicsCollider a, PhysicsCollider b)
    {
        if (!a.Enabled || !b.Enabled || a.IsDestroyed || b.IsDestroyed)
        {
            return false;
        }

        return !KeptApart(a.Body, b.Body);
    }

    /// <summary>
    /// The lasting reasons two bodies never touch: one body, one figure, or joined without collision. These change
    /// only through <see cref="PairRulesChanged"/>, so the broad phase may leave such pairs out of its pair set.
    /// </summary>
    private static bool KeptApart(PhysicsBody bodyA, PhysicsBody bodyB) =>
        ReferenceEquals(bodyA, bodyB) ||
        (bodyA.CollisionGroup != 0 && bodyA.CollisionGroup == bodyB.CollisionGroup) ||
        bodyA.IgnoresCollisionWith(bodyB);

    /// <summary>
    /// A body's group or its joined bodies changed: the broad phase's pair set, built with the old rules, is rebuilt
    /// before the next step (pairs now allowed would otherwise wait for a body to leave its enlarged bounds).
    /// </summary>
    internal void PairRulesChanged() => _pairRulesChanged = true;

    private bool _pairRulesChanged;

    private void RefreshPairSet()
    {
        if (_pairRulesChanged)
        {
            _pairRulesChanged = false;
            // Setting the filter makes the tree rebuild its pair set from the proxies it holds, leaving the tree as is.
            _world.DynamicTree.Filter = _pairSetFilter;
        }
    }

    /// <summary>
    /// Turns a contact's normal away from the world axes along which neither body can move (a frozen position
    /// axis, or a static or kinematic body), keeping the depth along the new normal. Solved along such an axis,
    /// a deep overlap can never open, and the solver's growing impulse throws the bodies out along the axes they
    /// can move on (two bodies that both move only in the y-z plane, set down inside each other, parted at
    /// hundreds of m/s). Returns false when no movable direction is left, so the pair is not pushed at all.
    /// </summary>
    private static bool PushableNormal(PhysicsBody a, PhysicsBody b, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        Vector3 n = normal.ToN();
        Vector3 free = FreeAxes(a) + FreeAxes(b);
        Vector3 pushable = new(free.X > 0f ? n.X : 0f, free.Y > 0f ? n.Y : 0f, free.Z > 0f ? n.Z : 0f);
        // A normal a few degrees off the bodies' plane parts them well enough; left exactly as found.
        if ((n - pushable).LengthSquared() < OffPlaneLimit * OffPlaneLimit)
        {
            return true;
        }

        float length = pushable.Length();
        if (length < 1e-3f)
        {
            return false;
        }

        // Parting along the turned normal takes longer than the depth along the original one.
        n = pushable / length;
        penetration /= length;
        normal = n.ToJ();
        pointB = pointA - normal * penetration;
        return true;
    }

    private const float OffPlaneLimit = 0.2f;

    // 1 on each world axis along which the body can be pushed, 0 on the others.
    private static Vector3 FreeAxes(PhysicsBody body)
    {
        if (body.IsStatic || body.IsKinematic)
        {
            return Vector3.Zero;
        }

        RigidbodyConstraints c = body.Constraints;
        return new Vector3(
            (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
            (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
            (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);
    }

    /// <summary>
    /// Broad phase: drops pairs that may not touch. Narrow phase: turns trigger pairs into recorded overlaps
    /// with no contact (so nothing is deflected) and writes the pair's combined material into its contact.
    /// The world steps single-threaded, so these run on the calling thread.
    /// </summary>
    private sealed class Filters(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        /// <summary>
        /// The tree's own pair filter (which pairs enter its pair set at all): Jitter's rule for shapes of one body,
        /// plus the lasting reasons of <see cref="KeptApart"/>. Pairs of one figure, which overlap all the time,
        /// then cost nothing per step instead of a broad-phase call each.
        /// </summary>
        public bool MayEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is ColliderShape a && proxyB is ColliderShape b
                ? !KeptApart(a.Owner.Body, b.Owner.Body)
                : World.DefaultDynamicTreeFilter(proxyA, proxyB);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is ColliderShape a && proxyB is ColliderShape b && MayTouch(a.Owner, b.Owner);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            var a = ((ColliderShape)shapeA).Owner;
            var b = ((ColliderShape)shapeB).Owner;
            if (a.IsTrigger || b.IsTrigger)
            {
                // Speculative (not yet overlapping) results are not an entry.
                if (penetration >= 0f)
                {
                    owner.RecordTriggerOverlap(a, b, ((pointA + pointB) * 0.5f).ToN());
                }

                return false;
            }

            if (!PushableNormal(a.Body, b.Body, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }

            float maxDepth = owner.Settings.MaxContactDepth;
            if (penetration > maxDepth)
            {
                // Jitter reads the depth back from the two points: move them together so the pair is solved as
                // this deep, and is pushed apart at that speed rather than flung.
                float half = 0.5f * (penetration - maxDepth);
                pointA -= normal * half;
                pointB += normal * half;
                penetration = maxDepth;
            }

            owner._world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody,
                out Arbiter arbiter);
            ref ContactData data = ref arbiter.Handle.Data;
            data.Restitution = PhysicsCollider.CombineValues(a.Bounciness, b.Bounciness, a.BounceCombine,
                b.BounceCombine);
            data.Friction = PhysicsCollider.CombineValues(a.Friction, b.Friction, a.FrictionCombine,
                b.FrictionCombine);
            return true;
        }
    }

    /// <summary>
    /// Jitter never tests pairs without a dynamic body. Triggers still report kinematic bodies entering
    /// static or kinematic triggers (and kinematic triggers touching static colliders), so those pairs are
    /// tested here after the step.
    /// </summary>
    private void DetectNonDynamicTriggerOverlaps()
    {
        // Every pair tested here has a kinematic side (a static trigger with a kinematic body, or a kinematic trigger).
        if (KinematicBodyCount == 0)
        {
            return;
        }

        foreach (var trigger in _colliders)
        {
            if (!trigger.IsTrigger || !trigger.Enabled || trigger.Body.IsDynamic)
            {
                continue;
            }

            bool triggerKinematic = trigger.Body.IsKinematic;
            foreach (var other in _colliders)
            {
                PhysicsBody otherBody = other.Body;
                if (otherBody.IsDynamic || (!triggerKinematic && !otherBody.IsKinematic))
                {
                    continue;
                }

                // Two triggers would meet twice in this loop; keep the pair once.
                if (other.IsTrigger && other.Index < trigger.Index)
                {
                    continue;
                }

                if (ReferenceEquals(other, trigger) || !MayTouch(trigger, other))
                {
                    continue;
                }

                TestOverlap(trigger, other);
            }
        }
    }

    private void TestOverlap(PhysicsCollider a, PhysicsCollider b)
    {
        JBoundingBox boxA = a.Shape.WorldBoundingBox;
        JBoundingBox boxB = b.Shape.WorldBoundingBox;
        if (boxA.Max.X < boxB.Min.X || boxB.Max.X < boxA.Min.X ||
            boxA.Max.Y < boxB.Min.Y || boxB.Max.Y < boxA.Min.Y ||
            boxA.Max.Z < boxB.Min.Z || boxB.Max.Z < boxA.Min.Z)
        {
            return;
        }

        ref RigidBodyData dataA = ref a.Body.J.Data;
        ref RigidBodyData dataB = ref b.Body.J.Data;
        bool overlap = NarrowPhase.MprEpa(a.Shape, b.Shape, dataA.Orientation, dataB.Orientation, dataA.Position,
            dataB.Position, out JVector pointA, out JVector pointB, out _, out float penetration);
        if (overlap && penetration >= 0f)
        {
            RecordTriggerOverlap(a, b, ((pointA + pointB) * 0.5f).ToN());
        }
    }
}
