using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>Window settings for <see cref="DesktopHost"/>.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Homestead";
    /// <summary>
    /// Fraction of the window's resolution the 3D picture is drawn at (0.25..1); the widgets stay sharp.
    /// Unset, the display quality chooses it for the machine.
    /// </summary>
    public float? RenderScale { get; init; }
    /// <summary>
    /// Multisampled window. Off by default: software GL honours it and it cost about a third of the frame rate
    /// there (2000 lit boxes: 45 against 71 FPS), and the post-effect path draws into plain render textures anyway.
    /// </summary>
    public bool Antialiasing { get; init; }
    /// <summary>Ignore the game's frame-rate cap and draw as fast as the machine can, for measuring.</summary>
    public bool Uncapped { get; init; }
}

/// <summary>
/// Runs the loop in a window: poll input, step the runtime, draw the cameras, the GUI pass and the widgets,
/// post effects, and optionally save the last frame as a PNG. Owns the window and every GPU resource.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly FixedScreen _screen;
    private readonly DesktopInput _input;
    private readonly UiPainter _ui;
    private readonly PostProcessor _post;
    private readonly RaylibAudio _audio;
    private readonly GuiContext _gui = new();
    private readonly Queue<string> _requestedShots = new();
    private readonly StatsOverlay _stats;
    private int _fps;
    private long _lastFrameStart;
    private float? _scaleOverride;
    private RenderScaleController? _scaler;
    private int _sceneFrames;
    private long _capStart;
    private double _capMs, _waitedMs, _showMs;
    private const int SettleFrames = 30;
    private readonly bool _uncapped;
    private RenderProfile _profile;
    private RenderQuality? _appliedQuality;
    private bool _appliedFullscreen;
    private Scene? _drawnScene;
    private bool _logNextFrame;
    private Scene? _preloaded;
    private bool _disposed;

    /// <summary>Opens the window; throws when there is no display (check <see cref="CanOpenDisplay"/> first).</summary>
    public DesktopHost(Runtime runtime, DesktopOptions? options = null)
    {
        using var display = DisplayHold.Open(tries: 20) ?? throw new InvalidOperationException("no display to open a window on");
        options ??= new DesktopOptions();
        Runtime = runtime;
        // through the setter, so a scale from the options is held to the same range as one set later
        if (options.RenderScale is { } scale) RenderScale = scale;
        _uncapped = options.Uncapped;

        // the glyphs are rasterised on a worker while the window opens
        _ui = new UiPainter(runtime);
        _ui.Fonts.StartPreparing();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (options.Antialiasing ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(options.Width, options.Height, options.Title);
        SetExitKey(KeyboardKey.Null);
        _fps = _uncapped ? 0 : runtime.TargetFrameRate;
        // the host waits out the cap itself (see Run), so it knows how long a frame's work took
        SetTargetFPS(0);

        _screen = new FixedScreen(GetScreenWidth(), GetScreenHeight());
        runtime.Screen = _screen;
        runtime.Platform = new DesktopPlatform(runtime.Log);
        _audio = RaylibAudio.Open(runtime);
        Renderer = new SceneRenderer(runtime);
        _post = new PostProcessor(runtime.Log);
        _input = new DesktopInput(runtime);
        _stats = new StatsOverlay();
        WarmUp();
    }

    // the first frame draws into the same kinds of target, so the programs are compiled for them here, behind a blank window
    private void WarmUp()
    {
        long t0 = RealTime.Timestamp();
        ApplyDisplay();
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        if (_post.Begin(GetRenderWidth(), GetRenderHeight(), RenderScale, 0, 0))
        {
            Renderer.WarmUp();
            _post.End(GetScreenWidth(), GetScreenHeight(), 0, 0);
        }
        else Renderer.WarmUp();
        ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();
        Runtime.Log.Info($"renderer warmed up in {Ms(RealTime.Timestamp() - t0):0} ms on {Renderer.GpuName}");
    }

    public Runtime Runtime { get; }
    public SceneRenderer Renderer { get; }
    /// <summary>
    /// Share of the window's resolution the 3D picture is drawn at: set, it overrides the quality's choice; unset,
    /// on software GL it follows the frame time between the quality's floor and its own scale.
    /// </summary>
    public float RenderScale
    {
        get => _scaleOverride ?? _scaler?.Scale ?? _profile.RenderScale;
        set
        {
            if (!float.IsFinite(value)) Runtime.Log.Warning($"render scale {value} is not a number; the display quality chooses it");
            _scaleOverride = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : null;
        }
    }
    public long FramesRun { get; private set; }
    /// <summary>What the last frame cost: simulation, drawing (swap included), the whole frame and its allocations.</summary>
    public FrameTiming LastFrame { get; private set; }

    /// <summary>Saves the frame being made (or the next one drawn) to this PNG path, as an input script's screenshot line asks.</summary>
    public void RequestScreenshot(string path) => _requestedShots.Enqueue(path);

    /// <summary>Raised after input is polled and before the runtime steps, with the number of the coming frame.</summary>
    public event Action<long>? BeforeFrame;

    /// <summary>Raised just before the runtime steps: the coming frame's number, the seconds it advances and what the devices delivered.</summary>
    public event Action<long, float, DeviceSnapshot>? Stepping;

    /// <summary>
    /// Runs until the game quits, the window is closed, or <paramref name="maxFrames"/> frames have run.
    /// With a screenshot path, the last frame drawn is saved there as a PNG. Returns false if the screenshot failed.
    /// </summary>
    public bool Run(long? maxFrames = null, string? screenshotPath = null)
    {
        bool shotOk = screenshotPath is null;
        long frames = 0;
        while (!WindowShouldClose() && !Runtime.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            long start = RealTime.Timestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int cap = _uncapped ? 0 : Runtime.TargetFrameRate;
            _fps = cap;
            ApplyDisplay();
            _screen.Width = GetScreenWidth();
            _screen.Height = GetScreenHeight();
            _input.Poll();
            if (StatsKeyPressed()) Runtime.Display.ShowStats = !Runtime.Display.ShowStats;
            BeforeFrame?.Invoke(Runtime.Time.FrameCount + 1);
            // raylib reports 0 for the first frame; a hitch is clamped so a dragged window does not leap the game ahead
            float dt = frames == 0 ? 1f / 60f : Math.Clamp(GetFrameTime(), 0f, 0.1f);
            Stepping?.Invoke(Runtime.Time.FrameCount + 1, dt, _input.Delivered);
            Runtime.Step(dt);
            // a scene built ahead (a loading panel's wait) has its meshes and textures sent a few a frame
            if (Runtime.Scenes is { PreparedComplete: true, Prepared: { } prepared } && prepared != _preloaded && Renderer.Preload(prepared, 24))
                _preloaded = prepared;
            long simulated = RealTime.Timestamp();
            frames++;
            FramesRun++;
            bool last = Runtime.QuitRequested || (maxFrames is not null && frames >= maxFrames);
            // the cap is waited out before the picture is shown, as long before the frame's end as its showing took
            // last time, so input is read straight after the wait and the wait is known apart from the work
            _capStart = start;
            _capMs = cap > 0 ? 1000.0 / cap - _showMs : 0;
            bool ok = DrawFrame(last ? screenshotPath : null);
            _capMs = 0;
            if (last && screenshotPath is not null) shotOk = ok;
            long end = RealTime.Timestamp();
            if (_logNextFrame)
            {
                // the new scene's first update (its objects' first-frame callbacks) comes one frame after its build
                _logNextFrame = false;
                Runtime.Log.Info($"second frame of {_drawnScene?.Name ?? "no scene"}: {Ms(end - start):0} ms (step {Ms(simulated - start):0} ms, drawing {Ms(end - simulated):0} ms)");
            }
            if (Runtime.ActiveScene != _drawnScene)
            {
                _sceneFrames = 0;
                // a scene is built at the end of the step that loads it (or during a loading panel's wait before it),
                // so that step and this draw are its first frame
                _drawnScene = Runtime.ActiveScene;
                _logNextFrame = true;
                Runtime.Log.Info($"first frame of {_drawnScene?.Name ?? "no scene"}: {Ms(end - start):0} ms (build and step {Ms(simulated - start):0} ms, " +
                    $"drawing {Ms(end - simulated):0} ms; {Renderer.Uploads} uploads), {RealTime.MillisecondsSinceProcessStart():0} ms after start");
            }
            // a frame lasts from its start to the next one's, so waiting for the frame-rate cap counts too
            double whole = _lastFrameStart == 0 || frames == 1 ? Ms(end - start) : Ms(start - _lastFrameStart);
            _lastFrameStart = start;
            LastFrame = new FrameTiming(Ms(simulated - start), Ms(end - simulated), whole, GC.GetAllocatedBytesForCurrentThread() - allocated);
            _stats.Add(LastFrame);
            int rate = Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : 60;
            // a scene's first frames build it and compile what it draws first; their time says nothing of the frames that follow
            if (_scaleOverride is null && ++_sceneFrames > SettleFrames) _scaler?.Add(Ms(end - start) - _waitedMs, 1000.0 / rate);
        }
        return shotOk;
    }

    /// <summary>Draws one frame of the current state; saves it to the path when given. False when saving failed.</summary>
    public bool DrawFrame(string? screenshotPath = null)
    {
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        var fx = Runtime.Render.PostEffects;
        float vignette = fx?.EffectiveVignette ?? 0, blur = fx?.EffectiveEdgeBlur ?? 0, fade = fx?.EffectiveFade ?? 0;
        bool ok = true;

        ApplyDisplay();
        BeginDrawing();
        if (_post.Begin(GetRenderWidth(), GetRenderHeight(), RenderScale, vignette, blur))
        {
            var (w, h) = _post.TargetSize;
            Renderer.Render(w, h);
            _post.End(sw, sh, vignette, blur);
        }
        else Renderer.Render(GetRenderWidth(), GetRenderHeight());

        _gui.Begin(sw, sh);
        Runtime.GuiPass(_gui);
        var commands = _gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var tex = Renderer.TextureOf(c.Texture);
            DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(c.Screen.X, c.Screen.Y, c.Screen.Width, c.Screen.Height),
                Vector2.Zero, 0, SceneRenderer.ToRl(c.Tint));
        }
        _ui.Draw();
        if (Runtime.Display.ShowStats) _stats.Draw(Renderer.Stats, _ui.Fonts, SettingsLine());
        if (fade > 0) DrawRectangle(0, 0, sw, sh, new Raylib_cs.Color(0, 0, 0, (int)MathF.Round(fade * 255)));
        if (screenshotPath is not null) ok = SaveScreen(screenshotPath, Runtime.Log);
        while (_requestedShots.Count > 0) SaveScreen(_requestedShots.Dequeue(), Runtime.Log);
        _waitedMs = 0;
        if (_capMs > 0)
        {
            double left = _capMs - Ms(RealTime.Timestamp() - _capStart);
            if (left > 0)
            {
                long waitStart = RealTime.Timestamp();
                WaitTime(left / 1000);
                _waitedMs = Ms(RealTime.Timestamp() - waitStart);
            }
        }
        long show = RealTime.Timestamp();
        // software GL finishes the picture here; the window library then reads the input
        EndDrawing();
        _showMs = Math.Clamp(Ms(RealTime.Timestamp() - show), 0, 1000.0 / 60);
        return ok;
    }

    /// <summary>Applies the player's display choices as soon as they change; called at the start of every frame.</summary>
    private void ApplyDisplay()
    {
        var d = Runtime.Display;
        if (d.Quality != _appliedQuality)
        {
            _appliedQuality = d.Quality;
            _profile = RenderProfile.For(d.Quality, Renderer.IsSoftwareGpu);
            Renderer.LightsPerDraw = _profile.LightsPerDraw;
            Renderer.TrilinearFiltering = _profile.TrilinearFiltering;
            Renderer.DrawContactShadows = _profile.ContactShadows;
            _scaler = Renderer.IsSoftwareGpu && _profile.FollowsFrameTime ? new RenderScaleController(_profile.MinRenderScale, _profile.RenderScale) : null;
            Runtime.Log.Info($"display quality {d.Quality}: 3D at {RenderScale * 100:0} %, {_profile.LightsPerDraw} lights per surface" +
                $"{(_profile.ContactShadows ? ", contact shadows" : "")}{(Renderer.IsSoftwareGpu ? " (software GL)" : "")}");
        }
        if (d.Fullscreen != _appliedFullscreen)
        {
            _appliedFullscreen = d.Fullscreen;
            // borderless keeps the desktop's video mode; the 3D picture follows the window's new size through the render scale
            if (d.Fullscreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        }
    }

    private string _settingsLine = "";
    private (RenderQuality, float, int) _settingsShown = (RenderQuality.High, -1, -1);

    // rebuilt only when what it shows changes, so the overlay does not allocate every frame
    private string SettingsLine()
    {
        var now = (Runtime.Display.Quality, RenderScale, _fps);
        if (now != _settingsShown)
        {
            _settingsShown = now;
            _settingsLine = $"quality {now.Item1}, 3D at {now.Item2 * 100:0} %, {(now.Item3 > 0 ? $"capped at {now.Item3} FPS" : "uncapped")}{(Renderer.IsSoftwareGpu ? ", software GL" : "")}";
        }
        return _settingsLine;
    }

    // from the presses the input delivered, in order: a tap between two polls is among them, and the window's own
    // queue of pressed keys is the input's to read (without window events it drains that queue itself)
    private bool StatsKeyPressed()
    {
        var events = _input.Delivered.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind == DeviceEventKind.KeyDown && events[i].Key == InputKey.F3) return true;
        return false;
    }

    private static double Ms(long ticks) => RealTime.Milliseconds(ticks);

    /// <summary>Writes what has been drawn this frame to a PNG; call before the frame ends.</summary>
    private static bool SaveScreen(string path, Log log)
    {
        // queued shapes and text are not in the framebuffer until flushed
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, path);
        UnloadImage(img);
        if (ok) log.Info($"screenshot saved: {path}");
        else log.Error($"screenshot could not be written to {path}");
        return ok;
    }

    /// <summary>
    /// Whether a window can be opened. On Linux the window library needs an X display, and opening a window without
    /// one crashes the process instead of failing, so this asks the X library first.
    /// </summary>
    public static bool CanOpenDisplay()
    {
        using var probe = DisplayHold.Open(tries: 1);
        return probe is not null;
    }

    /// <summary>
    /// A connection to the X display, held while the window opens: an X server whose last client leaves resets
    /// itself (xvfb-run's does), and a window opened during that reset fails to find the display.
    /// </summary>
    private sealed class DisplayHold : IDisposable
    {
        private IntPtr _x11, _display;

        public static DisplayHold? Open(int tries)
        {
            var hold = new DisplayHold();
            if (!OperatingSystem.IsLinux()) return hold;
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out hold._x11)) return null;
            unsafe
            {
                var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(hold._x11, "XOpenDisplay");
                for (int i = 0; i < tries && hold._display == IntPtr.Zero; i++)
                {
#pragma warning disable RS0030 // before the window opens there is no frame loop to wait in; a reset from an earlier probe takes a moment
                    if (i > 0) Thread.Sleep(50);
#pragma warning restore RS0030
                    hold._display = open(IntPtr.Zero);
                }
            }
            if (hold._display != IntPtr.Zero) return hold;
            hold.Dispose();
            return null;
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                unsafe
                {
                    var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
                    close(_display);
                }
                _display = IntPtr.Zero;
            }
            if (_x11 != IntPtr.Zero) { NativeLibrary.Free(_x11); _x11 = IntPtr.Zero; }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Unload();
        _post.Dispose();
        Renderer.Dispose();
        _audio.Dispose();
        CloseWindow();
    }
}

/// <summary>The cost of one frame in milliseconds, and the bytes the main thread allocated during it.</summary>
public readonly record struct FrameTiming(double SimulationMs, double DrawingMs, double FrameMs, long AllocatedBytes);
