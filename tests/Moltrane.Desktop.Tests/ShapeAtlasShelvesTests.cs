using Moltrane.Desktop.Rendering;

namespace Moltrane.Desktop.Tests;

public class ShapeAtlasShelvesTests
{
    [Theory]
    // fits the first shelf: no growth
    [InlineData(new[] { 100, 100 }, 256, 16, 0)]
    // a second shelf below the first, still inside the first height
    [InlineData(new[] { 1000, 100, 1000, 100, 100, 100 }, 256, 0, 100)]
    // a shelf that reaches past the height doubles it
    [InlineData(new[] { 1000, 200, 1000, 200, 100, 100 }, 512, 0, 200)]
    // a tall picture doubles it more than once
    [InlineData(new[] { 100, 900 }, 1024, 16, 0)]
    public void Add_PlacesInShelvesAndGrowsByDoubling(int[] sizes, int height, int lastX, int lastY)
    {
        var shelves = new ShapeAtlas.Shelves(2048, 256, 2048);
        ShapeAtlas.Shelves.Place? last = null;
        for (var i = 0; i < sizes.Length; i += 2) last = shelves.Add(sizes[i], sizes[i + 1]);
        Assert.Equal(height, shelves.Height);
        Assert.Equal((lastX, lastY), (last!.Value.X, last.Value.Y));
    }

    [Fact]
    public void Add_KeepsEveryPlaceAndRefusesWhatCannotFitAtTheLargestHeight()
    {
        var shelves = new ShapeAtlas.Shelves(2048, 256, 2048);
        var placed = new List<ShapeAtlas.Shelves.Place>();
        while (shelves.Add(132, 132) is { } p) placed.Add(p);
        Assert.Equal(2048, shelves.Height);
        // no two places overlap, all inside, the white corner left free
        foreach (var p in placed)
        {
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Width <= 2048 && p.Y + p.Height <= 2048, $"{p} outside");
            Assert.False(p.X < 16 && p.Y < 16, $"{p} covers the white corner");
        }
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{a} overlaps {b}");
            }
        // a refused picture leaves room for a smaller one that still fits
        Assert.Null(shelves.Add(3000, 10));
        Assert.NotNull(shelves.Add(8, 8));
    }
}
