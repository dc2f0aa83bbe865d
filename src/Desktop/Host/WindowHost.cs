using System.Diagnostics;
using Raylib_cs;
using SoleStreet.Desktop.Audio;
using SoleStreet.Desktop.Icons;
using SoleStreet.Desktop.Rendering;
using SoleStreet.Desktop.Text;
using SoleStreet.Platform;
using SoleStreet.Platform.Services;
using SoleStreet.Platform.UI;

namespace SoleStreet.Desktop;

/// <summary>
/// The window: opens it, runs the game loop with the real frame time, draws each frame from the
/// scene graph, and closes everything down. Thin on purpose: the game lives in the engine.
/// </summary>
public static class WindowHost
{
    public const string Title = "Sole Street";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Run(HostOptions options)
    {
        // Glyphs rasterise on worker threads while the window opens.
        Text.FontPreparation.Start();
        // No multisampled window: smoothing is chosen once the GL renderer is known (see FrameTarget).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Frames are paced by the target rate; vsync would add a second limiter under Xvfb.
        if (options.BenchFrames is not null || options.Screenshot is not null || options.BusyZone) flags &= ~ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // The size it was left at, so the window doesn't open small and then jump.
        var saved = WindowMemory.Read(WindowMemory.PathIn(options.ResolvedDataDir));
        var (width, height) = WindowKeeper.OpeningSize(options, saved);
        Raylib.InitWindow(width, height, Title);
        StartupClock.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (OpenGL 3.3 is needed).");
            return 3;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's "back", not "quit"
        var keeper = WindowKeeper.Open(options, saved);
        Raylib.SetTargetFPS(options.BenchFrames is null && !options.BusyZone ? 60 : 0);

        using var session = new WindowSession(options, keeper);
        StartupClock.Mark("renderer ready");
        if (options.DumpIcons is not null) return session.DumpIcons(options.DumpIcons);
        if (options.BenchFrames is int frames) return BenchScene.Run(session, frames);
        return session.Loop();
    }
}

/// <summary>Everything that lives while the window is open.</summary>
internal sealed class WindowSession : IDisposable
{
    private readonly HostOptions options;
    private readonly WindowKeeper? keeper;
    public Engine Engine { get; }
    public FrameTarget Target { get; private set; }
    public DesktopDisplaySettings Display { get; }
    private DisplaySettings appliedDisplay;
    private readonly string glRenderer;
    public string AaName => Target.Describe();
    public IconLibrary Icons { get; }
    public FontLibrary Fonts { get; }
    public SceneRenderer Scene { get; }
    public UiRenderer Ui { get; }
    public OverlayRenderer Overlay { get; }
    public AdOverlay AdPictures { get; }
    public RaylibAudio Audio { get; }
    public DesktopFeedbackService Feedback { get; }
    public RaylibInput InputSource { get; } = new();
    private readonly DebugOverlayBuffer overlayBuffer;
    private readonly AppLifecycle lifecycle;
    private bool everFocused;
    private readonly Action renderAction;
    private SoleStreet.Game.BusyZone? busy;
    private FrameStats? stats;

    public WindowSession(HostOptions options, WindowKeeper? keeper = null)
    {
        this.options = options;
        this.keeper = keeper;
        string renderer = GlProcs.RendererName();
        glRenderer = renderer;
        var displayPath = DisplayMemory.PathIn(options.ResolvedDataDir);
        var display = DisplayMemory.Read(displayPath);
        // --aa (or --no-msaa) decides for this run; the saved choice comes back next time.
        if (options.RequestedAa != AaMode.Auto) display = display with { Smoothing = DisplayMemory.FromAa(options.RequestedAa) };
        display = display with { Fullscreen = keeper?.IsFullscreen ?? false };
        var asked = DisplayMemory.ToAa(display.Smoothing);
        Target = new FrameTarget(FrameTarget.Choose(asked, renderer));
        Log.Info($"anti-aliasing: {Target.Describe()} (GL renderer \"{renderer}\", asked for {asked.ToString().ToLowerInvariant()})");
        appliedDisplay = display;
        Display = new DesktopDisplaySettings(displayPath, display, (_, _) => { }, keeper is null ? null : () => keeper.IsFullscreen);
        ApplyFrameCap(display.FrameCap);
        Engine = HeadlessHost.CreateEngine(options);
        ServiceHub.Of(Engine).Display = Display;
        Engine.InputSource = InputSource;
        Icons = new IconLibrary { Engine = Engine };
        Fonts = new FontLibrary();
        Scene = new SceneRenderer(Icons);
        Icons.Baker = new IconBaker(Scene);
        Ui = new UiRenderer(Fonts, Icons);
        Ui.InstallMeasurer(Engine);
        AdPictures = new AdOverlay(Fonts, Icons);
        Overlay = new OverlayRenderer(Fonts, Icons);
        Audio = new RaylibAudio();
        Engine.GetOrAddSystem<IAudioService>(_ => Audio);
        Feedback = new DesktopFeedbackService(Engine, Audio) { Rumble = InputSource.Rumble };
        SoleStreet.Platform.Feedback.Install(Engine, Feedback);
        overlayBuffer = DebugOverlayBuffer.Of(Engine);
        lifecycle = AppLifecycle.Of(Engine);
        renderAction = Render;
    }

