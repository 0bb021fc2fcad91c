using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

/// <summary>
/// The draw order of the UI: canvases by sort order, then each tree depth-first with siblings by widget depth;
/// open dialogs (<see cref="UiDialog"/>) come last, in the order they opened, so the one opened last is drawn over
/// everything and takes the touches, whichever canvas it lives on. The renderer draws in this order and
/// hit-testing walks it backwards (topmost first).
/// </summary>
public sealed class UiTree
{
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<Transform> _siblings = new();
    private readonly List<UiDialog> _openDialogs = new();
    private bool _walkingDialog;

    /// <summary>Visible nodes in draw order; rebuilt by <see cref="Collect"/>.</summary>
    public List<Transform> Nodes { get; } = new(256);

    public void Collect(Scene scene)
    {
        Nodes.Clear();
        _canvases.Clear();
        // the scene's cached list: walking every object for the few canvases cost more than the rest of the walk
        var all = scene.ComponentsOfType<UiCanvas>();
        for (var i = 0; i < all.Count; i++) _canvases.Add(all[i]);
        _canvases.RemoveAll(static c => !c.IsActiveAndEnabled);
        // stable insertion sort: few canvases
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        _openDialogs.Clear();
        UiDialogs.Of(scene).Refresh();
        foreach (var c in _canvases) Walk(c.Transform);
        // stable insertion sort by opening order: few dialogs are open at once
        for (var i = 1; i < _openDialogs.Count; i++)
        {
            var d = _openDialogs[i];
            var j = i - 1;
            while (j >= 0 && _openDialogs[j].OpenedOrder > d.OpenedOrder) { _openDialogs[j + 1] = _openDialogs[j]; j--; }
            _openDialogs[j + 1] = d;
        }
        _walkingDialog = true;
        foreach (var d in _openDialogs) Walk(d.Transform);
        _walkingDialog = false;
    }

    private void Walk(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        var panel = t.GameObject.GetComponent<UiPanel>();
        // a faded-out group is neither drawn nor touchable
        if (panel != null && panel.Alpha <= 0.001f) return;
        if (!_walkingDialog && t.GameObject.GetComponent<UiDialog>() is { IsOpen: true } dialog)
        {
            _openDialogs.Add(dialog);
            return;
        }
        Nodes.Add(t);
        var n = t.ChildCount;
        if (n == 0) return;
        var start = _siblings.Count;
        for (var i = 0; i < n; i++) _siblings.Add(t.GetChild(i));
        for (var i = start + 1; i < _siblings.Count; i++)
        {
            var c = _siblings[i];
            var d = DepthOf(c);
            var j = i - 1;
            while (j >= start && DepthOf(_siblings[j]) > d) { _siblings[j + 1] = _siblings[j]; j--; }
            _siblings[j + 1] = c;
        }
        for (var i = start; i < start + n; i++) Walk(_siblings[i]);
        _siblings.RemoveRange(start, n);
    }

    private static int DepthOf(Transform t) => t.GameObject.GetComponent<UiWidget>()?.Depth ?? 0;
}
