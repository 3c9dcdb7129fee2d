using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>
/// A callback timer on scaled game time or on real time: one-shot, looping, counted or frame-counted,
/// optionally ended by the destruction of an owner. All timers are driven once per frame by one
/// manager component that survives scene loads. Main thread only.
/// </summary>
public sealed class Timer
{
    private static TimerManager? _manager;

    private Action? _onComplete;
    private Action<float>? _onUpdate;
    private Behaviour? _autoDestroyOwner;
    private bool _hasAutoDestroyOwner;
    // Set on a timer made by Rearm, the only kind that is armed again.
    private bool _kept;
    // Counts the armings; the manager's entry and a running pass of an earlier arming leave a newer one alone.
    private int _arming;
    private float _startTime;
    private float _lastUpdateTime;
    private float? _timeElapsedBeforeCancel;
    private float? _timeElapsedBeforePause;

    private Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime, Behaviour? autoDestroyOwner)
    {
        this.duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        this.isLooped = isLooped;
        this.usesRealTime = usesRealTime;
        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner is not null;
        _startTime = _lastUpdateTime = GetWorldTime();
    }

    /// <summary>Seconds until completion; for a looping timer the interval.</summary>
    public float duration { get; private set; }
    public bool isLooped { get; }
    /// <summary>Set when a one-shot timer has fired.</summary>
    public bool isCompleted { get; private set; }
    /// <summary>True: real time, which runs while the time scale is 0. False: scaled game time.</summary>
    public bool usesRealTime { get; private set; }
    public bool isPaused => _timeElapsedBeforePause.HasValue;
    public bool isCancelled => _timeElapsedBeforeCancel.HasValue;
    public bool isOwnerDestroyed => _hasAutoDestroyOwner && !_autoDestroyOwner.IsAlive();
    public bool isDone => isCompleted || isCancelled || isOwnerDestroyed;

    // ---- factories ----

    /// <summary>A one-shot timer; none when both callbacks are empty.</summary>
    public static Timer? DelayAction(float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool useRealTime = false, Behaviour? autoDestroyOwner = null) =>
        Register(duration, onComplete, onUpdate, false, useRealTime, false, autoDestroyOwner);

    /// <summary>A looping timer; with <paramref name="executeOnStart"/> onComplete also runs once at once.</summary>
    public static Timer? LoopAction(float interval, Action? onComplete, Action<float>? onUpdate = null,
        bool useRealTime = false, bool executeOnStart = false, Behaviour? autoDestroyOwner = null) =>
        Register(interval, onComplete, onUpdate, true, useRealTime, executeOnStart, autoDestroyOwner);

    /// <summary>
    /// A counted loop: <paramref name="count"/> calls of onComplete, one per interval (the first at once
    /// with <paramref name="executeOnStart"/>); right after the last one the timer cancels itself and
    /// onFinished runs once. None when all three callbacks are empty.
    /// </summary>
    public static Timer? LoopAction(float interval, int count, Action? onComplete, Action<float>? onUpdate, Action? onFinished,
        bool useRealTime = false, bool executeOnStart = false, Behaviour? autoDestroyOwner = null)
    {
        if (onComplete is null && onUpdate is null && onFinished is null) return null;
        var counter = new CountedLoop(count, onComplete, onFinished);
        if (executeOnStart) counter.Step();
        var timer = Register(interval, counter.Step, onUpdate, true, useRealTime, false, autoDestroyOwner);
        counter.Timer = timer;
        return timer;
    }

    /// <summary>Calls onComplete once after <paramref name="frame"/> manager passes (1 or less: the first pass).</summary>
    public static Timer? DelayFrameAction(int frame, Action? onComplete, Action<float>? onUpdate = null, Behaviour? autoDestroyOwner = null)
    {
        if (onComplete is null && onUpdate is null) return null;
        var counter = new FrameCounter(frame, onComplete, onUpdate);
        var timer = Register(FrameTimerDuration, onComplete, counter.Step, false, true, false, autoDestroyOwner);
        counter.Timer = timer;
        return timer;
    }

    /// <summary>The general form; executeOnStart calls onComplete at once only for a looping timer.</summary>
    public static Timer? Register(float duration, Action? onComplete, Action<float>? onUpdate = null, bool isLooped = false,
        bool useRealTime = false, bool executeOnStart = false, Behaviour? autoDestroyOwner = null)
    {
        if (onComplete is null && onUpdate is null) return null;
        if (isLooped && executeOnStart) Invoke(onComplete);
        EnsureManager();
        var timer = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
        _manager!.RegisterTimer(timer);
        return timer;
    }

    private const float FrameTimerDuration = 100000f;

    /// <summary>
    /// A one-shot timer that its owner keeps in <paramref name="timer"/> and arms again, so that arming
    /// it allocates nothing after the first time. It behaves as a new DelayAction would after a Cancel
    /// of the old: the running arming ends without its callbacks, and the new one gets its first update
    /// at the next pass, after the timers registered before it. Only a timer made here is armed again
    /// (any other one in the field is cancelled and replaced). Nothing of an earlier arming (its manager
    /// entry, a pass still running its callback) reaches the new one; the timer is the owner's alone,
    /// so a Cancel through the field always means the owner's current arming.
    /// </summary>
    public static Timer Rearm(ref Timer? timer, float duration, Action onComplete, Action<float>? onUpdate = null,
        bool useRealTime = false, Behaviour? autoDestroyOwner = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        EnsureManager();
        if (timer is not { _kept: true })
        {
            timer?.Cancel();
            timer = new Timer(duration, onComplete, onUpdate, false, useRealTime, autoDestroyOwner) { _kept = true };
        }
        else timer.Arm(duration, onComplete, onUpdate, useRealTime, autoDestroyOwner);
        _manager!.RegisterTimer(timer);
        return timer;
    }

    private void Arm(float duration, Action onComplete, Action<float>? onUpdate, bool useRealTime, Behaviour? autoDestroyOwner)
    {
        _arming++;
        this.duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        usesRealTime = useRealTime;
        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner is not null;
        isCompleted = false;
        _timeElapsedBeforeCancel = null;
        _timeElapsedBeforePause = null;
        _startTime = _lastUpdateTime = GetWorldTime();
    }

    // ---- handle operations ----

    /// <summary>Stops the timer; no callback runs any more. A done timer stays as it is.</summary>
    public void Cancel()
    {
        if (isDone) return;
        _timeElapsedBeforeCancel = GetTimeElapsed();
        _timeElapsedBeforePause = null;
    }

    public void Pause()
    {
        if (isPaused || isDone) return;
        _timeElapsedBeforePause = GetTimeElapsed();
    }

    public void Resume()
    {
        if (!isPaused || isDone) return;
        _timeElapsedBeforePause = null;
    }

    public static void Cancel(Timer? timer) => timer?.Cancel();
    public static void Pause(Timer? timer) => timer?.Pause();
    public static void Resume(Timer? timer) => timer?.Resume();

    public float GetTimeElapsed()
    {
        if (isCompleted || GetWorldTime() >= GetFireTime()) return duration;
        return _timeElapsedBeforeCancel ?? _timeElapsedBeforePause ?? GetWorldTime() - _startTime;
    }

    public float GetTimeRemaining() => duration - GetTimeElapsed();
    public float GetRatioComplete() => GetTimeElapsed() / duration;
    public float GetRatioRemaining() => GetTimeRemaining() / duration;

    public static void CancelAllRegisteredTimers()
    {
        if (!_manager.IsAlive()) return;
        _manager.CancelAll();
    }

    public static void PauseAllRegisteredTimers()
    {
        if (_manager.IsAlive()) _manager.ForEachActive(static t => t.Pause());
    }

    public static void ResumeAllRegisteredTimers()
    {
        if (_manager.IsAlive()) _manager.ForEachActive(static t => t.Resume());
    }

    // ---- internals ----

    private float GetWorldTime() => usesRealTime ? Time.RealtimeSinceStartup : Time.GameTime;

    private float GetFireTime() => _startTime + duration;

    private static void EnsureManager()
    {
        if (_manager.IsAlive()) return;
        _manager = SceneObject.FindFirstObjectByType<TimerManager>();
        if (!_manager.IsAlive()) _manager = new SceneObject("TimerManager").AddComponent<TimerManager>();
        SceneObject.DontDestroyOnLoad(_manager.Transform.Root.SceneObject);
    }

    private void Update()
    {
        if (isDone) return;
        var now = GetWorldTime();
        if (isPaused)
        {
            _startTime += now - _lastUpdateTime;
            _lastUpdateTime = now;
            return;
        }
        _lastUpdateTime = now;
        var arming = _arming;
        if (_onUpdate is not null) Invoke(_onUpdate, GetTimeElapsed());
        // No new done check here: a timer cancelled by its own update callback still completes if due.
        if (_arming != arming || GetWorldTime() < GetFireTime()) return;
        Invoke(_onComplete);
        // Armed again by its callback: the new arming runs from its own entry.
        if (_arming != arming) return;
        if (isLooped) _startTime = GetWorldTime();
        else isCompleted = true;
    }

    // A failing callback is logged; the timer and the rest of the pass go on.
    private static void Invoke(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Timer callback failed"); }
    }

    private static void Invoke(Action<float> action, float value)
    {
        try { action(value); }
        catch (Exception e) { Log.Exception(e, "Timer update callback failed"); }
    }

    private sealed class CountedLoop(int count, Action? onComplete, Action? onFinished)
    {
        private int _calls;
        private bool _isFinished;
        public Timer? Timer;

        public void Step()
        {
            if (_calls < count)
            {
                Invoke(onComplete);
                _calls++;
                if (_calls < count) return;
            }
            Timer?.Cancel();
            if (_isFinished) return;
            _isFinished = true;
            Invoke(onFinished);
        }
    }

    private sealed class FrameCounter(int frame, Action? onComplete, Action<float>? onUpdate)
    {
        private int _passes;
        private bool _isFinished;
        public Timer? Timer;

        public void Step(float elapsed)
        {
            if (onUpdate is not null) Invoke(onUpdate, elapsed);
            _passes++;
            if (_passes < frame) return;
            Timer?.Cancel();
            if (_isFinished) return;
            _isFinished = true;
            Invoke(onComplete);
        }
    }

    /// <summary>Drives every timer once per frame, in registration order.</summary>
    public sealed class TimerManager : Behaviour
    {
        // A timer with the arming it was registered for; an entry of an earlier arming is stale.
        private readonly record struct Entry(Timer Timer, int Arming)
        {
            public bool IsStale => Arming != Timer._arming;
        }

        private List<Entry> _timers = new();
        private List<Entry> _timersToAdd = new();

        internal void RegisterTimer(Timer timer) => _timersToAdd.Add(new Entry(timer, timer._arming));

        internal void CancelAll()
        {
            foreach (var e in _timers)
                if (!e.IsStale) e.Timer.Cancel();
            _timers = new List<Entry>();
            _timersToAdd = new List<Entry>();
        }

        internal void ForEachActive(Action<Timer> action)
        {
            foreach (var e in _timers)
                if (!e.IsStale) action(e.Timer);
        }

        protected override void Update() => UpdateAllTimers();

        private void UpdateAllTimers()
        {
            if (_timersToAdd.Count > 0)
            {
                _timers.AddRange(_timersToAdd);
                _timersToAdd.Clear();
            }
            // Callbacks may register timers (they wait in the pending list) or cancel all (a new list).
            var timers = _timers;
            for (var i = 0; i < timers.Count; i++)
                if (!timers[i].IsStale) timers[i].Timer.Update();
            timers.RemoveAll(static e => e.IsStale || e.Timer.isDone);
        }
    }
}
