using System.Numerics;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Tweening;

namespace Moltrane.Platform.Ui;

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
    public float EffectiveAlpha => UiLayout.GroupAlpha(Transform, Color.A);

    /// <summary>The widget's rectangle on the canvas (centre and size after scaling).</summary>
    public UiRect CanvasRect => UiLayout.RectOf(Transform, Size);
}
