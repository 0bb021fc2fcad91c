/*
 * Polls the scene's cameras in every update and writes the matching title to the label, so the
 * text follows the active camera objects.
 */
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Menus;

/// <summary>Names the camera in use on the settings screen, whichever way it was chosen.</summary>
public sealed class CameraNameLabel : Component
{
    public static readonly string[] Titles = ["CHASE CAMERA", "MATCH CAMERA", "SIDE CAMERA"];

    private UiLabel? _label;
    private MainScript? _m;

    protected override void Start()
    {
        _label = GetComponent<UiLabel>();
        _m = GameRefs.Of(Scene).Match;
    }

    protected override void Update()
    {
        if (_label == null || _m == null) return;
        // cam1_ wins when both are active; with neither active, index 1 gives MATCH CAMERA.
        var i = _m.cam1_ is { ActiveSelf: true } ? 0 : _m.cam3_ is { ActiveSelf: true } ? 2 : 1;
        _label.Text = Titles[i];
    }
}
