namespace Simmer.Engine;

/// <summary>Wall-clock time source; tests replace it with a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to (the headless player moves it with each frame).</summary>
public sealed class ManualClock : IClock
{
    private readonly object _lock = new();
    private DateTime _now;

    public ManualClock(DateTime? start = null) => _now = DateTime.SpecifyKind(start ?? new DateTime(2026, 1, 1, 0, 0, 0), DateTimeKind.Utc);

    public DateTime UtcNow { get { lock (_lock) return _now; } }

    public void Set(DateTime utc) { lock (_lock) _now = DateTime.SpecifyKind(utc, DateTimeKind.Utc); }

    public void Advance(TimeSpan by) { lock (_lock) _now += by; }
}

/// <summary>Frame time: scaled ("game") and unscaled ("real") deltas and totals.</summary>
public static class Time
{
    private static float s_timeScale = 1f;

    private static float s_deltaTime;

    /// <summary>Seconds of game time in the current frame (0 while the time scale is 0); the fixed step inside fixed updates.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : s_deltaTime;
    public static float UnscaledDeltaTime { get; private set; }
    public static double TimeAsDouble { get; private set; }
    public static double UnscaledTimeAsDouble { get; private set; }
    /// <summary>Game time since start, seconds.</summary>
    public static float GameTime => (float)TimeAsDouble;
    /// <summary>Real time since start, seconds (frame-based).</summary>
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;
    /// <summary>Real time since start as the host measures it (may be read mid-frame).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;
    /// <summary><see cref="RealtimeSinceStartup"/> in double precision; it also moves while the application is paused under a cover.</summary>
    public static double RealtimeSinceStartupAsDouble => RealtimeSource?.Invoke() ?? UnscaledTimeAsDouble;
    public static int FrameCount { get; private set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Time of the last fixed step: fixed steps follow real time, so they are independent of the time scale.</summary>
    public static double FixedTimeAsDouble { get; internal set; }
    /// <summary>Real time (each frame clamped to <see cref="MaximumDeltaTime"/>) that fixed steps catch up with.</summary>
    internal static double FixedClockAsDouble { get; private set; }
    /// <summary>True while fixed updates run.</summary>
    public static bool InFixedStep { get; internal set; }
    /// <summary>The longest game-time step of one frame; longer real frames are clamped.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.3333333f;
    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            s_timeScale = value;
        }
    }

    /// <summary>UTC wall clock.</summary>
    public static IClock Clock { get; set; } = SystemClock.Instance;

    internal static Func<double>? RealtimeSource { get; set; }

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        var clamped = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = realDelta;
        UnscaledTimeAsDouble += realDelta;
        s_deltaTime = clamped * s_timeScale;
        TimeAsDouble += s_deltaTime;
        FixedClockAsDouble += clamped;
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_deltaTime = UnscaledDeltaTime = 0;
        TimeAsDouble = UnscaledTimeAsDouble = FixedTimeAsDouble = FixedClockAsDouble = 0;
        InFixedStep = false;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.3333333f;
        TargetFrameRate = 60;
        RealtimeSource = null;
    }
}
