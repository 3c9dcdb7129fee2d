using System.Numerics;

namespace Simmer.Engine.Tweening;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target rotation (never more than 180 degrees).</summary>
    Shortest,
    /// <summary>Each Euler angle goes from its start value to the given one, so 0 to 360 is a full turn.</summary>
    Euler,
}

/// <summary>Tween shortcuts of transforms; each tween's target is the transform.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    public static Tweener<float> TweenMoveX(this Transform t, float to, float duration) =>
        Tweens.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, to, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float to, float duration) =>
        Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, to, duration).SetTarget(t);

    public static Tweener<float> TweenMoveZ(this Transform t, float to, float duration) =>
        Tweens.To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, to, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, to, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, to, duration).SetTarget(t);

    /// <summary>Turns to the world rotation of <paramref name="eulerDegrees"/>; relative tweens turn by it.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Euler
            ? Tweens.To(() => t.EulerAngles, v => t.EulerAngles = v, eulerDegrees, duration).SetTarget(t)
            : Tweens.To(() => t.Rotation, q => t.Rotation = q, MathUtil.FromEuler(eulerDegrees), duration).SetTarget(t);

    /// <summary>Turns to the local rotation of <paramref name="eulerDegrees"/>; relative tweens turn by it.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Euler
            ? Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerDegrees, duration).SetTarget(t)
            : Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, MathUtil.FromEuler(eulerDegrees), duration).SetTarget(t);

    /// <summary>Turns the local rotation by <paramref name="eulerDegrees"/> angle by angle (so 360 is a full turn).</summary>
    public static Tweener<Vector3> TweenLocalRotateBy(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerDegrees, duration).SetTarget(t).SetRelative();

    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(() => t.Rotation, q => t.Rotation = q, to, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="to"/> on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    public static Tweener<float> TweenScaleX(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, to, duration).SetTarget(t);

    public static Tweener<float> TweenScaleY(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, to, duration).SetTarget(t);

    public static Tweener<float> TweenScaleZ(this Transform t, float to, float duration) =>
        Tweens.To(() => t.LocalScale.Z, z => t.LocalScale = t.LocalScale with { Z = z }, to, duration).SetTarget(t);

    /// <summary>Punches the local position towards <paramref name="punch"/> and back.</summary>
    public static VibrateTweener TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the local scale by <paramref name="punch"/> (added to the scale) and back.</summary>
    public static VibrateTweener TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the local Euler angles by <paramref name="punch"/> degrees and back.</summary>
    public static VibrateTweener TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static VibrateTweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato).SetTarget(t);

    public static VibrateTweener TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato);

    /// <summary>Shakes the local Euler angles within <paramref name="strength"/> degrees per axis.</summary>
    public static VibrateTweener TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Tweens.Shake(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, duration, strength, vibrato).SetTarget(t);

    public static VibrateTweener TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10) =>
        Tweens.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato).SetTarget(t);

    /// <summary>Moves the world position through <paramref name="waypoints"/> (see <see cref="PathTweener"/>).</summary>
    public static PathTweener TweenPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration,
        PathType type = PathType.Linear, int resolution = 10) =>
        Tweens.Path(() => t.Position, v => t.Position = v, waypoints, duration, type, resolution).SetTarget(t);

    /// <summary>Moves the local position through <paramref name="waypoints"/> (see <see cref="PathTweener"/>).</summary>
    public static PathTweener TweenLocalPath(this Transform t, IReadOnlyList<Vector3> waypoints, float duration,
        PathType type = PathType.Linear, int resolution = 10) =>
        Tweens.Path(() => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, type, resolution).SetTarget(t);

    /// <summary>Faces the transform along its path while it moves (world rotation), +Y up.</summary>
    public static PathTweener SetOrientToPath(this PathTweener path, Transform t) => path.SetOrientToPath(q => t.Rotation = q);

    /// <summary>Kills the tweens of this transform (completing them first when asked); returns how many.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Kill(c, complete);

    /// <summary>Completes the tweens of this component; returns how many.</summary>
    public static int CompleteTweens(this Component c) => Tweens.Complete(c);

    /// <summary>True when a tween of this component is alive (with <paramref name="playingOnly"/>: also playing).</summary>
    public static bool IsTweening(this Component c, bool playingOnly = false) => Tweens.IsTweening(c, playingOnly);
}
