using Moltrane.Platform.Audio;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Storage;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Platform;

/// <summary>Draws the scene after LateUpdate; the window's renderer implements it, headless runs have none.</summary>
public interface IFrameRenderer
{
    void Draw(Scene scene, float interpolationAlpha);
}

/// <summary>
/// Takes over whole frames while set (the instant replay): the game's clock, input handlers, physics and
/// components do not run, so the game resumes exactly where it stopped when the override ends.
/// </summary>
public interface IFrameOverride
{
    /// <summary>One frame of the override, after input is sampled and before drawing. Return false to end it.</summary>
    bool Frame(float unscaledDelta);

    /// <summary>The scene drawn during the override (a match running in a host of its own); null draws the host's.</summary>
    Scene? DrawnScene => null;

    /// <summary>The interpolation alpha the drawn scene is drawn with.</summary>
    float DrawAlpha => 1f;
}

/// <summary>Builds the game scene; called at start and on every reload (kept objects are already in the scene).</summary>
public delegate void SceneBuilder(Scene scene);

public sealed class GameHostOptions
{
    public ulong Seed { get; init; } = 1;
    /// <summary>The store; the host commits it at the end of every frame and disposes it.</summary>
    public PrefStore Store { get; init; } = PrefStore.InMemory();
    public IAudioBackend? Audio { get; init; }
    public PlatformKind Platform { get; init; } = PlatformKind.Android;
    /// <summary>Most fixed steps run in one frame; a longer frame drops the rest (the game slows instead of spiralling).</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}

/// <summary>
/// Runs the frame loop over one scene: input, fixed steps (FixedUpdate, physics, contacts), Update, routines,
/// tweens, LateUpdate, drawing, end-of-frame routines, store commit. Headless runs and tests call
/// <see cref="RunFrame"/> with a fixed 1/60 s; the window calls <see cref="RunDisplayFrame"/> once per display
/// refresh, which runs the same 1/60 s game frames the time asks for and draws once, blended between the last two.
/// </summary>
public sealed class GameHost : IApplication, IDisposable
{
    public const float HeadlessFrameTime = 1f / 60f;

    private readonly SceneBuilder _builder;
    private readonly GameHostOptions _options;
    private float _accumulator;
    // display time not yet covered by game frames: at most 0, down to minus one game frame
    private float _displayOwed;
    private bool _reloadRequested;
    private bool _started;

    public GameHost(SceneBuilder builder, GameHostOptions? options = null)
    {
        _builder = builder;
        _options = options ?? new GameHostOptions();
        Time = new GameTime();
        Random = new GameRandom(_options.Seed);
        Store = _options.Store;
        Audio = _options.Audio ?? new RecordingAudioBackend(() => Time.Time);
        Scene = new Scene(Time, Random);
        RegisterServices();
    }

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Scene Scene { get; }
    public PrefStore Store { get; }
    public IAudioBackend Audio { get; }
    public InputState Input { get; } = new();
    public UiInputSystem Ui { get; } = new();
    /// <summary>Where the renderer takes object poses from (physics interpolation, or a replay).</summary>
    public Moltrane.Platform.Rendering.RenderPoses RenderPoses { get; } = new();
    public IFrameRenderer? Renderer { get; set; }
    public bool QuitRequested { get; private set; }
    public int ReloadCount { get; private set; }

    /// <summary>
    /// Unscaled seconds of every frame the host has run, the frames an override took included. The game's clock
    /// stands still under an override (a friend match runs on its own host's clock); scripts and tools that drive
    /// whatever the frames show go by this one. Equal to the unscaled time while no override ran.
    /// </summary>
    public float FrameClock { get; private set; }

    /// <summary>Runs between the input phase and the fixed steps; scripted runs and tests inject actions here.</summary>
    public event Action? BeforeUpdate;

    /// <summary>Runs after each fixed step's physics and contact callbacks (the replay recorder samples here).</summary>
    public event Action? AfterFixedStep;

