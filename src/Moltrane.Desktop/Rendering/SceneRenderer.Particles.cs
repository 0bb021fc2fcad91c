/*
 * Draws the scene's rain, snow, confetti and smoke puffs. Overcast gathers the effects into
 * _particles and returns how grey the sky is; DrawParticles then walks that same list, so Overcast
 * has to run before it. A particle's place is worked out afresh each frame from scene time and
 * from hashes of its index. Smoke alone keeps state: the time each effect was first drawn, held
 * until the effect is seen switched off.
 */
using System.Numerics;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Raylib_cs;

namespace Moltrane.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Packed as 0xRRGGBB; Flakes unpacks them by shifts, so 0xF5C242 becomes 245, 194, 66.
    /// </summary>
    private static readonly uint[] ConfettiColours = [0xF5C242, 0x2F6FE4, 0xE4453A, 0x3FAE49, 0xFFFFFF, 0xFF8A3D];

    /// <summary>
    /// Particle effects while their object is active: rain falls as streaks, snow drifts as flakes, confetti
    /// flutters down in bright colours. Positions are a function of time and index, so nothing is stored.
    /// The effect's area is centred on its object.
    /// </summary>
    /// <summary>How grey the sky is: 1 under rain, 0.6 under snow, 0 when clear. Also collects the effects.</summary>
    private float Overcast(Scene scene)
    {
        _particles.Clear();
        var all = scene.ComponentsOfType<ParticleEffect>();
        for (var i = 0; i < all.Count; i++) _particles.Add(all[i]);
        var o = 0f;
        foreach (var fx in _particles)
        {
            if (!fx.IsActiveAndEnabled || fx.Count <= 0) continue;
            if (fx.Kind == ParticleKind.Rain) o = 1f;
            else if (fx.Kind == ParticleKind.Snow) o = MathF.Max(o, 0.6f);
        }
        return o;
    }

    private void DrawParticles(Scene scene)
    {
        // Runs before the loop, and notices only effects that are off at this moment: one switched
        // off and on again between two draws keeps its old start and does not puff again.
        ForgetSmoke();
        var t = scene.Time.Time;
        foreach (var fx in _particles)
        {
            if (!fx.IsActiveAndEnabled || fx.Count <= 0) continue;
            var kind = fx.Kind;
            if (kind == ParticleKind.Smoke)
            {
                Smoke(fx, t);
                continue;
            }
            var centre = fx.Transform.Position;
            var area = fx.Area;
            // Bounds the draw calls per effect and frame; Smoke has its own, lower limit.
            var count = Math.Min(fx.Count, 4000);
            var colour = fx.Color;
            if (kind == ParticleKind.Rain) Rain(centre, area, count, t, colour);
            else Flakes(centre, area, count, t, colour, kind == ParticleKind.Snow);
        }
    }

    private readonly Dictionary<ParticleEffect, float> _smokeStart = new();
    private readonly List<ParticleEffect> _smokeGone = new();

    /// <summary>A puff: grey balls that spread from the centre, grow and fade over 0.8 s from when the effect appeared.</summary>
    private void Smoke(ParticleEffect fx, float t)
    {
        if (Textures.Get(BuiltinTextures.Dot) is not { } dot) return;
        // A finished puff keeps its entry, which stops it restarting while the effect stays on.
        if (!_smokeStart.TryGetValue(fx, out var start)) _smokeStart[fx] = start = t;
        var age = t - start;
        if (age > 0.8f || age < 0) return;
        var f = age / 0.8f;
        var centre = fx.Transform.Position;
        var reach = MathF.Max(0.3f, fx.Area.Length() * 0.6f);
        var tint = fx.Color.R + fx.Color.G + fx.Color.B > 2.9f ? new Moltrane.Platform.Color(0.92f, 0.93f, 0.95f) : fx.Color;
        var count = Math.Min(fx.Count, 200);
        for (var i = 0u; i < count; i++)
        {
            // Y lies between 0.1 and 0.9 before the small offset, so each ball heads upward and
            // the vector to normalise is never zero.
            var dir = Vector3.Normalize(new Vector3(Unit(i, 1) - 0.5f, Unit(i, 2) * 0.8f + 0.1f, Unit(i, 3) - 0.5f) + new Vector3(1e-4f));
            // Fast at first, then slowing: at half the time (f = 0.5) a ball has gone 0.75 of its
            // way. The last factor, 0.6 to 1.2, spreads the balls in depth.
            var p = centre + dir * reach * (1 - (1 - f) * (1 - f)) * (0.6f + Unit(i, 4) * 0.6f);
            var c = ToRl(tint with { A = 0.75f * (1 - f) });
            Raylib.DrawBillboard(_view, dot, Handedness.Point(p), 0.18f + f * 0.35f, c);
        }
    }

    /// <summary>Forgets the puffs of effects that are gone or switched off (so a reused effect puffs again).</summary>
    private void ForgetSmoke()
    {
        if (_smokeStart.Count == 0) return;
        _smokeGone.Clear();
        foreach (var fx in _smokeStart.Keys)
            if (!fx.IsActiveAndEnabled) _smokeGone.Add(fx);
        foreach (var fx in _smokeGone) _smokeStart.Remove(fx);
    }

    /// <summary>
    /// The low 24 bits of the hash over 2^24: at least 0, always below 1. The same index and salt
    /// give the same value every frame, which keeps a particle on its path; another salt gives the
    /// same particle another value.
    /// </summary>
    private static float Unit(uint i, uint salt) => (IntHash.Of(i * 2654435761u + salt) & 0xFFFFFF) / (float)0x1000000;

    private static void Rain(Vector3 centre, Vector3 area, int count, float t, Moltrane.Platform.Color tint)
    {
        var c = ToRl(tint with { A = MathF.Min(tint.A, 0.55f) });
        // A nearly white tint gives way to a fixed blue-grey, and its alpha is dropped with it.
        if (tint.R + tint.G + tint.B > 2.9f) c = new Color(200, 215, 235, 140);
        var fall = new Vector3(0.06f, -1f, 0.03f);
        for (var i = 0u; i < count; i++)
        {
            var speed = 11f + Unit(i, 3) * 5f;
            var x = centre.X + (Unit(i, 1) - 0.5f) * area.X;
            var z = centre.Z + (Unit(i, 2) - 0.5f) * area.Z;
            // The hash sets a starting depth, time adds the fall, and Wrap returns the drop to the
            // top. With height 10, centre 5, start 2.5, speed 12 and t = 1, 14.5 wraps to 4.5 and
            // y is 5.5.
            var y = centre.Y + area.Y / 2 - Wrap(Unit(i, 4) * area.Y + speed * t, area.Y);
            var top = new Vector3(x, y, z);
            Raylib.DrawLine3D(Handedness.Point(top), Handedness.Point(top + fall * 0.5f), c);
        }
    }

    private void Flakes(Vector3 centre, Vector3 area, int count, float t, Moltrane.Platform.Color tint, bool snow)
    {
        if (Textures.Get(BuiltinTextures.Dot) is not { } dot) return;
        for (var i = 0u; i < count; i++)
        {
            var speed = snow ? 0.9f + Unit(i, 3) * 0.8f : 1.6f + Unit(i, 3);
            // The index shifts the phase so that neighbours do not swing together; the sway can
            // carry a flake slightly outside the area.
            var sway = MathF.Sin(t * (snow ? 1.1f : 3f) + i * 1.7f) * (snow ? 0.35f : 0.2f);
            var x = centre.X + (Unit(i, 1) - 0.5f) * area.X + sway;
            var z = centre.Z + (Unit(i, 2) - 0.5f) * area.Z + sway * 0.5f;
            var y = centre.Y + area.Y / 2 - Wrap(Unit(i, 4) * area.Y + speed * t, area.Y);
            var size = snow ? 0.07f + Unit(i, 5) * 0.07f : 0.12f;
            Color c;
            if (snow) c = ToRl(tint with { A = MathF.Min(tint.A, 0.9f) });
            else
            {
                var rgb = ConfettiColours[IntHash.Of(i + 11) % (uint)ConfettiColours.Length];
                c = new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)230);
            }
            Raylib.DrawBillboard(_view, dot, Handedness.Point(new Vector3(x, y, z)), size, c);
        }
    }

    /// <summary>
    /// Floor keeps the result from going negative: -1 in a range of 10 gives 9. A range of zero or
    /// less returns 0 instead of dividing by it.
    /// </summary>
    private static float Wrap(float v, float range) => range <= 0 ? 0 : v - MathF.Floor(v / range) * range;
}
