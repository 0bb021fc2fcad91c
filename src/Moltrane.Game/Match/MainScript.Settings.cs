/*
 * Drives the settings menu: five stored switches, the panel itself and the camera choice. Each
 * switch is a SettingSwitch record, so Toggle and ApplyStoredSettings can treat them alike: read
 * the key, work out on or off with IsOn, show the check sprite and call Apply. Toggle also stores
 * the new value, while ApplyStoredSettings only reads at start-up. The camera has its own key and
 * goes through SelectCam, both at start-up and from the camera button.
 */
using Moltrane.Game.GameState;
using Moltrane.Game.Menus;
using Moltrane.Game.World;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    /// <summary>One switch of the settings menu: its key, the value meaning "on", its check sprite and what it drives.</summary>
    private sealed record SettingSwitch(IntKey Key, int OnValue, string CheckSprite, Action<MainScript, bool> Apply);

    /// <summary>
    /// The number after the key is the stored value that means on, and it differs between switches:
    /// music, effects and two buttons are on at 0, replays and endless at 1.
    /// </summary>
    private static readonly SettingSwitch MusicSwitch = new(Keys.musicToggleStatus, 0, "musicToggleSprite", static (m, on) => m.EnableSources(on, music: true));
    private static readonly SettingSwitch EffectsSwitch = new(Keys.effectToggleStatus, 0, "effectsToggleSprite", static (m, on) => m.EnableSources(on, music: false));
    private static readonly SettingSwitch ReplaysSwitch = new(Keys.replaysToggleStatus, 1, "replaysToggleSprite", static (m, on) => m.replayMode = on);
    /// <summary>
    /// Apply negates here, because the switch is named for two buttons and the field for one: a
    /// stored 1 means off, so oneButtonMode becomes true.
    /// </summary>
    private static readonly SettingSwitch TwoButtonsSwitch = new(Keys.twoButtonsToggleStatus, 0, "twoButtonsToggleSprite", static (m, on) => m.oneButtonMode = !on);
    private static readonly SettingSwitch EndlessSwitch = new(Keys.endlessToggleStatus, 1, "endlessToggleSprite", static (m, on) => m.endlessMode = on);

    public void musicToggleFunction() => Toggle(MusicSwitch);
    public void effectToggleFunction() => Toggle(EffectsSwitch);
    public void replaysToggleFunction() => Toggle(ReplaysSwitch);
    public void twoButtonsToggleFunction() => Toggle(TwoButtonsSwitch);
    public void endlessToggleFunction() => Toggle(EndlessSwitch);

    /// <summary>
    /// Values other than 0 and 1 count as off for both kinds of switch. A stored 2, for example, is
    /// off, and the next Toggle turns it on.
    /// </summary>
    private bool IsOn(SettingSwitch s, int stored) => s.OnValue == 0 ? stored == 0 : stored == 1;

    private void Toggle(SettingSwitch s)
    {
        var old = Store.Get(s.Key);
        // the "on when 1" switches store 1 for anything but 1; the others flip 0 and 1
        var next = s.OnValue == 1 ? (old == 1 ? 0 : 1) : (old == 0 ? 1 : 0);
        Store.Set(s.Key, next);
        var on = IsOn(s, next);
        TweenCheck(s.CheckSprite, on);
        s.Apply(this, on);
    }

    /// <summary>
    /// Off is twice the size at zero alpha, so the check swells as it fades out and shrinks back as
    /// it returns.
    /// </summary>
    private void TweenCheck(string spriteName, bool on)
    {
        var sprite = Find(spriteName);
        if (sprite == null) return;
        sprite.Transform.ScaleTo(on ? 1f : 2f, 0.1f);
        if (sprite.GetComponent<UiWidget>() is { } w) w.FadeTo(on ? 1f : 0f, 0.1f);
    }

    /// <summary>Start-up: a switch found off hides its check at once; endless is tweened like a switch.</summary>
    private void ApplyStoredSettings()
    {
        foreach (var s in new[] { MusicSwitch, EffectsSwitch, ReplaysSwitch, TwoButtonsSwitch })
        {
            var on = IsOn(s, Store.Get(s.Key));
            if (!on && Find(s.CheckSprite) is { } sprite)
            {
                if (sprite.GetComponent<UiWidget>() is { } w) w.Alpha = 0;
                // Adding 1 to each axis takes a check of scale 1 to 2, the off state TweenCheck
                // uses, so the next toggle animates from the right size. It adds rather than sets,
                // so a second run would enlarge it again.
                sprite.Transform.LocalScale += V(1, 1, 1);
            }
            s.Apply(this, on);
        }
        var endlessOn = IsOn(EndlessSwitch, Store.Get(EndlessSwitch.Key));
        TweenCheck(EndlessSwitch.CheckSprite, endlessOn);
        EndlessSwitch.Apply(this, endlessOn);
    }

    private void EnableSources(bool on, bool music)
    {
        if (music)
        {
            if (Find(Names.musicSource)?.GetComponent<AudioSource>() is { } src)
            {
                src.Enabled = on;
                // Only a looping source that is silent is started; one already playing is not
                // restarted from the beginning.
                if (on && src.Loop && !src.IsPlaying) src.Play();
            }
            return;
        }
        foreach (var tag in new[] { "effectSource", "effectSourceBall" })
            foreach (var go in Scene.FindGameObjectsWithTag(tag))
                if (go.GetComponent<AudioSource>() is { } a) a.Enabled = on;
    }

    public void settingsMenuIn()
    {
        Open(settingsPanel);
        settingsOpenFlag = true;
        FadeNamed(Names.SettingsPanel, 1, 0.1f);
    }

    public void settingsMenuOut()
    {
        settingsOpenFlag = false;
        FadeNamed(Names.SettingsPanel, 0, 0.1f);
        panelDeaktif(settingsPanel);
    }

    private GameObject? CamByIndex(int i) => i switch { 0 => cam1_, 1 => cam2_, 2 => cam3_, _ => null };

    /// <summary>Selects the stored camera; an out-of-range value changes nothing.</summary>
    public void CheckCam() => SelectCam(Store.Get(Keys.currentCam_));

    /// <summary>
    /// Exactly one index is made active and the other two are switched off. An index outside 0 to 2
    /// returns false before anything is touched, so the current view survives a bad stored value.
    /// </summary>
    private bool SelectCam(int index)
    {
        if (index is < 0 or > 2) return false;
        for (var i = 0; i < 3; i++) CamByIndex(i)?.SetActive(i == index);
        // The sound sources move to the chosen camera, so what is heard fits the new view. If that
        // camera is missing they stay where they are.
        if (soundSources_ != null && CamByIndex(index) is { } cam) soundSources_.Transform.Position = cam.Transform.Position;
        return true;
    }

    /// <summary>The camera button: next camera in the cycle 0, 1, 2; the camera hint goes away for good.</summary>
    public void ChangeCam()
    {
        var current = Store.Get(Keys.currentCam_);
        if (current is >= 0 and <= 2)
        {
            // The remainder wraps the cycle: 0 goes to 1, 1 to 2, and 2 to (2 + 1) % 3 = 0.
            var next = (current + 1) % 3;
            SelectCam(next);
            Store.Set(Keys.currentCam_, next);
        }
        Store.Set(Keys.camHintClicked, 1);
        Find(Names.MainObj)?.GetComponent<Customization>()?.hintCam?.SetActive(false);
    }
}
