/*
 * Turns a method name on a component into a reflected call: Invoke hands back the routine's
 * iterator for its caller to step, while InvokeLater is itself a routine that waits before it
 * looks the method up.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Timing;

/// <summary>Looks up routine methods by name on a component (cached per type), for start-by-name and delayed calls.</summary>
internal static class RoutineMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// A null entry records a miss, so repeating an unknown name skips the reflection scan.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static IEnumerator? Invoke(Component owner, string name, object? arg)
    {
        var m = Cache.GetOrAdd((owner.GetType(), name), static k =>
            k.Item1.GetMethods(Flags).FirstOrDefault(m => m.Name == k.Item2 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1));
        if (m == null) return null;
        var args = m.GetParameters().Length == 0 ? null : new[] { arg };
        return (IEnumerator?)m.Invoke(owner, args);
    }

    public static IEnumerator InvokeLater(Component owner, string name, float delay)
    {
        yield return new WaitForSeconds(delay);
        // Unlike Invoke, this takes only a parameterless method, of whatever return type, and
        // searches afresh.
        var m = owner.GetType().GetMethod(name, Flags, Type.EmptyTypes);
        if (m == null) Log.NoTarget($"{owner.GetType().Name}: no operation named {name}");
        else m.Invoke(owner, null);
    }
}
