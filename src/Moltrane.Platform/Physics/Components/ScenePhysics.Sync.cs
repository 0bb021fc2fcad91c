using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Physics.Components;

public sealed partial class ScenePhysics
{
    // Most of these loops look at transforms that did not change since the last step: a transform's tick (see
    // Scene.TransformTick) tells so without working out its world pose or scale again. A skipped comparison is one
    // that would have found the values equal.

    /// <summary>Rebuilds shapes whose values or scale changed, moves world geometry with its objects, copies materials.</summary>
    private void SyncCollidersToShapes()
    {
        long tick = _scene.TransformTick;
        foreach (var collider in _colliders)
        {
            if (collider.Handle is not { IsDestroyed: false } handle)
            {
                continue;
            }

            var transform = collider.Transform;
            Vector3 scale;
            if (!collider.ShapeDirty && transform.NewestScaleTick() <= collider.BuiltScaleTick)
            {
                scale = collider.BuiltScale;
            }
            else
            {
                scale = transform.LossyScale;
                if (collider.ShapeDirty || scale != collider.BuiltScale)
                {
                    collider.UpdateShape(handle, scale);
                    collider.BuiltScale = scale;
                    collider.ShapeDirty = false;
                    if (collider.AttachedRigidbody is null)
                    {
                        handle.Center = collider.Center * scale;
                    }
                }

                collider.BuiltScaleTick = tick;
            }

            if (collider.AttachedRigidbody is { } owner)
            {
                if (!ReferenceEquals(owner.Transform, transform))
                {
                    // A collider on a child object: follow the child's offset from the body.
                    var (center, rotation) = PoseInBody(collider, owner);
                    handle.Center = center;
                    handle.LocalRotation = rotation;
                }
                else
                {
                    handle.Center = collider.Center * scale;
                }
            }
            else if (collider.StaticBody is { } holder && transform.NewestPoseTick() > collider.BuiltPoseTick)
            {
                if (transform.Position != collider.BuiltPosition || transform.Rotation != collider.BuiltRotation)
                {
                    holder.Position = transform.Position;
                    holder.Rotation = transform.Rotation;
                    collider.BuiltPosition = transform.Position;
                    collider.BuiltRotation = transform.Rotation;
                }

                collider.BuiltPoseTick = tick;
            }

            collider.ApplyMaterial();
        }
    }

    /// <summary>A transform written since the last step (its own or a parent's) teleports its body.</summary>
    private void SyncTransformsToBodies()
    {
        long tick = _scene.TransformTick;
        foreach (var rigidbody in _rigidbodies)
        {
            if (rigidbody.Body is not { } body)
            {
                continue;
            }

            var transform = rigidbody.Transform;
            if (transform.NewestPoseTick() <= rigidbody.SyncedTick)
            {
                continue;
            }

            Vector3 position = transform.Position;
            Quaternion rotation = transform.Rotation;
            if (position != rigidbody.SyncedPosition || rotation != rigidbody.SyncedRotation)
            {
                body.Rotation = rotation;
                body.Position = position;
            }

            rigidbody.RememberSyncedPose(position, rotation, tick);
        }
    }

    /// <summary>Dynamic bodies write their poses to their transforms, parents before children.</summary>
    private void SyncBodiesToTransforms()
    {
        SortByDepth(_rigidbodies);
        foreach (var rigidbody in _rigidbodies)
        {
            if (rigidbody.Body is { IsKinematic: false } body)
            {
                rigidbody.Transform.SetPoseFromPhysics(body.Position, body.Rotation);
            }
        }

        long tick = _scene.TransformTick;
        foreach (var rigidbody in _rigidbodies)
        {
            rigidbody.RememberSyncedPose(tick);
        }
    }

    private int[] _depths = [];

    // Insertion sort by hierarchy depth, stable, so creation order holds within a depth: the list barely changes.
    // Each body's depth is found once per sort, not at every comparison.
    private void SortByDepth(List<Rigidbody> rigidbodies)
    {
        if (_depths.Length < rigidbodies.Count)
        {
            _depths = new int[rigidbodies.Count * 2];
        }

        int[] depths = _depths;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            depths[i] = Depth(rigidbodies[i].Transform);
        }

        for (int i = 1; i < rigidbodies.Count; i++)
        {
            Rigidbody item = rigidbodies[i];
            int depth = depths[i];
            int j = i - 1;
            while (j >= 0 && depths[j] > depth)
            {
                rigidbodies[j + 1] = rigidbodies[j];
                depths[j + 1] = depths[j];
                j--;
            }

            rigidbodies[j + 1] = item;
            depths[j + 1] = depth;
        }
    }

    private static int Depth(Transform transform)
    {
        int depth = 0;
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }
}
