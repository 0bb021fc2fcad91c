using System.Numerics;

namespace Moltrane.Desktop.Assets.Raster;

/// <summary>An axis-aligned rectangle in pixel space (x grows right, y grows down).</summary>
public readonly record struct RectF(float X0, float Y0, float X1, float Y1)
{
    public static readonly RectF Everything = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 4, float.MaxValue / 4);

    public RectF Inflate(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);

    public RectF Intersect(RectF o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public RectF Union(RectF o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
}

/// <summary>
/// A filled region given by its signed distance in pixels (negative inside). Shapes are structs so the
/// per-pixel loop of <see cref="Canvas"/> is inlined; the distance also gives anti-aliased edges for free.
/// </summary>
public interface IShape
{
    float Distance(float x, float y);

    RectF Bounds { get; }
}

public readonly record struct Circle(float Cx, float Cy, float R) : IShape
{
    public float Distance(float x, float y) => MathF.Sqrt((x - Cx) * (x - Cx) + (y - Cy) * (y - Cy)) - R;

    public RectF Bounds => new(Cx - R, Cy - R, Cx + R, Cy + R);
}

/// <summary>An ellipse; the distance is approximate away from the edge but exact enough for anti-aliasing.</summary>
public readonly record struct Ellipse(float Cx, float Cy, float Rx, float Ry) : IShape
{
    public float Distance(float x, float y)
    {
        var rx = MathF.Max(Rx, 1e-3f);
        var ry = MathF.Max(Ry, 1e-3f);
        var nx = (x - Cx) / rx;
        var ny = (y - Cy) / ry;
        var k = MathF.Sqrt(nx * nx + ny * ny);
        if (k < 1e-6f)
        {
            return -MathF.Min(rx, ry);
        }

        // First-order correction: value divided by gradient length.
        var gx = nx / rx;
        var gy = ny / ry;
        return (k - 1f) * k / MathF.Sqrt(gx * gx + gy * gy);
    }

    public RectF Bounds => new(Cx - Rx, Cy - Ry, Cx + Rx, Cy + Ry);
}

/// <summary>A rectangle with optionally rounded corners.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1, float Radius = 0f) : IShape
{
    public float Distance(float x, float y)
    {
        var cx = (X0 + X1) * 0.5f;
        var cy = (Y0 + Y1) * 0.5f;
        var r = MathF.Min(Radius, MathF.Min(X1 - X0, Y1 - Y0) * 0.5f);
        var qx = MathF.Abs(x - cx) - ((X1 - X0) * 0.5f - r);
        var qy = MathF.Abs(y - cy) - ((Y1 - Y0) * 0.5f - r);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public RectF Bounds => new(X0, Y0, X1, Y1);
}

/// <summary>A thick line with round ends.</summary>
public readonly record struct Capsule(float Ax, float Ay, float Bx, float By, float R) : IShape
{
    public float Distance(float x, float y)
    {
        var pax = x - Ax;
        var pay = y - Ay;
        var bax = Bx - Ax;
        var bay = By - Ay;
        var len2 = bax * bax + bay * bay;
        var h = len2 <= 1e-9f ? 0f : Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f);
        var dx = pax - bax * h;
        var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - R;
    }

    public RectF Bounds => new(MathF.Min(Ax, Bx) - R, MathF.Min(Ay, By) - R, MathF.Max(Ax, Bx) + R, MathF.Max(Ay, By) + R);
}

/// <summary>A simple polygon (any winding, may be concave) with an exact signed distance.</summary>
public readonly struct Polygon : IShape
{
    private readonly Vector2[] _points;

    public Polygon(params Vector2[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("a polygon needs at least three points", nameof(points));
        }

        _points = points;
        var b = new RectF(points[0].X, points[0].Y, points[0].X, points[0].Y);
        foreach (var p in points)
        {
            b = b.Union(new RectF(p.X, p.Y, p.X, p.Y));
        }

        Bounds = b;
    }

    public RectF Bounds { get; }

    public IReadOnlyList<Vector2> Points => _points;

    public float Distance(float x, float y)
    {
        var v = _points;
        var p = new Vector2(x, y);
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
            var b = w - e * t;
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Even-odd crossing test for the sign.
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    /// <summary>A regular star with <paramref name="points"/> tips; rotation 0 puts a tip straight up.</summary>
    public static Polygon Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = rotation - MathF.PI / 2f + i * MathF.PI / points;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        return new Polygon(pts);
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners; rotation 0 puts a corner straight up.</summary>
    public static Polygon Regular(float cx, float cy, float r, int sides, float rotation = 0f)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = rotation - MathF.PI / 2f + i * 2f * MathF.PI / sides;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        return new Polygon(pts);
    }

    public static Polygon Of(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        }

        return new Polygon(pts);
    }
}

/// <summary>The band of width <paramref name="Width"/> centred on the edge of <paramref name="Inner"/>.</summary>
public readonly record struct Outline<T>(T Inner, float Width) : IShape where T : IShape
{
    public float Distance(float x, float y) => MathF.Abs(Inner.Distance(x, y)) - Width * 0.5f;

    public RectF Bounds => Inner.Bounds.Inflate(Width);
}

/// <summary>The shape grown outwards by <paramref name="By"/> pixels (shrunk when negative).</summary>
public readonly record struct Grow<T>(T Inner, float By) : IShape where T : IShape
{
    public float Distance(float x, float y) => Inner.Distance(x, y) - By;

    public RectF Bounds => Inner.Bounds.Inflate(MathF.Max(By, 0f));
}

/// <summary>The part of <paramref name="A"/> outside <paramref name="B"/>.</summary>
public readonly record struct Subtract<TA, TB>(TA A, TB B) : IShape where TA : IShape where TB : IShape
{
    public float Distance(float x, float y) => MathF.Max(A.Distance(x, y), -B.Distance(x, y));

    public RectF Bounds => A.Bounds;
}

/// <summary>The part of <paramref name="A"/> inside <paramref name="B"/>.</summary>
public readonly record struct Intersect<TA, TB>(TA A, TB B) : IShape where TA : IShape where TB : IShape
{
    public float Distance(float x, float y) => MathF.Max(A.Distance(x, y), B.Distance(x, y));

    public RectF Bounds => A.Bounds.Intersect(B.Bounds);
}

public readonly record struct Union<TA, TB>(TA A, TB B) : IShape where TA : IShape where TB : IShape
{
    public float Distance(float x, float y) => MathF.Min(A.Distance(x, y), B.Distance(x, y));

    public RectF Bounds => A.Bounds.Union(B.Bounds);
}
