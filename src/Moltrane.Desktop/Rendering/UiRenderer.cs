using System.Numerics;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;
using Raylib_cs;
using Transform = Moltrane.Platform.Scenes.Transform;
using GameColor = Moltrane.Platform.Color;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases over the world in the tree's draw order: sprites (from the atlas by name, or rounded
/// rectangles when the name is empty), labels with markup and an outline, text inputs with a caret. The canvas is
/// letterboxed into the window; a plain sprite that covers the whole canvas (a dimmer or a backdrop) is stretched
/// over the bars too, so overlays never leave the sides bare. Pressed buttons draw their subtree slightly smaller.
/// </summary>
public sealed class UiRenderer(TextureCache textures, TextRenderer text) : IDisposable
{
    private readonly UiTree _tree = new();
    private readonly LabelCache _labelCache = new(text);
    // where each label of the frame is drawn, by its place in the draw order (unused for other widgets)
    private readonly List<(float Px, Vector2 Anchor, LabelCache.Key Key)> _labelPlaces = new(256);
    // the frame's widgets in draw order, with the rectangle and alpha they are drawn at
    private readonly List<(UiWidget Widget, UiRect Rect, float Alpha)> _drawn = new(256);
    // the opaque middles of plain panels, by their place in that order: what they cover of anything drawn before
    // them never shows
    private readonly List<(int Order, Rectangle Core)> _cores = new();
    private readonly List<(float X0, float Y0, float X1, float Y1)> _cuts = new();
    private readonly RepeatedCuts _cut = new();
    // label pictures not drawn yet, in draw order: they wait for the next widget that could overlap them
    private readonly List<(Rectangle Source, Rectangle Dest)> _pictures = new(64);
    private int _current;
    // whether any button is drawn smaller while pressed this frame
    private bool _anyPressed;

