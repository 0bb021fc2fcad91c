using Moltrane.Desktop.Audio;
using Moltrane.Desktop.Input;
using Moltrane.Desktop.Rendering;
using Moltrane.Game.Tools;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Audio;
using Raylib_cs;

namespace Moltrane.Desktop.Window;

/// <summary>
/// The game in a window: opens it (size, position and fullscreen as last time), runs the host once per displayed
/// frame with the real frame time (the host keeps physics on its fixed step), feeds input and sound, and draws.
/// Also the screenshot and frame-time bench modes.
/// </summary>
public static partial class WindowShell
{
    public static int Run(LaunchArgs args, GameLaunchOptions launch, TextWriter stdout, Task? serverReady = null) =>
        Run(args, launch, stdout, GameFactory.CreateHost, serverReady);

    /// <summary>Runs a window over a host of the caller's making (tools and tests with a scene of their own).</summary>
    public static int Run(LaunchArgs args, GameLaunchOptions launch, TextWriter stdout, Func<GameLaunchOptions, GameHost> createHost,
        Task? serverReady = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // pictures, sounds and the font are made, and the game's code compiled, while the window opens
        var assetsTask = Task.Run(DesktopAssets.Generate);
        var jitWarmup = JitWarmup.Start(typeof(Jitter2.World), typeof(GameHost), typeof(GameFactory), typeof(WindowShell));
        var fontTask = Task.Run(() => TextRenderer.Rasterise(Path.Combine(AppContext.BaseDirectory, "Fonts", TextRenderer.FontFile)));
        using var host = createHost(launch);
        var store = host.Store;
        // the loading screen shows until the pictures and sounds are made and the embedded server answers
        var loading = new Moltrane.Platform.Services.LoadProgress { Value = 0.5f };
        host.Scene.SetService(loading);
        var loadingClock = System.Diagnostics.Stopwatch.StartNew();
        host.AfterFrame += () =>
        {
            // a server that takes longer than a few seconds keeps starting behind the menu
            if (serverReady == null || serverReady.IsCompleted || loadingClock.Elapsed.TotalSeconds > 4) loading.Value = 1f;
            else loading.Value = Math.Min(0.85f, loading.Value + 0.005f);
        };
        var fixedStep = args.Screenshot != null || args.BenchFrames != null;
        var (w, h) = fixedStep ? args.BenchSize ?? (WindowPrefs.DefaultWidth, WindowPrefs.DefaultHeight) : WindowPrefs.Size(store);
        var vsync = Moltrane.Game.Menus.DisplaySettings.VSyncOn(store);
        var multisample = !fixedStep && store.GetInt(SoftwareRenderer.LastWasSoftwareKey) != 1 && !SoftwareRenderer.WillBeSoftware();

        // The scene is built (objects, components, Awake) on another thread while the window opens: nothing in it
        // touches the window, and nothing here touches the store or the scene until it is done.
        var sceneTask = Task.Run(host.Start);
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (!fixedStep && vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, "Moltrane");
        sceneTask.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady()) throw new UserFacingException("the window could not be opened", 1);
        Raylib.SetWindowMinSize(WindowPrefs.MinWidth, WindowPrefs.MinHeight);
        var gl = SoftwareRenderer.RendererName();
        Log.Info($"window: OpenGL renderer {gl}");
        var software = SoftwareRenderer.IsSoftware(gl);
        if (software && multisample) SoftwareRenderer.DisableMultisampling();
        if (!fixedStep) store.SetInt(SoftwareRenderer.LastWasSoftwareKey, software ? 1 : 0);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        if (!fixedStep) RestoreOnMonitor(store, w, h);
        // a screenshot asked for in fullscreen is taken at the screen's own size, for pictures at other resolutions
        if (args.Screenshot != null && args.Fullscreen) FillMonitor();
        if (!fixedStep && (args.Fullscreen || store.GetInt(WindowPrefs.Fullscreen) == 1)) ToggleFullscreen(store);
        // the frame cap follows the settings from the first frame of play (see FramePacing); measured runs go flat out
        if (fixedStep) Raylib.SetTargetFPS(0);

