using System.Numerics;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.Tweening;

namespace IdleGame;

/// <summary>
/// Base of everything that walks in the restaurant (customers, cooks, the collector car, the boss):
/// moves its object along way points or straight to a point at <see cref="mSpeed"/> on game time and
/// turns it to face where it goes. A new move replaces the running one (its completion steps do not
/// run), which is how events redirect a walker.
/// <para>
/// Callers chain their next step on the returned tween with <c>OnComplete</c> or <c>AddOnComplete</c>.
/// The tween is the walker's own and the next move plays it again with no handlers, so a caller keeps
/// no reference to it past its move.
/// The base's own step, which clears <see cref="mMoveTween"/>, is the tween's step-complete
/// callback, so it runs before every completion handler whatever form the caller uses; it clears the
/// handle only while the handle still refers to the completing move.
/// </para>
/// </summary>
public abstract class IdleMoveableBase : Behaviour
{
    private const float TurnSeconds = 0.1f;
    private const float MinTurnDegrees = 2f;
    private const float MinForwardSqr = 0.001f;
    // Way points closer than this to where the walker stands give no direction to face.
    private const float SamePointSqr = 1e-6f;

    public Tween? mMoveTween;
    public Tween? mRotateTween;

    // Each walker keeps one tween of each kind and plays it again for every move and turn, with its
    // handlers made once, so walking allocates nothing.
    private PathTweener? _path;
    private Tweener<Vector3>? _straight;
    private Tweener<Quaternion>? _turn;
    private readonly Action _pathDone, _straightDone, _turnDone;
    private readonly Action<int> _faceNext;

    protected IdleMoveableBase()
    {
        _pathDone = () => Done(_path);
        _straightDone = () => Done(_straight);
        _turnDone = () =>
        {
            if (ReferenceEquals(mRotateTween, _turn)) mRotateTween = null;
        };
        _faceNext = reached => FaceNextPoint(_path!, reached);
    }

    /// <summary>
    /// Makes the kept straight move and turn now, stopped, for a walker that has not moved yet: a pooled
    /// walker does it when its model is built, so its first walks and turns allocate nothing.
    /// </summary>
    protected void MakeKeptMoves()
    {
        Straight(Transform.Position, 0).Kill();
        Turn(Transform.Rotation, 0).Kill();
    }

    private Tweener<Vector3> Straight(Vector3 to, float seconds) =>
        _straight?.Restart(to, seconds) ?? (_straight = Transform.TweenMove(to, seconds).SetEase(Ease.Linear).SetRealTime(false));

    private Tweener<Quaternion> Turn(Quaternion to, float seconds) =>
        _turn?.Restart(to, seconds) ?? (_turn = Transform.TweenRotation(to, seconds).SetEase(Ease.OutQuad).SetRealTime(false));

    /// <summary>Walking speed in units per second, read when a move starts.</summary>
    public abstract float mSpeed { get; }

    /// <summary>
    /// Walks the way points in order at constant speed and returns the move (none for no points; one
    /// point walks straight to it). On reaching each point the walker faces the next point not yet
    /// reached, skipping points that lie where it stands, so a path whose first point is the walker's
    /// own position (<paramref name="firstIsStartPos"/>) faces the second point first.
    /// </summary>
    public virtual Tween? MovePath(IReadOnlyList<Vector3>? wayPoints, bool firstIsStartPos)
    {
        if (wayPoints is null || wayPoints.Count == 0) return null;
        if (wayPoints.Count == 1) return MoveToPosition(wayPoints[0]);
        mMoveTween?.Kill();
        var duration = CalculateMoveDuration(wayPoints);
        var path = _path?.Restart(wayPoints, duration)
            ?? (_path = Transform.TweenPath(wayPoints, duration, PathType.Linear, 10).SetEase(Ease.Linear).SetRealTime(false));
        path.OnWaypointChange(_faceNext);
        return Begin(path, _pathDone);
    }

    // The path's points start with where the walker stood; face the first later point that is not where it stands now.
    private void FaceNextPoint(PathTweener path, int reached)
    {
        var points = path.PathPoints;
        var here = Transform.Position;
        for (var i = reached + 1; i < points.Count; i++)
        {
            if (Vector3.DistanceSquared(points[i], here) <= SamePointSqr) continue;
            SetForward(points[i] - here, TurnSeconds);
            return;
        }
    }

    /// <summary>Walks straight to <paramref name="targetPosition"/> at <see cref="mSpeed"/>.</summary>
    public virtual Tween MoveToPosition(Vector3 targetPosition) => MoveToPosition(targetPosition, CalculateMoveDuration(targetPosition));

    /// <summary>Walks straight to <paramref name="targetPosition"/> in <paramref name="time"/> seconds.</summary>
    public virtual Tween MoveToPosition(Vector3 targetPosition, float time)
    {
        mMoveTween?.Kill();
        SetForward(targetPosition - Transform.Position, TurnSeconds);
        return Begin(Straight(targetPosition, time), _straightDone);
    }

    private T Begin<T>(T move, Action done) where T : Tween
    {
        move.OnStepComplete(done);
        mMoveTween = move;
        return move;
    }

    // A move's step-complete handler: it clears the handle only while the handle still refers to it.
    private void Done(Tween? move)
    {
        if (ReferenceEquals(mMoveTween, move)) mMoveTween = null;
    }

    /// <summary>
    /// Turns to face <paramref name="forward"/> (world up kept) in <paramref name="duration"/> seconds the
    /// shortest way. A direction too short to read leaves a running turn alone; one within 2 degrees of
    /// the current facing stops the running turn and starts none.
    /// </summary>
    public virtual Tween? SetForward(Vector3 forward, float duration)
    {
        if (forward.LengthSquared() <= MinForwardSqr) return null;
        mRotateTween?.Kill();
        var target = MathUtil.LookRotation(forward, Vector3.UnitY);
        if (AngleDegrees(Transform.Rotation, target) < MinTurnDegrees)
        {
            mRotateTween = null;
            return null;
        }
        var turn = Turn(target, duration);
        turn.OnStepComplete(_turnDone);
        mRotateTween = turn;
        return turn;
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    public float CalculateMoveDuration(Vector3 startPosition, Vector3 targetPosition) => Vector3.Distance(startPosition, targetPosition) / mSpeed;

    public float CalculateMoveDuration(Vector3 targetPosition) => CalculateMoveDuration(Transform.Position, targetPosition);

    /// <summary>The length of the path from the current position through every way point, over <see cref="mSpeed"/>.</summary>
    public float CalculateMoveDuration(IReadOnlyList<Vector3> wayPoints) =>
        (BezierUtils.GetBezierPathDistance(wayPoints) + Vector3.Distance(Transform.Position, wayPoints[0])) / mSpeed;
}
