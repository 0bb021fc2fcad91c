/*
 * Checks how ConnectivityMonitor turns health probes into the netStatus_ value in the store. The
 * tests drive the monitor by hand: they call Poll, wait until ChecksDone reaches the count they
 * need, and only then read the store. Most of them swap in a fake probe or a clock variable, and
 * the last one talks to a real local HTTP listener.
 */
using Moltrane.Platform.Net;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Tests.GameState;

public class ConnectivityMonitorTests
{
    // The probe runs on the thread pool, which other tests of this run may keep busy for seconds: the wait ends as
    // soon as the check is done, so its bound can be generous.
    private static void PollUntil(ConnectivityMonitor m, Func<bool> done)
    {
        // Running out of time ends the loop without an error, so it is the assert after the call
        // that reports a check that never finished.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            m.Poll();
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://example.org/")]
    public void WithoutAnHttpApi_TheNetworkCountsAsLost(string? api)
    {
        using var store = PrefStore.InMemory();
        using var m = new ConnectivityMonitor(store, api);
        // One Poll is enough: without a usable http address there is no probe to wait for, and the
        // status is written at once.
        m.Poll();
        Assert.Equal("NetLost", store.GetString("netStatus_"));
    }

    /// <summary>
    /// The base already ends in a slash, so this also shows that joining adds no second one.
    /// </summary>
    [Fact]
    public void HealthAddress_IsTheBasePlusHealth() =>
        Assert.Equal("http://127.0.0.1:5000/api/health", ConnectivityMonitor.BuildHealthUri("http://127.0.0.1:5000/api/")!.ToString());

    [Fact]
    public void ProbeResult_IsWrittenOnPoll_AndFollowsTheNetwork()
    {
        using var store = PrefStore.InMemory();
        var up = true;
        var clock = 0.0;
        // Both lambdas read the locals at call time, so changing up or clock later steers the
        // monitor without real waiting.
        using var m = new ConnectivityMonitor(store, "http://127.0.0.1:1", _ => Task.FromResult(up), () => clock);
        m.Poll();
        // the result arrives only through Poll, never from the probe's thread
        PollUntil(m, () => m.ChecksDone >= 1);
        Assert.Equal("NetVerified", store.GetString("netStatus_"));

        up = false;
        // The clock still reads 0, so no new check is due and the old status must stand although
        // the probe would now answer false.
        m.Poll();
        Assert.Equal("NetVerified", store.GetString("netStatus_"));
        clock = 2.01;
        PollUntil(m, () => m.ChecksDone >= 2);
        Assert.Equal("NetLost", store.GetString("netStatus_"));
    }

    [Fact]
    public void FailingOrHangingProbe_CountsAsLost()
    {
        using var store = PrefStore.InMemory();
        // Starting from NetVerified shows that the NetLost below was really written by the failed
        // check.
        store.SetString("netStatus_", "NetVerified");
        // This probe completes only by cancellation, so ChecksDone can reach 1 only through the 50
        // ms Timeout.
        using var m = new ConnectivityMonitor(store, "http://127.0.0.1:1", async ct => { await Task.Delay(Timeout.Infinite, ct); return true; })
        {
            Timeout = TimeSpan.FromMilliseconds(50),
        };
        PollUntil(m, () => m.ChecksDone >= 1);
        Assert.Equal("NetLost", store.GetString("netStatus_"));
    }

    [Fact]
    public void RealHealthEndpoint_IsVerified_AndAStoppedServerIsLost()
    {
        var port = FreePort();
        using var listener = new System.Net.HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var served = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                try
                {
                    // Stopping the listener makes the pending wait throw, and the catch then ends
                    // this loop.
                    var ctx = await listener.GetContextAsync();
                    // Any path but /health gets 404, so a wrongly built address would not pass as
                    // verified.
                    ctx.Response.StatusCode = ctx.Request.Url!.AbsolutePath == "/health" ? 200 : 404;
                    ctx.Response.Close();
                }
                catch (Exception) { return; }
            }
        });
        using var store = PrefStore.InMemory();
        var clock = 0.0;
        using var m = new ConnectivityMonitor(store, $"http://127.0.0.1:{port}", clock: () => clock);
        PollUntil(m, () => m.ChecksDone >= 1);
        Assert.Equal("NetVerified", store.GetString("netStatus_"));

        listener.Stop();
        clock = 2.5;
        PollUntil(m, () => m.ChecksDone >= 2);
        Assert.Equal("NetLost", store.GetString("netStatus_"));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which is released again so that the HTTP
        // listener can bind it.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
