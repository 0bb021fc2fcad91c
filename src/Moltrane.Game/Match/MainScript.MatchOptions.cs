using Moltrane.Game.GameState;
using Moltrane.Game.Menus;

namespace Moltrane.Game.Match;

/// <summary>The match options screen as seen from the match controller: it lives on the customization component.</summary>
public partial class MainScript
{
    public void MatchSettingsPanelPanelIn() => GetComponent<Customization>()?.MatchSettingsPanelPanelIn();

    public void MatchSettingsPanelPanelOut() => GetComponent<Customization>()?.MatchSettingsPanelPanelOut();

    /// <summary>The stored options as the options screen shows them: "ON"/"OFF" and "NORMAL"/"RAIN"/"SNOW".</summary>
    public (string PowerUps, string Weather) MatchOptionTexts()
    {
        var prefs = Scene.Service<Moltrane.Platform.Storage.PrefStore>();
        return (prefs.Get(Keys.powerUpStatus_) == 1 ? "OFF" : "ON", Customization.WeatherText(prefs.Get(Keys.weatherStatus_)));
    }
}
