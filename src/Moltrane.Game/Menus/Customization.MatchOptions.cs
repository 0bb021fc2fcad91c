/*
 * Shows and hides the match options panel and changes its two settings, power-ups and weather. The
 * arrow handlers go through FlipPowerUps or StepWeather, which read the stored value, write the
 * new one and set the labels. WriteMatchOptionLabels only copies the store to the labels, when the
 * panel opens and when the component starts. The match controller m may be null, and then the
 * store and labels still change.
 */
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Tweening;

namespace Moltrane.Game.Menus;

/// <summary>The match options screen: power-ups on or off and the weather, stored and handed to the match controller.</summary>
public sealed partial class Customization
{
    private static readonly Vector3 MatchSettingsPanelPosition = new(0, 24.00032f, 0);

    public void MatchSettingsPanelPanelIn()
    {
        MatchSettingsPanel?.SetActive(true);
        if (m != null) m.matchSettingsEnable = true;
        WriteMatchOptionLabels();
        PanelFx.Fade(MatchSettingsPanel, 1f, 0.35f);
        MatchSettingsPanel?.Transform.MoveLocalTo(MatchSettingsPanelPosition, 0.35f, easeCurveIn);
    }

    public void MatchSettingsPanelPanelOut()
    {
        if (m != null) m.matchSettingsEnable = false;
        PanelFx.Fade(MatchSettingsPanel, 0f, 0.35f);
        MatchSettingsPanel?.Transform.MoveLocalTo(MatchSettingsPanelPosition, 0.35f, easeCurveOut);
        Deactivation.Later(this, MatchSettingsPanel, 0.3f, "MatchSettingsPanelPanelOut");
    }

    public void powerUpButtonRight() => FlipPowerUps();
    public void powerUpButtonLeft() => FlipPowerUps();
    public void WeatherButtonRight() => StepWeather(+1);
    public void WeatherButtonLeft() => StepWeather(-1);

    /// <summary>
    /// The stored flag is inverted: 0 means on and 1 means off. A stored 0 becomes 1, with powerUps
    /// false and the labels OFF; a value other than 0 or 1 changes nothing.
    /// </summary>
    private void FlipPowerUps()
    {
        switch (Prefs.Get(Keys.powerUpStatus_))
        {
            case 0:
                if (m != null) m.powerUps = false;
                Prefs.Set(Keys.powerUpStatus_, 1);
                SetLabels(powerUpTexts, "OFF");
                break;
            case 1:
                if (m != null) m.powerUps = true;
                Prefs.Set(Keys.powerUpStatus_, 0);
                SetLabels(powerUpTexts, "ON");
                break;
        }
    }

    private void StepWeather(int step)
    {
        var w = Prefs.Get(Keys.weatherStatus_);
        if (w is >= 0 and <= 2)
        {
            // Stepping left adds 2 instead of subtracting 1, so the remainder cannot go negative:
            // from 0, (0 + 2) % 3 gives 2, SNOW.
            var next = step > 0 ? (w + 1) % 3 : (w + 2) % 3;
            Prefs.Set(Keys.weatherStatus_, next);
            SetLabels(weatherTexts, WeatherText(next));
        }
        // Runs after the new value is stored, and also when the stored value was out of range and
        // no step was taken.
        m?.matchSettingsInitialize();
    }

    /// <summary>The option labels as the store has them; other stored values leave the labels alone.</summary>
    public void WriteMatchOptionLabels()
    {
        switch (Prefs.Get(Keys.powerUpStatus_))
        {
            case 0: SetLabels(powerUpTexts, "ON"); break;
            case 1: SetLabels(powerUpTexts, "OFF"); break;
        }
        var w = Prefs.Get(Keys.weatherStatus_);
        if (w is >= 0 and <= 2) SetLabels(weatherTexts, WeatherText(w));
    }

    public static string WeatherText(int w) => w switch { 1 => "RAIN", 2 => "SNOW", _ => "NORMAL" };

    private static void SetLabels(Moltrane.Platform.Ui.UiLabel?[] labels, string text)
    {
        foreach (var l in labels)
            if (l != null) l.Text = text;
    }
}
