using System.Reflection;
using System.Runtime.CompilerServices;
using Moltrane.Platform;

namespace Moltrane.Desktop.Window;

/// <summary>
/// Compiles the game's code on a background thread while the loading screen and the first seconds of the menu
/// show, so that the first kick, the first collision or the first goal does not stop a frame while the JIT
/// compiles a few dozen methods of the physics engine and the game (that costs 10 to 20 ms on the main thread).
/// Hot methods are still recompiled with full optimisation by the runtime later, as usual.
/// </summary>
public static class JitWarmup
{
    /// <summary>Starts compiling every plain method of the assemblies holding these types; the task ends when done.</summary>
    public static Task Start(params Type[] markers)
    {
        // precompiled assemblies (the Release build's, see the project file) already have code for their methods;
        // preparing them again only fills reflection caches, 10-15 MB of them
        var assemblies = markers.Select(t => t.Assembly).Distinct().Where(a => !IsPrecompiled(a)).ToArray();
        var thread = new TaskCompletionSource();
        var worker = new Thread(() =>
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var count = 0;
            try
            {
                foreach (var a in assemblies) count += Prepare(a);
                Log.Debug(FormattableString.Invariant($"jit warm-up: {count} methods in {sw.ElapsedMilliseconds} ms"));
            }
            catch (Exception e)
            {
                Log.Debug($"jit warm-up stopped: {e.Message}");
            }
            thread.SetResult();
        })
        {
            IsBackground = true,
            Name = "jit warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
        return thread.Task;
    }

    /// <summary>Whether the assembly's file carries ReadyToRun code (a managed native header).</summary>
    internal static bool IsPrecompiled(Assembly assembly)
    {
        // An assembly with no file is bundled into a single-file release, and the release precompiles every
        // assembly of the game (build/release.targets): there is nothing left to compile ahead.
#pragma warning disable IL3000 // Location is empty in a single-file app: that case is the answer itself
        var location = assembly.Location;
#pragma warning restore IL3000
        if (string.IsNullOrEmpty(location)) return !assembly.IsDynamic;
        try
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(location));
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int Prepare(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        var count = 0;
        foreach (var type in types)
        {
            // open generic code is compiled per instantiation, when it is first used
            if (type == null || type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.IsConstructor && method.IsStatic) continue;
                if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Native | MethodImplAttributes.Runtime)) != 0) continue;
                if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    count++;
                }
                catch (Exception)
                {
                    // a method the runtime cannot compile ahead (it still compiles when called)
                }
            }
        }
        return count;
    }
}
