using Moltrane.Game.World;
using Moltrane.Platform;

namespace Moltrane.Game.Tools;

/// <summary>Creates a host running the game scene, with the store in the data folder (or in memory).</summary>
public static class GameFactory
{
    public static GameHost CreateHost(GameLaunchOptions options)
    {
        var store = options.InMemoryStore
            ? Moltrane.Platform.Storage.PrefStore.InMemory()
            : Moltrane.Platform.Storage.PrefStore.Open(Path.Combine(options.DataDir, Moltrane.Platform.Storage.DataPaths.StoreFileName));
        var host = new GameHost(scene => GameScene.Build(scene, options), new GameHostOptions { Seed = options.Seed, Store = store });
        return host;
    }
}
