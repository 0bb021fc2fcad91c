using System.Runtime.InteropServices;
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
    private readonly Dictionary<AudioSource, Loop> _loops = new();
    private readonly Dictionary<AudioSource, (string Clip, float Volume)> _waiting = new();
    private readonly List<AudioSource> _scratch = new();

    public RaylibAudioBackend(ISoundSource source)
    {
        _source = source;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warn("audio: no sound device; the game runs silent");
    }

    public bool Ready { get; }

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
        if (!_source.TryGetClip(clip, out var samples, out var rate) || samples.Length == 0)
        {
            if (_source.IsPending(clip)) _waiting[source] = (clip, volume);
            else Log.Debug($"audio: no clip '{clip}' to loop");
            return;
        }
        var wav = WavBytes(samples, rate);
        var buffer = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(buffer, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, buffer, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(buffer);
            Log.Warn($"audio: clip '{clip}' could not be streamed");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0, 1));
        Raylib.PlayMusicStream(music);
        _loops[source] = new Loop(music, buffer);
    }

    public void StopLoop(AudioSource source)
    {
        _waiting.Remove(source);
        if (!_loops.Remove(source, out var loop)) return;
        Raylib.StopMusicStream(loop.Music);
        Raylib.UnloadMusicStream(loop.Music);
        NativeMemory.Free(loop.Buffer);
    }

    public void SetLoopVolume(AudioSource source, float volume)
    {
        if (_loops.TryGetValue(source, out var loop)) Raylib.SetMusicVolume(loop.Music, Math.Clamp(volume, 0, 1));
        else if (_waiting.TryGetValue(source, out var w)) _waiting[source] = (w.Clip, volume);
    }

    /// <summary>Feeds the looping streams; call once per frame. Loops of destroyed sources are stopped.</summary>
    public void Update()
    {
        if (_waiting.Count > 0) StartWaitingLoops();
        if (_loops.Count == 0) return;
        _scratch.Clear();
        foreach (var (src, loop) in _loops)
        {
            if (src.IsDestroyed) _scratch.Add(src);
            else Raylib.UpdateMusicStream(loop.Music);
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

    /// <summary>A RIFF/WAVE file image of 16-bit mono samples (what raylib's stream decoder reads).</summary>
    internal static byte[] WavBytes(short[] samples, int rate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in samples) w.Write(s);
        return bytes;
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
        if (Ready) Raylib.CloseAudioDevice();
    }

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }

    private readonly struct Loop(Music music, byte* buffer)
    {
        public readonly Music Music = music;
        public readonly byte* Buffer = buffer;
    }
}
