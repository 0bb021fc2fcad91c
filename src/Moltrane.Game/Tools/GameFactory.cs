using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Net;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tools;

/// <summary>
/// Creates a host running the game scene: the store in the data folder (or in memory), the connectivity monitor on
/// the API address polled at the end of every frame, the seeded random source.
/// </summary>
public static class GameFactory
{
    public static GameHost CreateHost(GameLaunchOptions options) => CreateHost(options, null);

    /// <param name="options">How the game was launched.</param>
    /// <param name="hostOptions">Extra host settings (audio backend, platform kind); the store and the seed come from <paramref name="options"/>.</param>
    public static GameHost CreateHost(GameLaunchOptions options, GameHostOptions? hostOptions)
    {
        var store = OpenStore(options);
        var host = new GameHost(scene => GameScene.Build(scene, options), new GameHostOptions
        {
            Seed = options.Seed,
            Store = store,
            Audio = hostOptions?.Audio,
            Platform = hostOptions?.Platform ?? Moltrane.Platform.Services.PlatformKind.Android,
            MaxFixedStepsPerFrame = hostOptions?.MaxFixedStepsPerFrame ?? 8,
        });
        // the same API address the online client uses: the command line's, else the data folder's online settings
        var monitor = new ConnectivityMonitor(store, Moltrane.Game.Online.OnlineSettings.Load(options).ApiBaseAddress);
        host.Scene.SetService(monitor);
        host.AfterFrame += monitor.Poll;
        return host;
    }

    private static PrefStore OpenStore(GameLaunchOptions options)
    {
        if (options.InMemoryStore) return PrefStore.InMemory();
        var dir = string.IsNullOrEmpty(options.DataDir) ? DataPaths.DefaultDataDir() : options.DataDir;
        return PrefStore.Open(Path.Combine(dir, DataPaths.StoreFileName));
    }
}
