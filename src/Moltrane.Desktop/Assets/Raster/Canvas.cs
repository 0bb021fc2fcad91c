namespace Moltrane.Desktop.Assets.Raster;

/// <summary>
/// Drawing on an <see cref="Rgba32Image"/> in pixel coordinates (origin top-left, y down, pixel centres at
/// +0.5). Every fill is anti-aliased from the shape's signed distance: coverage = 0.5 - distance, clamped.
/// </summary>
public sealed class Canvas(Rgba32Image image)
{
    public Rgba32Image Image { get; } = image;

    public int Width => Image.Width;

    public int Height => Image.Height;

    public static Canvas Create(int width, int height) => new(new Rgba32Image(width, height));

    public Canvas Clear(Rgba32 c)
    {
        var p = Image.Pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            p[i] = c.R;
            p[i + 1] = c.G;
            p[i + 2] = c.B;
            p[i + 3] = c.A;
        }

        return this;
    }

    public Canvas Fill<TShape>(in TShape shape, Rgba32 color, float softness = 1f) where TShape : IShape =>
        Fill(shape, new Solid(color), softness);

    /// <summary>Fills the shape; <paramref name="softness"/> widens the edge ramp (1 = one pixel).</summary>
    public Canvas Fill<TShape, TPaint>(in TShape shape, in TPaint paint, float softness = 1f)
        where TShape : IShape where TPaint : IPaint
    {
        var b = shape.Bounds.Inflate(softness + 1f);
        var x0 = Math.Max(0, (int)MathF.Floor(b.X0));
        var y0 = Math.Max(0, (int)MathF.Floor(b.Y0));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.X1));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(b.Y1));
        var inv = 1f / MathF.Max(softness, 1e-3f);
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var d = shape.Distance(px, py);
                var cov = 0.5f - d * inv;
                if (cov <= 0f)
                {
                    continue;
                }

                Image.Blend(x, y, paint.At(px, py), cov >= 1f ? 1f : cov);
            }
        }

        return this;
    }

    /// <summary>Draws the shape's edge as a line of the given width.</summary>
    public Canvas Stroke<TShape>(in TShape shape, float width, Rgba32 color) where TShape : IShape =>
        Fill(new Outline<TShape>(shape, width), color);

    /// <summary>A soft drop shadow under a shape: the shape grown, offset and blurred by a wide edge ramp.</summary>
    public Canvas Shadow<TShape>(in TShape shape, float dx, float dy, float blur, Rgba32 color) where TShape : IShape =>
        Fill(new Offset<TShape>(shape, dx, dy), color, blur);

    /// <summary>Every pixel's colour from a function of its centre, averaged over 2x2 samples for smooth edges.</summary>
    public Canvas Shade(Func<float, float, Rgba32> colorAt)
    {
        var s = new[] { (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) };
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                foreach (var (ox, oy) in s)
                {
                    var c = colorAt(x + ox, y + oy);
                    r += c.R * c.A;
                    g += c.G * c.A;
                    b += c.B * c.A;
                    a += c.A;
                }

                Image.Blend(x, y, a == 0 ? Rgba32.Transparent : new Rgba32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / 4)));
            }
        }

        return this;
    }
}

/// <summary>The shape moved by (Dx, Dy).</summary>
public readonly record struct Offset<T>(T Inner, float Dx, float Dy) : IShape where T : IShape
{
    public float Distance(float x, float y) => Inner.Distance(x - Dx, y - Dy);

    public RectF Bounds
    {
        get
        {
            var b = Inner.Bounds;
            return new RectF(b.X0 + Dx, b.Y0 + Dy, b.X1 + Dx, b.Y1 + Dy);
        }
    }
}
