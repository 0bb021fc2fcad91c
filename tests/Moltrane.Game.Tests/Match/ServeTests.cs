using Moltrane.Game.Players;

namespace Moltrane.Game.Tests.Match;

public class ServeTests
{
    [Fact]
    public void TheServedBall_IsTouchedSoonEvenWhenNobodyPresses()
    {
        // dropped a unit in front of the striker, the ball landed clear of it and lay dead until someone came for it
        using var h = new MatchHarness();
        h.StartOnePlayer();
        var ball = h.Host.Scene.FindComponent<ballStart>("SoccerBall")!;
        foreach (var red in new[] { false, true })
        {
            if (red) h.M.nextRoundforRed();
            h.Seconds(0.2f); // the kick-off places and holds the ball 0.1 s after the restart
            Assert.True(ball.ilkVurus, "a fresh serve is untouched");
            var end = h.Host.Time.Time + 3.5f;
            while (ball.ilkVurus && h.Host.Time.Time < end) h.Frames(1);
            Assert.False(ball.ilkVurus, red ? "Red's serve" : "Blue's serve");
        }
    }
}
