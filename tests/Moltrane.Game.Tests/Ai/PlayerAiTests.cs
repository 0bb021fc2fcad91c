using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Tests.Players;

namespace Moltrane.Game.Tests.Ai;

public class PlayerAiTests
{
    private static PitchFixture InPlay(bool cpuVsCpu = false)
    {
        var f = new PitchFixture().Settled();
        f.Main.cpuMode = true;
        f.Main._cpuvscpumode = cpuVsCpu;
        f.Ai.startWaitFlag = false;
        f.BallStart.goalEnable = true; // a round is under way
        if (cpuVsCpu) f.Ai.startWaitFlag_ = false;
        return f;
    }

    private static bool Pressed(PitchFixture f, string a, string b) => f.Player(a).isShootingNow || f.Player(b).isShootingNow;

    /// <summary>Runs up to <paramref name="seconds"/> and tells whether the pair was ever held during it.</summary>
    private static bool EverPressed(PitchFixture f, float seconds, bool red)
    {
        var frames = (int)MathF.Ceiling(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            f.Frames(1);
            if (red ? Pressed(f, "RedPlayer1", "RedPlayer2") : Pressed(f, "BluePlayer1", "BluePlayer2")) return true;
        }
        return false;
    }

    [Fact]
    public void AfterAGoal_TheRegularTapPressesNothingOfflineFor155Seconds()
    {
        using var f = InPlay();
        f.DropBall(new Vector3(0.23f, 1f, 9.8f));
        f.Frames(2);
        Assert.False(f.Ai.canJumpNow_ExternalFactor);
        f.ParkBall(new Vector3(0.23f, 0.23f, 12.5f)); // out of the net again, where it holds no press back
        Assert.False(EverPressed(f, 1.45f, red: true));
        Assert.True(EverPressed(f, 3.5f, red: true), "taps resume after the pause");
    }

    [Fact]
    public void GoalVolume_WhileGoalsAreClosed_CountsNothing()
    {
        using var f = InPlay();
        f.Main.canGoal = false;
        f.DropBall(new Vector3(0.23f, 1f, 9.8f));
        f.Frames(2);
        Assert.True(f.Ai.canJumpNow_ExternalFactor);
    }

    [Theory]
    [InlineData(1, "", 0, false, false)]            // online without a verified network: never
    [InlineData(1, "NetVerified", 0, false, true)]  // the human plays Red: the computer presses Blue
    [InlineData(1, "NetVerified", 1, true, false)]  // the human plays Blue: the computer presses Red
    [InlineData(0, "", 1, true, false)]             // offline: always Red
    public void PressedPair_FollowsTheOnlineTable(int multiplayer, string net, int side, bool red, bool blue)
    {
        using var f = InPlay();
        f.Store.Set(Keys.isMultiplayer_, multiplayer);
        f.Store.Set(Keys.netStatus_, net);
        f.Store.Set(Keys.currentSide, side);
        var sawRed = false;
        var sawBlue = false;
        for (var i = 0; i < 5 * 60; i++)
        {
            f.Frames(1);
            sawRed |= Pressed(f, "RedPlayer1", "RedPlayer2");
            sawBlue |= Pressed(f, "BluePlayer1", "BluePlayer2");
        }
        Assert.Equal(red, sawRed);
        Assert.Equal(blue, sawBlue);
    }

    [Fact]
    public void Nearness_CountsThePitchLengthAndTheHeight()
    {
        // a distance without the pitch's length found every player near a low ball anywhere: the computer never paused
        using var f = InPlay();
        var keeper = f.Scene.Find("BluePlayer1")!;
        var k = keeper.Transform.Position;
        f.ParkBall(new Vector3(0.23f, 0.35f, 12f));
        f.Frames(1);
        Assert.False(f.Ai.Near(keeper), "far along the pitch is not near");
        f.ParkBall(new Vector3(0.23f, 0.35f, k.Z + 5f));
        f.Frames(1);
        Assert.True(f.Ai.Near(keeper));
        f.ParkBall(new Vector3(k.X, k.Y + 5.6f, k.Z));
        f.Frames(1);
        Assert.False(f.Ai.Near(keeper), "high above is not near");
    }

