/*
 * Pins how a frame cap becomes a frame rate: the stored number is read as one of the offered
 * choices, and the chosen cap is then set against the monitor's refresh rate.
 */
using Moltrane.Desktop.Window;
using Moltrane.Game.Menus;
using Moltrane.Platform.Storage;

namespace Moltrane.Desktop.Tests;

public class FramePacingTests
{
    /// <summary>
    /// A result of 0 stands for no limit. A plain number wins over the monitor even above its rate:
    /// 120 on a 60 Hz display stays 120.
    /// </summary>
    [Theory]
    [InlineData(DisplaySettings.CapDisplay, 144, 144)]
    [InlineData(DisplaySettings.CapDisplay, 0, FramePacing.FallbackRefreshRate)] // a screen that does not tell its rate
    [InlineData(DisplaySettings.CapUnlimited, 144, 0)]
    [InlineData(120, 60, 120)]
    [InlineData(240, 144, 240)]
    public void TargetFps_FollowsTheCap_AndTheDisplayForItsDefault(int cap, int monitorHz, int expected) =>
        Assert.Equal(expected, FramePacing.TargetFps(cap, monitorHz));

    [Theory]
    [InlineData(0, DisplaySettings.CapDisplay)]
    [InlineData(144, 144)]
    [InlineData(-1, DisplaySettings.CapUnlimited)]
    [InlineData(75, DisplaySettings.CapDisplay)] // not a choice: an edited or older store
    [InlineData(-7, DisplaySettings.CapDisplay)]
    public void StoredCap_ReadsAsAChoiceOnTheList(int stored, int expected)
    {
        using var store = PrefStore.InMemory();
        store.SetInt(DisplaySettings.FrameCapKey, stored);
        Assert.Equal(expected, DisplaySettings.FrameCap(store));
    }
}