    public int Loop()
    {
        busy = options.BusyZone ? SoleStreet.Game.BusyZone.Install(Engine) : null;
        stats = busy is null ? null : HeadlessHost.BusyStats(busy);
        GameBoot.Start(Engine, options);
        StartupClock.Mark("game booted");
        Icons.DeferNew = true;
        if (options.BotPlays) Engine.InputSource = options.NewBot(Engine);
        var recorder = options.AutoplayReport is null ? null : new SoleStreet.Game.EconomyRecorder(Engine);
        using var stop = new StopSignal();
        try
        {
            return RunFrames(recorder, stop);
        }
        finally
        {
            GameBoot.Stop(Engine);
            stop.LogIfStopped("window");
            if (recorder is not null) EconomyReport.Write(options.AutoplayReport!, recorder.Samples);
        }
    }

    private int RunFrames(SoleStreet.Game.EconomyRecorder? recorder, StopSignal stop)
    {
        stepper = new FrameStepper(options.TimeScale);
        long frames = 0;
        var started = Stopwatch.StartNew();
        long frameStart = Stopwatch.GetTimestamp();
        long frameBytesStart = GC.GetAllocatedBytesForCurrentThread();
        while (!Raylib.WindowShouldClose() && !stop.Requested && Engine.InputSource is not SoleStreet.Game.GuidedBot { Finished: true })
        {
            keeper?.Update();
            // The settings' choice first: looking at the window before it would undo a fullscreen just asked for.
            ApplyDisplay();
            Display.Watch();
            InputSource.ArrowsMoveFocus = focus.Visible;
            HandleWindowState();
            Audio.Watch();
            InputSource.Latch();
            HandleKeys();
            HandleAdPointer();
            float dt = options.FixedStep ? HeadlessHost.Step : Raylib.GetFrameTime();
            Screen.width = Raylib.GetScreenWidth();
            Screen.height = Raylib.GetScreenHeight();
            long tickStart = Stopwatch.GetTimestamp();
            renderMs = 0;
            Raylib.BeginDrawing();
            int n = stepper.Plan(dt, out float frameDt);
            for (int k = 0; k < n; k++)
            {
                // The last game frame of the batch draws; so does one that ends the run, or one
                // after the batch has used up its share of the frame (the machine can't keep up).
                bool draws = k == n - 1 || WouldStopAfter(frames + 1, frameDt)
                    || Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds > SimulationBudgetMs;
                InputSource.FirstOfDrawnFrame = k == 0;
                Engine.Tick(frameDt, draws ? renderAction : null);
                recorder?.Update();
                frames++;
                if (draws) break;
            }
            phases.AddMilliseconds(FramePhases.Phase.Simulation, Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds - renderMs);
            bool last = HeadlessHost.ShouldStop(options, Engine, frames);
            if (last && options.Screenshot is not null) Capture(options.Screenshot);
            AfterFrame();
            long presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            phases.Add(FramePhases.Phase.Present, presentStart);
            if (frames == 1) StartupClock.FirstFrame(phases.Current());
            phases.Recording = stats?.Started == true;
            phases.EndFrame();
            if (stats is not null)
            {
                // Whole frame, swap included: what a player's frame rate is made of.
                long now = Stopwatch.GetTimestamp();
                long bytesNow = GC.GetAllocatedBytesForCurrentThread();
                HeadlessHost.Measure(stats, busy!, Engine, Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds, bytesNow - frameBytesStart);
                frameStart = now;
                frameBytesStart = bytesNow;
            }
            if (last) break;
        }
        Log.Info($"window: {frames} frames in {started.Elapsed.TotalSeconds:0.0} s, {Engine.Time.Time:0.##} s of game time");
        if (stats is not null)
        {
            HeadlessHost.Report(stats, $"busy zone, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {AaName}");
            if (stats.Started)
            {
                var ls = Scene.LastStats;
                Console.WriteLine($"busy zone, window: {phases.Summary()}; last frame {ls.Meshes} meshes, {ls.Culled} culled, {ls.Shadows} shadows, {ls.Sprites} sprites, {ls.Particles} particles, {ls.Instances} instances, {ls.DrawCalls} draw calls, {ls.Triangles} triangles");
                if (options.DumpDrawn is { } dump) Scene.WriteDrawn(dump, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Target.Mode == AaMode.Post ? EdgeFilter.Fragment : null);
            }
            else if (options.DumpDrawn is { } dump) Log.Warning($"busy zone: no frame was measured, so {dump} was not written (give it more --seconds)");
        }
        return HostCommandLine.ExitOk;
    }

