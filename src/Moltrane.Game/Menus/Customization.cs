using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

#pragma warning disable IDE1006
// stub: owned by the customization stage
public class Customization : Component
{
    public List<UiLabel> goldBarLabels = new();
    public GameObject? hintCam;
    public void closeCustomize() { }
    public void successcloseCustomize() { }
    public void MatchSettingsPanelPanelOut() { }
}