    [Theory]
    [InlineData(0.4f, true)]   // within a leg's reach in front of the Red striker
    [InlineData(-0.4f, false)] // behind it
    [InlineData(1.5f, false)]  // out of reach
    public void ABallWithinReachInFrontOfItsStriker_IsTappedAtOnce(float ahead, bool pressed)
    {
        using var f = InPlay();
        f.Ai.canKick = false; // no regular tap due
        f.Ai.canKick2 = false; // and the quicker taps cooling down: a ball within reach is met all the same
        var striker = f.Scene.Find("RedPlayer2")!.Transform.Position;
        f.ParkBall(new Vector3(0.23f, 0.23f, striker.Z - ahead)); // Red attacks towards −z
        Assert.Equal(pressed, EverPressed(f, 0.1f, red: true));
    }

    [Fact]
    public void InTheServePhase_OnlyABallWithinReachOfTheStrikerIsTapped()
    {
        using var f = InPlay();
        f.Ai.startWaitFlag = true;
        var striker = f.Scene.Find("RedPlayer2")!.Transform.Position;
        f.DropBall(new Vector3(0.23f, 0.23f, striker.Z - 1.5f));
        Assert.False(EverPressed(f, 0.5f, red: true), "out of reach: the serve routine alone presses");
        f.DropBall(new Vector3(0.23f, 0.23f, striker.Z - 0.4f));
        Assert.True(EverPressed(f, 0.1f, red: true));
    }

    [Theory]
    [InlineData(5.5f, 4f, false)]  // rolling at the Red goal behind the Red striker, out of reach: the keeper stays down
    [InlineData(5.5f, -4f, true)]  // rolling away: the regular taps go on
    [InlineData(5.5f, 0f, true)]   // lying still: the regular taps go on, so play never stalls
    [InlineData(-1f, 4f, true)]    // in the other half: the regular taps go on
    public void ABallRollingAtItsGoalOutOfReach_HoldsThePresses(float z, float vz, bool pressed)
    {
        // every press also hops the keeper, and a ball rolling in along the grass went under it into the goal
        using var f = InPlay();
        f.Ai.canKick = true; // a regular tap is due
        f.Ai.canKick2 = false; // and no urgent one
        f.DropBall(new Vector3(0.23f, 0.23f, z), new Vector3(0, 0, vz));
        Assert.Equal(pressed, EverPressed(f, 0.1f, red: true));
    }

    [Theory]
    [InlineData(6.2f, 0f, true)]   // lying in front of the keeper: the regular taps go on
    [InlineData(3.5f, 4f, false)]  // low and fast at the keeper (Red defends +z), due within a hop: it stays down
    [InlineData(-4f, 4f, true)]    // fast at it but far off: due after a hop has come down
    [InlineData(8.5f, 0f, false)]  // lying between the keeper and its goal: a hop back would carry it in
    public void ABallComingAtTheKeeperOrBehindIt_HoldsThePresses(float z, float vz, bool pressed)
    {
        using var f = InPlay();
        f.Ai.canKick = true; // a regular tap is due
        f.Ai.canKick2 = false; // and no quicker one
        f.DropBall(new Vector3(0.23f, 0.23f, z), new Vector3(0, 0, vz));
        Assert.Equal(pressed, EverPressed(f, 2 / 60f, red: true));
    }

    [Theory]
    [InlineData(0, "NORMAL")]
    [InlineData(1, "EASY")]
    [InlineData(2, "HARD")]
    [InlineData(7, "NORMAL")]
    public void Level_IsTheStoredChoiceOnlyInAnOfflineOnePlayerMatch(int stored, string text)
    {
        using var f = InPlay();
        f.Store.Set(Keys.cpuDifficulty_, stored);
        f.Main._1player = true;
        Assert.Equal(text, f.Ai.Level.Text);
        f.Store.Set(Keys.isThisTournamentMatch, 1);
        Assert.Same(Moltrane.Game.Ai.AiLevel.Normal, f.Ai.Level);
        f.Store.Set(Keys.isThisTournamentMatch, 0);
        f.Main._1player = false;
        Assert.Same(Moltrane.Game.Ai.AiLevel.Normal, f.Ai.Level);
    }

