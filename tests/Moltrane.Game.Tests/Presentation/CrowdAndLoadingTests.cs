/*
 * Checks two pieces of presentation on small scenes built by hand: the bobbing crowd layer and the
 * loading screen. Each scene is set up in the GameHost callback, which hands the objects out
 * through captured variables. The tests then run simulated time and read positions or text.
 */
using System.Numerics;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Services;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Presentation;

public sealed class CrowdAndLoadingTests
{
    [Fact]
    public void Crowd_FullBobTakes1Point2s_AndASpeedChangeWaitsForTheNextCycle()
    {
        crowdControl? crowd = null;
        var host = new GameHost(s =>
        {
            var parent = s.CreateObject("stand");
            var back = s.CreateObject("crowd1", parent.Transform);
            back.Transform.LocalPosition = new Vector3(-7.6f, -12.27f, 14.9f);
            crowd = s.CreateObject("PluginDeposu").AddComponent<crowdControl>();
            crowd.crowd1 = back;
        });
        host.Start();
        host.RunFrames(1);
        var layer = crowd!.crowd1!.Transform;
        host.RunSeconds(0.6f);
        // The layer rests at -12.27 and dips by about 0.05 in 0.6 s, half of the 1.2 s bob.
        Assert.InRange(layer.LocalPosition.Y, -12.325f, -12.315f); // bottom of the first half-swing
        crowd.blueCrowdSpeed = 0.085f; // a goal mid-cycle
        host.RunSeconds(0.3f);
        Assert.True(layer.LocalPosition.Y < -12.24f, "still on the slow half-swing"); // halfway up at the old speed
        host.RunSeconds(0.3f);
        // next cycle at goal speed: a full bob in 0.17 s
        var ys = new List<float>();
        // The speed value is the time of a half-swing, so 0.085 gives 0.17 s for both. Seeing both
        // extremes within twelve frames proves the new speed is in use.
        for (var i = 0; i < 12; i++) { host.RunFrames(1); ys.Add(layer.LocalPosition.Y); }
        Assert.True(ys.Min() < -12.31f && ys.Max() > -12.23f, string.Join(",", ys));
    }

    /// <summary>
    /// Progress of 0.95 is shown as 0.9, the value at which the screen removes itself.
    /// </summary>
    [Theory]
    [InlineData(0.45f, "% 0.45", false)]
    [InlineData(0.95f, "% 0.9", true)]
    public void LoadingScreen_ShowsProgress_AndLeavesAt0Point9(float progress, string text, bool gone)
    {
        UiLabel? label = null;
        var host = new GameHost(s =>
        {
            s.SetService(new LoadProgress { Value = progress });
            var screen = s.CreateObject("LoadingScreen");
            label = s.CreateObject("LoadingText", screen.Transform).AddComponent<UiLabel>();
            screen.AddComponent<loadingScene>().loadingText = label;
        });
        host.Start();
        host.RunFrames(3);
        Assert.Equal(text, label!.Text);
        Assert.Equal(gone, host.Scene.Find("LoadingScreen") == null);
    }
}
