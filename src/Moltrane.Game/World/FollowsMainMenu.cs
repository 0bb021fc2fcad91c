using Moltrane.Game.Match;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// Gives its group the alpha of the main menu panel, so additions to the menu (the world cup button, the promotion
/// card) come and go with the menu and never cover a match. They sit on canvases above the menu's own, so they also
/// fade out while a dialog of the menu is open (settings, daily reward, gold, quit): otherwise they would cover
/// the dialog and take its touches.
/// </summary>
public sealed class FollowsMainMenu : Component
{
    private const float FadeSeconds = 0.15f;

    private UiPanel? _menu;
    private UiPanel? _own;
    private MainScript? _main;
    private float _uncovered = 1f;

    protected override void Start()
    {
        _menu = Scene.Find(Names.MainMenuButtonsPanel)?.GetComponent<UiPanel>();
        _main = Scene.Find(Names.MainObj)?.GetComponent<MainScript>();
        _own = GameObject.GetComponent<UiPanel>() ?? GameObject.AddComponent<UiPanel>();
    }

    /// <summary>Whether a dialog of the main menu is open over it.</summary>
    internal static bool DialogOpen(MainScript? m) => m is not null
        && (m.settingsOpenFlag || m.dailyRewardOpenFlag || m.inClickGoldOpenFlag || m.insufficientGoldOpenFlag
            || m.insufficientGoldFormOpenFlag || m.areyousureexitPanel);

    protected override void LateUpdate()
    {
        if (_own == null) return;
        var step = Time.UnscaledDeltaTime / FadeSeconds;
        _uncovered = DialogOpen(_main) ? MathF.Max(0f, _uncovered - step) : MathF.Min(1f, _uncovered + step);
        var menu = _menu != null && _menu.GameObject.ActiveInHierarchy ? _menu.Alpha : 0f;
        _own.Alpha = menu * _uncovered;
    }
}
