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
public sealed class UiRenderer(TextureCache textures, TextRenderer text)
{
    private readonly UiTree _tree = new();
    // the frame's widgets in draw order, with the rectangle and alpha they are drawn at
    private readonly List<(UiWidget Widget, UiRect Rect, float Alpha)> _drawn = new(256);
    // what each of them may cover in window pixels, for finding the panels nothing is drawn under
    private readonly List<Rectangle> _reach = new(256);
    // the opaque parts of plain panels, by their place in that order: what they cover of anything drawn before
    // them never shows
    private readonly List<(int Order, Rectangle Core)> _cores = new();
    // see-through panels folded into the drawing under the UI, by their place in that order, in whole pixels
    private readonly List<(int Order, Rectangle Px, Color Tint, float Area)> _folds = new();
    private readonly List<(Rectangle Px, Color Tint)> _foldsOut = new();
    private readonly List<(float X0, float Y0, float X1, float Y1)> _cuts = new();
    private readonly List<(float X0, float Y0, float X1, float Y1)> _partCuts = new();
    private readonly List<(float X0, float Y0, float X1, float Y1)> _pieces = new();
    private readonly List<float> _rows = new();
    private readonly List<(float X0, float X1)> _spans = new();
    private bool _canFold;
    private int _order;

    /// <summary>
    /// Takes the frame's widgets, before anything is drawn. When the first thing the UI draws is a plain colour over
    /// the whole window (a menu's dim), returns that colour and leaves it out of <see cref="Draw"/>; see-through plain
    /// panels with nothing of the UI drawn under them are left out of it too (<see cref="Folds"/>). With
    /// <paramref name="fold"/> the caller draws what lies under the UI through <see cref="Underlay"/> with them, which
    /// gives the same picture without shading those pixels once more; without it everything is drawn here.
    /// </summary>
    public Color? Begin(Scene scene, Letterbox box, bool fold = true)
    {
        _tree.Collect(scene);
        _drawn.Clear();
        _reach.Clear();
        _cores.Clear();
        _folds.Clear();
        _foldsOut.Clear();
        _canFold = fold;
        Color? dim = null;
        var window = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var node in _tree.Nodes)
        {
            var go = node.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var components = go.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not UiWidget w || !w.IsActiveAndEnabled) continue;
                var alpha = w.EffectiveAlpha;
                if (alpha <= 0.004f) continue;
                var rect = PressedRect(w.Transform, w.CanvasRect);
                if (fold && _drawn.Count == 0 && dim == null && w is UiSprite { SpriteName.Length: 0 } first && CoversCanvas(rect))
                {
                    dim = Tint(first, alpha);
                    continue;
                }
                var dest = CoversCanvas(rect) ? window : ToWindow(rect, box);
                if (w is UiSprite s && s.SpriteName.Length == 0 && s.FillAmount >= 0.999f)
                {
                    var tint = Tint(s, alpha);
                    if (tint.A == 255) AddCores(s, dest, box);
                    else if (fold && !CoversCanvas(rect) && !Reached(dest)) AddFolds(s, dest, box, tint);
                }
                _reach.Add(Reach(w, rect, dest, box));
                _drawn.Add((w, rect, alpha));
            }
        }
        // the largest are worth a test in every fragment under the UI; the rest are drawn here
        if (_folds.Count > Underlay.MaxRects)
        {
            _folds.Sort(static (a, b) => b.Area.CompareTo(a.Area));
            _folds.RemoveRange(Underlay.MaxRects, _folds.Count - Underlay.MaxRects);
        }
        foreach (var (_, px, tint, _) in _folds) _foldsOut.Add((px, tint));
        return dim;
    }

    /// <summary>The see-through panels <see cref="Begin"/> left for the drawing under the UI, in whole window pixels.</summary>
    public IReadOnlyList<(Rectangle Px, Color Tint)> Folds => _foldsOut;

    /// <summary>Draws the widgets <see cref="Begin"/> took, but the colours it handed back.</summary>
    public void Draw(Scene scene, Letterbox box)
    {
        for (var i = 0; i < _drawn.Count; i++)
        {
            var (w, rect, alpha) = _drawn[i];
            switch (w)
            {
                case UiSprite s: DrawSprite(i, s, rect, alpha, box); break;
                case UiLabel l: DrawLabel(l, rect, alpha, box); break;
                case UiTextInput t: DrawInput(i, scene, t, rect, alpha, box); break;
            }
        }
    }

    /// <summary>Whether anything the UI drew before may reach into a rectangle.</summary>
    private bool Reached(Rectangle d)
    {
        foreach (var r in _reach)
            if (r.X < d.X + d.Width && d.X < r.X + r.Width && r.Y < d.Y + d.Height && d.Y < r.Y + r.Height) return true;
        return false;
    }

    /// <summary>
    /// Where a widget may leave pixels: its rectangle; for text the lines' height about its middle (a label's text is
    /// made narrower to fit, never taller) and the outline beyond; an input's edge line.
    /// </summary>
    private static Rectangle Reach(UiWidget w, UiRect rect, Rectangle dest, Letterbox box)
    {
        var (growX, growY) = (1f, 1f);
        if (w is UiLabel l)
        {
            var px = LabelPixels(l, rect, box);
            var edge = px / 16 + 2;
            growX = edge;
            growY = MathF.Max(0, (LineCount(l.Text) * px * TextMetrics.LineHeight - dest.Height) / 2) + edge;
        }
        else if (w is UiTextInput) growX = growY = 4 * box.Scale;
        return new Rectangle(dest.X - growX, dest.Y - growY, dest.Width + 2 * growX, dest.Height + 2 * growY);
    }

    private static int LineCount(string text)
    {
        var n = 1;
        foreach (var c in text)
            if (c == '\n') n++;
        return n;
    }

    /// <summary>
    /// The parts of a plain sprite drawn at exactly its tint's alpha, in window pixels, into <see cref="_parts"/>: for
    /// a rounded panel its middle band and its inner column (its corners and rims are soft), for a square one all
    /// of it.
    /// </summary>
    private void SolidParts(UiSprite s, Rectangle d, Letterbox box)
    {
        _parts.Clear();
        if (d.Width < 0.5f || d.Height < 0.5f) return;
        var radius = s.CornerRadius * box.Scale;
        var r = Corner(d, radius);
        if (radius <= 0.5f || r < 0.5f)
        {
            _parts.Add(d);
            return;
        }
        if (MiddleBand(d, r) is { } m) _parts.Add(m);
        // the disc's rim is soft for about a texel and a half at the picture's scale
        var rim = 1.5f * r / (RoundTexels / 2f) + 1;
        if (d.Width - 2 * r > 0 && d.Height - 2 * rim > 0) _parts.Add(new Rectangle(d.X + r, d.Y + rim, d.Width - 2 * r, d.Height - 2 * rim));
    }

    /// <summary>
    /// An opaque panel's parts as covers of what was drawn before it: the whole pixels whose centres they hold (by a
    /// small margin, so a pixel on the edge is drawn by both rather than by neither). Whole pixels leave no slivers
    /// to draw along the edges, which cost the main thread as much as a large piece.
    /// </summary>
    private void AddCores(UiSprite s, Rectangle d, Letterbox box)
    {
        SolidParts(s, d, box);
        foreach (var p in _parts)
        {
            var x0 = MathF.Ceiling(p.X - 0.5f + CentreMargin);
            var y0 = MathF.Ceiling(p.Y - 0.5f + CentreMargin);
            var x1 = MathF.Floor(p.X + p.Width - 0.5f - CentreMargin) + 1;
            var y1 = MathF.Floor(p.Y + p.Height - 0.5f - CentreMargin) + 1;
            if (x1 - x0 >= 2 && y1 - y0 >= 2) _cores.Add((_drawn.Count, new Rectangle(x0, y0, x1 - x0, y1 - y0)));
        }
    }

    private const float CentreMargin = 1 / 64f;

    /// <summary>Square pixels a cover must hide of a quad to be cut out of it: each piece costs the main thread about what a few hundred pixels cost the rasteriser.</summary>
    private const float MinCover = 400;

    // a folded part of the widget itself must always be cut out, or it would be drawn twice
    private bool Folded(float x0, float y0, float x1, float y1)
    {
        foreach (var (o, px, _, _) in _folds)
            if (o == _order && x0 >= px.X && y0 >= px.Y && x1 <= px.X + px.Width && y1 <= px.Y + px.Height) return true;
        return false;
    }

    /// <summary>Whether a piece holds no pixel centre, by the same margin: the rasteriser would draw nothing of it.</summary>
    private static bool HoldsNoPixel(float x0, float y0, float x1, float y1) =>
        MathF.Ceiling(x0 - 0.5f - CentreMargin) + 0.5f >= x1 + CentreMargin || MathF.Ceiling(y0 - 0.5f - CentreMargin) + 0.5f >= y1 + CentreMargin;

    /// <summary>
    /// A see-through panel's parts in whole pixels, as the drawing under the UI takes them (the UI draws exactly the
    /// rest), each with the area it adds to the parts before it.
    /// </summary>
    private void AddFolds(UiSprite s, Rectangle d, Letterbox box, Color tint)
    {
        SolidParts(s, d, box);
        Rectangle? before = null;
        foreach (var p in _parts)
        {
            var x0 = MathF.Ceiling(p.X);
            var y0 = MathF.Ceiling(p.Y);
            var x1 = MathF.Floor(p.X + p.Width);
            var y1 = MathF.Floor(p.Y + p.Height);
            if (x1 - x0 < 8 || y1 - y0 < 8) continue;
            var px = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            var area = px.Width * px.Height;
            if (before is { } b) area -= MathF.Max(0, MathF.Min(x1, b.X + b.Width) - MathF.Max(x0, b.X)) * MathF.Max(0, MathF.Min(y1, b.Y + b.Height) - MathF.Max(y0, b.Y));
            _folds.Add((_drawn.Count, px, tint, area));
            before = px;
        }
    }

    private readonly List<Rectangle> _parts = new(2);

    /// <summary>Texels across the disc picture the rounded panels are cut from.</summary>
    private const int RoundTexels = BuiltinTextures.RoundSize;

    // The corner radius a rounded panel is drawn with: at most half its shorter side.
    private static float Corner(Rectangle d, float radius) => MathF.Min(radius, MathF.Min(d.Width, d.Height) / 2);

    // The full-width band of a rounded panel between its top and bottom corners.
    private static Rectangle? MiddleBand(Rectangle d, float r) =>
        d.Height - 2 * r > 0 ? new Rectangle(d.X, d.Y + r, d.Width, d.Height - 2 * r) : null;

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

    private void DrawSprite(int order, UiSprite s, UiRect rect, float alpha, Letterbox box)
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
            var window = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            CoversOf(order, window);
            Plain(window, tint);
            return;
        }
        dest.Width *= fill;
        if (dest.Width < 0.5f || dest.Height < 0.5f) return;
        CoversOf(order, dest);
        var radius = s.CornerRadius * box.Scale;
        if (radius <= 0.5f)
        {
            Plain(dest, tint);
            return;
        }
        RoundedRect(dest, radius, tint);
    }

    /// <summary>
    /// A filled rectangle with round corners of <paramref name="radius"/> pixels (at most half the shorter side):
    /// seven upright quads from one small disc picture, with smooth rims. Raylib's own rounded rectangle is fans
    /// of slanted triangles, which a software rasteriser sets up one by one. Each quad is drawn less the covers
    /// <see cref="CoversOf"/> took.
    /// </summary>
    private void RoundedRect(Rectangle d, float radius, Color tint)
    {
        var r = Corner(d, radius);
        if (r < 0.5f || textures.Get(BuiltinTextures.Round) is not { } disc)
        {
            Plain(d, tint);
            return;
        }
        var h = disc.Width / 2f;
        var inner = d.Width - 2 * r;
        // the corners are the disc's quarters; the bands between them its middle column, stretched
        Cut(disc, new Rectangle(0, 0, h, h), new Rectangle(d.X, d.Y, r, r), tint);
        Cut(disc, new Rectangle(h, 0, h, h), new Rectangle(d.X + d.Width - r, d.Y, r, r), tint);
        Cut(disc, new Rectangle(0, h, h, h), new Rectangle(d.X, d.Y + d.Height - r, r, r), tint);
        Cut(disc, new Rectangle(h, h, h, h), new Rectangle(d.X + d.Width - r, d.Y + d.Height - r, r, r), tint);
        if (inner > 0)
        {
            Cut(disc, new Rectangle(h - 1, 0, 2, h), new Rectangle(d.X + r, d.Y, inner, r), tint);
            Cut(disc, new Rectangle(h - 1, h, 2, h), new Rectangle(d.X + r, d.Y + d.Height - r, inner, r), tint);
        }
        if (MiddleBand(d, r) is { } m) Cut(disc, new Rectangle(h - 1, h - 1, 2, 2), m, tint);
    }

    private static readonly Texture2D White = new() { Width = 1, Height = 1 };

    private void Plain(Rectangle d, Color tint) => Cut(White with { Id = Rlgl.GetTextureIdDefault() }, new Rectangle(0, 0, 1, 1), d, tint);

    /// <summary>
    /// What will cover a widget's <paramref name="area"/>, for its quads to leave out: the opaque parts of panels drawn
    /// after it (a button's face over its lip, buttons over their card, a panel over the menu) and its own parts
    /// folded into the drawing under the UI.
    /// </summary>
    private void CoversOf(int order, Rectangle area)
    {
        _order = order;
        _cuts.Clear();
        foreach (var (o, c) in _cores)
            if (o > order) Clip(c, area, _cuts);
        if (!_canFold) return;
        foreach (var (o, px, _, _) in _folds)
            if (o == order) Clip(px, area, _cuts);
    }

    private static void Clip(Rectangle c, Rectangle area, List<(float X0, float Y0, float X1, float Y1)> into)
    {
        var x0 = MathF.Max(area.X, c.X);
        var y0 = MathF.Max(area.Y, c.Y);
        var x1 = MathF.Min(area.X + area.Width, c.X + c.Width);
        var y1 = MathF.Min(area.Y + area.Height, c.Y + c.Height);
        if (x1 > x0 && y1 > y0) into.Add((x0, y0, x1, y1));
    }

    /// <summary>
    /// A textured quad less the covers that reach into it: the pieces left are drawn with the texture coordinates
    /// they had in the whole quad, the covered ones never show.
    /// </summary>
    private void Cut(Texture2D t, Rectangle src, Rectangle dest, Color tint)
    {
        _partCuts.Clear();
        foreach (var (x0, y0, x1, y1) in _cuts) Clip(new Rectangle(x0, y0, x1 - x0, y1 - y0), dest, _partCuts);
        // a cover that hides only a little of the quad costs the pieces around it more than it saves
        for (var i = _partCuts.Count - 1; i >= 0; i--)
        {
            var (cx0, cy0, cx1, cy1) = _partCuts[i];
            if ((cx1 - cx0) * (cy1 - cy0) < MinCover && !Folded(cx0, cy0, cx1, cy1)) _partCuts.RemoveAt(i);
        }
        RectCut.Subtract(dest.X, dest.Y, dest.X + dest.Width, dest.Y + dest.Height, _partCuts, _pieces, _rows, _spans);
        if (_pieces.Count == 1 && _partCuts.Count == 0)
        {
            // nothing covers it: one call, as raylib draws any picture
            Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0, tint);
            return;
        }
        float u0 = src.X / t.Width, v0 = src.Y / t.Height, du = src.Width / t.Width / dest.Width, dv = src.Height / t.Height / dest.Height;
        // one texture, mode and colour for all the pieces: each call into the library costs the main thread
        Rlgl.SetTexture(t.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        foreach (var (x0, y0, x1, y1) in _pieces)
            if (!HoldsNoPixel(x0, y0, x1, y1))
                Piece(u0 + (x0 - dest.X) * du, v0 + (y0 - dest.Y) * dv, u0 + (x1 - dest.X) * du, v0 + (y1 - dest.Y) * dv, x0, y0, x1, y1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A textured quad by its corners, so pieces that share an edge meet exactly (inside Begin and End).</summary>
    private static void Piece(float u0, float v0, float u1, float v1, float x0, float y0, float x1, float y1)
    {
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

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

    /// <summary>The pixel size a label's text is drawn at before it is made narrower to fit.</summary>
    private static float LabelPixels(UiLabel l, UiRect rect, Letterbox box)
    {
        UiLayout.Accumulate(l.Transform, out _, out var scale);
        var px = l.FontSize * MathF.Abs(scale.Y) * box.Scale * (rect.Size.Y / MathF.Max(1e-3f, l.CanvasRect.Size.Y));
        return float.IsNaN(px) || px < 1 ? l.FontSize * box.Scale : px;
    }

    private void DrawLabel(UiLabel l, UiRect rect, float alpha, Letterbox box)
    {
        var px = LabelPixels(l, rect, box);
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
        text.DrawMarkup(l.Text, box.ToWindow(anchorCanvas), px, l.Color with { A = alpha }, l.Align, l.Outline);
    }

    private void DrawInput(int order, Scene scene, UiTextInput t, UiRect rect, float alpha, Letterbox box)
    {
        var dest = ToWindow(rect, box);
        CoversOf(order, dest);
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
