using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

public static class UiLayout
{
    /// <summary>Centre and scaled size of a rectangle on the canvas, from the transform chain (rotation ignored).</summary>
    public static UiRect RectOf(Transform t, Vector2 size)
    {
        Accumulate(t, out var pos, out var scale);
        return RectAt(pos, scale, size);
    }

    /// <summary>A rectangle of <paramref name="size"/> at a canvas position and scale (a mirrored scale keeps its size).</summary>
    public static UiRect RectAt(Vector2 pos, Vector2 scale, Vector2 size) =>
        new(pos, size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)));

    /// <summary>Canvas position and scale of a transform; the canvas root itself counts as the identity.</summary>
    public static void Accumulate(Transform t, out Vector2 pos, out Vector2 scale)
    {
        var isCanvas = t.GameObject.GetComponent<UiCanvas>() != null;
        Vector2 parentPos = Vector2.Zero, parentScale = Vector2.One;
        if (!isCanvas && t.Parent != null) Accumulate(t.Parent, out parentPos, out parentScale);
        (pos, scale) = Step(t, isCanvas, parentPos, parentScale);
    }

    /// <summary>
    /// One step down the chain: a transform's canvas position and scale from its parent's. A canvas is the origin and a
    /// root stands at its own values; the UI tree's walk takes the same step, so both give the same bits.
    /// </summary>
    internal static (Vector2 Pos, Vector2 Scale) Step(Transform t, bool isCanvas, Vector2 parentPos, Vector2 parentScale)
    {
        if (isCanvas) return (Vector2.Zero, Vector2.One);
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        if (t.Parent == null) return (new Vector2(lp.X, lp.Y), new Vector2(ls.X, ls.Y));
        return (parentPos + parentScale * new Vector2(lp.X, lp.Y), parentScale * new Vector2(ls.X, ls.Y));
    }

    /// <summary><paramref name="alpha"/> times the alpha of every group at or above <paramref name="from"/>, nearest first.</summary>
    public static float GroupAlpha(Transform? from, float alpha)
    {
        for (var t = from; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UiPanel>() is { } p) alpha *= p.Alpha;
        return alpha;
    }
}
