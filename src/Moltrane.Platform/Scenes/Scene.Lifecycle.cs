/*
 * Drives components from creation to destruction: it decides when each callback runs and keeps the
 * lists the frame loop walks. Adding a component or switching an object on leads to Activate,
 * which runs Awake and OnEnable at once and queues Start; RunStarts empties that queue before the
 * fixed and normal updates. Instantiate builds a copy switched off and activates it last.
 * Destroying an object is queued until FlushDestroyed, while destroying a component takes effect
 * immediately. The flags Awoken, EnabledCalled and Started on each component record how far it has
 * come, and the steps here rely on them.
 */
namespace Moltrane.Platform.Scenes;

public sealed partial class Scene
{
    // Components that override a callback are kept in per-callback lists so the frame loop never calls empty methods.
    private readonly CallbackList _updates = new(CallbackKind.Update);
    private readonly CallbackList _fixedUpdates = new(CallbackKind.FixedUpdate);
    private readonly CallbackList _lateUpdates = new(CallbackKind.LateUpdate);
    /// <summary>
    /// May hold a component twice if it was switched off and on before its Start; RunStarts skips
    /// the second entry because Started is set by then.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<(GameObject go, float at)> _delayedDestroy = new();
    private readonly List<GameObject> _destroyQueue = new();

