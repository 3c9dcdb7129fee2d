using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The flight of one currency icon: a small scatter, then a curve to the counter whose bend grows with the
/// height to climb, at a speed that eases in and out along <see cref="AnimCurve"/>. Positions are world
/// units of the popup layer (the interface camera shows ten of them from the bottom of the screen to the top).
/// </summary>
public sealed class CashFlyAnim : Behaviour
{
    public AnimationCurve AnimCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float RandomPos = 25;
    public float ExplosionTime = 1.5f;
    public float MoveSpeed = 3.8f;
    public float ExplosionSpeed = 2;

    /// <summary>Points of the curve: the flight is 16 straight steps.</summary>
    public const int Segments = 16;

    internal static Random Rng { get; set; } = Random.Shared;

    /// <summary>
    /// Flies to <paramref name="targetPos"/>; on arrival <paramref name="addCountFunc"/> reports it (true for
    /// the run's last icon, which shows the true balance), else the counter shows <paramref name="addValueFunc"/>'s value.
    /// </summary>
    public void ShowFlyAnim(Text? targetTxt, Vector3 targetPos, Func<bool> addCountFunc, Func<double> addValueFunc, bool isSuperCash, Action? lastAction)
    {
        var duration = Fly(targetPos, () =>
        {
            if (targetTxt.IsAlive())
            {
                var last = addCountFunc();
                var shown = last ? CashAnimController.Balance(isSuperCash) : addValueFunc();
                targetTxt.Content = CashAnimController.Format(shown, isSuperCash);
                Punch(targetTxt.Transform);
            }
            else addCountFunc();
            SceneObject.Destroy(SceneObject);
        });
        if (isSuperCash) this.DelayAction(duration * 0.95f, IdleSoundsController.PlayAchievementGetSound);
    }

    /// <summary>Flies to <paramref name="targetPos"/> and vanishes.</summary>
    public void ShowSpecialMoneyFlyAnim(Vector3 targetPos) => Fly(targetPos, () => SceneObject.Destroy(SceneObject));

    // Scatter, curve, duration, path; returns the duration.
    private float Fly(Vector3 targetPos, Action arrived)
    {
        var t = Transform;
        t.LocalPosition += new Vector3(InsideUnitCircle() * RandomPos, 0);
        var start = t.Position;
        var bend = MathF.Sqrt(MathUtil.Clamp01(MathF.Abs(targetPos.Y - start.Y) / 5f));
        var control = start + new Vector3(InsideUnitCircle() * (ExplosionSpeed * ExplosionTime) * bend, 0);
        var points = BezierUtils.GetBezierList(start, control, new Vector3(targetPos.X, targetPos.Y, start.Z), Segments);
        var duration = FlightTime(BezierUtils.GetBezierPathDistance(points), MoveSpeed);
        t.TweenPath(points, duration, PathType.Linear, 10).SetEase(AnimCurve).SetRealTime().OnComplete(arrived);
        return duration;
    }

    /// <summary>Seconds of a flight of <paramref name="length"/> world units: sqrt(length / 5) × 5 / speed.</summary>
    public static float FlightTime(float length, float moveSpeed) => MathF.Sqrt(length / 5f) * (5f / moveSpeed);

    // A counter that is still punching is not punched again.
    private static void Punch(Transform counter)
    {
        if (Tweens.IsTweening(counter, playingOnly: true)) return;
        var seq = Tweens.Sequence().SetRealTime().SetTarget(counter);
        seq.Append(counter.TweenScale(1.15f, 0.08f).SetEase(Ease.OutQuad));
        seq.Append(counter.TweenScale(1f, 0.08f).SetEase(Ease.InQuad));
    }

    private static Vector2 InsideUnitCircle()
    {
        var angle = Rng.NextDouble() * Math.PI * 2;
        var r = Math.Sqrt(Rng.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
    }
}
