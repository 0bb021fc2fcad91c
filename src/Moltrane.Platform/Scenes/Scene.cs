using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;

namespace Moltrane.Platform.Scenes;

/// <summary>
/// The set of live objects, their name and tag indexes, and the per-frame dispatch of component callbacks.
/// Main thread only. Created and driven by <see cref="GameHost"/>; tests may drive one directly.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly Dictionary<string, List<GameObject>> _byName = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly HashSet<string> _missingLogged = new();
    private long _nextId;

    public Scene(GameTime time, IRandom random)
    {
        Time = time;
        Random = random;
        Routines = new RoutineScheduler(time);
        Tweens = new TweenEngine(time);
    }

    public GameTime Time { get; }
    public IRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public TweenEngine Tweens { get; }

    /// <summary>The physics world of the scene, stepped once per fixed step after FixedUpdate; null without physics.</summary>
    public IPhysicsHook? Physics { get; set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>
    /// Counts the writes to the scene's transforms; each write stamps its transform with the new count, so a cache
    /// of a world pose taken at count N stays true while no transform on the way to the root has a stamp above N.
    /// </summary>
    internal long TransformTick { get; private set; }

    internal long NextTransformTick() => ++TransformTick;

    /// <summary>
    /// Counts the changes that can switch an object on or off in the hierarchy (an object switched, moved to another
    /// parent or destroyed); an object's <see cref="GameObject.ActiveInHierarchy"/> is worked out again after one.
    /// </summary>
    internal long ActivationVersion { get; private set; }

    internal void ActivationChanged() => ActivationVersion++;

    /// <summary>Services the host or the scene builder registered (store, input, audio, application, ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not registered.");

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { Id = _nextId++ };
        _objects.Add(go);
        AddIndex(_byName, name, go);
        AddIndex(_byTag, go.Tag, go);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Finds an object by exact name, inactive ones included. The first created wins.</summary>
    public GameObject? Find(string name) =>
        _byName.TryGetValue(name, out var list) && list.Count > 0 ? list[0] : null;

    public IReadOnlyList<GameObject> FindAll(string name) =>
        _byName.TryGetValue(name, out var list) ? list : Array.Empty<GameObject>();

    public GameObject? FindWithTag(string tag) =>
        _byTag.TryGetValue(tag, out var list) && list.Count > 0 ? list[0] : null;

    public IReadOnlyList<GameObject> FindGameObjectsWithTag(string tag) =>
        _byTag.TryGetValue(tag, out var list) ? list : Array.Empty<GameObject>();

    /// <summary>Finds an object by name and takes its component; a miss is logged once per name and returns null.</summary>
    public T? FindComponent<T>(string objectName) where T : class
    {
        var c = Find(objectName)?.GetComponent<T>();
        if (c == null && _missingLogged.Add(objectName + "/" + typeof(T).Name))
            Log.NoTarget($"scene: {objectName} has no {typeof(T).Name}");
        return c;
    }

    private readonly Dictionary<Type, TypeList> _typeCache = new();
    // for each component type met, the cached lists its components belong to (forgotten when a new list is cached)
    private readonly Dictionary<Type, TypeList[]> _listsOfType = new();
    /// <summary>A component was added or destroyed: the cached lists of the types it is of are made again on next use.</summary>
    internal void TouchStructure(Component changed)
    {
        if (_typeCache.Count == 0) return;
        var type = changed.GetType();
        if (!_listsOfType.TryGetValue(type, out var lists))
        {
            lists = _typeCache.Values.Where(l => l.Type.IsAssignableFrom(type)).ToArray();
            _listsOfType[type] = lists;
        }
        foreach (var l in lists) l.Fresh = false;
    }

    /// <summary>
    /// All components of a type, inactive ones included, in creation order; cached until a component of that type is
    /// added or destroyed, so per-frame callers pay nothing. Callers may not keep or change the list.
    /// </summary>
    public IReadOnlyList<T> ComponentsOfType<T>() where T : class
    {
        if (!_typeCache.TryGetValue(typeof(T), out var entry))
        {
            entry = new TypeList(typeof(T), new List<T>());
            _typeCache[typeof(T)] = entry;
            _listsOfType.Clear();
        }
        var list = (List<T>)entry.List;
        if (entry.Fresh) return list;
        list.Clear();
        FindComponents(list);
        entry.Fresh = true;
        return list;
    }

    private sealed class TypeList(Type type, object list)
    {
        public Type Type { get; } = type;
        public object List { get; } = list;
        public bool Fresh { get; set; }
    }

    /// <summary>All components of a type on live objects, inactive ones included, in creation order.</summary>
    public List<T> FindComponents<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        // indexed loops: a foreach over the read-only list would box its enumerator once per object
        for (var i = 0; i < _objects.Count; i++)
        {
            var components = _objects[i].ComponentList;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is T t && !components[j].IsDestroyed) into.Add(t);
        }
        return into;
    }

    public T? FindComponentOfType<T>() where T : class
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var components = _objects[i].ComponentList;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is T t && !components[j].IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>Marks a root object (and so its subtree) to survive <see cref="GameHost.ReloadScene"/>.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        MarkSurvives(root);
    }

    private static void MarkSurvives(Transform t)
    {
        t.GameObject.SurvivesReload = true;
        foreach (var c in t.Children) MarkSurvives(c);
    }

    internal void Reindex(GameObject go, string oldName, string oldTag, string newName, string newTag)
    {
        if (oldName != newName)
        {
            RemoveIndex(_byName, oldName, go);
            AddIndex(_byName, newName, go);
        }
        if (oldTag != newTag)
        {
            RemoveIndex(_byTag, oldTag, go);
            AddIndex(_byTag, newTag, go);
        }
    }

    private static void AddIndex(Dictionary<string, List<GameObject>> index, string key, GameObject go)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<GameObject>(1);
        // keep creation order so Find is deterministic
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > go.Id) i--;
        list.Insert(i, go);
    }

    private static void RemoveIndex(Dictionary<string, List<GameObject>> index, string key, GameObject go)
    {
        if (index.TryGetValue(key, out var list)) list.Remove(go);
    }
}

/// <summary>The hook through which the physics layer joins the frame: one call per fixed step.</summary>
public interface IPhysicsHook
{
    /// <summary>Advances the world by one fixed step, syncs transforms and delivers contact callbacks.</summary>
    void Step(float fixedDeltaTime);

    /// <summary>Fraction of a fixed step the frame has run past the last step, for drawing interpolated poses.</summary>
    float InterpolationAlpha { set; }
}
