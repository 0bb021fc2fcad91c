using System.Numerics;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>Small constructors for the screen builders: panels, labels, sprites and buttons with a key hint.</summary>
public static class UiKit
{
    public const float Corner = 18f;

    public static GameObject Node(Scene scene, string name, Transform parent, float x = 0, float y = 0)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>A group with an alpha (the fade object of a screen).</summary>
    public static GameObject Group(Scene scene, string name, Transform parent, float alpha = 1f, float x = 0, float y = 0)
    {
        var go = Node(scene, name, parent, x, y);
        go.AddComponent<UiPanel>().Alpha = alpha;
        return go;
    }

    /// <summary>A rounded rectangle (sprite "" draws a plain filled shape).</summary>
    public static UiSprite Box(Scene scene, string name, Transform parent, float x, float y, float w, float h, Color color, float radius = Corner, int depth = 0)
    {
        var go = Node(scene, name, parent, x, y);
        var s = go.AddComponent<UiSprite>();
        s.Size = new Vector2(w, h);
        s.Color = color;
        s.CornerRadius = radius;
        s.Depth = depth;
        return s;
    }

    public static UiSprite Sprite(Scene scene, string name, Transform parent, string sprite, float x, float y, float w, float h, Color? color = null, int depth = 1)
    {
        var s = Box(scene, name, parent, x, y, w, h, color ?? Color.White, 0, depth);
        s.SpriteName = sprite;
        return s;
    }

    public static UiLabel Label(Scene scene, string name, Transform parent, string text, float x, float y, float size = 28, Color? color = null,
        TextAlign align = TextAlign.Center, float width = 600, int depth = 2)
    {
        var go = Node(scene, name, parent, x, y);
        var l = go.AddComponent<UiLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? UiPalette.Text;
        l.Align = align;
        l.Size = new Vector2(width, size * 1.3f);
        l.Depth = depth;
        return l;
    }

    /// <summary>
    /// A button: a coloured rounded face, its caption in big white letters and, when given, its desktop key shown
    /// small under the caption ("SPACE").
    /// </summary>
    public static UiButton Button(Scene scene, string name, Transform parent, string caption, float x, float y, float w, float h, Color face,
        Action? onClick = null, string? keyHint = null, Key[]? keys = null, float captionSize = 32, Action? onPress = null, Action? onRelease = null)
    {
        var bg = Box(scene, name, parent, x, y, w, h, face, Math.Min(Corner, h / 2), depth: 1);
        var go = bg.GameObject;
        // a darker lip under the face reads as a pressable key
        Box(scene, name + "_lip", go.Transform, 0, -5, w, h, UiPalette.Darker(face, 0.6f), Math.Min(Corner, h / 2), depth: -1);
        var hasHint = !string.IsNullOrEmpty(keyHint);
        // with a key hint along the bottom, the caption takes the space above it and is no taller than that space
        if (hasHint) captionSize = MathF.Min(captionSize, h - 28);
        Label(scene, name + "_caption", go.Transform, caption, 0, hasHint ? 12 : 0, captionSize, UiPalette.Text, width: w - 16);
        if (hasHint) Label(scene, name + "_key", go.Transform, keyHint!, 0, -h / 2 + 16, 16, UiPalette.Muted, width: w - 16);
        var b = go.AddComponent<UiButton>();
        if (onClick != null) b.AddClick(onClick);
        if (onPress != null) b.AddPress(onPress);
        if (onRelease != null) b.AddRelease(onRelease);
        if (keys != null) b.Keys.AddRange(keys);
        return b;
    }

    /// <summary>A dark translucent card with a gold title bar line, for dialogs and screens.</summary>
    public static UiSprite Card(Scene scene, string name, Transform parent, float x, float y, float w, float h, string? title = null)
    {
        var card = Box(scene, name, parent, x, y, w, h, UiPalette.Card, 24, depth: 0);
        if (title != null)
        {
            Label(scene, name + "_title", card.Transform, title, 0, h / 2 - 46, 40, UiPalette.Accent, width: w - 40);
            Box(scene, name + "_rule", card.Transform, 0, h / 2 - 80, w - 80, 3, UiPalette.Gold.WithAlpha(0.8f), 1, depth: 1);
        }
        return card;
    }

    /// <summary>A dim layer over the whole canvas (behind a dialog).</summary>
    public static UiSprite Dim(Scene scene, string name, Transform parent)
    {
        var dim = Box(scene, name, parent, 0, 0, 1280, 720, UiPalette.Dim, 0, depth: -5);
        // the dim takes the touches (and so the keys) meant for whatever lies under the dialog
        dim.GameObject.AddComponent<UiButton>().PressedScale = 1f;
        return dim;
    }
}
