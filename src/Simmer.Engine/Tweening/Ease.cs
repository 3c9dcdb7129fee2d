/*
 * Turns tween progress into eased progress. Evaluate switches on the ease and computes the curve
 * straight from t: the power eases go through In, Out and InOut, which build on Pow, and the
 * bounce eases are all derived from OutBounce. Unset is the one case that depends on shared state,
 * since Resolve reads Tweens.DefaultEase at the time of the call. TryParse and Parse turn names
 * into members. Progress is not clamped here in general, so callers keep t within 0..1.
 */
namespace Simmer.Engine.Tweening;

/// <summary>
/// Easing of a tween's progress. <see cref="Unset"/> stands for <see cref="Tweens.DefaultEase"/>
/// (OutQuad unless changed). Names parse with <see cref="Eases.TryParse"/>.
/// </summary>
public enum Ease
{
    /// <summary>
    /// Zero, so a default-initialised Ease counts as unset.
    /// </summary>
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The ease functions: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; back and elastic overshoot between).</summary>
public static class Eases
{
    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Sets how far the back eases overshoot: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;
    /// <summary>
    /// Radians per unit of 10 * t, so one swing takes 3 units, or 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>Parses an ease by its exact (case-sensitive) member name, such as "OutQuad"; numbers are refused.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        // Assigned before the guard so that a refused name leaves Unset in the out parameter.
        ease = Ease.Unset;
        // Enum parsing would also take a list ("InSine, OutQuad") and combine its members into another ease.
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0]) || name.Contains(',', StringComparison.Ordinal)) return false;
        // The name "Unset" is a defined member and succeeds too, so true does not promise a
        // concrete ease.
        return Enum.TryParse(name, ignoreCase: false, out ease) && Enum.IsDefined(ease);
    }

    /// <summary>Parses an ease name; throws <see cref="FormatException"/> for an unknown name.</summary>
    public static Ease Parse(string name) =>
        TryParse(name, out var e) ? e : throw new FormatException($"Unknown ease name '{name}'.");

    /// <summary>The ease itself, or the default ease for <see cref="Ease.Unset"/>.</summary>
    public static Ease Resolve(Ease ease) => ease != Ease.Unset ? ease : Tweens.DefaultEase;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            // Recurses with the default ease, which must be a concrete member for the recursion to
            // end.
            case Ease.Unset: return Evaluate(Resolve(ease), t);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            // The power alone would give 2^-10, about 0.001, at t = 0; the guard makes the start
            // exactly 0.
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            // Max keeps the root from returning NaN when t * t comes out above 1.
            case Ease.InCirc: return 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0, 1 - (t - 1) * (t - 1)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(MathF.Max(0, 1 - 4 * t * t))) / 2
                    : (MathF.Sqrt(MathF.Max(0, 1 - (-2 * t + 2) * (-2 * t + 2))) + 1) / 2;
            case Ease.InElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((10 * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                // At t = 0 the sine is -1 and the sum 0, but at t = 1 the formula gives about
                // 1.0005, hence the exact exits above.
                return MathF.Pow(2, -10 * t) * MathF.Sin((10 * t - 0.75f) * ElasticPeriod) + 1;
            case Ease.InOutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticInOutPeriod)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticInOutPeriod) / 2 + 1;
            case Ease.InBack: return (Back + 1) * t * t * t - Back * t * t;
            case Ease.OutBack:
                {
                    var u = t - 1;
                    return 1 + (Back + 1) * u * u * u + Back * u * u;
                }
            case Ease.InOutBack:
                {
                    // u runs 0..2; at u = 1 both branches give 0.5.
                    var u = 2 * t;
                    return t < 0.5f
                        ? u * u * ((BackInOut + 1) * u - BackInOut) / 2
                        : ((u - 2) * (u - 2) * ((BackInOut + 1) * (u - 2) + BackInOut) + 2) / 2;
                }
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half plays a whole bounce at double speed and half height, the first one
            // mirrored.
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            // A value outside the enum, such as a cast number, moves linearly.
            default: return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; the callers pass 2 to 5.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float In(float t, int n) => Pow(t, n);
    private static float Out(float t, int n) => 1 - Pow(1 - t, n);

    /// <summary>
    /// The factor 2^(n-1) makes the halves meet: for n = 3 at t = 0.5, 4 * 0.125 = 0.5 and 1 - 1 /
    /// 2 = 0.5.
    /// </summary>
    private static float InOut(float t, int n) =>
        t < 0.5f ? (1 << (n - 1)) * Pow(t, n) : 1 - Pow(-2 * t + 2, n) / 2;

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        // Recentres t on the arc's lowest point, then lifts the arc so both its ends touch 1. For
        // t = 0.5, t becomes about -0.045 and the result is about 0.766.
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
