using System.Reflection;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Menus;

/// <summary>
/// Calls an operation of another component by its name, the way the menus talk to the ads facade, the input
/// panel, the sound holders and the online client. A missing object, component or operation is a logged no-op.
/// </summary>
public static class SceneCalls
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Calls <paramref name="method"/> on the component named <paramref name="componentType"/> of object <paramref name="objectName"/>.</summary>
    public static bool Call(Scene scene, string objectName, string componentType, string method, params object?[] args) =>
        Invoke(scene.Find(objectName)?.GetComponent(componentType), method, args, $"{objectName}/{componentType}");

    /// <summary>Calls <paramref name="method"/> on the first component of the object tagged <paramref name="tag"/> that has it.</summary>
    public static bool CallOnTag(Scene scene, string tag, string method, params object?[] args)
    {
        var go = scene.FindWithTag(tag);
        if (go == null)
        {
            Log.Debug($"no object tagged {tag} for {method}");
            return false;
        }
        foreach (var c in go.Components)
            if (Find(c.GetType(), method, args.Length) != null) return Invoke(c, method, args, tag);
        Log.Debug($"{tag}: nothing answers {method}");
        return false;
    }

    /// <summary>Reads a public bool field or property of a component by name (false when missing).</summary>
    public static bool ReadBool(Component? c, string member)
    {
        if (c == null) return false;
        var t = c.GetType();
        if (t.GetField(member, Flags) is { FieldType: var ft } f && ft == typeof(bool)) return (bool)f.GetValue(c)!;
        if (t.GetProperty(member, Flags) is { PropertyType: var pt } p && pt == typeof(bool)) return (bool)p.GetValue(c)!;
        return false;
    }

    /// <summary>Starts a routine of a component by name when it is one, else calls it as an operation.</summary>
    public static bool Invoke(Component? target, string method, object?[] args, string where)
    {
        if (target == null)
        {
            Log.Debug($"{where}: not in the scene, {method} skipped");
            return false;
        }
        var m = Find(target.GetType(), method, args.Length);
        if (m == null)
        {
            Log.Debug($"{where}: no operation {method}");
            return false;
        }
        try
        {
            var result = m.Invoke(target, args.Length == 0 ? null : args);
            if (result is System.Collections.IEnumerator routine) target.StartCoroutine(routine, method);
            return true;
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"{where}.{method}: {e.InnerException}");
            return false;
        }
        catch (ArgumentException e)
        {
            Log.Error($"{where}.{method}: {e.Message}");
            return false;
        }
    }

    private static MethodInfo? Find(Type t, string method, int argCount)
    {
        foreach (var m in t.GetMethods(Flags))
            if (m.Name == method && m.GetParameters().Length == argCount) return m;
        return null;
    }
}
