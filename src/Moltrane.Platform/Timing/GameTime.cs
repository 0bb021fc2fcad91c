namespace Moltrane.Platform.Timing;

/// <summary>
/// The scene's clock, owned and advanced by the host once per frame. Scaled values follow <see cref="TimeScale"/>;
/// time scale 0 freezes scaled waits, tweens and physics.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    /// <summary>Real seconds since start; in headless runs this advances by the fixed frame time, so runs repeat exactly.</summary>
    public float RealtimeSinceStartup { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled time at the start of the current fixed step (equals <see cref="Time"/> outside steps).</summary>
    public float FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Used by the host at the start of a frame.</summary>
    public void BeginFrame(float unscaledDelta, float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        RealtimeSinceStartup += realDelta;
    }

    internal void SetFixedTime(float t) => FixedTime = t;
}
