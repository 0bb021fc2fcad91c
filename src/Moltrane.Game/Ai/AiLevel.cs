using Moltrane.Game.GameState;
using Moltrane.Platform.Storage;

namespace Moltrane.Game.Ai;

/// <summary>
/// How quickly the computer reacts and how long it holds its presses, as random ranges in seconds. Normal is the
/// computer every match used to have; the easy and hard levels change only these timings, never the physics.
/// </summary>
public sealed record AiLevel(string Text, float PressMin, float PressMax, float PauseMin, float PauseMax, float UrgentMin, float UrgentMax,
    float ReactMin = 0f, float ReactMax = 0f, float ReachAhead = Player_AI.ReachFar)
{
    public static readonly AiLevel Normal = new("NORMAL", 0.1f, 0.4f, 1.0f, 2.5f, 0.4f, 1.0f);
    // The weak computer sees its chances late (a reaction delay of 0.3-0.5 s before each quicker tap) and fidgets; the
    // strong one taps short and often (pausing 0.4-1 s), answers the other side's nearness sooner, and reads a ball
    // coming at its striker earlier: it meets it from 1.3 ahead rather than 0.7.
    public static readonly AiLevel Easy = new("EASY", 0.1f, 0.4f, 0.6f, 1.6f, 0.8f, 1.6f, 0.3f, 0.5f);
    public static readonly AiLevel Hard = new("HARD", 0.05f, 0.15f, 0.4f, 1.0f, 0.3f, 0.6f, ReachAhead: 1.3f);

    /// <summary>The stored values in the order the selector steps through them.</summary>
    public const int NormalValue = 0, EasyValue = 1, HardValue = 2;

    /// <summary>The level of a stored value; anything unknown is normal.</summary>
    public static AiLevel Of(int stored) => stored switch
    {
        EasyValue => Easy,
        HardValue => Hard,
        _ => Normal,
    };

    /// <summary>The stored level, for one-player matches: the options screen's choice.</summary>
    public static AiLevel Stored(PrefStore store) => Of(store.Get(Keys.cpuDifficulty_));

    /// <summary>The next stored value to the right (+1) or left (−1): easy, normal, hard, wrapping round.</summary>
    public static int Step(int stored, int step)
    {
        int[] order = [EasyValue, NormalValue, HardValue];
        var i = Array.IndexOf(order, stored is EasyValue or HardValue ? stored : NormalValue);
        return order[(i + (step > 0 ? 1 : 2)) % 3];
    }
}
