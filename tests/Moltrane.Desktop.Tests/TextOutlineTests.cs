using Moltrane.Desktop.Rendering;

namespace Moltrane.Desktop.Tests;

/// <summary>The outline baked into the font atlas: where four diagonal copies of the glyph would have drawn it.</summary>
public class TextOutlineTests
{
    [Theory]
    [InlineData(16, 1f)]
    [InlineData(72, 4.5f)]
    [InlineData(104, 6.5f)]
    public void Reach_IsASixteenthOfTheSize(int size, float reach) => Assert.Equal(reach, TextRenderer.OutlineReach(size));

    [Fact]
    public void Outline_SitsAtTheDiagonalReachAndNowhereElse()
    {
        // one solid texel in the middle of a 9x9 picture, outlined at a reach of 2
        const int w = 9;
        var coverage = new float[w * w];
        coverage[4 * w + 4] = 1;
        float At(int x, int y) => TextRenderer.OutlineAt(coverage, w, w, x, y, 2f);

        foreach (var (x, y) in new[] { (2, 2), (6, 2), (2, 6), (6, 6) }) Assert.Equal(1f, At(x, y), 3);
        foreach (var (x, y) in new[] { (4, 4), (4, 2), (2, 4), (0, 0), (8, 8), (3, 3) }) Assert.Equal(0f, At(x, y), 3);
    }

    [Fact]
    public void Outline_FollowsAFractionalReachSmoothly()
    {
        const int w = 9;
        var coverage = new float[w * w];
        coverage[4 * w + 4] = 1;
        // at a reach of 1.5 the copy falls between texels: the four around it share it
        var v = TextRenderer.OutlineAt(coverage, w, w, 2, 2, 1.5f);
        Assert.InRange(v, 0.2f, 0.3f);
        Assert.Equal(v, TextRenderer.OutlineAt(coverage, w, w, 6, 6, 1.5f), 3);
    }

    [Theory]
    [InlineData(20f, false, 24)]
    [InlineData(100f, false, 104)]
    [InlineData(70f, false, 72)]
    [InlineData(100f, true, 48)] // a letter the big ASCII-only sizes lack: the largest full size, scaled up
    [InlineData(30f, true, 34)]
    [InlineData(400f, false, 104)]
    public void FontPick_TakesTheNearestSizeThatHasTheLetters(float pixelSize, bool beyondAscii, int expected)
    {
        List<Raylib_cs.Font> fonts = [.. new[] { 16, 24, 34, 48 }.Select(s => new Raylib_cs.Font { BaseSize = s, GlyphCount = 341 }),
            .. new[] { 72, 104 }.Select(s => new Raylib_cs.Font { BaseSize = s, GlyphCount = TextRenderer.AsciiCount })];
        Assert.Equal(expected, TextRenderer.Pick(fonts, pixelSize, beyondAscii).BaseSize);
    }
}
