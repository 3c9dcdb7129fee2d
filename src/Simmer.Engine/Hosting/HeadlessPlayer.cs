namespace Simmer.Engine;

/// <summary>
/// Runs engine frames without a window, with virtual clocks that advance a fixed step per frame,
/// as fast as it can. Disposing it resets the engine.
/// </summary>
public sealed class HeadlessPlayer : IDisposable
{
    private bool _paused;

    public HeadlessPlayer(float frameSeconds = 1f / 60f, IClock? clock = null)
    {
        if (frameSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        GameLoop.Reset();
        MainThread.Bind();
        FrameSeconds = frameSeconds;
        Clock = clock as ManualClock ?? new ManualClock();
        Time.Clock = clock ?? Clock;
        Time.RealtimeSource = () => Time.UnscaledTimeAsDouble;
    }

    /// <summary>Real seconds that pass in each frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The wall clock; it moves by <see cref="FrameSeconds"/> every frame.</summary>
    public ManualClock Clock { get; }

    public void RunFrame()
    {
        Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
        GameLoop.Frame(FrameSeconds);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of game time passed (at time scale 0, of real time).</summary>
    public void RunFor(double gameSeconds)
    {
        var end = Time.TimeAsDouble + gameSeconds;
        var realEnd = Time.UnscaledTimeAsDouble + gameSeconds;
        while (Time.TimeAsDouble < end - 1e-9)
        {
            if (Time.TimeScale == 0 && Time.UnscaledTimeAsDouble >= realEnd - 1e-9) break;
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time passed.</summary>
    public void RunForReal(double realSeconds)
    {
        var end = Time.UnscaledTimeAsDouble + realSeconds;
        while (Time.UnscaledTimeAsDouble < end - 1e-9) RunFrame();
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

    /// <summary>Sends the application to the background; <paramref name="away"/> moves the wall clock meanwhile.</summary>
    public void Pause(TimeSpan away = default)
    {
        if (_paused) return;
        _paused = true;
        GameLoop.SendApplicationFocus(false);
        GameLoop.SendApplicationPause(true);
        if (away > TimeSpan.Zero) Clock.Advance(away);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        GameLoop.SendApplicationPause(false);
        GameLoop.SendApplicationFocus(true);
    }

    /// <summary>Quits as a phone would close the app: pause first, then quit.</summary>
    public void Quit()
    {
        Pause();
        GameLoop.SendApplicationQuit();
    }

    public void Dispose()
    {
        GameLoop.Reset();
        Time.Clock = SystemClock.Instance;
    }
}