    /// <summary>One frame's drawing; runs inside the engine's render step.</summary>
    public void Render()
    {
        long start = Stopwatch.GetTimestamp();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Pictures first asked for last frame; drawn here, outside the frame's own target.
        Icons.BakePending();
        Target.Begin(w, h);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(Scene.SkyHorizon));
        var camera = MainCamera();
        var top = cameraStack.Draw(Engine, Scene, w, h);
        long uiStart = Stopwatch.GetTimestamp();
        phases.Add(FramePhases.Phase.Scene, start);
        phases.AddMilliseconds(FramePhases.Phase.Gather, Scene.LastCollectMs);
        Ui.Draw(Engine, top ?? camera, w, h);
        Ui.DrawFocusRing(focus, h);
        // Ads sit above the game's UI; the debug overlay stays above everything.
        if (Ads is { } ads)
        {
            if (ads.Showing is { } ad) AdPictures.DrawFullScreen(ad, w, h);
            else if (ads.BannerVisible) AdPictures.DrawBanner(w, h);
        }
        overlayBuffer.Collect(Engine);
        Overlay.DrawCommands(overlayBuffer.Commands);
        Overlay.DrawStats(Engine.Time.UnscaledDeltaTime, Scene.LastStats, Feedback.HapticPulses, Audio.IsAudible, lifecycle.IsHidden);
        long edgesStart = Stopwatch.GetTimestamp();
        phases.Add(FramePhases.Phase.Ui, uiStart);
        Target.End(w, h);
        phases.Add(FramePhases.Phase.Edges, edgesStart);
        renderMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private UIFocus focus => UIFocus.Of(Engine);

    /// <summary>
    /// Puts the settings window's choices into the window, between frames (never while one is
    /// being drawn): fullscreen, the edge smoothing (a new frame target) and the frame cap. The UI
    /// scale follows on its own, through the UI.
    /// </summary>
    private void ApplyDisplay()
    {
        var now = Display.Current;
        var old = appliedDisplay;
        if (now == old) return;
        appliedDisplay = now;
        if (keeper is not null && now.Fullscreen != keeper.IsFullscreen) keeper.ToggleFullscreen();
        if (now.Smoothing != old.Smoothing)
        {
            var mode = FrameTarget.Choose(DisplayMemory.ToAa(now.Smoothing), glRenderer);
            if (mode != Target.Mode)
            {
                Target.Dispose();
                Target = new FrameTarget(mode);
            }
            Log.Info($"anti-aliasing: {Target.Describe()} (chosen in the settings: {now.Smoothing})");
        }
        if (now.FrameCap != old.FrameCap) ApplyFrameCap(now.FrameCap);
        if (now.UiScalePercent != old.UiScalePercent) Log.Info($"ui scale: {now.UiScalePercent} %");
    }

    /// <summary>The frame cap, unless the run measures frames (then it goes unpaced as it started).</summary>
    private void ApplyFrameCap(FrameCap cap)
    {
        if (options.BenchFrames is not null || options.BusyZone) return;
        int monitorRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        int fps = cap switch
        {
            FrameCap.Unlimited => 0,
            FrameCap.MonitorRate => monitorRate > 0 ? monitorRate : 60,
            _ => 60,
        };
        Raylib.SetTargetFPS(fps);
        // Vsync would hold an unlimited frame rate to the monitor's anyway.
        if (cap == FrameCap.Unlimited) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        else if (options.Screenshot is null) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        Log.Info($"frame cap: {(fps == 0 ? "unlimited" : fps + " fps")}");
    }

    private FrameStepper stepper = new(1f);

    /// <summary>Wall time a drawn frame may spend on its game frames before it draws (fast scales).</summary>
    private const double SimulationBudgetMs = 25;

