using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform.Ui;
using GameColor = Moltrane.Platform.Color;

namespace Moltrane.Desktop.Tests;

public sealed class LabelCacheTests
{
    private static LabelCache.Key At(float x, float y, string text = "PLAY") =>
        LabelCache.KeyOf(text, 24, GameColor.White, true, TextAlign.Center, new Vector2(x, y));

    [Fact]
    public void KeyOf_IsTheSameOnlyForMovesByAnEvenNumberOfWholePixels()
    {
        // the glyphs round their lines half to even, so a picture may stand in only where that rounding is the same
        Assert.Equal(At(100.5f, 40.25f), At(102.5f, 38.25f));
        Assert.NotEqual(At(100.5f, 40.25f), At(101.5f, 40.25f));
        Assert.NotEqual(At(100.5f, 40.25f), At(100.5f, 41.25f));
        Assert.NotEqual(At(100.5f, 40.25f), At(100.75f, 40.25f));
        Assert.NotEqual(At(100.5f, 40.25f), At(100.5f, 40.25f, "PLAY!"));
    }

    [Fact]
    public void Want_MakesAPictureOnlyOfALabelAskedForInEnoughFramesInARow()
    {
        var cache = new LabelCache(null!);
        var steady = At(10, 10);

        // a counter that changes every other frame never gets a picture; the steady label (drawn twice over at one
        // place) gets one on its last frame
        for (var frame = 1; frame <= LabelCache.SteadyFrames; frame++)
        {
            cache.BeginFrame();
            cache.Want(steady, new Vector2(10, 10));
            cache.Want(steady, new Vector2(10, 10));
            cache.Want(At(20, 20, (frame / 2).ToString()), new Vector2(20, 20));
            Assert.Equal(frame == LabelCache.SteadyFrames ? 1 : 0, cache.Pending);
        }

        // a frame that skipped a label starts its count again
        var late = At(30, 30);
        for (var frame = 1; frame < LabelCache.SteadyFrames; frame++)
        {
            cache.BeginFrame();
            cache.Want(late, new Vector2(30, 30));
        }
        cache.BeginFrame();
        cache.BeginFrame();
        cache.Want(late, new Vector2(30, 30));
        Assert.Equal(0, cache.Pending);
    }
}
