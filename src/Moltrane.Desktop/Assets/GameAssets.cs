using System.Diagnostics;
using Moltrane.Desktop.Assets.Audio;
using Moltrane.Desktop.Assets.Raster;
using Moltrane.Game.World;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// Everything the game draws and plays, generated in memory at start without a window or audio device.
/// Sprites and effect clips are made at once (in parallel); the music, the largest item, is made on a
/// background task and awaited only when it is first needed.
/// </summary>
public sealed class GameAssets
{
    private GameAssets(SpriteAtlas sprites, IReadOnlyDictionary<string, SoundClip> clips, Task<SoundClip> music, TimeSpan spriteTime, TimeSpan clipTime)
    {
        Sprites = sprites;
        Clips = clips;
        MusicTask = music;
        SpriteTime = spriteTime;
        ClipTime = clipTime;
    }

    public SpriteAtlas Sprites { get; }

    /// <summary>Every effect clip by its name (<see cref="ClipNames.Effects"/>).</summary>
    public IReadOnlyDictionary<string, SoundClip> Clips { get; }

    /// <summary>The music loop, generated in the background.</summary>
    public Task<SoundClip> MusicTask { get; }

    /// <summary>The music loop; blocks until the background generation has finished.</summary>
    public SoundClip Music => MusicTask.GetAwaiter().GetResult();

    public TimeSpan SpriteTime { get; }

    public TimeSpan ClipTime { get; }

    /// <summary>Every sprite name in generation order; known without generating anything.</summary>
    public static IReadOnlyList<string> SpriteNames { get; } = SpriteFactories().Select(f => f.Name).ToArray();

    /// <summary>The makers of every sprite, in a fixed order: jerseys, jersey icons, appearance items, flags, UI, scene.</summary>
    public static IEnumerable<(string Name, Func<Rgba32Image> Make)> SpriteFactories()
    {
        // Each jersey is rendered once; its icon is drawn from the same picture.
        var jerseys = JerseyTextures.Designs.Append(JerseyTextures.RedDefault)
            .Select(d => new Lazy<Rgba32Image>(() => JerseyTextures.Render(d), LazyThreadSafetyMode.ExecutionAndPublication))
            .ToArray();
        for (var i = 0; i < JerseyTextures.Count; i++)
        {
            var j = jerseys[i];
            yield return (JerseyTextures.SpriteName(i), () => j.Value);
        }

        var red = jerseys[JerseyTextures.Count];
        yield return (JerseyTextures.RedDefaultSpriteName, () => red.Value);
        for (var i = 0; i < JerseyTextures.Count; i++)
        {
            var j = jerseys[i];
            yield return (JerseyTextures.IconName(i), () => JerseyTextures.RenderIcon(j.Value));
        }

        yield return (JerseyTextures.RedDefaultIconName, () => JerseyTextures.RenderIcon(red.Value));
        foreach (var item in AppearanceSprites.All())
        {
            yield return item;
        }

        foreach (var country in Countries.WorldCup)
        {
            var code = country.Code;
            yield return (code, () => FlagArt.Render(code));
        }

        foreach (var item in UiSprites.All())
        {
            yield return item;
        }

        foreach (var item in SceneSprites.All())
        {
            yield return item;
        }
    }

    private static Rgba32Image Finish(Rgba32Image image)
    {
        image.BleedEdges();
        return image;
    }

    /// <summary>Generates every asset. Safe on any thread; call once at start.</summary>
    public static GameAssets Generate(bool parallel = true)
    {
        var music = parallel ? Task.Run(MusicTrack.Generate) : Task.FromResult(MusicTrack.Generate());

        var sw = Stopwatch.StartNew();
        var factories = SpriteFactories().ToArray();
        var images = new Rgba32Image[factories.Length];
        if (parallel)
        {
            Parallel.For(0, factories.Length, i => images[i] = Finish(factories[i].Make()));
        }
        else
        {
            for (var i = 0; i < factories.Length; i++)
            {
                images[i] = Finish(factories[i].Make());
            }
        }

        var atlas = new SpriteAtlas();
        for (var i = 0; i < factories.Length; i++)
        {
            atlas.Add(factories[i].Name, images[i]);
        }

        var spriteTime = sw.Elapsed;
        sw.Restart();
        var names = ClipNames.Effects.ToArray();
        var clips = new SoundClip[names.Length];
        if (parallel)
        {
            Parallel.For(0, names.Length, i => clips[i] = SoundSynth.Generate(names[i]));
        }
        else
        {
            for (var i = 0; i < names.Length; i++)
            {
                clips[i] = SoundSynth.Generate(names[i]);
            }
        }

        var clipTime = sw.Elapsed;
        var byName = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
        return new GameAssets(atlas, byName, music, spriteTime, clipTime);
    }
}
