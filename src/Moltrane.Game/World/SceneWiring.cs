using System.Collections.Concurrent;
using System.Reflection;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>
/// Button wiring by name, the way the scene connects buttons to handlers: a press finds the object, takes the
/// component of that type name and calls the operation. A missing object, component or operation is logged once
/// and the press does nothing.
/// </summary>
public static class SceneWiring
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static Action Call(Scene scene, string objectName, string componentType, string operation)
    {
        var warned = false;
        return () =>
        {
            var component = scene.Find(objectName)?.GetComponent(componentType);
            var method = component == null ? null : Method(component.GetType(), operation);
            if (component == null || method == null)
            {
                if (!warned) Log.Warn($"wiring: {objectName}/{componentType}.{operation} is not there");
                warned = true;
                return;
            }
            var result = method.Invoke(component, null);
            // an operation written as a timed routine is started on its own component
            if (result is System.Collections.IEnumerator routine) component.StartCoroutine(routine, operation);
        };
    }

    /// <summary>A public operation without parameters, by name.</summary>
    public static MethodInfo? Method(Type type, string name) =>
        Methods.GetOrAdd((type, name), static k => k.Item1.GetMethod(k.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
}
