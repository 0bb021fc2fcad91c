/*
 * Steps a scene's active tweens by the frame's scaled or real time, applies their values, then
 * runs the completions. Add puts a tween in one shared list and switches off a rival on the same
 * target and channel; the kill methods also only mark entries inactive. Advance is where entries
 * leave the list, so code that walks it has to test IsActive.
 */
using System.Numerics;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Platform.Tweening;

/// <summary>Runs the tweens of one scene; advanced by the host once per frame after the routines.</summary>
public sealed class TweenEngine(GameTime time)
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _completed = new();

    /// <summary>
    /// Includes tweens already ended but not yet swept out by Advance.
    /// </summary>
    public int Count => _tweens.Count;

    /// <summary>Registers a tween, replacing a running one on the same target and channel.</summary>
    public Tween Add(Tween tween)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, tween.Target) && t.Channel == tween.Channel)
            {
                t.IsActive = false;
                // The target may be displaced mid-shake, so the new shake inherits the old rest
                // position; otherwise repeated shakes would drift.
                if (t.Channel == TweenChannel.Shake) tween.ShakeBase = t.ShakeBase;
            }
        }
        _tweens.Add(tween);
        // A delayed tween reads its start value when the delay runs out, from wherever the target
        // is by then.
        if (tween.DelayLeft <= 0) tween.CaptureFrom();
        return tween;
    }

    /// <summary>A float animated through a setter; <paramref name="key"/> identifies it for replacement and kill.</summary>
    public Tween Float(object key, float from, float to, float duration, Action<float> setter)
    {
        var t = new Tween
        {
            Target = key, Channel = TweenChannel.Float, Duration = duration,
            From = new Vector4(from, 0, 0, 0), To = new Vector4(to, 0, 0, 0), FromCaptured = true,
            FloatSetter = setter,
        };
        return Add(t);
    }

    /// <summary>Kills every tween on a target (and, with complete, jumps each to its end).</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void KillOwner(Component owner)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Owner == owner) t.IsActive = false;
    }

    public void Advance()
    {
        // Tweens added by a setter during this pass land beyond n and first advance next frame.
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.Target is Component { IsDestroyed: true } || t.Target is Transform { GameObject.IsDestroyed: true })
            {
                t.IsActive = false;
                continue;
            }
            var dt = t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            if (t.DelayLeft > 0)
            {
                t.DelayLeft -= dt;
                if (t.DelayLeft > 0) continue;
                // The overshoot past the delay counts as play time: 0.05 left and a step of 0.08
                // leave 0.03.
                dt = -t.DelayLeft;
                t.CaptureFrom();
            }
            t.Elapsed += dt;
            var lin = t.Duration <= 0 ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
            try
            {
                t.Apply(t.Forward ? lin : 1f - lin);
            }
            catch (Exception e)
            {
                Log.Error($"tween on {t.Target}: {e.Message}");
                t.IsActive = false;
                continue;
            }
            if (lin < 1f) continue;
            // LoopsLeft counts passes including this one: 3 goes to 2, then 1, then ends. A
            // negative count is not decremented, so it repeats until killed.
            if (t.LoopsLeft != 0 && t.LoopsLeft != 1)
            {
                if (t.LoopsLeft > 0) t.LoopsLeft--;
                t.Elapsed = 0;
                if (t.Loop == LoopType.Yoyo) t.Forward = !t.Forward;
                continue;
            }
            t.IsActive = false;
            if (t.Completed != null) _completed.Add(t);
        }
        // Sweeping before the completions run lets their handlers add or kill tweens without
        // disturbing a walk of the list.
        _tweens.RemoveAll(static t => !t.IsActive);
        if (_completed.Count == 0) return;
        foreach (var t in _completed)
        {
            try { t.Completed!.Invoke(); }
            catch (Exception e) { Log.Error($"tween completion on {t.Target}: {e}"); }
        }
        _completed.Clear();
    }
}
