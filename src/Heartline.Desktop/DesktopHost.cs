using Heartline.Desktop.Platform;
using Heartline.Desktop.Rendering;
using Heartline.Desktop.Text;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop;

/// <summary>
/// The window: owns the engine's world, runs its frame, draws the scene and the UI, and feeds input back.
/// The game starts in the world on a worker while the window opens (<see cref="StartBoot"/>); from
/// <see cref="Attach"/> on, the world is current on the thread that attached it, the main thread.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const float FixedStep = 1f / 60f;
    private readonly HostOptions options;
    private SceneRenderer? renderer;
    private SceneTarget? sceneTarget;
    private readonly RenderScale renderScale = new();
    private readonly HalfRate halfRate = new();
    private WorldTextDrawer? worldTexts;
    private Ui.UiRenderer? ui;
    private Ui.NoticeBanner? notice, reloadError;
    private UiFont? font;
    private readonly WindowInput input = new();
    private readonly FramePacer pacer = new();
    private readonly WindowKeeper window;
    private readonly GamepadRumble rumble = new();
    private RaylibAudioDevice? audio;
    private bool? lastFocused;
    private int appliedFps = int.MinValue;
    private bool windowOpen;
    private StartupBoot? boot;

    public DesktopHost(HostOptions options)
    {
        this.options = options;
        window = new WindowKeeper(options);
        World = new EngineWorld();
    }

    /// <summary>The run being recorded or replayed, if any; set before <see cref="StartBoot"/>.</summary>
    public RunSession? Session { get; init; }

    /// <summary>Takes in content edits between frames (--watch), if set.</summary>
    public ContentReload? Reload { get; init; }

    /// <summary>The world this host owns and steps.</summary>
    public EngineWorld World { get; }

    public SceneRenderer Renderer => renderer!;
    public SceneTarget SceneTarget => sceneTarget!;
    /// <summary>Switches for measuring the parts of a frame.</summary>
    public bool DrawUi { get; set; } = true;
    public bool DrawSky { get; set; } = true;
    /// <summary>
    /// Frames as a player's even while measuring: the game's frame rate held, and the view drawn smaller while
    /// frames do not fit it (--stats otherwise runs frames flat out, at full size).
    /// </summary>
    public bool PacedAsPlayer { get; set; }
    /// <summary>Records each frame's times and what ran in it, when set.</summary>
    public Diagnostics.FrameLog? FrameLog { get; set; }
    public UiFont Font => font!;

    /// <summary>
    /// Opens the window on this thread, which then draws in it. A player's run calls it at once, while the host
    /// is made and the game starts on a worker; <see cref="Open"/> then takes the window as it is.
    /// </summary>
    public static void OpenWindow(HostOptions options)
    {
        if (windowAsked) throw new InvalidOperationException("the window was asked for already");
        windowAsked = true;
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        // no multisampling: the 3D view is smoothed by its own pass (SceneTarget)
        // macOS sizes windows in points and gives a Retina framebuffer only when asked; Windows and X11 windows are
        // in pixels already (GLFW makes the process aware of each monitor's scale), fitted to the screen
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (OperatingSystem.IsMacOS() ? ConfigFlags.HighDpiWindow : 0));
        // before the window opens, so the rasteriser threads it starts inherit it
        priority = Platform.WindowPriority.TryRaise();
        StartupTrace.Mark("window asked for");
        Raylib.InitWindow(options.Width, options.Height, Heartline.Game.GameInfo.Title);
        StartupTrace.Mark("window open");
        if (!Raylib.IsWindowReady()) throw new StartException("could not open a window (is a display available? try --headless)");
    }

    private static bool windowAsked;
    private static Platform.WindowPriority.Outcome priority;

    /// <summary>Closes the window <see cref="OpenWindow"/> opened when no host came to take it (its set-up failed).</summary>
    public static void CloseUntakenWindow()
    {
        if (!windowAsked) return;
        windowAsked = false;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>Opens the window unless <see cref="OpenWindow"/> did, and loads the GPU resources.</summary>
    public void Open(StartupPreload? preload = null)
    {
        if (!windowAsked) OpenWindow(options);
        else if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open");
        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(180, 320);
        SetWindowIcon();
        window.Place();
        LogDisplay();
        Diagnostics.HostDiagnostics.Current?.Fact(Platform.WindowPriority.Describe(priority));
        renderer = new SceneRenderer(preload?.Meshes);
        sceneTarget = new SceneTarget();
        font = preload != null ? new UiFont(preload.Glyphs) : new UiFont();
        worldTexts = new WorldTextDrawer(font);
        ui = new Ui.UiRenderer(font);
        if (preload != null) ui.Adopt(preload.SpriteImages);
        notice = new Ui.NoticeBanner(font);
        if (Reload is { } reload) reloadError = new Ui.NoticeBanner(font, () => reload.Error, top: true);
        StartupTrace.Mark("renderer, font and UI ready");
    }

    /// <summary>The start-up facts only the open window knows, for the log.</summary>
    private static void LogDisplay()
    {
        if (Diagnostics.HostDiagnostics.Current is not { } log) return;
        int m = Raylib.GetCurrentMonitor();
        var scale = Raylib.GetWindowScaleDPI();
        log.Fact($"display: monitor {m} of {Raylib.GetMonitorCount()} '{Raylib.GetMonitorName_(m)}', {Raylib.GetMonitorWidth(m)}x{Raylib.GetMonitorHeight(m)} "
            + $"at {Raylib.GetMonitorRefreshRate(m)} Hz, scale {scale.X:0.##}; window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        log.Fact($"renderer: {GlInfo.Describe()}");
    }

    /// <summary>The icon our content tool draws; a missing file only costs the icon.</summary>
    private static void SetWindowIcon()
    {
        var path = AssetFiles.Path("Icon/heartline.png");
        if (!File.Exists(path)) { Console.Error.WriteLine($"warning: no window icon at {path}"); return; }
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon)) { Console.Error.WriteLine($"warning: the window icon {path} could not be read"); return; }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>
    /// Starts the game in this host's world on a worker (<see cref="StartupBoot"/>: set-up, the scene and its
    /// hand-over, frame 0's step) while this thread opens the window; <see cref="Attach"/> joins it. The boot
    /// opens the sound device first: it needs no window, and the music goes to it meanwhile.
    /// </summary>
    public void StartBoot(string scene, Action? setUp, Action? check = null)
    {
        if (boot is not null) throw new InvalidOperationException("the host has started already");
        boot = new StartupBoot(World, scene)
        {
            SetUp = setUp,
            Check = check,
            // read by this thread only after the join (Attach) or the wait (Dispose)
            OpenMusicDevice = () => audio = RaylibAudioDevice.TryOpen(options.Verbose),
            Prepare = PrepareWorld,
            FirstStep = FirstStep, // frame 0's step: Frame(0) only draws
        };
        boot.Start();
    }

    private void FirstStep()
    {
        if (Session is { } session) session.Step(World, FixedStep, FixedStep);
        else World.Step(FixedStep, FixedStep);
    }

    /// <summary>
    /// What the world needs of the host before its scene wakes, without the window: the screen size the
    /// window is opened with, the input (read from the window once it is attached), the sound device.
    /// </summary>
    private void PrepareWorld()
    {
        Screen.SetSize(options.Width, options.Height);
        Engine.Input.Source = options.Pointer is { } script ? PointerScript.Parse(script, input) : input;
        AudioSystem.Device = audio != null ? audio : NullAudioDevice.Instance;
        Application.VibrationDevice = rumble;
        Session?.Prepare();
    }

    /// <summary>
    /// Joins the boot (its error, a content error too, surfaces here) and points the world at the open window:
    /// its real size, input from it. Returns the world entered on this thread, for the caller to hold with
    /// <c>using</c> while it runs the window.
    /// </summary>
    public EngineWorld.CurrentScope Attach()
    {
        if (boot is null) throw new InvalidOperationException("StartBoot comes before Attach");
        // the window thread would only wait: it prepares the first frame's drawing meanwhile
        WarmFrame.Draw(this);
        StartupTrace.Mark("warm frame drawn");
        boot.Join();
        StartupTrace.Mark("boot joined");
        var entered = World.Enter();
        if (Session is not { Replaying: true }) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.WindowOpen = true;
        return entered;
    }

    /// <summary>Plays the primary pointer from a script (see <see cref="PointerScript"/>) from the next frame; null gives it back to the window.</summary>
    public void PlayPointer(string? script) =>
        Engine.Input.Source = script is null ? input : PointerScript.Parse(script, input);

    /// <summary>Runs frames until the window closes, the game quits or the frame budget is spent.</summary>
    public void Run()
    {
        int frames = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { Application.Quit(); break; }
            bool last = options.Frames is { } n && frames + 1 >= n;
            Frame(frames, options.ScreenshotFor(frames, last));
            frames++;
            if (last || Application.QuitRequested) break;
        }
    }

    /// <summary>One frame: window events, engine step, drawing. Saves a screenshot of this frame when a path is given.</summary>
    public void Frame(int index, string? screenshotPath)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var log = FrameLog;
        log?.Begin(index);
        FrameParts.Begin();
        HandleWindowEvents();
        ApplyTargetFrameRate();
        float real = index == 0 ? FixedStep : Raylib.GetFrameTime();
        float dt = options.FixedStep ? FixedStep : Math.Clamp(real, 0f, 0.1f);
        if (options.FixedStep) real = FixedStep;
        // frame 0 was stepped by the boot, which Attach joined before any frame
        if (index > 0)
        {
            Reload?.Poll();
            if (Session is { } session)
            {
                if (!session.Step(World, dt, real)) { Application.Quit(); return; } // the replay's frames are spent
                if (session.Replaying) FitWindowToReplay();
            }
            else World.Step(dt, real);
        }
        Diagnostics.CrashTestException.At(options, index);
        World.Render();
        audio?.Tick();
        rumble.Tick();
        FrameParts.Mark(FrameParts.Part.Step);
        log?.Mark(Diagnostics.FrameLog.Stage.Step);

        Raylib.BeginDrawing();
        DrawScene();
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        log?.Mark(Diagnostics.FrameLog.Stage.Draw);
        Raylib.EndDrawing();
        FrameParts.Mark(FrameParts.Part.Present);
        log?.Mark(Diagnostics.FrameLog.Stage.Present);
        AdaptScale(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        pacer.Wait(input);
        log?.End(sceneTarget!.Scale);
    }

    /// <summary>
    /// A player's frames draw the 3D view smaller while they do not fit the frame rate (<see cref="RenderScale"/>),
    /// and hold half the rate while even the smallest view does not fit (<see cref="HalfRate"/>).
    /// Runs that must repeat (fixed step, screenshots) and measurements stay at the full size.
    /// </summary>
    private void AdaptScale(double workMs)
    {
        if (options.FixedStep || (options.Stats && !PacedAsPlayer) || options.ScreenshotPath is not null || pacer.FramesPerSecond <= 0) return;
        double budget = 1000.0 / pacer.FramesPerSecond;
        sceneTarget!.Scale = renderScale.Add(workMs, budget);
        if (renderScale.WindowMedian is { } median) pacer.Divider = halfRate.Decide(median, budget, renderScale.Scale <= RenderScale.Lowest);
    }

    public void DrawScene()
    {
        var cam = RenderRegistry.MainCamera;
        var sun = RenderRegistry.Sun;
        var top = cam != null ? cam.background : new Color32(160, 210, 255);
        var horizon = sun != null ? sun.fogColor : new Color32(226, 236, 255);
        var horizonColor = new Color(horizon.R, horizon.G, horizon.B, (byte)255);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (cam != null)
        {
            var target = sceneTarget!;
            var (fw, fh) = FramebufferSize(w, h);
            target.Begin(fw, fh, horizonColor);
            // the sky fades from its colour overhead to the fog colour at the horizon, where far ground fades too
            int horizonY = HorizonY(cam, h) * target.Height / Math.Max(1, h);
            if (horizonY > 0 && DrawSky)
            {
                // opaque, so blending is wasted work on every sky pixel
                Rlgl.DisableColorBlend();
                Raylib.DrawRectangleGradientV(0, 0, target.Width, horizonY, new Color(top.R, top.G, top.B, (byte)255), horizonColor);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            FrameParts.Mark(FrameParts.Part.Sky);
            renderer!.Draw(cam);
            worldTexts!.Draw(cam, target.Width, target.Height); // in the view, so nearer shapes hide them
            FrameParts.Mark(FrameParts.Part.WorldTexts);
            target.End();
            target.Present(w, h);
            FrameParts.Mark(FrameParts.Part.Smoothing);
            DrawWorldParticles(cam);
        }
        else
        {
            Raylib.ClearBackground(horizonColor);
            if (DrawSky) Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(top.R, top.G, top.B, (byte)255), horizonColor);
        }
        if (DrawUi) ui!.Draw();
        notice?.Draw();
        reloadError?.Draw();
        FrameParts.Mark(FrameParts.Part.Ui);
    }

    /// <summary>Particle systems in the 3D scene, drawn as camera-facing shapes sized by distance.</summary>
    // compiled optimised at once, as DrawParticle is: its loop first runs mid-level
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void DrawWorldParticles(Engine.Camera cam)
    {
        var running = ParticleSystem.Running;
        if (running.Count == 0) return;
        var ct = cam.Transform;
        var camPos = ct.Position;
        var forward = ct.Forward;
        var rlCam = SceneRenderer.ToRaylib(cam);
        float pixelsAtOne = Raylib.GetScreenHeight() / (2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f));
        for (int s = 0; s < running.Count; s++)
        {
            var ps = running[s];
            if (ps.GetComponentInParent<Canvas>() != null) continue; // the UI pass draws these
            var shape = ps.GetComponent<ParticleSystemRenderer>() is { } pr ? pr.shape : ParticleShape.Confetti;
            var t = ps.Transform;
            var list = ps.Particles;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var p = ref list[i];
                var world = t.TransformPoint(p.Position);
                float depth = System.Numerics.Vector3.Dot(world - camPos, forward);
                if (depth < cam.nearClip) continue;
                var at = Raylib.GetWorldToScreen(GlSpace.Point(world), rlCam);
                ui!.DrawParticle(shape, at, p.Size * pixelsAtOne / depth, p.Rotation, p.Color, 1f);
            }
        }
    }

    /// <summary>
    /// The window's drawing area in the framebuffer's pixels: the 3D view is drawn at this size, so on a scaled
    /// (Retina) display it is as sharp as the UI, which raylib draws at the framebuffer's resolution in window units.
    /// </summary>
    private static (int width, int height) FramebufferSize(int screenWidth, int screenHeight)
    {
        var scale = Raylib.GetWindowScaleDPI();
        return (Math.Max(Raylib.GetRenderWidth(), (int)MathF.Round(screenWidth * scale.X)),
            Math.Max(Raylib.GetRenderHeight(), (int)MathF.Round(screenHeight * scale.Y)));
    }

    private static int HorizonY(Engine.Camera cam, int screenHeight)
    {
        var t = cam.Transform;
        var f = t.Forward;
        var flat = new System.Numerics.Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) return f.Y < 0f ? 0 : screenHeight;
        var far = t.Position + System.Numerics.Vector3.Normalize(flat) * cam.farClip * 0.5f;
        float y = Raylib.GetWorldToScreen(GlSpace.Point(far), SceneRenderer.ToRaylib(cam)).Y;
        return (int)Math.Clamp(y, 0f, screenHeight);
    }

    private void HandleWindowEvents()
    {
        // an even number of presses since the last frame leaves the window as it was
        if (input.TakeFullScreenPresses() % 2 == 1) window.ToggleFullScreen();
        window.Track();
        if (Session is { Replaying: true }) return; // the recording says the size and the focus
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w != Screen.Width || h != Screen.Height) Screen.SetSize(w, h);
        bool focused = Raylib.IsWindowFocused();
        // the first observation only sets the baseline: a window that starts unfocused is not a pause
        if (lastFocused is { } was && was != focused) Application.SetPaused(!focused);
        lastFocused = focused;
    }

    /// <summary>A replay's window follows the size the run was recorded at.</summary>
    private static void FitWindowToReplay()
    {
        if (Raylib.GetScreenWidth() != Screen.Width || Raylib.GetScreenHeight() != Screen.Height) Raylib.SetWindowSize(Screen.Width, Screen.Height);
    }

    private void ApplyTargetFrameRate()
    {
        int wanted = options.Stats && !PacedAsPlayer ? 0 : Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        if (wanted == appliedFps) return;
        appliedFps = wanted;
        // the pacer waits instead of raylib, polling input while it does
        Raylib.SetTargetFPS(0);
        pacer.FramesPerSecond = wanted;
    }

    /// <summary>True once a screenshot could not be written; the program then ends with a failure code.</summary>
    public bool ScreenshotFailed { get; private set; }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // encoded here and written by us, so a failed write (a full disk) is seen and its reason told
            var png = EncodePng(image);
            if (png is null) Fail("the image could not be encoded as PNG");
            else
            {
                try { File.WriteAllBytes(path, png); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Fail(e.Message.Replace($" : '{Path.GetFullPath(path)}'", "", StringComparison.Ordinal).Replace(Path.GetFullPath(path), "the file", StringComparison.Ordinal));
                }
            }
        }
        finally { Raylib.UnloadImage(image); }

        void Fail(string reason)
        {
            ScreenshotFailed = true;
            Console.Error.WriteLine($"error: --screenshot {path}: could not be written: {reason}");
        }
    }

    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0) return null;
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }

    /// <summary>
    /// In the world, once its preferences are read (on the start-up worker): hands the window's stored state to
    /// the window that is opening meanwhile.
    /// </summary>
    public void OfferStoredWindow()
    {
        try { window.Offer(PlayerPrefs.GetString(WindowState.Key, "")); }
        finally { window.OfferNothing(); } // whatever failed, the window does not wait for it
    }

    /// <summary>At the end of a player's run: the window's state goes into the preferences saved next.</summary>
    public void StoreWindow()
    {
        if (window.ToStore() is { } state) PlayerPrefs.SetString(WindowState.Key, state.Format());
    }

    public void Dispose()
    {
        rumble.Dispose();
        boot?.Wait(); // a window that failed to open leaves the boot running in the world and on the sound device
        if (audio != null)
        {
            World.AudioDevice = NullAudioDevice.Instance;
            audio.Dispose();
            audio = null;
        }
        if (windowOpen)
        {
            input.Dispose();
            ui?.Dispose();
            font?.Dispose();
            renderer?.Dispose();
            sceneTarget?.Dispose();
            Raylib.CloseWindow();
            windowOpen = false;
            windowAsked = false;
        }
        Platform.WindowPriority.Restore();
        World.Dispose();
    }
}
