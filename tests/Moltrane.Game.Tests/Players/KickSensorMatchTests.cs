/*
 * Plays whole matches through MatchHarness to check effects that need the match controller:
 * rate-limited punches, goals and outs, and keyboard control. The tests start a round, then call a
 * sensor, throw the ball or set a key, step the scene, and compare scores, guards or recorded
 * sounds. Sounds and smokes may exist before the action, so those tests take a count first and
 * look at the difference.
 */
using System.Numerics;
using Moltrane.Game.Players;
using Moltrane.Game.Tests.Match;

namespace Moltrane.Game.Tests.Players;

/// <summary>Kick sensors in the whole game scene, with the match controller's rate limit and the real sounds.</summary>
public class KickSensorMatchTests
{
    /// <summary>
    /// Counts recorded clips by name prefix, so each of the copies that make up one punch is
    /// counted.
    /// </summary>
    private static int Punches(MatchHarness h) => h.Audio.Played.Count(p => p.Clip.StartsWith("punch", StringComparison.Ordinal));

    /// <summary>
    /// Only active smoke objects count, because inactive ones may also be in the scene.
    /// </summary>
    private static int Smokes(MatchHarness h) => h.Host.Scene.FindAll("hitSmoke").Count(g => g.ActiveInHierarchy);

    [Fact]
    public void TwoOpponentKicksWithinThreeQuartersOfASecond_GiveOnePunchAndOneSmoke()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        var blueStriker = h.Host.Scene.FindComponent<PlayerController2>("BluePlayer2")!;
        var leg = h.Host.Scene.Find(PlayerSeat.BlueStriker.KickingLowerLeg)!;
        var redStriker = h.Host.Scene.FindComponent<CheckOnGorund>("RedPlayer2")!;
        var redKeeper = h.Host.Scene.FindComponent<CheckOnGorund>("RedPlayer1")!;
        var punches = Punches(h);
        var smokes = Smokes(h);

        // The kicker must be swinging for its leg to count as a kick, so the flag is set again
        // before each one.
        blueStriker.isShootingNow = true;
        redStriker.OpponentKick(leg, new Vector3(0, 1, 3));
        // The second kick comes 0.4 s after the first, inside the 0.75 s limit.
        h.Seconds(0.4f);
        blueStriker.isShootingNow = true;
        redKeeper.OpponentKick(leg, new Vector3(0, 1, 7));
        h.Frames(1);

        Assert.Equal(1, (Punches(h) - punches) / 3); // a punch plays as three copies
        Assert.Equal(smokes + 1, Smokes(h));
        Assert.True(redKeeper.pc!.kickSoundEnableFlag, "the second kick had no effect on the keeper");

        // Now more than 0.9 s have passed since the first kick, so the limit is over and a second
        // punch is due. The refused kick did not restart the wait.
        h.Seconds(0.5f);
        blueStriker.isShootingNow = true;
        redKeeper.OpponentKick(leg, new Vector3(0, 1, 7));
        Assert.Equal(2, (Punches(h) - punches) / 3);
    }
}

/// <summary>The goal and out volumes of the pitch, in the whole game scene.</summary>
public class GoalVolumeMatchTests
{
    // the start screen comes and goes with the menus; the match itself starts like this
    private static void StartMatch(MatchHarness h)
    {
        h.M._1player = true;
        h.M.newRound();
        h.Seconds(0.3f);
    }

    private static void Throw(MatchHarness h, Vector3 at, Vector3 velocity)
    {
        var ball = h.Host.Scene.Find("SoccerBall")!;
        var body = ball.GetComponent<Moltrane.Platform.Physics.Components.Rigidbody>()!;
        // A kinematic body is not moved by its velocity, so this has to be switched off for the
        // throw to fly.
        body.IsKinematic = false;
        ball.Transform.Position = at;
        body.Velocity = velocity;
    }

