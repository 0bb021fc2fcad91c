using System.Collections.Concurrent;
using System.Reflection;

namespace Moltrane.Platform.Scenes;

/// <summary>
/// Calling an operation by name on the components of an object, as buttons wired in a scene and scripted runs do.
/// A missing operation is logged and ignored.
/// </summary>
public static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();

    /// <summary>Calls the first component method of that name taking <paramref name="args"/>; true when one ran.</summary>
    public static bool SendMessage(this GameObject? go, string method, params object?[] args)
    {
        if (go == null) return false;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            var m = Cache.GetOrAdd((c.GetType(), method, args.Length), static k =>
                k.Item1.GetMethods(Flags).FirstOrDefault(m => m.Name == k.Item2 && m.GetParameters().Length == k.Item3));
            if (m == null) continue;
            try
            {
                m.Invoke(c, args.Length == 0 ? null : args);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{c.GetType().Name}.{method} on {go.Name}: {e.InnerException}");
            }
            return true;
        }
        Log.Debug($"no operation {method} on {go.Name}");
        return false;
    }

    /// <summary>Reads a public field or property of a component by name; the default when absent.</summary>
    public static T? ReadMember<T>(this Component? c, string member, T? fallback = default)
    {
        if (c == null) return fallback;
        var t = c.GetType();
        var f = t.GetField(member, Flags);
        if (f != null && f.GetValue(c) is T fv) return fv;
        var p = t.GetProperty(member, Flags);
        if (p != null && p.GetValue(c) is T pv) return pv;
        return fallback;
    }
}
