/*
 * Lets several picture sources stand as one, an earlier source hiding the same name in later ones.
 */
namespace Moltrane.Desktop.Rendering;

/// <summary>Several sources, asked in order.</summary>
public sealed class TextureSources(params ITextureSource[] sources) : ITextureSource
{
    public bool TryGetImage(string name, out int width, out int height, out byte[] rgba)
    {
        foreach (var s in sources)
            if (s.TryGetImage(name, out width, out height, out rgba)) return true;
        // Replaces whatever the last failed source left, and covers an empty source list.
        width = height = 0;
        rgba = [];
        return false;
    }
}