    /// <summary>
    /// Takes the frame's widgets, before anything is drawn. When the first thing the UI draws is a plain colour over
    /// the whole window (a menu's dim), returns that colour and leaves it out of <see cref="Draw"/>: the caller then
    /// draws what lies under the UI through <see cref="DimShader"/> with it, which gives the same picture without
    /// shading every pixel of the window once more.
    /// </summary>
    public Color? Begin(Scene scene, Letterbox box)
    {
        _tree.Collect(scene);
        _drawn.Clear();
        _labelPlaces.Clear();
        _labelCache.BeginFrame();
        _cores.Clear();
        _anyPressed = AnyPressed(scene);
        Color? dim = null;
        var nodes = _tree.Nodes;
        for (var n = 0; n < nodes.Count; n++)
        {
            var go = nodes[n].GameObject;
            if (!go.ActiveInHierarchy) continue;
            var components = go.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not UiWidget w || !w.IsActiveAndEnabled) continue;
                // the walk kept each node's place and groups: no walk back up the tree for every widget
                var alpha = _tree.AlphaOf(n, w.Color.A);
                if (alpha <= 0.004f) continue;
                var canvasRect = _tree.RectOf(n, w.Size);
                var rect = _anyPressed ? PressedRect(w.Transform, canvasRect) : canvasRect;
                if (_drawn.Count == 0 && dim == null && w is UiSprite { SpriteName.Length: 0 } first && CoversCanvas(rect))
                {
                    dim = Tint(first, alpha);
                    continue;
                }
                if (w is UiSprite s) AddCores(s, rect, alpha, box);
                if (w is UiLabel l)
                {
                    var (px, anchor) = LabelPlace(l, rect, canvasRect, _tree.ScaleOf(n), box);
                    var key = LabelCache.KeyOf(l.Text, px, l.Color with { A = alpha }, l.Outline, l.Align, anchor);
                    if (!string.IsNullOrEmpty(l.Text) && alpha * l.Color.A > 0.004f) _labelCache.Want(key, anchor);
                    _labelPlaces.Add((px, anchor, key));
                }
                else _labelPlaces.Add(default);
                _drawn.Add((w, rect, alpha));
            }
        }
        _labelCache.Build();
        return dim;
    }

    /// <summary>
    /// Draws the widgets <see cref="Begin"/> took, but the colour it handed back. The labels' pictures wait and are
    /// drawn together, before the first widget that could touch one of their pixels and at the end: a change of
    /// texture ends a draw call, and a menu of buttons took two for every button, one for its panels and one for its
    /// label. Draws that touch no pixel in common give the same picture in either order, so the picture is the same.
    /// </summary>
    public void Draw(Scene scene, Letterbox box)
    {
        _pictures.Clear();
        _cut.BeginFrame();
        for (var i = 0; i < _drawn.Count; i++)
        {
            _current = i;
            var (w, rect, alpha) = _drawn[i];
            if (_pictures.Count > 0 && !CanGoUnderPictures(w, rect, box)) DrawPictures();
            switch (w)
            {
                case UiSprite s: DrawSprite(s, rect, alpha, box); break;
                case UiLabel l: DrawLabel(l, alpha); break;
                case UiTextInput t: DrawInput(scene, t, rect, alpha, box); break;
            }
        }
        DrawPictures();
    }

    // labels wait with the pictures (a glyph-drawn one draws them first itself), and so does a sprite that touches none
    private bool CanGoUnderPictures(UiWidget w, UiRect rect, Letterbox box) =>
        w is UiLabel || w is UiSprite && !CoversCanvas(rect) && !TouchesPictures(ToWindow(rect, box));

    // whether a sprite drawn within dest (a pixel more each way for its rims) could touch a waiting picture
    private bool TouchesPictures(Rectangle dest)
    {
        foreach (var (_, p) in _pictures)
            if (dest.X - 1 < p.X + p.Width && p.X < dest.X + dest.Width + 1 && dest.Y - 1 < p.Y + p.Height && p.Y < dest.Y + dest.Height + 1)
                return true;
        return false;
    }

    private void DrawPictures()
    {
        if (_pictures.Count == 0) return;
        var atlas = _labelCache.Atlas;
        foreach (var (source, dest) in _pictures) Raylib.DrawTexturePro(atlas, source, dest, Vector2.Zero, 0, new Color(255, 255, 255, 255));
        _pictures.Clear();
    }

    /// <summary>
    /// The parts of a plain sprite drawn fully opaque, in window pixels: a rounded panel's middle band (its corners
    /// and rims are soft) and its column between the corners, from rim to rim; all of a square one. None for
    /// pictures and anything see-through.
    /// </summary>
    private void AddCores(UiSprite s, UiRect rect, float alpha, Letterbox box)
    {
        if (s.SpriteName.Length > 0 || s.FillAmount < 0.999f || Tint(s, alpha).A < 255) return;
        var order = _drawn.Count;
        if (CoversCanvas(rect))
        {
            _cores.Add((order, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())));
            return;
        }
        var d = ToWindow(rect, box);
        if (d.Width < 0.5f || d.Height < 0.5f) return;
        var radius = s.CornerRadius * box.Scale;
        var r = Corner(d, radius);
        if (radius <= 0.5f || r < 0.5f)
        {
            _cores.Add((order, d));
            return;
        }
        if (MiddleBand(d, r) is { } band) _cores.Add((order, band));
        // the rims' outermost texel row is not quite opaque: the cut's own pixel inside every cover leaves it out
        if (d.Width - 2 * r > 0) _cores.Add((order, new Rectangle(d.X + r, d.Y, d.Width - 2 * r, d.Height)));
    }

    // The corner radius a rounded panel is drawn with: at most half its shorter side.
    private static float Corner(Rectangle d, float radius) => MathF.Min(radius, MathF.Min(d.Width, d.Height) / 2);

    // The full-width band of a rounded panel between its top and bottom corners.
    private static Rectangle? MiddleBand(Rectangle d, float r) =>
        d.Height - 2 * r > 0 ? new Rectangle(d.X, d.Y + r, d.Width, d.Height - 2 * r) : null;

    // whether any button is drawn smaller while pressed: without one no widget's rectangle needs its ancestors' walk
    private static bool AnyPressed(Scene scene)
    {
        var buttons = scene.ComponentsOfType<UiButton>();
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i] is { IsPressed: true } b && b.PressedScale != 1f) return true;
        return false;
    }

    /// <summary>The rectangle scaled about every pressed button at or above the widget.</summary>
    internal static UiRect PressedRect(Transform t, UiRect rect)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var b = p.GameObject.GetComponent<UiButton>();
            if (b == null || !b.IsPressed || b.PressedScale == 1f) continue;
            var c = UiLayout.RectOf(p, Vector2.Zero).Center;
            rect = new UiRect(c + (rect.Center - c) * b.PressedScale, rect.Size * b.PressedScale);
        }
        return rect;
    }

    private static Rectangle ToWindow(UiRect r, Letterbox box)
    {
        var tl = box.ToWindow(new Vector2(r.Left, r.Top));
        var s = box.Scale;
        return new Rectangle(tl.X, tl.Y, r.Size.X * s, r.Size.Y * s);
    }

    private static bool CoversCanvas(UiRect r) =>
        r.Size.X >= UiCanvas.Width - 1 && r.Size.Y >= UiCanvas.Height - 1 && MathF.Abs(r.Center.X) < 2 && MathF.Abs(r.Center.Y) < 2;

    private static Color Tint(UiSprite s, float alpha)
    {
        var colour = s.Color with { A = alpha };
        if (s.GetComponent<UiButton>() is { Hovered: true, IsPressed: false, CanTouch: true })
            colour = GameColor.Lerp(colour, GameColor.White.WithAlpha(alpha), 0.12f);
        return SceneRenderer.ToRl(colour);
    }

    private void DrawSprite(UiSprite s, UiRect rect, float alpha, Letterbox box)
    {
        var tint = Tint(s, alpha);
        var dest = ToWindow(rect, box);
        var tex = s.SpriteName.Length > 0 ? textures.Get(s.SpriteName) : null;
        var fill = Math.Clamp(s.FillAmount, 0, 1);
        if (tex is { } frame && DesktopAssets.IsNineSlice(s.SpriteName) && fill >= 0.999f)
        {
            NineSlice(frame, dest, DesktopAssets.SliceBorder, box.Scale, tint);
            return;
        }
        if (tex is { } t)
        {
            var src = new Rectangle(0, 0, t.Width * fill, t.Height);
            if (s.FlipX) src.Width = -src.Width;
            dest.Width *= fill;
            Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, tint);
            return;
        }
        if (CoversCanvas(rect) && s.SpriteName.Length == 0)
        {
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), tint);
            return;
        }
        dest.Width *= fill;
        if (dest.Width < 0.5f || dest.Height < 0.5f) return;
        var radius = s.CornerRadius * box.Scale;
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        RoundedRect(dest, radius, tint);
    }

    /// <summary>
    /// A filled rectangle with round corners of <paramref name="radius"/> pixels (at most half the shorter side):
    /// seven upright quads from one small disc picture, with smooth rims. Raylib's own rounded rectangle is fans
    /// of slanted triangles, which a software rasteriser sets up one by one.
    /// </summary>
    private void RoundedRect(Rectangle d, float radius, Color tint)
    {
        var r = Corner(d, radius);
        if (r < 0.5f || textures.Get(BuiltinTextures.Round) is not { } disc)
        {
            Raylib.DrawRectangleRec(d, tint);
            return;
        }
        var h = disc.Width / 2f;
        var inner = d.Width - 2 * r;
        // the corners are the disc's quarters; the bands between them its middle column, stretched
        Part(disc, new Rectangle(0, 0, h, h), new Rectangle(d.X, d.Y, r, r), tint);
        Part(disc, new Rectangle(h, 0, h, h), new Rectangle(d.X + d.Width - r, d.Y, r, r), tint);
        Part(disc, new Rectangle(0, h, h, h), new Rectangle(d.X, d.Y + d.Height - r, r, r), tint);
        Part(disc, new Rectangle(h, h, h, h), new Rectangle(d.X + d.Width - r, d.Y + d.Height - r, r, r), tint);
        if (inner > 0)
        {
            Band(disc, new Rectangle(h - 1, 0, 2, h), d.X + r, d.Y, d.X + r + inner, d.Y + r, tint);
            Band(disc, new Rectangle(h - 1, h, 2, h), d.X + r, d.Y + d.Height - r, d.X + r + inner, d.Y + d.Height, tint);
        }
        if (MiddleBand(d, r) is { } m) Band(disc, new Rectangle(h - 1, h - 1, 2, 2), m.X, m.Y, m.X + m.Width, m.Y + m.Height, tint);
    }

    /// <summary>
    /// A band of a rounded panel (the middle, or the stretch of a rim between two corners) less what opaque panels
    /// drawn later cover: the pieces left are drawn, the covered ones never show. A button's lip under the button and a
    /// card under its buttons were each shaded in full and then mostly covered. The band's picture runs down its
    /// height, so each piece takes the rows of it that fall within the piece.
    /// </summary>
    private void Band(Texture2D disc, Rectangle src, float x0, float y0, float x1, float y1, Color tint)
    {
        _cuts.Clear();
        foreach (var (order, c) in _cores)
        {
            if (order <= _current) continue;
            // a pixel inside the cover's edge: a piece's edge never has to meet the cover's exactly
            var cx0 = MathF.Max(x0, c.X + 1);
            var cy0 = MathF.Max(y0, c.Y + 1);
            var cx1 = MathF.Min(x1, c.X + c.Width - 1);
            var cy1 = MathF.Min(y1, c.Y + c.Height - 1);
            if (cx1 - cx0 >= 1 && cy1 - cy0 >= 1) _cuts.Add((cx0, cy0, cx1, cy1));
        }
        if (_cuts.Count == 0)
        {
            Piece(disc, src, x0, y0, x1, y1, tint);
            return;
        }
        var texelsPerRow = src.Height / (y1 - y0);
        foreach (var (px0, py0, px1, py1) in _cut.Subtract(x0, y0, x1, y1, _cuts))
            Piece(disc, src with { Y = src.Y + (py0 - y0) * texelsPerRow, Height = (py1 - py0) * texelsPerRow }, px0, py0, px1, py1, tint);
    }

    /// <summary>A textured quad by its corners, so pieces that share an edge meet exactly.</summary>
    private static void Piece(Texture2D t, Rectangle src, float x0, float y0, float x1, float y1, Color tint)
    {
        float u0 = src.X / t.Width, v0 = src.Y / t.Height, u1 = (src.X + src.Width) / t.Width, v1 = (src.Y + src.Height) / t.Height;
        Rlgl.SetTexture(t.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Part(Texture2D t, Rectangle src, Rectangle dest, Color tint) =>
        Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, tint);

    /// <summary>A frame sprite stretched with its corners kept square and its edges stretched one way only.</summary>
    private static void NineSlice(Texture2D t, Rectangle dest, int border, float scale, Color tint)
    {
        float b = Math.Min(border, Math.Min(t.Width, t.Height) / 2);
        // corners shrink with the UI, and never past half the widget
        var d = MathF.Min(b * scale, MathF.Min(dest.Width, dest.Height) / 2);
        Span<float> sx = [0, b, t.Width - b, t.Width];
        Span<float> sy = [0, b, t.Height - b, t.Height];
        Span<float> dx = [dest.X, dest.X + d, dest.X + dest.Width - d, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + d, dest.Y + dest.Height - d, dest.Y + dest.Height];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var dw = dx[i + 1] - dx[i];
                var dh = dy[j + 1] - dy[j];
                if (dw <= 0 || dh <= 0) continue;
                Raylib.DrawTexturePro(t, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0, tint);
            }
    }

    private void DrawLabel(UiLabel l, float alpha)
    {
        var (px, anchor, key) = _labelPlaces[_current];
        if (_labelCache.TryGet(key, anchor, out var source, out var dest))
        {
            if (source.Width > 0) _pictures.Add((source, dest));
            return;
        }
        // glyphs may reach past the label's box: what waits is drawn first
        DrawPictures();
        text.DrawMarkup(l.Text, anchor, px, l.Color with { A = alpha }, l.Align, l.Outline);
    }

    /// <summary>A label's pixel size (shrunk to fit its box) and the window point its text is anchored at.</summary>
    /// <param name="canvasRect">Its rectangle on the canvas before a press shrinks it, and <paramref name="scale"/> its canvas scale.</param>
    private (float Px, Vector2 Anchor) LabelPlace(UiLabel l, UiRect rect, UiRect canvasRect, Vector2 scale, Letterbox box)
    {
        var px = l.FontSize * MathF.Abs(scale.Y) * box.Scale * (rect.Size.Y / MathF.Max(1e-3f, canvasRect.Size.Y));
        if (float.IsNaN(px) || px < 1) px = l.FontSize * box.Scale;
        // a text longer than its label's box (a long nickname, a long country) is drawn smaller to stay inside it,
        // so it never runs into the widget beside it
        var room = rect.Size.X * box.Scale;
        var wide = text.Measure(l.Text, px);
        if (wide > room && room > 0) px *= room / wide;
        var anchorCanvas = l.Align switch
        {
            TextAlign.Left => new Vector2(rect.Left, rect.Center.Y),
            TextAlign.Right => new Vector2(rect.Right, rect.Center.Y),
            _ => rect.Center,
        };
        return (px, box.ToWindow(anchorCanvas));
    }

    public void Dispose() => _labelCache.Dispose();

    private void DrawInput(Scene scene, UiTextInput t, UiRect rect, float alpha, Letterbox box)
    {
        var dest = ToWindow(rect, box);
        var back = t.Color with { A = alpha * (t.Color.A > 0.99f ? 0.92f : 1f) };
        RoundedRect(dest, 0.35f * MathF.Min(dest.Width, dest.Height) / 2, SceneRenderer.ToRl(back));
        var edge = t.Focused ? new GameColor(1f, 0.84f, 0.29f, alpha) : new GameColor(0.1f, 0.14f, 0.2f, alpha * 0.5f);
        Raylib.DrawRectangleRoundedLinesEx(dest, 0.35f, 8, MathF.Max(1.5f, 2.5f * box.Scale), SceneRenderer.ToRl(edge));
        var px = t.FontSize * box.Scale;
        var pad = 14 * box.Scale;
        var empty = t.Text.Length == 0;
        var shown = empty ? t.Placeholder : t.Text;
        var dark = t.Color.R + t.Color.G + t.Color.B < 1.5f;
        var ink = dark ? new GameColor(1, 1, 1, alpha) : new GameColor(0.1f, 0.13f, 0.2f, alpha);
        if (empty) ink = ink with { A = alpha * 0.45f };
        var width = text.Measure(shown, px, markup: false);
        var room = dest.Width - pad * 2;
        // keep the end of a long entry (and the caret) in view
        var x = dest.X + pad - MathF.Max(0, width - room);
        Raylib.BeginScissorMode((int)(dest.X + pad * 0.5f), (int)dest.Y, (int)(dest.Width - pad), (int)dest.Height);
        try
        {
            var mid = dest.Y + dest.Height / 2;
            if (shown.Length > 0) text.DrawMarkup(shown, new Vector2(x, mid), px, ink, TextAlign.Left, false, markup: false);
            if (t.Focused && scene.Time.RealtimeSinceStartup % 1f < 0.55f)
            {
                var cx = x + (empty ? 0 : width) + 2;
                Raylib.DrawRectangle((int)cx, (int)(mid - px * 0.55f), Math.Max(2, (int)(2 * box.Scale)), (int)(px * 1.1f), SceneRenderer.ToRl(ink with { A = alpha }));
            }
        }
        finally
        {
            Raylib.EndScissorMode();
        }
    }
}
