/*
 * Checks how stored match options, the endless and music switches and the camera button change a
 * running game. The tests write option values to the store or call the toggle functions on
 * MainScript, then compare the store with the live flags and scene objects. The goal limit needs a
 * frame to follow its setting, while the other switches act at once.
 */
using Moltrane.Game.GameState;

namespace Moltrane.Game.Tests.Match;

public class MatchSettingsTests
{
    /// <summary>
    /// The power-up value is inverted: 0 means on and 1 means off. For weather, 0 is none, 1 is
    /// rain and 2 is snow.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, "", false, false)]
    [InlineData(1, 1, false, "rain", true, false)]
    [InlineData(0, 2, true, "snow", false, true)]
    public void StoredOptions_AreApplied(int power, int weather, bool powerUps, string status, bool rain, bool snow)
    {
        using var h = new MatchHarness();
        h.Host.Store.Set(Keys.powerUpStatus_, power);
        h.Host.Store.Set(Keys.weatherStatus_, weather);
        // Start-up has already run, so the new values take effect only when the options are
        // applied again.
        h.M.matchSettingsInitialize();
        Assert.Equal(powerUps, h.M.powerUps);
        Assert.Equal(status, h.M.weatherStatus_);
        Assert.Equal(rain, h.M.rainObj!.ActiveSelf);
        Assert.Equal(snow, h.M.snowObj!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void LeavingAWeatherMatch_ForTheMenu_StopsTheRainOrSnow(int weather)
    {
        using var h = new MatchHarness();
        h.Host.Store.Set(Keys.weatherStatus_, weather);
        h.StartOnePlayer();
        // Either object will do here, since the test runs once for rain and once for snow.
        Assert.True(h.M.rainObj!.ActiveSelf || h.M.snowObj!.ActiveSelf);
        h.M.stopFunction();
        // Counted in unscaled time, because the pause stops scaled time and a wait in game seconds
        // would make no progress.
        h.Seconds(0.3f);
        h.Click("menuButton");
        h.Seconds(1f);
        Assert.False(h.M._1player);
        Assert.False(h.M.rainObj.ActiveSelf);
        Assert.False(h.M.snowObj!.ActiveSelf);
        Assert.Equal("", h.M.weatherStatus_);
    }

    /// <summary>
    /// 2 and 3 are the first values past the valid ranges; -1 and 7 lie further out on either side.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(-1, 7)]
    public void OutOfRangeValues_KeepThePreviousSettings(int power, int weather)
    {
        using var h = new MatchHarness();
        h.Host.Store.Set(Keys.powerUpStatus_, 0);
        // Rain is not the fresh-install weather, so falling back to defaults would be told apart
        // from keeping the previous setting.
        h.Host.Store.Set(Keys.weatherStatus_, 1);
        h.M.matchSettingsInitialize();

        h.Host.Store.Set(Keys.powerUpStatus_, power);
        h.Host.Store.Set(Keys.weatherStatus_, weather);
        h.M.matchSettingsInitialize();
        Assert.True(h.M.powerUps);
        Assert.Equal("rain", h.M.weatherStatus_);
        Assert.True(h.M.rainObj!.ActiveSelf);
    }

    [Fact]
    public void EndlessSwitchedOnDuringAMatch_RaisesTheLimitFromTheNextFrame()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        Assert.Equal(3, h.M.goalThreshold);
        h.M.endlessToggleFunction();
        // The switch is stored at once, but the limit of 500 is seen only after the next frame.
        Assert.Equal(1, h.Host.Store.Get(Keys.endlessToggleStatus));
        h.Frames(1);
        Assert.Equal(500, h.M.goalThreshold);
        h.M.endlessToggleFunction();
        h.Frames(1);
        Assert.Equal(3, h.M.goalThreshold);
    }

    [Fact]
    public void MusicToggledTwice_EndsAsItWas_AndPlaying()
    {
        using var h = new MatchHarness();
        var music = h.Host.Scene.Find("musicSource")!.GetComponent<Moltrane.Platform.Audio.AudioSource>()!;
        h.M.musicToggleFunction();
        // The stored value is inverted here as well: 1 means the music is off.
        Assert.Equal(1, h.Host.Store.Get(Keys.musicToggleStatus));
        Assert.False(music.Enabled);
        h.M.musicToggleFunction();
        Assert.Equal(0, h.Host.Store.Get(Keys.musicToggleStatus));
        Assert.True(music.Enabled);
        // An enabled source can still be silent, so playback is checked separately.
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void CameraButton_Cycles_AndHidesTheHintForGood()
    {
        using var h = new MatchHarness();
        // The index starts at 1, goes to 2 and then wraps to 0, which shows cam2_, cam3_ and cam1_
        // in turn.
        h.M.ChangeCam();
        Assert.Equal(2, h.Host.Store.Get(Keys.currentCam_));
        Assert.True(h.M.cam3_!.ActiveSelf);
        Assert.False(h.M.cam2_!.ActiveSelf);
        h.M.ChangeCam();
        Assert.Equal(0, h.Host.Store.Get(Keys.currentCam_));
        Assert.True(h.M.cam1_!.ActiveSelf);
        Assert.Equal(1, h.Host.Store.Get(Keys.camHintClicked));
    }
}
