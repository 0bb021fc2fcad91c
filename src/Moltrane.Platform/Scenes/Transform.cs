using System.Numerics;

namespace Moltrane.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived on read.
/// Axes: x across, y up, z along the pitch. Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject go) => GameObject = go;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string Name => GameObject.Name;

    /// <summary>Raised when any pose value is written from outside the physics sync (used to teleport bodies).</summary>
    public event Action<Transform>? Moved;

    /// <summary>Incremented on every write; lets caches know the pose changed.</summary>
    public int Version { get; private set; }

    /// <summary>The scene's <see cref="Scene.TransformTick"/> of the last write of this transform's local values or parent.</summary>
    internal long PoseTick { get; private set; }

    /// <summary>The same for its local scale and parent only (what <see cref="LossyScale"/> depends on).</summary>
    internal long ScaleTick { get; private set; }

    /// <summary>The newest <see cref="PoseTick"/> on the way to the root: the world pose is as it was at any later tick.</summary>
    internal long NewestPoseTick() => NewestTick(scale: false);

    /// <summary>The newest <see cref="ScaleTick"/> on the way to the root.</summary>
    internal long NewestScaleTick() => NewestTick(scale: true);

    private long NewestTick(bool scale)
    {
        long newest = -1;
        for (var t = this; t != null; t = t.Parent)
            newest = Math.Max(newest, scale ? t.ScaleTick : t.PoseTick);
        return newest;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); ScaleTick = PoseTick; }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, s.X), Div(p.Y, s.Y), Div(p.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    /// <summary>Sets world position and rotation at once (one notification).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        Touch();
    }

    /// <summary>Writes the world pose without raising <see cref="Moved"/>; for the physics sync only.</summary>
    public void SetPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            _localPosition = position;
            _localRotation = rotation;
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Inverse(Parent.Rotation) * rotation;
        }
        Version++;
        PoseTick = GameObject.Scene.NextTransformTick();
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        var wasActive = GameObject.ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        GameObject.Scene.ActivationChanged();
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Inverse(parent.Rotation) * rot;
        }
        Touch();
        ScaleTick = PoseTick;
        var nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) GameObject.Scene.OnHierarchyActiveChanged(GameObject, nowActive);
    }

    /// <summary>Finds a direct or nested child by name (a path with '/' descends level by level).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return FindDeep(path);
            t = next;
        }
        return t;
    }

    private Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    private void Touch()
    {
        Version++;
        PoseTick = GameObject.Scene.NextTransformTick();
        Moved?.Invoke(this);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
