using System.Runtime.InteropServices;
using Moltrane.Desktop.Assets.Audio;
using Moltrane.Desktop.Assets.Raster;
using Raylib_cs;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// Turns generated assets into raylib objects: every sprite into a <see cref="Texture2D"/>, every clip into a
/// <see cref="Sound"/>, and the music into a looping <see cref="Music"/> stream. Main thread only, after the
/// window (textures) and the audio device (sounds) are open; without them the matching part is skipped.
/// </summary>
public static class AssetUploader
{
    /// <summary>Sprites that are tiled over large surfaces and so keep raylib's repeat wrapping.</summary>
    private static readonly HashSet<string> Tiled = new(StringComparer.Ordinal) { SpriteNames.Grass, SpriteNames.Net, SpriteNames.CrowdBlue, SpriteNames.CrowdRed, SpriteNames.AdBoards, SpriteNames.BallSkin };

    /// <summary>Uploads what the open devices allow; the music follows later through <see cref="UploadedAssets.PollMusic"/>.</summary>
    public static UploadedAssets Upload(GameAssets assets)
    {
        var uploaded = new UploadedAssets(assets);
        if (Raylib.IsWindowReady())
        {
            foreach (var name in assets.Sprites.Names)
            {
                uploaded.AddTexture(name, UploadTexture(assets.Sprites[name], Tiled.Contains(name)));
            }
        }

        if (Raylib.IsAudioDeviceReady())
        {
            foreach (var (name, clip) in assets.Clips)
            {
                var sound = UploadSound(clip);
                if (!Raylib.IsSoundValid(sound))
                {
                    continue;
                }

                // Aliases share the samples, so the copies the game starts together really overlap
                // (playing one raylib sound again restarts it).
                var voices = new Sound[ClipNames.CopiesAtOnce(name)];
                voices[0] = sound;
                for (var i = 1; i < voices.Length; i++)
                {
                    voices[i] = Raylib.LoadSoundAlias(sound);
                }

                uploaded.AddSound(name, voices);
            }
        }

        return uploaded;
    }

    /// <summary>One picture as a texture with bilinear filtering (mipmapped when it is tiled).</summary>
    public static unsafe Texture2D UploadTexture(Rgba32Image image, bool tiled = false)
    {
        fixed (byte* data = image.Pixels)
        {
            var img = new Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // raylib copies the pixels to the GPU here; the managed array may move afterwards.
            var tex = Raylib.LoadTextureFromImage(img);
            if (tiled)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            }
            else
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            }

            return tex;
        }
    }

    /// <summary>One clip as a sound (raylib copies the samples into its own buffer).</summary>
    public static unsafe Sound UploadSound(SoundClip clip)
    {
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, // frames; the clip is mono
                SampleRate = SoundClip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>
    /// The music as a looping stream. raylib reads the WAV image while it plays, so it lives in native memory
    /// that the caller frees (<see cref="NativeMemory.Free"/>) after <see cref="Raylib.UnloadMusicStream"/>.
    /// </summary>
    public static unsafe Music UploadMusic(SoundClip clip, out nint nativeWav)
    {
        var wav = WavEncoder.Encode(clip.Samples);
        var mem = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(mem, wav.Length));
        nativeWav = (nint)mem;
        var type = ".wav"u8;
        fixed (byte* t = type)
        {
            // The file-type string must be NUL terminated.
            var ext = stackalloc sbyte[type.Length + 1];
            for (var i = 0; i < type.Length; i++)
            {
                ext[i] = (sbyte)t[i];
            }

            ext[type.Length] = 0;
            var music = Raylib.LoadMusicStreamFromMemory(ext, mem, wav.Length);
            music.Looping = true;
            return music;
        }
    }
}

/// <summary>The raylib side of the assets: textures and sounds by name, and the music once it is ready.</summary>
public sealed class UploadedAssets : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound[]> _sounds = new(StringComparer.Ordinal);
    private readonly GameAssets _source;
    private nint _musicMemory;
    private bool _musicTried;

    internal UploadedAssets(GameAssets source) => _source = source;

    public int TextureCount => _textures.Count;

    public int SoundCount => _sounds.Count;

    /// <summary>The looping music, once <see cref="PollMusic"/> has uploaded it.</summary>
    public Music? Music { get; private set; }

    public bool TryGetTexture(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    /// <summary>The clip's sound (its first voice).</summary>
    public bool TryGetSound(string name, out Sound sound)
    {
        var found = _sounds.TryGetValue(name, out var voices);
        sound = found ? voices![0] : default;
        return found;
    }

    /// <summary>
    /// The clip's voices: as many as the game starts at once (<see cref="ClipNames.CopiesAtOnce"/>); play
    /// several of them in the same frame to hear the copies together.
    /// </summary>
    public bool TryGetVoices(string name, out IReadOnlyList<Sound> voices)
    {
        var found = _sounds.TryGetValue(name, out var v);
        voices = found ? v! : [];
        return found;
    }

    /// <summary>
    /// Call once per frame on the main thread: uploads the music when its background generation is done
    /// and an audio device is open. Returns true once the music is available.
    /// </summary>
    public bool PollMusic()
    {
        if (Music is not null)
        {
            return true;
        }

        if (_musicTried || !_source.MusicTask.IsCompleted || !Raylib.IsAudioDeviceReady())
        {
            return false;
        }

        _musicTried = true;
        if (!_source.MusicTask.IsCompletedSuccessfully)
        {
            Console.Error.WriteLine($"music generation failed: {_source.MusicTask.Exception?.GetBaseException().Message}");
            return false;
        }

        var music = AssetUploader.UploadMusic(_source.MusicTask.Result, out _musicMemory);
        if (!Raylib.IsMusicValid(music))
        {
            unsafe
            {
                NativeMemory.Free((void*)_musicMemory);
            }

            _musicMemory = 0;
            return false;
        }

        Music = music;
        return true;
    }

    internal void AddTexture(string name, Texture2D texture) => _textures[name] = texture;

    internal void AddSound(string name, Sound[] voices) => _sounds[name] = voices;

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        foreach (var voices in _sounds.Values)
        {
            for (var i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }

        _textures.Clear();
        _sounds.Clear();
        if (Music is { } m)
        {
            Raylib.UnloadMusicStream(m);
            Music = null;
        }

        if (_musicMemory != 0)
        {
            unsafe
            {
                NativeMemory.Free((void*)_musicMemory);
            }

            _musicMemory = 0;
        }
    }
}
