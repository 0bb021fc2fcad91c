/*
 * Plays the ball's sounds, three of them behind separate locks. PlayBallHit, BallKickSound and
 * PlayTopYereCarpma each test their own flag, play, and start Lock, which clears that flag through
 * SetFlag and restores it after the given seconds. The other sounds have no lock. The length of
 * two locks depends on the attack flags of the MainScript that Start looks up.
 */
using System.Collections;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Presentation;

#pragma warning disable IDE1006

/// <summary>
/// Ball sounds on this object's audio source. The touch and bounce sounds lock out repeats for 0.15 s while a side
/// is attacking and for 1 s otherwise, so a ball rolling against a player does not rattle.
/// </summary>
public sealed class effectControllerBall : Component
{
    public bool isAvailableBall = true;
    public bool isAvailableBall2 = true;
    public bool isAvailableBall3 = true;

    public string ballSek1 = "ballSek1";
    public string ballSek2 = "ballSek2";
    public string ballSek3 = "ballSek3";
    public string ballShootSound = "ballShootSound";
    public string macBitti = "macBitti";
    public string potayaCarpma = "potayaCarpma";
    public string basket_ = "basket_";
    public string topDirek1 = "topDirek1";
    public string topDirek2 = "topDirek2";
    public string topYereCarma = "topYereCarma";

    public MainScript? m;
    private AudioSource? _source;

    private AudioSource? Source => _source ??= GetComponent<AudioSource>();

    protected override void Start() => m ??= GameRefs.Of(Scene).Match;

    private void Play(string clip) => Source?.PlayOneShot(clip);

    /// <summary>
    /// Read when a sound plays, so a lock already running keeps its length if an attack begins or
    /// ends meanwhile. With no match controller it is 1 s.
    /// </summary>
    private float AttackLockout => m != null && (m.blueAttacking || m.redttacking) ? 0.15f : 1f;

    public void PlayBallHit()
    {
        if (!isAvailableBall) return;
        var pick = Scene.Random.Range(0, 3);
        Play(pick == 0 ? ballSek1 : pick == 1 ? ballSek2 : ballSek3);
        // This lock is a fixed 0.025 s, whether or not a side is attacking.
        StartCoroutine(Lock(1, 0.025f), "PlayBallHitLock");
    }

    public void BallKickSound()
    {
        // Calls during the lock are dropped without extending it: in an attack, kicks at 0, 0.1
        // and 0.2 s sound at 0 and 0.2.
        if (!isAvailableBall2) return;
        Play(ballShootSound);
        StartCoroutine(Lock(2, AttackLockout), "BallKickSoundLock");
    }

    public void PlayTopYereCarpma()
    {
        if (!isAvailableBall3) return;
        Play(topYereCarma);
        StartCoroutine(Lock(3, AttackLockout), "PlayTopYereCarpmaLock");
    }

    public void PlayTopDirek() => Play(topDirek1);
    public void PlayBasket() => Play(basket_);
    public void MacBitti() => Play(macBitti);
    public void PotayaCarpma() => Play(potayaCarpma);

    /// <summary>
    /// The flag is chosen by number because a C# iterator cannot take a ref parameter.
    /// </summary>
    private IEnumerator Lock(int which, float seconds)
    {
        SetFlag(which, false);
        yield return new WaitForSeconds(seconds);
        SetFlag(which, true);
    }

    private void SetFlag(int which, bool value)
    {
        switch (which)
        {
            case 1: isAvailableBall = value; break;
            case 2: isAvailableBall2 = value; break;
            default: isAvailableBall3 = value; break;
        }
    }
}
