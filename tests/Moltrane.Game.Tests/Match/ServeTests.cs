using Moltrane.Game.Match;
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

public class ServeStanceTests
{
    [Fact]
    public void TheServingStriker_StandsForItsServe_ItsPressesSwingTheLegWithoutAHop()
    {
        // a striker that hopped while the ball hung and fell came down away from the spot it was dropped on
        using var h = new MatchHarness();
        h.StartOnePlayer();
        var striker = h.Host.Scene.FindComponent<PlayerController2>("BluePlayer2")!;
        var keeper = h.Host.Scene.FindComponent<PlayerController2>("BluePlayer1")!;
        var ball = h.Host.Scene.FindComponent<ballStart>("SoccerBall")!;
        h.Seconds(0.3f); // the ball hangs over the striker
        var strikerTop = 0f;
        var keeperTop = 0f;
        for (var i = 0; i < 3 && !ball.topYereCarpti; i++)
        {
            h.TapKey(Moltrane.Platform.Input.Key.Space);
            for (var f = 0; f < 20; f++)
            {
                h.Frames(1);
                strikerTop = MathF.Max(strikerTop, striker.Transform.Position.Y);
                keeperTop = MathF.Max(keeperTop, keeper.Transform.Position.Y);
            }
        }
        Assert.True(strikerTop < 0.5f, $"the striker rose to {strikerTop:0.00}");
        Assert.True(keeperTop > 0.6f, $"its keeper hops as ever ({keeperTop:0.00})");
    }
}

public class DeadBallTests
{
    [Theory]
    [InlineData("player1_1", -6.5f, true)]  // last touched by the Blue keeper, at its feet: Red serves
    [InlineData("player2_1", 6.5f, false)]  // by the Red keeper: Blue serves
    [InlineData("Ground", -6.5f, true)]     // by no player, in Blue's half: Red serves
    public void ABallLyingStillInPlay_IsServedAgainByTheOtherSide(string lastTouch, float z, bool redServes)
    {
        // in front of a goal nothing keeps a slow ball rolling, and a ball that came to rest out of every press's
        // reach held the round (and, with no clock, the match) for ever
        using var h = new MatchHarness();
        h.StartOnePlayer();
        h.Seconds(4f); // the serve is in play
        var ball = h.Host.Scene.Find("SoccerBall")!;
        var state = ball.GetComponent<ballStart>()!;
        var body = ball.GetComponent<Moltrane.Platform.Physics.Components.Rigidbody>()!;
        h.Host.Scene.FindComponent<Moltrane.Game.Ai.Player_AI>("PluginDeposu")!.Enabled = false; // no press disturbs it
        var scoreBefore = h.M.blueTeamScore + h.M.redTeamScore;

        body.Velocity = new System.Numerics.Vector3(0, 0, 2f); // rolling: whatever lay still before does not count
        h.Frames(1);
        var lay = h.Host.Time.Time;
        while (h.Host.Time.Time - lay < MainScript.DeadBallSeconds - 0.5f)
        {
            body.Position = new System.Numerics.Vector3(0.23f, 0.23f, z);
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            state.balllastHitTagName = lastTouch;
            h.Frames(1);
        }
        Assert.False(h.Active("AutPanel"), "not yet: it may still be played");
        h.Seconds(1f);
        Assert.True(h.Active("AutPanel"));
        Assert.Equal(redServes ? "redDead" : "blueDead", h.Host.Scene.FindComponent<Moltrane.Platform.Ui.UiSprite>("autSprite")!.SpriteName);
        var end = h.Host.Time.Time + 4f;
        while (!body.IsKinematic && h.Host.Time.Time < end) h.Frames(1);
        Assert.True(body.IsKinematic, "the ball hangs for a fresh serve");
        Assert.Equal(redServes, h.M.sira_Red);
        Assert.Equal(scoreBefore, h.M.blueTeamScore + h.M.redTeamScore);
    }
}

public class RoundResetTests
{
    [Fact]
    public void ARestartWithTheBallOnAKeepersMark_SetsTheKeeperDownBesideNothing()
    {
        // the figures went back to their marks before the ball left: a keeper set down inside the ball flew apart
        using var h = new MatchHarness();
        h.StartOnePlayer();
        h.Seconds(3f);
        var ball = h.Host.Scene.FindComponent<Moltrane.Platform.Physics.Components.Rigidbody>("SoccerBall")!;
        var keeper = h.Host.Scene.FindComponent<PlayerController2>("RedPlayer1")!;
        ball.Position = Moltrane.Game.GameState.Team.Red.KeeperMark + new System.Numerics.Vector3(0.23f, 0.3f, 0);
        ball.Velocity = System.Numerics.Vector3.Zero;
        h.M.nextRoundforBlue();
        var fastest = 0f;
        for (var i = 0; i < 60; i++)
        {
            h.Frames(1);
            fastest = MathF.Max(fastest, keeper.LimbBodies.Max(b => b.Velocity.Length()));
        }
        Assert.True(fastest < 5f, $"a limb of the keeper moved at {fastest:0.0} m/s");
        Assert.True(System.Numerics.Vector3.Distance(keeper.Transform.Position, Moltrane.Game.GameState.Team.Red.KeeperMark) < 0.3f);
    }
}
