/*
 * Builds one nested scene, collects it into a tree and compares the rectangle, alpha and scale the
 * tree holds for each widget with what the widget or UiLayout works out. The two calculations must
 * agree exactly, so a change to the arithmetic of one needs the same change in the other.
 */
using System.Numerics;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Platform.Tests.Ui;

/// <summary>The draw order's walk keeps each node's canvas rectangle and alpha; they must be the widgets' own, bit for bit.</summary>
public sealed class UiTreeLayoutTests
{
    [Fact]
    public void EveryNode_HasTheRectangleAndAlphaItsWidgetWorksOutItself()
    {
        using var host = TestHost.Create();
        var s = host.Scene;
        // groups above the canvas count too, and the canvas itself is the origin whatever its transform says
        var outer = s.CreateObject("outer");
        outer.AddComponent<UiPanel>().Alpha = 0.9f;
        var canvas = s.CreateObject("canvas", outer.Transform);
        canvas.AddComponent<UiCanvas>();
        canvas.Transform.LocalPosition = new Vector3(300, 200, 0);
        canvas.Transform.LocalScale = new Vector3(2, 2, 1);
        // Uneven positions and scales let a different order of multiplying or adding show up in
        // the last bits.
        var card = Widget(s, canvas.Transform, "card", new Vector3(-120.5f, 33.25f, 0), new Vector3(0.8f, 1.1f, 1), 0.7f);
        card.GameObject.AddComponent<UiPanel>().Alpha = 0.55f;
        var row = Widget(s, card.Transform, "row", new Vector3(10.3f, -7.7f, 0), new Vector3(-1.3f, 0.9f, 1), 0.85f);
        row.GameObject.AddComponent<UiPanel>().Alpha = 0.35f;
        var label = s.CreateObject("label", row.Transform);
        label.Transform.LocalPosition = new Vector3(3.1f, 4.9f, 0);
        label.Transform.LocalScale = new Vector3(1.07f, 0.93f, 1);
        var text = label.AddComponent<UiLabel>();
        // Differs from the sprites' 90 by 30, so a size taken from the wrong widget would show.
        text.Size = new Vector2(77, 21);
        text.Color = new Color(1, 1, 1, 0.61f);
        // an open dialog is walked last, from its own place under its parents
        var dialog = Widget(s, card.Transform, "dialog", new Vector3(40, -60, 0), new Vector3(1.5f, 1.5f, 1), 0.95f);
        dialog.GameObject.AddComponent<UiDialog>();
        var inDialog = Widget(s, dialog.Transform, "inDialog", new Vector3(-5, 6, 0), new Vector3(0.5f, 0.75f, 1), 0.8f);

        var tree = new UiTree();
        tree.Collect(s);

        var widgets = new UiWidget[] { card, row, text, dialog, inDialog };
        foreach (var w in widgets)
        {
            var n = tree.Nodes.IndexOf(w.Transform);
            // A transform missing from the walk gives -1, and the widget's name is then the
            // failure message.
            Assert.True(n >= 0, w.GameObject.Name);
            // Compared without a tolerance. The caller passes in the size and, below, the colour's
            // alpha; the tree supplies what follows from the node's place.
            Assert.Equal(w.CanvasRect, tree.RectOf(n, w.Size));
            Assert.Equal(w.EffectiveAlpha, tree.AlphaOf(n, w.Color.A));
            UiLayout.Accumulate(w.Transform, out _, out var scale);
            Assert.Equal(scale, tree.ScaleOf(n));
        }
        // The dialog and its one child fill the last two places, so the dialog sits at Count - 2.
        Assert.Equal(tree.Nodes.Count - 2, tree.Nodes.IndexOf(dialog.Transform));
    }

    /// <summary>
    /// The alpha goes into the sprite's own colour; group alpha comes from the panels that the test
    /// adds separately.
    /// </summary>
    private static UiSprite Widget(Scene s, Transform parent, string name, Vector3 at, Vector3 scale, float alpha)
    {
        var go = s.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        var sprite = go.AddComponent<UiSprite>();
        sprite.Size = new Vector2(90, 30);
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, alpha);
        return sprite;
    }
}