    internal void OnComponentAdded(Component c)
    {
        TouchStructure(c);
        _updates.Add(c);
        _fixedUpdates.Add(c);
        _lateUpdates.Add(c);
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that throws or re-enters Activate is not run again.
            // Awake also runs for a disabled component, as long as its object is active.
            c.Awoken = true;
            Safe(c, static x => x.Awake());
        }
        // Checked afresh because Awake may have disabled or destroyed the component or switched
        // its object off.
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            Safe(c, static x => x.OnEnable());
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        // EnabledCalled pairs the callbacks: OnDisable runs only after an OnEnable, and a second
        // Deactivate does nothing.
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Routines.StopAll(c);
        Tweens.KillOwner(c);
        Safe(c, static x => x.OnDisable());
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (enabled) Activate(c);
        else Deactivate(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        // Walk children whose own flag is set: their effective state follows this object.
        if (active)
        {
            // Loops over a snapshot, since callbacks may add or remove components.
            foreach (var c in go.Components.ToArray()) Activate(c);
        }
        else
        {
            foreach (var c in go.Components.ToArray()) Deactivate(c);
        }
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) OnHierarchyActiveChanged(child.GameObject, active);
    }

    /// <summary>Copies a template object with its children and components. The copy is active if the template is.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = CloneTree(template, parent ?? template.Transform.Parent, inheritActive: true);
        return copy;
    }

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        // The root stays off until the next line. Without a parent argument the copy becomes a
        // sibling of the template.
        var copy = CloneTree(template, parent ?? template.Transform.Parent, inheritActive: false, position, rotation);
        if (template.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    private GameObject CloneTree(GameObject src, Transform? parent, bool inheritActive,
        System.Numerics.Vector3? pos = null, System.Numerics.Quaternion? rot = null)
    {
        var go = CreateObject(src.Name, null);
        go.Tag = src.Tag;
        // Build inactive, then activate, so Awake sees the whole copied tree.
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        // World pose, so it must come after the parent and the local values, which would otherwise
        // overwrite or shift it.
        if (pos.HasValue) go.Transform.Position = pos.Value;
        if (rot.HasValue) go.Transform.Rotation = rot.Value;
        foreach (var c in src.Components)
            if (!c.IsDestroyed) go.AddComponent(c.CloneFor(go));
        foreach (var child in src.Transform.Children)
        {
            // The new parent is still off, so switching a child on here only sets its own flag;
            // its Awake waits until the root of the copy is activated.
            var cc = CloneTree(child.GameObject, go.Transform, inheritActive: true);
            if (!child.GameObject.ActiveSelf) cc.SetActive(false);
        }
        if (inheritActive && src.ActiveSelf) go.SetActive(true);
        return go;
    }

    /// <summary>Destroys the object and its children at the end of the frame (after a delay in scaled seconds if given).</summary>
    public void Destroy(GameObject? go, float delaySeconds = 0)
    {
        if (go == null || go.IsDestroyed) return;
        // With a delay of 2 at time 10, the object goes in the first flush where the clock has
        // reached 12. Zero or a negative delay queues it for the next flush.
        if (delaySeconds > 0) _delayedDestroy.Add((go, Time.Time + delaySeconds));
        else if (!_destroyQueue.Contains(go)) _destroyQueue.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        // Comes before IsDestroyed is set, so OnDisable still sees a live component. The component
        // leaves its object's list only after OnDestroy, which can therefore still use its
        // GameObject.
        Deactivate(c);
        c.IsDestroyed = true;
        TouchStructure(c);
        Safe(c, static x => x.OnDestroy());
        c.GameObject.RemoveComponent(c);
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
    }

    /// <summary>Destroys objects now; used by the end-of-frame flush and by scene reload.</summary>
    internal void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children go first, then components, and the object is marked destroyed only afterwards,
        // so their last callbacks still find it in the scene and its indexes.
        foreach (var child in go.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        foreach (var c in go.Components.ToArray()) Destroy(c);
        go.Transform.Parent?.DetachChildForDestroy(go.Transform);
        go.IsDestroyed = true;
        _objects.Remove(go);
        RemoveIndex(_byName, go.Name, go);
        RemoveIndex(_byTag, go.Tag, go);
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        // Emptied before the loop so that components activated by a Start collect in a fresh
        // queue, which the recursive call at the end handles in the same pass.
        _pendingStart.Clear();
        foreach (var c in _startBuffer)
        {
            // A component that is inactive now is dropped from the queue; Activate queues it again
            // when it is next enabled.
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Safe(c, static x => x.Start());
        }
        _startBuffer.Clear();
        if (_pendingStart.Count > 0) RunStarts();
    }

    internal void RunFixedUpdate() { RunStarts(); _fixedUpdates.Run(this); }
    internal void RunUpdate() { RunStarts(); _updates.Run(this); }
    /// <summary>
    /// Runs no starts of its own: a component activated during Update gets no LateUpdate until a
    /// later RunStarts has started it.
    /// </summary>
    internal void RunLateUpdate() => _lateUpdates.Run(this);

    internal void FlushDestroyed()
    {
        // Walks backwards so that RemoveAt does not make the loop skip an entry.
        for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].at > Time.Time) continue;
            if (!_destroyQueue.Contains(_delayedDestroy[i].go)) _destroyQueue.Add(_delayedDestroy[i].go);
            _delayedDestroy.RemoveAt(i);
        }
        if (_destroyQueue.Count == 0) return;
        foreach (var go in _destroyQueue) DestroyImmediate(go);
        _destroyQueue.Clear();
    }

    /// <summary>Destroys every object not marked to survive a reload. Routines and tweens of destroyed objects end.</summary>
    internal void ClearForReload()
    {
        // Only roots are tested, because children share the fate of their root: a child marked to
        // survive still goes with an unmarked parent.
        foreach (var go in _objects.ToArray())
            if (!go.SurvivesReload && go.Transform.Parent == null) DestroyImmediate(go);
        _delayedDestroy.Clear();
        _destroyQueue.Clear();
    }

    /// <summary>Runs a callback and logs instead of letting an exception escape the frame.</summary>
    internal static void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on {c.GameObject?.Name}: {e}"); }
    }

    /// <summary>
    /// The names must match the Component methods exactly, since Overridden looks them up by
    /// reflection.
    /// </summary>
    private enum CallbackKind { Update, FixedUpdate, LateUpdate }

    /// <summary>
    /// Run walks a copy of the list, so callbacks may add or remove components in mid-pass.
    /// Additions join at the next Run, and removed ones are skipped by the active check.
    /// </summary>
    private sealed class CallbackList(CallbackKind kind)
    {
        private static readonly Dictionary<(Type, CallbackKind), bool> Overrides = new();
        private readonly List<Component> _items = new();
        private Component[] _buffer = new Component[16];
        private bool _dirty = true;
        private int _count;

        public void Add(Component c)
        {
            if (!Overridden(c.GetType())) return;
            _items.Add(c);
            _dirty = true;
        }

        public void Remove(Component c)
        {
            if (_items.Remove(c)) _dirty = true;
        }

        public void Run(Scene scene)
        {
            if (_dirty)
            {
                if (_buffer.Length < _items.Count) _buffer = new Component[_items.Count * 2];
                _items.CopyTo(_buffer);
                // Clears slots left from a longer list so they don't keep removed components in
                // memory: going from 5 items to 3 empties slots 3 and 4.
                for (var i = _items.Count; i < _count; i++) _buffer[i] = null!;
                _count = _items.Count;
                _dirty = false;
            }
            var n = _count;
            for (var i = 0; i < n; i++)
            {
                var c = _buffer[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try
                {
                    switch (kind)
                    {
                        case CallbackKind.Update: c.Update(); break;
                        case CallbackKind.FixedUpdate: c.FixedUpdate(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.{kind} on {c.GameObject.Name}: {e}"); }
            }
        }

        private bool Overridden(Type t)
        {
            lock (Overrides)
            {
                if (Overrides.TryGetValue((t, kind), out var o)) return o;
                var m = t.GetMethod(kind.ToString(), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                // An override inherited from an intermediate base class counts too, as its
                // declaring type is not Component.
                o = m != null && m.DeclaringType != typeof(Component);
                Overrides[(t, kind)] = o;
                return o;
            }
        }
    }
}
