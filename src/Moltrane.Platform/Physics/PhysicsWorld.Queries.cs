/*
 * Answers ray queries on the Jitter tree: Raycast rejects unusable input, picks one of two proxy
 * filters, and turns the tree's result into a RaycastHit naming the owning collider.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Moltrane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs before the shape itself is tested, so a trigger or disabled collider cannot hide a
    /// solid one behind it.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPre SolidOnly =
        proxy => proxy is ColliderShape { Owner: { Enabled: true, IsTrigger: false } };

    private static readonly DynamicTree.RayCastFilterPre SolidAndTriggers =
        proxy => proxy is ColliderShape { Owner.Enabled: true };

    /// <summary>
    /// Casts a ray against every enabled collider (triggers only when asked) and reports the nearest hit
    /// within <paramref name="maxDistance"/>. A ray starting inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        bool includeTriggers = false)
    {
        ThrowIfDisposed();
        hit = default;
        // NaN needs its own test because NaN <= 0 is false; positive infinity passes and means no
        // limit.
        if (!JitterInterop.IsFinite(origin) || !JitterInterop.IsFinite(direction) ||
            direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }

        // Unit length makes lambda a distance: with direction (0, 0, 5) and a surface 3 away,
        // lambda is 3, not 0.6.
        Vector3 unit = Vector3.Normalize(direction);
        var filter = includeTriggers ? SolidAndTriggers : SolidOnly;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), filter, null, out var proxy, out JVector normal,
                out float lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, filter, null, out proxy, out normal,
                out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(shape.Owner, origin + (unit * lambda), normal.ToN(), lambda);
        return true;
    }
}