    /// <summary>While set, frames belong to it instead of the game (see <see cref="IFrameOverride"/>).</summary>
    public IFrameOverride? Override { get; set; }

    /// <summary>Runs after the store commit at the very end of the frame.</summary>
    public event Action? AfterFrame;

    /// <summary>Opening a link; the desktop replaces it with the system browser.</summary>
    public Action<string> OpenLink { get; set; } = url => Log.Info($"open link {url}");

    public PlatformKind Platform => _options.Platform;
    public int TargetFrameRate { get; set; } = 60;
    public bool ScreenNeverSleeps { get; set; }

    private void RegisterServices()
    {
        Scene.SetService<IApplication>(this);
        Scene.SetService(this);
        Scene.SetService(Store);
        Scene.SetService(Audio);
        Scene.SetService(Input);
        Scene.SetService<IRandom>(Random);
        Scene.SetService(RenderPoses);
    }

    /// <summary>Builds the scene (once). The first frame runs Start of every component.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        Build();
    }

    private void Build()
    {
        try { _builder(Scene); }
        catch (Exception e) { Log.Error($"scene construction failed: {e}"); }
    }

    public void RunFrame(float unscaledDelta) => RunFrame(unscaledDelta, unscaledDelta);

    /// <summary>One whole frame. <paramref name="realDelta"/> feeds real-time waits.</summary>
    public void RunFrame(float unscaledDelta, float realDelta)
    {
        RenderPoses.Blending = false;
        RunGameFrame(unscaledDelta, realDelta, draw: true);
    }

    /// <summary>
    /// One refresh of the display, <paramref name="seconds"/> after the last. The game itself always advances in
    /// whole frames of <see cref="HeadlessFrameTime"/>, as many as the display's time has caught up with (none on
    /// some refreshes of a fast display, two on a slow one), so play is the same at any refresh rate and the same
    /// as a headless run; the picture is drawn once, with every pose blended between the last two game frames at
    /// where the display's time falls between them.
    /// </summary>
    public void RunDisplayFrame(float seconds)
    {
        if (!_started) Start();
        seconds = Math.Clamp(seconds, 0f, 0.25f);
        if (Override != null)
        {
            // an override (the replay, a friend match) paces and poses its own frames, one a refresh
            _displayOwed = 0;
            RunFrame(seconds);
            return;
        }
        // a display at the game's own rate reports frame times a little either side of it: one game frame each
        if (MathF.Abs(seconds - HeadlessFrameTime) < HeadlessFrameTime * 0.05f) seconds = HeadlessFrameTime;
        RenderPoses.Blending = true;
        _displayOwed += seconds;
        while (_displayOwed > 1e-5f)
        {
            RunGameFrame(HeadlessFrameTime, HeadlessFrameTime, draw: false);
            _displayOwed -= HeadlessFrameTime;
            if (Override != null)
            {
                // a replay took over: it paces itself from the next refresh
                _displayOwed = 0;
                break;
            }
            RenderPoses.EndGameFrame();
        }
        RenderPoses.Blend = Math.Clamp(1f + _displayOwed / HeadlessFrameTime, 0f, 1f);
        Draw();
    }

    // the scene as it stands, physics interpolated to where the last frame ended between two fixed steps
    private void Draw()
    {
        var alpha = Interpolate();
        if (Renderer is { } r) Guard("draw", (r, Scene, alpha), static s => s.r.Draw(s.Scene, s.alpha));
    }

    // poses are read at this fraction of a step past the last one, drawn or kept for blending
    private float Interpolate()
    {
        var fixedDt = Time.FixedDeltaTime;
        var alpha = fixedDt > 0 ? Math.Clamp(_accumulator / fixedDt, 0f, 1f) : 0f;
        if (Scene.Physics is { } p) p.InterpolationAlpha = alpha;
        return alpha;
    }

