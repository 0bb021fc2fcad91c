using Moltrane.Platform;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Tests;

/// <summary>A headless host over a tiny scene built by the test.</summary>
internal static class TestHost
{
    public static GameHost Create(Action<Scene>? build = null)
    {
        var host = new GameHost(s => build?.Invoke(s));
        host.Start();
        return host;
    }

    public static T Add<T>(this GameHost host, string name = "obj") where T : Component, new() =>
        host.Scene.CreateObject(name).AddComponent<T>();
}
