using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Audio;

/// <summary>What actually makes sound: the window's audio device, or a recorder in headless runs.</summary>
public interface IAudioBackend
{
    void PlayOneShot(string clip, float volume);
    /// <summary>Starts (or restarts) a looping clip for a source; one loop per source.</summary>
    void PlayLoop(AudioSource source, string clip, float volume);
    void StopLoop(AudioSource source);
    void SetLoopVolume(AudioSource source, float volume);
}

/// <summary>
/// A sound source on an object. One-shots overlap freely (several copies at once). A disabled source, or one on an
/// inactive object, plays nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;

    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); if (IsPlaying) Backend?.SetLoopVolume(this, EffectiveVolume); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; if (IsPlaying) Backend?.SetLoopVolume(this, EffectiveVolume); }
    }

    private float EffectiveVolume => _mute ? 0 : _volume;
    private IAudioBackend? Backend => Scene.GetService<IAudioBackend>();

    public void PlayOneShot(string clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || _mute || string.IsNullOrEmpty(clip)) return;
        Backend?.PlayOneShot(clip, _volume * volumeScale);
    }

    public void Play()
    {
        if (!IsActiveAndEnabled || string.IsNullOrEmpty(Clip)) return;
        if (Loop)
        {
            Backend?.PlayLoop(this, Clip, EffectiveVolume);
            IsPlaying = true;
        }
        else PlayOneShot(Clip);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Backend?.StopLoop(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Loop) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>Headless backend: records every sound started, so tests can count them.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Func<float> _clock;

    public RecordingAudioBackend(Func<float> clock) => _clock = clock;

    public List<(string Clip, float Time)> Played { get; } = new();
    public Dictionary<AudioSource, string> Loops { get; } = new();

    public int Count(string clip) => Played.Count(p => p.Clip == clip);

    public void PlayOneShot(string clip, float volume) => Played.Add((clip, _clock()));
    public void PlayLoop(AudioSource source, string clip, float volume) => Loops[source] = clip;
    public void StopLoop(AudioSource source) => Loops.Remove(source);
    public void SetLoopVolume(AudioSource source, float volume) { }
}
