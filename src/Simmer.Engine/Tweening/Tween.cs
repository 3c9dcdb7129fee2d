namespace Simmer.Engine.Tweening;

/// <summary>How a tween with more than one loop plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>The clock a tween advances with.</summary>
public enum TweenClock
{
    /// <summary>Game time: follows <see cref="Time.TimeScale"/> and stops while it is 0.</summary>
    Game,
    /// <summary>Real (unscaled) time: runs while game time is slowed or stopped.</summary>
    Real,
}

/// <summary>
/// A running animation: a value tween (<see cref="Tweener{T}"/>), a path, a punch or shake, or a
/// <see cref="Sequence"/> of them. Tweens play as soon as they are made and advance once per frame
/// after the updates and routines, before the late updates; a tween whose target is a destroyed engine object dies silently at the
/// next update.
/// <para>
/// Callbacks run in this order within an update: start (once, when the delay has passed; "play"
/// just before it), waypoint changes, update, step complete (at the end of every loop), complete,
/// kill. Setting a callback again replaces it (null clears it); the Add forms append a further handler.
/// <see cref="Kill"/> runs no completion callback unless asked to complete; the kill callback
/// runs whenever a tween is killed, except when it dies with its destroyed target.
/// </para>
/// </summary>
public abstract class Tween
{
    internal float _delay;
    internal double _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal Func<float, float>? _customEase;
    internal TweenClock _clock;
    internal bool _autoKill = true;
    internal bool _relative;
    internal EngineObject? _engineTarget;
    private object? _target;

    // State: _time is the time played so far, the delay included.
    internal double _time;
    internal int _loop;
    internal bool _started;
    internal bool _playing = true;
    internal bool _complete;
    internal bool _active = true;
    private bool _playAnnounced;
    internal Sequence? _parent;
    internal int _slot = -1;
    // Counts renewals, so code running on after a callback sees that the tween was played anew meanwhile.
    private int _generation;

    private protected int Generation => _generation;

    internal Action? _onStart, _onPlay, _onUpdate, _onStepComplete, _onComplete, _onKill;

    private protected Tween(Ease ease)
    {
        _ease = Eases.Resolve(ease);
        _clock = Tweens.DefaultClock;
    }

