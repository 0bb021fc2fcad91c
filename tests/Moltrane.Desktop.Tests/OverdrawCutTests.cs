/*
 * Tests the cutting away of covered areas at three levels. RectCut splits a rectangle into the
 * pieces that no cover hides, RepeatedCuts must return the same pieces when asked frame after
 * frame, and PitchTop applies the idea to the pitch's upper face in a scene. PitchTop is updated
 * with the scene's shapes first and then asked for a mesh, where null means the ordinary whole box
 * is drawn.
 */
using System.Numerics;
using Moltrane.Desktop.Rendering;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using GameColor = Moltrane.Platform.Color;

namespace Moltrane.Desktop.Tests;

/// <summary>What the renderer leaves out because something drawn later covers it, and that the rest is still drawn.</summary>
public sealed class OverdrawCutTests
{
    /// <summary>
    /// Each cut is given by two corners (x0, y0, x1, y1), not by corner and size, and is taken from
    /// the square 0..10. Cuts may overlap or reach outside it.
    /// </summary>
    public static TheoryData<string, (float, float, float, float)[]> CutCases => new()
    {
        { "no cuts", [] },
        { "one in the middle", [(3, 3, 6, 6)] },
        { "overlapping", [(1, 1, 5, 5), (4, 2, 8, 7)] },
        { "reaching past the edges", [(-2, 4, 12, 6), (7, -3, 9, 20)] },
        { "side by side", [(1, 1, 3, 9), (3, 1, 5, 9)] },
        { "covering everything", [(-1, -1, 11, 11)] },
        { "a stack of buttons, each a band and a column", [(2, 1, 8, 3), (3, 0.5f, 7, 3.5f), (2, 5, 8, 7), (3, 4.5f, 7, 7.5f)] },
        { "a row of buttons", [(1, 2, 3, 8), (0.5f, 3, 3.5f, 7), (5, 2, 7, 8), (4.5f, 3, 7.5f, 7)] },
    };

    [Theory]
    [MemberData(nameof(CutCases))]
    public void Subtract_TilesExactlyWhatNoCutCovers(string name, (float, float, float, float)[] cuts)
    {
        var pieces = new RectCut().Subtract(0, 0, 10, 10, cuts.Select(c => (c.Item1, c.Item2, c.Item3, c.Item4)).ToList());

        // every point of the rectangle lies in exactly one piece, or in a cut and in none
        for (var x = 0.25f; x < 10; x += 0.5f)
            for (var y = 0.25f; y < 10; y += 0.5f)
            {
                // The samples sit at 0.25, 0.75 and so on up to 9.75, while the cuts' edges are
                // multiples of 0.5. No sample falls on a cut's edge, so the strict comparisons
                // leave no doubtful points. A count of 2 would mean overlapping pieces, which a
                // see-through rectangle would show as a darker patch.
                var cut = cuts.Any(c => x > c.Item1 && x < c.Item3 && y > c.Item2 && y < c.Item4);
                var inPieces = pieces.Count(p => x > p.X0 && x < p.X1 && y > p.Y0 && y < p.Y1);
                Assert.True(inPieces == (cut ? 0 : 1), $"{name}: ({x}, {y}) in {inPieces} pieces, cut {cut}");
            }
    }

    [Fact]
    public void Subtract_LeavesTheStripsBesideAStackOfCoversWhole()
    {
        // rows alone would cut the strips left and right of the covers at every cover's top and bottom: 7 pieces
        var pieces = new RectCut().Subtract(0, 0, 10, 10, [(2, 1, 8, 3), (2, 5, 8, 7)]);

        // Two full-height strips, x 0..2 and 8..10, plus three pieces between them at y 0..1, 3..5
        // and 7..10.
        Assert.Equal(5, pieces.Count);
        Assert.Contains((0f, 0f, 2f, 10f), pieces);
        Assert.Contains((8f, 0f, 10f, 10f), pieces);
    }

    [Fact]
    public void RepeatedCuts_GiveTheFreshCutsPieces_AndCutAgainWhenACoverOrTheAreaChanges()
    {
        var repeated = new RepeatedCuts();
        List<(float, float, float, float)> stack = [(2, 1, 8, 3), (2, 5, 8, 7)];
        // Same number of covers as the first stack with only one shifted, so comparing counts
        // alone would wrongly reuse the old pieces.
        List<(float, float, float, float)> moved = [(2, 1, 8, 3), (2, 6, 8, 8)];
        // three frames: as before, a cover moved, the area grown; each frame cuts twice, in the same order
        (float, float, float, float, List<(float, float, float, float)>)[][] frames =
        [
            [(0, 0, 10, 10, stack), (0, 0, 4, 4, [])],
            [(0, 0, 10, 10, stack), (0, 0, 4, 4, [])],
            [(0, 0, 10, 10, moved), (0, 0, 4, 4, [])],
            [(0, 0, 12, 10, moved), (0, 0, 4, 4, [(1, 1, 2, 2)])],
        ];

        foreach (var frame in frames)
        {
            // One instance lives through all the frames, so pieces remembered from an earlier
            // frame would show up here as a difference from a fresh cut.
            repeated.BeginFrame();
            foreach (var (x0, y0, x1, y1, cuts) in frame)
                Assert.Equal(new RectCut().Subtract(x0, y0, x1, y1, cuts), repeated.Subtract(x0, y0, x1, y1, cuts));
        }
    }

