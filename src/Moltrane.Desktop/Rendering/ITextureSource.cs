namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Pictures by name for the renderer (jerseys, sprites, flags). Pixels are straight-alpha RGBA, 4 bytes per pixel,
/// top row first. Called on the main thread the first time a name is drawn; the renderer keeps the texture. The
/// array may be a buffer the source reuses, longer than the picture: read it before asking again.
/// </summary>
public interface ITextureSource
{
    bool TryGetImage(string name, out int width, out int height, out byte[] rgba);
}
