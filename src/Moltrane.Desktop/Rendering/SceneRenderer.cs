using System.Numerics;
using Moltrane.Platform;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Raylib_cs;
using GameColor = Moltrane.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Moltrane.Desktop.Rendering;

/// <summary>
/// Draws a frame of the scene into the window: sky, stadium, the world's shapes as the active camera sees them,
/// particles, name plates, then the UI canvas. Called by the host in the draw phase (main thread, GL context
/// current). The caller has begun the frame (BeginDrawing) and ends it.
/// </summary>
public sealed partial class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly List<MeshShape> _shapes = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<WorldLabel> _labels = new();
    private readonly List<NetFace> _netFaces = new();
    private readonly Texture2D _netTexture;
    private readonly ShapeAtlas _atlas;
    private readonly WorldBatch _batch;
    private RenderPoses? _poses;
    private readonly WorldMeshes _meshes;
    private readonly Stadium _stadium;
    private readonly UiRenderer _ui;
    private readonly DimShader _dim;
    private readonly PitchTop _pitchTop = new();
    private readonly BodyOwners _bodies = new();
    private Camera3D _view;
    private Vector3 _eye, _eyeGame, _forward;

    public SceneRenderer(ITextureSource textures, TextRenderer text)
    {
        Textures = new TextureCache(textures);
        Text = text;
        _meshes = new WorldMeshes();
        _atlas = new ShapeAtlas(textures);
        _batch = new WorldBatch(_atlas);
        _atlas.Grown = _batch.RescaleV;
        _stadium = new Stadium(Textures);
        _ui = new UiRenderer(Textures, text);
        _netTexture = NetTexture.Create();
        _dim = new DimShader();
        if (!_meshes.IsValid) Log.Warn("renderer: the world shader did not compile; shapes draw unlit");
    }

    public TextureCache Textures { get; }
    public TextRenderer Text { get; }

    /// <summary>Shapes in the scene and vertices sent for them in the last frame (after culling).</summary>
    public (int Shapes, int Vertices) LastWorldLoad => (_shapes.Count, _batch.VerticesLastFrame);

    /// <summary>Frames drawn; the shell reads it for the bench.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Letterbox of the current window size (set by the shell before each frame).</summary>
    public Letterbox Box { get; set; } = new(1280, 720);

    /// <summary>Milliseconds the last <see cref="Draw"/> took, split into world and UI (the bench prints them).</summary>
    public double LastWorldMs { get; private set; }
    public double LastUiMs { get; private set; }
    /// <summary>Main-thread CPU milliseconds of the last <see cref="Draw"/>.</summary>
    public double LastDrawCpuMs { get; private set; }
    /// <summary>Main-thread CPU milliseconds of the UI part of the last <see cref="Draw"/>.</summary>
    public double LastUiCpuMs { get; private set; }

    /// <summary>Told of each part of the frame as it is drawn (the frame bench's overdraw split); usually null.</summary>
    public IDrawPhases? Phases { get; set; }

    /// <summary>Sends what the last part batched up, so a listener's count ends with it, then moves on.</summary>
    private void Enter(DrawPhase phase)
    {
        if (Phases == null) return;
        Rlgl.DrawRenderBatchActive();
        Phases.Enter(phase);
    }

    public void Draw(Scene scene, float interpolationAlpha)
    {
        FramesDrawn++;
        _poses = scene.GetService<RenderPoses>();
        _poses?.BeginDraw();
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var c0 = Window.ThreadCpuClock.NowMs();
        var cam = Moltrane.Platform.Rendering.Camera.Active(scene);
        var sky = cam?.Background ?? new GameColor(0.53f, 0.78f, 0.95f);
        var overcast = Overcast(scene);
        sky = GameColor.Lerp(sky, new GameColor(0.62f, 0.66f, 0.72f), overcast * 0.75f);
        _meshes.SetOvercast(overcast);
        // a menu's dim over the whole window is folded into the drawing under the UI, not shaded over it
        var dim = _ui.Begin(scene, Box) is { } d && _dim.IsValid && _meshes.IsValid ? DimShader.Terms(d) : (Vector4?)null;
        _meshes.SetDim(dim);
        // the clear shows nowhere (the sky or the stadium's ground covers it), but it gets the dim too
        var clear = sky;
        if (dim is { } terms)
        {
            var c = new Vector3(sky.R, sky.G, sky.B) * terms.W + new Vector3(terms.X, terms.Y, terms.Z);
            clear = new GameColor(c.X, c.Y, c.Z, sky.A);
            _dim.Begin(terms);
        }
        try
        {
            DrawUnderUi(scene, cam, sky, clear, overcast);
        }
        finally
        {
            _dim.End();
        }
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        var cu = Window.ThreadCpuClock.NowMs();
        Enter(DrawPhase.Ui);
        _ui.Draw(scene, Box);
        LastUiCpuMs = Window.ThreadCpuClock.NowMs() - cu;
        LastWorldMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        LastUiMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        LastDrawCpuMs = Window.ThreadCpuClock.NowMs() - c0;
    }

    private void DrawUnderUi(Scene scene, Moltrane.Platform.Rendering.Camera? cam, GameColor sky, GameColor clear, float overcast)
    {
        Raylib.ClearBackground(ToRl(clear)); // colour and depth: a stale depth buffer leaves ghosts of moving things
        if (cam != null)
        {
            SetView(cam);
            TakeShapes(scene);
        }
        Enter(DrawPhase.Sky);
        DrawSky(sky, overcast, cam != null ? SkyRows(cam) : Raylib.GetScreenHeight());
        if (cam != null)
        {
            Raylib.BeginMode3D(_view);
            try
            {
                DrawWorld(scene, cam, sky);
            }
            finally
            {
                Raylib.EndMode3D();
            }
            Enter(DrawPhase.Labels);
            DrawWorldLabels(scene);
        }
    }

    private void SetView(Moltrane.Platform.Rendering.Camera cam)
    {
        var t = PoseOf(cam.Transform);
        _eyeGame = t.Position;
        _eye = Handedness.Point(t.Position);
        _forward = Handedness.Direction(t.Forward);
        var up = Handedness.Direction(t.Up);
        _view = new Camera3D
        {
            Position = _eye,
            Target = _eye + _forward,
            Up = up,
            FovY = Math.Clamp(cam.FieldOfView, 5f, 150f),
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 1f, cam.Far));
        _viewMatrix = Matrix4x4.CreateLookAt(_eye, _eye + _forward, up);
        _tanY = MathF.Tan(_view.FovY * MathF.PI / 360f);
        _tanX = _tanY * Raylib.GetScreenWidth() / MathF.Max(1, Raylib.GetScreenHeight());
    }

    private Matrix4x4 _viewMatrix;
    private float _tanX, _tanY;

    /// <summary>
    /// Whether a sphere (game coordinates) can be on screen. Shapes outside the view are not sent at all: the
    /// software rasteriser shades every vertex it is given on the main thread.
    /// </summary>
    internal bool InView(Vector3 gameCentre, float radius)
    {
        var v = Vector3.Transform(Handedness.Point(gameCentre), _viewMatrix);
        var depth = -v.Z;
        if (depth + radius < 0.05f) return false;
        var slack = radius * 1.2f;
        return MathF.Abs(v.X) - slack < depth * _tanX && MathF.Abs(v.Y) - slack < depth * _tanY;
    }

    /// <summary>The sky: a gradient over the top two thirds of the window, its low colour below, in the top <paramref name="rows"/> only.</summary>
    private static void DrawSky(GameColor horizon, float overcast, int rows)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (rows <= 0) return;
        var top = GameColor.Lerp(horizon, new GameColor(0.16f, 0.42f, 0.85f), 0.55f * (1 - overcast * 0.8f));
        var low = GameColor.Lerp(horizon, GameColor.White, 0.35f);
        var cut = rows < h;
        if (cut) Raylib.BeginScissorMode(0, 0, w, rows);
        Raylib.DrawRectangleGradientV(0, 0, w, h * 2 / 3, ToRl(top), ToRl(low));
        Raylib.DrawRectangle(0, h * 2 / 3, w, h - h * 2 / 3 + 1, ToRl(low));
        if (cut) Raylib.EndScissorMode();
    }

    /// <summary>The frame's shapes, and the stadium fitted to them (before the sky, which is cut to what the stadium leaves open).</summary>
    private void TakeShapes(Scene scene)
    {
        _shapes.Clear();
        // the scene's cached list of shapes: copying it is cheaper than walking every object each frame
        var all = scene.ComponentsOfType<MeshShape>();
        for (var i = 0; i < all.Count; i++) _shapes.Add(all[i]);
        _bodies.BeginFrame();
        _stadium.Update(_shapes, scene.ComponentsOfType<Moltrane.Platform.Rendering.Camera>(), _bodies);
        _pitchTop.Update(_shapes, _bodies);
    }

    private int SkyRows(Moltrane.Platform.Rendering.Camera cam)
    {
        var h = Raylib.GetScreenHeight();
        if (!_stadium.TryGetGround(out var groundY, out var area)) return h;
        return SkyCut.Rows(_eye, _viewMatrix, _tanX, _tanY, Math.Max(cam.Near + 1f, cam.Far), Raylib.GetScreenWidth(), h, groundY, area);
    }

    private void DrawWorld(Scene scene, Moltrane.Platform.Rendering.Camera cam, GameColor sky)
    {
        var haze = new Vector3(sky.R, sky.G, sky.B) * 0.6f + new Vector3(0.4f);
        _meshes.BeginFrame(haze, 45f, 160f);
        _batch.Eye = _eyeGame;
        _batch.Begin();

        _netFaces.Clear();
        Enter(DrawPhase.Stadium);
        // the stadium's meshes and the solid shapes are drawn with the world's shader bound once; between them only
        // the shapes are batched, on the CPU, and raylib's own batch stays empty
        _meshes.BeginRun();
        try
        {
            _stadium.Draw(_meshes, _eyeGame);

            foreach (var s in _shapes)
            {
                if (!s.IsActiveAndEnabled) continue;
                var pose = PoseOf(s.Transform);
                if (IsNet(s)) AddNet(s, pose);
                else if (IsShadow(s)) AddShadow(s, pose);
                else AddShape(s, pose, transparent: s.Color.A < 0.995f);
            }
            Enter(DrawPhase.Solid);
            _batch.DrawOpaque(_meshes);
        }
        finally
        {
            _meshes.EndRun();
        }

        // see-through things last, without writing depth
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            Enter(DrawPhase.SeeThrough);
            _batch.DrawTransparent(_meshes);
            DrawNets();
            DrawParticles(scene);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawWorldLabels(Scene scene)
    {
        _labels.Clear();
        var all = scene.ComponentsOfType<WorldLabel>();
        for (var i = 0; i < all.Count; i++) _labels.Add(all[i]);
        var scale = Box.Scale;
        // the top band belongs to the scoreboard and the name plates: a label that would float into it is
        // drawn just under it, and labels that would cover one another are stacked downwards
        var hudBottom = Box.ToWindow(new Vector2(0, Moltrane.Platform.Ui.UiCanvas.Height / 2f - HudBand)).Y;
        _placed.Clear();
        foreach (var l in _labels)
        {
            if (!l.IsActiveAndEnabled || string.IsNullOrEmpty(l.Text)) continue;
            var p = Handedness.Point(PoseOf(l.Transform).Position);
            if (Vector3.Dot(p - _eye, _forward) < 0.2f) continue;
            var screen = Raylib.GetWorldToScreen(p, _view);
            var h = l.Size * scale;
            var w = Text.Measure(l.Text, h);
            screen.Y = MathF.Max(screen.Y, hudBottom + h / 2);
            for (var moved = true; moved;)
            {
                moved = false;
                foreach (var (at, pw, ph) in _placed)
                {
                    if (MathF.Abs(at.X - screen.X) * 2 >= pw + w || MathF.Abs(at.Y - screen.Y) * 2 >= ph + h) continue;
                    screen.Y = at.Y + (ph + h) / 2 + 2 * scale;
                    moved = true;
                }
            }
            _placed.Add((screen, w, h));
            Text.DrawMarkup(l.Text, screen, h, l.Color, Moltrane.Platform.Ui.TextAlign.Center, true);
        }
    }

    /// <summary>Canvas units at the top of the screen that world labels keep clear of.</summary>
    private const float HudBand = 142f;

    private readonly List<(Vector2 At, float W, float H)> _placed = new();

    internal static RColor ToRl(GameColor c) => new(
        (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public void Dispose()
    {
        _stadium.Dispose();
        Raylib.UnloadTexture(_netTexture);
        _batch.Dispose();
        _atlas.Dispose();
        _meshes.Dispose();
        _dim.Dispose();
        _ui.Dispose();
        Textures.Dispose();
    }
}
