namespace Moltrane.Desktop.Audio;

/// <summary>Sound clips by name as 16-bit mono PCM. Asked on the main thread the first time a clip plays.</summary>
public interface ISoundSource
{
    bool TryGetClip(string name, out short[] samples, out int sampleRate);

    /// <summary>True while a clip is still being made (the music): a loop asked for it starts once it is ready.</summary>
    bool IsPending(string name) => false;

    /// <summary>
    /// The player keeps its own copy of a clip from now on (a loop's stream image): the source may drop its samples,
    /// and then no longer has the clip.
    /// </summary>
    void Release(string name) { }
}
