using System.Reflection;

namespace Moltrane.Desktop;

/// <summary>The version the build was given (build/publish.sh passes `git describe`); "0.0.0-dev" for other builds.</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v
            ? v
            : "0.0.0-dev";
}
