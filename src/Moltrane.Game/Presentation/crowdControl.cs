/*
 * Runs two endless coroutine loops, one per stand, which Start sets going 0.12 s apart to offset
 * their swings. Each loop hands its back and front layer to Cycle, waits for one full swing, then
 * starts itself again with the present value of its duration field. Cycle moves both layers to
 * their A targets and then to their B targets.
 */
using System.Collections;
using System.Numerics;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;

namespace Moltrane.Game.Presentation;

/// <summary>
/// Bobs the two layers of spectators behind each goal in opposite phase, for ever. The match controller writes the
/// half-swing durations; a change takes effect at the start of the next cycle.
/// </summary>
public sealed class crowdControl : Component
{
    // The layers' local targets for the two half-swings, fixed for the stands' layout.
    private static readonly Vector3 Crowd1A = new(-7.6f, -12.32f, 14.9f), Crowd1B = new(-7.6f, -12.22f, 14.9f);
    /// <summary>
    /// A is the front layer's high point (-9.74 against -9.81) but the back layer's low point
    /// (-12.32 against -12.22), which gives the opposite phase.
    /// </summary>
    private static readonly Vector3 Crowd11A = new(-8.490974f, -9.740001f, 13.16f), Crowd11B = new(-8.490974f, -9.81f, 13.16f);
    private static readonly Vector3 Crowd2A = new(-30.83f, -12.32f, 14.9f), Crowd2B = new(-30.83f, -12.22f, 14.9f);
    private static readonly Vector3 Crowd21A = new(-8.39214f, -9.739999f, 13.14205f), Crowd21B = new(-8.39214f, -9.8f, 13.14205f);

    public GameObject? crowd1;
    public GameObject? crowd2;
    public GameObject? crowd1_1;
    public GameObject? crowd2_1;
    /// <summary>
    /// Seconds per half-swing, so a larger value is slower: 0.6 makes a cycle of 1.2 s.
    /// </summary>
    public float blueCrowdSpeed = 0.6f;
    public float redCrowdSpeed = 0.6f;

    protected override void Start() => startCrowds();

    public void startCrowds()
    {
        StartCoroutine(crowdPlaying_Blue(blueCrowdSpeed), nameof(crowdPlaying_Blue));
        StartCoroutine(StartRedLater(), nameof(StartRedLater));
    }

    private IEnumerator StartRedLater()
    {
        yield return new WaitForSeconds(0.12f);
        StartCoroutine(crowdPlaying_Red(redCrowdSpeed), nameof(crowdPlaying_Red));
    }

    public IEnumerator crowdPlaying_Blue(float time)
    {
        yield return Cycle(crowd1, crowd1_1, Crowd1A, Crowd11A, Crowd1B, Crowd11B, time);
        // Reads the field again, since the time argument stays fixed for the cycle just played.
        StartCoroutine(crowdPlaying_Blue(blueCrowdSpeed), nameof(crowdPlaying_Blue));
    }

    public IEnumerator crowdPlaying_Red(float time)
    {
        yield return Cycle(crowd2, crowd2_1, Crowd2A, Crowd21A, Crowd2B, Crowd21B, time);
        StartCoroutine(crowdPlaying_Red(redCrowdSpeed), nameof(crowdPlaying_Red));
    }

    private static IEnumerator Cycle(GameObject? back, GameObject? front, Vector3 backA, Vector3 frontA, Vector3 backB, Vector3 frontB, float time)
    {
        back?.Transform.MoveLocalTo(backA, time, Ease.Linear);
        front?.Transform.MoveLocalTo(frontA, time, Ease.Linear);
        // The wait equals the tween's duration, so the second half starts when the first has
        // arrived. A missing layer is skipped but the waits still run.
        yield return new WaitForSeconds(time);
        back?.Transform.MoveLocalTo(backB, time, Ease.Linear);
        front?.Transform.MoveLocalTo(frontB, time, Ease.Linear);
        yield return new WaitForSeconds(time);
    }
}
