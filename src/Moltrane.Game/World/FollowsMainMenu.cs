using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// Gives its group the alpha of the main menu panel, so additions to the menu (the world cup button, the promotion
/// card) come and go with the menu and never cover a match.
/// </summary>
public sealed class FollowsMainMenu : Component
{
    private UiPanel? _menu;
    private UiPanel? _own;

    protected override void Start()
    {
        _menu = Scene.Find("MainMenuButtonsPanel")?.GetComponent<UiPanel>();
        _own = GameObject.GetComponent<UiPanel>() ?? GameObject.AddComponent<UiPanel>();
    }

    protected override void LateUpdate()
    {
        if (_own == null) return;
        _own.Alpha = _menu != null && _menu.GameObject.ActiveInHierarchy ? _menu.Alpha : 0f;
    }
}
