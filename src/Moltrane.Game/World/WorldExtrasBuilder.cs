/*
 * Equips a MainScript with its cameras, sound sources, weather and hit smoke. Build looks up each
 * match camera by name and makes one only where the lookup finds nothing, so it has to run after
 * whatever places the real cameras. The effect, ball and music sources hang under one holder,
 * which is then handed to the FPSDisplay of each camera that has one. Rain, snow and smoke are
 * left inactive, and DestroyAfter sits on the smoke so that an activated copy removes itself.
 */
using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Presentation;
using Moltrane.Platform;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.World;

/// <summary>The three match cameras' wiring, the sound holder that follows the active one, the weather and the hit smoke.</summary>
public static class WorldExtrasBuilder
{
    public static void Build(Scene scene, MainScript m)
    {
        // the pitch builder places the three match cameras; stand-ins keep the controller whole without it
        m.cam1_ = scene.Find(Names.InGameCamera) ?? MakeCamera(scene, "InGameCamera", new Vector3(2.84f, 4.587f, -9.36f), new Vector3(22, -18, 0), 50);
        m.cam2_ = scene.Find(Names.MainCamera) ?? MakeCamera(scene, "Main Camera", new Vector3(14.4f, 12.7f, -13.12f), new Vector3(36, -52, 0), 50);
        m.cam3_ = scene.Find(Names.SideCamera) ?? MakeCamera(scene, "SideCamera", new Vector3(17f, 6.5f, 0), new Vector3(18, -90, 0), 50);

        var holder = scene.CreateObject("soundSources");
        m.soundSources_ = holder;
        var fx = scene.CreateObject(Names.effectSource, holder.Transform);
        fx.Tag = Tags.effectSource;
        fx.AddComponent<AudioSource>();
        GameRefs.Of(scene).Effects = fx.AddComponent<effectController>();
        var ballFx = scene.CreateObject("effectSourceBall", holder.Transform);
        ballFx.Tag = Tags.effectSourceBall;
        ballFx.AddComponent<AudioSource>();
        // One assignment both registers the component in GameRefs and keeps it in a local, through
        // which it gets its MainScript.
        var ballSounds = GameRefs.Of(scene).BallEffects = ballFx.AddComponent<effectControllerBall>();
        ballSounds.m = m;
        var music = scene.CreateObject(Names.musicSource, holder.Transform);
        music.Tag = Tags.musicSource;
        var src = music.AddComponent<AudioSource>();
        src.Clip = "music";
        src.Loop = true;
        src.Volume = 0.45f;
        src.PlayOnAwake = true;
        music.AddComponent<musicPlayerController>();
        // the active camera's controller carries the sound holder along with the view
        foreach (var cam in new[] { m.cam1_, m.cam2_, m.cam3_ })
            if (cam?.GetComponent<FPSDisplay>() is { } view) view.soundSources_ = holder;

        m.rainObj = Weather(scene, "rain", ParticleKind.Rain, new Color(0.75f, 0.82f, 1f, 0.7f), 900);
        m.snowObj = Weather(scene, "snow", ParticleKind.Snow, new Color(1f, 1f, 1f, 0.9f), 600);

        var smoke = scene.CreateObject("hitSmoke");
        smoke.AddComponent<ParticleEffect>().Kind = ParticleKind.Smoke;
        smoke.GetComponent<ParticleEffect>()!.Count = 24;
        smoke.GetComponent<ParticleEffect>()!.Area = new Vector3(0.6f, 0.6f, 0.6f);
        smoke.AddComponent<DestroyAfter>();
        // The template has to stay inactive: once started, DestroyAfter would remove it after 1.2
        // seconds and m.hitSmokeObj would refer to a destroyed object.
        smoke.SetActive(false);
        m.hitSmokeObj = smoke;
    }

    /// <summary>
    /// The camera made here gets no FPSDisplay, so the loop in Build passes it over and it does not
    /// carry the sound holder.
    /// </summary>
    private static GameObject MakeCamera(Scene scene, string name, Vector3 position, Vector3 euler, float fov)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.AddComponent<Camera>().FieldOfView = fov;
        return go;
    }

    /// <summary>
    /// Rain and snow share the same area and height and differ only in kind, colour and count. The
    /// object is returned switched off, so nothing falls until other code activates it.
    /// </summary>
    private static GameObject Weather(Scene scene, string name, ParticleKind kind, Color color, int count)
    {
        var go = scene.CreateObject(name);
        var p = go.AddComponent<ParticleEffect>();
        p.Kind = kind;
        p.Color = color;
        p.Count = count;
        p.Area = new Vector3(24, 12, 26);
        go.Transform.Position = new Vector3(0, 6, 0);
        go.SetActive(false);
        return go;
    }
}

/// <summary>Removes a copied effect (a hit smoke) a while after it appears; the inactive template itself never starts.</summary>
public sealed class DestroyAfter : Component
{
    /// <summary>
    /// Read once, in Start, so a later change does not move the removal.
    /// </summary>
    public float Seconds = 1.2f;

    protected override void Start() => Scene.Destroy(GameObject, Seconds);
}
