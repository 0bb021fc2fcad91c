using Moltrane.Desktop.Assets.Raster;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// Every generated picture by name: jerseys, appearance items, flags and UI sprites. Built once at start
/// on any thread (no window needed); the uploader turns each entry into a texture of the same name.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Rgba32Image> _images = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    public int Count => _images.Count;

    /// <summary>The names in the order they were added (generation order, stable between runs).</summary>
    public IReadOnlyList<string> Names => _order;

    public void Add(string name, Rgba32Image image)
    {
        if (!_images.TryAdd(name, image))
        {
            throw new InvalidOperationException($"sprite '{name}' is generated twice");
        }

        _order.Add(name);
    }

    public bool Contains(string name) => _images.ContainsKey(name);

    public bool TryGet(string name, out Rgba32Image image) => _images.TryGetValue(name, out image!);

    /// <summary>The image of <paramref name="name"/>; throws for an unknown name (use <see cref="TryGet"/> at run time).</summary>
    public Rgba32Image this[string name] =>
        _images.TryGetValue(name, out var img) ? img : throw new KeyNotFoundException($"no sprite named '{name}'");
}
