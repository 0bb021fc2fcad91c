/*
 * Checks the state that start-up leaves in the store, the scene and MainScript in three
 * situations: a fresh install, a second launch over the same data directory, and a scene reload
 * inside one running host. MatchHarness runs start-up in its constructor, so building a harness is
 * the launch itself.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.Tests.Match;
using Moltrane.Game.World;

namespace Moltrane.Game.Tests.GameState;

public class LaunchTests
{
    [Fact]
    public void FreshInstall_StartsWithOneButtonNoReplaysCameraTwoAndNoGamesPlayed()
    {
        using var h = new MatchHarness();
        var store = h.Host.Store;
        Assert.Equal(1, store.Get(Keys.twoButtonsToggleStatus));
        Assert.Equal(0, store.Get(Keys.replaysToggleStatus));
        // A missing key also reads as 0, so only HasKey proves that start-up wrote the count.
        Assert.True(store.HasKey("playedGameCount"));
        Assert.Equal(0, store.Get(Keys.playedGameCount));
        Assert.Equal(1, store.Get(Keys.firstStartStatus));
        // The stored camera counts from 0, so 1 means cam2_.
        Assert.Equal(1, store.Get(Keys.currentCam_));
        Assert.True(h.M.oneButtonMode);
        Assert.False(h.M.replayMode);
        Assert.False(h.M.endlessMode);
        Assert.Equal(3, h.M.goalThreshold);
        Assert.True(h.M.cam2_!.ActiveSelf);
        Assert.False(h.M.cam1_!.ActiveSelf);
        Assert.True(h.Host.Scene.Find("musicSource")!.GetComponent<Moltrane.Platform.Audio.AudioSource>()!.Enabled);
    }

    [Fact]
    public void Relaunch_ClearsTheBlackboard_KeepsTheTournamentAndTheChosenSettings()
    {
        var dir = Path.Combine(Path.GetTempPath(), "moltrane-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Without InMemoryStore the values go to DataDir, where the second harness can find
            // them.
            var options = new GameLaunchOptions { DataDir = dir, Headless = true };
            // The block disposes the first host before the second one opens the same directory.
            using (var first = new MatchHarness(options))
            {
                var s = first.Host.Store;
                // Each key gets a non-zero value, so the zeros read after the relaunch can only
                // come from the clearing.
                foreach (var key in Keys.LaunchClearedBlackboard) s.Set(key, 1);
                s.Set(Keys.is_in_tournament, 1);
                s.Set(Keys.currentSide, 1);
                s.Set(Keys.twoButtonsToggleStatus, 0);
                // 2 differs from the start value 1, so the relaunch must actively reset it.
                s.Set(Keys.currentCam_, 2);
                first.Frames(1);
            }
            using var second = new MatchHarness(options);
            var store = second.Host.Store;
            foreach (var key in Keys.LaunchClearedBlackboard) Assert.Equal(0, store.Get(key));
            Assert.Equal(1, store.Get(Keys.is_in_tournament));
            Assert.Equal(1, store.Get(Keys.currentSide));
            // not a first launch: the player's button choice stays; the camera is camera 2 again
            Assert.Equal(0, store.Get(Keys.twoButtonsToggleStatus));
            Assert.False(second.M.oneButtonMode);
            Assert.Equal(1, store.Get(Keys.currentCam_));
        }
        finally
        {
            // Pooled connections can keep the database file open after the host is disposed, which
            // would block deleting the directory on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A directory that cannot be deleted must not fail a test whose asserts have passed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

public class ReloadTests
{
    [Fact]
    public void SceneReload_KeepsTheOnlineRoot_AndRebuildsTheMenuState()
    {
        using var h = new MatchHarness();
        var online = h.Host.Scene.Find("Online Root");
        h.StartOnePlayer();
        // Set to 1 so that the 0 after the reload shows a reset.
        h.Host.Store.Set(Keys.isMultiplayer_, 1);
        h.Host.ReloadScene();
        // Gives the timed second half of start-up time to run, as the harness does at launch.
        h.Seconds(0.5f);
        Assert.Same(online, h.Host.Scene.Find("Online Root"));
        // The root outlives the reload, so a rebuilt scene that added its own would leave two
        // here.
        Assert.Single(h.Host.Scene.FindAll("Online Root"));
        Assert.Single(h.Host.Scene.FindAll("MainObj"));
        Assert.False(h.M._1player);
        Assert.Equal(0, h.Host.Store.Get(Keys.isMultiplayer_));
        Assert.Equal(1f, h.Host.Time.TimeScale);
    }
}
