namespace Moltrane.Desktop.Audio;

/// <summary>Sound clips by name as 16-bit mono PCM. Asked on the main thread the first time a clip plays.</summary>
public interface ISoundSource
{
    bool TryGetClip(string name, out short[] samples, out int sampleRate);

    /// <summary>True while a clip is still being made (the music): a loop asked for it starts once it is ready.</summary>
    bool IsPending(string name) => false;
}
