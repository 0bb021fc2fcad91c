using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// A debugging aid: all sprites of an atlas laid out on one picture over a checkerboard, so the art can
/// be judged at a glance. Not used by the game itself.
/// </summary>
public static class ContactSheet
{
    public static Rgba32Image Build(SpriteAtlas atlas, IEnumerable<string>? names = null, int cell = 136, int columns = 12)
    {
        var list = (names ?? atlas.Names).Where(atlas.Contains).ToList();
        var rows = Math.Max(1, (list.Count + columns - 1) / columns);
        var sheet = new Rgba32Image(columns * cell, rows * cell);
        for (var y = 0; y < sheet.Height; y++)
        {
            for (var x = 0; x < sheet.Width; x++)
            {
                var dark = ((x / 8) + (y / 8)) % 2 == 0;
                sheet[x, y] = dark ? new Rgba32(96, 100, 110) : new Rgba32(128, 132, 142);
            }
        }

        for (var i = 0; i < list.Count; i++)
        {
            var img = atlas[list[i]];
            var box = cell - 8;
            var scale = MathF.Min(1f, MathF.Min((float)box / img.Width, (float)box / img.Height));
            if (img.Width * scale < box * 0.5f && img.Height * scale < box * 0.5f)
            {
                // Small sprites are shown enlarged so their detail can be judged.
                scale = MathF.Min((float)box / img.Width, (float)box / img.Height);
            }

            var w = Math.Max(1, (int)(img.Width * scale));
            var h = Math.Max(1, (int)(img.Height * scale));
            var shown = w == img.Width && h == img.Height ? img : img.Resized(w, h);
            var cx = (i % columns) * cell + (cell - w) / 2;
            var cy = (i / columns) * cell + (cell - h) / 2;
            sheet.Draw(shown, cx, cy);
        }

        return sheet;
    }
}
