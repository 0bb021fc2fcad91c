namespace Moltrane.Desktop.Assets.Raster;

/// <summary>The colour to put at a point of a filled shape.</summary>
public interface IPaint
{
    Rgba32 At(float x, float y);
}

public readonly record struct Solid(Rgba32 Color) : IPaint
{
    public Rgba32 At(float x, float y) => Color;
}

/// <summary>A linear gradient from <paramref name="C0"/> at (X0, Y0) to <paramref name="C1"/> at (X1, Y1).</summary>
public readonly record struct LinearGradient(float X0, float Y0, Rgba32 C0, float X1, float Y1, Rgba32 C1) : IPaint
{
    public static LinearGradient Vertical(float y0, Rgba32 top, float y1, Rgba32 bottom) => new(0, y0, top, 0, y1, bottom);

    public Rgba32 At(float x, float y)
    {
        var dx = X1 - X0;
        var dy = Y1 - Y0;
        var len2 = dx * dx + dy * dy;
        var t = len2 <= 1e-9f ? 0f : Math.Clamp(((x - X0) * dx + (y - Y0) * dy) / len2, 0f, 1f);
        return C0.Lerp(C1, t);
    }
}

/// <summary>A radial gradient from <paramref name="Inner"/> at the centre to <paramref name="Outer"/> at radius R.</summary>
public readonly record struct RadialGradient(float Cx, float Cy, float R, Rgba32 Inner, Rgba32 Outer) : IPaint
{
    public Rgba32 At(float x, float y)
    {
        var d = MathF.Sqrt((x - Cx) * (x - Cx) + (y - Cy) * (y - Cy));
        return Inner.Lerp(Outer, Math.Clamp(d / MathF.Max(R, 1e-3f), 0f, 1f));
    }
}
