using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Replay;

/// <summary>
/// Keeps the world poses of a fixed set of objects for the last <see cref="Capacity"/> samples in a ring buffer,
/// plus a few integers per sample (the scores of the moment). All storage is allocated up front: recording a sample
/// allocates nothing. Main thread only.
/// </summary>
public sealed class PoseRecorder
{
    private readonly Transform[] _tracked;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly float[] _times;
    private readonly int[] _tags;
    private int _head;

    public PoseRecorder(IReadOnlyList<Transform> tracked, int capacity, int tagsPerSample = 2)
    {
        if (capacity < 2) throw new ArgumentOutOfRangeException(nameof(capacity), "at least two samples");
        if (tagsPerSample < 0) throw new ArgumentOutOfRangeException(nameof(tagsPerSample));
        _tracked = tracked.ToArray();
        Capacity = capacity;
        TagsPerSample = tagsPerSample;
        _positions = new Vector3[capacity * _tracked.Length];
        _rotations = new Quaternion[capacity * _tracked.Length];
        _times = new float[capacity];
        _tags = new int[capacity * tagsPerSample];
    }

    public int Capacity { get; }
    public int TagsPerSample { get; }
    /// <summary>Samples held, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }
    public IReadOnlyList<Transform> Tracked => _tracked;
    public int TrackedCount => _tracked.Length;

    public void Clear()
    {
        Count = 0;
        _head = 0;
    }

    /// <summary>Stores the current world pose of every tracked object, stamped with a time and the given tags.</summary>
    public void Record(float time, int tag0 = 0, int tag1 = 0)
    {
        var n = _tracked.Length;
        var baseIndex = _head * n;
        for (var i = 0; i < n; i++)
        {
            var t = _tracked[i];
            _positions[baseIndex + i] = t.Position;
            _rotations[baseIndex + i] = t.Rotation;
        }
        _times[_head] = time;
        if (TagsPerSample > 0) _tags[_head * TagsPerSample] = tag0;
        if (TagsPerSample > 1) _tags[_head * TagsPerSample + 1] = tag1;
        _head = (_head + 1) % Capacity;
        if (Count < Capacity) Count++;
    }

    /// <summary>Ring slot of the sample <paramref name="age"/> steps from the oldest (0 = oldest held).</summary>
    private int Slot(int index) => (_head - Count + index + Capacity) % Capacity;

    public float TimeAt(int index) => _times[Slot(index)];

    public int TagAt(int index, int tag) => _tags[Slot(index) * TagsPerSample + tag];

    public void PoseAt(int index, int tracked, out Vector3 position, out Quaternion rotation)
    {
        var s = Slot(index) * _tracked.Length + tracked;
        position = _positions[s];
        rotation = _rotations[s];
    }

    /// <summary>The pose between two samples: <paramref name="cursor"/> is a fractional sample index.</summary>
    public void PoseAt(float cursor, int tracked, out Vector3 position, out Quaternion rotation)
    {
        cursor = Math.Clamp(cursor, 0, Math.Max(0, Count - 1));
        var i = (int)cursor;
        var j = Math.Min(i + 1, Count - 1);
        var f = cursor - i;
        PoseAt(i, tracked, out var p0, out var r0);
        PoseAt(j, tracked, out var p1, out var r1);
        position = Vector3.Lerp(p0, p1, f);
        rotation = Quaternion.Slerp(r0, r1, f);
    }

    /// <summary>Index of the tracked object, or -1.</summary>
    public int IndexOf(GameObject go)
    {
        for (var i = 0; i < _tracked.Length; i++)
            if (_tracked[i].GameObject == go) return i;
        return -1;
    }
}
