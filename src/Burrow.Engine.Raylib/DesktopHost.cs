using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Burrow.Engine.Raylib;

public sealed class DesktopOptions
{
    public int width = Screen.DefaultWidth;
    public int height = Screen.DefaultHeight;
    public string title = "Burrow";
    public bool resizable = true;
    public bool vsync = true;
    /// <summary>Pace frames by the engine settings (vertical sync, target frame rate); off: as fast as it goes.</summary>
    public bool pace = true;
    /// <summary>A window that is never shown (tests and screenshots still draw into it).</summary>
    public bool hidden;
    /// <summary>Draw with 4x multisampling where the window allows it.</summary>
    public bool multisample = true;
    /// <summary>Seconds each frame counts for; null for the real time between frames.</summary>
    public float? fixedFrameTime;
}

/// <summary>
/// The desktop window and its frame: opens a raylib window, draws the engine's render system into it, feeds device
/// input, reports the window to the desktop's <see cref="WindowScreen"/> (which keeps <see cref="Screen"/> at the
/// render size), paces frames by <see cref="EngineSettings"/> through a <see cref="FramePacer"/>, turns focus and minimising into application events,
/// F11 into full screen, typed characters into the open debug console, and the window's close request into
/// <see cref="AppEvents.RequestQuit"/> (a refused request keeps the window open). One window per process (raylib's
/// state is global).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private bool _focused = true;
    private bool _minimized;
    private bool _disposed;
    private double _lastFrame;
    private int _lastW, _lastH;
    private bool _lastFull;
    private ITextMeasurer? _previousMeasurer;
    private readonly WindowScreen _screen;
    private int _settingsVersion = -1;
    private readonly System.Text.StringBuilder _typed = new();
    private readonly FramePacer _pacer = new(new WallFrameClock());

    public EngineLoop loop { get; }
    public RaylibRenderer renderer { get; }
    public RaylibInput input { get; }
    /// <summary>True once the run should end (a close request nothing refused).</summary>
    public bool isClosing { get; private set; }

    private volatile bool _endRequested;

    /// <summary>Ends the run at the next frame without asking the game (a terminate signal); safe from any thread.</summary>
    public void RequestEnd() => _endRequested = true;

    private DesktopHost(EngineLoop loop, DesktopOptions options, bool graphicsDevice)
    {
        this.loop = loop;
        _options = options;
        // Drawn on the processor, the swap waits for the whole frame to be filled: show each frame at the start of the
        // next, so the game's next frame runs while the rasteriser's threads fill this one. A graphics device draws
        // apart from the game already and keeps raylib's own order.
        renderer = new RaylibRenderer { overlapPresent = !graphicsDevice };
        input = new RaylibInput();
        var inputSystem = loop.GetSystem<InputSystem>();
        if (inputSystem is null)
        {
            inputSystem = new InputSystem();
            loop.AddSystem(inputSystem);
        }
        inputSystem.AddSource(input);
        RenderSystem.For(loop).renderer = renderer;
        _screen = PlatformServices.InstallDesktop();
        _screen.fullScreenRequested += ApplyFullScreen;
        _previousMeasurer = Text.measurer;
        Text.measurer = new TextMetrics.Measurer();
        UpdateScreen(force: true);
        _lastFrame = loop.wallSeconds;
    }

    /// <summary>Why a window cannot open here, or null when a display seems present.</summary>
    public static string? DisplayProblem() =>
        DisplayProblem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Why a window cannot open on the X display <paramref name="display"/> (or a Wayland one), or null. A named X
    /// display is tried before raylib sees it: raylib goes on after its platform fails to start and crashes in its
    /// first GL call.
    /// </summary>
    public static string? DisplayProblem(string? display, string? wayland)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland) ? "no display: DISPLAY is not set (run under a desktop session or xvfb-run)" : null;
        return X11Display.CanOpen(display) ? null
            : "no display: the X display \"" + display + "\" can not be opened (is its server running? try xvfb-run)";
    }

    /// <summary>Opens the window for <paramref name="loop"/>; null with <paramref name="error"/> set when there is no usable display.</summary>
    public static DesktopHost? TryOpen(EngineLoop loop, DesktopOptions? options, out string error)
    {
        options ??= new DesktopOptions();
        error = DisplayProblem() ?? "";
        if (error.Length > 0) return null;
        if (IsWindowReady())
        {
            error = "a window is already open in this process";
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        if (options.hidden) flags |= ConfigFlags.HiddenWindow;
        // Tilted sprite edges step without it; a display that has no multisampled visual gives a plain window. Drawn
        // on the processor (no graphics device to draw with) every sample costs the whole frame again: none there.
        bool graphicsDevice = GlInfo.HasGraphicsDevice();
        if (options.multisample && graphicsDevice) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(options.width, options.height, options.title);
        // Without a display raylib only warns here; the next GL call would bring the process down.
        if (!IsWindowReady())
        {
            error = "no display: the window could not be opened";
            return null;
        }
        // raylib adds configuration flags to those of an earlier window of the process: undo what this one did not ask for.
        foreach (var (flag, wanted) in new[] { (ConfigFlags.HiddenWindow, options.hidden), (ConfigFlags.ResizableWindow, options.resizable), (ConfigFlags.VSyncHint, options.vsync) })
            if (!wanted && IsWindowState(flag)) ClearWindowState(flag);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(0);
        SystemInfo.maxTextureSize = GpuLimits.MaxTextureSize();
        return new DesktopHost(loop, options, graphicsDevice);
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> ran (0: no limit). With a
    /// <paramref name="host"/>, frames go through it so its scheduled input (an input replay) plays too.
    /// </summary>
    public void Run(int maxFrames = 0, GameHost? host = null)
    {
        for (int n = 0; maxFrames <= 0 || n < maxFrames; n++)
        {
            if (!Frame(host)) break;
        }
        Quit();
    }

    /// <summary>One window frame: window state, then the engine frame (which draws). False once the run should end.</summary>
    public bool Frame(GameHost? host = null)
    {
        if (_disposed || isClosing) return false;
        if (_endRequested || (WindowShouldClose() && AppEvents.RequestQuit()))
        {
            isClosing = true;
            return false;
        }
        PollWindow();
        if (!_focused && !EngineSettings.runInBackground)
        {
            // Held while in the background: no frames, but the window keeps answering and shows the last one.
            renderer.Present();
            PollInputEvents();
            Thread.Sleep(20);
            _lastFrame = loop.wallSeconds;
            return true;
        }
        double now = loop.wallSeconds;
        float dt = _options.fixedFrameTime ?? (float)(now - _lastFrame);
        _lastFrame = now;
        if (host is not null)
        {
            host.frameTime = dt;
            host.Step();
        }
        else loop.Frame(dt);
        // A minimised window shows nothing; don't spin.
        if (_minimized) Thread.Sleep(20);
        else if (_options.pace) _pacer.FrameDone();
        return true;
    }

    /// <summary>Draws the next <paramref name="frames"/> frames of <paramref name="host"/> (its scheduled input included) and writes the last to a PNG.</summary>
    public bool CaptureFrames(GameHost host, int frames, string path)
    {
        frames = Math.Max(1, frames);
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 1) renderer.RequestScreenshot(path);
            PollWindow();
            host.Step();
        }
        return renderer.lastScreenshot == path;
    }

    private void PollWindow()
    {
        if (IsKeyPressed(KeyboardKey.F11)) Screen.SetFullScreen(!Screen.fullScreen);
        if (_options.pace && EngineSettings.version != _settingsVersion) Pace();
        if (DebugConsole.isOpen) TypeIntoConsole();
        bool focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            loop.Lifecycle.SendApplicationEvent(ApplicationEvent.Focus, focused);
        }
        bool minimized = IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            loop.Lifecycle.SendApplicationEvent(ApplicationEvent.Pause, minimized);
        }
        UpdateScreen(force: false);
    }

    private void Pace()
    {
        _settingsVersion = EngineSettings.version;
        if (EngineSettings.useVSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        // raylib's own limiter stays off: the pacer also covers a display that ignores vertical sync.
        _pacer.refreshRate = GetMonitorRefreshRate(GetCurrentMonitor());
    }

    private void TypeIntoConsole()
    {
        _typed.Clear();
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            // The console's own key opens and closes it; it is not text.
            if (c != '`' && c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) DebugConsole.TypeText(_typed.ToString());
    }

    private void UpdateScreen(bool force)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        bool full = IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();
        if (!force && w == _lastW && h == _lastH && full == _lastFull) return;
        _lastW = w;
        _lastH = h;
        _lastFull = full;
        _screen.WindowChanged(Math.Max(1, w), Math.Max(1, h), MonitorDpi(), full);
    }

    /// <summary>From the monitor's pixels and physical height; 96 when the monitor does not say.</summary>
    public static float MonitorDpi()
    {
        int m = GetCurrentMonitor();
        int mm = GetMonitorPhysicalHeight(m);
        int px = GetMonitorHeight(m);
        if (mm <= 0 || px <= 0) return Screen.DefaultDpi;
        float dpi = px / (mm / 25.4f);
        return dpi >= 10f ? dpi : Screen.DefaultDpi;
    }

    private void ApplyFullScreen(bool fullScreen)
    {
        bool now = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (now != fullScreen) ToggleBorderlessWindowed();
        _lastW = -1;
    }

    private void Quit()
    {
        if (_disposed) return;
        loop.Lifecycle.SendApplicationEvent(ApplicationEvent.Quit, true);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        loop.GetSystem<InputSystem>()?.RemoveSource(input);
        input.Dispose();
        var rs = loop.GetSystem<RenderSystem>();
        if (rs is not null && ReferenceEquals(rs.renderer, renderer)) rs.renderer = NullRenderer.instance;
        _screen.fullScreenRequested -= ApplyFullScreen;
        if (ReferenceEquals(Screen.host, _screen)) Screen.Reset();
        if (Text.measurer is TextMetrics.Measurer && _previousMeasurer is not null) Text.measurer = _previousMeasurer;
        renderer.Dispose();
        if (IsWindowReady()) CloseWindow();
    }
}