    [Theory]
    [InlineData(0, 1.0f, false)] // NORMAL meets a ball from 0.7 ahead of its striker
    [InlineData(2, 1.0f, true)]  // HARD reads it sooner, from 1.3 ahead
    [InlineData(2, 1.5f, false)]
    public void TheHardComputer_MeetsABallComingAtItsStrikerSooner(int stored, float ahead, bool pressed)
    {
        using var f = InPlay();
        f.Store.Set(Keys.cpuDifficulty_, stored);
        f.Main._1player = true;
        f.Ai.canKick = false;
        f.Ai.canKick2 = false;
        var striker = f.Scene.Find("RedPlayer2")!.Transform.Position;
        f.ParkBall(new Vector3(0.23f, 0.23f, striker.Z - ahead));
        Assert.Equal(pressed, EverPressed(f, 0.1f, red: true));
    }

    [Fact]
    public void LevelSelector_StepsEasyNormalHardAndRound()
    {
        int[] right = [1, 0, 2, 1];
        var v = 1;
        foreach (var expected in right[1..]) Assert.Equal(expected, v = Moltrane.Game.Ai.AiLevel.Step(v, +1));
        Assert.Equal(2, Moltrane.Game.Ai.AiLevel.Step(1, -1));
        Assert.Equal(1, Moltrane.Game.Ai.AiLevel.Step(9, -1)); // an unknown value counts as normal
    }

    [Fact]
    public void AfterTheMatchIsDecided_ARegularTapReleasesBothPairs()
    {
        using var f = InPlay();
        f.Main.macBittimi = true;
        f.Buttons.twoplayersBlue_onebuttonmodeKickHold();
        Assert.True(Pressed(f, "BluePlayer1", "BluePlayer2"));
        f.Seconds(0.45f);
        Assert.False(Pressed(f, "BluePlayer1", "BluePlayer2"));
    }

    [Fact]
    public void ComputerAgainstComputer_TheSecondChainPlaysBlue()
    {
        using var f = InPlay(cpuVsCpu: true);
        f.Ai.startWaitFlag = true; // the first chain rests in its serve phase
        Assert.True(EverPressed(f, 4f, red: false));
        Assert.False(EverPressed(f, 2f, red: true));
    }

    [Fact]
    public void TurnToNormalPlay_WithoutCpuMode_LeavesTheServePhase()
    {
        using var f = new PitchFixture().Settled();
        f.Main.cpuMode = false;
        f.Ai.resetVariables();
        f.Ai.defence_FirstRedAttack();
        f.Seconds(4f);
        Assert.True(f.Ai.startWaitFlag);
    }

    [Fact]
    public void RedServe_TapsThenHoldsAndEndsTheServePhase()
    {
        using var f = new PitchFixture().Settled();
        f.Main.cpuMode = true;
        f.Main.sira_Red = true;
        f.Ai.resetVariables();
        f.Ai.StartCoroutine("startDelay", 10f);
        Assert.False(EverPressed(f, 2.1f, red: true));
        f.Seconds(0.8f);
        Assert.True(Pressed(f, "RedPlayer1", "RedPlayer2"), "the serve hold stays down");
        Assert.True(f.Ai.startWaitFlag);
        f.Seconds(3.5f);
        Assert.False(f.Ai.startWaitFlag);
    }

    [Fact]
    public void ComputerAgainstComputer_BlueServe_TheBlueTwinPlaysTheServeTaps()
    {
        using var f = new PitchFixture().Settled();
        f.Main.cpuMode = true;
        f.Main._cpuvscpumode = true;
        f.Main.sira_Red = false;
        f.Ai.resetVariables();
        f.Ai.StartCoroutine("startDelay_", 10f);
        Assert.False(EverPressed(f, 2.1f, red: false));
        f.Seconds(0.8f);
        Assert.True(Pressed(f, "BluePlayer1", "BluePlayer2"), "the Blue serve hold is down");
        Assert.False(Pressed(f, "RedPlayer1", "RedPlayer2"), "the twin never presses Red");
        f.Seconds(2.5f);
        Assert.False(f.Ai.startWaitFlag_);
    }
}
