using Moltrane.Desktop.Window;

namespace Moltrane.Desktop.Tests;

public sealed class WindowFitTests
{
    private static readonly WindowPrefs.Monitor Small = new(0, 0, 1280, 720);
    private static readonly WindowPrefs.Monitor Right = new(1920, 0, 1920, 1080);

    [Theory]
    // saved 1600x900 on a bigger screen, reopened on 1280x720: shrunk to 90 % keeping 16:9, wholly on screen
    [InlineData(1600, 900, 100, 80, true, 1152, 648, 100, 72)]
    // fits already: size and place kept
    [InlineData(1024, 576, 40, 30, true, 1024, 576, 40, 30)]
    // fits, but saved hanging off the right and bottom edges: moved back on
    [InlineData(1024, 576, 900, 600, true, 1024, 576, 256, 144)]
    // no saved place: centred
    [InlineData(1920, 1080, 0, 0, false, 1152, 648, 64, 36)]
    public void RestoredWindow_FitsTheMonitor(int w, int h, int x, int y, bool hasPos, int ew, int eh, int ex, int ey)
    {
        var fit = WindowPrefs.FitToMonitor(w, h, hasPos ? (x, y) : null, Small);
        Assert.Equal((ew, eh, ex, ey), fit);
        Assert.True(fit.X >= 0 && fit.Y >= 0 && fit.X + fit.W <= Small.Width && fit.Y + fit.H <= Small.Height);
    }

    [Fact]
    public void ASecondMonitorsOrigin_IsRespected()
    {
        Assert.Equal((1280, 720, 1920 + 1920 - 1280, 0), WindowPrefs.FitToMonitor(1280, 720, (3800, -50), Right));
        Assert.Equal((800, 450, 1920 + 560, 315), WindowPrefs.FitToMonitor(800, 450, null, Right));
    }
}
