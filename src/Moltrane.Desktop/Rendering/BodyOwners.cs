using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// The objects of the scene that carry a physics body, found at most once a frame and only in a frame that asks: the
/// layout checks of the stadium and the pitch's top ask for every shape whether it or an ancestor moves with a body,
/// and asking each object on the way up for its components cost a check of the menu's shapes about a millisecond.
/// Main thread.
/// </summary>
public sealed class BodyOwners
{
    private readonly HashSet<GameObject> _owners = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    private long _takenIn = -1;
    private Scene? _scene;

    /// <summary>Starts a frame: the owners are found again when a shape is next asked about.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>Whether a shape's transform belongs to a physics body (the ball, the figures): it or an ancestor has one.</summary>
    public bool Moves(Transform t)
    {
        var scene = t.GameObject.Scene;
        if (_takenIn != _frame || scene != _scene) Take(scene);
        for (var p = t; p != null; p = p.Parent)
            if (_owners.Contains(p.GameObject)) return true;
        return false;
    }

    private void Take(Scene scene)
    {
        _owners.Clear();
        var bodies = scene.ComponentsOfType<Rigidbody>();
        for (var i = 0; i < bodies.Count; i++) _owners.Add(bodies[i].GameObject);
        _scene = scene;
        _takenIn = _frame;
    }
}