    [Theory]
    [InlineData(7.5f, 1.2f, 9f, true)]    // into Red's goal under the bar: Blue scores
    [InlineData(-7.5f, 1.2f, -9f, false)] // into Blue's goal: Red scores
    public void ShotUnderTheBar_Scores(float fromZ, float y, float vz, bool blueScores)
    {
        using var h = new MatchHarness();
        StartMatch(h);
        h.Seconds(2.5f);
        // At 9 units a second the ball needs about 0.32 s to go from 7.5 to the goal's position at
        // 10.39, well within the 0.6 s that follow.
        Throw(h, new Vector3(0.23f, y, fromZ), new Vector3(0, 1.5f, vz));
        h.Seconds(0.6f);
        Assert.Equal(blueScores ? 1 : 0, h.M.blueTeamScore);
        Assert.Equal(blueScores ? 0 : 1, h.M.redTeamScore);
    }

    [Theory]
    [InlineData(5f, 9f)]    // lobbed over Red's goal
    [InlineData(-5f, -9f)]  // over Blue's
    public void LobOverTheBar_IsAnOut(float fromZ, float vz)
    {
        using var h = new MatchHarness();
        StartMatch(h);
        h.Seconds(2.5f);
        // Starting at height 4 and still rising, the ball passes above the bar. It covers the 5.4
        // units to the goal in about 0.6 s.
        Throw(h, new Vector3(0.23f, 4f, fromZ), new Vector3(0, 3f, vz));
        h.Seconds(1.5f);
        Assert.Equal(0, h.M.blueTeamScore + h.M.redTeamScore);
        // canAutTrig going false is the sign that an out was called, since no score changes.
        Assert.False(h.M.canAutTrig, "the out guard is closed");
    }

    [Fact]
    public void BallDroppedOnAShrunkenGoal_IsAnOut()
    {
        using var h = new MatchHarness();
        StartMatch(h);
        h.Seconds(2.5f);
        var goal = h.Host.Scene.Find("Kale_Red")!.Transform;
        // Scale and height go together: 2.88 with 1.83 here, against 5 with 3.18 at normal size.
        // Changing the scale alone would leave the goal's foot off the ground.
        goal.LocalScale = new Vector3(4.34f, 2.881067f, -4.705307f);
        goal.Position = new Vector3(0, 1.83f, 10.39f);
        // Lets the scene step with the resized goal before the ball arrives.
        h.Frames(2);
        Throw(h, new Vector3(0.23f, 2.6f, 9.9f), Vector3.Zero);
        h.Seconds(1.5f);
        Assert.Equal(0, h.M.blueTeamScore + h.M.redTeamScore);
        Assert.False(h.M.canAutTrig, "the out guard is closed");
    }
}

/// <summary>The desktop keys press the players through the match's control panels.</summary>
public class ControlKeyMatchTests
{
    /// <summary>
    /// Reads the clip name from the scene's first effectController, so the test does not depend on
    /// a fixed sound name.
    /// </summary>
    private static string Swoosh(MatchHarness h) =>
        h.Host.Scene.FindComponents<Moltrane.Game.Presentation.effectController>()[0].swooshBacak1;

    [Fact]
    public void OnePlayerMatch_SpaceHoldsAndLiftsTheBluePairOnce()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        h.Seconds(1f);
        var keeper = h.Host.Scene.FindComponent<PlayerController2>("BluePlayer1")!;
        var striker = h.Host.Scene.FindComponent<PlayerController2>("BluePlayer2")!;
        var jumps = h.Audio.Played.Count;

        h.Host.Input.SetKey(Moltrane.Platform.Input.Key.Space, true);
        // The key stays down over two frames, so a handler that fired on each frame would play
        // more than two swings.
        h.Frames(2);
        Assert.True(keeper.isShootingNow && striker.isShootingNow);
        // one swing sound per player: the key pressed each of them once, not twice
        Assert.Equal(2, h.Audio.Played.Skip(jumps).Count(p => p.Clip == Swoosh(h)));

        h.Host.Input.SetKey(Moltrane.Platform.Input.Key.Space, false);
        h.Frames(2);
        Assert.False(keeper.isShootingNow || striker.isShootingNow);
        Assert.True(h.Audio.Played.Count > jumps);
    }
}

