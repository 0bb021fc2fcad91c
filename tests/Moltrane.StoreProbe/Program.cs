// A child process for the crash tests: runs the frame loop and writes a counter key every frame,
// printing each value once its frame has been committed. The test kills it with SIGKILL at a random moment.
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Moltrane.StoreProbe STORE_FILE");
    return 2;
}

var store = PrefStore.Open(args[0]);
var start = store.GetInt("counter");
var host = new GameHost(scene => scene.CreateObject("Writer").AddComponent<CounterWriter>(), new GameHostOptions { Store = store });
host.AfterFrame += () =>
{
    Console.Out.WriteLine(store.GetInt("counter"));
    Console.Out.Flush();
};
Console.Out.WriteLine("start " + start);
while (true) host.RunFrame(GameHost.HeadlessFrameTime);

internal sealed class CounterWriter : Component
{
    protected override void Update()
    {
        var store = Scene.Service<PrefStore>();
        store.SetInt("counter", store.GetInt("counter") + 1);
        store.SetString("note", "frame " + store.GetInt("counter"));
    }
}
