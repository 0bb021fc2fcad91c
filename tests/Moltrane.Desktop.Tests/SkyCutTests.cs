using System.Numerics;
using Moltrane.Desktop.Rendering;

namespace Moltrane.Desktop.Tests;

public class SkyCutTests
{
    private static readonly (float, float, float, float) Ground = (-100, 100, -100, 100);

    [Theory]
    // looking steeply down from inside the ground's area: every row sees the ground
    [InlineData(0, 20, 0, 0, 0, 10, 500, 0, 0)]
    // looking level: the top half is above the horizon, and a band under it looks past the ground's far edge
    [InlineData(0, 5, 0, 0, 5, 10, 500, 400, 410)]
    // looking up: all sky
    [InlineData(0, 5, 0, 0, 30, 10, 500, 720, 720)]
    // looking down, but the far plane ends before the ground does
    [InlineData(0, 20, 0, 0, 0, 10, 15, 720, 720)]
    // from beyond the ground's edge, looking away from it: nothing under the view is ground
    [InlineData(0, 20, 150, 0, 0, 170, 500, 720, 720)]
    // from below the ground
    [InlineData(0, -1, 0, 0, -10, 10, 500, 720, 720)]
    public void Rows_AreTheOnesNotOverTheGround(float ex, float ey, float ez, float tx, float ty, float tz, float far, int least, int most)
    {
        var eye = new Vector3(ex, ey, ez);
        var view = Matrix4x4.CreateLookAt(eye, new Vector3(tx, ty, tz), Vector3.UnitY);
        var tanY = MathF.Tan(45f * MathF.PI / 360f);
        var rows = SkyCut.Rows(eye, view, tanY * 16 / 9f, tanY, far, 1280, 720, 0, Ground);
        Assert.InRange(rows, least, most);
    }
}
