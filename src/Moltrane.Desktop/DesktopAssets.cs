using Moltrane.Desktop.Assets;
using Moltrane.Desktop.Assets.Audio;
using Moltrane.Desktop.Audio;
using Moltrane.Desktop.Rendering;

namespace Moltrane.Desktop;

/// <summary>
/// Where the window's pictures and sounds come from: the generated assets (made at start, the music in the
/// background), with the renderer's own pictures behind them.
/// </summary>
public sealed class DesktopAssets : ITextureSource, ISoundSource
{
    private readonly GameAssets _assets;

    private DesktopAssets(GameAssets assets) => _assets = assets;

    public static DesktopAssets Generate() => new(GameAssets.Generate());

    public ITextureSource Textures() => new TextureSources(this, new BuiltinTextures());

    public bool TryGetImage(string name, out int width, out int height, out byte[] rgba)
    {
        if (_assets.Sprites.TryGet(name, out var img))
        {
            width = img.Width;
            height = img.Height;
            rgba = img.Pixels;
            return true;
        }
        width = height = 0;
        rgba = [];
        return false;
    }

    public bool TryGetClip(string name, out short[] samples, out int sampleRate)
    {
        sampleRate = SoundClip.SampleRate;
        if (_assets.Clips.TryGetValue(name, out var clip))
        {
            samples = clip.Samples;
            return true;
        }
        if (name == ClipNames.Music && _assets.MusicTask.IsCompletedSuccessfully)
        {
            samples = _assets.MusicTask.Result.Samples;
            return true;
        }
        samples = [];
        return false;
    }

    public bool IsPending(string name) => name == ClipNames.Music && !_assets.MusicTask.IsCompleted;

    /// <summary>Whether a sprite is drawn as a nine-slice frame (panels and buttons keep their corners when stretched).</summary>
    public static bool IsNineSlice(string name) =>
        name.StartsWith("panel", StringComparison.Ordinal) || name.StartsWith("button", StringComparison.Ordinal)
        || name.StartsWith("control", StringComparison.Ordinal);

    public const int SliceBorder = UiSprites.SliceBorder;
}
