using System.Numerics;
using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

public static class UiLayout
{
    /// <summary>Centre and scaled size of a rectangle on the canvas, from the transform chain (rotation ignored).</summary>
    public static UiRect RectOf(Transform t, Vector2 size)
    {
        Accumulate(t, out var pos, out var scale);
        return new UiRect(pos, size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }

    /// <summary>Canvas position and scale of a transform; the canvas root itself counts as the identity.</summary>
    public static void Accumulate(Transform t, out Vector2 pos, out Vector2 scale)
    {
        if (t.GameObject.GetComponent<UiCanvas>() != null)
        {
            pos = Vector2.Zero;
            scale = Vector2.One;
            return;
        }
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        if (t.Parent == null)
        {
            pos = new Vector2(lp.X, lp.Y);
            scale = new Vector2(ls.X, ls.Y);
            return;
        }
        Accumulate(t.Parent, out var pp, out var ps);
        pos = pp + ps * new Vector2(lp.X, lp.Y);
        scale = ps * new Vector2(ls.X, ls.Y);
    }
}
