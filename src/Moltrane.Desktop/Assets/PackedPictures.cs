using System.IO.Compression;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// The generated pictures kept deflated until the renderer asks for one: a menu uploads a dozen of the 242, and
/// the rest (flags, jerseys, icons, 9 MB as plain RGBA) wait for screens that may never open. Flat colours with
/// soft edges deflate to a fraction. Packed once on any thread; unpacked on the main thread only.
/// </summary>
public sealed class PackedPictures
{
    private readonly Dictionary<string, Packed> _pictures;
    private byte[] _unpacked = [];

    private PackedPictures(Dictionary<string, Packed> pictures) => _pictures = pictures;

    private readonly record struct Packed(int Width, int Height, byte[] Deflated);

    /// <summary>Deflates every picture of the set (in parallel); the set itself is not kept.</summary>
    public static PackedPictures Pack(SpriteAtlas sprites)
    {
        var names = sprites.Names;
        var packed = new Packed[names.Count];
        Parallel.For(0, names.Count, i =>
        {
            var image = sprites[names[i]];
            using var deflated = new MemoryStream(image.Pixels.Length / 8);
            using (var z = new DeflateStream(deflated, CompressionLevel.Fastest, leaveOpen: true)) z.Write(image.Pixels);
            packed[i] = new Packed(image.Width, image.Height, deflated.ToArray());
        });
        var byName = new Dictionary<string, Packed>(names.Count, StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++) byName.Add(names[i], packed[i]);
        return new PackedPictures(byName);
    }

    /// <summary>Bytes held, deflated.</summary>
    public long Bytes => _pictures.Values.Sum(p => (long)p.Deflated.Length);

    /// <summary>
    /// The picture's RGBA pixels in a buffer this object reuses: read the first width × height × 4 bytes before the
    /// next call (the buffer may be longer).
    /// </summary>
    public bool TryUnpack(string name, out int width, out int height, out byte[] rgba)
    {
        if (!_pictures.TryGetValue(name, out var p))
        {
            width = height = 0;
            rgba = [];
            return false;
        }
        var length = p.Width * p.Height * 4;
        if (_unpacked.Length < length) _unpacked = new byte[length];
        using (var z = new DeflateStream(new MemoryStream(p.Deflated), CompressionMode.Decompress)) z.ReadExactly(_unpacked, 0, length);
        (width, height, rgba) = (p.Width, p.Height, _unpacked);
        return true;
    }
}
