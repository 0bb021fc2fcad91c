/*
 * Runs the jersey purchase script on a headless host with its own temporary data folder, then
 * checks the outcome twice: in the values the script prints and in the store file on disk. The
 * host is disposed before the store file is opened again.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tests.Menus;

public sealed class ScriptedShopTests
{
    /// <summary>
    /// The compiler fills in here with the path of this source file, so the script is found beside
    /// the source and not in the build output. Call it without an argument.
    /// </summary>
    private static string ScriptPath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Scripts", "buy-jersey.script");

    [Fact]
    public void ScriptedRun_BuysAJersey_ForEverySeat_AndStartsTheMatch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "moltrane-shop-" + Guid.NewGuid().ToString("N"));
        try
        {
            int code;
            var output = new StringWriter();
            var errors = new StringWriter();
            using (var host = GameFactory.CreateHost(new GameLaunchOptions { DataDir = dir, Headless = true }))
                code = ScriptRunner.Run(host, ScriptPath(), output, errors);
            Assert.True(code == 0, errors.ToString());
            // Only the last output line is read as JSON. Trim removes the final newline, which
            // would otherwise leave an empty last element.
            var fields = JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]).RootElement.GetProperty("values");
            Assert.True(fields.GetProperty("_1player").GetBoolean());

            // what --dump-prefs reads afterwards: the store file in the data folder
            using var store = PrefStore.Open(Path.Combine(dir, DataPaths.StoreFileName));
            foreach (var seat in new[] { "BluePivot", "BlueGuard", "RedPivot", "RedGuard" })
                Assert.Equal(0, store.GetInt("formalarLockStatus" + seat + "1"));
            Assert.Equal(1, store.GetInt("formalarLockStatusRedGuard2"));
            Assert.Equal(150 - Moltrane.Game.Menus.JerseyNames.Price(1), store.GetInt("currentGold_"));
            Assert.Equal(1, store.GetInt("sira_bluepivot"));
        }
        finally
        {
            // An IOException, such as one for a file still in use, is ignored so that cleanup
            // cannot replace the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
