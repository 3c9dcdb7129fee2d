namespace Simmer.Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween. A tween added
/// to a sequence leaves the manager and is driven by the sequence; its own delay and loops become
/// part of its place on the timeline (infinite loops are not allowed inside). Children take their
/// start values when the timeline reaches them, so consecutive moves chain.
/// <para>
/// The whole-sequence ease defaults to <see cref="Ease.Linear"/> (the children keep their own eases).
/// Without <see cref="Tween.Target"/> set, a sequence takes the target of the first child that has one,
/// so it can be found, killed and dies with that target like its child would.
/// </para>
/// A sequence is laid out before it starts; adding to a started or nested sequence throws.
/// Incremental loops of a sequence play like restart loops. An owner that plays the same sequence at
/// every event keeps it and plays it again with <see cref="Tween.Replay"/>.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public double End => Tween is null ? Start : Start + Tween.Span;
    }

    private readonly List<Entry> _entries = new();
    private double _end;
    private double _lastStart;
    private double _last = -1;
    private int _seqLoop;

    internal Sequence() : base(Ease.Linear) { }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(_end, tween, updateLast: true);

    /// <summary>Adds a tween starting together with the tween added last (at 0 when none).</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween, updateLast: true);

    /// <summary>Adds a tween at <paramref name="atTime"/> seconds from the start of the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween) => Place(Math.Max(0, atTime), tween, updateLast: true);

    /// <summary>Adds a tween at the start; everything else moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.Span);
        AddEntry(new Entry { Start = 0, Tween = tween });
        _lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _end += Math.Max(0, seconds);
        SyncDuration();
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        Shift(Math.Max(0, seconds));
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)_end, callback);

    /// <summary>Adds a callback at the start; it runs when the sequence starts.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds; it runs when the timeline passes that point.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        AddEntry(new Entry { Start = Math.Max(0, atTime), Callback = callback });
        return this;
    }

    private Sequence Place(double at, Tween tween, bool updateLast)
    {
        Adopt(tween);
        AddEntry(new Entry { Start = at, Tween = tween });
        if (updateLast) _lastStart = at;
        return this;
    }

    private void CheckOpen()
    {
        if (_started) throw new InvalidOperationException("A sequence cannot change after it started.");
        CheckUnlocked();
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween._active) throw new ArgumentException("A killed tween cannot join a sequence.", nameof(tween));
        if (tween._parent is not null) throw new ArgumentException("The tween is in a sequence already.", nameof(tween));
        if (tween._started) throw new ArgumentException("A tween that has started cannot join a sequence.", nameof(tween));
        if (tween._loops < 0) throw new ArgumentException("A tween with infinite loops cannot join a sequence.", nameof(tween));
        Tweens.Detach(tween);
        tween._parent = this;
        tween._playing = true;
        if (Target is null && tween.Target is not null) Target = tween.Target;
    }

    private void AddEntry(Entry e)
    {
        // Keep entries ordered by start; equal starts stay in the order they were added.
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
        _end = Math.Max(_end, e.End);
        SyncDuration();
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += by;
            _entries[i] = e;
        }
        _end += by;
        _lastStart += by;
        SyncDuration();
    }

    private void SyncDuration() => _duration = _end;

    private protected override void Startup() { }

    internal override void Unstart()
    {
        base.Unstart();
        foreach (var e in _entries) e.Tween?.Unstart();
    }

    internal override void AtBeginning()
    {
        _last = -1;
        _seqLoop = 0;
        foreach (var e in _entries) e.Tween?.AtBeginning();
    }

    private protected override void ApplyAt(double inLoop, int loop, bool fire)
    {
        if (loop != _seqLoop)
        {
            if (_loopType != LoopType.Yoyo && _last >= 0) RewindChildren();
            _seqLoop = loop;
        }
        double local;
        if (_duration <= 0) local = 0;
        else if (IsLinear) local = IsBackwards(loop) ? _duration - inLoop : inLoop;
        else local = Math.Clamp(Progress(inLoop, loop) * _duration, 0, _duration);
        var generation = Generation;
        Drive(_last, local, fire);
        // A callback on the way may have replayed the sequence: its fresh state stays.
        if (Generation == generation) _last = local;
    }

    /// <summary>Moves the children from timeline point <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void Drive(double from, double to, bool fire)
    {
        var generation = Generation;
        if (to >= from)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                if (!_active || Generation != generation) return;
                var e = _entries[i];
                if (e.Tween is null)
                {
                    if (fire && e.Start > from && e.Start <= to) e.Callback!();
                    continue;
                }
                if (to < e.Start) continue;
                var child = e.Tween;
                if (child._complete && to >= e.End) continue;
                child.Seek(to - e.Start, fire);
            }
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                if (!_active || Generation != generation) return;
                var e = _entries[i];
                if (e.Tween is null)
                {
                    if (fire && e.Start < from && e.Start >= to) e.Callback!();
                    continue;
                }
                var child = e.Tween;
                if (!child._started || (to > e.End && child._complete)) continue;
                if (child._time <= 0 && to <= e.Start) continue;
                child.Seek(Math.Max(0, to - e.Start), fire);
            }
        }
    }

    /// <summary>Puts every started child back at its start without callbacks (a restart loop begins).</summary>
    private void RewindChildren()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var child = _entries[i].Tween;
            if (child is null || !child._started) continue;
            child.Seek(0, fire: false);
            child._loop = 0;
            child._complete = false;
            child.AtBeginning();
        }
        _last = -1;
    }
}
