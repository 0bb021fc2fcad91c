/*
 * Exercises power-up spawning and pickup taking in a headless menu scene. Each test builds its own
 * MenuSceneFixture, so no state passes between tests. The spawner tests call SpawnOne directly or
 * let the spawn loop run on simulated time, then read the spawner's public fields. The pickup
 * tests clone a template with Pickup, move the ball onto it with BallInto and check what changed.
 * Power-ups must be switched on and lastHit set before the ball arrives, because the effect is
 * chosen at the moment of contact.
 */
using System.Numerics;
using Moltrane.Game.Players;
using Moltrane.Game.PowerUps;
using Moltrane.Game.Tests.Menus;

namespace Moltrane.Game.Tests.PowerUps;

public sealed class SpawnerAndPickupTests
{
    /// <summary>
    /// Forty spawns in each of three rounds make a spacing breach likely to show. The spawner is
    /// stopped between rounds, and the next round then checks that it starts afresh.
    /// </summary>
    [Fact]
    public void ConsecutiveSpawns_LieMoreThanFiveApart_ExceptTheFirstAfterARestart()
    {
        using var f = new MenuSceneFixture(seed: 11);
        for (var round = 0; round < 3; round++)
        {
            // -1 means no spot has been drawn yet. It is checked in every round, so it also proves
            // that stoppowerUpSpawn put the value back.
            Assert.Equal(-1, f.U.randlastSpawnLocation);
            // Cleared for each round because the first spawn after a restart has no predecessor
            // and may land near the previous round's last one.
            var last = (Vector3?)null;
            for (var i = 0; i < 40; i++)
            {
                var p = f.U.SpawnOne()!;
                var at = p.Transform.Position;
                Assert.Equal(0.2f, at.X, 3);
                Assert.InRange(at.Y, powerUps_.SpawnLowY, powerUps_.SpawnHighY);
                Assert.InRange(at.Z, -7f, 7f);
                if (last is { } l) Assert.True(Vector3.Distance(l, at) > 5f);
                last = at;
            }
            f.U.stoppowerUpSpawn();
            Assert.Equal(Vector3.Zero, f.U.lastSpawnLocation);
            // One frame runs before the check, so the pickups need to be gone only by the end of
            // it, not at the moment of the stop call.
            f.Host.RunFrame(1 / 60f);
            Assert.All(f.U.currentPowerUpList, p => Assert.True(p.IsDestroyed));
        }
    }

    /// <summary>
    /// Each spawn updates the draw of all three colours, whichever kind is placed, so the three
    /// values can be compared after every call.
    /// </summary>
    [Fact]
    public void KindDraws_YellowAlternates_RedAndGreenNeverRepeatAtOnce()
    {
        using var f = new MenuSceneFixture(seed: 5);
        int? yellow = null, red = null, green = null;
        for (var i = 0; i < 60; i++)
        {
            f.U.SpawnOne();
            // 1 - y turns 0 into 1 and 1 into 0, so yellow must switch strictly between two
            // values. Red and green only have to differ from their previous draw.
            if (yellow is { } y) Assert.Equal(1 - y, f.U.randYellow);
            if (red is { } r) Assert.NotEqual(r, f.U.randRed);
            if (green is { } g) Assert.NotEqual(g, f.U.randGreen);
            (yellow, red, green) = (f.U.randYellow, f.U.randRed, f.U.randGreen);
        }
        Assert.Equal(60, f.U.SpawnedCount);
        var names = f.U.currentPowerUpList.Select(static p => p.Name).Distinct().ToList();
        // Sixty spawns must yield at least eight different names. This guards against a draw that
        // obeys the no-repeat rules but keeps to a few kinds.
        Assert.True(names.Count >= 8);
        Assert.All(names, n => Assert.Contains(n, PowerUpKinds.All));
    }

    [Fact]
    public void Spawner_PlacesPickupsEveryFewSeconds_WhileRunning()
    {
        using var f = new MenuSceneFixture(seed: 3);
        f.U.startpowerUpSpawn();
        f.Seconds(60f);
        // Integer division gives 5 to 15 pickups in the minute, which is an average gap between 4
        // and 12 seconds.
        Assert.InRange(f.U.SpawnedCount, 60 / 12, 60 / 4);
        f.U.stoppowerUpSpawn();
        var n = f.U.SpawnedCount;
        // Thirty seconds is well beyond the longest average gap allowed above, so a loop that was
        // still alive would have added to the count.
        f.Seconds(30f);
        Assert.Equal(n, f.U.SpawnedCount);
    }

