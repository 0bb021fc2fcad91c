namespace Moltrane.Platform.Netplay;

/// <summary>
/// Runs the lockstep at the speed of real time: it banks frame time and says how many steps are due. When the gate
/// has no inputs for a due step the match stalls; the time waited is not made up afterwards (that would only run
/// into the next stall), and a side that runs ahead of the other by its reports eases off a little, so the two meet
/// in the middle. Counts stalls (a stretch of frames in which a due step could not run) for the figures.
/// </summary>
public sealed class StepPacer(double stepMs)
{
    private double _bankMs;
    private bool _stalled;

    public int Stalls { get; private set; }
    /// <summary>The last frame had a due step it could not run.</summary>
    public bool Stalled => _stalled;
    public double StalledMs { get; private set; }
    /// <summary>Where between the last step and the next the frame is drawn (0 to 1).</summary>
    public float Alpha => (float)Math.Clamp(_bankMs / stepMs, 0, 1);

    /// <summary>
    /// One frame: banks <paramref name="frameMs"/> (less when this side is ahead by <paramref name="advantage"/>
    /// steps) and runs as many due steps as <paramref name="tryStep"/> allows. Returns the steps run.
    /// </summary>
    public int Frame(double frameMs, double advantage, Func<bool> tryStep, int maxSteps = 8)
    {
        // ahead by more than a step: slow down by up to a tenth, so the other side's inputs arrive in time
        var pace = advantage > 1 ? 1 - Math.Min(0.1, (advantage - 1) * 0.02) : 1;
        _bankMs += frameMs * pace;
        var ran = 0;
        while (_bankMs >= stepMs && ran < maxSteps)
        {
            if (!tryStep())
            {
                if (!_stalled) Stalls++;
                _stalled = true;
                StalledMs += frameMs;
                _bankMs = Math.Min(_bankMs, stepMs);
                return ran;
            }
            _stalled = false;
            _bankMs -= stepMs;
            ran++;
        }
        if (ran == maxSteps) _bankMs = Math.Min(_bankMs, stepMs);
        return ran;
    }
}
