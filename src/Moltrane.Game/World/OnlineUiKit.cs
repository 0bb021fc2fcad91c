using System.Numerics;
using Moltrane.Platform;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// The look of the online screens, from the game's palette: dark translucent rounded cards, light text, gold accents,
/// and a deeper backdrop than the in-match dialogs because the online area covers the whole menu.
/// </summary>
internal static class OnlineLook
{
    public static readonly Color Card = UiPalette.Card;
    public static readonly Color CardInner = new(0.16f, 0.21f, 0.31f, 0.9f);
    public static readonly Color Dim = UiPalette.Dim with { A = 0.72f };
    public static readonly Color Text = UiPalette.Text;
    public static readonly Color Muted = UiPalette.Muted;
    public static readonly Color Gold = UiPalette.Gold;
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color Green = UiPalette.Pitch;
    public static readonly Color Blue = UiPalette.Blue;
    public static readonly Color Red = UiPalette.Red;
    public static readonly Color Shadow = new(0, 0, 0, 0.6f);
}

/// <summary>Small helpers that create the widgets of the online screens in canvas units (centre origin, y up).</summary>
internal static class OnlineUiKit
{
    public static GameObject Node(Scene scene, Transform parent, string name, float x = 0, float y = 0, bool active = true)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>An object with a panel alpha (the thing that fades).</summary>
    /// <remarks>A group faded to zero is neither drawn nor touchable, so a screen left active after its fade-out catches nothing.</remarks>
    public static GameObject FadeRoot(Scene scene, Transform parent, string name, float alpha = 0)
    {
        var go = Node(scene, parent, name);
        go.AddComponent(new UiPanel { Alpha = alpha });
        return go;
    }

    public static UiSprite Box(Scene scene, Transform parent, string name, float x, float y, float w, float h, Color color, float radius = 18, int depth = 0)
    {
        var go = Node(scene, parent, name, x, y);
        return (UiSprite)go.AddComponent(new UiSprite { Size = new Vector2(w, h), Color = color, CornerRadius = radius, Depth = depth });
    }

    public static UiLabel Label(Scene scene, Transform parent, string name, string text, float x, float y, float size = 26,
        Color? color = null, float width = 600, TextAlign align = TextAlign.Center, int depth = 2)
    {
        var go = Node(scene, parent, name, x, y);
        return (UiLabel)go.AddComponent(new UiLabel
        {
            Text = text, FontSize = size, Color = color ?? OnlineLook.Text, Size = new Vector2(width, size * 1.4f), Align = align, Depth = depth,
        });
    }

    /// <summary>A label and its shadow copy (the name with "S" behind it) drawn just below and behind it.</summary>
    public static void ShadowedLabel(Scene scene, Transform parent, string name, string text, float x, float y, float size, Color color, float width = 360)
    {
        Label(scene, parent, name + "S", text, x + 2, y - 3, size, OnlineLook.Shadow, width, depth: 1).Outline = false;
        Label(scene, parent, name, text, x, y, size, color, width, depth: 2);
    }

    public static UiButton Button(Scene scene, Transform parent, string name, string text, float x, float y, float w, float h,
        Color color, Action onClick, params Moltrane.Platform.Input.Key[] keys)
    {
        var go = Node(scene, parent, name, x, y);
        go.AddComponent(new UiSprite { Size = new Vector2(w, h), Color = color, CornerRadius = h / 2.6f, Depth = 3 });
        var button = go.AddComponent<UiButton>();
        button.AddClick(onClick);
        button.Keys.AddRange(keys);
        Label(scene, go.Transform, name + "Text", text, 0, 0, Math.Min(26, h * 0.5f), OnlineLook.Text, w - 16, depth: 4);
        return button;
    }

    /// <summary>A figure of the search or end screen: a jersey sprite on its child "Base_mesh", with a head above it.</summary>
    public static GameObject Figure(Scene scene, Transform parent, string name, float x, float y, bool flip, bool active = true)
    {
        var go = Node(scene, parent, name, x, y, active);
        var head = Node(scene, go.Transform, name + "Head", 0, 62);
        head.AddComponent(new UiSprite { Size = new Vector2(44, 44), Color = Color.Hex("F1C9A5"), CornerRadius = 22, Depth = 2 });
        var body = Node(scene, go.Transform, Names.Base_mesh, 0, 0);
        body.AddComponent(new UiSprite { SpriteName = "jersey1", Size = new Vector2(96, 96), FlipX = flip, Depth = 2 });
        return go;
    }

    /// <summary>
    /// The dimmed backdrop of a modal screen: it also catches touches, so nothing drawn underneath (the main menu)
    /// can be pressed through it. Buttons of the screen are drawn above it and are hit first.
    /// </summary>
    public static void Backdrop(Scene scene, Transform parent, string name)
    {
        Box(scene, parent, name, 0, 0, 1280, 720, OnlineLook.Dim, 0);
        var blocker = Node(scene, parent, name + "Blocker");
        blocker.AddComponent(new UiSprite { Size = new Vector2(1280, 720), Color = Color.Clear });
        blocker.AddComponent(new UiButton { PressedScale = 1f });
    }
}