    [Fact]
    public void Spawned_PickupIsActive_Named_Rotated_AndFloats()
    {
        using var f = new MenuSceneFixture();
        var p = f.U.SpawnOne()!;
        Assert.True(p.ActiveSelf);
        Assert.Contains(p.Name, PowerUpKinds.All);
        Assert.Equal(90f, p.Transform.EulerAngles.Z, 1);
        // The floating is looked for on the child named Visual, not on the pickup's root.
        var visual = p.Transform.Children.First(c => c.Name == "Visual");
        var y0 = visual.Position.Y;
        f.Seconds(0.4f);
        Assert.NotEqual(y0, visual.Position.Y);
    }

    /// <summary>
    /// Builds a pickup of a chosen kind without the random spawner. The name is set before
    /// activation and the optional colour before the first frame, so both are in place when the
    /// pickup first runs. Leaving colour null keeps the template's own.
    /// </summary>
    private static powerUps_Taken Pickup(MenuSceneFixture f, string kind, string? colour = null)
    {
        var template = f.Obj(PowerUpKinds.TemplateName(kind));
        var copy = f.Scene.Instantiate(template, new Vector3(0.2f, 3, 0), Quaternion.Identity, null);
        copy.Name = kind;
        copy.SetActive(true);
        var taken = copy.GetComponent<powerUps_Taken>()!;
        if (colour != null) taken.thisPowerUp = colour;
        f.Host.RunFrame(1 / 60f);
        return taken;
    }

    /// <summary>
    /// Puts the ball at the pickup's centre and runs three frames, giving physics time to report
    /// the overlap and the pickup time to react.
    /// </summary>
    private static void BallInto(MenuSceneFixture f, powerUps_Taken pickup)
    {
        f.Obj("SoccerBall").Transform.Position = pickup.Transform.Position;
        f.Host.RunFrames(3);
    }

    /// <summary>
    /// lastHit is left unset here, so there is no side to reward or punish. A green pickup is used
    /// up with the jump factor still at 7600, while a yellow one acts on the ball and needs no
    /// side.
    /// </summary>
    [Fact]
    public void BallBeforeAnyTouch_UsesUpGreenAndRedWithoutEffect_YellowStillActs()
    {
        using var f = new MenuSceneFixture();
        f.M.powerUps = true;
        var sounds = (Moltrane.Platform.Audio.RecordingAudioBackend)f.Host.Audio;
        var green = Pickup(f, PowerUpKinds.JumpIncrease);
        BallInto(f, green);
        Assert.True(green.GameObject.IsDestroyed);
        Assert.Equal(7600, f.Scene.FindComponent<PlayerController2>("BluePlayer2")!.ziplama_factor);
        Assert.True(sounds.Played.Count(p => p.Clip.Contains("pop", StringComparison.OrdinalIgnoreCase) || p.Clip.Length > 0) > 0);
        var yellow = Pickup(f, PowerUpKinds.BallBigger);
        f.Obj("SoccerBall").Transform.Position = new Vector3(0, 20, 0);
        f.Host.RunFrames(2);
        BallInto(f, yellow);
        // The ball's size is read half a second later, so a gradual change has time to finish.
        f.Seconds(0.5f);
        Assert.True(yellow.GameObject.IsDestroyed);
        Assert.Equal(0.7f, f.Obj("SoccerBall").Transform.LocalScale.X, 3);
        Assert.Equal(1, f.U.TakenCounts[PowerUpKinds.BallBigger]);
        // The green pickup is counted as taken although it changed nothing.
        Assert.Equal(1, f.U.TakenCounts[PowerUpKinds.JumpIncrease]);
    }

    /// <summary>
    /// lastHit names the side that takes the pickup. With "blue", OppFreeze must freeze a red
    /// player and OwnFreeze a blue one.
    /// </summary>
    [Theory]
    [InlineData(PowerUpKinds.OppFreeze, "blue", "RedPlayer2")]
    [InlineData(PowerUpKinds.OppFreeze, "red", "BluePlayer2")]
    [InlineData(PowerUpKinds.OwnFreeze, "blue", "BluePlayer2")]
    [InlineData(PowerUpKinds.OwnFreeze, "red", "RedPlayer1")]
    public void FreezePickups_FreezeTheSideTheTableNames(string kind, string lastHit, string frozen)
    {
        using var f = new MenuSceneFixture();
        f.M.powerUps = true;
        f.U.lastHit = lastHit;
        BallInto(f, Pickup(f, kind));
        // A player without a FrozenLook gives null here, and Assert.True fails on null as it does
        // on false.
        Assert.True(f.Obj(frozen).GetComponent<FrozenLook>()?.Frozen);
    }

