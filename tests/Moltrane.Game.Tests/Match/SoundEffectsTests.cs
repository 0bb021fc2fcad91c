/*
 * Checks which clips the two effect sources start, and how often, by counting entries in the
 * harness's record of played sounds. A further test checks that the object holding the sounds
 * moves with the active camera.
 */
using Moltrane.Game.Presentation;

namespace Moltrane.Game.Tests.Match;

public class SoundEffectsTests
{
    private static (MatchHarness H, effectController Fx, effectControllerBall Ball) Make()
    {
        var h = new MatchHarness();
        // Drops whatever was played while the harness was set up, so the counts start from zero.
        h.Audio.Played.Clear();
        return (h, h.Host.Scene.FindWithTag("effectSource")!.GetComponent<effectController>()!,
            h.Host.Scene.FindWithTag("effectSourceBall")!.GetComponent<effectControllerBall>()!);
    }

    [Fact]
    public void TwoJumpsInOneFrame_GiveOneSound_FramesApartGiveTwo()
    {
        var (h, fx, _) = Make();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes of the harness.
        using var _h = h;
        fx.PlayJump();
        fx.PlayJump();
        Assert.Equal(1, h.Audio.Count("Jump"));
        h.Frames(2);
        fx.PlayJump();
        Assert.Equal(2, h.Audio.Count("Jump"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void BallTouchesHalfASecondApart_OneSoundUnlessASideIsAttacking(bool attacking, int sounds)
    {
        var (h, _, ball) = Make();
        using var _h = h;
        // Half a second apart, the second touch is silent unless a side is attacking, so the flag
        // alone decides between 1 and 2.
        h.M.blueAttacking = attacking;
        ball.BallKickSound();
        h.GameSeconds(0.5f);
        ball.BallKickSound();
        Assert.Equal(sounds, h.Audio.Count("ballShootSound"));
    }

    [Fact]
    public void Copies_StartTogether()
    {
        var (h, fx, ball) = Make();
        using var _h = h;
        fx.playPunch();
        // Three entries but only one distinct clip: the punch is the same sound started three
        // times at once.
        Assert.Equal(3, h.Audio.Played.Count);
        Assert.Single(h.Audio.Played.Select(p => p.Clip).Distinct());
        fx.coin_spending();
        Assert.Equal(9, h.Audio.Count("cspend"));
        fx.PlaymacSonu();
        Assert.Equal(2, h.Audio.Count("hakemDudukMacSonu"));
        ball.PlayTopDirek();
        Assert.Equal(1, h.Audio.Count("topDirek1"));
    }

    [Fact]
    public void EffectsSwitchedOff_SilencesBothEffectSources()
    {
        var (h, fx, ball) = Make();
        using var _h = h;
        // The first call switches effects off and the second switches them on again, so the test
        // relies on them being on at the start.
        h.M.effectToggleFunction();
        fx.PlayClick();
        ball.PlayBasket();
        Assert.Empty(h.Audio.Played);
        h.M.effectToggleFunction();
        fx.PlayClick();
        Assert.Equal(1, h.Audio.Count("Click"));
    }
}

public class SoundHolderTests
{
    [Fact]
    public void SoundHolder_FollowsTheActiveCamera()
    {
        using var h = new MatchHarness();
        h.StartOnePlayer();
        h.Seconds(0.5f);
        var holder = h.M.soundSources_!;
        Assert.Equal(h.M.cam2_!.Transform.Position, holder.Transform.Position);
        h.M.ChangeCam();
        // The holder catches up when frames run, not inside ChangeCam. The positions are compared
        // without a tolerance.
        h.Frames(2);
        Assert.Equal(h.M.cam3_!.Transform.Position, holder.Transform.Position);
    }
}
