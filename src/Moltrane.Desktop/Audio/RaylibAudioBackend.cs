using System.Runtime.InteropServices;
using Moltrane.Desktop.Assets.Audio;
using Moltrane.Platform;
using Moltrane.Platform.Audio;
using Raylib_cs;

namespace Moltrane.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through raylib. With no sound device it stays silent (every call is a no-op). One-shots
/// of one clip overlap through a small pool of aliases; loops are music streams fed once a frame by
/// <see cref="Update"/>. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 9;

    private readonly ISoundSource _source;
    private readonly Dictionary<string, Voices?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Music> _loops = new();
    private readonly Dictionary<string, StreamImage> _streamImages = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, (string Clip, float Volume)> _waiting = new();
    private readonly List<AudioSource> _scratch = new();

    /// <param name="open">False keeps the device closed (screenshots and benches run silent).</param>
    public RaylibAudioBackend(ISoundSource source, bool open = true)
    {
        _source = source;
        if (!open) return;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warn("audio: no sound device; the game runs silent");
    }

    public bool Ready { get; }

    /// <summary>Whether a loop waits for its clip to be made (the music, in the first second).</summary>
    public bool LoopsWaiting => _waiting.Count > 0;

    /// <summary>One-shots started since launch (also when silent), for diagnostics.</summary>
    public int PlayCount { get; private set; }

    public void PlayOneShot(string clip, float volume)
    {
        PlayCount++;
        if (!Ready || volume <= 0) return;
        var v = Get(clip);
        if (v == null) return;
        // take a voice that is free, else the oldest one
        for (var k = 0; k < v.Sounds.Length; k++)
        {
            var i = (v.Next + k) % v.Sounds.Length;
            if (Raylib.IsSoundPlaying(v.Sounds[i]) && k < v.Sounds.Length - 1) continue;
            var s = v.Sounds[i];
            if (!Raylib.IsSoundValid(s)) return;
            Raylib.SetSoundVolume(s, Math.Clamp(volume, 0, 1));
            Raylib.PlaySound(s);
            v.Next = (i + 1) % v.Sounds.Length;
            return;
        }
    }

    public void PlayLoop(AudioSource source, string clip, float volume)
    {
        StopLoop(source);
        if (!Ready) return;
        if (!TryGetStreamImage(clip, out var image))
        {
            if (_source.IsPending(clip)) _waiting[source] = (clip, volume);
            else Log.Debug($"audio: no clip '{clip}' to loop");
            return;
        }
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)image.Bytes, image.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warn($"audio: clip '{clip}' could not be streamed");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0, 1));
        Raylib.PlayMusicStream(music);
        _loops[source] = music;
    }

    /// <summary>
    /// The clip as a WAV file image in native memory, which raylib's stream decoder reads while it plays. Made once
    /// per clip and kept until the backend is disposed, so the source's own copy is released (the music is by far
    /// the largest sound).
    /// </summary>
    private bool TryGetStreamImage(string clip, out StreamImage image)
    {
        if (_streamImages.TryGetValue(clip, out image)) return true;
        if (!_source.TryGetClip(clip, out var samples, out var rate) || samples.Length == 0) return false;
        var length = WavEncoder.HeaderBytes + samples.Length * 2;
        var bytes = (nint)NativeMemory.Alloc((nuint)length);
        WavEncoder.Write(samples, rate, new Span<byte>((void*)bytes, length));
        image = new StreamImage(bytes, length);
        _streamImages[clip] = image;
        _source.Release(clip);
        return true;
    }

    /// <summary>Whether a loop of this source is streaming now.</summary>
    public bool IsLooping(AudioSource source) => _loops.TryGetValue(source, out var music) && Raylib.IsMusicStreamPlaying(music);

    public void StopLoop(AudioSource source)
    {
        _waiting.Remove(source);
        if (!_loops.Remove(source, out var music)) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
    }

    public void SetLoopVolume(AudioSource source, float volume)
    {
        if (_loops.TryGetValue(source, out var music)) Raylib.SetMusicVolume(music, Math.Clamp(volume, 0, 1));
        else if (_waiting.TryGetValue(source, out var w)) _waiting[source] = (w.Clip, volume);
    }

    /// <summary>Feeds the looping streams; call once per frame. Loops of destroyed sources are stopped.</summary>
    public void Update()
    {
        if (_waiting.Count > 0) StartWaitingLoops();
        if (_loops.Count == 0) return;
        _scratch.Clear();
        foreach (var (src, music) in _loops)
        {
            if (src.IsDestroyed) _scratch.Add(src);
            else Raylib.UpdateMusicStream(music);
        }
        foreach (var s in _scratch) StopLoop(s);
    }

    private void StartWaitingLoops()
    {
        _scratch.Clear();
        foreach (var (src, w) in _waiting)
            if (src.IsDestroyed || !_source.IsPending(w.Clip)) _scratch.Add(src);
        foreach (var src in _scratch)
        {
            var (clip, volume) = _waiting[src];
            _waiting.Remove(src);
            if (!src.IsDestroyed && src.IsPlaying) PlayLoop(src, clip, volume);
        }
    }

    private Voices? Get(string clip)
    {
        if (_clips.TryGetValue(clip, out var v)) return v;
        v = null;
        if (_source.TryGetClip(clip, out var samples, out var rate) && samples.Length > 0)
        {
            fixed (short* p = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)rate, SampleSize = 16, Channels = 1, Data = p };
                var main = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(main))
                {
                    var sounds = new Sound[VoicesPerClip];
                    sounds[0] = main;
                    for (var i = 1; i < sounds.Length; i++) sounds[i] = Raylib.LoadSoundAlias(main);
                    v = new Voices(sounds);
                }
            }
        }
        if (v == null) Log.Debug($"audio: no clip named '{clip}'");
        _clips[clip] = v;
        return v;
    }

    public void Dispose()
    {
        foreach (var src in _loops.Keys.ToList()) StopLoop(src);
        foreach (var v in _clips.Values)
        {
            if (v == null) continue;
            for (var i = v.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Sounds[i]);
            Raylib.UnloadSound(v.Sounds[0]);
        }
        _clips.Clear();
        foreach (var image in _streamImages.Values) NativeMemory.Free((void*)image.Bytes);
        _streamImages.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }

    private readonly record struct StreamImage(nint Bytes, int Length);
}
