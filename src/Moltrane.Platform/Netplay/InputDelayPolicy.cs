namespace Moltrane.Platform.Netplay;

/// <summary>
/// Picks the input delay from the measured round trip: a local input is sent this many steps ahead of the step it
/// acts on, so it reaches the other peer before that peer needs it. The round trip is smoothed as TCP does (a mean
/// and a mean deviation); the delay covers half of it (one way) plus the deviation. It rises at once when the link
/// gets slower and falls only after the link has been faster for a while, so it does not flap.
/// </summary>
public sealed class InputDelayPolicy
{
    public const int MinDelay = 2;
    public const int MaxDelay = 8;

    private readonly double _stepMs;
    private readonly double _marginMs;
    private double _lowerSinceMs = double.NaN;

    /// <param name="stepMs">Length of one step in milliseconds.</param>
    /// <param name="initialDelay">The delay before any round trip is measured.</param>
    /// <param name="marginMs">Slack on top of the one-way time, for the frame a step waits to be run in.</param>
    public InputDelayPolicy(double stepMs, int initialDelay = 4, double marginMs = 0)
    {
        _stepMs = stepMs;
        _marginMs = marginMs;
        Delay = Math.Clamp(initialDelay, MinDelay, MaxDelay);
    }

    public int Delay { get; private set; }
    public double SmoothedRttMs { get; private set; } = double.NaN;
    public double RttDeviationMs { get; private set; }
    public int Samples { get; private set; }

    /// <summary>How much of the round trip's mean deviation the delay covers on top of the one-way time.</summary>
    public double DeviationShare { get; init; } = 0.75;

    /// <summary>How long the link must have wanted a smaller delay before it is lowered.</summary>
    public double LowerAfterMs { get; init; } = 3000;

    /// <summary>The delay the current estimate asks for, before the hold-off on lowering.</summary>
    public int Wanted => double.IsNaN(SmoothedRttMs)
        ? Delay
        : Math.Clamp((int)Math.Ceiling((SmoothedRttMs / 2 + DeviationShare * RttDeviationMs + _marginMs) / _stepMs), MinDelay, MaxDelay);

    public void AddSample(double rttMs, double nowMs)
    {
        if (!double.IsFinite(rttMs) || rttMs < 0) return;
        Samples++;
        if (double.IsNaN(SmoothedRttMs))
        {
            SmoothedRttMs = rttMs;
            RttDeviationMs = rttMs / 4;
        }
        else
        {
            RttDeviationMs = 0.75 * RttDeviationMs + 0.25 * Math.Abs(SmoothedRttMs - rttMs);
            SmoothedRttMs = 0.875 * SmoothedRttMs + 0.125 * rttMs;
        }
        var wanted = Wanted;
        if (wanted > Delay)
        {
            Delay = wanted;
            _lowerSinceMs = double.NaN;
        }
        else if (wanted < Delay)
        {
            if (double.IsNaN(_lowerSinceMs)) _lowerSinceMs = nowMs;
            else if (nowMs - _lowerSinceMs >= LowerAfterMs)
            {
                Delay--;
                _lowerSinceMs = double.NaN;
            }
        }
        else _lowerSinceMs = double.NaN;
    }
}
