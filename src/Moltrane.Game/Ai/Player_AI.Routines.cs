using System.Collections;
using Moltrane.Game.GameState;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Ai;

public sealed partial class Player_AI
{
    private const bool Red = false;
    private const bool Blue = true;

    // ---- first chain: the computer opponent (Red offline) ----

    private IEnumerator canKick2Changer()
    {
        canKick2 = false;
        yield return RandomSeconds(0.4f, 1.0f);
        canKick2 = true;
    }

    private IEnumerator kickFunc()
    {
        canKick = false;
        ChainPress(Red, regularTap: true);
        yield return RandomSeconds(0.1f, 0.4f);
        ChainRelease(Red);
        if (m?.macBittimi == true)
        {
            Lift(Red);
            Lift(Blue);
        }
        yield return RandomSeconds(1.0f, 2.5f);
        canKick = true;
    }

    private IEnumerator firstkickFunc()
    {
        ChainPress(Red, regularTap: false);
        yield return RandomSeconds(0.1f, 0.4f);
        ChainRelease(Red);
    }

    private IEnumerator AI_TurnNormalMode()
    {
        if (m?.cpuMode != true) yield break;
        StartCoroutine(firstkickFunc(), nameof(firstkickFunc));
        yield return Seconds(2.5f);
        startWaitFlag = false;
    }

    private IEnumerator defence_FirstRedAttackNum()
    {
        Log.Debug("defence_FirstRedAttackNum");
        yield return RandomSeconds(0.32f, 0.42f);
        StartCoroutine(AI_TurnNormalMode(), nameof(AI_TurnNormalMode));
    }

    /// <summary>The serve of the first chain; <paramref name="t"/> is passed by the callers and not used.</summary>
    public IEnumerator startDelay(float t)
    {
        yield return WaitForEndOfFrame.Instance;
        StopCoroutine("kickFunc");
        if (m?.sira_Red == true)
        {
            Log.Debug("first kick HERE 2");
            yield return Seconds(2.2f);
            if ((Store?.Get(Keys.currentSide) ?? 0) != 1)
            {
                Press(Red);
                yield return WaitForEndOfFrame.Instance;
                Lift(Red);
                yield return Seconds(0.5f);
                Press(Red);
                // the hold stays down; the first tap below lifts it
                yield return Seconds(1f);
            }
        }
        else
        {
            yield return Seconds(3f);
            Log.Debug("first kick HERE 1");
        }
        if (m?.cpuMode == true)
        {
            StartCoroutine(firstkickFunc(), nameof(firstkickFunc));
            yield return Seconds(2.5f);
            startWaitFlag = false;
        }
    }

    // ---- second chain: the Blue computer in computer-against-computer mode ----

    private IEnumerator canKick2Changer_()
    {
        canKick2_ = false;
        yield return RandomSeconds(0.4f, 1.0f);
        canKick2_ = true;
    }

    private IEnumerator kickFunc_()
    {
        canKick_ = false;
        ChainPress(Blue, regularTap: true);
        yield return RandomSeconds(0.1f, 0.4f);
        ChainRelease(Blue);
        if (m?.macBittimi == true)
        {
            Lift(Red);
            Lift(Blue);
        }
        yield return RandomSeconds(1.0f, 2.5f);
        canKick_ = true;
    }

    private IEnumerator firstkickFunc_()
    {
        ChainPress(Blue, regularTap: false);
        yield return RandomSeconds(0.1f, 0.4f);
        ChainRelease(Blue);
    }

    private IEnumerator AI_TurnNormalMode_()
    {
        if (m?.cpuMode != true || !m._cpuvscpumode) yield break;
        StartCoroutine(firstkickFunc_(), nameof(firstkickFunc_));
        yield return Seconds(2.5f);
        startWaitFlag_ = false;
    }

    private IEnumerator defence_FirstRedAttackNum_()
    {
        Log.Debug("defence_FirstRedAttackNum_");
        yield return RandomSeconds(0.32f, 0.42f);
        StartCoroutine(AI_TurnNormalMode_(), nameof(AI_TurnNormalMode_));
    }

    /// <summary>
    /// The serve of the second chain: when Blue serves, the Blue computer plays its serve taps (2.2 s, a tap, 0.5 s,
    /// a 1 s hold); when Red serves it waits while Red serves. Then its first tap and 1.5 s later normal play.
    /// </summary>
    public IEnumerator startDelay_(float t)
    {
        StopCoroutine("kickFunc_");
        if (m is { _cpuvscpumode: true } && !m.sira_Red)
        {
            yield return Seconds(2.2f);
            Press(Blue);
            yield return WaitForEndOfFrame.Instance;
            Lift(Blue);
            yield return Seconds(0.5f);
            Press(Blue);
            yield return Seconds(1f);
            Lift(Blue);
        }
        else if (m is { _cpuvscpumode: true })
        {
            yield return Seconds(2.2f);
            yield return Seconds(3f);
        }
        if (m is { cpuMode: true, _cpuvscpumode: true })
        {
            StartCoroutine(firstkickFunc_(), nameof(firstkickFunc_));
            yield return Seconds(1.5f);
            startWaitFlag_ = false;
        }
    }
}