    /// <summary>
    /// The test body compares these names to build each layout, so a name changed only here would
    /// silently give one plain stripe. An expected share of 1 means nothing may be left out.
    /// </summary>
    public static TheoryData<string, float> PitchCases => new()
    {
        // seven 2-unit stripes across a 28-unit pitch, each left out less 5 cm at both ends, and a 5 cm strip kept
        // along both touchlines
        { "stripes across", 1 - 7 * (2 - 0.1f) / 28f + 2 * 0.05f / 16 },
        { "a stripe short of one touchline", 1 },
        { "a see-through stripe", 1 },
        { "a textured stripe", 1 },
        { "a stripe 2 cm above the pitch", 1 },
        { "a stripe turned a little", 1 },
    };

    [Theory]
    [MemberData(nameof(PitchCases))]
    public void PitchTop_LeavesOutOnlyWhatPlainSolidBoxesLyingAcrossItCover(string layout, float topLeft)
    {
        var scene = new Scene(new GameTime(), new GameRandom(1));
        var ground = scene.CreateObject("Ground");
        var pitch = ground.AddComponent<MeshShape>();
        pitch.Size = new Vector3(16, 0.1f, 28);
        pitch.Offset = new Vector3(0, -0.05f, 0);
        pitch.Role = ShapeRole.Pitch;
        // Seven stripes have their centres at z = -12, -8 and so on to 12, each 2 deep with gaps
        // of 2 between them. The other layouts get one stripe at z = -12.
        for (var i = 0; i < (layout == "stripes across" ? 7 : 1); i++)
        {
            var stripe = scene.CreateObject("stripe", ground.Transform);
            // The pitch's top lies at y = 0 (offset -0.05 plus half of 0.1). A normal stripe spans
            // 0.001 to 0.003, the raised one 0.020 to 0.022.
            stripe.Transform.LocalPosition = new Vector3(0, layout == "a stripe 2 cm above the pitch" ? 0.021f : 0.002f, -12 + i * 4);
            if (layout == "a stripe turned a little") stripe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
            var shape = stripe.AddComponent<MeshShape>();
            shape.Size = new Vector3(layout == "a stripe short of one touchline" ? 15.5f : 16, 0.002f, 2);
            if (layout == "a see-through stripe") shape.Color = GameColor.White.WithAlpha(0.5f);
            if (layout == "a textured stripe") shape.Texture = "grass";
        }
        var top = new PitchTop();

        top.Update(scene.FindComponents<MeshShape>(), new BodyOwners());

        // With no special mesh the plain box stands in, whose top has a share of 1. The striped
        // case comes to 1 - 0.475 + 0.00625 = 0.53125, compared to three decimals.
        Assert.Equal(topLeft, TopArea(top.MeshFor(pitch) ?? UnitMesh.Box()), 3);
    }

    [Fact]
    public void PitchTop_DrawsTheWholeTopAgainOnceACoverMoves()
    {
        var scene = new Scene(new GameTime(), new GameRandom(1));
        var pitch = scene.CreateObject("Ground").AddComponent<MeshShape>();
        pitch.Size = new Vector3(16, 0.1f, 28);
        pitch.Offset = new Vector3(0, -0.05f, 0);
        pitch.Role = ShapeRole.Pitch;
        var stripe = scene.CreateObject("stripe");
        stripe.Transform.Position = new Vector3(0, 0.002f, 0);
        stripe.AddComponent<MeshShape>().Size = new Vector3(16, 0.002f, 2);
        var top = new PitchTop();
        var shapes = scene.FindComponents<MeshShape>();
        top.Update(shapes, new BodyOwners());
        Assert.NotNull(top.MeshFor(pitch));

        // The same PitchTop and the same shape list are used again, so only the stripe's new
        // height can tell it that the earlier mesh no longer holds.
        stripe.Transform.Position = new Vector3(0, 1, 0);
        top.Update(shapes, new BodyOwners());

        Assert.Null(top.MeshFor(pitch));
    }

    /// <summary>The area of a unit mesh's upward faces at its top, as a share of the unit square.</summary>
    private static float TopArea(UnitMesh m)
    {
        var area = 0f;
        for (var t = 0; t < m.Count; t += 3)
        {
            var (a, b, c) = (m.Positions[t], m.Positions[t + 1], m.Positions[t + 2]);
            // Half the length of the cross product of two edges is a triangle's area. The normal
            // test drops sides and bottom, and the height test keeps faces at the unit box's top,
            // y = 0.5.
            if (m.Normals[t].Y > 0.99f && a.Y > 0.49f) area += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        return area;
    }
}
