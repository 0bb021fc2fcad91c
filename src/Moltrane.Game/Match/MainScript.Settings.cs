using System.Numerics;
using Moltrane.Game.Menus;
using Moltrane.Platform.Audio;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

/// <summary>
/// The settings menu: five stored switches shown by check sprites, and the camera button that cycles three cameras.
/// </summary>
public partial class MainScript
{
    /// <summary>One switch of the settings menu: its key, the stored value meaning on, and its check sprite.</summary>
    private sealed record SettingSwitch(string Key, int OnValue, string CheckSprite);

    private static readonly SettingSwitch MusicSwitch = new("musicToggleStatus", 0, "musicToggleSprite");
    private static readonly SettingSwitch EffectsSwitch = new("effectToggleStatus", 0, "effectsToggleSprite");
    private static readonly SettingSwitch ReplaysSwitch = new("replaysToggleStatus", 1, "replaysToggleSprite");
    private static readonly SettingSwitch TwoButtonsSwitch = new("twoButtonsToggleStatus", 0, "twoButtonsToggleSprite");
    private static readonly SettingSwitch EndlessSwitch = new("endlessToggleStatus", 1, "endlessToggleSprite");

    /// <summary>Names of the three camera objects, in the order of "currentCam_" 0, 1, 2.</summary>
    public static readonly string[] CameraNames = ["cam1_", "Main Camera", "cam3_"];

    private PrefStore SettingsPrefs => Scene.Service<PrefStore>();

    public GameObject? cam1_ => Find(CameraNames[0]);
    public GameObject? cam2_ => Find(CameraNames[1]);
    public GameObject? cam3_ => Find(CameraNames[2]);
    public GameObject? soundSources_ => Find("soundSources_");

    public void settingsMenuIn()
    {
        var panel = settingsPanel ?? Find("settingsPanel");
        panel?.SetActive(true);
        settingsOpenFlag = true;
        PanelFx.Fade(Find("SettingsPanel") ?? panel, 1f, 0.1f);
    }

    public void settingsMenuOut()
    {
        var panel = settingsPanel ?? Find("settingsPanel");
        settingsOpenFlag = false;
        PanelFx.Fade(Find("SettingsPanel") ?? panel, 0f, 0.1f);
        PanelFx.DeactivateLater(this, panel, 0.3f);
    }

    public void musicToggleFunction() => Flip(MusicSwitch);
    public void effectToggleFunction() => Flip(EffectsSwitch);
    public void twoButtonsToggleFunction() => Flip(TwoButtonsSwitch);
    public void endlessToggleFunction() => Flip(EndlessSwitch);

    /// <summary>The replay switch stores 1 for any old value but 1.</summary>
    public void replaysToggleFunction()
    {
        var next = SettingsPrefs.GetInt(ReplaysSwitch.Key) == 1 ? 0 : 1;
        SettingsPrefs.SetInt(ReplaysSwitch.Key, next);
        AnimateCheck(ReplaysSwitch, next == ReplaysSwitch.OnValue);
        ApplySwitch(ReplaysSwitch, next == ReplaysSwitch.OnValue);
    }

    private void Flip(SettingSwitch s)
    {
        var next = SettingsPrefs.GetInt(s.Key) == 0 ? 1 : 0;
        SettingsPrefs.SetInt(s.Key, next);
        var on = next == s.OnValue;
        AnimateCheck(s, on);
        ApplySwitch(s, on);
    }

    private void AnimateCheck(SettingSwitch s, bool on)
    {
        var check = Find(s.CheckSprite);
        if (check == null) return;
        check.Transform.ScaleTo(on ? Vector3.One : new Vector3(2, 2, 2), 0.1f);
        PanelFx.Fade(check, on ? 1f : 0f, 0.1f);
    }

    private void ApplySwitch(SettingSwitch s, bool on)
    {
        if (s == MusicSwitch)
        {
            if (Find("musicSource")?.GetComponent<AudioSource>() is { } music) music.Enabled = on;
        }
        else if (s == EffectsSwitch)
        {
            foreach (var tag in new[] { "effectSource", "effectSourceBall" })
                foreach (var go in Scene.FindGameObjectsWithTag(tag))
                    if (go.GetComponent<AudioSource>() is { } a) a.Enabled = on;
        }
        else if (s == ReplaysSwitch) replayMode = on;
        else if (s == TwoButtonsSwitch) oneButtonMode = !on;
        else if (s == EndlessSwitch) endlessMode = on;
    }

    /// <summary>
    /// Start-up: a switch stored off gets its check hidden at once (the endless check is tweened like a switch) and
    /// its effect applied; switches stored on are applied too, so the mode fields match the store.
    /// </summary>
    public void ApplyStoredSettings()
    {
        foreach (var s in new[] { MusicSwitch, EffectsSwitch, ReplaysSwitch, TwoButtonsSwitch })
        {
            var on = SettingsPrefs.GetInt(s.Key) == s.OnValue;
            if (!on && Find(s.CheckSprite) is { } check)
            {
                PanelFx.SetAlpha(check, 0f);
                check.Transform.LocalScale += Vector3.One;
            }
            ApplySwitch(s, on);
        }
        var endless = SettingsPrefs.GetInt(EndlessSwitch.Key) != 0;
        AnimateCheck(EndlessSwitch, endless);
        ApplySwitch(EndlessSwitch, endless);
    }

    public void CheckCam() => SelectCamera(SettingsPrefs.GetInt("currentCam_"));

    public void ChangeCam()
    {
        var cam = SettingsPrefs.GetInt("currentCam_");
        if (cam is >= 0 and <= 2)
        {
            var next = (cam + 1) % 3;
            SelectCamera(next);
            SettingsPrefs.SetInt("currentCam_", next);
            ShowCameraHint(next);
        }
        SettingsPrefs.SetInt("camHintClicked", 1);
        GetComponent<Customization>()?.hintCam?.SetActive(false);
    }

    private void SelectCamera(int index)
    {
        if (index is < 0 or > 2) return;
        GameObject? active = null;
        for (var i = 0; i < 3; i++)
        {
            var cam = Find(CameraNames[i]);
            cam?.SetActive(i == index);
            if (i == index) active = cam;
        }
        if (active != null && soundSources_ is { } sound) sound.Transform.Position = active.Transform.Position;
    }

    /// <summary>Says which camera is now in use on the settings screen's camera label.</summary>
    private void ShowCameraHint(int index)
    {
        var label = Find("cameraNameLabel")?.GetComponent<UiLabel>();
        if (label != null) label.Text = CameraTitles[index];
    }

    public static readonly string[] CameraTitles = ["CHASE CAMERA", "MATCH CAMERA", "STAND CAMERA"];
}
