/*
 * Starts power-ups in the menu scene and follows their values over time: frozen looks, jump
 * factors, goal sizes and ball size. Calls on f.U take a team number, 1 for blue and 0 for red,
 * and the tests step time to see each effect begin, end or give way to another. The main concern
 * is what a stopped or replaced effect leaves behind and what fullReset puts right.
 */
using System.Numerics;
using Moltrane.Game.Players;
using Moltrane.Game.PowerUps;
using Moltrane.Game.Tests.Menus;

namespace Moltrane.Game.Tests.PowerUps;

public sealed class PowerUpEffectTests
{
    private static PlayerController2 P(MenuSceneFixture f, string name) => f.Scene.FindComponent<PlayerController2>(name)!;
    /// <summary>
    /// A figure without a FrozenLook component counts as not frozen.
    /// </summary>
    private static bool Frozen(MenuSceneFixture f, string name) => f.Obj(name).GetComponent<FrozenLook>()?.Frozen ?? false;

    [Fact]
    public void FreezeOfOneSideThenTheOther_LeavesTheFirstFrozenUntilTheReset()
    {
        using var f = new MenuSceneFixture();
        f.U.PlayerFreeze(1);
        f.Seconds(1f);
        // The red freeze starts while blue's is still running and takes over its timer, so only
        // red thaws by itself.
        f.U.PlayerFreeze(0);
        Assert.True(Frozen(f, "BluePlayer2") && Frozen(f, "RedPlayer2"));
        f.Seconds(3.5f);
        Assert.False(Frozen(f, "RedPlayer2"));
        Assert.False(Frozen(f, "RedPlayer1"));
        // Blue has been frozen for 4.5 s by now, longer than red needed to thaw.
        Assert.True(Frozen(f, "BluePlayer2"));
        Assert.True(Frozen(f, "BluePlayer1"));
        f.U.fullReset();
        Assert.False(Frozen(f, "BluePlayer2"));
    }

    [Fact]
    public void FrozenFigure_LooksIcy_AndGetsItsColoursBack()
    {
        using var f = new MenuSceneFixture();
        var shape = f.Obj("RedPlayer1").Transform.Children[0].GameObject.GetComponent<Moltrane.Platform.Rendering.MeshShape>()!;
        var before = shape.Color;
        f.U.PlayerFreeze(0);
        Assert.NotEqual(before, shape.Color);
        // Icy here means more blue than red in the colour, not one exact shade.
        Assert.True(shape.Color.B > shape.Color.R);
        f.Seconds(3.2f);
        Assert.Equal(before, shape.Color);
    }

    [Fact]
    public void JumpDecreaseDuringAnIncrease_HalvesTheRaisedValues_ThenRestoresNormal()
    {
        using var f = new MenuSceneFixture();
        f.U.PlayerJumpIncrease(1);
        // The normal values are 7600 for the second player and 8800 for the first.
        Assert.Equal(8800, P(f, "BluePlayer2").ziplama_factor);
        Assert.Equal(11500, P(f, "BluePlayer1").ziplama_factor);
        f.Seconds(2f);
        f.U.PlayerJumpDecrease(1);
        // Half of the raised 8800 and 11500. Halving the normal values would give 3800 and 4400
        // instead.
        Assert.Equal(4400, P(f, "BluePlayer2").ziplama_factor);
        Assert.Equal(5750, P(f, "BluePlayer1").ziplama_factor);
        // the stopped increase never restores: after its own 7.5 s the decrease is still on
        f.Seconds(6f);
        Assert.Equal(4400, P(f, "BluePlayer2").ziplama_factor);
        // The decrease has now run for 7.6 s. It restores the normal values, not the raised ones
        // it found.
        f.Seconds(1.6f);
        Assert.Equal(7600, P(f, "BluePlayer2").ziplama_factor);
        Assert.Equal(8800, P(f, "BluePlayer1").ziplama_factor);
        Assert.Equal(7600, P(f, "RedPlayer2").ziplama_factor);
    }

