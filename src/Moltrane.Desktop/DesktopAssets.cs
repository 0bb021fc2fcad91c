using Moltrane.Desktop.Audio;
using Moltrane.Desktop.Rendering;

namespace Moltrane.Desktop;

/// <summary>Where the window's pictures and sounds come from.</summary>
public static class DesktopAssets
{
    public static ITextureSource Textures() => new TextureSources(new BuiltinTextures());

    public static ISoundSource Sounds() => new BeepSoundSource();
}
