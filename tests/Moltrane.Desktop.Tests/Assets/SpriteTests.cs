/*
 * Checks that the generated atlas holds the pictures the game asks for by name, and that they are
 * visible and can be told apart. ContractNames gathers the names from the static catalogues for
 * the theory, while the other tests look at pixels through MeanDifference and VisibleWidth or
 * directly. The tests read one atlas shared through the fixture, so none of them may change it.
 */
using Moltrane.Desktop.Assets;
using Moltrane.Desktop.Assets.Raster;
using Moltrane.Game.World;

namespace Moltrane.Desktop.Tests.Assets;

public sealed class SpriteTests(GeneratedAssetsFixture fixture) : IClassFixture<GeneratedAssetsFixture>
{
    /// <summary>
    /// xunit makes a new instance of this class for each test case, but the fixture is shared, so
    /// this refers to the same atlas each time.
    /// </summary>
    private readonly SpriteAtlas _sprites = fixture.Assets.Sprites;

    /// <summary>Sprite names the game's screens set by name, so they must exist whatever the generators list.</summary>
    public static TheoryData<string> ContractNames()
    {
        // The theory gets one row per name, so a missing sprite fails under its own name. xunit
        // reads this static member without a test instance, so the names can't be taken from the
        // fixture.
        var names = new TheoryData<string>
        {
            "blueGoal", "redGoal", "blueAut", "redAut", "crown", "arrowDown", "arrowLeft", "arrowRight", "arrowUp",
            "panel", "panelLight", "buttonGreen", "buttonRed", "check", "checkBox", "rainDrop", "snowFlake", "shadow",
            JerseyTextures.RedDefaultSpriteName, JerseyTextures.RedDefaultIconName,
        };
        for (var i = 1; i <= 8; i++)
        {
            names.Add($"gold{i}");
        }

        // A jersey index stands for two pictures, the sprite and its icon, and both are needed.
        for (var i = 0; i < JerseyTextures.Count; i++)
        {
            names.Add(JerseyTextures.SpriteName(i));
            names.Add(JerseyTextures.IconName(i));
        }

        foreach (var kind in UiSprites.PowerUpKinds)
        {
            names.Add(kind);
        }

        foreach (var list in new[] { AppearanceSprites.Hairs, AppearanceSprites.HairOutlines, AppearanceSprites.Shirts, AppearanceSprites.ShirtOutlines, AppearanceSprites.Shoes })
        {
            foreach (var n in list)
            {
                names.Add(n);
            }
        }

        foreach (var c in Countries.WorldCup)
        {
            names.Add(c.Code);
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(ContractNames))]
    public void NamedSprite_IsGeneratedAndVisible(string name)
    {
        Assert.True(_sprites.TryGet(name, out var image), $"sprite '{name}' is missing");
        Assert.True(image.HasVisiblePixels(), $"sprite '{name}' is blank");
    }

    [Fact]
    public void SpriteNameList_MatchesWhatIsGenerated()
    {
        // Comparing the whole lists also catches a generated sprite that nobody listed; the theory
        // above looks up only the names it knows.
        Assert.Equal(GameAssets.SpriteNames, _sprites.Names);
        Assert.Equal(_sprites.Names.Count, _sprites.Names.Distinct().Count());
    }

    [Fact]
    public void AppearanceOutlines_PairWithTheirItems()
    {
        // Items and outlines are paired by their index in the two lists, so the lengths must
        // agree.
        Assert.Equal(AppearanceSprites.Hairs.Count, AppearanceSprites.HairOutlines.Count);
        Assert.Equal(AppearanceSprites.Shirts.Count, AppearanceSprites.ShirtOutlines.Count);
        for (var i = 0; i < AppearanceSprites.Hairs.Count; i++)
        {
            // An outline is drawn behind its item, so it must cover every visible pixel of it.
            var item = _sprites[AppearanceSprites.Hairs[i]];
            var outline = _sprites[AppearanceSprites.HairOutlines[i]];
            var uncovered = 0;
            for (var y = 0; y < item.Height; y++)
            {
                for (var x = 0; x < item.Width; x++)
                {
                    // The gap between the two limits tolerates soft edges: an item pixel of alpha
                    // 180 is ignored, while one of 255 over an outline of 99 counts as uncovered.
                    if (item[x, y].A > 200 && outline[x, y].A < 100)
                    {
                        uncovered++;
                    }
                }
            }

            Assert.True(uncovered == 0, $"hair {i}: {uncovered} pixels outside the outline");
        }
    }