    [Fact]
    public void GoalGrowth_IsAnimated_KeepsItsFootOnTheGround_AndEnds()
    {
        using var f = new MenuSceneFixture();
        var goal = f.Obj("Kale_Red").Transform;
        f.U.PlayerBasketIncrease(0);
        f.Host.RunFrames(6);
        // Six frames are 0.1 s, so the height must be strictly between the old 5 and the final
        // 6.81. A jump straight to the end would fail.
        Assert.InRange(goal.LocalScale.Y, 5.01f, 6.81f);
        f.Seconds(0.5f);
        Assert.Equal(6.812943f, goal.LocalScale.Y, 3);
        // The centre rises from 3.18 to 4.35 as the goal gets taller, which keeps its foot on the
        // ground. Depth and z position stay as they were.
        Assert.Equal(4.35f, goal.Position.Y, 3);
        Assert.Equal(-4.705307f, goal.LocalScale.Z, 3);
        Assert.Equal(10.39f, goal.Position.Z, 3);
        Assert.Equal(5f, f.Obj("Kale_Blue").Transform.LocalScale.Y, 3);
        f.Seconds(5f);
        Assert.Equal(5f, goal.LocalScale.Y, 3);
        Assert.Equal(3.18f, goal.Position.Y, 3);
    }

    [Fact]
    public void ShrinkingGoal_WaitsUntilNothingIsUnderItsRoof()
    {
        using var f = new MenuSceneFixture();
        var goal = f.Obj("Kale_Blue").Transform;
        // a body standing in the goal mouth, under the roof that would come down
        var body = f.Scene.CreateObject("keeperInGoal");
        // Kinematic, so the body stays where it is put and neither falls nor gets pushed out.
        body.AddComponent<Moltrane.Platform.Physics.Components.Rigidbody>().IsKinematic = true;
        body.Transform.Position = new Vector3(0.5f, 0.36f, -9.8f);
        f.U.PlayerBasketDecrease(1);
        f.Seconds(1f);
        // After a full second the goal is still at its normal height, because the body blocks the
        // shrink.
        Assert.Equal(5f, goal.LocalScale.Y, 3);
        // Moving the body out to -7 clears the goal mouth. The waiting shrink then goes ahead
        // without a second call.
        body.Transform.Position = new Vector3(0.5f, 0.36f, -7f);
        f.Seconds(0.6f);
        Assert.Equal(2.881067f, goal.LocalScale.Y, 3);
    }

    [Theory]
    [InlineData(true, 0.7f, 10f)]
    [InlineData(false, 0.3f, 5f)]
    public void BallSize_ChangesForItsTime(bool bigger, float scale, float seconds)
    {
        using var f = new MenuSceneFixture();
        var ball = f.Obj("SoccerBall").Transform;
        if (bigger) f.U.ballBig();
        else f.U.ballSmall();
        f.Seconds(0.5f);
        Assert.Equal(scale, ball.LocalScale.X, 3);
        // Together with the first 0.5 s this reaches half a second past the effect's time: 10.5 s
        // for the big ball, 5.5 s for the small one.
        f.Seconds(seconds - 0.5f + 0.5f);
        Assert.Equal(0.46f, ball.LocalScale.X, 3);
    }

    [Fact]
    public void FullReset_EndsEveryEffectAtOnce()
    {
        using var f = new MenuSceneFixture();
        f.U.ballBig();
        f.U.PlayerJumpDecrease(0);
        f.U.PlayerBasketDecrease(1);
        // The head is enlarged by hand, with no effect running on it, and the reset must still
        // bring it back to 1.
        f.Obj("BluePlayer2").Transform.Children.First(c => c.Name == "Head_jnt").LocalScale = new Vector3(2);
        f.Seconds(1f);
        f.U.fullReset();
        f.Host.RunFrames(2);
        Assert.Equal(0.46f, f.Obj("SoccerBall").Transform.LocalScale.X, 3);
        Assert.Equal(7600, P(f, "RedPlayer2").ziplama_factor);
        Assert.Equal(5f, f.Obj("Kale_Blue").Transform.LocalScale.Y, 3);
        Assert.Equal(Vector3.One, f.Obj("BluePlayer2").Transform.Children.First(c => c.Name == "Head_jnt").LocalScale);
        // the stopped routines never come back to restore anything
        f.Seconds(10f);
        Assert.Equal(7600, P(f, "RedPlayer2").ziplama_factor);
    }

    [Fact]
    public void UnknownTeam_ChangesNothing()
    {
        using var f = new MenuSceneFixture();
        // Only 0 and 1 are teams. Values above and below them must be ignored without an
        // exception.
        f.U.PlayerJumpIncrease(5);
        f.U.PlayerBasketIncrease(-1);
        f.U.PlayerFreeze(2);
        Assert.Equal(7600, P(f, "BluePlayer2").ziplama_factor);
        Assert.Equal(5f, f.Obj("Kale_Blue").Transform.LocalScale.Y, 3);
        Assert.False(Frozen(f, "BluePlayer1"));
    }
}
