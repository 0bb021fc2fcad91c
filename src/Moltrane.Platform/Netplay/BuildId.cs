using System.Reflection;

namespace Moltrane.Platform.Netplay;

/// <summary>
/// Names this build for the handshake: the version and the module ids of the assemblies that decide a step (the
/// compiler gives a module the same id only for the same source and settings), so two peers that could step
/// differently never start a match.
/// </summary>
public static class BuildId
{
    public static string Of(params Assembly[] assemblies)
    {
        var version = assemblies.Length > 0
            ? assemblies[0].GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assemblies[0].GetName().Version?.ToString() ?? "0"
            : "0";
        var hasher = new StateHasher();
        foreach (var a in assemblies)
            foreach (var b in a.ManifestModule.ModuleVersionId.ToByteArray()) hasher.Add((uint)b);
        return $"{version}+{StateHasher.Format(hasher.Value)[..12]}";
    }
}
