/*
 * Steps iterator methods along over many frames, with each yielded value choosing what the routine
 * waits for. Start runs a body at once up to its first wait, and Advance records that wait on the
 * Routine handle. Each later Resume call passes over the list in start order, asks Ready whether
 * the recorded wait is over, and advances those that are. Stopping only clears IsRunning; the
 * entry stays in the list until the sweep that ends the next Resume. GameTime must therefore begin
 * its frame before routines are resumed, since waits compare against its clocks and frame count.
 */
using System.Collections;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Timing;

/// <summary>
/// A running timed routine. The handle stays bound to this run only: stopping a finished routine does nothing,
/// and it never stops a later routine of the same name.
/// </summary>
public sealed class Routine
{
    /// <summary>The iterator being advanced; the ones it was started from wait in <see cref="Outer"/> (made only for nesting).</summary>
    internal IEnumerator Top = null!;
    internal Stack<IEnumerator>? Outer;
    internal WaitKind Kind;
    /// <summary>
    /// Due time on the clock that Kind selects: scaled time for Scaled, real time for Realtime.
    /// Other kinds leave an old value here.
    /// </summary>
    internal float Until;
    internal long YieldFrame;
    internal Routine? Awaited;
    internal Func<bool>? Predicate;

    internal Routine(Component owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;

    internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, Fixed, Routine, Until }
}

/// <summary>Runs the routines of one scene. Resumed by the host after Update, after each fixed step and at the end of frame.</summary>
public sealed class RoutineScheduler(GameTime time)
{
    private readonly List<Routine> _routines = new();

    /// <summary>
    /// Includes routines that have ended but have not been swept yet.
    /// </summary>
    public int Count => _routines.Count;

    /// <summary>
    /// The body runs inside this call, so the returned handle may already be finished if it never
    /// had to wait.
    /// </summary>
    public Routine Start(Component owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, name);
        r.Top = body;
        if (!owner.IsActiveAndEnabled)
        {
            // A routine cannot start on an inactive object; it ends at once, like the engine the game was written for.
            Log.Debug($"routine {name ?? "?"} not started: {owner.GameObject.Name} is inactive");
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void StopByName(Component owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.IsRunning = false;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var r in _routines)
            if (r.IsRunning && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    /// <summary>Resumes routines waiting for the next frame, expired waits and finished awaited routines.</summary>
    public void ResumeAfterUpdate() => Resume(Routine.WaitKind.NextFrame);

    public void ResumeEndOfFrame() => Resume(Routine.WaitKind.EndOfFrame);

    public void ResumeFixed() => Resume(Routine.WaitKind.Fixed);

    private void Resume(Routine.WaitKind phase)
    {
        // Bodies may start routines while this loop runs. Those are appended past n, so they are
        // not visited in this pass, and removal waits until after the loop to keep the indexes
        // valid.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (Ready(r, phase)) Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool Ready(Routine r, Routine.WaitKind phase)
    {
        var frame = time.FrameCount;
        switch (r.Kind)
        {
            // These two kinds skip the frame check below, so a routine that yields during Update
            // in frame 10 can resume at the end of frame 10.
            case Routine.WaitKind.EndOfFrame: return phase == Routine.WaitKind.EndOfFrame;
            case Routine.WaitKind.Fixed: return phase == Routine.WaitKind.Fixed;
        }
        // The other waits last at least until a later frame: a zero-second wait yielded in frame
        // 10 is first tested in frame 11.
        if (phase != Routine.WaitKind.NextFrame || frame <= r.YieldFrame) return false;
        return r.Kind switch
        {
            Routine.WaitKind.NextFrame => true,
            Routine.WaitKind.Scaled => time.Time >= r.Until - 1e-5f,
            Routine.WaitKind.Realtime => time.RealtimeSinceStartup >= r.Until - 1e-5f,
            Routine.WaitKind.Routine => r.Awaited == null || !r.Awaited.IsRunning,
            Routine.WaitKind.Until => SafePredicate(r),
            _ => true,
        };
    }

    private static bool SafePredicate(Routine r)
    {
        try { return r.Predicate?.Invoke() ?? true; }
        catch (Exception e)
        {
            Log.Error($"routine {r.Name}: wait predicate failed: {e.Message}");
            // A throwing predicate counts as met; the routine goes on instead of failing again
            // each frame.
            return true;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            // An inactive owner ends the routine for good rather than pausing it.
            if (!r.Owner.IsActiveAndEnabled) { r.IsRunning = false; return; }
            var top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine {r.Name ?? top.GetType().Name} of {r.Owner.GetType().Name} failed: {e}");
                r.IsRunning = false;
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // are not resumed.
                return;
            }
            if (!moved)
            {
                if (r.Outer is not { Count: > 0 } outer) { r.IsRunning = false; return; }
                // The outer iterator continues in the same call, so returning from a nested one
                // costs no frame.
                r.Top = outer.Pop();
                continue;
            }
            r.YieldFrame = time.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.Scaled;
                    r.Until = time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.WaitKind.Realtime;
                    r.Until = time.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Kind = Routine.WaitKind.Fixed;
                    return;
                case WaitUntil w:
                    r.Kind = Routine.WaitKind.Until;
                    r.Predicate = w.Predicate;
                    return;
                case Routine other:
                    r.Kind = Routine.WaitKind.Routine;
                    r.Awaited = other;
                    // A routine that has already finished or been stopped causes no wait; the body
                    // moves on immediately.
                    if (!other.IsRunning) continue;
                    return;
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                    r.Top = nested;
                    continue;
                default:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