    /// <summary>Whether the next game frame, of <paramref name="frameDt"/> s, is the run's last (--frames, --seconds).</summary>
    private bool WouldStopAfter(long framesAfter, float frameDt)
    {
        if (options.Frames is long f && framesAfter >= f) return true;
        double next = Engine.Time.TimeAsDouble + Math.Min(frameDt * Engine.Time.timeScale, Platform.TimeState.MaxDeltaTime);
        return options.Seconds is double s && next >= s - 1e-9;
    }

    private readonly CameraStack cameraStack = new();
    private readonly FramePhases phases = new();
    private double renderMs;

    private Camera? cachedCamera;
    private int cameraSearchFrame = -1000;

    /// <summary>The main camera, looked up again only when the one we had is gone (the lookup allocates).</summary>
    private Camera? MainCamera()
    {
        if (cachedCamera is not null && !cachedCamera.IsDestroyed && cachedCamera.isActiveAndEnabled && cachedCamera.CompareTag("MainCamera"))
            return cachedCamera;
        int frame = Engine.Time.FrameCount;
        if (frame - cameraSearchFrame < 30 && cachedCamera is null) return null;
        cameraSearchFrame = frame;
        cachedCamera = Camera.main;
        return cachedCamera;
    }

    /// <summary>Minimised or unfocused pauses; only after the window has had focus once (a bare X server never gives it).</summary>
    private void HandleWindowState()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        if (focused) everFocused = true;
        bool hidden = minimised || (everFocused && !focused);
        if (hidden && !lifecycle.IsHidden) lifecycle.RaiseHidden();
        else if (!hidden && lifecycle.IsHidden) lifecycle.RaiseShown();
    }

    private LocalAdNetwork? Ads => ServiceHub.Of(Engine).Ads as LocalAdNetwork;

    private void HandleKeys()
    {
        if (InputSource.WasPressed(KeyCode.F3))
        {
            Overlay.ShowDebug = !Overlay.ShowDebug;
            overlayBuffer.Visible = Overlay.ShowDebug;
        }
        // The pad's B is Esc (its press was noted when the input was last read).
        if (InputSource.TakeBackPress()) InputSource.Tap(KeyCode.Escape);
        // A full-screen ad is the top window: Esc closes it when its close button would. Otherwise
        // the game hears Esc through its input and closes its own top window.
        if (InputSource.WasPressed(KeyCode.Escape) && Ads is { Showing: not null } ads)
        {
            ads.CloseShowing();
            InputSource.Swallow(KeyCode.Escape);
        }
        if (InputSource.WasPressed(KeyCode.F12)) requestScreenshot = true;
    }

    /// <summary>The ad's close button takes the press; while an ad shows the game sees a released pointer.</summary>
    private void HandleAdPointer()
    {
        var ads = Ads;
        // Decided before the press is handled: the press that closes the ad is the ad's, not the game's.
        bool covered = ads?.Showing is not null;
        if (covered && Raylib.IsMouseButtonPressed(MouseButton.Left))
            AdOverlay.HandlePress(ads!, Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        InputSource.Covered = covered;
    }

    private bool requestScreenshot;

    /// <summary>F12 screenshots go to the data folder; taken at the end of the frame they were asked in.</summary>
    internal void AfterFrame()
    {
        if (!requestScreenshot) return;
        requestScreenshot = false;
        var dir = options.ResolvedDataDir;
        var name = $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
        Capture(Path.Combine(dir, name));
    }

    /// <summary>Reads the frame just drawn back from the screen and writes it as a PNG.</summary>
    public static bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"screenshot saved: {path}");
            else Log.Error($"screenshot could not be written: {path}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot could not be written: {path}: {ex.Message}");
            return false;
        }
    }

    public int DumpIcons(string dir)
    {
        Directory.CreateDirectory(dir);
        int written = 0;
        foreach (var name in IconLibrary.Names)
        {
            var icon = Icons.Get(name, 64);
            var image = Raylib.LoadImageFromTexture(icon.Texture);
            if (icon.FlipV) Raylib.ImageFlipVertical(ref image);
            if (Raylib.ExportImage(image, Path.Combine(dir, name + ".png"))) written++;
            Raylib.UnloadImage(image);
        }
        Log.Info($"icons: {written} written to {dir}");
        return written == IconLibrary.Names.Count ? HostCommandLine.ExitOk : 3;
    }

    public void Dispose()
    {
        keeper?.Save();
        Audio.Dispose();
        Fonts.Dispose();
        Icons.Dispose();
        Scene.Dispose();
        Target.Dispose();
        Raylib.CloseWindow();
    }
}
