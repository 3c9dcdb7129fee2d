namespace Simmer.Engine;

/// <summary>
/// Runs engine frames without a window, with virtual clocks that advance a fixed step per frame,
/// as fast as it can. Like the window it keeps <see cref="Screen"/> at its size and sends the
/// application events through an <see cref="ApplicationLifecycle"/>. Disposing it resets the engine.
/// </summary>
public sealed class HeadlessPlayer : IDisposable
{
    private readonly ApplicationLifecycle _lifecycle = new();
    private double _away, _coveredAway, _real;
    private (int Width, int Height) _screen;

    public HeadlessPlayer(float frameSeconds = 1f / 60f, IClock? clock = null, (int Width, int Height)? screenSize = null)
    {
        if (frameSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        GameLoop.Reset();
        MainThread.Bind();
        FrameSeconds = frameSeconds;
        Clock = clock as ManualClock ?? new ManualClock();
        Time.Clock = clock ?? Clock;
        // Real time is the frames' real seconds, which also pass under a cover while game frames stand still.
        Time.RealtimeSource = () => _real;
        ScreenSize = screenSize ?? (1080, 1920);
    }

    /// <summary>The size of the screen the frames run on; <see cref="Screen"/> keeps it every frame, as a window keeps its own.</summary>
    public (int Width, int Height) ScreenSize
    {
        get => _screen;
        set
        {
            if (value.Width < 1 || value.Height < 1) throw new ArgumentOutOfRangeException(nameof(value), "A screen is at least 1 x 1.");
            _screen = value;
            Screen.SetSize(value.Width, value.Height);
        }
    }

    /// <summary>True while the application is in the background (between <see cref="Pause"/> and <see cref="Resume"/>, or under a cover).</summary>
    public bool InBackground => _lifecycle.InBackground;

    /// <summary>True while the application is paused under a cover (see <see cref="ApplicationCover"/>).</summary>
    public bool Covered => _lifecycle.Cover is not null;

    /// <summary>Real seconds that pass in each frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The wall clock; it moves by <see cref="FrameSeconds"/> every frame.</summary>
    public ManualClock Clock { get; }

    /// <summary>One frame of <see cref="FrameSeconds"/>; real time spent away in the background comes on top, as on a phone.</summary>
    public void RunFrame()
    {
        if (Screen.Width != _screen.Width || Screen.Height != _screen.Height) Screen.SetSize(_screen.Width, _screen.Height);
        Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
        var real = FrameSeconds + _away;
        _away = 0;
        _real += real;
        if (_lifecycle.UpdateCover())
        {
            // Real time under a cover reaches the first frame after it, as time in the background does.
            _coveredAway += real;
            GameLoop.CoveredFrame((float)real, _lifecycle.Cover!);
            return;
        }
        real += _coveredAway;
        _coveredAway = 0;
        GameLoop.Frame((float)real);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of game time passed (at time scale 0 or under a cover, of real time).</summary>
    public void RunFor(double gameSeconds)
    {
        var end = Time.TimeAsDouble + gameSeconds;
        var realEnd = _real + gameSeconds;
        while (Time.TimeAsDouble < end - 1e-9)
        {
            // Game time stands still at time scale 0 and under a cover: then real time ends the run.
            if ((Time.TimeScale == 0 || Covered) && _real >= realEnd - 1e-9) break;
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time passed.</summary>
    public void RunForReal(double realSeconds)
    {
        var end = _real + realSeconds;
        while (_real < end - 1e-9) RunFrame();
    }

    /// <summary>Runs frames until the condition holds or the frame limit is reached; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Sends the application to the background (focus lost, then pause); <paramref name="away"/> passes
    /// meanwhile: the wall clock moves by it at once, real time with the next frame.
    /// </summary>
    public void Pause(TimeSpan away = default)
    {
        if (_lifecycle.Away) return;
        _lifecycle.EnterBackground();
        if (away <= TimeSpan.Zero) return;
        Clock.Advance(away);
        _away += away.TotalSeconds;
    }

    /// <summary>Brings the application back (resume, then focus).</summary>
    public void Resume() => _lifecycle.ReturnToForeground();

    /// <summary>A focus change without leaving the screen (another window on top).</summary>
    public void SetFocus(bool focused) => _lifecycle.SetFocus(focused);

    /// <summary>Quits as a phone would close the app: to the background first, then quit.</summary>
    public void Quit() => _lifecycle.Quit();

    public void Dispose()
    {
        GameLoop.Reset();
        Time.Clock = SystemClock.Instance;
    }
}
