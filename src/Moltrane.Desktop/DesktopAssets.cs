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
    private readonly PackedPictures _pictures;
    private readonly IReadOnlyDictionary<string, SoundClip> _effects;
    /// <summary>Null once the player has its own copy of the music (see <see cref="Release"/>).</summary>
    private Task<SoundClip>? _music;

    private readonly Dictionary<string, SoundClip> _clipsByLooseName = new(StringComparer.OrdinalIgnoreCase);

    private DesktopAssets(GameAssets assets)
    {
        // the generated set is not kept as a whole, so the music can be let go of on its own
        _pictures = PackedPictures.Pack(assets.Sprites);
        _effects = assets.Clips;
        _music = assets.MusicTask;
        // the clips are named after the sound components' fields ("jumpDownSound", "basket_"), while the game asks
        // for the fields' values ("jumpDown", "basket"): accept either spelling
        foreach (var (name, clip) in assets.Clips)
        {
            _clipsByLooseName.TryAdd(name, clip);
            foreach (var suffix in (ReadOnlySpan<string>)["Sound", "_"])
                if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal)) _clipsByLooseName.TryAdd(name[..^suffix.Length], clip);
        }
    }

    public static DesktopAssets Generate() => new(GameAssets.Generate());

    public ITextureSource Textures() => new TextureSources(this, new BuiltinTextures());

    public bool TryGetImage(string name, out int width, out int height, out byte[] rgba) =>
        _pictures.TryUnpack(name, out width, out height, out rgba);

    public bool TryGetClip(string name, out short[] samples, out int sampleRate)
    {
        sampleRate = SoundClip.SampleRate;
        if (_effects.TryGetValue(name, out var clip) || _clipsByLooseName.TryGetValue(name, out clip))
        {
            samples = clip.Samples;
            return true;
        }
        if (name == ClipNames.Music && _music is { IsCompletedSuccessfully: true } music)
        {
            samples = music.Result.Samples;
            return true;
        }
        samples = [];
        return false;
    }

    public bool IsPending(string name) => name == ClipNames.Music && _music is { IsCompleted: false };

    /// <summary>Whether the music is no longer being made (made, failed, or already handed over).</summary>
    public bool MusicSettled => _music is null or { IsCompleted: true };

    /// <summary>Drops the music's samples once the player has its own copy (46 s of sound, 4 MB).</summary>
    public void Release(string name)
    {
        if (name == ClipNames.Music) _music = null;
    }

    /// <summary>Bytes of the generated pictures (deflated) and sounds (the music while it is not handed over) held in managed arrays.</summary>
    public (long Pictures, long Sounds) ManagedBytes()
    {
        long pictures = _pictures.Bytes, sounds = 0;
        foreach (var clip in _effects.Values) sounds += clip.Samples.LongLength * 2;
        if (_music is { IsCompletedSuccessfully: true } music) sounds += music.Result.Samples.LongLength * 2;
        return (pictures, sounds);
    }

    /// <summary>Whether a sprite is drawn as a nine-slice frame (panels and buttons keep their corners when stretched).</summary>
    public static bool IsNineSlice(string name) =>
        name.StartsWith("panel", StringComparison.Ordinal) || name.StartsWith("button", StringComparison.Ordinal)
        || name.StartsWith("control", StringComparison.Ordinal);

    public const int SliceBorder = UiSprites.SliceBorder;
}
