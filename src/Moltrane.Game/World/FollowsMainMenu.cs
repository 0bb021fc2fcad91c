using Moltrane.Game.Match;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// Gives its group the alpha of the main menu panel, so additions to the menu (the world cup button, the promotion
/// card) come and go with the menu and never cover a match. They sit on canvases above the menu's own, so they also
/// fade out while any dialog is open (see <see cref="Dialogs"/>): otherwise they would cover the dialog.
/// </summary>
public sealed class FollowsMainMenu : Component
{
    private const float FadeSeconds = 0.15f;

    private UiPanel? _menu;
    private UiPanel? _own;
    private float _uncovered = 1f;

    protected override void Start()
    {
        _menu = Scene.Find(Names.MainMenuButtonsPanel)?.GetComponent<UiPanel>();
        _own = GameObject.GetComponent<UiPanel>() ?? GameObject.AddComponent<UiPanel>();
    }


    protected override void LateUpdate()
    {
        if (_own == null) return;
        var step = Time.UnscaledDeltaTime / FadeSeconds;
        _uncovered = UiDialogs.Of(Scene).OverlaysHidden ? MathF.Max(0f, _uncovered - step) : MathF.Min(1f, _uncovered + step);
        var menu = _menu != null && _menu.GameObject.ActiveInHierarchy ? _menu.Alpha : 0f;
        _own.Alpha = menu * _uncovered;
    }
}
