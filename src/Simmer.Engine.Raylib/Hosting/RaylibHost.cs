using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Simmer.Engine.Raylib;

/// <summary>
/// The desktop host: a native window that runs engine frames, draws them, feeds the pointer and
/// text input, plays audio and turns window events into application pause, focus and quit.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly Action _renderTick;
    private FrameRenderer? _renderer;
    private RaylibInput? _input;
    private RaylibAudio? _audio;
    private bool _open;
    private ApplicationLifecycle? _lifecycle;
    private double _startup, _lastFrame = double.NaN, _lastCoveredFrame = double.NaN;
    private readonly Func<double> _realtime;
    private bool _quit;
    private int _targetFps = int.MinValue;
    private string? _captureNext;

    public RaylibHost(HostOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _renderTick = RenderFrame;
        _realtime = () => MonotonicSeconds() - _startup;
    }

    /// <summary>The host's monotonic clock in seconds; real time runs on it, also while the window is minimised (tests replace it).</summary>
    internal Func<double> MonotonicSeconds { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Frames run since the window opened.</summary>
    public int FramesRun { get; private set; }

    /// <summary>True once the window was asked to close (close button, signal or <see cref="RequestQuit"/>).</summary>
    public bool QuitRequested => _quit || (_open && WindowShouldClose());

    /// <summary>The audio device's backend, or null when the machine has none.</summary>
    internal RaylibAudio? Audio => _audio;

    public FrameRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Asks the loop to end after the current frame (thread-safe: only sets a flag).</summary>
    public void RequestQuit() => _quit = true;

    /// <summary>Runs the program: opens the window (or the headless player), builds the scene, runs frames, quits.</summary>
    public static int Run(HostOptions options, Action? buildScene = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Headless ? RunHeadless(options, buildScene) : RunWindow(options, buildScene);
    }

    /// <summary>The application facts the options give (data folder, debug flag, headless, log file).</summary>
    public static ApplicationOptions ApplicationOptionsFrom(HostOptions options) => new()
    {
        DataPath = options.DataDir,
        IsDebugBuild = options.Debug,
        IsHeadless = options.Headless,
        LogToFile = true,
    };

    private static int RunWindow(HostOptions options, Action? buildScene)
    {
        using var host = new RaylibHost(options);
        using var signals = HandleSignals(host.RequestQuit);
        if (!host.TryOpen(out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        Application.Configure(ApplicationOptionsFrom(options));
        Application.QuitRequested += host.RequestQuit;
        Build(buildScene);
        while (host.Step()) { }
        host.Quit();
        return 0;
    }

    private static int RunHeadless(HostOptions options, Action? buildScene)
    {
        if (options.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; headless frames draw nothing.");
        // The wall clock starts at the real time, so saved times, offline time and play days are true ones.
        using var player = new HeadlessPlayer(1f / Math.Max(1, Time.TargetFrameRate is > 0 ? Time.TargetFrameRate : 60), new ManualClock(DateTime.UtcNow),
            screenSize: options.WindowSize ?? HostOptions.DefaultWindowSize);
        var quit = false;
        using var signals = HandleSignals(() => quit = true);
        Application.Configure(ApplicationOptionsFrom(options));
        Application.QuitRequested += () => quit = true;
        Build(buildScene);
        var clock = Stopwatch.StartNew();
        for (var frame = 0; !Volatile.Read(ref quit) && (options.Frames is null || frame < options.Frames); frame++)
        {
            player.RunFrame();
            if (options.Frames is not null) continue;
            // Without a frame count the headless player keeps real time, as a server would.
            var ahead = (frame + 1) * player.FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        player.Quit();
        return 0;
    }

    private static void Build(Action? buildScene)
    {
        try { buildScene?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Building the scene failed"); }
    }

    private static IDisposable HandleSignals(Action quit)
    {
        void OnSignal(PosixSignalContext ctx)
        {
            ctx.Cancel = true;
            quit();
        }
        var regs = new List<PosixSignalRegistration>();
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { regs.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return new Disposables(regs);
    }

    private sealed class Disposables(List<PosixSignalRegistration> items) : IDisposable
    {
        public void Dispose() { foreach (var d in items) d.Dispose(); }
    }

    /// <summary>Opens the window; false with a readable message when no display can be opened.</summary>
    public bool TryOpen(out string error)
    {
        error = "";
        if (_open) return true;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display: set DISPLAY (for example run under xvfb-run) or pass --headless.";
            return false;
        }
        var probe = IntPtr.Zero;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && DisplayProbe.OpenX11(Environment.GetEnvironmentVariable("DISPLAY")!, out probe) is { } unreachable)
        {
            error = unreachable;
            return false;
        }
        MainThread.Bind();
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (_options.LimitFrameRate) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        var (w0, h0) = _options.WindowSize ?? HostOptions.DefaultWindowSize;
        try
        {
            InitWindow(w0, h0, "Simmer");
        }
        finally
        {
            DisplayProbe.Release(probe);
        }
        if (!IsWindowReady())
        {
            error = "The window could not be opened (no OpenGL 3.3 display?). Install the packages listed in README.md or pass --headless.";
            return false;
        }
        _open = true;
        SetExitKey(KeyboardKey.Null);
        if (_options.WindowSize is null)
        {
            var m = GetCurrentMonitor();
            var (w, h) = HostOptions.FitPortrait(GetMonitorWidth(m), GetMonitorHeight(m));
            SetWindowSize(w, h);
            var pos = GetMonitorPosition(m);
            SetWindowPosition((int)pos.X + Math.Max(0, (GetMonitorWidth(m) - w) / 2), (int)pos.Y + Math.Max(0, (GetMonitorHeight(m) - h) / 2));
        }
        ClearWindowState(ConfigFlags.HiddenWindow);
        UpdateScreen();
        _renderer = new FrameRenderer();
        _input = new RaylibInput();
        _audio = RaylibAudio.Open();
        if (_audio is not null) AudioSettings.Backend = _audio;
        _lifecycle = new ApplicationLifecycle(IsWindowFocused(), paused => _audio?.SetPaused(paused));
        _startup = MonotonicSeconds();
        Time.RealtimeSource = _realtime;
        GameLoop.AddSystem(FramePhase.Render, _renderTick);
        return true;
    }

    /// <summary>Runs one frame; false once the window should close or the frame count is reached.</summary>
    public bool Step()
    {
        if (!_open) throw new InvalidOperationException("The window is not open.");
        if (QuitRequested) return false;
        if (_options.Frames is { } max && FramesRun >= max) return false;
        _lifecycle!.Observe(IsWindowMinimized() || IsWindowHidden(), IsWindowFocused());
        var covered = _lifecycle.UpdateCover();
        if (_lifecycle.Away)
        {
            // Minimised: the application is in the background; only window events are handled.
            PollInputEvents();
            WaitTime(0.05);
            return true;
        }
        ApplyFrameRate();
        UpdateScreen();
        if (_options.ScreenshotPath is { } shot && _options.Frames is { } last && FramesRun == last - 1) _captureNext = shot;
        FramesRun++;
        // A reset of the engine (a new scene in tests) forgets the backend and the clock; give them back.
        if (_audio is not null && AudioSettings.Backend is null) AudioSettings.Backend = _audio;
        Time.RealtimeSource = _realtime;
        // Input polled at the end of the last frame goes in before the frame's input phase reads it.
        _input?.Tick();
        // The frame's real time is the monotonic time since the last frame began, a minimised stretch included.
        var now = MonotonicSeconds();
        if (covered)
        {
            // The game's own clock keeps its last frame, so the stretch under the cover reaches the first frame after it.
            var step = double.IsNaN(_lastCoveredFrame) ? 0 : now - _lastCoveredFrame;
            _lastCoveredFrame = now;
            GameLoop.CoveredFrame((float)step, _lifecycle.Cover!);
            return !(_options.Frames is { } mc && FramesRun >= mc);
        }
        _lastCoveredFrame = double.NaN;
        var delta = double.IsNaN(_lastFrame) ? 0 : now - _lastFrame;
        _lastFrame = now;
        GameLoop.Frame((float)delta);
        return !(_options.Frames is { } m && FramesRun >= m);
    }

    /// <summary>Runs frames until <paramref name="count"/> more have run or the window closes.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count && Step(); i++) { }
    }

    /// <summary>Draws the current state once more and writes it as a PNG (the next drawn frame is the one captured).</summary>
    public void CaptureScreenshot(string path)
    {
        _captureNext = path;
        if (_renderer is null) return;
        RenderFrame();
    }

    /// <summary>Sends the application to the background and then quits it, as a phone closes an app.</summary>
    public void Quit()
    {
        if (!_open) return;
        if (_options.ScreenshotPath is { } shot && _options.Frames is null) CaptureScreenshot(shot);
        _lifecycle!.Quit();
    }

    private void ApplyFrameRate()
    {
        var fps = _options.LimitFrameRate ? Time.TargetFrameRate : 0;
        if (fps < 0) fps = 0;
        if (fps == _targetFps) return;
        _targetFps = fps;
        SetTargetFPS(fps);
    }

    private static void UpdateScreen()
    {
        Screen.SetSize(GetRenderWidth(), GetRenderHeight());
        Screen.Dpi = 96f * GetWindowScaleDPI().X;
    }

    private void RenderFrame()
    {
        if (_renderer is null) return;
        var capture = _captureNext;
        _captureNext = null;
        _renderer.Draw(capture);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        GameLoop.RemoveSystem(FramePhase.Render, _renderTick);
        if (ReferenceEquals(AudioSettings.Backend, _audio)) AudioSettings.Backend = null;
        _audio?.Dispose();
        _renderer?.Dispose();
        _renderer = null;
        CloseWindow();
    }
}