        var assets = assetsTask.GetAwaiter().GetResult();
        // Making the scene, the pictures and the sounds leaves tens of megabytes of garbage that no collection has
        // looked at yet (the budget of the first generation is that large); the font textures and the renderer's
        // meshes come next, so collect and hand the space back now rather than stack the two.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        SetIcon(assets);
        var batches = new BatchRing();
        var text = new TextRenderer(fontTask.GetAwaiter().GetResult());
        var renderer = new SceneRenderer(assets.Textures(), text);
        // screenshots and benches run silent: a sound device that takes samples as fast as they come (a null
        // device under a virtual screen) would keep a core busy mixing beside the frames being measured
        var audio = new RaylibAudioBackend(assets, open: !fixedStep);
        host.Scene.SetService<IAudioBackend>(audio);
        host.Renderer = renderer;
        host.OpenLink = url => Raylib.OpenURL(url);

        try
        {
            if (args.ReplayFile is { } replayPath) StartReplay(host, replayPath);
            if (args.Screenshot != null || args.BenchFrames != null)
            {
                if (args.Script != null && !File.Exists(args.Script)) throw new UserFacingException($"script file not found: {args.Script}", 2);
                using var script = args.Script != null ? ScriptRunner.Attach(host, args.Script, stdout, Console.Error) : null;
                return args.Screenshot is { } file
                    ? Screenshot(host, renderer, text, file, args.After, stdout)
                    : Bench(host, renderer, text, audio, args.BenchFrames!.Value, jitWarmup, stdout, assets);
            }
            using var recorder = InputRecorder.Create(args, host.Input);
            // a run that ends by itself (a frame count, an input replay) reports a crash without waiting for a key
            CrashReporter.WindowOpen = args.Frames == null && args.ReplayInputFile == null;
            return Play(args, host, renderer, text, audio, recorder, assets);
        }
        catch (Exception e) when (e is not UserFacingException && CrashReporter.WindowOpen)
        {
            CrashScreen.Show(text, CrashReporter.Report(e));
            throw;
        }
        finally
        {
            CrashReporter.WindowOpen = false;
            host.Renderer = null;
            host.Scene.SetService<IAudioBackend>(host.Audio);
            renderer.Dispose();
            text.Dispose();
            audio.Dispose();
            batches.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Plays a pose recording over the game scene; a missing or damaged file is a clear error.</summary>
    private static void StartReplay(GameHost host, string path)
    {
        Moltrane.Platform.Replay.ReplayFile file;
        try { file = Moltrane.Platform.Replay.ReplayFile.Load(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new UserFacingException($"cannot play {path}: {e.Message}", 2);
        }
        host.Start();
        host.RunFrame(GameHost.HeadlessFrameTime);
        host.Override = new Moltrane.Game.Replay.ReplayViewer(host, file);
    }

    private static int Play(LaunchArgs args, GameHost host, SceneRenderer renderer, TextRenderer text, RaylibAudioBackend audio, InputRecorder? recorder,
        DesktopAssets assets)
    {
        var input = new RaylibInput();
        var frame = new FrameInput();
        var focused = true;
        var showControls = false;
        // the game's pause-on-focus-loss option reads this
        var focus = host.Scene.GetService<Moltrane.Platform.Services.WindowFocus>() ?? new Moltrane.Platform.Services.WindowFocus();
        host.Scene.SetService(focus);
        // The rules ask for 60 frames a second (a phone's battery); on the desktop the player's frame cap decides.
        var pacing = new FramePacing();
        var frames = 0L;
        var startup = new StartupClock();
        var musicGarbageCollected = false;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            if (args.Frames is { } limit && frames >= limit) break;
            if (recorder is { ReplayFinished: true }) break;
            if (CrashReporter.PendingWindowNotice is { } crashReport) return ShowOtherThreadsCrash(text, crashReport);
            var dt = Raylib.GetFrameTime();
            if (dt <= 0) dt = 1f / 60f;

            var nowFocused = Raylib.IsWindowFocused();
            focus.HasFocus = nowFocused;
            if (focused && !nowFocused) host.Input.ReleaseAll();
            focused = nowFocused;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen(host.Store);
            if (Raylib.IsKeyPressed(KeyboardKey.F1)) showControls = !showControls;
            pacing.Apply(host.Store);

            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.Box = box;
            if (recorder is { IsReplaying: true }) dt = recorder.BeforeFrame(dt);
            else
            {
                input.Sample(frame, box);
                if (!focused) frame.Clear();
                frame.ApplyTo(host.Input);
                recorder?.Record(frame, dt);
            }

            startup.BeforeFrame(host.Scene);
            Raylib.BeginDrawing();
            host.RunDisplayFrame(dt);
            if (showControls) ControlsOverlay.Draw(text, box);
            audio.Update();
            Raylib.EndDrawing();
            startup.AfterFrame();
            frames++;
            if (frames % 30 == 0) RememberWindow(host.Store);
            if (frames == 600) Log.Info(MemoryReport.Line(assets));
            if (!musicGarbageCollected && frames >= 30 && assets.MusicSettled && !audio.LoopsWaiting)
            {
                musicGarbageCollected = true;
                CollectMusicGarbage();
            }
        }
        RememberWindow(host.Store);
        return 0;
    }

    /// <summary>
    /// Making the music leaves its mixing buffers (12 MB in the large object heap) as garbage that only a full
    /// collection frees, and none comes by itself in a session that allocates nothing per frame; the player's own copy
    /// has replaced the samples too. Once, on the menu, a few milliseconds.
    /// </summary>
    private static void CollectMusicGarbage()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Debug(FormattableString.Invariant($"memory: the music's garbage collected in {sw.Elapsed.TotalMilliseconds:0.0} ms"));
    }

