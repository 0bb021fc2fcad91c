namespace Moltrane.Desktop.Assets.Raster;

/// <summary>
/// A CPU-side picture: <see cref="Width"/> x <see cref="Height"/> pixels of straight-alpha RGBA, row by row
/// from the top. This is the layout raylib's uncompressed R8G8B8A8 format expects, so the bytes upload as they are.
/// </summary>
public sealed class Rgba32Image
{
    public Rgba32Image(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel, top row first.</summary>
    public byte[] Pixels { get; }

    public Rgba32 this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        set
        {
            var i = (y * Width + x) * 4;
            Pixels[i] = value.R;
            Pixels[i + 1] = value.G;
            Pixels[i + 2] = value.B;
            Pixels[i + 3] = value.A;
        }
    }

    /// <summary>Draws <paramref name="c"/> over the pixel with extra opacity <paramref name="coverage"/> (0..1).</summary>
    public void Blend(int x, int y, Rgba32 c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var sa = c.A / 255f * coverage;
        if (sa <= 0f)
        {
            return;
        }

        var i = (y * Width + x) * 4;
        var p = Pixels;
        if (sa >= 1f)
        {
            p[i] = c.R;
            p[i + 1] = c.G;
            p[i + 2] = c.B;
            p[i + 3] = 255;
            return;
        }

        // Source-over with straight alpha.
        var da = p[i + 3] / 255f;
        var oa = sa + da * (1f - sa);
        var dw = da * (1f - sa);
        p[i] = Rgba32.ToByte((c.R * sa + p[i] * dw) / oa);
        p[i + 1] = Rgba32.ToByte((c.G * sa + p[i + 1] * dw) / oa);
        p[i + 2] = Rgba32.ToByte((c.B * sa + p[i + 2] * dw) / oa);
        p[i + 3] = Rgba32.ToByte(oa * 255f);
    }

    /// <summary>Draws <paramref name="src"/> over this image with its top-left corner at (x, y).</summary>
    public void Draw(Rgba32Image src, int x, int y)
    {
        for (var sy = 0; sy < src.Height; sy++)
        {
            for (var sx = 0; sx < src.Width; sx++)
            {
                Blend(x + sx, y + sy, src[sx, sy]);
            }
        }
    }

    /// <summary>A copy scaled to the given size by box/bilinear sampling (used for icons and previews).</summary>
    public Rgba32Image Resized(int width, int height)
    {
        var dst = new Rgba32Image(width, height);
        var fx = (float)Width / width;
        var fy = (float)Height / height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Average a small grid of source samples; premultiplied so transparent pixels do not darken edges.
                float r = 0, g = 0, b = 0, a = 0;
                const int n = 3;
                for (var j = 0; j < n; j++)
                {
                    for (var i = 0; i < n; i++)
                    {
                        var sx = Math.Clamp((int)((x + (i + 0.5f) / n) * fx), 0, Width - 1);
                        var sy = Math.Clamp((int)((y + (j + 0.5f) / n) * fy), 0, Height - 1);
                        var c = this[sx, sy];
                        var ca = c.A / 255f;
                        r += c.R * ca;
                        g += c.G * ca;
                        b += c.B * ca;
                        a += ca;
                    }
                }

                dst[x, y] = a <= 0f
                    ? Rgba32.Transparent
                    : new Rgba32(Rgba32.ToByte(r / a), Rgba32.ToByte(g / a), Rgba32.ToByte(b / a), Rgba32.ToByte(a / (n * n) * 255f));
            }
        }

        return dst;
    }

    /// <summary>A mirror image about the vertical axis (left becomes right).</summary>
    public Rgba32Image FlippedHorizontally()
    {
        var dst = new Rgba32Image(Width, Height);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                dst[Width - 1 - x, y] = this[x, y];
            }
        }

        return dst;
    }

    /// <summary>
    /// Gives fully transparent pixels next to visible ones the average colour of those neighbours (alpha stays 0).
    /// Bilinear filtering then blends edges towards the sprite's own colour instead of towards black.
    /// </summary>
    public void BleedEdges()
    {
        var src = (byte[])Pixels.Clone();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                if (src[i + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        var ny = y + dy;
                        if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height)
                        {
                            continue;
                        }

                        var j = (ny * Width + nx) * 4;
                        if (src[j + 3] == 0)
                        {
                            continue;
                        }

                        r += src[j];
                        g += src[j + 1];
                        b += src[j + 2];
                        n++;
                    }
                }

                if (n > 0)
                {
                    Pixels[i] = (byte)(r / n);
                    Pixels[i + 1] = (byte)(g / n);
                    Pixels[i + 2] = (byte)(b / n);
                }
            }
        }
    }

    /// <summary>True when at least one pixel is not fully transparent.</summary>
    public bool HasVisiblePixels()
    {
        for (var i = 3; i < Pixels.Length; i += 4)
        {
            if (Pixels[i] != 0)
            {
                return true;
            }
        }

        return false;
    }
}
