using System.Collections;
using Moltrane.Platform.Timing;

namespace Moltrane.Platform.Scenes;

/// <summary>
/// Base of every behaviour. Callbacks run on the main thread in the frame order of the host:
/// FixedUpdate per physics step, Update, routines, tweens, LateUpdate. Inactive objects and
/// disabled components get no callbacks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public bool IsDestroyed { get; internal set; }
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Shortcut to the scene's clock.</summary>
    public GameTime Time => GameObject.Scene.Time;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject != null && GameObject.ActiveInHierarchy) Scene.OnComponentEnabledChanged(this, value);
        }
    }

    /// <summary>True when the component gets callbacks: enabled, on an active object, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => GameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy made by <see cref="Scene.Instantiate"/> before its Awake; deep-copy owned lists here.</summary>
    protected internal virtual void OnCloned(Component original) { }

    internal Component CloneFor(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = target;
        copy.Awoken = copy.Started = copy.EnabledCalled = false;
        copy.IsDestroyed = false;
        copy.OnCloned(this);
        return copy;
    }

    // ---- routines ----

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator routine, string? name = null) => Scene.Routines.Start(this, routine, name);

    /// <summary>Starts the public or private method of this component named <paramref name="methodName"/> that returns an IEnumerator.</summary>
    public Routine? StartCoroutine(string methodName, object? arg = null)
    {
        var e = RoutineMethods.Invoke(this, methodName, arg);
        if (e == null)
        {
            Log.NoTarget($"{GetType().Name}: no routine named {methodName}");
            return null;
        }
        return Scene.Routines.Start(this, e, methodName);
    }

    /// <summary>Stops every routine of this component started under that name.</summary>
    public void StopCoroutine(string name) => Scene.Routines.StopByName(this, name);

    public void StopCoroutine(Routine? handle) => handle?.Stop();

    public void StopAllCoroutines() => Scene.Routines.StopAll(this);

    // ---- scene helpers, so game code reads like its rules ----

    public GameObject? Find(string name) => Scene.Find(name);
    public GameObject? FindWithTag(string tag) => Scene.FindWithTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Finds an object by name and takes its component; a missing object or component logs once and returns null.</summary>
    public T? FindComponent<T>(string objectName) where T : class => Scene.FindComponent<T>(objectName);

    public void Invoke(string methodName, float delaySeconds) => Scene.Routines.Start(this, RoutineMethods.InvokeLater(this, methodName, delaySeconds), methodName + "#invoke");
}