    /// <summary>
    /// Own and Opp are relative to lastHit: OppGoalDecrease taken by red shrinks Kale_Blue to
    /// 2.881067, and OwnGoalIncrease taken by red stretches Kale_Red to 6.812943.
    /// </summary>
    [Theory]
    [InlineData(PowerUpKinds.OwnGoalDecrease, "blue", "Kale_Blue", 2.881067f)]
    [InlineData(PowerUpKinds.OppGoalIncrease, "blue", "Kale_Red", 6.812943f)]
    [InlineData(PowerUpKinds.OppGoalDecrease, "red", "Kale_Blue", 2.881067f)]
    [InlineData(PowerUpKinds.OwnGoalIncrease, "red", "Kale_Red", 6.812943f)]
    public void GoalPickups_ChangeTheGoalTheTableNames(string kind, string lastHit, string goal, float height)
    {
        using var f = new MenuSceneFixture();
        f.M.powerUps = true;
        f.U.lastHit = lastHit;
        BallInto(f, Pickup(f, kind));
        f.Seconds(0.5f);
        Assert.Equal(height, f.Obj(goal).Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void PowerUpsOff_LeftoverPickupsIgnoreTheBall()
    {
        using var f = new MenuSceneFixture();
        f.M.powerUps = false;
        var p = Pickup(f, PowerUpKinds.BallSmaller);
        BallInto(f, p);
        Assert.False(p.GameObject.IsDestroyed);
        // 0.46 is the ball's ordinary scale, so the shrinking effect did not run either.
        Assert.Equal(0.46f, f.Obj("SoccerBall").Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(-0.05f, true)] // the ball's edge just over the drawn ring's edge
    [InlineData(0.3f, false)]  // clear of it
    public void BallTouchingTheDrawnRing_TakesThePickup(float overRing, bool taken)
    {
        // the take zone was 0.2 smaller than the ring as drawn: a ball could visibly graze it and fly on
        using var f = new MenuSceneFixture();
        f.M.powerUps = true;
        var p = Pickup(f, PowerUpKinds.BallSmaller);
        var visual = p.Transform.Children.First(c => c.Name == "Visual");
        var ball = f.Obj("SoccerBall");
        // A kinematic ball is not moved by gravity, so the distance under test stays as set.
        ball.GetComponent<Moltrane.Platform.Physics.Components.Rigidbody>()?.IsKinematic = true;
        // 0.23 is half the ball's 0.46 scale, its radius. At -0.05 the two edges overlap by 0.05,
        // and at 0.3 they are that far apart.
        var centres = powerUps_Taken.RingRadius + 0.23f + overRing;
        ball.Transform.Position = visual.Position + new Vector3(0, 0, centres);
        f.Host.RunFrames(1);
        // The visual floats, so the ball is placed again relative to where the ring is after the
        // first frame.
        ball.Transform.Position = visual.Position + new Vector3(0, 0, centres);
        f.Host.RunFrames(2);
        Assert.Equal(taken, p.GameObject.IsDestroyed);
    }

    [Fact]
    public void PlayersBody_PassingThrough_DoesNothing()
    {
        using var f = new MenuSceneFixture();
        f.M.powerUps = true;
        f.U.lastHit = "blue";
        var p = Pickup(f, PowerUpKinds.JumpIncrease);
        // The trigger handler is called directly with a head joint, which tests the filter on what
        // entered without steering a player through the pickup.
        p.OnTriggerEnter(f.Obj("BluePlayer2").Transform.Children.First(c => c.Name == "Head_jnt").GameObject);
        f.Host.RunFrame(1 / 60f);
        Assert.False(p.GameObject.IsDestroyed);
        Assert.Equal(7600, f.Scene.FindComponent<PlayerController2>("BluePlayer2")!.ziplama_factor);
    }

    /// <summary>
    /// Name and colour must agree for a pickup to count. A JumpDecrease marked green still shows
    /// its burst, but it is not destroyed, counted or applied.
    /// </summary>
    [Fact]
    public void PickupWhoseColourDoesNotMatchItsName_ShowsTheBurst_ButStays()
    {
        using var f = new MenuSceneFixture();
        f.M.powerUps = true;
        f.U.lastHit = "red";
        var p = Pickup(f, PowerUpKinds.JumpDecrease, colour: "green");
        var bursts = f.Scene.FindAll("takenObj").Count;
        BallInto(f, p);
        Assert.False(p.GameObject.IsDestroyed);
        Assert.True(f.Scene.FindAll("takenObj").Count > bursts);
        Assert.Equal(7600, f.Scene.FindComponent<PlayerController2>("RedPlayer2")!.ziplama_factor);
        Assert.Empty(f.U.TakenCounts);
    }

    [Fact]
    public void TakeBurst_RemovesItself()
    {
        using var f = new MenuSceneFixture();
        f.M.powerUps = true;
        BallInto(f, Pickup(f, PowerUpKinds.BallBigger));
        // One takenObj is in the scene all along, so a take makes two, and a second later only the
        // permanent one is left.
        Assert.Equal(2, f.Scene.FindAll("takenObj").Count);
        f.Seconds(1f);
        Assert.Single(f.Scene.FindAll("takenObj"));
    }
}
