using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Tweening;

public enum LoopType { Restart, Yoyo }

/// <summary>What a tween animates; a new tween on the same target and channel replaces the running one.</summary>
public enum TweenChannel { Alpha, Color, Scale, LocalPosition, Position, Float, Shake, Rotation }

/// <summary>
/// One running animation, advanced by the scene's <see cref="TweenEngine"/> after Update, on scaled time unless
/// <see cref="SetUpdate"/> asks for real time. Handles stay bound to this run; killing a finished tween does nothing.
/// </summary>
public sealed class Tween
{
    internal object Target = null!;
    internal TweenChannel Channel;
    internal Vector4 From, To;
    internal bool FromCaptured;
    internal Func<object, Vector4>? Read;
    internal Action<object, Vector4>? Write;
    /// <summary>The setter of a float tween, called with the value directly (no closure per tween).</summary>
    internal Action<float>? FloatSetter;
    internal float Duration, Elapsed, DelayLeft;
    internal Ease EaseKind = Ease.OutQuad;
    internal AnimationCurve? Curve;
    internal bool Unscaled;
    internal int LoopsLeft;
    internal LoopType Loop;
    internal bool Forward = true;
    internal Action? Completed;
    internal Component? Owner;
    // shake state
    internal Vector3 ShakeBase, ShakeStrength;
    internal Vector3[]? ShakePoints;

    public bool IsActive { get; internal set; } = true;
    public object TargetObject => Target;

    public Tween SetEase(Ease ease) { EaseKind = ease; Curve = null; return this; }
    public Tween SetEase(AnimationCurve curve) { Curve = curve; return this; }
    public Tween SetDelay(float seconds) { DelayLeft = seconds; return this; }
    /// <summary>-1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { LoopsLeft = loops; Loop = type; return this; }
    /// <summary>True: advance on real time, so it runs while the game is paused.</summary>
    public Tween SetUpdate(bool unscaled) { Unscaled = unscaled; return this; }
    /// <summary>Ends the tween when the owner's object is deactivated or destroyed.</summary>
    public Tween SetOwner(Component owner) { Owner = owner; return this; }
    public Tween OnComplete(Action action) { Completed += action; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> jumps to the end value and runs the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Apply(Forward ? 1f : 0f);
            IsActive = false;
            Completed?.Invoke();
        }
        IsActive = false;
    }

    internal void CaptureFrom()
    {
        if (FromCaptured) return;
        FromCaptured = true;
        if (Channel == TweenChannel.Shake) return;
        if (Read != null) From = Read(Target);
    }

    internal void Apply(float linearT)
    {
        if (Channel == TweenChannel.Shake)
        {
            ApplyShake(linearT);
            return;
        }
        var e = Curve?.Evaluate(linearT) ?? Easing.Evaluate(EaseKind, linearT);
        var value = From + (To - From) * e;
        if (FloatSetter != null) FloatSetter(value.X);
        else Write?.Invoke(Target, value);
    }

    private void ApplyShake(float t)
    {
        var tr = (Transform)Target;
        var pts = ShakePoints!;
        if (t >= 1f)
        {
            tr.LocalPosition = ShakeBase;
            return;
        }
        var f = t * (pts.Length - 1);
        var i = Math.Min((int)f, pts.Length - 2);
        var off = Vector3.Lerp(pts[i], pts[i + 1], f - i);
        tr.LocalPosition = ShakeBase + off;
    }
}
