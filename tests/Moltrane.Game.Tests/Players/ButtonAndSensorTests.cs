/*
 * Presses players through the button handlers and feeds kicks to the foot sensors, then reads
 * flags on the players to see whether each input was accepted. Each test builds its own settled
 * PitchFixture, sets the stored multiplayer flag and the match flags on Main first, and only then
 * calls a handler. The last test skips the buttons and hands a kicker's leg straight to a
 * team-mate's sensor.
 */
using System.Numerics;
using Moltrane.Game.GameState;

namespace Moltrane.Game.Tests.Players;

public class ButtonAndSensorTests
{
    [Fact]
    public void Online_HoldsIgnoredWhileGoalsAreClosed_ButReleasesAct()
    {
        using var f = new PitchFixture().Settled();
        f.Store.Set(Keys.isMultiplayer_, 1);
        var keeper = f.Player("BluePlayer1");
        var striker = f.Player("BluePlayer2");

        // With the flag at 1, closed goals block the multiplayer handler and the two-player one
        // alike.
        f.Main.canGoal = false;
        f.Buttons.multiplayer_onebuttonBluemodeKickHold();
        f.Buttons.twoplayersBlue_onebuttonmodeKickHold();
        Assert.False(keeper.isShootingNow || striker.isShootingNow);

        f.Main.canGoal = true;
        f.Buttons.multiplayer_onebuttonBluemodeKickHold();
        Assert.True(keeper.isShootingNow && striker.isShootingNow);

        // Goals close while both are still swinging. If release were gated like hold,
        // isShootingNow would stay set.
        f.Main.canGoal = false;
        f.Buttons.multiplayer_onebuttonBluemodeKickRelease();
        Assert.False(keeper.isShootingNow || striker.isShootingNow);
    }

    [Theory]
    [InlineData(0, false, false, true)]   // offline the mode gate is open, even between a goal and the serve
    [InlineData(1, true, false, true)]
    [InlineData(1, true, true, false)]    // online, after the deciding goal
    [InlineData(2, true, false, false)]   // an unknown value blocks
    public void ModeGate_FollowsTheOnlineFlagAndTheMatchState(int multiplayer, bool canGoal, bool decided, bool presses)
    {
        using var f = new PitchFixture().Settled();
        f.Store.Set(Keys.isMultiplayer_, multiplayer);
        f.Main.canGoal = canGoal;
        f.Main.macBittimi = decided;
        // This button belongs to the second red player, so the first must stay idle in every row,
        // even when the press passes.
        f.Buttons.twoplayersRed_twobuttonsmode1KickHold();
        Assert.Equal(presses, f.Player("RedPlayer2").isShootingNow);
        Assert.False(f.Player("RedPlayer1").isShootingNow);
    }

    [Fact]
    public void OnePlayerOneButton_DrivesTheBluePairOfflineEvenWhileGoalsAreClosed()
    {
        // No multiplayer value is stored here, so the handler takes its offline path.
        using var f = new PitchFixture().Settled();
        f.Main.canGoal = false;
        f.Buttons.oneplayer_onebuttonmodeKickHold();
        Assert.True(f.Player("BluePlayer1").isShootingNow && f.Player("BluePlayer2").isShootingNow);
        Assert.False(f.Player("RedPlayer1").isShootingNow || f.Player("RedPlayer2").isShootingNow);
    }

    [Fact]
    public void TeamMateKickFromBehind_PushesOn_FromInFront_DoesNothing()
    {
        using var f = new PitchFixture().Settled();
        var keeper = f.Player("BluePlayer1");
        var striker = f.Player("BluePlayer2");
        var sensor = striker.GetComponent<Moltrane.Game.Players.CheckOnGorund>()!;
        keeper.isShootingNow = true;

        // keeper at -7.36 behind the striker at -3: the striker is pushed on
        Assert.True(striker.kickFriendSoundEnableFlag);
        // The sensor belongs to the struck player and the argument is the kicker's leg. An
        // accepted kick clears the struck player's kickFriendSoundEnableFlag.
        InvokeFriendly(sensor, keeper);
        Assert.False(striker.kickFriendSoundEnableFlag);

        // the keeper standing ahead of the striker kicks back into him: nothing
        f.Seconds(0.3f);
        // The 0.3 s wait lets the flag come back on, so finding it still true afterwards shows the
        // second kick was refused.
        keeper.Transform.Position = new Vector3(0, 0.36f, 0f);
        f.Frames(2);
        keeper.isShootingNow = true;
        InvokeFriendly(sensor, keeper);
        Assert.True(striker.kickFriendSoundEnableFlag);
    }

    private static void InvokeFriendly(Moltrane.Game.Players.CheckOnGorund sensor, Moltrane.Game.Players.PlayerController2 kicker) =>
        sensor.FriendlyKick(sensor.Scene.Find(kicker.Seat!.KickingLowerLeg)!);
}