    private void RunGameFrame(float unscaledDelta, float realDelta, bool draw)
    {
        if (!_started) Start();
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, 0.25f);
        FrameClock += unscaledDelta;
        if (Override is { } over)
        {
            RunOverrideFrame(over, unscaledDelta);
            return;
        }
        Time.BeginFrame(unscaledDelta, realDelta);

        // 1. input
        Input.BeginFrame();
        Guard("input", this, static h => h.Ui.Process(h.Scene, h.Input));
        if (BeforeUpdate != null) Guard("script", BeforeUpdate);

        // 2. fixed steps from scaled time
        _accumulator += Time.DeltaTime;
        var fixedDt = Time.FixedDeltaTime;
        var steps = 0;
        var stepStart = Time.Time - Time.DeltaTime;
        while (_accumulator >= fixedDt - 1e-6f)
        {
            if (steps == _options.MaxFixedStepsPerFrame)
            {
                _accumulator = 0;
                break;
            }
            Time.InFixedStep = true;
            Time.SetFixedTime(stepStart + steps * fixedDt);
            Scene.RunFixedUpdate();
            Scene.Routines.ResumeFixed();
            if (Scene.Physics is { } physics) Guard("physics", (physics, fixedDt), static s => s.physics.Step(s.fixedDt));
            if (AfterFixedStep != null) Guard("after step", AfterFixedStep);
            Time.InFixedStep = false;
            _accumulator -= fixedDt;
            steps++;
        }
        Time.SetFixedTime(Time.Time);

        // 3. update and routines
        Scene.RunUpdate();
        Scene.Routines.ResumeAfterUpdate();

        // 4. tweens, late update
        Scene.Tweens.Advance();
        Scene.RunLateUpdate();

        // 5. draw
        if (draw) Draw();
        else Interpolate();

        // 6. end of frame
        Scene.Routines.ResumeEndOfFrame();
        Scene.FlushDestroyed();
        Store.Commit();
        if (_reloadRequested)
        {
            _reloadRequested = false;
            DoReload();
        }
        AfterFrame?.Invoke();
    }

    private void RunOverrideFrame(IFrameOverride over, float unscaledDelta)
    {
        Input.BeginFrame();
        var goOn = true;
        try { goOn = over.Frame(unscaledDelta); }
        catch (Exception e) { Log.Error($"frame override: {e}"); goOn = false; }
        if (!goOn && Override == over) Override = null;
        var drawn = (goOn ? over.DrawnScene : null) ?? Scene;
        var alpha = goOn ? over.DrawAlpha : 1f;
        if (Renderer is { } r) Guard("draw", (r, drawn, alpha), static s => s.r.Draw(s.drawn, s.alpha));
        Store.Commit();
        AfterFrame?.Invoke();
    }

    /// <summary>Runs frames with the fixed headless frame time.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !QuitRequested; i++) RunFrame(HeadlessFrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled game time have passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / HeadlessFrameTime - 1e-4f));

    public void Quit()
    {
        Log.Info("quit requested");
        QuitRequested = true;
    }

    public void ReloadScene() => _reloadRequested = true;

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warn($"refused to open a link that is not https: {url}");
            return;
        }
        OpenLink(u.AbsoluteUri);
    }

    private void DoReload()
    {
        ReloadCount++;
        Log.Info("reloading the game scene");
        Scene.ClearForReload();
        Time.TimeScale = 1f;
        _accumulator = 0;
        Build();
    }

    private static void Guard(string phase, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{phase}: {e}"); }
    }

    /// <summary>Runs a phase with its state passed in, so a static lambda serves and the frame allocates nothing.</summary>
    private static void Guard<TState>(string phase, TState state, Action<TState> a)
    {
        try { a(state); }
        catch (Exception e) { Log.Error($"{phase}: {e}"); }
    }

    public void Dispose()
    {
        Store.Dispose();
    }
}
