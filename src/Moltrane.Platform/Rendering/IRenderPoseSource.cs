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
