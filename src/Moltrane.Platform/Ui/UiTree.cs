using System.Numerics;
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
    private readonly List<(Transform Child, int Depth)> _siblings = new();
    private readonly List<UiDialog> _openDialogs = new();
    private readonly List<Node> _info = new(256);
    private bool _walkingDialog;

    /// <summary>
    /// What the walk learnt of a node on its way down: its parent's place in <see cref="Nodes"/> (-1 where the walk
    /// began, at a canvas or an open dialog), its own group (when it has one) and its canvas position and scale, so a
    /// widget's rectangle and alpha need no walk back up to the canvas.
    /// </summary>
    private readonly record struct Node(int Parent, UiPanel? Panel, Vector2 Pos, Vector2 Scale);

    /// <summary>Visible nodes in draw order; rebuilt by <see cref="Collect"/>.</summary>
    public List<Transform> Nodes { get; } = new(256);

    /// <summary>
    /// The canvas rectangle of a widget of <paramref name="size"/> on node <paramref name="node"/> of this walk: the
    /// same as <see cref="UiWidget.CanvasRect"/> until the scene changes.
    /// </summary>
    public UiRect RectOf(int node, Vector2 size) => UiLayout.RectAt(_info[node].Pos, _info[node].Scale, size);

    /// <summary>The canvas scale of node <paramref name="node"/>, as <see cref="UiLayout.Accumulate"/> gives it.</summary>
    public Vector2 ScaleOf(int node) => _info[node].Scale;

    /// <summary>
    /// The alpha of a widget of colour alpha <paramref name="own"/> on node <paramref name="node"/> after every group
    /// above it, multiplied in <see cref="UiWidget.EffectiveAlpha"/>'s order (its own group first), so the value is the
    /// same to the last bit.
    /// </summary>
    public float AlphaOf(int node, float own)
    {
        var a = own;
        var last = node;
        for (var n = node; n >= 0; n = _info[n].Parent)
        {
            if (_info[n].Panel is { } p) a *= p.Alpha;
            last = n;
        }
        // groups above the canvas or the dialog the walk began at
        return UiLayout.GroupAlpha(Nodes[last].Parent, a);
    }

    public void Collect(Scene scene)
    {
        Nodes.Clear();
        _info.Clear();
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
        foreach (var c in _canvases) Walk(c.Transform, -1, Vector2.Zero, Vector2.One);
        // stable insertion sort by opening order: few dialogs are open at once
        for (var i = 1; i < _openDialogs.Count; i++)
        {
            var d = _openDialogs[i];
            var j = i - 1;
            while (j >= 0 && _openDialogs[j].OpenedOrder > d.OpenedOrder) { _openDialogs[j + 1] = _openDialogs[j]; j--; }
            _openDialogs[j + 1] = d;
        }
        _walkingDialog = true;
        foreach (var d in _openDialogs)
        {
            // the walk starts at the dialog, from where its parent stands on the canvas
            Vector2 pos = Vector2.Zero, scale = Vector2.One;
            if (d.Transform.Parent is { } parent) UiLayout.Accumulate(parent, out pos, out scale);
            Walk(d.Transform, -1, pos, scale);
        }
        _walkingDialog = false;
    }

    /// <param name="parentPos">The parent's canvas position and scale (a root's: none, the identity).</param>
    private void Walk(Transform t, int parent, Vector2 parentPos, Vector2 parentScale)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        // one look through the components for the group, the dialog and the canvas (each the first live one, as
        // GetComponent finds it)
        UiPanel? panel = null;
        UiDialog? dialog = null;
        var isCanvas = false;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (panel == null && c is UiPanel p) panel = p;
            else if (dialog == null && c is UiDialog d) dialog = d;
            else if (c is UiCanvas) isCanvas = true;
        }
        // a faded-out group is neither drawn nor touchable
        if (panel != null && panel.Alpha <= 0.001f) return;
        if (!_walkingDialog && dialog is { IsOpen: true })
        {
            _openDialogs.Add(dialog);
            return;
        }
        var (pos, scale) = UiLayout.Step(t, isCanvas, parentPos, parentScale);
        var index = Nodes.Count;
        Nodes.Add(t);
        _info.Add(new Node(parent, panel, pos, scale));
        var n = t.ChildCount;
        if (n == 0) return;
        var start = _siblings.Count;
        for (var i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            _siblings.Add((child, DepthOf(child)));
        }
        // stable insertion sort by depth: siblings are few
        for (var i = start + 1; i < _siblings.Count; i++)
        {
            var c = _siblings[i];
            var j = i - 1;
            while (j >= start && _siblings[j].Depth > c.Depth) { _siblings[j + 1] = _siblings[j]; j--; }
            _siblings[j + 1] = c;
        }
        for (var i = start; i < start + n; i++) Walk(_siblings[i].Child, index, pos, scale);
        _siblings.RemoveRange(start, n);
    }

    private static int DepthOf(Transform t) => t.GameObject.GetComponent<UiWidget>()?.Depth ?? 0;
}
