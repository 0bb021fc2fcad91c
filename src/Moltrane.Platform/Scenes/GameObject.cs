namespace Moltrane.Platform.Scenes;

/// <summary>
/// A named object of the scene with a transform and components. All members are main-thread only.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private string _name;
    private string _tag = "Untagged";
    private bool _activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public Transform Transform { get; }
    public bool IsDestroyed
    {
        get;
        internal set
        {
            field = value;
            Scene.ActivationChanged();
        }
    }
    public bool SurvivesReload { get; internal set; }
    /// <summary>Order of creation within the scene; stable sort key for deterministic iteration.</summary>
    public long Id { get; internal set; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            Scene.Reindex(this, _name, _tag, value, _tag);
            _name = value;
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            Scene.Reindex(this, _name, _tag, _name, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    // ActiveInHierarchy as last worked out, and the scene's activation count it holds for
    private long _activeVersion = -1;
    private bool _activeInHierarchy;

    public bool ActiveInHierarchy
    {
        get
        {
            // the components' callbacks and checks ask this many times a frame; it changes only with the scene's count
            var version = Scene.ActivationVersion;
            if (_activeVersion == version) return _activeInHierarchy;
            var active = !IsDestroyed;
            for (var t = Transform; active && t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) active = false;
            _activeInHierarchy = active;
            _activeVersion = version;
            return active;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The same list, typed, for the engine's own loops (no boxed enumerator).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Counts additions and removals of components, so lists drawn from them know when to look again.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Activates or deactivates the object. Deactivation disables its components and ends their routines.</summary>
    /// <summary>
    /// How many times the object was switched on (counted even when it already was on). A deactivation scheduled
    /// for later compares it, so opening a panel again during its close delay cancels that close.
    /// </summary>
    public int Activations { get; private set; }

    public void SetActive(bool value)
    {
        if (value && !IsDestroyed) Activations++;
        if (_activeSelf == value || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Scene.ActivationChanged();
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Scene.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        // a copy made by Instantiate comes bound to its new object but not yet in its list
        if ((component.GameObject != null && component.GameObject != this) || _components.Contains(component))
            throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c.GetType().Name == typeName) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || ActiveInHierarchy) && GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return into;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    public override string ToString() => _name;
}
