using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Tweening;

/// <summary>Something whose alpha can be tweened (panels, labels, sprites).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
    Scene Scene { get; }
}

/// <summary>Something whose colour can be tweened (labels, sprites, shapes).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
    Scene Scene { get; }
}

/// <summary>The tween kit, reading like the rules: <c>panel.FadeTo(0, 0.3f)</c>, <c>t.MoveLocalTo(p, 0.4f)</c>.</summary>
public static class TweenExtensions
{
    public static Tween FadeTo(this IAlphaTarget target, float alpha, float duration)
    {
        // a group remembers where it is heading, so a panel fading out already counts as closing
        (target as Ui.UiPanel)?.BeginFade(alpha);
        return target.Scene.Tweens.Add(new Tween
        {
            Target = target, Channel = TweenChannel.Alpha, Duration = duration, To = new Vector4(alpha, 0, 0, 0),
            Read = static o => new Vector4(((IAlphaTarget)o).Alpha, 0, 0, 0),
            Write = static (o, v) =>
            {
                if (o is Ui.UiPanel p) p.SetFadeStep(v.X);
                else ((IAlphaTarget)o).Alpha = v.X;
            },
        });
    }

    public static Tween ColorTo(this IColorTarget target, Color color, float duration) =>
        target.Scene.Tweens.Add(new Tween
        {
            Target = target, Channel = TweenChannel.Color, Duration = duration, To = ToV(color),
            Read = static o => ToV(((IColorTarget)o).Color),
            Write = static (o, v) => ((IColorTarget)o).Color = new Color(v.X, v.Y, v.Z, v.W),
        });

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration) =>
        t.GameObject.Scene.Tweens.Add(new Tween
        {
            Target = t, Channel = TweenChannel.Scale, Duration = duration, To = new Vector4(scale, 0),
            Read = static o => new Vector4(((Transform)o).LocalScale, 0),
            Write = static (o, v) => ((Transform)o).LocalScale = new Vector3(v.X, v.Y, v.Z),
        });

    public static Tween ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector3(scale), duration);

    public static Tween MoveLocalTo(this Transform t, Vector3 position, float duration, Ease ease = Ease.OutQuad) =>
        t.GameObject.Scene.Tweens.Add(new Tween
        {
            Target = t, Channel = TweenChannel.LocalPosition, Duration = duration, To = new Vector4(position, 0), EaseKind = ease,
            Read = static o => new Vector4(((Transform)o).LocalPosition, 0),
            Write = static (o, v) => ((Transform)o).LocalPosition = new Vector3(v.X, v.Y, v.Z),
        });

    public static Tween MoveTo(this Transform t, Vector3 position, float duration, Ease ease = Ease.OutQuad) =>
        t.GameObject.Scene.Tweens.Add(new Tween
        {
            Target = t, Channel = TweenChannel.Position, Duration = duration, To = new Vector4(position, 0), EaseKind = ease,
            Read = static o => new Vector4(((Transform)o).Position, 0),
            Write = static (o, v) => ((Transform)o).Position = new Vector3(v.X, v.Y, v.Z),
        });

    /// <summary>Rotates to local Euler angles (degrees), interpolating the angles component-wise.</summary>
    public static Tween RotateLocalTo(this Transform t, Vector3 euler, float duration, Ease ease = Ease.OutQuad) =>
        t.GameObject.Scene.Tweens.Add(new Tween
        {
            Target = t, Channel = TweenChannel.Rotation, Duration = duration, To = new Vector4(euler, 0), EaseKind = ease,
            Read = static o => new Vector4(((Transform)o).LocalEulerAngles, 0),
            Write = static (o, v) => ((Transform)o).LocalEulerAngles = new Vector3(v.X, v.Y, v.Z),
        });

    /// <summary>
    /// Shakes the local position around where it is now: <paramref name="vibrato"/> moves per second, each one a random
    /// direction within <paramref name="randomness"/> degrees of the previous reversed, with strength fading to zero.
    /// The object ends where it started.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90)
    {
        var scene = t.GameObject.Scene;
        var count = Math.Max(2, (int)MathF.Round(vibrato * duration)) + 1;
        var pts = new Vector3[count + 1];
        var dir = new Vector3(scene.Random.Range(-1f, 1f), scene.Random.Range(-1f, 1f), scene.Random.Range(-1f, 1f));
        for (var i = 1; i < count; i++)
        {
            var fade = 1f - (float)i / count;
            var angle = scene.Random.Range(-randomness, randomness) * MathF.PI / 180f;
            // turn away from the last direction by up to the randomness angle, around a random axis
            var axis = Vector3.Normalize(new Vector3(scene.Random.Range(-1f, 1f), scene.Random.Range(-1f, 1f), scene.Random.Range(-1f, 1f)) + new Vector3(1e-4f));
            dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, angle));
            if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitX;
            dir = Vector3.Normalize(dir);
            pts[i] = dir * strength * fade;
        }
        pts[0] = Vector3.Zero;
        pts[count] = Vector3.Zero;
        var tween = new Tween
        {
            Target = t, Channel = TweenChannel.Shake, Duration = duration, ShakeBase = t.LocalPosition,
            ShakeStrength = strength, ShakePoints = pts, FromCaptured = true,
        };
        return scene.Tweens.Add(tween);
    }

    public static Tween ShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness);

    public static int KillTweens(this Transform t, bool complete = false) => t.GameObject.Scene.Tweens.Kill(t, complete);

    private static Vector4 ToV(Color c) => new(c.R, c.G, c.B, c.A);
}
