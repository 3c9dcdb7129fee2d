using System.Numerics;

namespace Simmer.Engine.Tweening;

/// <summary>How a path joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear,
    /// <summary>A smooth curve through every waypoint (Catmull-Rom).</summary>
    CatmullRom,
}

/// <summary>
/// Moves a position through waypoints at constant speed: the eased progress is a share of the
/// path's length. The path starts where the value is at the first update (waypoint 0); a first
/// waypoint lying on that start is merged into it, so waypoint i is then the caller's i-th point.
/// Curved paths are measured with <c>resolution</c> samples per segment.
/// </summary>
public sealed class PathTweener : Tween
{
    private const float MergeDistance = 1e-4f;
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3[] _input;
    private int _inputCount;
    private readonly PathType _type;
    private readonly int _resolution;
    private readonly List<Vector3> _points = new();
    private readonly List<float> _sampleLength = new();
    private int _samplesPerSegment = 1;
    private Action<int>? _onWaypoint;
    private int _lastWaypoint = -1;
    private int _waypointLoop;
    private Action<Quaternion>? _orient;
    private Vector3 _up = Vector3.UnitY;

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration, PathType type, int resolution)
        : base(Ease.Unset)
    {
        Init(getter, setter, duration);
        ArgumentNullException.ThrowIfNull(waypoints);
        _getter = getter;
        _setter = setter;
        _input = Array.Empty<Vector3>();
        CopyInput(waypoints);
        _type = type;
        _resolution = Math.Max(1, resolution);
    }

    private void CopyInput(IReadOnlyList<Vector3> waypoints)
    {
        _inputCount = waypoints.Count;
        if (_input.Length < _inputCount) _input = new Vector3[_inputCount];
        for (var i = 0; i < _inputCount; i++) _input[i] = waypoints[i];
    }

    /// <summary>
    /// Plays the path again from the position found at its next start through <paramref name="waypoints"/>
    /// in <paramref name="duration"/> seconds, whether it is running, complete or killed (see
    /// <see cref="Tween.Renew"/>; the waypoint handler is cleared too). Its buffers are reused, so a
    /// caller that keeps its path walks new ones of no more points without allocating.
    /// </summary>
    public PathTweener Restart(IReadOnlyList<Vector3> waypoints, float duration)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration));
        Renew();
        CopyInput(waypoints);
        _duration = Math.Max(0, duration);
        _onWaypoint = null;
        return this;
    }

    internal override void AtBeginning()
    {
        _lastWaypoint = -1;
        _waypointLoop = 0;
    }

    public PathType PathType => _type;
    public int Resolution => _resolution;

    /// <summary>Length of the path (valid once started).</summary>
    public float PathLength => _sampleLength.Count == 0 ? 0 : _sampleLength[^1];

    /// <summary>The points of the path, the start first (valid once started).</summary>
    public IReadOnlyList<Vector3> PathPoints => _points;

    /// <summary>Sets the handler called with the index of each waypoint reached (0 = the start position); null clears it.</summary>
    public PathTweener OnWaypointChange(Action<int>? handler)
    {
        _onWaypoint = handler;
        return this;
    }

    /// <summary>Adds a further waypoint handler after those already set.</summary>
    public PathTweener AddOnWaypointChange(Action<int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _onWaypoint += handler;
        return this;
    }

    /// <summary>Turns the object to face along the path as it moves (with <paramref name="up"/> kept up, default +Y).</summary>
    public PathTweener SetOrientToPath(Action<Quaternion> setRotation, Vector3? up = null)
    {
        ArgumentNullException.ThrowIfNull(setRotation);
        _orient = setRotation;
        _up = up ?? Vector3.UnitY;
        return this;
    }

    private protected override void Startup()
    {
        var start = _getter();
        var skip = _inputCount > 0 && Vector3.Distance(_input[0], start) <= MergeDistance ? 1 : 0;
        _points.Clear();
        _points.Add(start);
        for (var i = skip; i < _inputCount; i++) _points.Add(_input[i]);
        var segments = _points.Count - 1;
        _samplesPerSegment = _type == PathType.Linear ? 1 : _resolution;
        var samples = segments * _samplesPerSegment + 1;
        _sampleLength.Clear();
        _sampleLength.Add(0);
        var prev = _points[0];
        var total = 0f;
        for (var s = 1; s < samples; s++)
        {
            var p = Evaluate((s - 1) / _samplesPerSegment, (float)((s - 1) % _samplesPerSegment + 1) / _samplesPerSegment);
            total += Vector3.Distance(prev, p);
            _sampleLength.Add(total);
            prev = p;
        }
    }

    private protected override void ApplyAt(double inLoop, int loop, bool fire)
    {
        if (TargetDead) return;
        var length = PathLength;
        var d = Math.Clamp(Progress(inLoop, loop), 0f, 1f) * length;
        var offset = Increments(loop) * (_points[^1] - _points[0]);
        var pos = PointAtDistance(d);
        _setter(pos + offset);
        if (_orient is not null && length > 0)
        {
            var step = length * 0.001f;
            var dir = d + step <= length ? PointAtDistance(d + step) - pos : pos - PointAtDistance(d - step);
            if (IsBackwards(loop)) dir = -dir;
            if (dir.LengthSquared() > 1e-12f) _orient(MathUtil.LookRotation(dir, _up));
        }
        if (fire && _onWaypoint is not null) ReportWaypoints(d, loop);
    }

    private void ReportWaypoints(float d, int loop)
    {
        if (loop != _waypointLoop)
        {
            if (_loopType != LoopType.Yoyo) _lastWaypoint = -1;
            _waypointLoop = loop;
        }
        // Last waypoint at or before d.
        var reached = 0;
        for (var i = _points.Count - 1; i > 0; i--)
        {
            if (_sampleLength[i * _samplesPerSegment] <= d + 1e-5f) { reached = i; break; }
        }
        var generation = Generation;
        if (reached > _lastWaypoint)
        {
            for (var i = _lastWaypoint + 1; i <= reached && _active && Generation == generation; i++)
            {
                _lastWaypoint = i;
                _onWaypoint!(i);
            }
        }
        else if (reached < _lastWaypoint)
        {
            for (var i = _lastWaypoint - 1; i >= reached && _active && Generation == generation; i--)
            {
                _lastWaypoint = i;
                _onWaypoint!(i);
            }
        }
    }

    private Vector3 PointAtDistance(float d)
    {
        var table = _sampleLength;
        if (table.Count < 2) return _points.Count > 0 ? _points[0] : default;
        if (d <= 0) return _points[0];
        if (d >= table[^1]) return _points[^1];
        int lo = 0, hi = table.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (table[mid] <= d) lo = mid;
            else hi = mid;
        }
        var span = table[hi] - table[lo];
        var frac = span > 0 ? (d - table[lo]) / span : 0;
        var param = (lo + frac) / _samplesPerSegment;
        var seg = Math.Min((int)param, _points.Count - 2);
        return Evaluate(seg, param - seg);
    }

    private Vector3 Evaluate(int segment, float u)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (_type == PathType.Linear) return p1 + (p2 - p1) * u;
        var p0 = segment > 0 ? _points[segment - 1] : 2 * p1 - p2;
        var p3 = segment + 2 < _points.Count ? _points[segment + 2] : 2 * p2 - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}
