/*
 * Plays named sound clips through one shared helper, Play, which uses the audio source on this
 * object. The public methods choose the clip and the number of copies started together; without a
 * source they are silent. Only PlayJump is gated: it sounds while isAvailableJump is true, then
 * starts JumpLock, which holds that flag false for the lock-out time.
 */
using System.Collections;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;

namespace Moltrane.Game.Presentation;

#pragma warning disable IDE1006

/// <summary>
/// Player, menu, gold and whistle sounds (clip names are the clip fields' names), each a one-shot on this object's audio source; some start several copies
/// at once, and the jump sound has a short lock-out so a burst of jumps in one frame gives one sound.
/// </summary>
public sealed class effectController : Component
{
    public bool isAvailableJump = true;
    public bool isAvailableJump2 = true;

    public string Click = "Click";
    public string Jump = "Jump";
    public string potayaCarpma = "potayaCarpma";
    public string bigwin = "bigwin";
    public string cspend = "cspend";
    public string kafaPunch = "kafaPunch";
    public string hakemDudukKisa = "hakemDudukKisa";
    public string hakemDudukMacSonu = "hakemDudukMacSonu";
    public string multiClick = "multiClick";
    public string popInst = "popInst";
    public string popTake = "popTake";
    public List<string> punchs = ["punch1", "punch2", "punch3"];
    public string jumpDownSound = "jumpDownSound";
    public string swooshBacak1 = "swooshBacak1";

    /// <summary>
    /// Shorter than a frame at 60 per second (0.0167 s), so it mainly drops repeats within one
    /// frame.
    /// </summary>
    private static readonly WaitForSeconds JumpLockout = new(0.01f);
    private AudioSource? _source;

    /// <summary>
    /// Looked up on first use and then kept; while none is found, each access searches again.
    /// </summary>
    private AudioSource? Source => _source ??= GetComponent<AudioSource>();

    private void Play(string clip, int copies = 1)
    {
        if (Source is not { } s) return;
        for (var i = 0; i < copies; i++) s.PlayOneShot(clip);
    }

    public void PlayClick() => Play(Click);

    public void PlayJump()
    {
        // A refused jump returns before StartCoroutine, so it does not extend the lock.
        if (!isAvailableJump) return;
        Play(Jump);
        StartCoroutine(JumpLock(), nameof(JumpLock));
    }

    private IEnumerator JumpLock()
    {
        isAvailableJump = false;
        yield return JumpLockout;
        isAvailableJump = true;
    }

    /// <summary>
    /// Not covered by the jump lock, so repeated calls all reach the audio source.
    /// </summary>
    public void playJumpUp() => Play(swooshBacak1);
    public void playJumpDown() => Play(jumpDownSound);

    public void playPunch()
    {
        // An empty list has no index to pick, so no punch is played.
        if (punchs.Count == 0) return;
        // One randomly picked clip is started three times, not three different clips.
        Play(punchs[Scene.Random.Range(0, punchs.Count)], 3);
    }

    public void PlaykafaPunch() => Play(kafaPunch);
    public void PlayhakemDudukKisa() => Play(hakemDudukKisa);
    public void PlaymacSonu() => Play(hakemDudukMacSonu, 2);
    public void bigwingold() => Play(bigwin);
    public void unlockedform() => Play(bigwin);
    public void coin_spending() => Play(cspend, 9);
    public void playPopInst() => Play(popInst, 3);
    public void playPopTake() => Play(popTake, 3);
    public void playMultiClick() => Play(multiClick, 3);
    public void PotayaCarpma() => Play(potayaCarpma);
}
