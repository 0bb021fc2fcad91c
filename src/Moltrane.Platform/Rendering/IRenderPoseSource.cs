using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Rendering;

/// <summary>
/// Where the renderer takes the pose of an object it draws. The physics layer registers one that gives interpolated
/// body poses; the replay player swaps in its own for the length of a replay. Without one the renderer draws the
/// transforms as they are.
/// </summary>
public interface IRenderPoseSource
{
    /// <summary>The world pose to draw for an object, or false to use its transform.</summary>
    bool TryGetPose(GameObject go, out Vector3 position, out Quaternion rotation);
}

/// <summary>A stack of pose sources: the renderer asks the top one (the replay while it plays, else physics).</summary>
public sealed class RenderPoses
{
    private readonly List<IRenderPoseSource> _stack = new(2);

    public void Push(IRenderPoseSource source) => _stack.Add(source);

    public void Remove(IRenderPoseSource source) => _stack.Remove(source);

    public IRenderPoseSource? Top => _stack.Count == 0 ? null : _stack[^1];

    /// <summary>The pose to draw: the top source's, else the transform's own world pose.</summary>
    public void Get(GameObject go, out Vector3 position, out Quaternion rotation)
    {
        if (_stack.Count > 0 && _stack[^1].TryGetPose(go, out position, out rotation)) return;
        position = go.Transform.Position;
        rotation = go.Transform.Rotation;
    }
}

/// <summary>A source that knows the poses of some objects (bodies, recorded objects) but not of their children.</summary>
public interface IOwnPoseSource
{
    bool TryGetOwnPose(Transform t, out Vector3 position, out Quaternion rotation);
}

public static class PoseComposition
{
    /// <summary>
    /// The pose to draw for an object whose nearest posed ancestor (or itself) the source knows: a child keeps its
    /// current offset from that ancestor. False when no ancestor is known.
    /// </summary>
    public static bool FromPosedAncestor<T>(T source, GameObject go, out Vector3 position, out Quaternion rotation) where T : IOwnPoseSource
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (!source.TryGetOwnPose(t, out var p, out var r)) continue;
            if (ReferenceEquals(t, go.Transform))
            {
                position = p;
                rotation = r;
                return true;
            }
            var inverse = Quaternion.Conjugate(t.Rotation);
            var offset = Vector3.Transform(go.Transform.Position - t.Position, inverse);
            position = p + Vector3.Transform(offset, r);
            rotation = Quaternion.Normalize(r * (inverse * go.Transform.Rotation));
            return true;
        }
        position = default;
        rotation = default;
        return false;
    }
}