    [Fact]
    public void Jerseys_ArePairwiseDistinct()
    {
        // The red default lies outside the numbered designs, so it is appended to be compared with
        // them too.
        var names = Enumerable.Range(0, JerseyTextures.Count).Select(JerseyTextures.SpriteName).Append(JerseyTextures.RedDefaultSpriteName).ToArray();
        var images = names.Select(n => _sprites[n]).ToArray();
        for (var a = 0; a < images.Length; a++)
        {
            // Starting at a + 1 compares each pair once and never a picture with itself.
            for (var b = a + 1; b < images.Length; b++)
            {
                var d = MeanDifference(images[a], images[b]);
                // The mean runs over the whole picture, so areas that are equal in both pull it
                // down: jerseys that differ in only a quarter of their bytes must differ there by
                // more than 48 on average.
                Assert.True(d > 12f, $"{names[a]} and {names[b]} look alike (mean difference {d:F1})");
            }
        }
    }

    [Fact]
    public void JerseyCatalogue_HasFortyDistinctDesignsAndOwnRedDefault()
    {
        Assert.Equal(JerseyTextures.Count, JerseyTextures.Designs.Count);
        Assert.Equal(JerseyTextures.Designs.Count, JerseyTextures.Designs.Distinct().Count());
        Assert.DoesNotContain(JerseyTextures.RedDefault, JerseyTextures.Designs);
        Assert.Equal(Palette.Blue, JerseyTextures.MainColor(0));
        Assert.Equal(Palette.Red, JerseyTextures.RedDefault.Main);
        // Valid indices end at Count - 1, so Count is the first one that must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => JerseyTextures.MainColor(JerseyTextures.Count));
    }

    [Fact]
    public void Flags_AreDistinctFromEachOther()
    {
        var codes = Countries.WorldCupCodes;
        for (var a = 0; a < codes.Count; a++)
        {
            for (var b = a + 1; b < codes.Count; b++)
            {
                var d = MeanDifference(_sprites[codes[a]], _sprites[codes[b]]);
                // Alpha counts in the mean as well: two opaque flags that differ by 60 in red,
                // green and blue over a third of their area score 60 * 3/4 / 3 = 15 and pass.
                Assert.True(d > 6f, $"flags {codes[a]} and {codes[b]} look alike (mean difference {d:F1})");
            }
        }
    }

    [Fact]
    public void CoinFrames_TurnThroughEdgeOn()
    {
        // The coin is widest face-on (frame 1) and thinnest edge-on (frame 5).
        var widths = Enumerable.Range(1, 8).Select(i => VisibleWidth(_sprites[$"gold{i}"])).ToArray();
        // The array starts at zero, so widths[0] is gold1 and widths[4] is gold5.
        Assert.Equal(widths.Max(), widths[0]);
        Assert.Equal(widths.Min(), widths[4]);
        // This is integer division: a face 64 pixels wide gives a limit of 21, so the edge-on
        // frame may be 20 wide at most.
        Assert.True(widths[4] < widths[0] / 3);
    }

    [Fact]
    public void TransparentEdges_CarryTheSpriteColour()
    {
        // Fully transparent pixels beside a visible one take its colour, so bilinear filtering shows no dark fringe.
        var drop = _sprites["rainDrop"];
        var fringe = 0;
        for (var y = 0; y < drop.Height; y++)
        {
            // Each pixel is compared with its left neighbour, so the scan starts at column 1.
            for (var x = 1; x < drop.Width; x++)
            {
                // A hidden pixel that is still black beside a visible one was not given the
                // sprite's colour. The check needs a sprite that isn't black itself.
                if (drop[x, y].A == 0 && drop[x - 1, y].A > 0 && drop[x, y].R == 0 && drop[x, y].G == 0 && drop[x, y].B == 0)
                {
                    fringe++;
                }
            }
        }

        Assert.Equal(0, fringe);
    }

    /// <summary>
    /// Averages the absolute difference over all bytes, from 0 for equal pictures to 255. The sizes
    /// must match, because the pixels are compared by their position in the array. Colour stored
    /// under transparent pixels counts too.
    /// </summary>
    private static float MeanDifference(Rgba32Image a, Rgba32Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        }

        return sum / (float)a.Pixels.Length;
    }

    /// <summary>
    /// Measures from the leftmost to the rightmost column that has a pixel above half alpha, gaps
    /// included: columns 5 and 9 give 5.
    /// </summary>
    private static int VisibleWidth(Rgba32Image img)
    {
        // The starting values lie outside the picture, so the first visible pixel replaces both. A
        // picture without one gives minus its width.
        int min = img.Width, max = -1;
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 0; x < img.Width; x++)
            {
                if (img[x, y].A > 128)
                {
                    min = Math.Min(min, x);
                    max = Math.Max(max, x);
                }
            }
        }

        return max - min + 1;
    }
}
