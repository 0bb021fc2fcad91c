using System.Numerics;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Tweening;

namespace Moltrane.Platform.Ui;

/// <summary>
/// Marks the root of a UI tree. Children use canvas units: 1280x720 virtual pixels, origin at the centre, y up.
/// Trees are drawn by ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class UiCanvas : Component
{
    public const float Width = 1280f;
    public const float Height = 720f;

    public int SortOrder { get; set; }
}

/// <summary>A group whose alpha multiplies into every widget below it.</summary>
public sealed class UiPanel : Component, IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>The alpha now. Setting it directly also makes it the <see cref="Goal"/>.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Goal = value;
    }

    /// <summary>The alpha the group is heading for: the end of the last fade started on it, else its alpha.</summary>
    public float Goal { get; private set; } = 1f;

    /// <summary>A fade towards <paramref name="goal"/> begins (its steps then go through <see cref="SetFadeStep"/>).</summary>
    internal void BeginFade(float goal) => Goal = goal;

    internal void SetFadeStep(float alpha) => _alpha = alpha;
}

/// <summary>Base of drawn widgets: a rectangle of <see cref="Size"/> centred on the object's canvas position.</summary>
public abstract class UiWidget : Component, IAlphaTarget, IColorTarget
{
    public Vector2 Size { get; set; } = new(100, 40);
    public Color Color { get; set; } = Color.White;
    /// <summary>Draw order among siblings (higher is drawn later, on top).</summary>
    public int Depth { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Alpha after multiplying every panel above (and its own).</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Color.A;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var p = t.GameObject.GetComponent<UiPanel>();
                if (p != null) a *= p.Alpha;
            }
            return a;
        }
    }

    /// <summary>The widget's rectangle on the canvas (centre and size after scaling).</summary>
    public UiRect CanvasRect => UiLayout.RectOf(Transform, Size);
}

public readonly record struct UiRect(Vector2 Center, Vector2 Size)
{
    public float Left => Center.X - Size.X / 2;
    public float Right => Center.X + Size.X / 2;
    public float Bottom => Center.Y - Size.Y / 2;
    public float Top => Center.Y + Size.Y / 2;

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
}

public enum TextAlign { Center, Left, Right }

/// <summary>A text with inline colour markup: "[rrggbb]" or "[rrggbbaa]" opens a span, "[-]" closes it.</summary>
public sealed class UiLabel : UiWidget
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Draw a soft dark outline behind the glyphs (readability over the pitch).</summary>
    public bool Outline { get; set; } = true;
}

/// <summary>A sprite from the atlas by name, tinted by its colour.</summary>
public sealed class UiSprite : UiWidget
{
    public string SpriteName { get; set; } = "";
    /// <summary>Rounded corner radius in canvas pixels for plain rectangles (sprite "" draws a filled rectangle).</summary>
    public float CornerRadius { get; set; }
    public bool FlipX { get; set; }
    /// <summary>0..1 of the width drawn from the left (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;
}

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