    /// <summary>Checks the getter and setter of a value tween and sets its duration (negative counts as 0).</summary>
    private protected void Init(Delegate getter, Delegate setter, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration));
        _duration = Math.Max(0, duration);
    }

    /// <summary>The object the tween animates (shortcuts set it); used by the kill and query by target.</summary>
    public object? Target
    {
        get => _target;
        set
        {
            _target = value;
            _engineTarget = value as EngineObject;
        }
    }

    /// <summary>Free identification for the caller.</summary>
    public object? Id { get; set; }

    /// <summary>Speed factor of this tween on top of its clock (2 plays twice as fast).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => (float)_duration;

    /// <summary>Seconds of all loops without the delay; infinity with infinite loops.</summary>
    public double TotalDuration => _loops < 0 ? double.PositiveInfinity : _duration * _loops;

    public float Delay => _delay;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;
    public TweenClock Clock => _clock;
    public bool AutoKill => _autoKill;
    public bool IsRelative => _relative;

    /// <summary>Seconds played after the delay, all loops included.</summary>
    public double Elapsed => Math.Max(0, _time - _delay);

    /// <summary>Seconds of the delay that have passed.</summary>
    public double ElapsedDelay => Math.Min(_time, _delay);

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _complete ? Math.Max(_loops, 1) : _loop;

    /// <summary>False once killed (or dead with its target).</summary>
    public bool IsActive => _active;

    /// <summary>True while active, not paused and not complete.</summary>
    public bool IsPlaying => _active && _playing && !_complete;

    public bool IsComplete => _complete;

    /// <summary>True once the delay passed and the start value was taken.</summary>
    public bool HasStarted => _started;

    /// <summary>True when the tween is inside a sequence (the sequence controls it).</summary>
    public bool IsNested => _parent is not null;

    internal double Span => _loops < 0 ? double.PositiveInfinity : _delay + (double)_duration * _loops;

    internal bool TargetDead => _engineTarget is { IsDestroyed: true };

    // ---- control ----

    /// <summary>Resumes a paused tween (runs the play callback). Nested tweens are controlled by their sequence.</summary>
    public void Play()
    {
        if (!_active || _parent is not null || _playing) return;
        _playing = true;
        _playAnnounced = true;
        _onPlay?.Invoke();
    }

    public void Pause()
    {
        if (!_active || _parent is not null) return;
        _playing = false;
    }

    /// <summary>Goes back to the start (the start value is written again when the tween had started) and plays.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!_active || _parent is not null) return;
        GoToStart(includeDelay);
        Play();
    }

    /// <summary>Goes back to the start and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!_active || _parent is not null) return;
        GoToStart(includeDelay);
        _playing = false;
    }

    private void GoToStart(bool includeDelay)
    {
        if (_started) Seek(_delay, fire: false);
        _time = includeDelay ? 0 : _delay;
        _loop = 0;
        _complete = false;
        AtBeginning();
    }

    /// <summary>
    /// Plays the tween again as if it were just made with the same settings and callbacks, whether
    /// it is running, complete or killed: back in the manager, playing, not started. Nothing is
    /// written until its next update, where it (and each child of a sequence, when the timeline
    /// reaches it) takes its start value from where the value is then, as a new tween would; the
    /// start, inserted, waypoint and completion callbacks run again.
    /// <para>
    /// An owner that plays the same animation at every event builds it once, keeps it and replays
    /// it at each later use, which allocates nothing. Auto-kill may stay on: a tween killed when it
    /// completed, by its target's kill or by a scene reset is revived too. Data that changes between
    /// uses goes in the owner's fields, read by callbacks cached once.
    /// <code>
    /// _pulse ??= Tweens.Sequence().Append(icon.TweenScale(1.2f, 0.15f)).Append(icon.TweenScale(1f, 0.15f));
    /// _pulse.Replay();   // also right after the first build: it just starts as built
    /// </code>
    /// A tween inside a sequence is replayed by its sequence.
    /// </para>
    /// </summary>
    public void Replay()
    {
        CheckUnlocked();
        Tweens.Detach(this);
        Unstart();
        _playing = true;
        _active = true;
        Tweens.Add(this);
    }

    /// <summary>Forgets that the tween started: its start values are read again when it is next reached.</summary>
    internal virtual void Unstart()
    {
        _time = 0;
        _loop = 0;
        _started = false;
        _complete = false;
        _playAnnounced = false;
        _generation++;
        AtBeginning();
    }

    /// <summary>
    /// The tween was put back at its very start without callbacks (rewound, restarted, waiting out
    /// its delay again, or not started): what it reports on the way (a sequence's callbacks at 0,
    /// a path's first waypoint) is reported again as it plays on.
    /// </summary>
    internal virtual void AtBeginning() { }

    /// <summary>
    /// Jumps to the end and runs the callbacks on the way (start when it had not started, step
    /// complete, complete); an infinite tween ends after its current loop. An auto-kill tween is
    /// then killed.
    /// </summary>
    public void Complete()
    {
        if (!_active || _parent is not null || _complete) return;
        var generation = _generation;
        if (_loops < 0)
        {
            Seek(_delay + (double)_duration * (_loop + 1), fire: true);
            if (!_active || _generation != generation) return;
            _complete = true;
            _onComplete?.Invoke();
        }
        else Seek(Span, fire: true);
        if (_active && _autoKill && _generation == generation) Kill();
    }

    /// <summary>
    /// Stops the tween for good where it is. With <paramref name="complete"/> it first jumps to the
    /// end as <see cref="Complete"/> does. The kill callback runs after any completion callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!_active || _parent is not null) return;
        if (complete && !_complete)
        {
            var autoKill = _autoKill;
            var generation = _generation;
            _autoKill = false;
            Complete();
            _autoKill = autoKill;
            if (!_active || _generation != generation) return;
        }
        _active = false;
        _playing = false;
        _onKill?.Invoke();
    }

    /// <summary>Kills without any callback (target destroyed, engine reset, failed callback).</summary>
    internal void KillSilently()
    {
        _active = false;
        _playing = false;
    }

    /// <summary>Moves to <paramref name="time"/> seconds (delay included) and pauses there.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!_active || _parent is not null) return;
        Seek(Math.Max(0, time), fire: true);
        if (!_active) return;
        _playing = andPlay;
        if (_complete && _autoKill) Kill();
    }

    /// <summary>
    /// Makes the tween new again for a caller that keeps it: back in the manager when it was killed
    /// or completed, not started (the start value is read again at its first update, in the next
    /// frame as for a new tween), playing, and with no callbacks (the old move's steps do not run).
    /// Its settings (ease, clock, delay, loops, time scale, target) are kept.
    /// </summary>
    private protected void Renew()
    {
        Replay();
        _onStart = _onPlay = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
    }

    // ---- settings (fluent forms are in TweenSettings) ----

    internal void CheckUnlocked()
    {
        if (_parent is not null) throw new InvalidOperationException("A tween inside a sequence is set up before it is added.");
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        CheckUnlocked();
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
    }

    internal void SetDelayCore(float delay)
    {
        CheckUnlocked();
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay));
        _delay = Math.Max(0, delay);
    }

    // ---- advancing ----

    /// <summary>Advances by <paramref name="seconds"/> of this tween's own time.</summary>
    internal void Advance(double seconds)
    {
        if (seconds < 0) seconds = 0;
        Seek(_time + seconds, fire: true);
    }

    /// <summary>
    /// Moves to <paramref name="t"/> seconds from the tween's beginning (delay included), writing the
    /// value and running callbacks when <paramref name="fire"/> is set.
    /// </summary>
    internal void Seek(double t, bool fire)
    {
        if (t < 0) t = 0;
        var generation = _generation;
        var span = Span;
        if (t > span) t = span;
        _time = t;
        if (t < _delay)
        {
            // Waiting (again, after a restart or a sequence going back): the start value shows, silently.
            if (!_started) return;
            _loop = 0;
            _complete = false;
            ApplyAt(0, 0, fire: false);
            AtBeginning();
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            if (fire)
            {
                if (!_playAnnounced)
                {
                    _playAnnounced = true;
                    _onPlay?.Invoke();
                }
                _onStart?.Invoke();
                if (!_active || _generation != generation) return;
            }
        }

        var local = Math.Max(0, t - _delay);
        int loop;
        double inLoop;
        bool end;
        if (_duration <= 0)
        {
            loop = 0;
            inLoop = 0;
            end = true;
        }
        else
        {
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(local / _duration));
            inLoop = local - (double)loop * _duration;
            end = _loops >= 0 && loop >= _loops;
            if (end)
            {
                loop = _loops - 1;
                inLoop = _duration;
            }
        }

        while (_loop < loop)
        {
            ApplyAt(_duration, _loop, fire);
            if (!_active || _generation != generation) return;
            if (fire)
            {
                _onStepComplete?.Invoke();
                if (!_active || _generation != generation) return;
            }
            _loop++;
        }
        if (_loop > loop) _loop = loop;

        ApplyAt(inLoop, loop, fire);
        if (!_active || _generation != generation) return;
        if (fire)
        {
            _onUpdate?.Invoke();
            if (!_active || _generation != generation) return;
        }
        if (end)
        {
            if (_complete) return;
            _complete = true;
            if (fire)
            {
                _onStepComplete?.Invoke();
                if (!_active || _generation != generation) return;
                _onComplete?.Invoke();
            }
        }
        else _complete = false;
    }

    /// <summary>Takes the start values (first update after the delay).</summary>
    private protected abstract void Startup();

    /// <summary>Writes the state at <paramref name="inLoop"/> seconds into loop number <paramref name="loop"/>.</summary>
    private protected abstract void ApplyAt(double inLoop, int loop, bool fire);

    /// <summary>True when loop number <paramref name="loop"/> runs backwards (odd loops of a yoyo).</summary>
    private protected bool IsBackwards(int loop) => _loopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>True when progress is plain linear time (no ease function to apply).</summary>
    private protected bool IsLinear => _customEase is null && _ease == Ease.Linear;

    /// <summary>Eased progress (0..1, overshooting for back and elastic) at a point of a loop.</summary>
    private protected float Progress(double inLoop, int loop)
    {
        var t = _duration > 0 ? (float)(inLoop / _duration) : 1f;
        if (IsBackwards(loop)) t = 1f - t;
        if (t < 0) t = 0;
        else if (t > 1) t = 1;
        return _customEase is not null ? _customEase(t) : Eases.Evaluate(_ease, t);
    }

    /// <summary>Times the full change is added on top at loop number <paramref name="loop"/> (incremental loops).</summary>
    private protected int Increments(int loop) => _loopType == LoopType.Incremental ? loop : 0;
}
