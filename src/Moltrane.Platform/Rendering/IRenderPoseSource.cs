using System.Numerics;
using System.Runtime.InteropServices;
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

/// <summary>
/// A stack of pose sources: the renderer asks the top one (the replay while it plays, else physics). While the
/// window draws more often than the game runs frames, it also blends: every object drawn lately has its pose kept
/// at the end of each of the last two game frames, and is drawn at <see cref="Blend"/> between them.
/// </summary>
public sealed class RenderPoses
{
    /// <summary>A move this long within one game frame is a jump (a reset, a cut), drawn at once rather than swept.</summary>
    public const float JumpDistance = 1.5f;

    private readonly List<IRenderPoseSource> _stack = new(2);
    private readonly Dictionary<GameObject, Kept> _kept = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _stale = new();
    private int _draw;

    private struct Kept
    {
        public Vector3 P0, P1;
        public Quaternion R0, R1;
        public bool HasTwo;
        public int LastDrawn;
    }

    public void Push(IRenderPoseSource source) => _stack.Add(source);

    public void Remove(IRenderPoseSource source) => _stack.Remove(source);

    public IRenderPoseSource? Top => _stack.Count == 0 ? null : _stack[^1];

    /// <summary>Whether poses are blended between game frames (the window's display frames); off, poses are as they are.</summary>
    public bool Blending
    {
        get => _blending;
        set
        {
            if (_blending == value) return;
            _blending = value;
            _kept.Clear();
        }
    }

    private bool _blending;

    /// <summary>Where the drawn picture falls between the last two game frames: 0 the one before, 1 the last.</summary>
    public float Blend { get; set; } = 1f;

    /// <summary>The pose to draw: the top source's, else the transform's own world pose (blended while <see cref="Blending"/>).</summary>
    public void Get(GameObject go, out Vector3 position, out Quaternion rotation)
    {
        Current(go, out position, out rotation);
        if (!_blending) return;
        ref var k = ref CollectionsMarshal.GetValueRefOrAddDefault(_kept, go, out var known);
        k.LastDrawn = _draw;
        if (!known)
        {
            k.P1 = position;
            k.R1 = rotation;
            return;
        }
        if (!k.HasTwo || Vector3.DistanceSquared(k.P0, position) > JumpDistance * JumpDistance) return;
        var t = Blend;
        position = Vector3.Lerp(k.P0, position, t);
        rotation = Quaternion.Slerp(k.R0, rotation, t);
    }

    /// <summary>Starts a drawn picture (objects not drawn for a while stop being kept).</summary>
    public void BeginDraw() => _draw++;

    /// <summary>After each game frame while blending: the pose it ended with becomes the last kept one.</summary>
    public void EndGameFrame()
    {
        if (!_blending) return;
        foreach (var (go, k) in _kept)
            if (go.IsDestroyed || _draw - k.LastDrawn > 2) _stale.Add(go);
        foreach (var go in _stale) _kept.Remove(go);
        _stale.Clear();
        foreach (var go in _kept.Keys)
        {
            ref var k = ref CollectionsMarshal.GetValueRefOrNullRef(_kept, go);
            Current(go, out var p, out var r);
            k.P0 = k.P1;
            k.R0 = k.R1;
            k.P1 = p;
            k.R1 = r;
            k.HasTwo = true;
        }
    }

    private void Current(GameObject go, out Vector3 position, out Quaternion rotation)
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