    private static int ShowOtherThreadsCrash(TextRenderer text, string reportPath)
    {
        CrashScreen.Show(text, reportPath.Length > 0 ? reportPath : null);
        CrashReporter.WindowNoticeDone();
        return 1;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time in fixed 1/60 s frames, drawing each, then saves the picture.</summary>
    private static int Screenshot(GameHost host, SceneRenderer renderer, TextRenderer text, string file, float seconds, TextWriter stdout)
    {
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds * 60f - 1e-3f));
        var path = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            renderer.Box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            host.RunFrame(GameHost.HeadlessFrameTime);
            if (i == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                var ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                if (!ok) throw new UserFacingException($"could not write the screenshot {path}", 1);
                stdout.WriteLine($"screenshot: {path} after {frames / 60f:0.##} s of game time");
                return 0;
            }
            Raylib.EndDrawing();
        }
        throw new UserFacingException("the window closed before the screenshot was taken", 1);
    }


    private static void ToggleFullscreen(Moltrane.Platform.Storage.PrefStore store)
    {
        if (!IsFullscreen()) RememberWindow(store);
        Raylib.ToggleBorderlessWindowed();
        store.SetInt(WindowPrefs.Fullscreen, IsFullscreen() ? 1 : 0);
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static void RememberWindow(Moltrane.Platform.Storage.PrefStore store)
    {
        if (IsFullscreen() || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        WindowPrefs.Save(store, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>
    /// The saved size and place, fitted to the monitor the window was on (or the one it opened on when that one is
    /// gone): a window saved on a bigger screen would open cut off.
    /// </summary>
    private static void RestoreOnMonitor(Moltrane.Platform.Storage.PrefStore store, int w, int h)
    {
        var saved = WindowPrefs.Position(store);
        var index = Raylib.GetCurrentMonitor();
        for (var m = 0; saved is { } p && m < Raylib.GetMonitorCount(); m++)
            if (MonitorArea(m).Holds(p.X + 80, p.Y + 10)) index = m;
        var monitor = MonitorArea(index);
        var (fw, fh, x, y) = WindowPrefs.FitToMonitor(w, h, saved is { } q && monitor.Holds(q.X + 80, q.Y + 10) ? q : null, monitor);
        if (fw != w || fh != h) Raylib.SetWindowSize(fw, fh);
        if (saved != null || fw != w || fh != h) Raylib.SetWindowPosition(x, y);
    }

    private static void FillMonitor()
    {
        var m = Raylib.GetCurrentMonitor();
        var area = MonitorArea(m);
        if (area.Width <= 0 || area.Height <= 0) return;
        Raylib.SetWindowPosition(area.X, area.Y);
        Raylib.SetWindowSize(area.Width, area.Height);
    }

    private static WindowPrefs.Monitor MonitorArea(int m)
    {
        var p = Raylib.GetMonitorPosition(m);
        return new WindowPrefs.Monitor((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }
}
